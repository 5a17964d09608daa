using KickPath.Platform.Scene;

namespace KickPath.Game.PathBall;

/// <summary>An owner of ball copies: it keeps their pool and counts the ones still in play.</summary>
public interface IBallsCopiesHost
{
    /// <summary>A copy of this host has stopped counting as a ball in play.</summary>
    void StopCountMe();

    /// <summary>Takes the copy <paramref name="g"/> back into the pool.</summary>
    void ReturnBallToPool(SceneObject g);
}
