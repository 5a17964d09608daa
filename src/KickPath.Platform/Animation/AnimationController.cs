using KickPath.Platform.Diagnostics;
using KickPath.Platform.Scene;

namespace KickPath.Platform.Animation;

/// <summary>
/// Plays an <see cref="AnimationGraph"/> on its object: one state per layer, chosen by name from game code or by the
/// graph's transitions, sampled every frame onto the bones, objects, blend shapes and UI values its clips name (paths
/// from this object down). Keeps its own parameter values and state hooks. Runs in the frame's animation phase, after
/// timed sequences, on the game clock (time scale applies) unless <see cref="UseUnscaledTime"/> is set. Switching the
/// component off stops time, transitions, hooks and events where they are; the pose stays.
/// </summary>
public sealed partial class AnimationController : Component
{
    private AnimationGraph? _graph;
    private float _speed = 1f;
    private bool _built;

    /// <summary>What this controller plays; content sets it by path (<c>"Graph": "Animation/Player"</c>).</summary>
    public AnimationGraph? Graph
    {
        get => _graph;
        set
        {
            if (ReferenceEquals(_graph, value))
            {
                return;
            }

            if (_built)
            {
                DestroyHooks();
            }

            _graph = value;
            _built = false;
            if (CreatedCalled && !IsDestroyed)
            {
                EnsureBuilt();
            }
        }
    }

    /// <summary>A multiplier on every state's speed; negative and non-finite values are refused.</summary>
    public float Speed
    {
        get => _speed;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
            {
                return;
            }

            _speed = value;
        }
    }

    /// <summary>Run on real time (menus during a pause) instead of game time.</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>How many layers the graph has (0 without a graph).</summary>
    public int LayerCount => _graph?.Layers.Count ?? 0;

    /// <summary>
    /// Ends a replay of recorded frames and returns to live control. This platform records none, so there is never a
    /// replay to end; callers that must make sure of live control may call it freely.
    /// </summary>
    public void EndRecordedPlayback()
    {
    }

    /// <summary>Runs when created: makes the hooks and starts every layer in its default state.</summary>
    protected internal override void OnCreated() => EnsureBuilt();

    /// <summary>Runs when enabled: joins the scene's animation pass.</summary>
    protected internal override void OnEnabled() => AnimationSystem.Of(Scene).Add(this);

    /// <summary>Runs when disabled: leaves the animation pass; time and pose stay where they are.</summary>
    protected internal override void OnDisabled() => Scene.GetSystem<AnimationSystem>()?.Remove(this);

    /// <summary>Runs when destroyed: hooks hear their end.</summary>
    protected internal override void OnDestroyed()
    {
        if (_built)
        {
            DestroyHooks();
        }
    }

    /// <summary>Makes the runtime state for the graph the first time it is needed.</summary>
    private bool EnsureBuilt()
    {
        if (_built)
        {
            return _graph is not null;
        }

        if (_graph is null || Owner is null)
        {
            return false;
        }

        _built = true;
        BuildLayers();
        BuildParameters();
        BuildHooks();
        _bound = false;
        return true;
    }

    private void Warn(string key, string text) => Scene.Log.Once($"anim:{_graph?.Name}:{key}", LogLevel.Warning, text);

    private string Describe() => $"animation graph '{_graph?.Name}' on '{GameScene.PathOf(Owner)}'";
}
