namespace KickPath.Platform.Animation;

/// <summary>
/// Game code that rides on a state of an animation graph. A graph names hook types (registered content types deriving
/// from this class) per state with their field values; each controller makes its own instances, so a hook may keep
/// state. For one pass through a state the calls come in order: entered, updated once per animation pass while the
/// state plays (the entry pass included), exited. They run in the frame's animation phase, after timed sequences.
/// A hook may play states and set parameters; the change takes effect in the same pass, its enter and exit calls
/// following once the current call returns.
/// </summary>
public abstract class AnimationStateHook
{
    /// <summary>Runs once when a controller makes this hook (the controller's graph is set and its object active).</summary>
    protected internal virtual void OnCreated(AnimationController controller)
    {
    }

    /// <summary>Runs when the state is entered (played, or reached by a transition).</summary>
    protected internal virtual void OnStateEntered(AnimationController controller, AnimationStateInfo state, int layer)
    {
    }

    /// <summary>Runs once per animation pass while the state is the layer's current one, after its time moved on.</summary>
    protected internal virtual void OnStateUpdated(AnimationController controller, AnimationStateInfo state, int layer)
    {
    }

    /// <summary>Runs when the state is left (another state played, or a transition started).</summary>
    protected internal virtual void OnStateExited(AnimationController controller, AnimationStateInfo state, int layer)
    {
    }

    /// <summary>Runs once when the controller is destroyed or its graph replaced: remove what <see cref="OnCreated"/> added.</summary>
    protected internal virtual void OnDestroyed(AnimationController controller)
    {
    }
}
