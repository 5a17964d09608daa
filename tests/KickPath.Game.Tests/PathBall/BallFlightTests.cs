using System.Numerics;
using KickPath.Game.GameFlow;
using KickPath.Platform.Physics;

namespace KickPath.Game.Tests.PathBall;

/// <summary>The ball's curve, its flight along it and under physics, and the misses it reports, on a shipped level.</summary>
public sealed class BallFlightTests
{
    private static readonly Vector3 Start = new(0f, 0.11f, 0f);

    /// <summary>Drawn path → expected curve [start, middle, end].</summary>
    public static TheoryData<string, Vector3[], Vector3[]> Curves => new()
    {
        { "straight: the middle is the ball itself", [Start, new(0f, 0.5f, 10f)], [Start, Start, new(0f, 0.5f, 10f)] },
        {
            "the bend farthest from the line wins, the earliest on ties",
            [Start, new(1f, 0.3f, 3f), new(-2f, 0.4f, 5f), new(2f, 0.2f, 7f), new(0f, 0.3f, 10f)],
            [Start, new(-2f, 0.4f, 5f), new(0f, 0.3f, 10f)]
        },
        {
            "points below the ball are raised to 0.1 m above it",
            [Start, new(1f, 0f, 5f), new(0f, -1f, 10f)],
            [Start, new(1f, 0.21f, 5f), new(0f, 0.21f, 10f)]
        },
        {
            "a point exactly at the ball's height stays there",
            [Start, new(1f, 0.11f, 5f), new(0f, 0.11f, 10f)],
            [Start, new(1f, 0.11f, 5f), new(0f, 0.11f, 10f)]
        },
    };

    [Theory]
    [MemberData(nameof(Curves))]
    public void The_drawn_path_becomes_a_three_point_curve(string path, Vector3[] drawn, Vector3[] curve)
    {
        using var s = new BallScene();
        var facing = s.Ball.Transform.Rotation;
        s.Controller.StartKick(drawn);

        var points = s.Ball.Curve!.Points;
        Assert.Equal(3, points.Count);
        for (int i = 0; i < 3; i++)
        {
            Assert.True(Vector3.Distance(curve[i], points[i]) < 1e-5f, $"{path}: point {i} is {points[i]}");
        }

        Assert.True(Vector3.Distance(curve[2], s.Ball.EndPos) < 1e-5f, path);
        if (curve[1] == curve[0])
        {
            Assert.Equal(facing, s.Ball.Transform.Rotation);
        }
        else
        {
            // The ball faces its way to the middle point.
            Assert.True(Vector3.Distance(Vector3.Normalize(curve[1] - curve[0]), s.Ball.Transform.Forward) < 1e-4f, path);
        }
    }

    [Fact]
    public void The_kicked_ball_leaves_at_25_m_s_slows_by_20_m_s2_to_5_and_keeps_5_until_the_curve_ends()
    {
        // The long curve passes beside the goal, where a miss zone would end the attempt.
        using var s = new BallScene(setUp: b => TriggersSwitch.MissZonesOff(b.Scene));
        var target = new Vector3(12f, 0f, 30f);
        s.KickAlong(Start, target);
        Assert.Equal(25f, s.Ball.Speed);

        var speeds = new List<float>();
        var steps = new List<float>();
        var last = s.Ball.Transform.Position;
        while (s.Ball.FollowTrajectory && speeds.Count < 500)
        {
            float before = s.Ball.Speed;
            s.Step();
            var now = s.Ball.Transform.Position;
            if (s.Ball.FollowTrajectory)
            {
                // Each step moves the ball by its speed before the step's slowing (the ground under it does not stop it).
                Assert.Equal(before * BallScene.Dt, Vector3.Distance(last, now), 3);
            }

            speeds.Add(s.Ball.Speed);
            last = now;
        }

        for (int i = 0; i < speeds.Count; i++)
        {
            Assert.Equal(MathF.Max(5f, 25f - (20f * BallScene.Dt * (i + 1))), speeds[i], 3);
        }

        Assert.True(speeds.Count > 60, $"followed for {speeds.Count} steps only");
        // Handed to physics at the end of the curve: on along its last direction at its last speed, with gravity.
        Assert.True(Vector3.Distance(new Vector3(12f, 0.21f, 30f), s.Ball.EndPos) < 1e-5f);
        var velocity = s.Ball.rigidbody!.Velocity;
        Assert.Equal(5f, velocity.Length(), 0);
        Assert.True(Vector3.Dot(Vector3.Normalize(velocity), Vector3.Normalize(target - Start)) > 0.99f);
        Assert.True(s.Ball.rigidbody.UseGravity);
    }

    /// <summary>Aim point, wall (centre, size, tag) → whether the ball is reported missed 0.1 s after the hit.</summary>
    public static TheoryData<string, Vector3, Vector3, Vector3, string, bool> Hits => new()
    {
        { "obstacle hit heading away from the goal", new(4f, 0.11f, 1f), new(1.5f, 0.5f, 0.5f), new(0.3f, 1f, 4f), "Obstacle", true },
        { "obstacle hit heading for the goal", new(1f, 0.11f, 8f), new(0.5f, 0.5f, 3f), new(4f, 1f, 0.3f), "Obstacle", false },
        { "raised object that is no obstacle", new(4f, 0.11f, 1f), new(1.5f, 0.5f, 0.5f), new(0.3f, 1f, 4f), "Untagged", false },
    };

    [Theory]
    [MemberData(nameof(Hits))]
    public void A_hit_ends_the_curve_and_only_an_obstacle_hit_off_course_loses_the_ball_0_1_s_later(
        string hit, Vector3 aim, Vector3 wallCentre, Vector3 wallSize, string tag, bool missed)
    {
        using var s = new BallScene(setUp: b =>
        {
            var wall = b.Scene.CreateObject("Wall", b.LevelRoot.Transform);
            wall.Tag = tag;
            wall.Transform.Position = wallCentre;
            wall.Add<BoxCollider>().Size = wallSize;
        });
        int stops = 0;
        s.Ball.stopTrajectoryEvent += () => stops++;
        s.KickAlong(Start, aim);

        Assert.True(s.RunUntil(() => !s.Ball.FollowTrajectory, 1), hit);
        long hitFrame = s.Frame;
        Assert.True(s.Ball.CurvePosition < 1.0, $"{hit}: the curve ran out before the wall");
        Assert.Equal(1, stops);
        Assert.Equal(missed, s.Ball.StoppedByObstacle);

        s.RunUntil(() => s.LogFrame("ball missed") is not null, 0.3);
        long? missFrame = s.LogFrame("ball missed");
        if (missed)
        {
            // 0.1 s of frames, the hit's own frame counted.
            Assert.NotNull(missFrame);
            Assert.InRange(missFrame.Value - hitFrame, 4, 5);
            Assert.False(s.Ball.InMotion);
            Assert.Equal(GameStatus.WaitingForRestart, s.Controller.CurrentGameStatus);
        }
        else
        {
            Assert.Null(missFrame);
            Assert.True(s.Ball.InMotion);
        }
    }

    [Fact]
    public void A_ball_that_falls_below_minus_20_is_lost_at_once_and_comes_back_to_its_spot_at_the_next_attempt()
    {
        using var s = new BallScene();
        s.KickAlong(Start, new Vector3(0f, 0f, 3f));
        Assert.True(s.RunUntil(() => !s.Ball.FollowTrajectory, 1));
        // The ground opens under the ball.
        s.LevelRoot.FindChild("Pitch")!.Get<BoxCollider>()!.Enabled = false;

        Assert.True(s.RunUntil(() => s.Ball.Transform.Position.Y < -20f, 5));
        Assert.Null(s.LogFrame("ball missed"));
        // Seen at the next physics step.
        s.Step();
        Assert.Equal(s.Frame, s.LogFrame("ball missed"));
        Assert.False(s.Ball.InMotion);
        Assert.Equal(1, s.Controller.TriesDone);

        s.Step(20);
        // Reported at every step down there, counted once.
        Assert.Equal(1, s.Scene.Log.Count("ball missed"));
        Assert.True(s.RunUntil(() => !s.Panel.ActivityStopped, 1));
        Assert.Equal(Start, s.Ball.Transform.Position);
        Assert.Equal(Vector3.Zero, s.Ball.rigidbody!.Velocity);
        Assert.False(s.Ball.rigidbody.UseGravity);
        Assert.Equal(s.Ball.Transform.Forward, s.Ball.MoveDirection);
        Assert.True(s.Ball.trailRenderer!.PointCount < 2);
        s.Step(5);
        Assert.Equal(Start, s.Ball.Transform.Position);
    }

    [Fact]
    public void A_ball_that_stops_under_physics_is_lost_after_the_tuned_wait()
    {
        // With the goal zone on, the ball would score.
        using var s = new BallScene(setUp: b => TriggersSwitch.GoalOff(b.Scene));
        // Straight into the net: the ball leaves its curve at the net and drops there.
        s.KickAlong(Start, new Vector3(0f, 0.2f, 14f));
        Assert.True(s.RunUntil(() => !s.Ball.FollowTrajectory, 2));
        Assert.True(s.RunUntil(() => s.Ball.StopTimeLeft > 0f, 3));
        long slowFrame = s.Frame;
        Assert.Equal(0.5f, s.Ball.StopTimeLeft, 3);

        Assert.True(s.RunUntil(() => s.LogFrame("ball missed") is not null, 1));
        Assert.InRange(s.LogFrame("ball missed")!.Value - slowFrame, 24, 25);
    }

    [Fact]
    public void A_ball_heading_away_from_the_goal_for_half_a_second_is_lost_after_the_tuned_wait()
    {
        using var s = new BallScene();
        s.KickAlong(Start, new Vector3(0f, 0.11f, 2f));
        Assert.True(s.RunUntil(() => !s.Ball.FollowTrajectory, 1));
        // Sent back toward the kicker, fast enough never to count as stopped.
        s.Ball.rigidbody!.Velocity = new Vector3(0f, 0f, -12f);
        long away = s.Frame;

        Assert.True(s.RunUntil(() => s.Ball.StopTimeLeft > 0f, 1));
        Assert.InRange(s.Frame - away, 24, 26);
        Assert.True(s.RunUntil(() => s.LogFrame("ball missed") is not null, 1));
        Assert.InRange(s.LogFrame("ball missed")!.Value - away, 49, 51);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    public void A_reflector_sends_the_ball_back_mirrored_at_its_speed_times_the_force(float force)
    {
        using var s = new BallScene();
        s.KickAlong(Start, new Vector3(0f, 0.11f, 10f));
        s.Step(3);
        int stops = 0;
        s.Ball.stopTrajectoryEvent += () => stops++;
        float speed = s.Ball.Speed;
        Assert.Equal(Vector3.UnitZ, s.Ball.GetMoveVector() / speed);

        s.Ball.Reflect(new Vector3(0f, 0f, -1f), force);

        Assert.False(s.Ball.FollowTrajectory);
        Assert.Equal(1, stops);
        var v = s.Ball.rigidbody!.Velocity;
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, -speed * force), v) < 1e-3f, $"velocity {v}");
        Assert.Equal(v, s.Ball.GetMoveVector());
    }

    [Fact]
    public void The_goal_zone_hands_a_ball_already_under_physics_its_last_curve_velocity_again()
    {
        using var s = new BallScene();
        s.KickAlong(Start, new Vector3(0f, 0.11f, 3f));
        Assert.True(s.RunUntil(() => !s.Ball.FollowTrajectory, 1));
        s.Step(10);
        int stops = 0;
        s.Ball.stopTrajectoryEvent += () => stops++;

        s.Ball.StopTrajectoring(true);

        Assert.True(s.Ball.ReachedGates);
        Assert.Equal(1, stops);
        Assert.Equal(s.Ball.MoveDirection * s.Ball.Speed, s.Ball.rigidbody!.Velocity);
        // A copy takes the ball's motion.
        var copy = s.Scene.CreateObject("Copy");
        copy.Add<SphereCollider>().Radius = 0.05f;
        var body = copy.Add<RigidBody>();
        s.Ball.CopyPhysicsData(body);
        Assert.Equal(s.Ball.GetMoveVector(), body.Velocity);
    }

    [Fact]
    public void The_same_stroke_in_two_attempts_flies_the_same_way()
    {
        // The stroke rolls into the goal; a goal would end the level before the second attempt.
        using var s = new BallScene(setUp: b => TriggersSwitch.GoalOff(b.Scene));
        s.Controller.LevelSettings!._triesAvailable = -1;
        s.Controller.LevelRestart();
        s.Step();

        var first = Attempt(s);
        var second = Attempt(s);

        Assert.Equal(first, second);
    }

    private static List<string> Attempt(BallScene s)
    {
        Assert.True(s.RunUntil(() => !s.Panel.ActivityStopped, 2));
        s.StrokeOver(new Vector3(1f, 0f, 1.5f), new Vector3(1.2f, 0f, 3f), new Vector3(0f, 0f, 10f));
        s.Kick();
        var trace = new List<string>();
        for (int i = 0; i < 60; i++)
        {
            s.Step();
            // To the millimetre: the solver may differ in the last float bits between attempts, never in the flight.
            var p = s.Ball.Transform.Position;
            trace.Add($"{p.X:F3} {p.Y:F3} {p.Z:F3} {s.Ball.FollowTrajectory} {s.Ball.InMotion}");
        }

        s.Controller.BallMissed(0f, true);
        return trace;
    }

    // A bend far to the side near the ball with the stroke's end high up: the curve through them swings below its start
    // on the way to the bend, and the ball rode under the grass there.
    [Theory]
    [InlineData(-4f, 0.2f, 0.5f, 5.4f)]
    [InlineData(3f, 0.11f, 0.2f, 4f)]
    public void The_ball_on_its_curve_never_goes_under_the_grass(float bendX, float bendY, float bendZ, float endY)
    {
        using var s = new BallScene();
        s.KickAlong(Start, new Vector3(bendX, bendY, bendZ), new Vector3(0f, endY, 5.1f));
        float lowest = float.MaxValue;
        Assert.True(s.RunUntil(() =>
        {
            lowest = MathF.Min(lowest, s.Ball.Transform.Position.Y);
            return !s.Ball.FollowTrajectory;
        }, 3));
        Assert.True(lowest >= Start.Y - 1e-4f, $"the ball went down to {lowest:F3} m on its curve");
    }
}
