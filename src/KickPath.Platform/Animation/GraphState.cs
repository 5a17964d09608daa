namespace KickPath.Platform.Animation;

/// <summary>
/// One state of a layer: the clip it plays, whether it loops, its speed (times the float parameter
/// <see cref="SpeedParameter"/> when it names one), the hooks told when it is entered, played and left, and the
/// transitions that lead out of it, tested in order.
/// </summary>
public sealed class GraphState
{
    internal GraphState(string name, AnimationClip? clip, bool loop, float speed, int speedParameter, StateHookRecipe[] hooks)
    {
        Name = name;
        Clip = clip;
        Loop = loop;
        Speed = speed;
        SpeedParameter = speedParameter;
        Hooks = hooks;
    }

    public string Name { get; }

    public AnimationClip? Clip { get; }

    public bool Loop { get; }

    /// <summary>Playback rate, 1 = the clip's own pace; never negative.</summary>
    public float Speed { get; }

    /// <summary>The float parameter multiplying the speed, by index in the graph; -1 for none.</summary>
    public int SpeedParameter { get; }

    public IReadOnlyList<GraphTransition> Transitions { get; internal set; } = [];

    /// <summary>Seconds of one pass at speed 1: the clip's, or 1 s for a state without a clip.</summary>
    public float BaseLength => Clip?.TimingLength ?? 1f;

    internal StateHookRecipe[] Hooks { get; }

    public override string ToString() => Name;
}
