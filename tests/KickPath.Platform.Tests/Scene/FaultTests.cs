/*
 * Checks what a frame does when a hook or a system throws. With rethrowFaults off, the fault is
 * logged as an error and the frame goes on; with the host's default, the exception leaves Step.
 * FaultyComponent and a RecordingSystem with FailIn set supply the failures, and recorders show
 * whether the others kept running.
 */
using KickPath.Platform.Diagnostics;
using KickPath.Platform.Hosting;

namespace KickPath.Platform.Tests.Scene;

public sealed class FaultTests
{
    [Theory]
    [InlineData("first frame")]
    [InlineData("physics step")]
    [InlineData("frame")]
    [InlineData("late frame")]
    public void FaultyHookIsLoggedOnceAndTheOthersStillUpdate(string hook)
    {
        using var host = new HeadlessHost(rethrowFaults: false);
        var journal = new List<string>();
        var parent = host.Scene.CreateObject("Pitch");
        // Recorders are created on both sides of the faulty component, so the test notices if a
        // fault cuts off those that come later in the order.
        var before = host.Scene.CreateObject("Before").AddRecorder(journal, "before");
        var faulty = host.Scene.CreateObject("Broken", parent.Transform).Add<FaultyComponent>();
        faulty.FailIn = hook;
        var after = host.Scene.CreateObject("After").AddRecorder(journal, "after");

        host.Step(3, 0.02f);

        var errors = host.LogLines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();
        Assert.Equal([$"{hook} of FaultyComponent on 'Pitch/Broken' failed: InvalidOperationException: boom"], errors);
        // The first-frame hook is not retried after it throws. The other hooks fail in all three
        // frames, yet the log still holds one line.
        Assert.Equal(hook == "first frame" ? 1 : 3, faulty.Calls);
        Assert.Equal(3, before.FrameCount);
        Assert.Equal(3, after.FrameCount);
        Assert.Equal(3, journal.Count(e => e == "after:late frame"));
        Assert.Equal(3, journal.Count(e => e == "after:physics"));
    }

    [Fact]
    public void FaultInTheCreatedHookDoesNotKeepTheComponentFromPlaying()
    {
        using var host = new HeadlessHost(rethrowFaults: false);
        var obj = host.Scene.CreateObject("Broken");
        // FailIn must be set before Attach, because the created hook runs during that call.
        var faulty = new FaultyComponent { FailIn = "created" };

        obj.Attach(faulty);
        host.Step();

        Assert.True(host.Log.Contains("created of FaultyComponent on 'Broken' failed: InvalidOperationException: boom"));
        Assert.True(faulty.IsActiveAndEnabled);
    }

    [Fact]
    public void WithRethrowFaultsTheExceptionEscapesTheFrame()
    {
        using var host = new HeadlessHost();
        // FailIn is left at its default, so the throw comes from the frame hook.
        host.Scene.CreateObject("Broken").Add<FaultyComponent>();

        var ex = Assert.Throws<InvalidOperationException>(() => host.Step());
        Assert.Equal("boom", ex.Message);
        Assert.DoesNotContain(host.LogLines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void FaultySystemIsLoggedOnceByNameAndTheFrameGoesOn()
    {
        using var host = new HeadlessHost(rethrowFaults: false);
        var journal = new List<string>();
        host.Scene.AddSystem(new RecordingSystem { Journal = journal, FailIn = "animate" });
        var recorder = host.Scene.CreateObject("Walker").AddRecorder(journal, "a");

        host.Step(2);

        var errors = host.LogLines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();
        Assert.Equal(["animate of RecordingSystem failed: InvalidOperationException: system broke in animate"], errors);
        // Late frame comes after animate, so these entries show that the stages behind the failing
        // one still ran.
        Assert.Equal(2, journal.Count(e => e == "a:late frame"));
        Assert.Equal(2, journal.Count(e => e == "system:frame finished"));
        Assert.Equal(2, recorder.FrameCount);
    }
}
