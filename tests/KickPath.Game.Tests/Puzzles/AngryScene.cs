using System.Numerics;
using KickPath.Game.Puzzles;
using KickPath.Game.Tests.PathBall;

namespace KickPath.Game.Tests.Puzzles;

/// <summary>
/// A shipped angry-enemies level in the main scene, played headless in frames of 0.02 s, with strokes drawn on the
/// 540x960 reference screen.
/// </summary>
public sealed class AngryScene : IDisposable
{
    public AngryScene(string level, Action<AngryRagdollRiddleMaster>? setUp = null)
    {
        S = new BallScene();
        var ls = PuzzleLevels.Place(S, "Levels/" + level);
        Riddle = Assert.IsType<AngryRagdollRiddleMaster>(ls.RiddleMaster);
        if (setUp is not null)
        {
            setUp(Riddle);
            // The designer values are read at the level start.
            S.Controller.LevelRestart();
            S.Step();
        }
    }

    public BallScene S { get; }

    public AngryRagdollRiddleMaster Riddle { get; }

    /// <summary>Waits for the panel, then strokes from the ball to the screen point <paramref name="end"/> through <paramref name="middle"/>.</summary>
    public void Stroke(Vector2 middle, Vector2 end)
    {
        Assert.True(S.RunUntil(() => !S.Panel.ActivityStopped, 3), "the drawing panel never came back");
        var start = S.ScreenOf(S.Ball.Transform.Position);
        S.Stroke(start, middle, end);
    }

    /// <summary>A stroke straight at a world point, seen on the screen.</summary>
    public void StrokeAt(Vector3 world)
    {
        var start = S.ScreenOf(S.Ball.Transform.Position);
        var end = S.ScreenOf(world);
        Stroke((start + end) * 0.5f, end);
    }

    public void Dispose() => S.Dispose();
}
