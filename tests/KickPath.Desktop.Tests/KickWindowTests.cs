using System.Numerics;
using KickPath.Desktop.Hosting;
using KickPath.Game.GameFlow;
using KickPath.Game.PlayerCamera;
using KickPath.Game.UI;

namespace KickPath.Desktop.Tests;

/// <summary>Kicks on the first level in the real window, drawn with the real mouse after pressing PLAY.</summary>
[Collection(WindowCollection.Name)]
public sealed class KickWindowTests
{
    private const string FirstLevel = "Levels/Level1";

    // A stroke that bends out to the right and comes back into the goal on the first level (goal line at z = 12).
    private const string KickSound = "Audio/ballKicked";
    private const string VictorySound = "Audio/victory";

    private static readonly Vector3[] BentIntoTheGoal = [new(1f, 0f, 1.5f), new(1.2f, 0f, 3f), new(0f, 0f, 10f)];

    [SkippableFact]
    public void A_bent_stroke_runs_the_kicker_up_kicks_at_the_hand_over_and_the_ball_bends_into_the_goal_under_a_chasing_camera()
    {
        using var w = PlayWindow.Open(FirstLevel);
        w.PressPlay();
        var spot = w.Player.Transform.Position;
        var ballStart = w.Ball.Transform.Position;
        // Nothing drawn yet: the kicker waits at its spot.
        w.For(0.5);
        Assert.Equal(spot, w.Player.Transform.Position);
        Assert.Equal(CharacterStatus.StandReady, w.Player.status);
        Assert.Equal(0, w.Sounds.CountStarted(KickSound));

        var stroke = w.StrokeFromBall(BentIntoTheGoal);
        // Halfway up the last leg: on the pitch, away from the kicker and the ball.
        var probe = Vector2.Lerp(stroke[2], stroke[3], 0.5f);
        var before = w.Capture();
        Assert.True(IsGrass(before, probe), $"the pitch at {probe} before the stroke: {before[(int)probe.X, (int)probe.Y]}");

        var frames = new List<Snapshot>();
        w.Stepped += () => frames.Add(new Snapshot(w));
        w.Draw(stroke, i =>
        {
            if (i == 0)
            {
                // The first sample starts the run-up.
                Assert.Equal(CharacterStatus.PrepareForKicking, w.Player.status);
                Assert.Equal("KickA", w.Animator.CurrentStateName());
            }
            else if (i == stroke.Length - 1)
            {
                // The glowing stroke lies under the pointer's way, and fades behind a finger held still.
                var drawn = w.Capture();
                Assert.True(IsStroke(drawn, probe), $"the stroke at {probe}: {drawn[(int)probe.X, (int)probe.Y]}");
                Assert.True(w.Panel.StrokeTrail!.PointCount >= 2);
                Assert.True(w.Until(() => w.Panel.StrokeTrail.PointCount < 2, 2), "the stroke did not fade");
                var faded = w.Capture();
                Assert.True(IsGrass(faded, probe), $"the faded stroke at {probe}: {faded[(int)probe.X, (int)probe.Y]}");
                Assert.Equal(0, w.Ball.KickCount);
            }
        });

        Assert.True(w.Until(() => w.Ball.ReachedGates, 6), $"the ball never reached the goal; it is at {w.Ball.Transform.Position}");
        Assert.InRange(w.Ball.Transform.Position.Z, 11.9f, 13.2f);
        Assert.True(w.Until(() => w.Controller.CurrentGameStatus == GameStatus.Cutscene, 3), $"status {w.Controller.CurrentGameStatus}");

        // The run-up walked the kicker from its spot; until the hand-over to the strike the ball stayed put.
        int kick = frames.FindIndex(f => f.Kicks > 0);
        Assert.True(kick > 0, "the ball was never kicked");
        Assert.Equal("KickB", frames[kick].State);
        Assert.All(frames[..kick], f => Assert.Equal(ballStart, f.Ball));
        Assert.All(frames[..kick], f => Assert.NotEqual("KickB", f.State));
        Assert.True(Vector3.Distance(spot, frames[kick].Kicker) > 0.3f, $"the kicker struck from {frames[kick].Kicker}, its spot is {spot}");
        Assert.Equal(1, frames[^1].Kicks);

        // The kick sounds and puffs in the frame of the hand-over.
        var sound = Assert.Single(w.Sounds.Started, x => x.Clip == KickSound);
        Assert.Equal(frames[kick].Frame, sound.Frame);
        Assert.Equal(0, frames[kick - 1].Puff);
        Assert.True(frames[kick].Puff > 0, "no kick particles");

        // The ball bent out to the right the way the stroke did, and the camera went after it.
        var flight = frames[kick..];
        Assert.True(flight.Max(f => f.Ball.X) > 0.3f, $"the ball went no farther right than {flight.Max(f => f.Ball.X)}");
        var chase = flight.TakeWhile(f => f.Status != GameStatus.WaitingForRestart).ToList();
        Assert.True(chase[^1].Camera.Z > frames[kick].Camera.Z + 1f, $"the camera went from {frames[kick].Camera} to {chase[^1].Camera}");

        // The victory sequence: the win screen, its tune and the goal in the log, no miss.
        Assert.Equal(UIManager.State.Win, UIManager.Default!.CurState);
        Assert.Equal(1, w.Sounds.CountStarted(VictorySound));
        Assert.True(w.Scene.Log.Contains("ball reached gates"));
        Assert.False(w.Scene.Log.Contains("ball missed"));
    }

    [SkippableFact]
    public void A_tap_and_a_one_sample_stroke_give_no_kick_and_a_stroke_wide_of_the_goal_misses_and_the_next_attempt_waits_at_the_ball()
    {
        using var w = PlayWindow.Open(FirstLevel);
        w.PressPlay();
        var ballStart = w.Ball.Transform.Position;
        var at = w.ScreenOf(ballStart);
        int restarts = 0;
        w.Controller.restartEvent += () => restarts++;

        foreach (var (what, points) in new[] { ("a tap", new[] { at }), ("a one-sample stroke", new[] { at, at - new Vector2(0f, 40f) }) })
        {
            if (points.Length == 1)
            {
                w.Tap(at);
            }
            else
            {
                w.Draw(points);
            }

            // The kicker stands ready again, the ball has no path and the panel takes the next stroke at once.
            w.For(0.3);
            Assert.Equal(CharacterStatus.StandReady, w.Player.status);
            Assert.Equal(0, w.Ball.KickCount);
            Assert.Empty(w.Ball.Trajectory);
            Assert.Equal(ballStart, w.Ball.Transform.Position);
            Assert.Equal(GameStatus.WaitingForKick, w.Controller.CurrentGameStatus);
            Assert.False(w.Panel.ActivityStopped, what);
        }

        Assert.Equal(0, w.Sounds.CountStarted(KickSound));

        // Wide to the left of the goal, into the miss zone beside it.
        w.Draw(w.StrokeFromBall(new Vector3(-2.5f, 0f, 6f), new Vector3(-5.5f, 0f, 13.5f)));
        Assert.True(w.Until(() => w.Scene.Log.Contains("ball missed"), 6), $"no miss; the ball is at {w.Ball.Transform.Position}");
        Assert.Equal(1, w.Ball.KickCount);
        Assert.True(w.Until(() => restarts == 1 && !w.Panel.ActivityStopped, 3), "the next attempt did not come");

        // Back at the kicker's feet, one try fewer on the counter, and a press starts the next run-up.
        w.Step();
        Assert.True(Vector3.Distance(ballStart, w.Ball.Transform.Position) < 0.01f, $"the ball waits at {w.Ball.Transform.Position}");
        Assert.False(w.Ball.InMotion);
        Assert.True(Vector3.Distance(w.Player.Transform.Position, ballStart) < 1.5f, $"the kicker is at {w.Player.Transform.Position}");
        Assert.Equal(1, w.Controller.TriesDone);
        Assert.Equal(2, w.Controller.TriesCounter!.Count);
        Assert.False(w.Scene.Log.Contains("ball reached gates"));
        Assert.False(IsGrass(w.Capture(), w.ScreenOf(ballStart)), "the ball is not drawn at its spot");
        w.MoveTo(at);
        w.Down();
        Assert.True(w.Until(() => w.Player.status == CharacterStatus.PrepareForKicking, 2), $"kicker {w.Player.status}");
        w.Up();
    }

    private static bool IsGrass(FrameCapture frame, Vector2 at) =>
        frame[(int)at.X, (int)at.Y] is var (r, g, b, _) && g > r + 40 && g > b + 40;

    // The stroke's white core over its golden glow.
    private static bool IsStroke(FrameCapture frame, Vector2 at) =>
        frame[(int)at.X, (int)at.Y] is var (r, g, b, _) && r > 200 && g > 200 && b > 150;

    /// <summary>What one frame showed of the attempt.</summary>
    private readonly record struct Snapshot(
        Vector3 Ball, int Kicks, string State, Vector3 Kicker, Vector3 Camera, GameStatus Status, int Puff, long Frame)
    {
        public Snapshot(PlayWindow w)
            : this(w.Ball.Transform.Position, w.Ball.KickCount, w.Animator.CurrentStateName(), w.Player.Transform.Position,
                w.Camera.Transform.Position, w.Controller.CurrentGameStatus,
                w.Controller.EffectsMaster?.BallKickParticles?.AliveCount ?? 0, w.Scene.Clock.FrameCount)
        {
        }
    }
}
