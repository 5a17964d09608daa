using System.Diagnostics;
using System.Numerics;
using KickPath.Desktop.Hosting;
using KickPath.Game.GameFlow;
using KickPath.Game.PathBall;
using KickPath.Game.UI;
using KickPath.Platform.Rendering;
using KickPath.Platform.UI;

namespace KickPath.Desktop.Tests;

/// <summary>The whole game in the real window, played with the real mouse: start, score, next, lose, restart, resume.</summary>
[Collection(WindowCollection.Name)]
public sealed class GameLoopWindowTests
{
    [SkippableFact]
    public void A_player_starts_scores_goes_on_loses_restarts_and_resumes_after_quitting()
    {
        string store = Path.Combine(Path.GetTempPath(), "kickpath-loop-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var host = OpenGame(store))
            {
                string window = Xdotool.FindWindow();
                Frames(host, 20);
                var ui = UIManager.Default!;
                Assert.Equal(Panel.State.Opened, ui.MainMenuPanel!.CurState);

                // Start: the menu closes and play begins on the first level.
                Click(host, window, ButtonOf(ui.MainMenuPanel));
                Assert.True(Until(host, () => GameManager.Current!.CurrentGameStatus == GameStatus.WaitingForKick && !DrawingPanel(host).ActivityStopped, 5));
                Assert.Equal(0, LevelManagement.Default!.CurrentLevelIndex);

                // A stroke from the ball into the goal: praise, the cinematic and the win screen with its banner.
                bool praised = false;
                Stroke(host, window, GameManager.Current!.FinishPosition + new Vector3(0, 0.5f, 0));
                Assert.True(Until(host, () => (praised |= Praise(host)) && ui.CurState == UIManager.State.Win, 10), $"state {ui.CurState}");
                Assert.True(Until(host, () => ui.WinPanel!.CurState == Panel.State.Opened, 3));
                Assert.Equal("Level 1 passed!", host.Scene.FindComponent<LevelPassedDisplay>()!.Text);

                // Next: the second level is placed.
                Click(host, window, ButtonOf(ui.WinPanel!));
                Assert.True(Until(host, () => LevelManagement.Default!.CurrentLevelIndex == 1 && !DrawingPanel(host).ActivityStopped, 5));

                // Three strokes far wide of the goal use up the three tries: the fail screen.
                for (int i = 0; i < 3; i++)
                {
                    Assert.True(Until(host, () => !DrawingPanel(host).ActivityStopped && GameManager.Current!.CurrentGameStatus != GameStatus.DrawingTajectory, 8), $"try {i + 1} could not start");
                    Stroke(host, window, GameManager.Current!.SpawnPosition + new Vector3(-9f, 0f, 6f));
                    Assert.True(Until(host, () => GameManager.Current!.TriesDone > i || ui.CurState == UIManager.State.Failed, 10), $"try {i + 1} did not end");
                }

                Assert.True(Until(host, () => ui.FailedPanel!.CurState == Panel.State.Opened, 8), $"state {ui.CurState}");

                // Restart: the same level from the start, with three tries again.
                Click(host, window, ButtonOf(ui.FailedPanel!));
                Assert.True(Until(host, () => ui.CurState == UIManager.State.Play && GameManager.Current!.TriesDone == 0, 5));
                Assert.Equal(3, GameManager.Current!.TriesCounter!.Count);
                Assert.Equal(1, LevelManagement.Default!.CurrentLevelIndex);
            }

            // Quitting and starting again resumes at the level reached.
            using (var again = OpenGame(store))
            {
                Frames(again, 5);
                Assert.Equal(1, LevelManagement.Default!.CurrentLevelIndex);
            }
        }
        finally
        {
            if (Directory.Exists(store))
            {
                Directory.Delete(store, true);
            }
        }
    }

    private static DesktopHost OpenGame(string store)
    {
        string? problem = DesktopHost.FindDisplayProblem();
        Skip.If(problem is not null, problem);
        DisplayKeeper.Hold();
        var host = new DesktopHost(new DesktopOptions { Silent = true, StoreFolder = store });
        host.Open();
        return host;
    }

    private static DrawPanel DrawingPanel(DesktopHost host) => GameManager.Current!.DrawPanel!;

    private static bool Praise(DesktopHost host) => host.Scene.FindComponent<WowLabelDisplay>() is { IsShowing: true };

    private static Vector2 ButtonOf(Panel panel)
    {
        var rt = panel.Owner.FindInChildren<Button>()!.Owner.Get<RectTransform>()!;
        return Vector2.Transform(rt.Rect.Center, rt.LocalToScreen);
    }

    private static void Click(DesktopHost host, string window, Vector2 at)
    {
        Xdotool.Run($"mousemove --window {window} {(int)at.X} {(int)at.Y}");
        Frames(host, 3);
        Xdotool.Run("mousedown 1");
        Frames(host, 4);
        Xdotool.Run("mouseup 1");
        Frames(host, 3);
    }

    // A finger stroke from the ball to a world point, a few moves on the way, held long enough for each to be seen.
    private static void Stroke(DesktopHost host, string window, Vector3 to)
    {
        var camera = Camera.FindMain(host.Scene)!;
        var from = camera.WorldToScreenPoint(GameManager.Current!.ball!.Transform.Position);
        var end = camera.WorldToScreenPoint(to);
        Xdotool.Run($"mousemove --window {window} {(int)from.X} {(int)from.Y}");
        Frames(host, 3);
        Xdotool.Run("mousedown 1");
        Frames(host, 3);
        for (int i = 1; i <= 6; i++)
        {
            var p = Vector2.Lerp(new Vector2(from.X, from.Y), new Vector2(end.X, end.Y), i / 6f);
            Xdotool.Run($"mousemove --window {window} {(int)p.X} {(int)p.Y}");
            Frames(host, 2);
        }

        Xdotool.Run("mouseup 1");
        Frames(host, 3);
    }

    private static void Frames(DesktopHost host, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            Thread.Sleep(15);
            host.Step();
        }
    }

    // Frames until the condition holds; the window paces frames at the game's rate, so seconds are about game seconds.
    private static bool Until(DesktopHost host, Func<bool> done, double seconds)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            if (watch.Elapsed.TotalSeconds > (seconds * 3) + 5)
            {
                return false;
            }

            host.Step();
        }

        return true;
    }
}
