/*
 * Checks when timed sequences start, resume, stop and fail, by stepping a headless host frame by
 * frame. Most tests run a one-wait sequence that notes the frame number before and after its wait,
 * so the recorded text shows exactly which frame resumed it. The shared host lets a sequence's
 * exception escape from the step. Tests that need the failure logged instead create their own host
 * with rethrowing switched off.
 */
using KickPath.Platform.Diagnostics;
using KickPath.Platform.Hosting;
using KickPath.Platform.Sequences;

namespace KickPath.Platform.Tests.Sequences;

public sealed class SequenceTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private SequenceHost? _holder;

    public void Dispose() => _host.Dispose();

    [Fact]
    public void FirstStepRunsInsideTheStartCall()
    {
        var seq = Holder().RunOnce(Wait.NextFrame);

        // The start entry is there before any frame is stepped, so StartSequence itself runs the
        // body up to its first yield.
        Assert.Equal(["s start 0"], Holder().Steps);
        Assert.True(seq.IsRunning);

        _host.Step();
        Assert.Equal(["s start 0", "s end 1"], Holder().Steps);
        Assert.False(seq.IsRunning);
    }

    /// <summary>
    /// One step lasts a sixtieth of a second, so half a second of game time takes 30 frames at
    /// normal speed, 60 at half speed and 15 at double speed.
    /// </summary>
    [Theory]
    [InlineData(1f, 30)]
    [InlineData(0.5f, 60)]
    [InlineData(2f, 15)]
    public void WaitSecondsCountsGameTime(float timeScale, int framesToHalfASecond)
    {
        _host.Scene.Clock.TimeScale = timeScale;
        var seq = Holder().RunOnce(Wait.Seconds(0.5f));

        // Stops one frame short first, so both a wait that ends too early and one that ends too
        // late fail the test.
        _host.Step(framesToHalfASecond - 1);
        Assert.True(seq.IsRunning);
        _host.Step();
        Assert.False(seq.IsRunning);
        Assert.Equal($"s end {framesToHalfASecond}", Holder().Steps[^1]);
    }

    [Fact]
    public void UnderStoppedTimeGameSecondsNeverPassButRealSecondsDo()
    {
        _host.Scene.Clock.TimeScale = 0f;
        var game = Holder().RunOnce(Wait.Seconds(0.5f), "game");
        var real = Holder().RunOnce(Wait.RealSeconds(0.5f), "real");

        _host.Step(29);
        Assert.True(real.IsRunning);
        _host.Step();
        Assert.False(real.IsRunning);
        // Ten more real seconds pass with no game time, so the game wait must not have moved at
        // all.
        _host.Step(600);
        Assert.True(game.IsRunning);

        _host.Scene.Clock.TimeScale = 1f;
        // The full 30 frames are needed from here, since nothing was counted while time stood
        // still.
        _host.Step(30);
        Assert.False(game.IsRunning);
    }

    [Fact]
    public void HitchCountsOnlyTheCappedFrameTimeOfGameTime()
    {
        var game = Holder().RunOnce(Wait.Seconds(0.5f), "game");
        var real = Holder().RunOnce(Wait.RealSeconds(0.5f), "real");

        // The float argument makes this one frame lasting a second, not one ordinary frame. Real
        // time takes the whole second and ends its wait, while the capped game time stays below
        // half a second.
        _host.Step(1f);

        Assert.True(game.IsRunning);
        Assert.False(real.IsRunning);
    }

    /// <summary>
    /// Zero and negative counts behave as one frame, so a wait never resumes inside the call that
    /// started it.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    [InlineData(0, 1)]
    [InlineData(-5, 1)]
    public void WaitFramesResumesThatManyFramesLater(int frames, int expectedFrame)
    {
        Holder().RunOnce(Wait.Frames(frames));

        _host.Step(5);

        Assert.Equal(["s start 0", $"s end {expectedFrame}"], Holder().Steps);
    }

    [Fact]
    public void WaitUntilResumesInTheFrameAfterTheConditionHolds()
    {
        bool open = false;
        var seq = Holder().RunOnce(Wait.Until(() => open));
        _host.Step(3);
        Assert.True(seq.IsRunning);

        // Set between frames 3 and 4, so frame 4 is the first to find the condition true, and the
        // sequence goes on in that same frame.
        open = true;
        _host.Step();

        Assert.Equal(["s start 0", "s end 4"], Holder().Steps);
    }

    [Fact]
    public void WaitForResumesOnceTheOtherSequenceHasEnded()
    {
        // Started after the inner one, the outer one is stepped after it and goes on in the same frame.
        var inner = Holder().RunOnce(Wait.Frames(3), "inner");
        Holder().RunOnce(Wait.For(inner), "outer");

        _host.Step(5);

        Assert.Equal(["inner start 0", "outer start 0", "inner end 3", "outer end 3"], Holder().Steps);
    }

    [Fact]
    public void StopAllSequencesStopsOnlyThatComponentsOwn()
    {
        var other = _host.Scene.CreateObject("Other").Add<SequenceHost>();
        var a = Holder().RunOnce(Wait.Frames(2), "a");
        var b = Holder().RunOnce(Wait.Frames(2), "b");
        var c = other.RunOnce(Wait.Frames(2), "c");

        Holder().StopAllSequences();
        _host.Step(3);

        Assert.False(a.IsRunning);
        Assert.False(b.IsRunning);
        Assert.Equal(["a start 0", "b start 0"], Holder().Steps);
        Assert.Equal(["c start 0", "c end 2"], other.Steps);
    }

    [Fact]
    public void StopSequenceIgnoresASequenceOfAnotherComponent()
    {
        var other = _host.Scene.CreateObject("Other").Add<SequenceHost>();
        var foreign = other.RunOnce(Wait.Frames(2));

        Holder().StopSequence(foreign);
        // Null is accepted without an exception, so a caller need not check whether it ever
        // started a sequence.
        Holder().StopSequence(null);

        Assert.True(foreign.IsRunning);
    }

    [Theory]
    [InlineData("deactivate")]
    [InlineData("deactivate parent")]
    [InlineData("destroy object")]
    [InlineData("destroy component")]
    public void SequencesStopWhenTheirComponentLeavesPlay(string how)
    {
        var parent = _host.Scene.CreateObject("Parent");
        var owner = _host.Scene.CreateObject("Owner", parent.Transform).Add<SequenceHost>();
        var seq = owner.RunOnce(Wait.Frames(3));
        // Brings the sequence to frame 1, in the middle of a wait that would end at frame 3.
        _host.Step();

        switch (how)
        {
            case "deactivate":
                owner.Owner.SetActive(false);
                break;
            case "deactivate parent":
                parent.SetActive(false);
                break;
            case "destroy object":
                owner.Owner.Destroy();
                break;
            default:
                owner.Destroy();
                break;
        }

        _host.Step();
        // Puts the objects back in play and runs well past frame 3. A sequence that was only
        // paused would now write its end entry, so this shows that leaving play ends it for good.
        // The calls also run after the destroy cases and must not throw there.
        owner.Owner.SetActive(true);
        parent.SetActive(true);
        _host.Step(5);

        Assert.False(seq.IsRunning);
        Assert.Equal(["s start 0"], owner.Steps);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void StoppedSequenceRunsItsFinallyBlocks(bool stopsItself)
    {
        var cleanup = new List<string>();
        var seq = Holder().StartSequence(WithCleanup(Holder(), stopsItself, cleanup));
        // Resumes the body once. In the self-stopping case the stop request therefore arrives
        // while the iterator is still executing, before it reaches its next yield.
        _host.Step();
        if (!stopsItself)
        {
            Holder().StopAllSequences();
        }

        _host.Step(3);

        Assert.False(seq.IsRunning);
        // Exactly one entry means the block ran once. The wait of 100 frames is far longer than
        // the four stepped, so the cleanup can only come from the stop.
        Assert.Equal(["cleaned up"], cleanup);
    }

    [Fact]
    public void StartingOnAHiddenObjectReturnsAStoppedSequenceAndWarns()
    {
        var hidden = _host.Scene.CreateObject("Hidden", null, active: false).Add<SequenceHost>();

        var seq = hidden.RunOnce(Wait.NextFrame);

        Assert.False(seq.IsRunning);
        // The start entry is written by the iterator body, so an empty list proves the body was
        // never entered.
        Assert.Empty(hidden.Steps);
        Assert.Contains(_host.LogLines, l => l.Level == LogLevel.Warning && l.Text.Contains("not started", StringComparison.Ordinal));
    }

    [Fact]
    public void StartingOnAComponentThatIsNotAttachedSaysSo()
    {
        var loose = new SequenceHost();

        var ex = Assert.Throws<InvalidOperationException>(() => loose.RunOnce(Wait.NextFrame));
        Assert.Contains("not attached", ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ThrowingSequenceIsStoppedAndLoggedOnceWhileOthersGoOn()
    {
        using var host = new HeadlessHost(rethrowFaults: false);
        var owner = host.Scene.CreateObject("Thrower").Add<SequenceHost>();
        var broken = owner.StartSequence(Throwing());
        var healthy = owner.RunOnce(Wait.Frames(3));

        // The fault comes in frame 1, and the remaining frames show that it is neither raised nor
        // logged again and that the neighbour still ends in frame 3.
        host.Step(5);

        Assert.False(broken.IsRunning);
        Assert.Equal(["s start 0", "s end 3"], owner.Steps);
        var errors = host.LogLines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();
        Assert.Equal(["timed sequence of SequenceHost on 'Thrower' failed: InvalidOperationException: sequence broke"], errors);
        Assert.False(healthy.IsRunning);
    }

    [Fact]
    public void ThrowingConditionStopsItsSequence()
    {
        using var host = new HeadlessHost(rethrowFaults: false);
        var owner = host.Scene.CreateObject("Asker").Add<SequenceHost>();
        var seq = owner.RunOnce(Wait.Until(() => throw new InvalidOperationException("bad question")));

        host.Step(3);

        Assert.False(seq.IsRunning);
        // The condition throws whenever it is asked, so a single error over three frames means it
        // was not asked again after the first failure.
        Assert.Equal(1, host.LogLines.Count(l => l.Level == LogLevel.Error));
    }

    [Fact]
    public void ThrowingSequenceEscapesWithRethrowFaults()
    {
        // This call does not throw, because the body yields once before its exception. The fault
        // surfaces in the step that resumes it.
        Holder().StartSequence(Throwing());

        Assert.Throws<InvalidOperationException>(() => _host.Step(2));
    }

    /// <summary>
    /// Creates the holder on first use and returns the same one afterwards, so a test's sequences
    /// share one owner and one step list.
    /// </summary>
    private SequenceHost Holder() => _holder ??= _host.Scene.CreateObject("Holder").Add<SequenceHost>();

    private static IEnumerator<Wait> WithCleanup(SequenceHost owner, bool stopsItself, List<string> cleanup)
    {
        try
        {
            yield return Wait.NextFrame;
            if (stopsItself)
            {
                owner.StopAllSequences();
            }

            yield return Wait.Frames(100);
        }
        finally
        {
            cleanup.Add("cleaned up");
        }
    }

    private static IEnumerator<Wait> Throwing()
    {
        yield return Wait.NextFrame;
        throw new InvalidOperationException("sequence broke");
    }
}
