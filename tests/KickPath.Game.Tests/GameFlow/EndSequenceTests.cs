/*
 * Checks what follows a goal, a miss or a defeat by driving a SpineScene through simulated time
 * and reading back event times, overlay darkness, game status and camera pose. Each test builds
 * its own scene, attaches riddles or other parts to the level before calling Play, and then
 * reports the outcome on the controller. The tests that measure delays read the clock into t0 just
 * before the report, so their expected times count from that moment. Event times go through
 * AssertAfter, which allows for steps landing on whole frames.
 */
using System.Numerics;
using KickPath.Game.AudioEffects;
using KickPath.Game.GameFlow;
using KickPath.Game.PathBall;
using KickPath.Game.PlayerCamera;
using KickPath.Game.UI;

namespace KickPath.Game.Tests.GameFlow;

/// <summary>The timed sequences after an outcome: their delays, the darkening overlay, and the cinematics they end in.</summary>
public sealed class EndSequenceTests
{
    // A sequence step is due on the first frame at or after its time; two chained waits may each run up to a frame late.
    private const double Late = (2 * SpineScene.Dt) + 1e-4;

    /// <summary>
    /// Accepts a time from just before the expected one up to Late after it; 0.8 passes from 0.7999
    /// to 0.8 plus two frames and 0.0001. The small lower margin absorbs rounding in the summed
    /// clock. An event that never happened arrives as null and fails on the first check.
    /// </summary>
    private static void AssertAfter(double expected, double? actual)
    {
        Assert.NotNull(actual);
        Assert.InRange(actual.Value, expected - 1e-4, expected + Late);
    }

    /// <summary>
    /// The text of a case picks the branch of the switch in the test below, and a leading "goal"
    /// also picks the riddle setup. A text that matches no label falls through to the goal report,
    /// so keep the two in step when renaming a case.
    /// </summary>
    public static TheoryData<string, double> RestartCases => new()
    {
        // A miss zone's report waits the tuned 0.5 s, then 0.3 s.
        { "miss zone", 0.8 },
        { "ball stopped", 0.3 },
        { "negative miss wait", 0.3 },
        { "negative stage wait", 0.3 },
        { "stage wait 1 s", 1.3 },
        { "goal on a special-win riddle without tries", 0.8 },
    };

    /// <summary>
    /// The expected time is the report's own wait plus 0.3 s, with a negative wait counted as zero:
    /// 1 gives 1.3, while -2 and -1 both give 0.3.
    /// </summary>
    [Theory]
    [MemberData(nameof(RestartCases))]
    public void A_new_attempt_begins_after_the_reports_wait_plus_0_3_s_without_darkening(string report, double expected)
    {
        using var s = new SpineScene();
        var level = s.Level(tries: -1);
        if (report.StartsWith("goal", StringComparison.Ordinal))
        {
            // A riddle that is gone by the time of the goal: the plain rule waits the tuned goal wait.
            var riddle = s.Riddle<ScriptedRiddle>(level, specialWin: true);
            s.Play(level);
            // The riddle must be present when the level starts and gone when the goal is reported,
            // so a frame runs between its destruction and the kick.
            riddle.Destroy();
            s.Step();
        }
        else
        {
            s.Play(level);
        }

        s.Kick();
        double t0 = s.Now;
        switch (report)
        {
            case "miss zone": s.Controller.BallMissed(); break;
            case "ball stopped": s.Controller.BallMissed(0f); break;
            case "negative miss wait": s.Controller.BallMissed(-2f, false); break;
            case "negative stage wait": s.Controller.NextStage(-1f); break;
            case "stage wait 1 s": s.Controller.NextStage(1f, false); break;
            default: s.Controller.BallReachedGates(); break;
        }

        // No frame has run since the report, so the status and the zeroed attempt time must be set
        // within the call itself.
        Assert.Equal(GameStatus.WaitingForRestart, s.Controller.CurrentGameStatus);
        Assert.Equal(0f, s.Controller.AttemptTimeLeft);
        // The extra 0.2 s leaves room for a late frame and lets a second restart in that time show
        // up in the count below.
        s.RunFor(expected + 0.2);

        AssertAfter(t0 + expected, s.TimeOf("restart"));
        Assert.Equal(1, s.CountOf("restart"));
        Assert.Equal(0f, s.OverlayAlpha);
        Assert.True(s.Controller.HandlesWinFailMessages);
        // The status stays until the next kick.
        Assert.Equal(GameStatus.WaitingForRestart, s.Controller.CurrentGameStatus);
        Assert.False(s.DrawPanel.ActivityStopped);
    }

    /// <summary>
    /// Follows one goal along a single timeline measured from t0: fade from 0.3 s, win cinematic at
    /// 0.6 s, clear screen at 0.7 s, confetti at 1.5 s. The checks depend on the order of the runs
    /// between them.
    /// </summary>
    [Fact]
    public void A_plain_goal_darkens_wins_at_0_6_s_clears_at_0_7_s_and_fires_confetti_at_1_5_s()
    {
        using var s = new SpineScene();
        s.Play(s.Level(finish: new Vector3(0f, 0f, 10f)));
        s.Kick();
        double t0 = s.Now;

        s.Controller.BallReachedGates();
        Assert.Equal(GameStatus.WaitingForRestart, s.Controller.CurrentGameStatus);
        Assert.True(s.WowLabel.IsShowing);
        Assert.True(s.Scene.Log.Contains("ball reached gates"));

        // No darkening during the first 0.3 s.
        s.RunFor(0.29);
        Assert.Equal(0f, s.OverlayAlpha);

        // The fade: after t seconds of it the alpha is 1 - cos(t / 0.3 * pi / 2); from 0.3 s on exactly 1.
        double? fadeStart = null;
        var samples = new List<(double T, float A)>();
        // The 1e-6 keeps rounding in the clock from adding one more frame when the time is already
        // 0.6 s in effect.
        while (s.Now < t0 + 0.6 - 1e-6)
        {
            s.Step();
            if (s.Controller.ScreenDarkening || s.OverlayAlpha > 0f)
            {
                // The first dark frame already holds one frame of fading, so the fade began one
                // frame earlier. Only that first frame sets the value.
                fadeStart ??= s.Now - SpineScene.Dt;
                samples.Add((s.Now - fadeStart.Value, s.OverlayAlpha));
            }
        }

        // Adding the frame back gives the time of the first dark frame. If nothing darkened, the
        // sum stays null and AssertAfter fails.
        AssertAfter(t0 + 0.3, fadeStart + SpineScene.Dt);
        // Without a minimum count, the loop below would pass on an empty list.
        Assert.True(samples.Count >= 29, $"only {samples.Count} painted frames");
        foreach (var (t, a) in samples)
        {
            // Halfway, at t = 0.15, the curve gives 1 - cos(pi / 4), about 0.29, so the screen
            // darkens slowly at first and faster towards the end.
            float expected = t >= 0.3 - 1e-6 ? 1f : 1f - MathF.Cos((float)(t / 0.3) * MathF.PI / 2f);
            Assert.InRange(a, expected - 1e-3f, expected + 1e-3f);
        }

        Assert.Equal(1f, s.OverlayAlpha);
        // The win step may land up to two frames after 0.6 s, so the state is read only after that
        // allowance.
        s.RunFor(Late);

        Assert.Equal(GameStatus.Cutscene, s.Controller.CurrentGameStatus);
        Assert.Equal(UIManager.State.Win, s.Ui.CurState);
        Assert.Equal("Level 1 passed!", s.Banner.Text);
        Assert.Equal(CharacterStatus.Winning, s.Player.status);
        Assert.Equal(new Vector3(0f, 0f, 10f), s.Player.Transform.Position);
        Assert.Contains(AudioEffectType.Victory, s.Sounds);
        Assert.False(s.WowLabel.IsShowing);
        // The screen is still fully dark here, so the kicker's move to the finish point happens
        // behind the overlay.
        Assert.Equal(1f, s.OverlayAlpha);
        Assert.Equal(0, s.CountOf("restart"));
        AssertAfter(t0 + 0.6, s.TimeOf("endCinematic", t0));

        // Run lengths are worked out from the current time, so each run aims at a fixed moment
        // after t0 and earlier overshoot does not add up.
        s.RunFor(t0 + 0.7 + Late - s.Now);
        Assert.Equal(0f, s.OverlayAlpha);
        Assert.Null(s.Controller.EffectsMaster!.Confetti);

        // Brackets the confetti: none at Late before 1.5 s, present once two more Late have
        // passed.
        s.RunFor(t0 + 1.5 - Late - s.Now);
        Assert.Null(s.Controller.EffectsMaster!.Confetti);
        s.RunFor(2 * Late);
        Assert.Equal(s.Player.Transform.Position, s.Controller.EffectsMaster!.Confetti?.Transform.Position);
    }

    [Fact]
    public void The_banner_counts_the_levels_passed_whatever_the_levels_place_in_the_list()
    {
        using var s = new SpineScene();
        // Past the catalogue's end: 11 levels passed, the level in play drawn at random from the list.
        s.Scene.Store.SetInt(LevelManagement.PREFS_KEY_LEVELS_PASSED, 11);
        // Index 4 differs from the stored count of 11, so a banner built from the list position
        // could not show the expected 11 + 1 = 12.
        s.LevelManager.CurrentLevelIndex = 4;
        s.Play(s.Level());

        s.Controller.BallReachedGates();
        s.RunFor(0.7);

        Assert.Equal([12], s.Banner.Shown);
        Assert.Equal(12, s.Scene.Store.GetInt(LevelManagement.PREFS_KEY_LEVELS_PASSED));
    }

    /// <summary>
    /// The cinematic comes 0.6 s after the extra time, so 0.5 gives 1.1 s. That holds whether or
    /// not the riddle lets the screen darken, since the riddle changes only the overlay and not the
    /// timing.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(0.5f, true)]
    [InlineData(0.5f, false)]
    public void A_defeat_waits_its_extra_time_plus_0_3_s_then_the_fail_cinematic(float extra, bool riddleDarkens)
    {
        using var s = new SpineScene();
        var level = s.Level(tries: 1);
        var riddle = s.Riddle<ScriptedRiddle>(level, limitedTries: true);
        riddle.Darkening = riddleDarkens;
        s.Play(level);
        s.Controller.AddWaitingTime(extra);
        double t0 = s.Now;

        s.Controller.Fail();
        Assert.True(s.Scene.Log.Contains("Fail"));
        bool everDark = false;
        // The 3 s limit turns a cinematic that never comes into a failed check instead of an
        // endless loop. Darkness is gathered on each frame because a single reading at the end
        // would not show whether it ever occurred.
        while (s.Ui.CurState != UIManager.State.Failed && s.Now < t0 + 3)
        {
            s.Step();
            everDark |= s.OverlayAlpha > 0f;
        }

        AssertAfter(t0 + extra + 0.6, s.TimeOf("endCinematic", t0));
        Assert.Equal(riddleDarkens, everDark);
        Assert.Equal(GameStatus.Cutscene, s.Controller.CurrentGameStatus);
        Assert.Equal(CharacterStatus.Defeated, s.Player.status);
        Assert.Equal(AudioEffectType.Failure, s.Sounds[^1]);
        Assert.Equal("OnDefeated", riddle.Calls[^1]);
        Assert.Equal(0, s.CountOf("restart"));
    }

    /// <summary>
    /// Refusing the end cinematic holds back only the kicker's pose and the camera move; the
    /// failure sound and the Failed screen still come.
    /// </summary>
    [Fact]
    public void A_defeat_the_riddle_keeps_to_itself_leaves_the_kicker_and_hands_it_the_camera()
    {
        using var s = new SpineScene();
        var level = s.Level();
        var riddle = s.Riddle<ScriptedRiddle>(level, limitedTries: true);
        riddle.AllowEndCinematic = false;
        s.Play(level);
        var before = s.Player.Transform.Position;
        s.Camera.SetTransitionsBlock(false);
        var cinematicBefore = s.Camera.CinematicCamera!.Transform.Position;
        // Drops the calls recorded while the level started, so the checks below judge only those
        // made by the defeat.
        riddle.Calls.Clear();

        s.Controller.Fail();
        s.RunFor(0.7);

        Assert.Equal(before, s.Player.Transform.Position);
        Assert.NotEqual(CharacterStatus.Defeated, s.Player.status);
        Assert.Equal(cinematicBefore, s.Camera.CinematicCamera.Transform.Position);
        Assert.NotEqual(ViewMode.CinematicView, s.Camera.Mode);
        Assert.Contains("ControlCinematicCamera", riddle.Calls);
        Assert.DoesNotContain("SetUIElementsVisibility(False)", riddle.Calls);
        Assert.Equal(AudioEffectType.Failure, s.Sounds[^1]);
        Assert.Equal(UIManager.State.Failed, s.Ui.CurState);
    }

    [Fact]
    public void The_cinematic_pose_uses_the_levels_cinematic_point_and_the_camera_looks_from_the_kickers_side()
    {
        using var s = new SpineScene();
        var point = s.Scene.CreateObject("CinematicPoint");
        point.Transform.Position = new Vector3(3f, 0f, 8f);
        // The quarter turn should leave the kicker facing along X, which shows that the point's
        // rotation is taken over as well as its position.
        point.Transform.Rotation = KickPath.Platform.Mathematics.Rotations.FromEuler(0f, 90f, 0f);
        s.Play(s.Level(cinematicPoint: point.Transform));

        s.Controller.BallReachedGates();
        s.RunFor(0.7);

        var player = s.Player.Transform;
        Assert.Equal(new Vector3(3f, 0f, 8f), player.Position);
        Assert.True(KickPath.Platform.Mathematics.Rotations.ApproximatelyEqual(Vector3.UnitX, player.Forward));
        // Shown at once: the real camera is already where the cinematic camera stands.
        var look = s.Camera.CinematicCamera!.Transform;
        var settings = s.Controller.PlayerSettings;
        // The looking position and direction are given in the kicker's own space, so both are
        // carried into the world through his transform. The direction is normalised to compare
        // with a unit forward vector.
        Assert.True(KickPath.Platform.Mathematics.Rotations.ApproximatelyEqual(player.TransformPoint(settings.LookingCamPos), look.Position));
        Assert.True(KickPath.Platform.Mathematics.Rotations.ApproximatelyEqual(Vector3.Normalize(player.TransformDirection(settings.LookingCamDir)), look.Forward));
        Assert.Equal(ViewMode.CinematicView, s.Camera.Mode);
        Assert.True(KickPath.Platform.Mathematics.Rotations.ApproximatelyEqual(look.Position, s.Camera.Transform.Position));
        Assert.True(s.Camera.TransitionsBlocked);
    }

    [Fact]
    public void A_level_start_stops_a_pending_end_sequence_and_clears_a_half_dark_screen()
    {
        using var s = new SpineScene();
        var level = s.Play(s.Level());
        s.Controller.BallReachedGates();
        // At 0.45 s the fade that began at 0.3 s is half done, with an alpha near 0.29, so the
        // restart interrupts it midway.
        s.RunFor(0.45);
        Assert.InRange(s.OverlayAlpha, 0.05f, 0.95f);

        s.Controller.LevelRestart();
        // Together with the 0.45 s before it, this runs to about 1.95 s after the goal, past the
        // times at which the win, the clearing and the confetti would have come.
        s.RunFor(1.5);

        Assert.Equal(0f, s.OverlayAlpha);
        Assert.Equal(UIManager.State.Play, s.Ui.CurState);
        Assert.NotEqual(GameStatus.Cutscene, s.Controller.CurrentGameStatus);
        Assert.Empty(s.Banner.Shown);
        Assert.Null(s.Controller.EffectsMaster!.Confetti);
        Assert.True(level._hidedForCinematicsHoster!.ActiveSelf);
    }

    [Fact]
    public void A_restart_reactivates_the_drawing_panel_and_resets_the_attempts_parts()
    {
        using var s = new SpineScene();
        var level = s.Level(tries: -1);
        var riddle = s.Riddle<ScriptedRiddle>(level);
        var multiplier = level.Owner.Add<Multiplier>();
        s.Play(level);
        s.Kick();
        Assert.True(s.Ball.InMotion);
        // Stopped by hand, so that an active panel at the end can only be the work of the restart.
        s.DrawPanel.StopActivity();

        s.Controller.BallMissed(0f, true);
        // With a report wait of zero the restart is due at 0.3 s, and 0.35 s covers it.
        s.RunFor(0.35);

        Assert.False(s.DrawPanel.ActivityStopped);
        Assert.False(s.Ball.InMotion);
        Assert.Equal(1, multiplier.RestartCount);
        Assert.Contains("RestartHandler", riddle.Calls);
        Assert.Equal(CharacterStatus.StandReady, s.Player.status);
    }
}
