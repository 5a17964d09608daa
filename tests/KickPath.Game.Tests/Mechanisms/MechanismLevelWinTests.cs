using System.Numerics;

namespace KickPath.Game.Tests.Mechanisms;

/// <summary>
/// Every level built on mechanisms is won by strokes written down as points of the 540x960 reference screen, each drawn
/// at a given frame of the run (0: as soon as the drawing panel takes a stroke).
/// </summary>
public sealed class MechanismLevelWinTests
{
    private static readonly Vector2 Ball = new(333, 724);

    public static TheoryData<string, (long Frame, Vector2[] Points)[]> Wins => new()
    {
        // Strike the plate on the left, then score through the door it opened.
        { "Levels/DoorPlate", [(103, [Ball, new(215, 572), new(98, 420)]), (0, [Ball, new(309, 565), new(286, 406)])] },
        // Strike the target's disc, then score.
        { "Levels/SwitchDoor", [(103, [Ball, new(399, 560), new(465, 396)]), (0, [Ball, new(309, 562), new(285, 401)])] },
        // Through the x5 gate into the plate (its copies press it), then score.
        { "Levels/CopyPlate", [(103, [Ball, new(520, 468), new(487, 413)]), (0, [Ball, new(410, 568), new(285, 401)])] },
        // Straight up the middle while the far block is clear of it and the near one will be.
        { "Levels/SlidingBlocks", [(373, [Ball, new(309, 565), new(286, 406)])] },
        // Wide of the swinging dummies, past the sliding one, beside the sled.
        { "Levels/Dummies", [(103, [Ball, new(261, 562), new(189, 401)])] },
        // Through the sliding +4 gate as it passes, off the board into the goal round the wall.
        { "Levels/BankShot", [(176, [Ball, new(191, 571), new(50, 419)])] },
    };

    [Theory]
    [MemberData(nameof(Wins))]
    public void The_written_strokes_win_the_level(string level, (long Frame, Vector2[] Points)[] strokes)
    {
        using var m = new MechanismScene(level);
        foreach (var (frame, points) in strokes)
        {
            Assert.True(m.S.RunUntil(() => m.S.Frame >= frame && !m.S.Panel.ActivityStopped, 12), $"no stroke could be drawn at frame {frame}");
            m.Stroke(points);
            if (m.Won(6))
            {
                break;
            }
        }

        Assert.True(m.Controller.CurrentGameStatus == KickPath.Game.GameFlow.GameStatus.Cutscene, string.Join(", ", m.S.Host.LogLines.Select(l => l.Text)));
        Assert.True(m.S.Scene.Log.Contains("ball reached gates"));
        Assert.False(m.S.Scene.Log.Contains("Fail"));
    }
}
