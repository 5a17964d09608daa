using KickPath.Platform.Scene;

namespace KickPath.Game.Puzzles;

/// <summary>An owner of a pool of enemies: it takes back the ones brought down and holds their fallen bodies.</summary>
public interface IEnemiesHost
{
    /// <summary>The enemy <paramref name="g"/> has been brought down and leaves play.</summary>
    void ReturnEnemyToPool(SceneObject g);

    /// <summary>The parent for the ragdoll bodies of fallen enemies.</summary>
    Transform GetPoolHostTransform();
}
