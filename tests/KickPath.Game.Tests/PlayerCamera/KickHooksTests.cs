using System.Numerics;
using KickPath.Game.GameFlow;
using KickPath.Game.PlayerCamera;
using KickPath.Platform.Mathematics;

namespace KickPath.Game.Tests.PlayerCamera;

/// <summary>
/// The state hooks on the shipped kicker in the shipped main scene: the run-up walks the character to the ball, the ball
/// leaves the foot exactly when "KickA" hands over to "KickB" (or just past 20 % of "FastKick"), and the jog back
/// carries the character to its start spot.
/// </summary>
public sealed class KickHooksTests
{
    private const float RunUpSeconds = 0.9f;

    [Theory]
    [InlineData(0.2f)] // accepted while the character is still running up
    [InlineData(0.6f)]
    [InlineData(2f)] // accepted long after the character reached the ball and held its pose
    public void The_ball_leaves_the_foot_at_the_hand_over_to_the_strike_with_the_kicker_standing_at_the_ball(float drawSeconds)
    {
        using var s = new PlayerControllerScene(level: 0);
        var start = s.Position;
        var kickSpot = s.Gm.GetKickPosition() with { Y = start.Y };

        s.Player.StartKickAnimation();
        double runUpStart = s.Now;
        Assert.Equal(CharacterStatus.PrepareForKicking, s.Player.status);
        s.Step(6);
        Assert.Equal("KickA", s.Animator.CurrentStateName());
        Assert.InRange(Vector3.Distance(s.Position, start), 0.01f, Vector3.Distance(kickSpot, start) - 0.01f);

        s.RunFor(drawSeconds - 0.1);
        var ball = s.Ball.Transform.Position;
        s.Gm.StartKick([ball, ball + new Vector3(0f, 0f, 5f), s.Gm.FinishPosition]);
        Assert.Equal(CharacterStatus.Kicked, s.Player.status);
        Assert.Equal(GameStatus.DrawingTajectory, s.Gm.CurrentGameStatus);
        Assert.True(s.RunUntil(() => s.EventNames.Contains("ballKicked")));

        var kicked = s.Events.Single(e => e.Name == "ballKicked").Time;
        Assert.Equal(kicked, s.Events.Single(e => e.Name == "KickB").Time);
        Assert.True(kicked >= runUpStart + RunUpSeconds, $"the ball left at {kicked - runUpStart:F3} s, before the run-up ended");
        Assert.True(kicked <= Math.Max(runUpStart + drawSeconds, runUpStart + RunUpSeconds) + (3 * PlayerControllerScene.Dt));
        Assert.Equal(1, s.Ball.KickCount);
        Assert.Equal(GameStatus.BallFly, s.Gm.CurrentGameStatus);
        Assert.True(Vector3.Distance(s.Position, kickSpot) < 1e-3f);

        // The kicking boot is at the ball: its toe within a ball's radius of the ball's surface.
        var foot = s.Bone("FootR");
        Assert.True(Vector3.Distance(foot, ball) < 0.45f, $"foot {foot}, ball {ball}");
        Assert.True(s.RunUntil(() => s.Animator.CurrentStateName() == "Idle"));
        Assert.Equal(1, s.Ball.KickCount);
    }

    [Fact]
    public void A_stroke_cancelled_during_the_run_up_walks_on_to_the_ball_but_never_kicks_and_the_next_run_up_starts_there()
    {
        using var s = new PlayerControllerScene(level: 0);
        var kickSpot = s.Gm.GetKickPosition() with { Y = s.Position.Y };
        s.Player.StartKickAnimation();
        s.Step(10);

        s.Player.ReturnToPosition();
        Assert.Equal(CharacterStatus.StandReady, s.Player.status);
        s.RunFor(1.5);

        Assert.Equal("KickA", s.Animator.CurrentStateName());
        Assert.False(s.Animator.GetBool(PlayerController.KICK_KEY));
        Assert.True(Vector3.Distance(s.Position, kickSpot) < 1e-3f);
        Assert.DoesNotContain("ballKicked", s.EventNames);
        Assert.Equal(0, s.Ball.KickCount);

        // The next stroke kicks from where the character stands.
        s.Stroke(0.3f);
        Assert.True(s.RunUntil(() => s.EventNames.Contains("ballKicked")));
        Assert.True(Vector3.Distance(s.Position, kickSpot) < 1e-3f);
        Assert.Equal(1, s.Ball.KickCount);
    }

    [Fact]
    public void The_run_up_left_without_an_accepted_path_starts_nothing()
    {
        using var s = new PlayerControllerScene(level: 0);
        s.Player.StartKickAnimation();
        s.Step(10);

        // A new attempt interrupts the run-up: the character is ready again, so leaving "KickA" is no kick.
        s.Player.HandleRestartEvent();
        s.Player.FallDown();
        s.Step(5);

        Assert.Equal("Fall", s.Animator.CurrentStateName());
        Assert.Equal(0, s.Ball.KickCount);
        Assert.DoesNotContain("ballKicked", s.EventNames);
    }

    [Fact]
    public void On_a_fast_kick_level_the_ball_leaves_once_just_past_a_fifth_of_the_fast_kick_and_the_riddle_hears_of_it()
    {
        using var s = new PlayerControllerScene(level: 0);
        var riddle = FastKickLevel(s);
        // The riddle sends the kicker back itself; a goal at the end of the kick would end the level instead.
        KickPath.Game.Tests.PathBall.TriggersSwitch.GoalOff(s.Scene);
        var ls = s.Gm.LevelSettings!;
        var spot = ls.GetSpawnPosition() + ls.GetSpawnRotation().Rotate(s.Gm.PlayerSettings.FastKickPositionCorrection);
        Assert.True(Vector3.Distance(s.Position, spot) < 1e-4f);

        s.Player.StartKickAnimation();
        s.Step(5);
        Assert.Equal(CharacterStatus.StandReady, s.Player.status);
        Assert.Equal("Idle", s.Animator.CurrentStateName());

        var ball = s.Ball.Transform.Position;
        s.Gm.StartKick([ball, ball + new Vector3(0f, 0f, 5f), s.Gm.FinishPosition]);
        Assert.Equal(CharacterStatus.FastKick, s.Player.status);
        double accepted = s.Now;
        float length = s.Animator.StateLength();

        // A second accepted stroke before the riddle sends the character back changes nothing.
        s.Player.ContinueKickAnimation();
        Assert.True(s.RunUntil(() => s.EventNames.Contains("ballKicked")));
        double kicked = s.Events.Single(e => e.Name == "ballKicked").Time;
        Assert.InRange(kicked - accepted, (0.2 * length) + 1e-6, (0.2 * length) + (2 * PlayerControllerScene.Dt) + 1e-6);
        Assert.Equal(1, riddle.ReturnedReports);
        Assert.Equal("FastKick", s.Animator.CurrentStateName());

        s.RunFor(length);
        Assert.Equal(1, s.Ball.KickCount);
        Assert.Equal(1, riddle.ReturnedReports);
        Assert.True(Vector3.Distance(s.Position, spot) < 1e-4f);

        // Sent back by the riddle, the character kicks again with no restart: once more per pass.
        s.Player.ReturnToPosition();
        Assert.Equal(CharacterStatus.StandReady, s.Player.status);
        s.Gm.StartKick([ball, ball + new Vector3(0f, 0f, 5f), s.Gm.FinishPosition]);
        s.RunFor(length);
        Assert.Equal(2, s.Ball.KickCount);
        Assert.Equal(2, riddle.ReturnedReports);
    }

    [Fact]
    public void After_a_kick_the_character_jogs_back_to_its_start_spot_in_the_tuned_time_and_the_jog_ends_there()
    {
        using var s = new PlayerControllerScene(level: 0);
        var start = s.Player.GetStartPos();
        s.Stroke(0.3f);
        Assert.True(s.RunUntil(() => s.EventNames.Contains("ballKicked")));
        var from = s.Position;

        s.Player.ReturnToPosition();
        Assert.Equal(CharacterStatus.Returning, s.Player.status);
        s.Step();
        float returnTime = s.Gm.PlayerSettings.ReturnToKickPositionTime;
        Assert.Equal("JoggingBack", s.Animator.CurrentStateName());
        Assert.Equal(AfterKickStateBehaviour.DEFAULT_JOGGING_CLIP_TIME / returnTime, s.Animator.GetFloat("joggingSpeedMultiplier"), 4);
        Assert.Equal(returnTime, s.Animator.StateLength(), 3);

        s.RunFor(returnTime / 2f);
        float halfway = Vector3.Distance(s.Position, start) / Vector3.Distance(from, start);
        Assert.InRange(halfway, 0.3f, 0.7f);

        Assert.True(s.RunUntil(() => s.Animator.CurrentStateName() == "Idle"));
        Assert.True(Vector3.Distance(s.Position, start) < 1e-5f, $"stopped at {s.Position}, the spot is {start}");

        // The next jog back starts a fresh return (the last one was finished).
        s.Player.status = CharacterStatus.Kicked;
        s.Player.Transform.Position = from;
        s.Player.ReturnToPosition();
        s.RunFor(returnTime + 0.1f);
        Assert.True(Vector3.Distance(s.Position, start) < 1e-5f);
    }

    [Fact]
    public void With_no_return_time_tuned_the_jog_back_takes_a_hundredth_of_a_second_at_43_times_the_pace()
    {
        using var s = new PlayerControllerScene(level: 0);
        var settings = new GameSettingsNamespace.PlayerSettings();
        typeof(GameSettingsNamespace.PlayerSettings)
            .GetField("_returnToKickPositionTime", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .SetValue(settings, 0f);
        s.Gm._playerSettings = settings;
        var start = s.Player.GetStartPos();
        s.Stroke(0.3f);
        Assert.True(s.RunUntil(() => s.EventNames.Contains("ballKicked")));

        s.Player.ReturnToPosition();
        s.Step(2);

        Assert.Equal(43f, s.Animator.GetFloat("joggingSpeedMultiplier"), 3);
        Assert.True(Vector3.Distance(s.Position, start) < 1e-5f, $"stopped at {s.Position}, the spot is {start}");
    }

    [Fact]
    public void Entering_the_jog_again_while_a_return_is_under_way_keeps_its_start_time_and_end_points()
    {
        using var s = new PlayerControllerScene(level: 0);
        var start = s.Player.GetStartPos();
        s.Stroke(0.3f);
        Assert.True(s.RunUntil(() => s.EventNames.Contains("ballKicked")));
        s.Player.ReturnToPosition();
        s.Step(6);
        var interrupted = s.Position;

        // Left a third of the way, the character stops where it is...
        s.Animator.Play("Idle");
        s.RunFor(s.Gm.PlayerSettings.ReturnToKickPositionTime);
        Assert.Equal(interrupted, s.Position);
        Assert.NotEqual(start, s.Position);

        // ...and entering the jog again goes on with the old return, whose time is up: straight to the spot.
        s.Animator.Play("JoggingBack");
        s.Step(2);
        Assert.True(Vector3.Distance(s.Position, start) < 1e-5f);
    }

    private static KickHooksFastKickRiddle FastKickLevel(PlayerControllerScene s)
    {
        var ls = s.Gm.LevelSettings!;
        var riddle = ls.Owner.Add<KickHooksFastKickRiddle>();
        ls._riddleMaster = riddle;
        s.Gm.LevelChanged(ls);
        s.Gm.StartGame();
        s.Step();
        return riddle;
    }
}
