using System.Numerics;
using KickPath.Game.GameFlow;
using KickPath.Game.PlayerCamera;
using KickPath.Game.UI;
using KickPath.Platform.UI;

namespace KickPath.Desktop.Tests;

/// <summary>The whole game in the real window, played with the real mouse: start, score, go on, lose, restart, resume.</summary>
[Collection(WindowCollection.Name)]
public sealed class GameLoopWindowTests
{
    [SkippableFact]
    public void A_player_starts_scores_goes_on_loses_restarts_and_resumes_after_quitting()
    {
        string store = Path.Combine(Path.GetTempPath(), "kickpath-loop-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var play = PlayWindow.Open(null, store))
            {
                var ui = UIManager.Default!;
                Assert.Equal(0, LevelManagement.Default!.CurrentLevelIndex);
                Assert.True(play.Until(() => ui.MainMenuPanel!.CurState == Panel.State.Opened, 3));

                // Start: the menu closes and play begins on the first level.
                play.PressPlay();

                // A stroke from the ball into the goal: praise, the cinematic and the win screen with its banner.
                bool praised = false;
                bool cinematic = false;
                var cameras = play.Scene.FindComponent<CameraController>()!;
                play.Draw(StrokeTo(play, play.Controller.FinishPosition + new Vector3(0, 0.5f, 0)));
                Assert.True(
                    play.Until(() => (praised |= play.Scene.FindComponent<WowLabelDisplay>() is { IsShowing: true }) & (cinematic |= cameras.Mode == ViewMode.CinematicView) && ui.CurState == UIManager.State.Win, 10),
                    Describe(play, ui));
                Assert.True(praised, "no praise word showed");
                Assert.True(cinematic, "the cinematic view never came");
                Assert.True(play.Until(() => ui.WinPanel!.CurState == Panel.State.Opened, 3));
                var banner = play.Scene.FindComponent<LevelPassedDisplay>()!;
                Assert.Equal("Level 1 passed!", banner.Text);

                // The banner rocks: its tilt keeps changing while the win screen is up. The watch begins a frame on, once
                // the banner has tilted itself: it shows after its own update of that frame, still upright, and the
                // rocking passes upright too. Watched frame by frame over 0.6 s rather than at two instants, which may
                // fall either side of a turn at one tilt; a turn inside the watch still leaves 0.3 s of swing.
                play.Step();
                float least = float.MaxValue;
                float most = float.MinValue;
                double watchEnd = play.Scene.Clock.TimePrecise + 0.6;
                play.Until(() =>
                {
                    float z = banner.Transform.LocalRotation.Z;
                    (least, most) = (MathF.Min(least, z), MathF.Max(most, z));
                    return play.Scene.Clock.TimePrecise >= watchEnd;
                }, 0.6);
                Assert.True(banner.IsShowing && most - least > 1e-3f, $"the banner does not rock: its tilt stayed within {least:F5}..{most:F5}");

                // Next: the second level is placed.
                play.Click(ButtonOf(ui.WinPanel!));
                Assert.True(play.Until(() => LevelManagement.Default!.CurrentLevelIndex == 1 && !play.Panel.ActivityStopped, 5), Describe(play, ui));

                // Three strokes far wide of the goal use up the three tries: the fail screen.
                for (int i = 0; i < 3; i++)
                {
                    Assert.True(play.Until(() => !play.Panel.ActivityStopped && play.Controller.CurrentGameStatus != GameStatus.DrawingTajectory, 8), $"try {i + 1} could not start");
                    play.WaitForStillCamera();
                    play.Draw(WideStroke(play));
                    Assert.True(play.Until(() => play.Controller.TriesDone > i || ui.CurState == UIManager.State.Failed, 10), $"try {i + 1} did not end");
                }

                Assert.True(play.Until(() => ui.FailedPanel!.CurState == Panel.State.Opened, 8), $"state {ui.CurState}");

                // Restart: the same level from the start, with three tries again.
                play.Click(ButtonOf(ui.FailedPanel!));
                Assert.True(play.Until(() => ui.CurState == UIManager.State.Play && play.Controller.TriesDone == 0, 5), Describe(play, ui));
                Assert.Equal(3, play.Controller.TriesCounter!.Count);
                Assert.Equal(1, LevelManagement.Default!.CurrentLevelIndex);
            }

            // Quitting and starting again resumes at the level reached.
            using (var again = PlayWindow.Open(null, store))
            {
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

    // A straight stroke from the ball to a world point, in samples the panel takes one by one.
    private static Vector2[] StrokeTo(PlayWindow play, Vector3 to)
    {
        var from = play.Ball.Transform.Position;
        return play.StrokeFromBall(Vector3.Lerp(from, to, 0.3f), Vector3.Lerp(from, to, 0.6f), to);
    }

    // A straight stroke from the ball to the screen's far left at the height of the goal's foot: wide of the posts.
    private static Vector2[] WideStroke(PlayWindow play)
    {
        var from = play.ScreenOf(play.Ball.Transform.Position);
        var to = new Vector2(30, play.ScreenOf(play.Controller.FinishPosition).Y + 30);
        return [from, Vector2.Lerp(from, to, 0.33f), Vector2.Lerp(from, to, 0.66f), to];
    }

    private static Button ButtonOf(Panel panel) => panel.Owner.FindInChildren<Button>()!;

    private static string Describe(PlayWindow play, UIManager ui)
    {
        var gm = play.Controller;
        return $"ui {ui.CurState}, status {gm.CurrentGameStatus}, tries {gm.TriesDone}, ball {play.Ball.Transform.Position}, kicks {play.Ball.KickCount}, path {play.Ball.Trajectory.Count}, level {LevelManagement.Default!.CurrentLevelIndex}, panel stopped {play.Panel.ActivityStopped}, win panel {ui.WinPanel!.CurState}";
    }
}
