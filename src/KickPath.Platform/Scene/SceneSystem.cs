namespace KickPath.Platform.Scene;

/// <summary>
/// A platform service that takes part in the frame (physics, animation, UI input routing, particles...).
/// Systems run in the order they were added, at fixed points of the frame.
/// </summary>
public abstract class SceneSystem
{
    /// <summary>The scene this system belongs to; set when it is added.</summary>
    public GameScene Scene { get; internal set; } = null!;

    /// <summary>Runs when the system is added to a scene.</summary>
    protected internal virtual void OnAdded()
    {
    }

    /// <summary>Runs at the start of a frame, after input was taken in (pointer events are routed here).</summary>
    protected internal virtual void OnFrameStarted()
    {
    }

    /// <summary>Runs in each physics step, after the components' physics-step hooks (the world step and its notices).</summary>
    protected internal virtual void OnPhysicsStep(float step)
    {
    }

    /// <summary>Runs every frame after timed sequences (animation controllers, their state hooks and events).</summary>
    protected internal virtual void OnAnimate(float deltaTime)
    {
    }

    /// <summary>Runs every frame after the after-all hooks, just before drawing (camera brains, particles, trails).</summary>
    protected internal virtual void OnFrameFinished(float deltaTime)
    {
    }

    /// <summary>
    /// Runs at the end of the frame for each destroyed object, parents before children: after the disabled-hooks of the
    /// whole subtree and before the object's destroyed-hooks, while it is still attached (release what the system holds
    /// for it).
    /// </summary>
    protected internal virtual void OnObjectDestroyed(SceneObject obj)
    {
    }
}
