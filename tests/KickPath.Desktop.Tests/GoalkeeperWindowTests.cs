using System.Numerics;
using KickPath.Desktop.Hosting;
using KickPath.Game.GameFlow;
using KickPath.Game.Puzzles;

namespace KickPath.Desktop.Tests;

/// <summary>The goalkeeper levels in the real window, played with the real mouse.</summary>
[Collection(WindowCollection.Name)]
public sealed class GoalkeeperWindowTests
{
    [SkippableFact]
    public void A_straight_stroke_is_seen_caught_and_flies_back_and_a_bent_stroke_scores_past_the_keeper()
    {
        using var w = PlayWindow.Open("Levels/KeeperCurve");
        w.PressPlay();
        var k = w.Scene.FindComponents<Goalkeeper>().Single();
        SaveForReview(w.Capture(), "keeper-curve");

        // Straight up the middle at the keeper: it steps across, saves, and the ball comes back at the kicker.
        FrameCapture? save = null;
        Vector2 keeperSeen = default;
        float lowestZ = float.MaxValue;
        w.Draw(w.StrokeFromBall(new Vector3(0f, 0f, 6f), new Vector3(0f, 0f, 12.5f)));
        Assert.True(w.Until(() =>
        {
            if (k.State == GoalkeeperState.Catched && save is null)
            {
                save = w.Capture();
                keeperSeen = w.ScreenOf(k.Model!.Position + new Vector3(0f, 1.2f, 0f));
            }

            if (save is not null)
            {
                lowestZ = MathF.Min(lowestZ, w.Ball.Transform.Position.Z);
            }

            return k.State == GoalkeeperState.RoundFinished;
        }, 6), $"no save; keeper {k.State}, ball at {w.Ball.Transform.Position}");

        Assert.Equal(ProtectAction.Kick, k.Action);
        Assert.NotNull(save);
        SaveForReview(save!, "keeper-save");
        // The keeper's green shirt is drawn where the keeper stands.
        int shirt = CountAround(save!, keeperSeen, 30, p => p.G > 150 && p.R > 90 && p.B < 90);
        Assert.True(shirt > 40, $"{shirt} shirt pixels round {keeperSeen}");
        Assert.True(lowestZ < k.Model!.Position.Z - 3f, $"the ball did not fly back: it came no nearer than z = {lowestZ}");
        Assert.False(w.Ball.ReachedGates);
        Assert.Equal(0, k.Counter!.HitsMade);

        // Out right, across to the left and in late to the right, the bend the level's stored solution draws: past
        // the keeper and in. The window's frames come as the machine allows, and a bend skimming the keeper's reach
        // is saved now and then, so a player's few tries are allowed, as the level allows them.
        FrameCapture? past = null;
        var misses = new List<string>();
        for (int attempt = 0; attempt < 4 && !w.Ball.ReachedGates; attempt++)
        {
            Assert.True(w.Until(() => !w.Panel.ActivityStopped && w.Controller.AcceptsKick, 8), "the next attempt did not come");
            w.WaitForStillCamera();
            past = null;
            w.Draw([w.ScreenOf(w.Ball.Transform.Position), new(476, 614), new(188, 466), new(416, 417)]);
            bool scored = w.Until(() =>
            {
                if (past is null && w.Ball.Transform.Position.Z > k.Model.Position.Z)
                {
                    past = w.Capture();
                }

                return w.Ball.ReachedGates;
            }, 6);
            if (!scored)
            {
                misses.Add($"ball at {w.Ball.Transform.Position}, keeper at {k.Model.Position} {k.State}");
            }
        }

        Assert.True(w.Ball.ReachedGates, $"no goal in four bent strokes: {string.Join("; ", misses)}");
        SaveForReview(past!, "keeper-beaten");
        Assert.NotEqual(GoalkeeperState.Fallen, k.State);
        Assert.True(w.Until(() => k.Counter.HitsMade == 1, 2));
    }

    [SkippableFact]
    public void On_the_gates_level_the_copies_knock_the_keeper_down_and_score()
    {
        using var w = PlayWindow.Open("Levels/KeeperGates");
        w.PressPlay();
        var k = w.Scene.FindComponents<Goalkeeper>().Single();
        SaveForReview(w.Capture(), "keeper-gates");
        w.Draw([w.ScreenOf(w.Ball.Transform.Position), new(263, 545), new(187, 370)]);
        FrameCapture? down = null;
        double fellAt = double.NaN;
        Assert.True(w.Until(() =>
        {
            // A moment (0.2 s of game time, not a count of frames, which a busy machine draws fewer of) after the fall,
            // with the ragdoll on its way down.
            if (k.State == GoalkeeperState.Fallen && double.IsNaN(fellAt))
            {
                fellAt = w.Scene.Clock.TimePrecise;
            }

            if (down is null && k.State == GoalkeeperState.Fallen && w.Scene.Clock.TimePrecise - fellAt >= 0.2)
            {
                down = w.Capture();
            }

            return k.State == GoalkeeperState.RoundFinished || w.Controller.CurrentGameStatus == GameStatus.Cutscene;
        }, 8), $"no outcome; keeper {k.State}");
        Assert.NotNull(down);
        SaveForReview(down!, "keeper-down");
        Assert.True(k.Counter!.HitsMade > 0);
    }

    private static int CountAround(FrameCapture frame, Vector2 centre, int radius, Func<(byte R, byte G, byte B, byte A), bool> match)
    {
        int n = 0;
        for (int y = Math.Max(0, (int)centre.Y - radius); y < Math.Min(frame.Height, (int)centre.Y + radius); y++)
        {
            for (int x = Math.Max(0, (int)centre.X - radius); x < Math.Min(frame.Width, (int)centre.X + radius); x++)
            {
                if (match(frame[x, y]))
                {
                    n++;
                }
            }
        }

        return n;
    }

    /// <summary>Keeps the frame as a PNG for a person to look at when KICKPATH_REVIEW_DIR names a folder.</summary>
    private static void SaveForReview(FrameCapture frame, string name)
    {
        if (Environment.GetEnvironmentVariable("KICKPATH_REVIEW_DIR") is { Length: > 0 } dir)
        {
            Directory.CreateDirectory(dir);
            DesktopHost.SavePng(frame, Path.Combine(dir, name + ".png"));
        }
    }
}
