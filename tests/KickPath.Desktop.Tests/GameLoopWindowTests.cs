using System.Diagnostics;
using System.Numerics;
using KickPath.Desktop.Hosting;
using KickPath.Game.GameFlow;
using KickPath.Game.PathBall;
using KickPath.Game.PlayerCamera;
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
                bool cinematic = false;
                var cameras = host.Scene.FindComponent<CameraController>()!;
                Stroke(host, window, GameManager.Current!.FinishPosition + new Vector3(0, 0.5f, 0));
                Assert.True(Until(host, () => (praised |= Praise(host)) & (cinematic |= cameras.Mode == ViewMode.CinematicView) && ui.CurState == UIManager.State.Win, 10), Describe(host, ui));
                Assert.True(Until(host, () => ui.WinPanel!.CurState == Panel.State.Opened, 3));
                var banner = host.Scene.FindComponent<LevelPassedDisplay>()!;
                Assert.Equal("Level 1 passed!", banner.Text);

                // The banner rocks: its tilt keeps changing while the win screen is up.
                float tiltBefore = banner.Transform.LocalRotation.Z;
                Frames(host, 20);
                Assert.True(banner.IsShowing && MathF.Abs(banner.Transform.LocalRotation.Z - tiltBefore) > 1e-3f, "the banner does not rock");

                // Next: the second level is placed.
                Click(host, window, ButtonOf(ui.WinPanel!));
                Assert.True(Until(host, () => LevelManagement.Default!.CurrentLevelIndex == 1 && !DrawingPanel(host).ActivityStopped, 5), Describe(host, ui));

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
                Assert.True(Until(host, () => ui.CurState == UIManager.State.Play && GameManager.Current!.TriesDone == 0, 5), Describe(host, ui) + $", fail panel {ui.FailedPanel!.CurState}");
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

    private static string Describe(DesktopHost host, UIManager ui)
    {
        var gm = GameManager.Current!;
        return $"ui {ui.CurState}, status {gm.CurrentGameStatus}, tries {gm.TriesDone}, ball {gm.ball!.Transform.Position}, kicks {gm.ball.KickCount}, path {gm.ball.Trajectory.Count}, level {LevelManagement.Default!.CurrentLevelIndex}, panel stopped {gm.DrawPanel!.ActivityStopped}, win panel {ui.WinPanel!.CurState}";
    }

    private static DrawPanel DrawingPanel(DesktopHost host) => GameManager.Current!.DrawPanel!;

    private static bool Praise(DesktopHost host) => host.Scene.FindComponent<WowLabelDisplay>() is { IsShowing: true };

    private static Button ButtonOf(Panel panel) => panel.Owner.FindInChildren<Button>()!;

    // Press, hold until the button feels it (input from another process lands when the machine gets to it), release.
    // A screen slides in while it fades, so the press waits until the button has come to rest under the pointer.
    private static void Click(DesktopHost host, string window, Button button)
    {
        Assert.True(Until(host, () => button.IsInteractable, 3), $"{button.Owner.Name} never became clickable");
        var rt = button.Owner.Get<RectTransform>()!;
        Vector2 Centre() => Vector2.Transform(rt.Rect.Center, rt.LocalToScreen);
        var last = Centre();
        int still = 0;
        Assert.True(Until(host, () =>
        {
            var now = Centre();
            still = Vector2.Distance(now, last) < 0.5f ? still + 1 : 0;
            last = now;
            return still >= 5;
        }, 3), $"{button.Owner.Name} never came to rest");
        var at = Centre();
        MoveTo(host, window, at);
        var ui = host.Scene.GetSystem<UiSystem>()!;
        Assert.True(ui.ElementAt(at)?.Transform.IsChildOf(button.Transform) == true, $"{button.Owner.Name} is not under the pointer at {at}: {ui.ElementAt(at)?.Name}");
        Xdotool.Run("mousedown 1");
        Assert.True(Until(host, () => button.IsHeld, 2), $"{button.Owner.Name} at {at} never felt the press; it went to {ui.PressReceiver?.Name ?? "none"}");
        Frames(host, 2);
        Xdotool.Run("mouseup 1");
        Until(host, () => !button.IsHeld, 2);
        Frames(host, 2);
    }

    // A finger stroke from the ball to a world point, a few moves on the way, held long enough for each to be seen.
    private static void Stroke(DesktopHost host, string window, Vector3 to)
    {
        var camera = Camera.FindMain(host.Scene)!;
        var from = camera.WorldToScreenPoint(GameManager.Current!.ball!.Transform.Position);
        var end = camera.WorldToScreenPoint(to);
        MoveTo(host, window, new Vector2(from.X, from.Y));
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

    // Moves the mouse and waits until the game sees it there: on a busy machine the move can land frames later, and a
    // press before it would go to whatever was under the old place.
    private static void MoveTo(DesktopHost host, string window, Vector2 at)
    {
        Xdotool.Run($"mousemove --window {window} {(int)at.X} {(int)at.Y}");
        Until(host, () => Vector2.Distance(host.Scene.Input.PointerPosition, new Vector2((int)at.X, (int)at.Y)) < 2f, 2);
        Frames(host, 2);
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
