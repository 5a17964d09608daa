using KickPath.Platform.Sequences;

namespace KickPath.Platform.Scene;

/// <summary>
/// Behaviour attached to a scene object. The scene calls the hooks below; override the ones you need.
/// Hooks run only while the component is enabled and its object is active in the hierarchy, except
/// <see cref="OnCreated"/> and <see cref="OnDestroyed"/>.
/// </summary>
/// <remarks>
/// A component is built with its parameterless constructor before it is attached: <see cref="Owner"/> and
/// <see cref="Transform"/> are not available in constructors, only from <see cref="OnCreated"/> on.
/// </remarks>
public abstract partial class Component
{
    private bool _enabled = true;

    /// <summary>The object this component is attached to. Set before any hook runs.</summary>
    public SceneObject Owner { get; internal set; } = null!;

    public Transform Transform => Owner.Transform;

    public GameScene Scene => Owner.Scene;

    /// <summary>Whether the component takes part; turning it off runs <see cref="OnDisabled"/> and pauses its frame hooks.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            if (Owner is null || IsDestroyed)
            {
                return;
            }

            if (value)
            {
                Scene.Activate(this);
            }
            else
            {
                Scene.Deactivate(this);
            }
        }
    }

    /// <summary>True while enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && Owner is not null && Owner.ActiveInHierarchy && !IsDestroyed;

    /// <summary>True once this component's destruction (or its object's) has taken effect.</summary>
    public bool IsDestroyed { get; internal set; }

    internal bool CreatedCalled { get; set; }

    internal bool EnabledCalled { get; set; }

    internal bool Started { get; set; }

    internal bool StartQueued { get; set; }

    internal bool DestroyPending { get; set; }

    internal HookSet Hooks { get; set; }

    internal List<Sequence>? RunningSequences { get; set; }

    /// <summary>Asks for this component alone to be removed at the end of the frame.</summary>
    public void Destroy() => Owner?.Scene.Destroy(this);

    /// <summary>
    /// Starts a timed sequence owned by this component. Its first step runs inside this call. It stops when it ends,
    /// when <see cref="StopAllSequences"/> or <see cref="Sequence.Stop"/> is called, or when this component's object is
    /// deactivated or destroyed. Starting one on an inactive object does nothing and returns a stopped sequence.
    /// </summary>
    public Sequence StartSequence(IEnumerator<Wait> routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (Owner is null)
        {
            throw new InvalidOperationException($"{GetType().Name} is not attached to an object; attach it before starting sequences.");
        }

        return Scene.Sequences.Start(this, routine);
    }

    /// <summary>Stops one sequence of this component; a sequence that ended already is ignored.</summary>
    public void StopSequence(Sequence? sequence)
    {
        if (sequence is not null && sequence.Owner == this)
        {
            sequence.Stop();
        }
    }

    /// <summary>Stops every sequence this component started.</summary>
    public void StopAllSequences()
    {
        var list = RunningSequences;
        if (list is null)
        {
            return;
        }

        for (int i = list.Count - 1; i >= 0; i--)
        {
            list[i].Stop();
        }
    }

    /// <summary>
    /// Runs once, the first time the object is active in the hierarchy after this component was added (at once when it is
    /// added to an active object), even if the component itself is disabled.
    /// </summary>
    protected internal virtual void OnCreated()
    {
    }

    /// <summary>Runs each time the component becomes enabled on an active object (after <see cref="OnCreated"/> the first time).</summary>
    protected internal virtual void OnEnabled()
    {
    }

    /// <summary>Runs once, just before this component's first physics-step or per-frame hook.</summary>
    protected internal virtual void OnFirstFrame()
    {
    }

    /// <summary>Runs every frame, after the frame's physics steps and before timed sequences and animation.</summary>
    protected internal virtual void OnFrame()
    {
    }

    /// <summary>Runs every frame after all per-frame work, sequences and animation (cameras, overlays, formations).</summary>
    protected internal virtual void OnLateFrame()
    {
    }

    /// <summary>Runs before every physics step (0.02 s of game time); <see cref="Timing.GameClock.DeltaTime"/> is the step.</summary>
    protected internal virtual void OnPhysicsStep()
    {
    }

    /// <summary>Runs each time the component stops taking part: disabled, its object deactivated, or before destruction.</summary>
    protected internal virtual void OnDisabled()
    {
    }

    /// <summary>Runs once when the component is destroyed (at the end of the frame), if <see cref="OnCreated"/> ran.</summary>
    protected internal virtual void OnDestroyed()
    {
    }

    public override string ToString() => Owner is null ? GetType().Name : $"{Owner.Name} ({GetType().Name})";
}

/// <summary>Tests for "none or destroyed", which game code makes often.</summary>
public static class DestroyedExtensions
{
    public static bool IsNullOrDestroyed(this SceneObject? obj) => obj is null || obj.IsDestroyed;

    public static bool IsNullOrDestroyed(this Component? component) => component is null || component.IsDestroyed;

    public static bool IsAlive(this SceneObject? obj) => obj is not null && !obj.IsDestroyed;

    public static bool IsAlive(this Component? component) => component is not null && !component.IsDestroyed;
}
