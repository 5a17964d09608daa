/*
 * Drives an AnimationController in a headless scene and reads the result from state names,
 * normalised times, bone poses and logs. The constructor writes the graph file, which has to exist
 * before Character loads it and builds the animated object. States then change through Play,
 * PlayFrom or a parameter, and time moves only when a test calls Step. A default step is 1/60 s,
 * so frame counts translate directly into clip time.
 */
using System.Numerics;
using KickPath.Platform.Animation;
using KickPath.Platform.Mathematics;

namespace KickPath.Platform.Tests.Animation;

/// <summary>Playing states by name and by transitions, their times, hooks and events, as game code sees them.</summary>
public sealed class AnimationControllerTests : IDisposable
{
    private readonly AnimationScene _s = new();

    public AnimationControllerTests() => _s.Write($"{TestGraphs.Path}.json", TestGraphs.Main);

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// The graph is assigned before the Arm exists, so Rebind comes last to let the controller find
    /// that child for the curves that move it.
    /// </summary>
    private AnimationController Character()
    {
        var controller = _s.Animated(TestGraphs.Path);
        _s.Scene.CreateObject("Arm", controller.Transform);
        controller.Rebind();
        return controller;
    }

    private static List<string> Log(AnimationController c) => c.Owner.Get<HookLog>()!.Lines;

    /// <summary>
    /// Counts matching log lines of any level, so a test can check that a repeated mistake is
    /// reported once.
    /// </summary>
    private int Warnings(string part) => _s.Scene.Log.Lines.Count(l => l.Text.Contains(part, StringComparison.Ordinal));

    [Fact]
    public void Hooks_hear_enter_every_update_and_exit_in_that_order_once_per_pass()
    {
        var c = Character();
        var log = Log(c);
        _s.Step();
        c.Play("Kick");
        _s.Step(3);
        c.Play("Idle");
        _s.Step();
        c.Play("Kick");
        _s.Step();
        // The object still gets its update in the frame after Destroy, which is the second update
        // of the last pass. It then logs "destroyed" without an "exit" first.
        c.Owner.Destroy();
        _s.Step();

        Assert.Equal(
            [
                "created k",
                "enter Kick k", "update Kick k", "update Kick k", "update Kick k", "exit Kick k",
                "enter Kick k", "update Kick k", "update Kick k",
                "destroyed k",
            ],
            log);
    }

    [Fact]
    public void Playing_the_state_that_plays_continues_it_without_a_new_pass()
    {
        var c = Character();
        c.Play("Kick");
        _s.Step(10);
        float before = c.NormalisedTime();

        c.Play("Kick");
        _s.Step();

        Assert.Equal("Kick", c.CurrentStateName());
        Assert.True(c.NormalisedTime() > before, $"{c.NormalisedTime()} after {before}");
        Assert.Equal(1, Log(c).Count(l => l.StartsWith("enter", StringComparison.Ordinal)));
        Assert.DoesNotContain(Log(c), l => l.StartsWith("exit", StringComparison.Ordinal));
    }

    [Fact]
    public void Playing_from_a_normalised_time_starts_a_fresh_pass_there()
    {
        var c = Character();
        c.Play("Kick");
        _s.Step(10);
        c.PlayFrom("Kick", 0, 0.5f);

        // Read before any step: PlayFrom sets the time at once instead of waiting for the next
        // frame.
        Assert.Equal(0.5f, c.NormalisedTime(), 1e-6f);
        _s.Step();
        // Unlike Play, PlayFrom on the state already playing ends the pass and begins another,
        // hence the exit and the second enter.
        Assert.Equal(["created k", "enter Kick k", .. Enumerable.Repeat("update Kick k", 10), "exit Kick k", "enter Kick k", "update Kick k"], Log(c));
    }

    [Theory]
    [InlineData("Hold", 1.2f, 0.5f)]
    [InlineData("HoldLoop", 1.2f, 0.5f)]
    [InlineData("Fast", 2.4f, 0.25f)]
    public void Normalised_time_and_length_of_a_half_second_clip_after_0_6_s(string state, float normalised, float length)
    {
        var c = Character();
        c.Play(state);
        // 36 frames are 0.6 s. Over a length of 0.5 s that gives 1.2, and over Fast's 0.25 s it
        // gives 2.4, so normalised time runs on past 1 and is neither clamped nor wrapped.
        _s.Step(36);

        Assert.Equal(state, c.CurrentStateName());
        Assert.Equal(normalised, c.NormalisedTime(), 1e-3f);
        Assert.Equal(length, c.StateLength(), 1e-6f);
    }

    [Fact]
    public void A_bool_leads_into_a_state_whose_end_returns_to_idle()
    {
        var c = Character();
        _s.Step(5);
        Assert.Equal("Idle", c.CurrentStateName());

        c.SetBool("kick", true);
        _s.Step();
        Assert.Equal("Kick", c.CurrentStateName());
        // Cleared while Kick plays; left true, it could lead from Idle straight back into Kick.
        c.SetBool("kick", false);

        // The two checks sit either side of half a second: 29 frames after the bool was set Kick
        // still plays, and by frame 32 it has returned to Idle.
        _s.Step(28);
        Assert.Equal("Kick", c.CurrentStateName());
        _s.Step(3);
        Assert.Equal("Idle", c.CurrentStateName());
        Assert.Contains("exit Kick k", Log(c));
    }

    [Theory]
    [InlineData(1f, 0.5f)]
    [InlineData(2f, 0.25f)]
    [InlineData(0.5f, 1f)]
    public void A_speed_multiplier_parameter_scales_the_time_a_state_takes(float multiplier, float seconds)
    {
        var c = Character();
        c.SetFloat("mult", multiplier);
        c.Play("Jog");
        Assert.Equal(seconds, c.StateLength(), 1e-6f);

        // The checks leave a small margin for rounding. With multiplier 2 the state takes 15
        // frames: Jog still plays after 13 and Idle has taken over by 16.
        int frames = (int)MathF.Round(seconds * 60f);
        _s.Step(frames - 2);
        Assert.Equal("Jog", c.CurrentStateName());
        _s.Step(3);
        Assert.Equal("Idle", c.CurrentStateName());
    }

    [Theory]
    [InlineData("Loop", 1f / 60f, new[] { 1, 2, 1, 2 })]
    [InlineData("Loop", 0.25f, new[] { 1, 2, 1, 2 })]
    [InlineData("Loop", 0.5f, new[] { 1, 2, 1, 2 })]
    [InlineData("Once", 1f / 60f, new[] { 1, 2 })]
    [InlineData("Once", 0.5f, new[] { 1, 2 })]
    public void Events_fire_once_per_pass_even_when_a_long_frame_skips_over_them(string state, float frameTime, int[] expected)
    {
        // Raised so that the half-second frames reach the controller whole and are not cut short
        // by the clock's limit.
        _s.Scene.Clock.MaximumFrameTime = 1f;
        var c = Character();
        c.Play(state);
        // Two half-second passes end at 1 s. With 0.25 s frames this makes three steps, and the
        // shortened one below brings the total to 0.975 s.
        _s.Step((int)MathF.Round(1f / frameTime) - 1, frameTime);
        // Stop just short of the third pass.
        _s.Step(1, frameTime * 0.9f);

        Assert.Equal(expected, c.Owner.Get<EventLog>()!.Events.Select(e => e.Value));
    }

    [Fact]
    public void A_clip_swings_its_bone_and_a_cross_fade_blends_two_poses()
    {
        var c = Character();
        var arm = c.Owner.FindChild("Arm")!.Transform;
        c.Play("Kick");
        _s.Step(15);
        Assert.True(Rotations.ApproximatelyEqual(Rotations.FromEuler(45, 0, 0), arm.LocalRotation), $"{arm.LocalEulerAngles}");

        c.Play("Left");
        _s.Step();
        Assert.Equal(Vector3.Zero, arm.LocalPosition);
        c.SetInt("count", 6);
        _s.Step();
        Assert.True(c.IsInTransition());
        // The state being entered already counts as the current one while the fade is still
        // running.
        Assert.Equal("Right", c.CurrentStateName());
        _s.Step(6);
        // Left holds the arm at 0 and Right at 1. Six frames after the fade began X is 0.5, so it
        // takes about twelve, and the seven that follow carry it past the end.
        Assert.Equal(0.5f, arm.LocalPosition.X, 1e-3f);
        _s.Step(7);
        Assert.False(c.IsInTransition());
        Assert.Equal(1f, arm.LocalPosition.X, 1e-6f);
    }

    [Fact]
    public void Time_scale_slows_the_controller_and_switching_it_off_holds_the_state_where_it_is()
    {
        var c = Character();
        c.Play("Hold");
        _s.Scene.Clock.TimeScale = 0.5f;
        // 30 frames at half speed are 0.25 s of game time, half of the half-second clip.
        _s.Step(30);
        Assert.Equal(0.5f, c.NormalisedTime(), 1e-3f);

        c.Enabled = false;
        _s.Step(30);
        Assert.Equal(0.5f, c.NormalisedTime(), 1e-3f);
    }

    [Fact]
    public void Unknown_states_and_parameters_change_nothing_and_are_warned_about_once()
    {
        var c = Character();
        c.Play("Kick");
        c.Play("Nope");
        c.Play("Nope");
        c.SetBool("nope", true);
        // The name exists but with another type, so the call is refused with a warning of its own
        // and the bool stays false.
        c.SetFloat("kick", 2f);

        Assert.Equal("Kick", c.CurrentStateName());
        Assert.False(c.GetBool("kick"));
        Assert.Equal(3, c.GetInt("count"));
        Assert.Equal(1, Warnings("has no state 'Nope' on layer 0"));
        Assert.Equal(1, Warnings("has no parameter 'nope'"));
        Assert.Equal(1, Warnings("'kick' is a Bool parameter, not Float"));
        // No recording was started here; the call just has to return without throwing.
        c.EndRecordedPlayback();
    }
}
