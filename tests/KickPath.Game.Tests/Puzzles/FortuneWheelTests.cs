using System.Numerics;
using KickPath.Game.Puzzles;
using KickPath.Game.Tests.Mechanisms;

namespace KickPath.Game.Tests.Puzzles;

/// <summary>The fortune wheel levels played headless: the breakable segment, the solid parts, the gap and the goal.</summary>
public sealed class FortuneWheelTests
{
    private static readonly Vector2 Ball = new(333, 724);

    /// <summary>The angle of the breakable segment's middle, degrees counter-clockwise from the right as the kicker sees it.</summary>
    private static float SegmentAngle(FortuneWheelRiddleMaster riddle)
    {
        var r = Vector3.Transform(Vector3.UnitX, riddle.wheelModel!.LocalRotation);
        return ((MathF.Atan2(r.Y, r.X) * 180f / MathF.PI) + 360f) % 360f;
    }

    /// <summary>A point on the wheel's face at <paramref name="degrees"/> and <paramref name="radius"/> from the axle.</summary>
    private static Vector3 OnWheel(FortuneWheelRiddleMaster riddle, float degrees, float radius)
    {
        float a = degrees * MathF.PI / 180f;
        return riddle.wheelModel!.Position + new Vector3(radius * MathF.Cos(a), radius * MathF.Sin(a), -0.15f);
    }

    /// <summary>Waits until the segment's middle stands at <paramref name="degrees"/>, then kicks at <paramref name="at"/>.</summary>
    private static void KickWhen(MechanismScene m, FortuneWheelRiddleMaster riddle, float degrees, Func<Vector3> at)
    {
        Assert.True(m.S.RunUntil(() => m.Controller.AcceptsKick && !m.S.Panel.ActivityStopped, 5), "no attempt to kick with");
        Assert.True(m.S.RunUntil(() => MathF.Abs(SegmentAngle(riddle) - degrees) < 1f, 30), "the wheel never came round");
        var p = at();
        m.Stroke(Ball, m.Screen(new Vector3(p.X * 0.5f, 0f, p.Z * 0.5f)), m.Screen(p));
    }

    [Fact]
    public void A_solid_part_ends_the_attempt_and_the_breakable_segment_opens_the_gap_for_the_rest_of_the_level_run()
    {
        using var m = new MechanismScene("Levels/WheelGap");
        var riddle = m.Level.FindInChildren<FortuneWheelRiddleMaster>()!;
        var icons = riddle._icons.Select(i => i!).ToArray();
        var zone = riddle._brokenPartZone!.Owner;
        Assert.False(zone.ActiveSelf);

        // The segment at the top: a kick at the lower right meets a striped part.
        KickWhen(m, riddle, 90f, () => OnWheel(riddle, 315f, 1.4f));
        Assert.True(m.S.RunUntil(() => m.S.Scene.Log.Contains("next stage"), 4), $"no part was struck; ball at {m.S.Ball.Transform.Position}");
        Assert.False(riddle.Broken);
        Assert.False(m.S.Scene.Log.Contains("Fail"));

        // The segment coming round to the lower right: the same kick breaks it.
        KickWhen(m, riddle, 285f, () => OnWheel(riddle, 315f, 1.4f));
        Assert.True(m.S.RunUntil(() => riddle.Broken, 4), $"the segment was not struck; ball at {m.S.Ball.Transform.Position}");
        Assert.True(zone.ActiveSelf);
        Assert.False(riddle.BallWasInZone);
        Assert.True(m.S.RunUntil(() => m.Controller.AcceptsKick && m.Controller.Attempt > 1, 6));
        Assert.True(riddle.Broken);
        Assert.True(zone.ActiveSelf);

        // The icons stayed upright all the while the wheel turned, and the pointer ticked.
        Assert.All(icons, i => Assert.True(Vector3.Dot(i.Up, Vector3.UnitY) > 0.9999f, $"{i.Object.Name} leans: {i.Up}"));
        Assert.True(riddle.Ticks > 5);

        m.Controller.LevelRestart();
        m.S.Step();
        Assert.False(riddle.Broken);
        Assert.False(zone.ActiveSelf);
    }

    [Fact]
    public void A_goal_round_the_wheel_counts_a_try_and_a_ball_through_the_gap_into_the_goal_wins()
    {
        using var m = new MechanismScene("Levels/WheelGap");
        var riddle = m.Level.FindInChildren<FortuneWheelRiddleMaster>()!;
        var goal = m.Controller.FinishPosition;
        m.S.Step();

        // Round the right of the wheel, low, into the goal's corner.
        KickWhen(m, riddle, 10f, () => goal + new Vector3(3f, 0.3f, 0.6f));
        Assert.True(m.S.RunUntil(() => m.S.Scene.Log.Contains("ball reached gates"), 6), $"no goal; ball at {m.S.Ball.Transform.Position}");
        Assert.True(m.S.RunUntil(() => m.S.Scene.Log.Contains("next stage"), 1));
        Assert.False(m.S.Scene.Log.Contains("riddle victory"));
        Assert.Equal(2, m.Controller.TriesDone);

        riddle.BallHitCorrectPart();
        // The gap coming round to the lower right: a kick at where it will be when the ball gets there goes through.
        KickWhen(m, riddle, 270f, () => OnWheel(riddle, 300f, 1.5f));
        Assert.True(m.Won(), $"{string.Join(", ", m.S.Host.LogLines.Select(l => l.Text))}; ball at {m.S.Ball.Transform.Position}");
        Assert.True(riddle.BallWasInZone);
        Assert.True(m.S.Scene.Log.Contains("riddle victory"));
    }
}
