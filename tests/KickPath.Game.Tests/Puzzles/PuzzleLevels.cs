using System.Numerics;
using KickPath.Game.GameFlow;
using KickPath.Game.Tests.PathBall;
using KickPath.Platform.Content;

namespace KickPath.Game.Tests.Puzzles;

/// <summary>Plays a shipped level that is not in the catalogue, and shoots at the goal of the level in play.</summary>
public static class PuzzleLevels
{
    /// <summary>Adds the level template at <paramref name="path"/> to the catalogue and places it, as the next button would.</summary>
    public static LevelSettings Place(BallScene s, string path)
    {
        var lm = s.Controller.LevelManager!;
        var template = s.Scene.Assets.Load<ObjectTemplate>(path);
        Assert.NotNull(template);
        lm.Levels.Add(new Level { LevelPrefab = template });
        lm.SelectLevel(lm.Levels.Count - 1, false);
        s.Step();
        return s.Controller.LevelSettings!;
    }

    /// <summary>Waits for the drawing panel, then strokes at the goal's mouth (or wide of it) and lets the kicker strike.</summary>
    public static void Shoot(BallScene s, bool wide = false)
    {
        Assert.True(s.RunUntil(() => !s.Panel.ActivityStopped, 3), "the drawing panel never came back");
        var finish = s.Controller.FinishPosition;
        var goal = s.Scene.FindByTag("Finish")!.Transform;
        float side = finish.X > 0f ? -5.5f : 5.5f;
        var aim = wide ? finish + (goal.Right * side) + goal.Forward : finish + (goal.Forward * 0.6f);
        var start = s.Ball.Transform.Position;
        int kicks = s.Ball.KickCount;
        s.StrokeOver(new Vector3((start.X + aim.X) * 0.5f, 0f, (start.Z + aim.Z) * 0.5f), aim);
        if (s.Ball.KickCount == kicks)
        {
            // The kicker may already have struck during the stroke's last frames; otherwise wait for its strike.
            s.Kick();
        }
    }
}
