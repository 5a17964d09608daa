using System.Numerics;
using KickPath.Game.GameFlow;
using KickPath.Game.Tests.Mechanisms;

namespace KickPath.Game.Tests.Puzzles;

/// <summary>
/// Every level built on the glove, the wheel or the letter cubes is won by strokes written down as points of the 540x960
/// reference screen, each drawn at a given frame of the run (0: as soon as the drawing panel takes a stroke).
/// </summary>
public sealed class RiddleLevelWinTests
{
    private static readonly Vector2 Ball = new(333, 724);

    public static TheoryData<string, (long Frame, Vector2[] Points)[]> Wins => new()
    {
        // Strike the plate on the right, then score through the middle the glove swept clear.
        { "Levels/GlovePins", [(0, [Ball, new(444, 553), new(500, 425)]), (0, [Ball, new(320, 570), new(293, 396)])] },
        // Strike the plate far out on the left, then score on the right, clear of the bodies the glove swept left.
        { "Levels/GloveGuard", [(150, [Ball, new(149, 535), new(83, 409)]), (0, [Ball, new(381, 494), new(391, 413)])] },
        // One strike on each cube and a second on the last spell G O A L; then the open goal.
        { "Levels/CubeGoal", [
            (0, [Ball, new(115, 537), new(169, 387)]), (0, [Ball, new(240, 537), new(252, 387)]), (0, [Ball, new(365, 537), new(336, 387)]),
            (0, [Ball, new(490, 537), new(419, 387)]), (0, [Ball, new(490, 537), new(419, 387)]), (0, [Ball, new(296, 493), new(286, 427)])] },
        // One strike on each cube spells B A L L; then the open goal.
        { "Levels/CubeBall", [
            (0, [Ball, new(103, 519), new(163, 390)]), (0, [Ball, new(234, 519), new(248, 352)]), (0, [Ball, new(366, 519), new(334, 390)]),
            (0, [Ball, new(497, 519), new(421, 352)]), (0, [Ball, new(294, 482), new(285, 419)])] },
        // The gold segment at the lower right when the ball gets there breaks it; later the gap comes round to the same
        // place and the ball flies through it into the goal.
        { "Levels/WheelGap", [(948, [Ball, new(341, 531), new(345, 388)]), (2098, [Ball, new(331, 531), new(332, 404)])] },
        { "Levels/WheelTries", [(648, [Ball, new(321, 549), new(318, 396)]), (1798, [Ball, new(311, 549), new(303, 414)])] },
    };

    [Theory]
    [MemberData(nameof(Wins))]
    public void The_written_strokes_win_the_level(string level, (long Frame, Vector2[] Points)[] strokes)
    {
        using var m = new MechanismScene(level);
        foreach (var (frame, points) in strokes)
        {
            Assert.True(m.S.RunUntil(() => m.S.Frame >= frame && !m.S.Panel.ActivityStopped && m.Controller.AcceptsKick, 30), $"no stroke could be drawn at frame {frame}");
            m.Stroke(points);
            if (m.Won(6))
            {
                break;
            }
        }

        Assert.True(m.Controller.CurrentGameStatus == GameStatus.Cutscene, string.Join(", ", m.S.Host.LogLines.Select(l => l.Text)));
        Assert.True(m.S.Scene.Log.Contains("riddle victory"));
        Assert.False(m.S.Scene.Log.Contains("Fail"));
    }
}
