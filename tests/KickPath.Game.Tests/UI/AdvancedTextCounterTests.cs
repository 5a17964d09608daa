/*
 * Checks the goal counter's floating label in a headless UI scene: the sum it shows, its fade, its
 * colour and its place on screen. Each test gets a counter from `GetInstance`, steps a frame
 * before using it, and drives it through `SetCount`, whose flag decides whether a change counts as
 * a gain or just sets a new base. Time matters throughout: a gain shown within the life of the
 * last one adds to it, and the checks sit close to either side of the limits.
 */
using System.Numerics;
using KickPath.Game.UI;
using KickPath.Platform.Rendering;

namespace KickPath.Game.Tests.UI;

/// <summary>The goal counter's floating gain: how gains add up, how long it shows, its colour and where it floats.</summary>
public sealed class AdvancedTextCounterTests
{
    [Fact]
    public void Two_goals_half_a_second_apart_show_plus_1_then_plus_2_which_fades_out_over_the_second_after_a_full_second()
    {
        using var s = new UiScene();
        var counter = AdvancedTextCounter.GetInstance(s.Scene.CreateObject("Riddle").Transform);
        s.Step();
        var gain = counter.GainLabel!;
        Assert.False(gain.IsActiveAndEnabled);

        counter.SetMaxVal(10);
        // Sets the base without showing a gain: going from 3 to 4 gives +1, and 5 half a second
        // later gives +2, both counted from 3.
        counter.SetCount(3, false);
        counter.SetCount(4, true);
        Assert.Equal(("+1", "4/10"), (gain.Text, counter.Label!.Text));
        Assert.True(gain.IsActiveAndEnabled);
        s.RunFor(0.5);
        counter.SetCount(5, true);
        Assert.Equal("+2", gain.Text);

        // Fully visible for a second after the second goal, half faded at 1.5 s, gone at 2 s.
        s.RunFor(0.98);
        Assert.Equal(1f, gain.Color.A, 1e-4f);
        s.RunFor(0.52);
        // One and a half seconds after the second goal, half of the one-second fade has passed.
        // The tolerance is wide because time moves in whole frames.
        Assert.Equal(0.5f, gain.Color.A, 0.02f);
        s.RunFor(0.46);
        // Now at 1.96 s, just before the end; the next 0.05 s crosses 2 s and the label must go.
        Assert.True(gain.IsActiveAndEnabled);
        s.RunFor(0.05);
        Assert.False(gain.IsActiveAndEnabled);

        // The next goal counts from 5.
        counter.SetCount(6, true);
        Assert.Equal("+1", gain.Text);
    }

    [Fact]
    public void A_count_set_without_the_effect_is_where_the_next_gain_counts_from()
    {
        using var s = new UiScene();
        var counter = AdvancedTextCounter.GetInstance(s.Scene.CreateObject("Riddle").Transform);
        s.Step();
        counter.SetMaxVal(5);
        counter.SetCount(1, true);
        counter.SetCount(2, true);
        // Longer than the two seconds a gain lasts, so the next one cannot be added to the old +2.
        s.RunFor(2.1);
        Assert.False(counter.GainShown);

        // The level starts again: the riddle sets its counter back to 0, and the first goal is a gain of one.
        counter.SetCount(0, false);
        counter.SetCount(1, true);

        Assert.Equal("+1", counter.GainLabel!.Text);
    }

    /// <summary>
    /// The share of the end colour is the gain divided by ten, held at 1: a gain of 5 gives 0.5,
    /// and 14 gives the same colour as 10.
    /// </summary>
    [Theory]
    [InlineData(1, 0.1f)]
    [InlineData(5, 0.5f)]
    [InlineData(10, 1f)]
    [InlineData(14, 1f)]
    public void The_gain_turns_from_white_towards_the_end_colour_reaching_it_at_ten(int gain, float towardsEnd)
    {
        using var s = new UiScene();
        var counter = AdvancedTextCounter.GetInstance(s.Scene.CreateObject("Riddle").Transform);
        s.Step();
        // Above the largest gain tested, so that 14 is still a count within the maximum.
        counter.SetMaxVal(20);
        counter.SetCount(gain, true);
        s.Step();

        var end = Color.TryParseHex("#FFC21A", out var gold) ? gold : default;
        var expected = Color.Lerp(Color.White, end, towardsEnd);
        var shown = counter.GainLabel!.Color;
        Assert.Equal(expected.R, shown.R, 1e-3f);
        Assert.Equal(expected.G, shown.G, 1e-3f);
        Assert.Equal(expected.B, shown.B, 1e-3f);
    }

    [Theory]
    [InlineData(0.11f, false)]
    [InlineData(30f, true)]
    public void The_gain_floats_over_the_ball_but_never_above_60_percent_of_the_screen(float ballHeight, bool capped)
    {
        using var s = new UiScene();
        var counter = AdvancedTextCounter.GetInstance(s.Scene.CreateObject("Riddle").Transform);
        s.Step();
        s.Ball!.Transform.Position = new Vector3(1f, ballHeight, 8f);
        counter.SetCount(1, true);
        s.Step();

        // The label is expected over a point 1.5 above the ball, projected to the screen.
        var point = s.Camera!.WorldToScreenPoint(new Vector3(1f, ballHeight + 1.5f, 8f));
        var at = UiScene.Centre(counter.GainLabel!);
        Assert.Equal(point.X, at.X, 0.05f);
        // Screen y grows downwards, so 60 percent of the way up is 0.4 of the height from the top:
        // y 384 on a screen 960 high.
        Assert.Equal(capped ? 0.4f * s.Scene.Screen.Height : point.Y, at.Y, 0.05f);
        // Confirms that the ball height of the case really puts the uncapped point on the intended
        // side of the limit.
        Assert.Equal(capped, point.Y < 0.4f * s.Scene.Screen.Height);

        // The ball flies on; the gain stays where the goal was scored.
        s.Ball.Transform.Position = new Vector3(-3f, 0.11f, 12f);
        // Half a second falls within the fully visible time, and the ball has moved from x 1 to
        // -3, so a label that followed it would show a clear shift.
        s.RunFor(0.5);
        Assert.Equal(at.X, UiScene.Centre(counter.GainLabel!).X, 0.05f);
    }
}
