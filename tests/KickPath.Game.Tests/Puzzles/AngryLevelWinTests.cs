using System.Numerics;
using KickPath.Game.UI;

namespace KickPath.Game.Tests.Puzzles;

/// <summary>
/// Each angry level won by explicit strokes on the 540x960 reference screen: at the frame given (0.02 s frames counted
/// since the scene began), a stroke from the ball through a middle point to its end. The same strokes serve as stored solutions.
/// </summary>
public sealed class AngryLevelWinTests
{
    public static TheoryData<string, int[][]> Solutions() => new()
    {
        {
            "AngryCharge",
            [
                [3, 333, 724, 252, 572, 172, 419], [29, 333, 724, 252, 572, 172, 419], [55, 333, 724, 369, 572, 405, 419],
                [80, 333, 724, 369, 572, 405, 419], [105, 333, 724, 310, 569, 287, 414], [131, 333, 724, 310, 572, 288, 420],
                [229, 333, 724, 302, 558, 270, 391], [255, 333, 724, 302, 559, 270, 394], [280, 333, 724, 302, 561, 271, 398],
                [306, 333, 724, 302, 564, 271, 403], [332, 333, 724, 302, 566, 272, 407], [380, 333, 724, 288, 562, 244, 400],
                [406, 333, 724, 289, 564, 245, 405], [432, 333, 724, 290, 567, 246, 410], [458, 333, 724, 290, 570, 247, 416],
            ]
        },
        {
            // Each ball comes out of the two gates as nine, so one stroke can fell several.
            "AngryGates",
            [
                [3, 333, 724, 276, 572, 219, 419], [34, 333, 724, 276, 572, 219, 419], [65, 333, 724, 311, 572, 289, 419],
                [96, 333, 724, 311, 572, 289, 419], [126, 333, 724, 346, 572, 359, 419], [156, 333, 724, 346, 572, 358, 419],
                [186, 333, 724, 294, 570, 256, 415], [216, 333, 724, 295, 572, 257, 420], [247, 333, 724, 326, 575, 319, 425],
                [278, 333, 724, 326, 578, 319, 431], [309, 333, 724, 267, 581, 202, 437], [339, 333, 724, 269, 584, 205, 444],
            ]
        },
    };

    [Theory]
    [MemberData(nameof(Solutions))]
    public void The_level_is_won_by_its_strokes_on_the_last_fall(string level, int[][] strokes)
    {
        using var a = new AngryScene(level);
        var s = a.S;
        int killsBefore = 0;
        bool severalAtOnce = false;
        foreach (var st in strokes)
        {
            Assert.True(s.RunUntil(() => s.Frame >= st[0] && !s.Panel.ActivityStopped, 3), $"no stroke taken at frame {st[0]}");
            s.Stroke(new Vector2(st[1], st[2]), new Vector2(st[3], st[4]), new Vector2(st[5], st[6]));
            severalAtOnce |= a.Riddle.KillsCount - killsBefore > 1;
            killsBefore = a.Riddle.KillsCount;
        }

        Assert.True(s.RunUntil(() => UIManager.Default!.CurState == UIManager.State.Win, 4), $"{level} was not won: {a.Riddle.KillsCount} falls");
        Assert.Equal(a.Riddle.KillsToWin, a.Riddle.KillsCount);
        Assert.Equal($"{a.Riddle.KillsToWin}/{a.Riddle.KillsToWin}", a.Riddle.KillCounter!.Label!.Text);
        Assert.Equal(1, s.Host.Log.Count("riddle victory"));
        Assert.Equal(0, s.Host.Log.Count("Fail"));
        Assert.True(level != "AngryGates" || severalAtOnce, "no stroke felled several enemies at once");
    }
}
