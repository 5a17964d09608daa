/*
 * Steps a ProcessorDeferredOperation through fixed frames and records when its callbacks run.
 * Items are added with a period in seconds or in frames, and each frame the processor walks its
 * Items and checks whether they are due. Record stores the clock's frame count in _runFrames, so
 * the expected lists read as frame numbers, the first step being frame 1. Other tests change the
 * item list from inside a callback, where the walk must neither skip nor repeat an item.
 */
using KickPath.Game.Utilities;
using KickPath.Platform.Diagnostics;

namespace KickPath.Game.Tests.Utilities;

public sealed class ProcessorDeferredOperationTests : IDisposable
{
    private readonly TestScene _world = new();
    private readonly ProcessorDeferredOperation _processor;
    private readonly List<long> _runFrames = [];

    public ProcessorDeferredOperationTests()
    {
        _processor = _world.Object("UI").Add<ProcessorDeferredOperation>();
    }

    public void Dispose() => _world.Dispose();

    [Fact]
    public void OnceItemOfOneSecondRunsOnceAboutASecondLaterThenIsDropped()
    {
        _processor.Add(Record, triggerOnce: true, isUnscaledDelta: false, triggerPeriod: 1f);

        // Sixty steps of 1/60 s add up to a hair under 1 s in single precision, so the 61st not-due check reaches the
        // period and the check after it runs the item.
        _world.Step(61);
        Assert.Empty(_runFrames);

        _world.Step(1);
        Assert.Equal([62L], _runFrames);
        Assert.Empty(_processor.Items);

        _world.Step(120);
        Assert.Single(_runFrames);
    }

    [Theory]
    [InlineData(false, 0f, false)]
    [InlineData(true, 0f, true)]
    [InlineData(false, 1f, true)]
    [InlineData(true, 1f, true)]
    public void GameTimeItemWaitsForGameTimeAndRealTimeItemDoesNot(bool isUnscaledDelta, float timeScale, bool expectRun)
    {
        _world.Scene.Clock.TimeScale = timeScale;
        _processor.Add(Record, triggerOnce: true, isUnscaledDelta, triggerPeriod: 0.5f);

        // 300 frames of 1/60 s are five real seconds, ten times the period. An item that has not
        // run by then is held back by the stopped game clock, not by a tight margin.
        _world.Step(300);

        Assert.Equal(expectRun ? 1 : 0, _runFrames.Count);
    }

    /// <summary>
    /// A period of n frames means n not-due checks and a run on the next one. With 2, checks 1 and
    /// 2 pass, check 3 runs the item and the count starts again, giving 3 and 6.
    /// </summary>
    [Theory]
    [InlineData(0, new long[] { 1, 2, 3, 4, 5, 6 })]
    [InlineData(1, new long[] { 2, 4, 6 })]
    [InlineData(2, new long[] { 3, 6 })]
    public void RepeatingFrameItemRunsAfterItsNotDueChecks(int triggerPeriodFrames, long[] expectedFrames)
    {
        _processor.Add(Record, triggerOnce: false, triggerPeriodFrames);

        _world.Step(6);

        Assert.Equal(expectedFrames, _runFrames);
    }

    [Fact]
    public void ShortFormRunsOnTheSecondCheck()
    {
        _processor.Add(Record, triggerOnce: true);

        _world.Step(5);

        // Leaving out the period gives the timing of a period of one frame: one not-due check,
        // then the run.
        Assert.Equal([2L], _runFrames);
    }

    [Fact]
    public void FailingActionIsDroppedAndLaterItemsStillRunThatFrame()
    {
        // The host rethrows hook faults: a fault escaping the processor would fail this test.
        _processor.Add(() => throw new InvalidOperationException("broken\nbadly"), triggerOnce: false, triggerPeriodFrames: 0);
        _processor.Add(Record, triggerOnce: false, triggerPeriodFrames: 0);

        _world.Step(3);

        Assert.Equal([1L, 2L, 3L], _runFrames);
        // The failing item was added as repeating, yet it is gone after its first run, so three
        // frames log one error.
        Assert.Single(_processor.Items);
        var errors = _world.Host.LogLines.Where(l => l.Level == LogLevel.Error).ToList();
        var error = Assert.Single(errors);
        // The line break in the exception's message has become a space, which keeps the error on a
        // single log line.
        Assert.Contains("InvalidOperationException: broken badly", error.Text);
        Assert.DoesNotContain('\n', error.Text);
    }

    [Fact]
    public void RemoveOfACallbackNeverAddedChangesNothing()
    {
        var first = new Counter();
        var second = new Counter();
        _processor.Add(first.Run, triggerOnce: false, triggerPeriodFrames: 0);

        // Delegates are equal when both target and method match. This one has the same method as
        // the added callback but another Counter as its target, so it must not match.
        _processor.Remove(second.Run);
        _processor.Remove(Record);
        _world.Step(2);

        Assert.Single(_processor.Items);
        Assert.Equal(2, first.Runs);
    }

    [Fact]
    public void RemoveTakesOnlyTheFirstItemWithThatCallback()
    {
        var counter = new Counter();
        _processor.Add(counter.Run, triggerOnce: false, triggerPeriodFrames: 0);
        _processor.Add(counter.Run, triggerOnce: false, isUnscaledDelta: false, triggerPeriod: 100f);

        _processor.Remove(counter.Run);
        _world.Step(3);

        var left = Assert.Single(_processor.Items);
        // The period tells the two items apart: the 100-second one is left, so the earlier one was
        // removed.
        Assert.Equal(100f, left.triggerPeriod);
        Assert.Equal(0, counter.Runs);
    }

    [Fact]
    public void CallbackRemovingItselfDoesNotTakeOrSkipTheNextItem()
    {
        // Stop takes its own item out during the walk, although the item is also a once item that
        // the processor drops after running. Removing by position afterwards would take Record's
        // item, which has moved into that place.
        void Stop() => _processor.Remove(Stop);
        _processor.Add(Stop, triggerOnce: true, triggerPeriodFrames: 0);
        _processor.Add(Record, triggerOnce: false, triggerPeriodFrames: 0);

        _world.Step(2);

        Assert.Equal([1L, 2L], _runFrames);
        Assert.Single(_processor.Items);
    }

    [Fact]
    public void ItemAddedByACallbackIsCheckedInTheSameWalk()
    {
        // The inner item joins the list while the walk is under way and is due at its first check.
        // A walk over a count taken beforehand would run it in frame 2.
        _processor.Add(() => _processor.Add(Record, triggerOnce: true, triggerPeriodFrames: 0), triggerOnce: true, triggerPeriodFrames: 0);

        _world.Step(1);

        Assert.Equal([1L], _runFrames);
        Assert.Empty(_processor.Items);
    }

    [Fact]
    public void DefaultIsTheBuiltProcessorUntilItIsDestroyed()
    {
        Assert.Same(_processor, ProcessorDeferredOperation.Default);

        _processor.Owner.Destroy();
        _world.Step(1);

        Assert.Null(ProcessorDeferredOperation.Default);
    }

    private void Record() => _runFrames.Add(_world.Scene.Clock.FrameCount);

    /// <summary>
    /// Gives each instance its own delegate target and run count, so callbacks sharing one method
    /// can be told apart.
    /// </summary>
    private sealed class Counter
    {
        public int Runs { get; private set; }

        public void Run() => Runs++;
    }
}
