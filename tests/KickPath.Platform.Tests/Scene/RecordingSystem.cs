using KickPath.Platform.Scene;

namespace KickPath.Platform.Tests.Scene;

/// <summary>A platform system that writes the points of the frame it is called at into a shared journal.</summary>
public sealed class RecordingSystem : SceneSystem
{
    public List<string> Journal { get; init; } = [];

    /// <summary>When set, the named hook throws.</summary>
    public string? FailIn { get; set; }

    protected internal override void OnFrameStarted() => Record("frame started");

    protected internal override void OnPhysicsStep(float step) => Record($"physics {step:0.00}");

    protected internal override void OnAnimate(float deltaTime) => Record("animate");

    protected internal override void OnFrameFinished(float deltaTime) => Record("frame finished");

    protected internal override void OnObjectDestroyed(SceneObject obj) => Record($"destroyed {obj.Name}");

    private void Record(string what)
    {
        Journal.Add($"system:{what}");
        if (FailIn is not null && what.StartsWith(FailIn, StringComparison.Ordinal))
        {
            throw new InvalidOperationException($"system broke in {what}");
        }
    }
}
