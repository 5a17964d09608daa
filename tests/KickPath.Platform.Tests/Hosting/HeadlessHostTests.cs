/*
 * Checks how the headless host passes options to its scene, how many frames its run methods step,
 * and what becomes of component faults. The scene clock's frame count is the measure for the run
 * methods.
 */
using KickPath.Platform.Diagnostics;
using KickPath.Platform.Hosting;
using KickPath.Platform.Mathematics;
using KickPath.Platform.Tests.Scene;

namespace KickPath.Platform.Tests.Hosting;

public sealed class HeadlessHostTests
{
    [Fact]
    public void OptionsReachTheScene()
    {
        using var host = new HeadlessHost(new HostOptions { Seed = 9, ScreenWidth = 300, ScreenHeight = 400 });

        Assert.Equal(300, host.Scene.Screen.Width);
        Assert.Equal(400, host.Scene.Screen.Height);
        // Options leave rethrowing off unless asked, while the parameterless host turns it on.
        Assert.False(host.Scene.RethrowFaults);
        // Equal first draws show that the scene's generator got seed 9 and has not been used yet.
        Assert.Equal(new GameRandom(9).Value(), host.Scene.Random.Value());
        Assert.True(new HeadlessHost().Scene.RethrowFaults);
    }

    /// <summary>
    /// A partial frame is rounded up: 0.05 / 0.02 is 2.5, so 3 frames run. Zero or negative time
    /// runs none.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f / 60f, 30)]
    [InlineData(1f, 0.1f, 10)]
    [InlineData(0.05f, 0.02f, 3)]
    [InlineData(0f, 0.02f, 0)]
    [InlineData(-1f, 0.02f, 0)]
    public void RunForStepsEnoughFramesToCoverTheTime(float seconds, float frameTime, long frames)
    {
        using var host = new HeadlessHost();

        host.RunFor(seconds, frameTime);

        Assert.Equal(frames, host.Scene.Clock.FrameCount);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-0.1f)]
    [InlineData(float.NaN)]
    public void RunForRefusesAFrameTimeThatNeverGetsThere(float frameTime)
    {
        using var host = new HeadlessHost();

        Assert.Throws<ArgumentOutOfRangeException>(() => host.RunFor(1f, frameTime));
        // The argument is checked before the first step, so the clock has not moved.
        Assert.Equal(0, host.Scene.Clock.FrameCount);
    }

    [Fact]
    public void RunUntilStopsWhenTheConditionHoldsOrTheFramesRunOut()
    {
        using var host = new HeadlessHost();
        var recorder = host.Scene.CreateObject("Counter").AddRecorder([], "c");

        Assert.True(host.RunUntil(() => recorder.FrameCount == 5));
        Assert.Equal(5, host.Scene.Clock.FrameCount);
        Assert.False(host.RunUntil(() => false, maxFrames: 7));
        // The frame limit counts from this call, not from the start: 5 + 7 = 12.
        Assert.Equal(12, host.Scene.Clock.FrameCount);
    }

    [Fact]
    public void FaultsAreLoggedWhenTheHostDoesNotRethrow()
    {
        using var host = new HeadlessHost(rethrowFaults: false);
        host.Scene.CreateObject("Broken").Add<FaultyComponent>();

        host.Step(3);

        // Three steps must leave a single error line, not one per frame.
        Assert.Single(host.LogLines, l => l.Level == LogLevel.Error);
    }
}
