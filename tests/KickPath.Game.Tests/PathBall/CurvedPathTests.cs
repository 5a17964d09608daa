/*
 * Draws strokes on two shipped levels and checks that the ball gets over the goal line only when
 * its path bends past the obstacle. The stroke is given as world points, projected to the screen
 * and followed by a kick. The ball's position is then watched for up to three seconds, so the
 * verdict rests on the flight and not on the game's own goal report.
 */
using System.Numerics;

namespace KickPath.Game.Tests.PathBall;

/// <summary>The levels whose goal needs a bent path: a wall to go around, a block across the pitch to rise over.</summary>
public sealed class CurvedPathTests
{
    private const string WallLevel = "Levels/CurveWall";
    private const string HurdleLevel = "Levels/CurveHurdle";

    public static TheoryData<string, string, Vector3[], bool> Strokes => new()
    {
        { "straight at the wall", WallLevel, [new Vector3(0f, 0f, 13.2f)], false },
        { "around the wall on the right", WallLevel, [new Vector3(1.2f, 0f, 3f), new Vector3(2.6f, 0f, 6f), new Vector3(0.5f, 0f, 13.2f)], true },
        { "around the wall on the left", WallLevel, [new Vector3(-1.2f, 0f, 3f), new Vector3(-2.6f, 0f, 6f), new Vector3(-0.5f, 0f, 13.2f)], true },
        { "along the ground into the block", HurdleLevel, [new Vector3(0f, 0f, 14.2f)], false },
        { "over the top of the block", HurdleLevel, [new Vector3(1.2f, 0f, 3f), new Vector3(1.4f, 0.5f, 6f), new Vector3(0.3f, 0f, 14.2f)], true },
    };

    [Theory]
    [MemberData(nameof(Strokes))]
    public void Only_a_path_that_bends_past_the_obstacle_reaches_the_goal(string stroke, string level, Vector3[] points, bool reaches)
    {
        using var s = new BallScene(BallScene.IndexOf(level));
        float goalLine = s.Controller.FinishPosition.Z;
        s.StrokeOver(points);
        s.Kick();

        bool crossed = s.RunUntil(
            () =>
            {
                var p = s.Ball.Transform.Position;
                // The ball must be 0.3 m past the line, within 3.5 m of the centre and lower than
                // 2.4 m, so one that flies wide or high does not count.
                return p.Z > goalLine + 0.3f && MathF.Abs(p.X - s.Controller.FinishPosition.X) < 3.5f && p.Y < 2.4f;
            },
            3);

        Assert.True(crossed == reaches, $"{stroke}: the ball {(crossed ? "crossed" : "never crossed")} the goal line (ended at {s.Ball.Transform.Position})");
    }
}
