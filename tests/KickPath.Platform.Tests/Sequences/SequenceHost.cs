using KickPath.Platform.Scene;
using KickPath.Platform.Sequences;

namespace KickPath.Platform.Tests.Sequences;

/// <summary>A component that starts whatever sequence a test hands it and counts the steps taken.</summary>
public sealed class SequenceHost : Component
{
    public List<string> Steps { get; } = [];

    /// <summary>Steps a sequence through one wait, recording the frame before and after it.</summary>
    public Sequence RunOnce(Wait wait, string name = "s") => StartSequence(Once(wait, name));

    private IEnumerator<Wait> Once(Wait wait, string name)
    {
        Steps.Add($"{name} start {Scene.Clock.FrameCount}");
        yield return wait;
        Steps.Add($"{name} end {Scene.Clock.FrameCount}");
    }
}
