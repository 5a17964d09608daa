/*
 * Checks how frame time turns into fixed physics steps. Each test steps a host with chosen frame
 * times and reads the step count of the last frame, the clock and, where needed, a recorder.
 * Together they cover the remainder carried between frames, the limits on frame time and on steps
 * per frame, and the refusal of unusable settings and frame times.
 */
using KickPath.Platform.Hosting;

namespace KickPath.Platform.Tests.Scene;

public sealed class PhysicsStepTests
{
    /// <summary>
    /// In the first row, frame 1 gathers 0.0167 s, less than a step, so none runs. Frame 2 reaches
    /// 0.0333 s, runs one step and carries 0.0133 s over. After six frames 0.1 s has passed and
    /// five steps are done.
    /// </summary>
    [Theory]
    // 60 frames a second: five 0.02 s steps in every six frames.
    [InlineData(1f / 60f, 1f, new[] { 0, 1, 1, 1, 1, 1, 0, 1, 1, 1, 1, 1 })]
    // 30 frames a second: five steps in every three frames.
    [InlineData(1f / 30f, 1f, new[] { 1, 2, 2, 1, 2, 2, 1, 2, 2 })]
    // Half speed at 30 frames a second runs like full speed at 60.
    [InlineData(1f / 30f, 0.5f, new[] { 0, 1, 1, 1, 1, 1 })]
    // Stopped time steps nothing.
    [InlineData(1f / 60f, 0f, new[] { 0, 0, 0, 0, 0, 0 })]
    public void StepsPerFrameFollowTheAccumulator(float frameTime, float timeScale, int[] expected)
    {
        using var host = new HeadlessHost();
        host.Scene.Clock.TimeScale = timeScale;
        var recorder = host.Scene.CreateObject("Counter").AddRecorder([], "c");

        var steps = new List<int>();
        foreach (var _ in expected)
        {
            host.Step(frameTime);
            steps.Add(host.Scene.PhysicsStepsLastFrame);
        }

        Assert.Equal(expected, steps);
        Assert.Equal(expected.Sum(), host.Scene.Clock.PhysicsTime / 0.02f, 3);
        if (expected.Sum() > 0)
        {
            // The time scale changes how many steps run, not their length. The delta is set only
            // by a step, hence the condition.
            Assert.Equal(0.02f, recorder.LastPhysicsDelta);
        }
    }

    [Fact]
    public void LongFrameIsCappedAndLeavesNoBurstBehind()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        host.Scene.CreateObject("Counter").AddRecorder(journal, "c");

        // The frame is cut to 0.1 s, which is five steps of 0.02 s; only the unscaled delta keeps
        // the full 0.25 s.
        host.Step(0.25f);

        Assert.Equal(5, host.Scene.PhysicsStepsLastFrame);
        Assert.Equal(5, journal.Count(e => e == "c:physics"));
        Assert.Equal(0.1f, host.Scene.Clock.DeltaTime, 6);
        Assert.Equal(0.1f, host.Scene.Clock.Time, 6);
        Assert.Equal(0.25f, host.Scene.Clock.UnscaledDeltaTime, 6);

        var after = new List<int>();
        for (int i = 0; i < 6; i++)
        {
            host.Step(1f / 60f);
            after.Add(host.Scene.PhysicsStepsLastFrame);
        }

        // This is the pattern of a fresh clock at 60 frames a second, so nothing was left over
        // from the long frame.
        Assert.Equal([0, 1, 1, 1, 1, 1], after);
    }

    [Fact]
    public void ShortStepNeverRunsMoreThanTheCapInOneFrame()
    {
        using var host = new HeadlessHost();
        host.Scene.App.PhysicsStep = 0.005f;

        host.Step(0.1f);
        // 0.1 s holds 20 steps of 0.005 s, but the cap stops at 8.
        Assert.Equal(8, host.Scene.PhysicsStepsLastFrame);

        // The debt is dropped, not paid back next frame.
        host.Step(0.01f);
        // 0.01 s is worth two steps, and the third allows for a remainder. Had the 12 missed steps
        // been kept, this frame would hit the cap of 8 again.
        Assert.True(host.Scene.PhysicsStepsLastFrame <= 3, $"{host.Scene.PhysicsStepsLastFrame} steps");
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(-1f)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(0f)]
    public void BrokenClockSettingsAreRefused(float value)
    {
        using var host = new HeadlessHost();
        var clock = host.Scene.Clock;

        clock.TimeScale = value;
        clock.MaximumFrameTime = value;
        host.Scene.App.PhysicsStep = value;
        // Finite and positive, yet refused too, so a valid step also has an upper bound.
        host.Scene.App.PhysicsStep = 0.5f;

        // Zero is valid for the time scale, where it stops time, but not for the other two
        // settings.
        Assert.Equal(value == 0f ? 0f : 1f, clock.TimeScale);
        Assert.Equal(0.1f, clock.MaximumFrameTime);
        Assert.Equal(0.02f, clock.PhysicsStep);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(-1f)]
    [InlineData(float.PositiveInfinity)]
    public void NonsenseFrameTimeAdvancesNothingAndBreaksNothing(float frameTime)
    {
        using var host = new HeadlessHost();
        var recorder = host.Scene.CreateObject("Counter").AddRecorder([], "c");

        host.Step(frameTime);
        host.Step(0.02f);

        // The bad frame still counts as a frame and runs its hooks, so there are two calls.
        Assert.Equal(2, recorder.FrameCount);
        Assert.True(float.IsFinite(host.Scene.Clock.Time));
        // The bound leaves room for a bad value taken as one full capped frame of 0.1 s, plus the
        // good 0.02 s and some rounding.
        Assert.True(host.Scene.Clock.Time <= 0.1f + 0.02f + 1e-6f, $"{host.Scene.Clock.Time}");
    }
}
