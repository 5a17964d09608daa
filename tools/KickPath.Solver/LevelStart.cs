using System.Numerics;
using KickPath.Game.GameFlow;
using KickPath.Game.Replays;
using KickPath.Game.UI;
using KickPath.Platform.Hosting;
using KickPath.Platform.Rendering;
using KickPath.Platform.UI;

namespace KickPath.Solver;

/// <summary>
/// How a play of a level begins, found once per level in a fresh scene: the tap on the menu's start button, the first
/// frame a kick can be drawn, and where the ball and the goal's mouth show on the reference screen then.
/// </summary>
internal sealed record LevelStart(
    string Level, int Seed, Stroke StartTap, long ReadyFrame, Vector2 Ball, Vector2[] GoalMouth, int Tries)
{
    /// <summary>Frames a kick waits after the panel takes strokes and the camera has settled, so small changes in timing do not drop it.</summary>
    public const int ReadyMargin = 6;

    /// <summary>Frames the camera must stay put before a kick is drawn.</summary>
    private const int StillFrames = 5;

    /// <summary>Plays the start of <paramref name="level"/>; throws with a reason when the level never lets a kick be drawn.</summary>
    public static LevelStart Find(string level, string? contentRoot, int seed = 0)
    {
        using var host = TapePlayback.Start(new StrokeTape(level, seed, []), contentRoot, out string? problem)
            ?? throw new InvalidOperationException(problem);
        var scene = host.Scene;
        host.Step(StrokeTape.FrameTime);
        var button = UIManager.Default?.MainMenuPanel?.Owner.FindInChildren<Button>()
            ?? throw new InvalidOperationException("the main menu has no start button");
        var rt = button.Owner.Get<RectTransform>()!;
        Vector2 Centre() => Vector2.Transform(rt.Rect.Center, rt.LocalToScreen);
        var last = Centre();
        int still = 0;
        if (!Until(host, () =>
        {
            var now = Centre();
            still = button.IsInteractable && Vector2.Distance(now, last) < 0.5f ? still + 1 : 0;
            last = now;
            return still >= StillFrames;
        }))
        {
            throw new InvalidOperationException("the start button never came to rest");
        }

        var at = Vector2.Round(StrokePlayer.ToReference(Centre(), scene.Screen.Width, scene.Screen.Height));
        var tap = new Stroke(scene.Clock.FrameCount + 1, [new StrokePoint(at.X, at.Y, 0), new StrokePoint(at.X, at.Y, 2)]);
        var player = new StrokePlayer(new StrokeTape(level, seed, [tap]));
        var gm = GameManager.Current!;
        var camera = Camera.FindMain(scene)!;
        var lastPose = camera.Transform.Position;
        still = 0;
        bool ready = Until(host, () =>
        {
            player.PostNext(scene);
            var now = camera.Transform.Position;
            still = Vector3.Distance(now, lastPose) < 1e-4f ? still + 1 : 0;
            lastPose = now;
            return player.Finished && still >= StillFrames && gm.DrawPanel is { ActivityStopped: false } &&
                gm.CurrentGameStatus == GameStatus.WaitingForKick;
        });
        if (!ready)
        {
            throw new InvalidOperationException("play never began after the start button: the drawing panel took no stroke");
        }

        Vector2 Screen(Vector3 world)
        {
            var p = camera.WorldToScreenPoint(world);
            return StrokePlayer.ToReference(new Vector2(p.X, p.Y), scene.Screen.Width, scene.Screen.Height);
        }

        var finish = scene.FindByTag("Finish");
        var goal = finish?.Transform.Parent ?? throw new InvalidOperationException("the level has no goal");
        Vector2[] mouth =
        [
            Screen(goal.TransformPoint(new Vector3(-3.4f, 0.2f, 0f))), Screen(goal.TransformPoint(new Vector3(3.4f, 0.2f, 0f))),
            Screen(goal.TransformPoint(new Vector3(3.4f, 2.2f, 0f))), Screen(goal.TransformPoint(new Vector3(-3.4f, 2.2f, 0f))),
        ];
        int tries = gm.LevelSettings?.TriesCount ?? 1;
        return new LevelStart(level, seed, tap, scene.Clock.FrameCount + 1 + ReadyMargin, Screen(gm.ball!.Transform.Position), mouth, tries);
    }

    /// <summary>A point of the goal's mouth on the screen: <paramref name="u"/> across from left to right, <paramref name="v"/> up from the ground.</summary>
    public Vector2 Mouth(float u, float v)
    {
        var bottom = Vector2.Lerp(GoalMouth[0], GoalMouth[1], u);
        var top = Vector2.Lerp(GoalMouth[3], GoalMouth[2], u);
        return Vector2.Lerp(bottom, top, v);
    }

    private static bool Until(HeadlessHost host, Func<bool> done, int maxFrames = 60 * 20)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (done())
            {
                return true;
            }

            host.Step(StrokeTape.FrameTime);
        }

        return false;
    }
}
