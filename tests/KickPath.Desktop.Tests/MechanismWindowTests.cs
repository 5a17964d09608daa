using System.Numerics;
using KickPath.Desktop.Hosting;
using KickPath.Game.GameFlow;
using KickPath.Game.Mechanisms;

namespace KickPath.Desktop.Tests;

/// <summary>Levels with mechanisms in the real window, played with the real mouse.</summary>
[Collection(WindowCollection.Name)]
public sealed class MechanismWindowTests
{
    [SkippableFact]
    public void On_the_door_level_a_stroke_at_the_plate_rolls_the_door_up_and_the_next_stroke_scores()
    {
        using var w = PlayWindow.Open("Levels/DoorPlate");
        w.PressPlay();
        var door = w.Scene.FindComponents<GarageDoor>().Single();
        var slats = door.Owner.FindChild("Door")!;
        var plate = w.Scene.FindComponents<TriggerPlate>().Single();
        // The lower slats stand across the goal's mouth and are drawn there.
        var mouth = w.ScreenOf(door.Transform.Position + new Vector3(1.5f, 0.6f, 0f));
        var shut = w.Capture();

        w.Draw(w.StrokeFromBall(Vector3.Lerp(w.Ball.Transform.Position, plate.Transform.Position, 0.5f) with { Y = 0f }, plate.Transform.Position));
        Assert.True(w.Until(() => door.Status == MechanismStatus.Opening, 5), $"the plate was not struck; ball at {w.Ball.Transform.Position}");
        Assert.True(w.Until(() => door.Status == MechanismStatus.Opened, 5));
        Assert.Equal(0, door.ShownSections);
        Assert.True(slats.Transform.LocalPosition.Y > 2.3f);
        Assert.True(w.Until(() => !w.Panel.ActivityStopped, 5), "the next attempt did not come");
        w.WaitForStillCamera();
        var open = w.Capture();
        // The door's grey slats are gone from the mouth: the net and the coloured boards and crowd behind it show now.
        double shutColour = Colourfulness(shut, (int)mouth.X, (int)mouth.Y);
        double openColour = Colourfulness(open, (int)mouth.X, (int)mouth.Y);
        Assert.True(openColour > shutColour + 15, $"colour at {mouth}: shut {shutColour}, open {openColour}");

        w.Draw(w.StrokeFromBall(new Vector3(0f, 0f, 6f), new Vector3(0f, 0f, 14.6f)));
        Assert.True(w.Until(() => w.Controller.CurrentGameStatus == GameStatus.Cutscene, 8), $"no win; ball at {w.Ball.Transform.Position}");
        Assert.True(w.Ball.ReachedGates);
        Assert.Equal(1, w.Scene.Log.Count("next stage"));
    }

    [SkippableFact]
    public void On_the_sliding_level_the_blocks_are_seen_moving_and_a_stroke_timed_between_them_scores()
    {
        using var w = PlayWindow.Open("Levels/SlidingBlocks");
        w.PressPlay();
        var movers = w.Scene.FindComponents<ObstaclesMover>().ToDictionary(m => m.Owner.Name);
        var near = movers["Near Block"];
        var far = movers["Far Block"];

        // The near block is drawn where it is, frame after frame: its orange face moves across the picture.
        var seen = new List<(float Drawn, float At)>();
        for (int i = 0; i < 12; i++)
        {
            var face = w.ScreenOf(near.Transform.Position + new Vector3(0f, 0.8f, -0.25f));
            var frame = w.Capture();
            if (face.X > 140f && face.X < 400f)
            {
                seen.Add((OrangeCentre(frame, (int)face.Y), face.X));
            }

            w.For(0.25);
        }

        string seenText = string.Join(", ", seen);
        Assert.True(seen.Count >= 3, seenText);
        Assert.All(seen, s => Assert.True(MathF.Abs(s.Drawn - s.At) < 25f, seenText));
        Assert.True(seen.Max(s => s.Drawn) - seen.Min(s => s.Drawn) > 60f, seenText);

        // Strike as the far block nears its left end, going left: it freezes there, and the near one has passed.
        float lastX = far.Transform.Position.X;
        bool GoingLeft()
        {
            float x = far.Transform.Position.X;
            bool left = x < lastX;
            lastX = x;
            return left;
        }

        Assert.True(w.Until(() => GoingLeft() && far.Transform.Position.X < -1.7f && far.Transform.Position.X > -2.1f, 12),
            "the far block never came round");
        w.Draw(w.StrokeFromBall(new Vector3(0f, 0f, 6f), new Vector3(0f, 0f, 15.6f)));
        Assert.True(w.Until(() => w.Controller.CurrentGameStatus == GameStatus.Cutscene || w.Controller.TriesDone > 0, 8),
            $"no outcome; ball at {w.Ball.Transform.Position}");
        Assert.False(far.Moving);
        Assert.True(near.Moving);
        Assert.True(w.Ball.ReachedGates, $"the stroke did not score; the far block froze at {far.Transform.Position}, the near one is at {near.Transform.Position}");
    }

    /// <summary>The middle of the orange run of pixels along a row.</summary>
    private static float OrangeCentre(Hosting.FrameCapture frame, int y)
    {
        var xs = new List<int>();
        for (int x = 0; x < frame.Width; x++)
        {
            var (r, g, b, _) = frame[x, y];
            if (r > 150 && g > 50 && g < 150 && b < 90)
            {
                xs.Add(x);
            }
        }

        return xs.Count == 0 ? float.NaN : (float)xs.Average();
    }

    /// <summary>How far from grey the pixels around a point are on average (0 for grey, up to 255).</summary>
    private static double Colourfulness(FrameCapture frame, int x, int y, int radius = 6)
    {
        double sum = 0;
        int n = 0;
        for (int py = Math.Max(0, y - radius); py <= Math.Min(frame.Height - 1, y + radius); py++)
        {
            for (int px = Math.Max(0, x - radius); px <= Math.Min(frame.Width - 1, x + radius); px++)
            {
                var (r, g, b, _) = frame[px, py];
                sum += Math.Max(r, Math.Max(g, b)) - Math.Min(r, Math.Min(g, b));
                n++;
            }
        }

        return n == 0 ? 0 : sum / n;
    }
}
