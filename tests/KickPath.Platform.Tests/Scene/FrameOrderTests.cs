/*
 * Pins the order in which a frame calls component hooks, systems and sequences. Each test gives
 * its recorders one journal list and compares it whole, so an extra, missing or misplaced call
 * fails the test. The private components add what a plain recorder lacks: a running sequence, an
 * object spawned in mid-frame, and a component without hooks. Frame times are passed explicitly
 * because they decide how many physics entries appear.
 */
using KickPath.Platform.Hosting;
using KickPath.Platform.Scene;
using KickPath.Platform.Sequences;

namespace KickPath.Platform.Tests.Scene;

public sealed class FrameOrderTests
{
    [Fact]
    public void HooksRunInTheFrameOrder()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        host.Scene.AddSystem(new RecordingSystem { Journal = journal });
        var obj = host.Scene.CreateObject("Walker");
        // Journal and Label are set before Attach because the created and enabled hooks record
        // during that call.
        obj.Attach(new SequencedRecorder { Journal = journal, Label = "a" });

        // Two physics steps in each 0.04 s frame.
        host.Step(0.04f);
        host.Step(0.04f);
        obj.Destroy();
        host.Step(0.04f);

        // In each physics step the component's hook comes before the system's, and both steps
        // finish before the single frame hook.
        string[] expected =
        [
            "a:created", "a:enabled",
            // Frame 1: the sequence starts in the first-frame hook and its first step runs there.
            "system:frame started", "a:first frame", "a:sequence step 0",
            "a:physics", "system:physics 0.02", "a:physics", "system:physics 0.02",
            "a:frame", "system:animate", "a:late frame", "system:frame finished",
            // Frame 2: the sequence's next step comes after the per-frame hooks.
            "system:frame started",
            "a:physics", "system:physics 0.02", "a:physics", "system:physics 0.02",
            "a:frame", "a:sequence step 1", "system:animate", "a:late frame", "system:frame finished",
            // Frame 3: destruction asked for between frames takes effect at its end.
            "system:frame started",
            "a:physics", "system:physics 0.02", "a:physics", "system:physics 0.02",
            "a:frame", "a:sequence step 2", "system:animate", "a:late frame", "system:frame finished",
            "a:disabled", "system:destroyed Walker", "a:destroyed",
        ];
        Assert.Equal(expected, journal);
    }

    [Fact]
    public void FirstFrameHookRunsBeforeTheFirstPhysicsStepOfAnObjectCreatedBetweenFrames()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        // An empty frame goes first, so the object is created between two frames and not before
        // the very first one.
        host.Step(0.02f);
        host.Scene.CreateObject("Late").Attach(new RecordingComponent { Journal = journal, Label = "b" });

        host.Step(0.02f);

        Assert.Equal(
            ["b:created", "b:enabled", "b:first frame", "b:physics", "b:frame", "b:late frame"],
            journal);
    }

    [Fact]
    public void ComponentAddedDuringTheFrameHookWaitsForTheNextFrame()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var spawner = host.Scene.CreateObject("Spawner").Add<SpawnerComponent>();
        spawner.Journal = journal;

        host.Step(0.02f);
        // Created and enabled run at once inside Attach, but the new component also misses the
        // late frame of this frame, although that stage is still to come.
        Assert.Equal(["b:created", "b:enabled"], journal);

        journal.Clear();
        host.Step(0.02f);
        Assert.Equal(["b:first frame", "b:physics", "b:frame", "b:late frame"], journal);
    }

    [Fact]
    public void OnlyOverriddenHooksAreCalledAndEachComponentRunsInAdditionOrder()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var obj = host.Scene.CreateObject("Pair");
        obj.Attach(new RecordingComponent { Journal = journal, Label = "first" });
        // Sits between the two recorders and overrides nothing, so it must neither add entries nor
        // disturb their order.
        obj.Add<PlainComponent>();
        host.Scene.CreateObject("Other").Attach(new RecordingComponent { Journal = journal, Label = "second" });
        journal.Clear();

        host.Step(0.02f);

        // A stage runs over all components before the next stage begins; one component does not
        // run through its whole frame first.
        Assert.Equal(
            [
                "first:first frame", "second:first frame",
                "first:physics", "second:physics",
                "first:frame", "second:frame",
                "first:late frame", "second:late frame",
            ],
            journal);
    }

    /// <summary>Records its hooks and runs a sequence that records one step per frame.</summary>
    private sealed class SequencedRecorder : RecordingComponent
    {
        protected internal override void OnFirstFrame()
        {
            // The base call records the first-frame entry. It must come first, because
            // StartSequence runs the sequence up to its first yield straight away.
            base.OnFirstFrame();
            StartSequence(Steps());
        }

        private IEnumerator<Wait> Steps()
        {
            // The loop has no end of its own, so the sequence records one step per frame until its
            // object is destroyed.
            for (int i = 0; ; i++)
            {
                Record($"sequence step {i}");
                yield return Wait.NextFrame;
            }
        }
    }

    /// <summary>Adds a recording component to a new object from its first frame hook.</summary>
    private sealed class SpawnerComponent : Component
    {
        /// <summary>
        /// Without this flag the second frame would spawn another object and put its created and
        /// enabled entries into the journal.
        /// </summary>
        private bool _spawned;

        public List<string> Journal { get; set; } = [];

        protected internal override void OnFrame()
        {
            if (_spawned)
            {
                return;
            }

            _spawned = true;
            Scene.CreateObject("Spawned").Attach(new RecordingComponent { Journal = Journal, Label = "b" });
        }
    }

    private sealed class PlainComponent : Component
    {
    }
}
