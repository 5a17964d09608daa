/*
 * Turns the component hooks a scene raises into an ordered text journal, so a test can assert the
 * exact order of calls. Several recorders may share one list and are told apart by their label.
 * The counters let a test read frame and physics progress without parsing the journal.
 */
using KickPath.Platform.Scene;

namespace KickPath.Platform.Tests.Scene;

/// <summary>Writes every hook it receives into a shared journal as "label:hook".</summary>
public class RecordingComponent : Component
{
    public List<string> Journal { get; init; } = [];

    public string Label { get; init; } = "c";

    /// <summary>Physics steps seen in the current frame (reset by the frame hook).</summary>
    public int PhysicsStepsThisFrame { get; private set; }

    public int FrameCount { get; private set; }

    public float LastPhysicsDelta { get; private set; }

    protected internal override void OnCreated() => Record("created");

    protected internal override void OnEnabled() => Record("enabled");

    protected internal override void OnFirstFrame() => Record("first frame");

    protected internal override void OnPhysicsStep()
    {
        PhysicsStepsThisFrame++;
        LastPhysicsDelta = Scene.Clock.DeltaTime;
        Record("physics");
    }

    protected internal override void OnFrame()
    {
        FrameCount++;
        Record("frame");
    }

    protected internal override void OnLateFrame()
    {
        Record("late frame");
        // The count is cleared here and not in OnFrame, so it can still be read between the two
        // hooks.
        PhysicsStepsThisFrame = 0;
    }

    protected internal override void OnDisabled() => Record("disabled");

    protected internal override void OnDestroyed() => Record("destroyed");

    protected void Record(string hook) => Journal.Add($"{Label}:{hook}");
}
