/*
 * Drives the game controller through its outcome reports (miss, goal, next stage, riddle victory)
 * and checks what follows on the counter, the UI state, the log and the event list. Each test
 * builds a SpineScene, starts a level with Play, reports an outcome directly instead of simulating
 * the ball's flight, and then runs time forward, because restarts and cinematics follow after a
 * delay. A level can carry a ScriptedRiddle, whose recorded calls show when the controller hands
 * over a decision, or a Multiplier, whose count of moving copies holds misses back. The run times
 * are chosen to outlast the delay under test.
 */
using KickPath.Game.GameFlow;
using KickPath.Game.PathBall;
using KickPath.Game.UI;
using KickPath.Platform.Input;

namespace KickPath.Game.Tests.GameFlow;

/// <summary>Outcome reports: tries accounting, the gate, the attempt timer, ball copies, riddle decisions, debug keys.</summary>
public sealed class OutcomeTests
{
    [Fact]
    public void Three_tries_count_down_on_the_counter_and_the_third_miss_loses()
    {
        using var s = new SpineScene();
        s.Play(s.Level(tries: 3, showTries: true));
        var counter = s.Controller.TriesCounter!;

        for (int i = 0; i < 3; i++)
        {
            s.Kick();
            s.Controller.BallMissed();
            s.RunFor(0.9);
        }

        // Level placement and start both show 3; every miss and every restart show what is left.
        Assert.Equal([3, 3, 2, 2, 1, 1, 0], counter.Counts);
        // Three misses give two restarts because the third leads to the fail cinematic instead.
        // That is also why 2 and 1 appear twice in the counts, once for the miss and once for the
        // restart, while 0 appears once.
        Assert.Equal(2, s.CountOf("restart"));
        Assert.Equal(UIManager.State.Failed, s.Ui.CurState);
        Assert.Equal(GameStatus.Cutscene, s.Controller.CurrentGameStatus);
        // The fail cinematic hides the counter.
        Assert.False(counter.Owner.ActiveSelf);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    public void A_plain_level_is_lost_at_the_miss_that_uses_the_last_try(int tries, int missesToLose)
    {
        using var s = new SpineScene();
        s.Play(s.Level(tries: tries));

        for (int i = 1; i <= missesToLose; i++)
        {
            // Checked before each miss, so the level may not be lost early. With two tries, the
            // second pass proves that the first miss left play going, and the assertion after the
            // loop proves that the second ended it.
            Assert.NotEqual(UIManager.State.Failed, s.Ui.CurState);
            s.Kick();
            s.Controller.BallMissed(0f);
            s.RunFor(0.7);
        }

        Assert.Equal(UIManager.State.Failed, s.Ui.CurState);
    }

    [Fact]
    public void Unlimited_tries_never_lose_by_misses_and_a_goal_still_wins()
    {
        using var s = new SpineScene();
        // A try count of -1 means no limit, so five misses give five restarts and the UI never
        // leaves Play.
        s.Play(s.Level(tries: -1, showTries: true));

        for (int i = 0; i < 5; i++)
        {
            s.Kick();
            s.Controller.BallMissed(0f);
            s.RunFor(0.4);
        }

        Assert.Equal(5, s.CountOf("restart"));
        Assert.Equal(UIManager.State.Play, s.Ui.CurState);

        s.Controller.BallReachedGates();
        s.RunFor(0.7);
        Assert.Equal(UIManager.State.Win, s.Ui.CurState);
    }

    [Fact]
    public void A_second_report_in_the_same_frame_is_dropped()
    {
        using var s = new SpineScene();
        s.Play(s.Level(tries: 1));

        // No frame passes between these six calls. The first goal closes the gate, and everything
        // after it must be dropped, including the calls that pass true to force their way past
        // other checks.
        s.Controller.BallReachedGates();
        s.Controller.BallReachedGates();
        s.Controller.BallMissed(0f, true);
        s.Controller.Fail();
        s.Controller.NextStage(0f, true);
        s.Controller.RiddleVictory();
        s.RunFor(1.6);

        // The goal itself counts as a try, so the value is 1; a 2 or more would mean that one of
        // the dropped reports had been counted.
        Assert.Equal(1, s.Controller.TriesDone);
        Assert.Equal([UIManager.State.Play, UIManager.State.Win], s.Ui.History);
        Assert.Equal(1, s.Scene.Log.Count("ball reached gates"));
        Assert.False(s.Scene.Log.Contains("Fail"));
        Assert.Single(s.Banner.Shown);
        // Particle systems are reduced to their distinct root objects first, so one confetti
        // effect made of several systems counts once and a second copy of it would fail the test.
        Assert.Single(s.Scene.FindComponents<KickPath.Platform.Effects.ParticleSystem>().Select(p => p.Transform.Root).Distinct(), r => r.Object.Name == "Confetti");
        // The gate stays closed through the cinematic.
        Assert.False(s.Controller.HandlesWinFailMessages);
    }

    [Fact]
    public void The_attempt_timer_forces_a_miss_7_s_after_the_path_even_with_copies_in_play()
    {
        using var s = new SpineScene();
        var level = s.Level(tries: 3);
        var host = level.Owner.Add<Multiplier>();
        s.Play(level);
        double t0 = s.Now;
        // A path of two points is enough to start an attempt, and the 7 s run from this call, not
        // from the kick that follows. That is why t0 is read just before it.
        s.Controller.StartKick([System.Numerics.Vector3.Zero, System.Numerics.Vector3.UnitZ]);
        Assert.Equal(GameStatus.DrawingTajectory, s.Controller.CurrentGameStatus);
        Assert.Equal(7f, s.Controller.AttemptTimeLeft);
        Assert.Equal(1, s.Player.ContinueKickCount);
        Assert.Equal(2, s.Ball.Trajectory.Count);

        s.Controller.BallHasKicked();
        Assert.Equal(GameStatus.BallFly, s.Controller.CurrentGameStatus);
        Assert.Equal(["ballKicked"], s.EventNames.Where(n => n == "ballKicked"));
        // The two copies stay unstopped to the end of the test, so only the timer's forced miss
        // can get past the wait for them.
        host.unstoppedBallsCount = 2;

        // An ordinary miss waits for the copies.
        s.Controller.BallMissed(0f);
        Assert.Equal(GameStatus.WaitingWhenBallStops, s.Controller.CurrentGameStatus);
        Assert.Equal(0, s.Controller.TriesDone);
        Assert.False(s.Scene.Log.Contains("ball missed"));

        // The two runs straddle the limit: 6.95 s is still short of 7, and another 0.1 s brings
        // the total to 7.05.
        s.RunFor(6.95);
        Assert.False(s.Scene.Log.Contains("ball missed"));
        s.RunFor(0.1);

        Assert.True(s.Scene.Log.Contains("ball missed"));
        Assert.Equal(1, s.Controller.TriesDone);
        Assert.Equal(GameStatus.WaitingForRestart, s.Controller.CurrentGameStatus);
        s.RunFor(0.9);
        // The expected 7.8 s is the 7 s limit plus 0.8 s between the forced miss and the restart.
        // Up to three frames of lateness are allowed because timers only fire on whole frames, and
        // a millisecond the other way absorbs rounding.
        Assert.InRange(s.TimeOf("restart")!.Value - t0, 7.8 - 1e-3, 7.8 + (3 * SpineScene.Dt));
    }

    [Fact]
    public void A_miss_on_a_level_with_copies_waits_until_the_ball_and_every_copy_have_stopped()
    {
        using var s = new SpineScene();
        var level = s.Level(tries: 3);
        var host = level.Owner.Add<Multiplier>();
        s.Play(level);
        s.Kick();

        // The ball still rolls in the play zone: dropped.
        s.Controller.BallMissed(0f);
        Assert.Equal(0, s.Controller.TriesDone);

        // Out of the zone, but copies still move: dropped.
        s.Ball.OutOfZone = true;
        host.unstoppedBallsCount = 1;
        s.Controller.BallMissed(0f);
        Assert.Equal(0, s.Controller.TriesDone);

        // Both conditions now hold, with the ball out of the zone and no copy moving, so the same
        // call that was dropped twice is finally counted. A dropped miss uses no try, which is why
        // the total is 1 and not 3.
        host.unstoppedBallsCount = 0;
        s.Controller.BallMissed(0f);
        Assert.Equal(1, s.Controller.TriesDone);
        Assert.Equal(GameStatus.WaitingForRestart, s.Controller.CurrentGameStatus);
    }

    [Fact]
    public void Next_stage_fails_once_the_tries_are_exceeded_unless_forced()
    {
        using var s = new SpineScene();
        var level = s.Level(tries: 1);
        s.Riddle<ScriptedRiddle>(level, limitedTries: true);
        s.Play(level);

        // Every next stage counts a try, and the level fails only when the count goes above the
        // limit. Here 1 is not above 1, so it restarts; the forced call makes it 2 and restarts
        // regardless; the last, unforced call makes it 3 and loses.
        s.Controller.NextStage(0f);
        s.RunFor(0.4);
        Assert.Equal(1, s.CountOf("restart"));

        s.Controller.NextStage(0f, true);
        s.RunFor(0.4);
        Assert.Equal(2, s.CountOf("restart"));
        Assert.Equal(UIManager.State.Play, s.Ui.CurState);

        s.Controller.NextStage(0f);
        s.RunFor(0.7);
        Assert.Equal(2, s.CountOf("restart"));
        Assert.Equal(UIManager.State.Failed, s.Ui.CurState);
        Assert.True(s.Scene.Log.Contains("next stage"));
    }

    [Fact]
    public void A_special_win_riddle_takes_goals_while_tries_remain_then_decides_on_the_last()
    {
        using var s = new SpineScene();
        // Each goal counts a try, and so does the riddle's next stage: two goals use four tries.
        var level = s.Level(tries: 4);
        var riddle = s.Riddle<ScriptedRiddle>(level, limitedTries: true, specialWin: true);
        riddle.ShowsOwnWowLabels = true;
        // The riddle has to ask for the next stage itself after a goal, and it passes true so that
        // the try limit cannot turn that request into a loss.
        riddle.OnGoal = gm => gm.NextStage(0f, true);
        riddle.OnTriesUsedUp = gm => gm.RiddleVictory();
        s.Play(level);

        // The count runs 1 for the goal and 2 for the next stage, then 3 and 4 for the second
        // pair. A third goal makes it 5, above the limit of 4, so CheckFailCondition is called in
        // place of BallInGateZone.
        s.Controller.BallReachedGates();
        s.RunFor(0.4);
        s.Controller.BallReachedGates();
        s.RunFor(0.4);
        // The riddle records other calls too, so the list is narrowed to the two that compete for
        // a goal.
        Assert.Equal(["BallInGateZone", "BallInGateZone"], riddle.Calls.Where(c => c is "BallInGateZone" or "CheckFailCondition"));

        // Tries done now exceed the limit: the riddle is asked to decide, and wins here.
        s.Controller.BallReachedGates();
        s.RunFor(0.7);
        Assert.Equal("CheckFailCondition", riddle.Calls.Last(c => c is "BallInGateZone" or "CheckFailCondition"));
        Assert.Equal(UIManager.State.Win, s.Ui.CurState);
        Assert.Equal(0, s.WowLabel.ActivateCount);
        Assert.True(s.Scene.Log.Contains("riddle victory"));
    }

    [Fact]
    public void A_riddle_that_leaves_the_last_try_undecided_loses_the_level()
    {
        using var s = new SpineScene();
        var level = s.Level(tries: 1);
        // OnTriesUsedUp is left unset, so the riddle is asked and does nothing. The controller
        // must then lose the level itself, or play would hang with no tries left.
        var riddle = s.Riddle<ScriptedRiddle>(level, limitedTries: true);
        s.Play(level);

        s.Kick();
        s.Controller.BallMissed(0f);
        s.RunFor(0.7);

        Assert.Contains("CheckFailCondition", riddle.Calls);
        Assert.Equal(UIManager.State.Failed, s.Ui.CurState);
    }

    [Fact]
    public void A_riddle_that_grants_another_attempt_on_the_last_try_keeps_the_level_going()
    {
        using var s = new SpineScene();
        var level = s.Level(tries: 1);
        var riddle = s.Riddle<ScriptedRiddle>(level, limitedTries: true);
        // The request must be forced: the only try is already used, and an unforced next stage
        // would raise the count above the limit and fail. The 0.6 s run covers its 0.2 s wait.
        riddle.OnTriesUsedUp = gm => gm.NextStage(0.2f, true);
        s.Play(level);

        s.Controller.BallMissed(0f);
        s.RunFor(0.6);

        Assert.Equal(1, s.CountOf("restart"));
        Assert.Equal(UIManager.State.Play, s.Ui.CurState);
    }

    [Fact]
    public void A_riddle_with_limited_tries_gives_a_new_attempt_while_tries_remain()
    {
        using var s = new SpineScene();
        var level = s.Level(tries: 3);
        var riddle = s.Riddle<ScriptedRiddle>(level, limitedTries: true);
        s.Play(level);

        s.Controller.BallMissed(0f);
        s.RunFor(0.4);

        Assert.Equal(1, s.CountOf("restart"));
        Assert.DoesNotContain("CheckFailCondition", riddle.Calls);
    }

    [Fact]
    public void A_riddle_with_its_own_restart_action_takes_misses_itself()
    {
        using var s = new SpineScene();
        var level = s.Level();
        var riddle = s.Riddle<ScriptedRiddle>(level);
        riddle.SpecialRestart = true;
        s.Play(level);

        s.Controller.BallMissed(0f);
        s.RunFor(0.5);

        Assert.Contains("RestartAction", riddle.Calls);
        Assert.Equal(0, s.CountOf("restart"));
        // The try is counted even though the restart is left to the riddle, so a riddle with its
        // own restart must not count the miss again.
        Assert.Equal(1, s.Controller.TriesDone);
    }

    [Fact]
    public void A_kick_reaches_the_riddle_and_the_camera()
    {
        using var s = new SpineScene();
        var level = s.Level();
        var riddle = s.Riddle<ScriptedRiddle>(level);
        s.Play(level);

        s.Kick();

        Assert.Contains("OnPlayerKick", riddle.Calls);
        Assert.Equal(1, s.Ball.KickCount);
        // Right after the kick the camera is still blending, so the current mode is Interpolation
        // and the view it is heading for is found in TargetMode.
        Assert.Equal(KickPath.Game.PlayerCamera.ViewMode.Interpolation, s.Camera.Mode);
        Assert.Equal(KickPath.Game.PlayerCamera.ViewMode.MovingView, s.Camera.TargetMode);
    }

    [Fact]
    public void Outcome_reports_are_logged_only_when_tracking_is_on()
    {
        using var s = new SpineScene(trackEndEvents: false);
        s.Play(s.Level(tries: -1));

        s.Controller.BallMissed(0f);
        s.RunFor(0.4);
        s.Controller.BallReachedGates();

        Assert.False(s.Scene.Log.Contains("ball missed"));
        Assert.False(s.Scene.Log.Contains("ball reached gates"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Debug_keys_act_only_when_enabled(bool useKeys)
    {
        using var s = new SpineScene(useKeys: useKeys);
        s.Play(s.Level(tries: -1));
        s.Camera.Transform.Position = new System.Numerics.Vector3(0f, 2f, -3f);
        // Starting the level may already have logged lines, so the test compares the growth of the
        // log and not its length.
        int lines = s.Scene.Log.Lines.Count;

        // x: the camera pose in the kicker's space, two lines.
        s.Host.PressKey(Key.X, SpineScene.Dt);
        Assert.Equal(useKeys ? 2 : 0, s.Scene.Log.Lines.Count - lines);

        // r: a forced miss with no wait.
        s.Host.PressKey(Key.R, SpineScene.Dt);
        s.RunFor(0.35);
        Assert.Equal(useKeys ? 1 : 0, s.CountOf("restart"));

        // n closes the gate: a goal is then ignored.
        s.Host.PressKey(Key.N, SpineScene.Dt);
        s.Controller.BallReachedGates();
        s.RunFor(0.7);
        // With keys off, N does nothing and the goal wins. With keys on, the closed gate swallows
        // the goal and the UI stays in Play.
        Assert.Equal(useKeys ? UIManager.State.Play : UIManager.State.Win, s.Ui.CurState);

        // w and f run the cinematics at once.
        s.Host.PressKey(Key.W, SpineScene.Dt);
        // Win is expected in both cases for different reasons: W brings it up when keys are on,
        // and the earlier goal has already done so when they are off. The F key below is what
        // tells the two cases apart.
        Assert.Equal(UIManager.State.Win, s.Ui.CurState);
        s.Host.PressKey(Key.F, SpineScene.Dt);
        Assert.Equal(useKeys ? UIManager.State.Failed : UIManager.State.Win, s.Ui.CurState);
    }

    [Fact]
    public void The_x_key_logs_the_camera_pose_in_the_kickers_space()
    {
        using var s = new SpineScene(useKeys: true);
        s.Play(s.Level());
        s.Player.Transform.Position = new System.Numerics.Vector3(1f, 0f, 0f);
        s.Player.Transform.Rotation = System.Numerics.Quaternion.Identity;
        // The back view is live: the pose set here holds until the camera rig places the camera after the frame's work.
        s.Camera.Transform.Position = new System.Numerics.Vector3(1f, 2f, -3f);
        s.Camera.Transform.Rotation = System.Numerics.Quaternion.Identity;

        s.Host.PressKey(Key.X, SpineScene.Dt);

        var lines = s.Scene.Log.Lines;
        // The kicker stands at (1, 0, 0) without rotation, so the camera at (1, 2, -3) becomes (0,
        // 2, -3) in the kicker's space. The position is the second-last line and the viewing
        // direction the last.
        Assert.Equal(new System.Numerics.Vector3(0f, 2f, -3f).ToString(), lines[^2].Text);
        Assert.Equal(System.Numerics.Vector3.UnitZ.ToString(), lines[^1].Text);
    }
}
