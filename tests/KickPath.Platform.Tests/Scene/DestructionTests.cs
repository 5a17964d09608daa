/*
 * Checks that destroying an object or component is a request carried out at the end of the frame,
 * and what hooks and lookups see before and after that point. Each test builds its own host, asks
 * for destruction directly or from a hook, and steps the host to let it take effect. Recorders
 * write label:hook entries into a journal list, which several tests clear after set-up so that
 * only the hooks under test remain. The two private components call Destroy from inside hooks,
 * which covers requests made while a frame is running.
 */
using KickPath.Platform.Hosting;
using KickPath.Platform.Scene;

namespace KickPath.Platform.Tests.Scene;

public sealed class DestructionTests
{
    [Fact]
    public void ObjectDestroyedDuringAFrameStaysUntilItsEnd()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var target = host.Scene.CreateObject("Target");
        target.Tag = "Goal";
        target.AddRecorder(journal, "target");
        var probe = host.Scene.CreateObject("Probe").Add<DestroyAndLookComponent>();
        probe.Victim = target;
        host.Scene.CreateObject("Late").AddRecorder(journal, "late");
        // Drops the created and enabled entries that attaching the recorders has already written.
        journal.Clear();

        host.Step();

        // The destroyer's own frame hook asked; the rest of the frame still saw the object.
        Assert.True(probe.FoundByNameAfterAsking);
        Assert.True(probe.FoundByTagInLateFrame);
        // Late frame hooks run after the frame hook in which the probe asked, so this entry shows
        // that an object awaiting destruction still gets its remaining hooks.
        Assert.Contains("target:late frame", journal);
        Assert.Equal(["target:disabled", "target:destroyed"], journal.Where(e => e is "target:disabled" or "target:destroyed"));
        Assert.True(target.IsDestroyed);
        Assert.True(target.IsNullOrDestroyed());
        // Including inactive objects rules out that the target is merely hidden.
        Assert.Null(host.Scene.FindByName("Target", includeInactive: true));
        Assert.DoesNotContain(target, host.Scene.Roots);

        journal.Clear();
        host.Step();
        Assert.DoesNotContain(journal, e => e.StartsWith("target:", StringComparison.Ordinal));
        Assert.Contains("late:frame", journal);
    }

    [Fact]
    public void ChildrenGoWithTheirParentAndEverySubtreeIsDisabledBeforeAnyIsDestroyed()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        host.Scene.AddSystem(new RecordingSystem { Journal = journal });
        var parent = host.Scene.CreateObject("Parent");
        parent.AddRecorder(journal, "parent");
        var child = host.Scene.CreateObject("Child", parent.Transform);
        child.AddRecorder(journal, "child");
        // The grandchild carries no recorder, so only the system reports its end and the expected
        // list has no disabled or destroyed entry of its own for it.
        var grandchild = host.Scene.CreateObject("Grandchild", child.Transform);
        host.Step();
        journal.Clear();
        // The counter is a running total, so the test compares the difference.
        long before = host.Scene.DestroyedObjectCount;

        // The requests overlap on purpose: the parent twice, a child that goes with it anyway, and
        // the parent again once it is gone. Three objects must still count as three, with no hook
        // repeated.
        parent.Destroy();
        parent.Destroy();
        child.Destroy();
        host.Step();
        parent.Destroy();
        host.Step();

        // Disabling finishes for the whole subtree before the first destroyed entry. Destruction
        // then goes from parent to child, and for each object the system hears of it before the
        // object's own component does.
        Assert.Equal(
            [
                "parent:disabled", "child:disabled",
                "system:destroyed Parent", "parent:destroyed",
                "system:destroyed Child", "child:destroyed",
                "system:destroyed Grandchild",
            ],
            journal.Where(e => e.Contains("destroyed", StringComparison.Ordinal) || e.Contains("disabled", StringComparison.Ordinal)));
        Assert.True(child.IsDestroyed);
        Assert.True(grandchild.IsDestroyed);
        Assert.Equal(3, host.Scene.DestroyedObjectCount - before);
        Assert.Empty(host.Scene.Roots);
    }

    [Fact]
    public void DestroyingOneComponentLeavesItsObjectAndTheOtherComponents()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var obj = host.Scene.CreateObject("Holder");
        var doomed = obj.AddRecorder(journal, "doomed");
        var kept = obj.AddRecorder(journal, "kept");
        host.Step();
        journal.Clear();

        doomed.Destroy();
        // The request is still pending, so the lookup returns the doomed component rather than the
        // next one.
        Assert.Same(doomed, obj.Get<RecordingComponent>());
        host.Step();
        // Asking again after the component is gone must not run its destroyed hook a second time.
        doomed.Destroy();
        host.Step();

        Assert.True(doomed.IsDestroyed);
        Assert.False(obj.IsDestroyed);
        Assert.Same(kept, obj.Get<RecordingComponent>());
        Assert.Equal([kept], obj.Components);
        Assert.Equal(1, journal.Count(e => e == "doomed:destroyed"));
        // The journal was cleared after the first step, so the doomed component plays just the
        // frame in which it was asked to go, while the kept one plays both.
        Assert.Equal(1, journal.Count(e => e == "doomed:frame"));
        Assert.Equal(2, journal.Count(e => e == "kept:frame"));
    }

    [Fact]
    public void ObjectHiddenAndDestroyedInOneFrameIsDisabledOnce()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var obj = host.Scene.CreateObject("Obj");
        obj.AddRecorder(journal, "c");
        host.Step();
        journal.Clear();

        obj.SetActive(false);
        obj.Destroy();
        host.Step();

        // SetActive has already run the disabled hook, so destruction must not run it again.
        // Comparing the whole journal also shows that the hidden object got no frame hooks in
        // between.
        Assert.Equal(["c:disabled", "c:destroyed"], journal);
    }

    [Fact]
    public void ObjectThatNeverPlayedIsDestroyedWithoutHooks()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var obj = host.Scene.CreateObject("Hidden", null, active: false);
        obj.AddRecorder(journal, "hidden");

        obj.Destroy();
        host.Step();

        Assert.True(obj.IsDestroyed);
        // The journal is not cleared here, so this covers the created hook too: a component whose
        // object was never active gets neither a start nor an end.
        Assert.Empty(journal);
    }

    [Fact]
    public void DestructionAskedForByADestroyedHookTakesEffectAtTheSameEndOfFrame()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var other = host.Scene.CreateObject("Other");
        var otherComponent = other.AddRecorder(journal, "other");
        var bystander = host.Scene.CreateObject("Bystander");
        var chain = host.Scene.CreateObject("Chain").Add<DestroyOnDestroyedComponent>();
        // One component and one whole object, so that both branches of the hook's switch are used.
        chain.Targets = [otherComponent, bystander];

        chain.Owner.Destroy();
        // A single step must be enough: requests made while the end of the frame is being worked
        // off join that same pass instead of waiting for the next frame.
        host.Step();

        Assert.True(otherComponent.IsDestroyed);
        Assert.True(bystander.IsDestroyed);
        Assert.Contains("other:destroyed", journal);
    }

    [Fact]
    public void NothingCanBeAddedToOrPlacedUnderADestroyedObject()
    {
        using var host = new HeadlessHost();
        var gone = host.Scene.CreateObject("Gone");
        var orphan = host.Scene.CreateObject("Orphan");
        gone.Destroy();
        host.Step();

        Assert.Throws<InvalidOperationException>(() => gone.Add<DestroyOnDestroyedComponent>());
        Assert.Throws<InvalidOperationException>(() => host.Scene.CreateObject("Child", gone.Transform));
        Assert.Throws<InvalidOperationException>(() => orphan.Transform.SetParent(gone.Transform));
        // The refused SetParent must leave the orphan where it was, as a root without a parent.
        Assert.Contains(orphan, host.Scene.Roots);
        Assert.Null(orphan.Transform.Parent);
    }

    /// <summary>Destroys its victim in its frame hook, then checks the victim can still be found this frame.</summary>
    private sealed class DestroyAndLookComponent : Component
    {
        public SceneObject? Victim { get; set; }

        public bool FoundByNameAfterAsking { get; private set; }

        public bool FoundByTagInLateFrame { get; private set; }

        protected internal override void OnFrame()
        {
            // Once the victim is gone the block is skipped, so later frames leave the recorded
            // result alone.
            if (Victim is { IsDestroyed: false })
            {
                Victim.Destroy();
                FoundByNameAfterAsking = Scene.FindByName("Target") == Victim && !Victim.IsDestroyed;
            }
        }

        /// <summary>
        /// The |= keeps a success from an earlier frame; a plain assignment would reset it to false
        /// in the first frame after the victim is gone.
        /// </summary>
        protected internal override void OnLateFrame() =>
            FoundByTagInLateFrame |= Scene.FindByTag("Goal") == Victim && Victim is { IsDestroyed: false };
    }

    /// <summary>When destroyed, destroys a list of other objects and components.</summary>
    private sealed class DestroyOnDestroyedComponent : Component
    {
        public List<object> Targets { get; set; } = [];

        protected internal override void OnDestroyed()
        {
            // The list holds plain objects, so the type decides which Destroy is called, and
            // anything else is passed over.
            foreach (var t in Targets)
            {
                switch (t)
                {
                    case Component c:
                        c.Destroy();
                        break;
                    case SceneObject o:
                        o.Destroy();
                        break;
                    default:
                        break;
                }
            }
        }
    }
}
