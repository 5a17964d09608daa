using System.Numerics;
using KickPath.Game.GameFlow;
using KickPath.Game.PathBall;
using KickPath.Platform.Physics;

namespace KickPath.Game.Tests.PathBall;

/// <summary>Real kicks through the shipped gates: formation, free flight, lifetime, the facing test and re-arming.</summary>
public sealed class MultiplierFlightTests
{
    [Fact]
    public void A_x2_then_x3_gate_turn_the_ball_into_six_that_ride_in_formation_then_fly_free_and_time_out()
    {
        using var m = new MultiplierScene();
        m.KickStraight();
        Assert.True(m.S.RunUntil(() => m.Host.BallsInPlay == 6, 3), $"balls in play: {m.Host.BallsInPlay}");
        Assert.True(m.Gate("Gate x2").Used && m.Gate("Gate x3").Used);
        Assert.True(m.Ball.FollowTrajectory);

        // In formation: each copy keeps its place in the ball's frame, growing back to full size.
        var copies = m.Copies;
        Assert.All(copies, c => Assert.Equal(BallCopyStatus.Following, c.status));
        float scale = copies[0].Transform.LocalScale.X;
        m.S.Step(3);
        Assert.True(copies[0].Transform.LocalScale.X > scale);
        foreach (var c in copies)
        {
            Assert.True(Vector3.Distance(m.Ball.Transform.TransformPoint(c.LocalPosition), c.Transform.Position) < 1e-4f);
        }

        // The ball leaves its curve: every copy flies on under physics with a lifetime of 2 to 3 s.
        Assert.True(m.S.RunUntil(() => !m.Ball.FollowTrajectory, 5));
        m.S.Step();
        Assert.All(copies, c =>
        {
            Assert.Equal(BallCopyStatus.FreeFly, c.status);
            Assert.True(c.Owner.Get<RigidBody>()!.UseGravity);
            Assert.InRange(c.LifeTimeLeft, 1.9f, 3f);
        });

        // Then each vanishes into the pool.
        Assert.True(m.S.RunUntil(() => m.Host.AddedBalls.Count == 0, 3.5));
        Assert.All(copies, c => Assert.False(c.Owner.ActiveSelf));
        Assert.Equal(0, m.Host.unstoppedBallsCount);
    }

    // The copies ride close around the ball and grow back to full size against it: their touches must not end the
    // ball's own curve, which runs to its end as drawn (with 300 balls it used to end a good way short).
    [Fact]
    public void The_ball_follows_its_curve_to_the_end_amid_300_copies()
    {
        using var m = new MultiplierScene("Levels/TenfoldGates");
        m.KickStraight();
        float lastZ = 0f;
        Assert.True(m.S.RunUntil(() =>
        {
            if (m.Ball.FollowTrajectory)
            {
                lastZ = m.Ball.Transform.Position.Z;
            }

            return m.Host.BallsInPlay == Multiplier.MAX_BALLS && !m.Ball.FollowTrajectory;
        }, 5), $"balls in play: {m.Host.BallsInPlay}");
        Assert.True(m.Ball.CurvePosition > 0.99, $"the curve ended at {m.Ball.CurvePosition:F2} (z = {lastZ:F1})");
    }

    [Fact]
    public void A_gate_passed_in_its_own_facing_direction_does_nothing()
    {
        using var m = new MultiplierScene(setUp: level =>
        {
            var gate = level.Transform.FindChild("Gates")!.FindChild("Gate x2")!;
            gate.Rotation = Quaternion.Identity;
        });
        m.KickStraight();
        Assert.True(m.S.RunUntil(() => m.Ball.Transform.Position.Z > 9f, 3));
        Assert.False(m.Gate("Gate x2").Used);
        Assert.True(m.Gate("Gate x3").Used);
        Assert.Equal(3, m.Host.BallsInPlay);
    }

    [Fact]
    public void The_miss_comes_only_after_the_last_copy_is_out_of_play_and_the_next_attempt_rearms_the_gates()
    {
        using var m = new MultiplierScene();
        var gm = m.S.Controller;
        // A miss, not a goal: with the goal off, the balls end in the net and the ball calls itself stopped.
        TriggersSwitch.GoalOff(m.S.Scene);
        m.KickStraight();
        Assert.True(m.S.RunUntil(() => m.Host.BallsInPlay == 6, 3));

        long lastWithCopies = 0;
        bool missed = m.S.RunUntil(() =>
        {
            if (m.Host.unstoppedBallsCount > 0)
            {
                lastWithCopies = m.S.Frame;
            }

            return gm.CurrentGameStatus == GameStatus.WaitingForRestart;
        }, 12);
        Assert.True(missed);
        Assert.Equal(0, m.Host.unstoppedBallsCount);
        Assert.True(lastWithCopies > 0 && m.S.Frame > lastWithCopies);
        Assert.Equal(1, gm.TriesDone);

        // The next attempt: the panes are whole, the signs show and the gates work again.
        Assert.True(m.S.RunUntil(() => m.Host.RestartCount == 1, 2));
        var x2 = m.Gate("Gate x2");
        Assert.False(x2.Used);
        Assert.True(x2.Owner.Transform.FindChild("Glass")!.Object.ActiveSelf);
        m.S.Step(5);
        m.KickStraight();
        Assert.True(m.S.RunUntil(() => m.Host.BallsInPlay == 6, 3), $"balls in play: {m.Host.BallsInPlay}");
    }

    [Fact]
    public void A_copy_that_hits_an_obstacle_twice_stops_counting_once()
    {
        using var m = new MultiplierScene("Levels/Level7");
        m.Ball.FollowTrajectory = false;
        m.Balls(3);
        var copy = m.Copies[0];
        var body = copy.Owner.Get<RigidBody>()!;
        Assert.Equal(BallCopyStatus.FreeFly, copy.status);
        Assert.Equal(2, m.Host.unstoppedBallsCount);

        // The wall stands across the pitch 9.5 m ahead (0.4 m thick, 2.5 m high).
        void ThrowAtWall()
        {
            copy.Transform.Position = new Vector3(0f, 1.2f, 8.6f);
            body.Velocity = new Vector3(0f, 0f, 8f);
            copy.SetLifeTimer(3f);
        }

        ThrowAtWall();
        Assert.True(m.S.RunUntil(() => copy.Counted, 0.5));
        Assert.Equal(1, m.Host.unstoppedBallsCount);
        Assert.True(m.S.RunUntil(() => body.Velocity.Z < 0f, 0.5));

        ThrowAtWall();
        m.S.Step(15);
        Assert.True(body.Velocity.Z < 0f, "the copy should have bounced off the wall again");
        Assert.Equal(1, m.Host.unstoppedBallsCount);
    }

    // The ring of copies is laid out around the ball high at the gates; as the curve comes down to skim the grass, the
    // slots below the ball must not take their copies under the pitch.
    [Fact]
    public void Copies_riding_with_a_ball_that_comes_down_to_the_grass_stay_above_it()
    {
        using var m = new MultiplierScene();
        var p = m.Ball.Transform.Position;
        m.S.KickAlong(p, new Vector3(p.X, 1.2f, 6f), new Vector3(p.X, m.H, 11f), new Vector3(p.X, m.H, 14f));
        float lowest = float.MaxValue;
        string where = string.Empty;
        int riding = 0;
        Assert.True(m.S.RunUntil(() =>
        {
            foreach (var c in m.Copies.Where(c => c.status == BallCopyStatus.Following))
            {
                riding++;
                float r = c.Owner.Get<SphereCollider>()!.WorldRadius;
                float clearance = c.Transform.Position.Y - r;
                if (clearance < lowest)
                {
                    lowest = clearance;
                    where = $"copy at {c.Transform.Position}, radius {r:F3}, ball at {m.Ball.Transform.Position}";
                }
            }

            return !m.Ball.FollowTrajectory;
        }, 5));
        Assert.True(riding > 0, "no copy rode with the ball");
        Assert.True(lowest > -1e-3f, $"a copy went {-lowest:F3} m under the grass: {where}");
    }

    // Copies handed over on a curve that dives fall faster than their own size a step; unswept, they sank into the
    // pitch, centre and all, for a step before the contact pushed them back (what is left is the engine's usual give).
    // One still growing back to size dropped its contacts with each change of size, and went through even when swept.
    [Theory]
    [InlineData(-9f, 1f)]
    [InlineData(-15f, 1f)]
    [InlineData(-9f, 0.6f)]
    [InlineData(-15f, 0.3f)]
    public void A_free_copy_falling_fast_onto_the_pitch_does_not_sink_into_it(float fall, float scale)
    {
        using var m = new MultiplierScene();
        m.KickStraight();
        Assert.True(m.S.RunUntil(() => !m.Ball.FollowTrajectory && m.Copies.Length > 0, 5));
        m.S.Step();
        var copy = m.Copies[0];
        Assert.Equal(BallCopyStatus.FreeFly, copy.status);
        copy.Transform.LocalScale = Vector3.One;
        copy.SetScale(scale);
        float r = copy.Owner.Get<SphereCollider>()!.WorldRadius;
        copy.Transform.Position = new Vector3(0f, r + 0.15f, 3f);
        copy.Owner.Get<RigidBody>()!.Velocity = new Vector3(0f, fall, 0f);

        float lowest = float.MaxValue;
        for (int i = 0; i < 10; i++)
        {
            m.S.Step();
            lowest = MathF.Min(lowest, copy.Transform.Position.Y);
        }

        Assert.True(lowest > 0f, $"the copy's centre went {-lowest:F3} m below the grass");
    }
}
