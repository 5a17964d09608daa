using System.Numerics;
using KickPath.Game.GameFlow;
using KickPath.Game.Replays;
using KickPath.Game.UI;
using KickPath.Platform.Rendering;
using KickPath.Platform.Scene;

namespace KickPath.Desktop.Tests;

/// <summary>A play drawn with the real mouse in a recording window replays in another window, frame for frame.</summary>
[Collection(WindowCollection.Name)]
public sealed class ReplayWindowTests
{
    // Bends out to the right and comes back into the first level's goal (goal line at z = 12).
    private static readonly Vector3[] BentIntoTheGoal = [new(1f, 0f, 1.5f), new(1.2f, 0f, 3f), new(0f, 0f, 10f)];

    [SkippableFact]
    public void An_attempt_recorded_through_the_mouse_replays_in_the_window_to_the_same_win_pose_for_pose()
    {
        string file = Path.Combine(Path.GetTempPath(), "kickpath-tape-" + Guid.NewGuid().ToString("N") + ".json");
        try
        {
            var recorded = new Dictionary<long, string>();
            using (var w = PlayWindow.Open("Levels/Level1", configure: o => o.RecordPath = file))
            {
                w.Stepped += () => recorded[w.Scene.Clock.FrameCount] = Pose(w.Scene);
                w.PressPlay();
                w.Draw(w.StrokeFromBall(BentIntoTheGoal));
                Assert.True(w.Until(() => UIManager.Default!.CurState == UIManager.State.Win, 10), "the recorded attempt did not win");
                w.For(0.5);
            }

            var tape = StrokeTape.Load(file);
            Assert.Equal("Levels/Level1", tape.Level);
            // The tap on the start button, then the kick.
            Assert.Equal(2, tape.Strokes.Count);
            Assert.True(tape.Strokes[1].Points.Count >= 4, $"the kick kept {tape.Strokes[1].Points.Count} points");

            using var host = TestWindow.Open(null, configure: o => o.ReplayPath = file);
            GameManager.Current!.test_trackEndEvents = true;
            Xdotool.Run("mousemove 5 5");
            long last = recorded.Keys.Max();
            var mismatches = new List<string>();
            while (host.Scene.Clock.FrameCount < last)
            {
                host.Step();
                long frame = host.Scene.Clock.FrameCount;
                if (recorded.TryGetValue(frame, out string? pose) && pose != Pose(host.Scene))
                {
                    mismatches.Add($"frame {frame}: recorded {pose}, replayed {Pose(host.Scene)}");
                }
            }

            Assert.True(host.Replay!.Finished);
            Assert.Equal(UIManager.State.Win, UIManager.Default!.CurState);
            Assert.True(mismatches.Count == 0, string.Join("\n", mismatches.Take(5)));
        }
        finally
        {
            File.Delete(file);
        }
    }

    /// <summary>What a player sees move: the ball, the kicker and the camera, and the game's status.</summary>
    private static string Pose(GameScene scene)
    {
        var gm = GameManager.Current!;
        return $"{gm.ball!.Transform.Position} {gm.PlayerController!.Transform.Position} {Camera.FindMain(scene)!.Transform.Position} {gm.CurrentGameStatus}";
    }
}
