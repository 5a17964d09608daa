/*
 * Pins down how hiding, showing, disabling and reparenting affect components and scene look-ups.
 * Most tests attach a recorder that writes each of its callbacks to a shared journal as
 * "name:event", step a headless host, and compare the journal with an exact ordered list. Clearing
 * the journal after the set-up leaves only the events of the change under test. The last test
 * leaves the journal aside and checks what the find methods return.
 */
using KickPath.Platform.Hosting;

namespace KickPath.Platform.Tests.Scene;

public sealed class ActivationTests
{
    [Fact]
    public void HiddenParentHidesItsSubtreeAndShowingItBringsBackOnlyWhatIsItselfActive()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var parent = host.Scene.CreateObject("Parent");
        var child = host.Scene.CreateObject("Child", parent.Transform);
        var childRecorder = child.AddRecorder(journal, "child");
        var shut = host.Scene.CreateObject("Shut", parent.Transform);
        shut.AddRecorder(journal, "shut");
        shut.SetActive(false);
        // One frame gets the child's creation and first frame out of the way, so that a repeat of
        // either would stand out after the journal is cleared.
        host.Step(0.02f);
        journal.Clear();

        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        // Hiding the parent leaves the child's own flag alone; that flag is what brings it back
        // later, and what keeps "Shut" hidden.
        Assert.True(child.ActiveSelf);
        Assert.False(childRecorder.IsActiveAndEnabled);
        host.Step(3, 0.02f);
        // Three frames pass while hidden, yet the journal holds a single event: the switch-off is
        // reported once and no frame callbacks follow.
        Assert.Equal(["child:disabled"], journal);

        journal.Clear();
        parent.SetActive(true);
        host.Step(0.02f);
        Assert.True(child.ActiveInHierarchy);
        Assert.False(shut.ActiveInHierarchy);
        Assert.False(shut.ActiveSelf);
        // No second creation or first frame: the component picks up where it stopped.
        Assert.Equal(["child:enabled", "child:physics", "child:frame", "child:late frame"], journal);
        Assert.DoesNotContain(journal, e => e.StartsWith("shut:", StringComparison.Ordinal));
    }

    [Fact]
    public void ObjectCreatedInactiveIsCreatedWhenFirstShown()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var parent = host.Scene.CreateObject("Parent", null, active: false);
        // The child is active in itself and held back only by its parent, so even its creation
        // callback waits until the parent is shown.
        host.Scene.CreateObject("Child", parent.Transform).AddRecorder(journal, "child");
        host.Step(2, 0.02f);
        Assert.Empty(journal);

        parent.SetActive(true);
        host.Step(0.02f);

        Assert.Equal(["child:created", "child:enabled", "child:first frame", "child:physics", "child:frame", "child:late frame"], journal);
    }

    [Fact]
    public void DisablingAComponentPausesItAndEnablingResumesItWithoutASecondFirstFrame()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var recorder = host.Scene.CreateObject("Holder").AddRecorder(journal, "c");
        host.Step(0.02f);
        journal.Clear();

        recorder.Enabled = false;
        // Setting the same value again must do nothing; the expected journal has just one
        // "c:disabled".
        recorder.Enabled = false;
        host.Step(0.02f);
        recorder.Enabled = true;
        host.Step(0.02f);

        Assert.Equal(["c:disabled", "c:enabled", "c:physics", "c:frame", "c:late frame"], journal);
    }

    [Fact]
    public void ReparentingUnderAHiddenObjectHidesAndMovingOutShows()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var hidden = host.Scene.CreateObject("Hidden", null, active: false);
        var mover = host.Scene.CreateObject("Mover");
        mover.AddRecorder(journal, "m");
        // Drops whatever attaching the recorder to a visible object has logged.
        journal.Clear();

        mover.Transform.SetParent(hidden.Transform);
        Assert.False(mover.ActiveInHierarchy);
        mover.Transform.SetParent(null);
        Assert.True(mover.ActiveInHierarchy);

        // No step is run in this test, so both events must come from within the SetParent calls
        // and not wait for a frame.
        Assert.Equal(["m:disabled", "m:enabled"], journal);
    }

    [Fact]
    public void LookUpsSkipHiddenObjectsUnlessAsked()
    {
        using var host = new HeadlessHost();
        var scene = host.Scene;
        var hiddenRoot = scene.CreateObject("HiddenRoot", null, active: false);
        // The hidden "Ball" is made before the visible one with the same name and tag, so a
        // look-up that ignored activity would meet it first.
        var hiddenChild = scene.CreateObject("Ball", hiddenRoot.Transform);
        hiddenChild.Tag = "Ball";
        var hiddenRecorder = hiddenChild.AddRecorder([], "hidden");
        var shown = scene.CreateObject("Shown");
        var shownChild = scene.CreateObject("Ball", shown.Transform);
        shownChild.Tag = "Ball";

        Assert.Same(shownChild, scene.FindByTag("Ball"));
        Assert.Equal([shownChild], scene.FindAllByTag("Ball"));
        Assert.Same(shownChild, scene.FindByName("Ball"));
        Assert.Same(hiddenChild, scene.FindByName("Ball", includeInactive: true));
        // The only recorder sits under the hidden root, so a plain search finds nothing.
        Assert.Null(scene.FindComponent<RecordingComponent>());
        Assert.Same(hiddenRecorder, scene.FindComponent<RecordingComponent>(includeInactive: true));
        Assert.Empty(scene.FindComponents<RecordingComponent>());
        // Starting the search at the hidden object itself makes no difference: its children are
        // still skipped unless asked for.
        Assert.Null(hiddenRoot.FindInChildren<RecordingComponent>());
        Assert.Same(hiddenRecorder, hiddenRoot.FindInChildren<RecordingComponent>(includeInactive: true));

        hiddenRoot.SetActive(true);
        Assert.Same(hiddenChild, scene.FindByTag("Ball"));
        // Once shown, the earlier object comes first in the list and is also the one the single
        // look-ups return.
        Assert.Equal([hiddenChild, shownChild], scene.FindAllByTag("Ball"));
        Assert.Same(hiddenRecorder, scene.FindComponent<RecordingComponent>());
    }
}
