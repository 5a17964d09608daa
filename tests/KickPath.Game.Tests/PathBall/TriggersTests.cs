/*
 * Plays whole attempts with the real ball and checks what ends them: a goal, a miss zone, the edge
 * of the play zone, or a reflector that turns the ball back. StrokeOver followed by Kick goes
 * through a drawn stroke, while KickAlong sends the ball along given points. Tests run the scene
 * until a log line or a state change appears, note the frame, and measure later events from it in
 * frames of 0.02 s. Scenes are built anew for each attempt, so try counts and logs start empty.
 */
using System.Numerics;
using KickPath.Game.GameFlow;
using KickPath.Game.PathBall;
using KickPath.Game.UI;
using KickPath.Platform.Physics;
using KickPath.Platform.Scene;

namespace KickPath.Game.Tests.PathBall;

/// <summary>The goal, the miss zones, the play zone and the reflectors on the shipped first level (goal at z = 12).</summary>
public sealed class TriggersTests
{
    /// <summary>
    /// The ball's resting place, one radius (0.11 m) above the grass. It is the first point of the
    /// kicks and the place to which a restart must bring the ball back.
    /// </summary>
    private static readonly Vector3 Start = new(0f, 0.11f, 0f);

    [Fact]
    public void A_straight_stroke_at_the_goal_scores_and_the_victory_cinematic_follows_0_6_s_later()
    {
        using var s = new BallScene();
        // The stroke ends at z = 13, a metre behind the goal, so the curve itself carries the ball
        // through the trigger.
        s.StrokeOver(new Vector3(0f, 0f, 6f), new Vector3(0f, 0f, 13f));
        s.Kick();

        Assert.True(s.RunUntil(() => s.LogFrame("ball reached gates") is not null, 3));
        long goal = s.Frame;
        Assert.True(s.Ball.ReachedGates);
        // The goal takes the ball off its curve at once, although the curve had not run out.
        Assert.False(s.Ball.FollowTrajectory);
        Assert.InRange(s.Ball.Transform.Position.Z, 11.9f, 13.2f);
        Assert.Equal(GameStatus.WaitingForRestart, s.Controller.CurrentGameStatus);

        Assert.True(s.RunUntil(() => s.Controller.CurrentGameStatus == GameStatus.Cutscene, 2));
        // 0.3 s wait and 0.3 s darkening, in frames of 0.02 s (each wait may end a frame late on rounding).
        Assert.InRange(s.Frame - goal, 30, 32);
        Assert.Equal(UIManager.State.Win, UIManager.Default!.CurState);
        Assert.Null(s.LogFrame("ball missed"));
    }

    [Fact]
    public void A_stroke_wide_of_the_goal_is_missed_in_the_miss_zone_and_the_attempt_restarts_0_8_s_later()
    {
        using var s = new BallScene();
        int restarts = 0;
        // Subscribed before the kick, so that a restart coming too early would be counted as well.
        s.Controller.restartEvent += () => restarts++;
        s.StrokeOver(new Vector3(-2.5f, 0f, 6f), new Vector3(-5.5f, 0f, 13.5f));
        s.Kick();

        Assert.True(s.RunUntil(() => s.LogFrame("ball missed") is not null, 3));
        long miss = s.Frame;
        var at = s.Ball.Transform.Position;
        // Reported by the zone beside the goal while the ball is still flying, not by the ball itself.
        Assert.True(at.X < -3.7f && at.Z > 12f, $"missed at {at}");
        Assert.True(s.Ball.InMotion);
        Assert.Equal(1, s.Controller.TriesDone);
        Assert.Null(s.LogFrame("ball reached gates"));

        Assert.True(s.RunUntil(() => restarts == 1, 2));
        // 0.5 s (the tuned wait) and the 0.3 s fade.
        Assert.InRange(s.Frame - miss, 40, 42);
        // The restart event can come before the panel accepts strokes again, so the ball's
        // position is checked only once the panel is free.
        Assert.True(s.RunUntil(() => !s.Panel.ActivityStopped, 1));
        Assert.True(Vector3.Distance(Start, s.Ball.Transform.Position) < 0.01f);
    }

    /// <summary>
    /// In frames, the halved wait is 12.5 and the fade 15, together 27.5, against 40 for an
    /// ordinary miss.
    /// </summary>
    [Fact]
    public void A_ball_that_leaves_the_play_zone_is_out_of_its_zone_and_missed_with_half_the_wait()
    {
        using var s = new BallScene();
        int restarts = 0;
        s.Controller.restartEvent += () => restarts++;
        bool outAtReport = false;
        s.KickAlong(Start, new Vector3(34f, 0.11f, 3f));

        Assert.True(s.RunUntil(() =>
        {
            // Read before the log is tested, so the last value kept belongs to the very frame of
            // the report. Reading it after the restart would be too late, since the flag is
            // cleared by then.
            outAtReport = s.Ball.OutOfZone;
            return s.LogFrame("ball missed") is not null;
        }, 4));
        long miss = s.Frame;
        Assert.True(outAtReport);
        Assert.True(s.Ball.Transform.Position.X > 25.9f, $"missed at {s.Ball.Transform.Position}");

        Assert.True(s.RunUntil(() => restarts == 1, 2));
        // 0.25 s (half the tuned 0.5 s) and the 0.3 s fade.
        Assert.InRange(s.Frame - miss, 27, 30);
        Assert.False(s.Ball.OutOfZone);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    public void A_reflector_in_the_way_sends_the_ball_back_at_its_speed_times_the_force(float force)
    {
        using var s = new BallScene(setUp: b =>
        {
            var board = b.Scene.CreateObject("Board", b.LevelRoot.Transform);
            board.Transform.Position = new Vector3(0f, 0.5f, 6f);
            board.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(MathF.PI, 0f, 0f);
            board.Add<BoxCollider>().Size = new Vector3(3f, 1f, 0.3f);
            board.Add<BallReflector>().SetValue(force);
        });
        s.KickAlong(Start, new Vector3(0f, 0.11f, 10f));

        // Keeps the speed from the last frame on the curve. On the frame that meets the board the
        // ball has already left the curve, so the value is not overwritten by the speed after the
        // bounce.
        float speed = 0f;
        Assert.True(s.RunUntil(() =>
        {
            if (s.Ball.FollowTrajectory)
            {
                speed = s.Ball.Speed;
            }

            return !s.Ball.FollowTrajectory;
        }, 1));

        var v = s.Ball.rigidbody!.Velocity;
        Assert.True(s.Ball.Transform.Position.Z < 6f);
        Assert.True(v.Z < 0f, $"velocity {v}");
        // The slowing of the step that met the board is at most 0.4 m/s.
        Assert.InRange(v.Length(), (speed - 0.5f) * force, speed * force * 1.01f);
        // The board is square to the path, so the ball must come straight back, with at most 5
        // percent of its speed sideways.
        Assert.True(MathF.Abs(v.X) < 0.05f * v.Length(), $"velocity {v}");
    }

    [Fact]
    public void A_reflector_also_turns_a_ball_back_that_rolls_onto_it_under_physics()
    {
        using var s = new BallScene(setUp: b =>
        {
            var board = b.Scene.CreateObject("Board", b.LevelRoot.Transform);
            board.Transform.Position = new Vector3(0f, 0.5f, 6f);
            board.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(MathF.PI, 0f, 0f);
            board.Add<BoxCollider>().Size = new Vector3(3f, 1f, 0.3f);
            board.Add<BallReflector>().SetValue(2f);
        });
        // The curve ends at z = 3, half way to the board at z = 6, so the ball covers the rest as
        // a free body and meets the reflector through physics.
        s.KickAlong(Start, new Vector3(0f, 0.11f, 3f));
        Assert.True(s.RunUntil(() => !s.Ball.FollowTrajectory, 1));
        // Holds the last forward velocity seen before the bounce. The loop also ends if the ball
        // merely stops, which is why the test below insists on a negative Z.
        var before = Vector3.Zero;
        Assert.True(s.RunUntil(() =>
        {
            var now = s.Ball.rigidbody!.Velocity;
            if (now.Z > 0f)
            {
                before = now;
                return false;
            }

            return true;
        }, 2));

        var v = s.Ball.rigidbody!.Velocity;
        Assert.True(v.Z < 0f);
        // The force is 2, but the speed was sampled up to a frame before the hit, so the range is
        // loose: 4 m/s going in may come out at 6 to 8.2 m/s.
        Assert.InRange(v.Length(), before.Length() * 1.5f, before.Length() * 2.05f);
    }

    [Fact]
    public void A_ball_that_rolls_into_the_goal_after_its_curve_is_a_goal_and_leaves_at_its_last_curve_velocity()
    {
        using var s = new BallScene();
        // The curve stops 3 m short of the goal, so the ball has to roll in on its own.
        s.KickAlong(Start, new Vector3(0f, 0.11f, 9f));
        Assert.True(s.RunUntil(() => !s.Ball.FollowTrajectory, 2));
        Assert.False(s.Ball.ReachedGates);

        Assert.True(s.RunUntil(() => s.Ball.ReachedGates, 3));
        Assert.Equal(s.Frame, s.LogFrame("ball reached gates"));
        // Compared exactly: on scoring, the body is given the direction and speed kept from the
        // curve, not the velocity it had while rolling.
        Assert.Equal(s.Ball.MoveDirection * s.Ball.Speed, s.Ball.rigidbody!.Velocity);
        // Without this, a speed and velocity both at zero would satisfy the line above.
        Assert.True(s.Ball.Speed > 5f);
    }

    [Fact]
    public void Other_objects_pass_through_the_goal_the_miss_zones_and_out_of_the_play_zone_without_a_report()
    {
        using var s = new BallScene();
        // Moves like a thrown ball copy but has neither the tag nor the component, so the triggers
        // have nothing to recognise it by.
        SceneObject Prop(string name, Vector3 at, Vector3 velocity)
        {
            var prop = s.Scene.CreateObject(name, s.LevelRoot.Transform);
            prop.Transform.Position = at;
            prop.Add<SphereCollider>().Radius = 0.2f;
            var body = prop.Add<RigidBody>();
            body.UseGravity = false;
            body.Velocity = velocity;
            return prop;
        }

        Prop("Into the goal", new Vector3(0f, 1f, 10f), new Vector3(0f, 0f, 6f));
        Prop("Into a miss zone", new Vector3(-6f, 1f, 10f), new Vector3(0f, 0f, 6f));
        Prop("Out of the play zone", new Vector3(24f, 1f, 3f), new Vector3(10f, 0f, 0f));
        // 100 frames are 2 s, ample for each prop: the first two need 0.33 s to reach z = 12, and
        // the third passes x = 26 after 0.2 s.
        s.Step(100);

        Assert.Null(s.LogFrame("ball reached gates"));
        Assert.Null(s.LogFrame("ball missed"));
        Assert.Equal(0, s.Controller.TriesDone);
        Assert.False(s.Ball.OutOfZone);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Every_shipped_level_scores_a_stroke_at_its_goal_and_misses_one_wide_of_it(int level)
    {
        foreach (bool wide in new[] { false, true })
        {
            // A fresh scene for each stroke, because the first outcome ends the attempt and its
            // log line would spoil the check for the second.
            using var s = new BallScene(level);
            var finish = s.Controller.FinishPosition;
            var goal = s.Scene.FindByTag("Finish")!.Transform;
            // Wide on the side nearer the middle of the picture, so the lift point stays on the screen.
            float side = finish.X > 0f ? -5.5f : 5.5f;
            // Aimed along the goal's own axes, so it also holds for a goal that is off centre or
            // turned. A scoring stroke ends 0.6 m behind the goal; a wide one ends 5.5 m to the
            // side and 1 m behind.
            var aim = wide ? finish + (goal.Right * side) + goal.Forward : finish + (goal.Forward * 0.6f);
            // Passing through the midpoint keeps the stroke straight.
            s.StrokeOver((Start + aim) * 0.5f, aim);
            s.Kick();

            Assert.True(s.RunUntil(() => s.LogFrame(wide ? "ball missed" : "ball reached gates") is not null, 4),
                $"level {level}, {(wide ? "wide" : "at the goal")}");
            Assert.Null(s.LogFrame(wide ? "ball reached gates" : "ball missed"));
        }
    }
}
