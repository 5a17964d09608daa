using System.Numerics;
using KickPath.Game.GameFlow;
using KickPath.Game.PathBall;
using KickPath.Platform.Rendering;

namespace KickPath.Desktop.Tests;

/// <summary>Kicks through the shipped multiplier gates in the real window, drawn with the real mouse.</summary>
[Collection(WindowCollection.Name)]
public sealed class GateWindowTests
{
    [SkippableFact]
    public void A_x2_then_a_x3_gate_turn_the_ball_into_six_that_ride_in_formation_and_score()
    {
        using var w = PlayWindow.Open("Levels/Level5");
        w.PressPlay();
        var gates = Gates(w);
        var host = Multiplier.Current!;
        var counts = new List<int>();
        w.Stepped += () => counts.Add(host.BallsInPlay);

        // Straight up the middle of the pitch, through both gates, into the goal at z = 14.
        w.Draw(w.StrokeFromBall(new Vector3(0f, 0f, 6f), new Vector3(0f, 0f, 15f)));
        Assert.True(w.Until(() => host.BallsInPlay == 6 || w.Ball.ReachedGates, 5), $"balls in play: {host.BallsInPlay}");
        Assert.Equal(6, host.BallsInPlay);
        // One gate at a time: the first doubled the ball before the second tripled the pair.
        Assert.Equal([1, 2, 6], Runs(counts));
        Assert.All(gates.Values, g => Assert.True(g.Used));
        Assert.All(gates.Values, g => Assert.False(g.Owner.Transform.FindChild("Glass")!.Object.ActiveSelf));
        Assert.True(w.Controller.EffectsMaster!.MultiplierHitParticles!.AliveCount > 0, "the panes broke without a burst");

        // In formation: every copy keeps its place beside the ball as the ball flies on along its curve.
        var copies = host.AddedBalls.Select(g => g.Get<BallCopy>()!).ToArray();
        var ballAt = w.Ball.Transform.Position;
        w.Step();
        w.Step();
        Assert.True(w.Ball.FollowTrajectory);
        Assert.True(w.Ball.Transform.Position.Z > ballAt.Z, "the ball did not fly on");
        Assert.All(copies, c =>
        {
            Assert.Equal(BallCopyStatus.Following, c.status);
            Assert.True(Vector3.Distance(w.Ball.Transform.TransformPoint(c.LocalPosition), c.Transform.Position) < 1e-3f);
        });

        // The ball and its copies reach the goal: the copies count themselves in, the level is won.
        Assert.True(w.Until(() => w.Ball.ReachedGates, 4), $"the ball is at {w.Ball.Transform.Position}");
        Assert.True(w.Until(() => copies.All(c => c.Counted) || w.Controller.CurrentGameStatus == GameStatus.Cutscene, 3));
        Assert.All(copies, c => Assert.True(c.Counted, $"a copy at {c.Transform.Position} did not score"));
        Assert.True(w.Until(() => w.Controller.CurrentGameStatus == GameStatus.Cutscene, 3), $"status {w.Controller.CurrentGameStatus}");
        Assert.False(w.Scene.Log.Contains("ball missed"));
    }

    [SkippableFact]
    public void A_divide_gate_after_a_x3_gate_halves_the_balls_and_the_ball_left_scores_alone()
    {
        using var w = PlayWindow.Open("Levels/Level6");
        w.PressPlay();
        var gates = Gates(w);
        var host = Multiplier.Current!;
        var counts = new List<int>();
        w.Stepped += () => counts.Add(host.BallsInPlay);

        // Straight up the middle: through the x3 and the :2 gates, wide of the side gates, into the goal at z = 15.
        w.Draw(w.StrokeFromBall(new Vector3(0f, 0f, 6f), new Vector3(0f, 0f, 16f)));
        Assert.True(w.Until(() => gates["Gate :2"].Used || w.Ball.ReachedGates, 5), "the ball never met the :2 gate");
        w.Step();

        // Three halved is one (a ball is never split): both copies went back to the pool while the ball flew on.
        Assert.Equal([1, 3, 1], Runs(counts));
        Assert.True(w.Ball.FollowTrajectory);
        Assert.Empty(host.AddedBalls);
        Assert.Equal(0, host.unstoppedBallsCount);
        Assert.False(gates["Gate x2"].Used || gates["Gate -3"].Used);

        Assert.True(w.Until(() => w.Controller.CurrentGameStatus == GameStatus.Cutscene, 6), $"the ball is at {w.Ball.Transform.Position}");
        Assert.True(w.Ball.ReachedGates);
        Assert.False(w.Scene.Log.Contains("ball missed"));
    }

    [SkippableFact]
    public void A_gate_flown_through_along_its_facing_does_nothing_copies_that_leave_the_play_zone_vanish_and_the_miss_waits_for_the_last()
    {
        using var w = PlayWindow.Open("Levels/Level5");
        var gates = Gates(w);
        // The x2 gate turned round: the ball flies through it the way it faces. The play zone ends at z = 11, short
        // of the goal, and the goal is off, so the balls leave play in formation before anything can score.
        gates["Gate x2"].Owner.Transform.Rotation = Quaternion.Identity;
        w.Level.Transform.FindChild("Pitch")!.FindChild("Play Zone")!.Position = new Vector3(0f, 0f, -25f);
        foreach (var goal in w.Scene.FindComponents<GateTriggerZone>())
        {
            goal.Enabled = false;
        }

        w.PressPlay();
        var host = Multiplier.Current!;
        var frames = new List<(int Copies, bool BallInPlay, int Tries, GameStatus Status)>();
        w.Stepped += () => frames.Add((host.AddedBalls.Count, w.Ball.InMotion && !w.Ball.OutOfZone, w.Controller.TriesDone,
            w.Controller.CurrentGameStatus));

        w.Draw(w.StrokeFromBall(new Vector3(0f, 0f, 6f), new Vector3(0f, 0f, 15f)));
        Assert.True(w.Until(() => host.BallsInPlay == 3, 5), $"balls in play: {host.BallsInPlay}");
        Assert.False(gates["Gate x2"].Used);
        Assert.True(gates["Gate x3"].Used);
        var copies = host.AddedBalls.ToArray();

        Assert.True(w.Until(() => w.Controller.TriesDone == 1, 6), $"no miss; copies in play {host.AddedBalls.Count}, ball at {w.Ball.Transform.Position}");
        // Every copy vanished at the zone's edge while still riding with the ball (its free-flight lifetime never began).
        Assert.All(copies, c =>
        {
            Assert.False(c.ActiveSelf);
            Assert.True(c.Transform.Position.Z > 10.5f, $"a copy vanished at {c.Transform.Position}");
        });
        Assert.True(w.Ball.OutOfZone);
        Assert.Equal(2, frames.Max(f => f.Copies));
        // The miss came only once the ball and the last copy were out of play, never while one was still in it.
        Assert.All(frames, f => Assert.True(f.Tries == 0 || (f.Copies == 0 && !f.BallInPlay), $"a miss with {f.Copies} copies in play"));
        Assert.Contains(frames, f => f.Tries == 0 && (f.Copies == 0) != !f.BallInPlay);
        Assert.True(w.Until(() => host.RestartCount == 1, 3), "the next attempt did not come");
    }

    [SkippableTheory]
    [InlineData("Levels/Level5")]
    [InlineData("Levels/Level6")]
    [InlineData("Levels/TenfoldGates")]
    public void Every_gate_label_ahead_of_the_ball_is_drawn_whole_inside_the_screen_clear_of_the_others_through_the_chase(string level)
    {
        using var w = PlayWindow.Open(level);
        w.PressPlay();
        var labels = Gates(w).Values.ToDictionary(g => g, g => g.Owner.FindInChildren<TextRenderer>()!);
        var renderer = w.Host.Renderer!;
        const float margin = 10f;
        var faults = new List<string>();
        int frames = 0;
        double watched = 0;
        double drawnAhead = 0;
        void Check()
        {
            frames++;
            float dt = w.Scene.Clock.DeltaTime;
            watched += dt;
            var signs = renderer.Signs;
            float width = w.Scene.Screen.Width;
            float height = w.Scene.Screen.Height;
            var ball = w.Ball.Transform.Position;
            foreach (var (gate, label) in labels)
            {
                bool ahead = Vector3.Dot(gate.Transform.Position - ball, w.Controller.FinishDirection) > 0.3f;
                if (ahead && label.Enabled)
                {
                    drawnAhead += dt;
                    if (!signs.Any(s => s.Text == label))
                    {
                        faults.Add($"frame {frames}: {label.Text} of a gate ahead of the ball at {ball} was not drawn");
                    }
                }
            }

            for (int i = 0; i < signs.Count; i++)
            {
                var r = signs[i].Rect;
                if (!r.IsInside(width, height, margin))
                {
                    faults.Add($"frame {frames}: {signs[i].Text.Text} at {r} is not inside the screen");
                }

                for (int j = i + 1; j < signs.Count; j++)
                {
                    if (r.Overlaps(signs[j].Rect))
                    {
                        faults.Add($"frame {frames}: {signs[i].Text.Text} at {r} overlaps {signs[j].Text.Text} at {signs[j].Rect}");
                    }
                }
            }
        }

        // At the start every label shows, and where the renderer says it drew one there are white letters.
        var start = w.Capture();
        Check();
        Assert.Equal(labels.Count, renderer.Signs.Count);
        foreach (var sign in renderer.Signs)
        {
            int white = 0;
            for (int y = (int)sign.Rect.Y; y < (int)sign.Rect.Bottom; y++)
            {
                for (int x = (int)sign.Rect.X; x < (int)sign.Rect.Right; x++)
                {
                    var (r, g, b, _) = start[x, y];
                    white += r > 235 && g > 235 && b > 235 ? 1 : 0;
                }
            }

            Assert.True(white > sign.Rect.Width * sign.Rect.Height * 0.04f, $"{sign.Text.Text} at {sign.Rect}: {white} white pixels");
        }

        // Then through the run-up, the kick and the camera's chase of the ball, up the middle into the goal.
        w.Stepped += Check;
        w.Draw(w.StrokeFromBall(new Vector3(0f, 0f, 6f), new Vector3(0f, 0f, 15f)));
        Assert.True(w.Until(() => w.Ball.ReachedGates || w.Controller.CurrentGameStatus == GameStatus.WaitingForRestart, 8),
            $"the ball is at {w.Ball.Transform.Position}");
        w.Stepped -= Check;
        // Judged in game time, not frames: a busy machine draws fewer frames of the same chase.
        Assert.True(w.Ball.KickCount == 1 && watched > 1.5, $"{watched:F2} s watched in {frames} frames");
        Assert.True(drawnAhead > labels.Count / 3.0, $"the {labels.Count} labels showed ahead of the ball for only {drawnAhead:F2} s in all");
        Assert.True(faults.Count == 0, string.Join("\n", faults.Take(10)));
    }

    /// <summary>The values in order, each run of equal neighbours taken once.</summary>
    private static int[] Runs(List<int> values) => [.. values.Where((v, i) => i == 0 || values[i - 1] != v)];

    private static Dictionary<string, MultiplierTrigger> Gates(PlayWindow w) =>
        w.Scene.FindComponents<MultiplierTrigger>().ToDictionary(g => g.Owner.Name);
}
