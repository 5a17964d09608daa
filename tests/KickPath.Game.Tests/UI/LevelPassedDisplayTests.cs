/*
 * Follows the level banner from a won level to the start of the next one, then checks its motion
 * alone. The first test goes through the play controller and reads the label; the second calls the
 * banner directly and samples its rotation frame by frame against a formula.
 */
using System.Numerics;
using KickPath.Game.GameFlow;
using KickPath.Game.Tests.GameFlow;
using KickPath.Game.UI;

namespace KickPath.Game.Tests.UI;

/// <summary>The level banner on its shipped template, driven by a won level in a play scene.</summary>
public sealed class LevelPassedDisplayTests
{
    [Theory]
    [InlineData(0, "Level 1 passed!")]
    [InlineData(2, "Level 3 passed!")]
    [InlineData(11, "Level 12 passed!")]
    public void A_won_level_shows_its_one_based_number_and_the_next_level_start_hides_the_banner(int passedBefore, string text)
    {
        using var s = new SpineScene(beforeFirstFrame: s => s.Scene.Assets.Instantiate("UIPrefs/LevelPassed"));
        // Selecting by a non-null label picks the banner that came from the template.
        var banner = s.Scene.FindComponents<LevelPassedDisplay>().Single(b => b.Label is not null);
        Assert.False(banner.Label!.IsActiveAndEnabled);
        s.Scene.Store.SetInt(LevelManagement.PREFS_KEY_LEVELS_PASSED, passedBefore);
        s.Play(s.Level(finish: new Vector3(0f, 0f, 10f)));

        s.Kick();
        s.Controller.BallReachedGates();
        s.RunFor(0.7);

        Assert.True(banner.Label.IsActiveAndEnabled);
        Assert.Equal(text, banner.Label.Text);

        s.Controller.LevelChanged(s.Level());
        Assert.False(banner.Label.IsActiveAndEnabled);
        Assert.False(banner.IsShowing);
        // The long run shows that nothing left over from the win brings the banner back.
        s.RunFor(4.0);
        Assert.False(banner.Label.IsActiveAndEnabled);
    }

    [Fact]
    public void The_banner_pops_in_and_rocks_between_plus_and_minus_5_degrees_3_s_a_side()
    {
        using var s = new UiScene();
        var banner = s.Place<LevelPassedDisplay>("UIPrefs/LevelPassed");
        s.Step();
        var rest = banner.Transform.LocalScale;

        banner.ShowLabel(1);
        // The pop starts at half size in X and Y only; Z keeps its resting value.
        Assert.Equal(new Vector3(0.5f, 0.5f, rest.Z), banner.Transform.LocalScale);
        s.RunFor(0.4);
        Assert.Equal(rest, banner.Transform.LocalScale);

        var angles = new List<(double Time, float Degrees)>();
        for (int i = 0; i < 700; i++)
        {
            s.Step();
            angles.Add((s.Now, TurnAboutZ(banner.Transform.LocalRotation)));
        }

        foreach (var (time, degrees) in angles)
        {
            // The phase comes from the scene's clock, not from when the banner was shown. It folds
            // into a 0-1-0 triangle with a period of 6 s: at 0 s p is 0 and the angle 5, at 3 s p
            // is 1 and the angle -5, and at 4.5 s 1.5 folds to 0.5, giving 0.
            double p = time / 3.0 % 2.0;
            p = p <= 1.0 ? p : 2.0 - p;
            Assert.Equal((float)((0.5 - p) * 10.0), degrees, 0.01f);
        }

        Assert.Equal(5f, angles.Max(a => a.Degrees), 0.05f);
        Assert.Equal(-5f, angles.Min(a => a.Degrees), 0.05f);

        // Stopped, it keeps still.
        banner.Stop();
        var still = banner.Transform.LocalRotation;
        s.RunFor(1.0);
        Assert.Equal(still, banner.Transform.LocalRotation);
        Assert.False(banner.Label!.IsActiveAndEnabled);
    }

    /// <summary>
    /// Valid for a turn purely about Z, where Z and W hold the sine and cosine of half the angle;
    /// hence the doubling.
    /// </summary>
    private static float TurnAboutZ(Quaternion q) => 2f * MathF.Atan2(q.Z, q.W) * 180f / MathF.PI;
}
