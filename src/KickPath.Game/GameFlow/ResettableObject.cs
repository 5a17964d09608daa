using System.Numerics;
using KickPath.Platform.Scene;

namespace KickPath.Game.GameFlow;

/// <summary>
/// Base of the scene components that go back to a start pose whenever a level starts or starts again (the ball, the
/// camera, the kicker, the effects component). Each new level's spawn point gives the pose; every level (re)start
/// applies it.
/// </summary>
public abstract class ResettableObject : Component
{
    /// <summary>Height of the start position above the spawn point, metres. Set by the designer per object.</summary>
    private float height;

    /// <summary>Start position for the current level.</summary>
    protected Vector3 _savedStartPos;

    /// <summary>Start rotation for the current level.</summary>
    protected Quaternion _savedStartRot = Quaternion.Identity;

    /// <summary>
    /// The designer's start height (the field is private so that subclasses may have a <c>height</c> of their own, as
    /// the ball does).
    /// </summary>
    internal float StartHeight
    {
        get => height;
        set => height = value;
    }

    /// <summary>Where this object starts the current level.</summary>
    public virtual Vector3 GetStartPos() => _savedStartPos;

    /// <summary>Runs on the controller's level-change event: learns the new start pose from the level's spawn point.</summary>
    public virtual void HandleLevelChange(LevelSettings ls)
    {
        if (ls is null)
        {
            return;
        }

        _savedStartPos = ls.GetSpawnPosition() + (Vector3.UnitY * height);
        _savedStartRot = ls.GetSpawnRotation();
    }

    /// <summary>Runs on the controller's level-restart event: puts the object back at its start pose.</summary>
    public virtual void HandleLevelRestartEvent()
    {
        Transform.SetPositionAndRotation(_savedStartPos, _savedStartRot);
    }

    /// <summary>
    /// Adds this object's handlers (the most derived ones) to the controller's level events. The base creation hook calls
    /// it; a subclass with its own creation hook calls it itself.
    /// </summary>
    public void DoSubscriptions()
    {
        var gm = GameManager.Instance;
        if (gm is null)
        {
            return;
        }

        gm.levelRestartEvent += HandleLevelRestartEvent;
        gm.levelChangeEvent += HandleLevelChange;
    }

    /// <summary>Runs at creation: subscribes to the controller's level events.</summary>
    protected override void OnCreated() => DoSubscriptions();

    /// <summary>Runs at destruction: removes the level-event subscriptions while a controller is still registered.</summary>
    protected override void OnDestroyed()
    {
        var gm = GameManager.Current;
        if (gm is null)
        {
            return;
        }

        gm.levelRestartEvent -= HandleLevelRestartEvent;
        gm.levelChangeEvent -= HandleLevelChange;
    }
}
