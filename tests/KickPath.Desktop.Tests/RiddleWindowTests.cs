/*
 * Plays three riddle levels through PlayWindow, aiming strokes at world positions read from the
 * running level. Each test opens its level, presses play, finds the riddle component, strikes its
 * props and then kicks for the win. KickAt waits until a stroke is accepted before drawing, and
 * Won waits for the Cutscene status. A prop's reaction is awaited before the next stroke, since
 * later kicks depend on what the earlier ones changed.
 */
using System.Numerics;
using KickPath.Desktop.Hosting;
using KickPath.Game.GameFlow;
using KickPath.Game.Puzzles;

namespace KickPath.Desktop.Tests;

/// <summary>One level of each prop riddle played with the real mouse from the first stroke to the win.</summary>
[Collection(WindowCollection.Name)]
public sealed class RiddleWindowTests
{
    /// <summary>Draws from the ball through the middle of the way to <paramref name="at"/>, lifting over it.</summary>
    private static void KickAt(PlayWindow w, Vector3 at)
    {
        Assert.True(w.Until(() => !w.Panel.ActivityStopped && w.Controller.AcceptsKick, 8), "no stroke could be drawn");
        // The middle point halves the target's X and Z, so it is halfway from the world origin,
        // not from the ball: a target of (0, 0.2, 13.6) gives (0, 0, 6.8).
        w.Draw(w.StrokeFromBall(new Vector3(at.X * 0.5f, 0f, at.Z * 0.5f), at));
    }

    /// <summary>
    /// The log text is put together after the wait has ended, so it includes what was logged during
    /// it.
    /// </summary>
    private static void Won(PlayWindow w) =>
        Assert.True(w.Until(() => w.Controller.CurrentGameStatus == GameStatus.Cutscene, 8), $"no win: {string.Join(", ", w.Scene.Log.Lines.Select(l => l.Text))}");

    [SkippableFact]
    public void On_the_glove_level_the_plate_makes_the_glove_punch_the_pins_away_and_the_next_stroke_wins()
    {
        using var w = PlayWindow.Open("Levels/GlovePins");
        w.PressPlay();
        var riddle = w.Level.FindInChildren<BoxerGloveRiddleMaster>()!;
        Review(w.Capture(), "glove-a");
        KickAt(w, riddle.TargetPlate!.Transform.Position);
        Assert.True(w.Until(() => riddle.Hitting, 5), $"the plate was not struck; ball at {w.Ball.Transform.Position}");
        w.For(0.15);
        Review(w.Capture(), "glove-b");
        Assert.True(w.Until(() => !riddle.RagdollsReady, 2));
        Assert.All(riddle.Pins, p => Assert.False(p!.ActiveSelf));

        KickAt(w, new Vector3(0f, 0.2f, 13.6f));
        Won(w);
        Assert.True(w.Scene.Log.Contains("riddle victory"));
    }

    [SkippableFact]
    public void On_the_cube_level_a_stroke_at_each_cube_spells_the_word_and_the_next_stroke_wins()
    {
        using var w = PlayWindow.Open("Levels/CubeBall");
        w.PressPlay();
        var riddle = w.Level.FindInChildren<RiddleCubeMaster>()!;
        Review(w.Capture(), "cubes-a");
        foreach (var cube in riddle.Cubes)
        {
            var at = cube!.Transform.Position with { Y = cube.RestingHeight };
            Assert.True(w.Until(() => !w.Panel.ActivityStopped && w.Controller.AcceptsKick, 8), "no stroke could be drawn");
            // The middle point swings slightly wider than the cube before coming back: a cube at X
            // 2, Z 10 gives (2.2, 0, 5.5), where a straight line from the origin would pass X 1.1.
            w.Draw(w.StrokeFromBall(new Vector3(at.X * 1.1f, 0f, at.Z * 0.55f), at));
            Assert.True(w.Until(() => cube.Rotating, 5), $"{cube.Owner.Name} was not struck; ball at {w.Ball.Transform.Position}");
        }

        Assert.True(riddle.Completed);
        w.For(0.6);
        Review(w.Capture(), "cubes-b");
        KickAt(w, w.Controller.FinishPosition + new Vector3(0f, 0f, 0.6f));
        Won(w);
    }

    [SkippableFact]
    public void On_the_wheel_level_a_stroke_breaks_the_gold_segment_and_one_through_the_gap_wins()
    {
        using var w = PlayWindow.Open("Levels/WheelTries");
        w.PressPlay();
        var riddle = w.Level.FindInChildren<FortuneWheelRiddleMaster>()!;
        // Turns the wheel's rotated X axis into degrees from 0 up to 360: Atan2 gives -90 for
        // straight down, which becomes 270, while 45 becomes 405 and wraps back to 45.
        float Angle()
        {
            var r = Vector3.Transform(Vector3.UnitX, riddle.TurningWheel!.LocalRotation);
            return ((MathF.Atan2(r.Y, r.X) * 180f / MathF.PI) + 360f) % 360f;
        }

        // A point on a circle round the wheel's centre, 0.15 towards lower Z, the side the ball
        // comes from.
        Vector3 OnWheel(float degrees, float radius)
        {
            float a = degrees * MathF.PI / 180f;
            return riddle.TurningWheel!.Position + new Vector3(radius * MathF.Cos(a), radius * MathF.Sin(a), -0.15f);
        }

        Review(w.Capture(), "wheel-a");
        // Kick as the gold segment comes round to the upper left, at where the ball meets it.
        Assert.True(w.Until(() => Angle() is > 135f and < 160f, 30), "the wheel never came round");
        // The angle is read once, before KickAt runs, so the target stays put while the wheel
        // turns on. At 150 degrees the aim is 180, level with the centre on the left.
        KickAt(w, OnWheel(Angle() + 30f, 1.4f));
        Assert.True(w.Until(() => riddle.Broken, 5), $"the segment was not struck; ball at {w.Ball.Transform.Position}");
        Assert.True(w.Until(() => !w.Panel.ActivityStopped && w.Controller.AcceptsKick, 8));
        // Stroke points are projected through the camera as it stands, so one still moving would
        // spoil the aim.
        w.WaitForStillCamera();
        Review(w.Capture(), "wheel-b");

        // The gap comes round to the lower right: kick at where it will be when the ball gets there.
        Assert.True(w.Until(() => Angle() is > 268f and < 272f, 30), "the gap never came round");
        // Aims 26 to 30 degrees ahead of the angle just awaited.
        KickAt(w, OnWheel(298f, 1.4f));
        var crossed = Vector3.Zero;
        float gapAt = 0f;
        // The result is ignored because this loop only watches: it keeps the ball's position and
        // the wheel's angle from the first frame past the wheel, for the failure message below.
        // Zero means not crossed yet.
        w.Until(() =>
        {
            if (crossed == Vector3.Zero && w.Ball.Transform.Position.Z > riddle.TurningWheel!.Position.Z)
            {
                crossed = w.Ball.Transform.Position;
                gapAt = Angle();
            }

            return w.Controller.CurrentGameStatus == GameStatus.Cutscene || !w.Controller.AcceptsKick;
        }, 8);
        Assert.True(riddle.BallWasInZone, $"the ball crossed the wheel at {crossed} with the gap's middle at {gapAt}");
        Won(w);
        Assert.True(riddle.BallWasInZone);
    }

    /// <summary>Keeps the frame as a PNG for a person to look at when KICKPATH_REVIEW_DIR names a folder.</summary>
    private static void Review(FrameCapture frame, string name)
    {
        // An unset or empty variable saves nothing.
        if (Environment.GetEnvironmentVariable("KICKPATH_REVIEW_DIR") is { Length: > 0 } dir)
        {
            Directory.CreateDirectory(dir);
            DesktopHost.SavePng(frame, Path.Combine(dir, name + ".png"));
        }
    }
}
