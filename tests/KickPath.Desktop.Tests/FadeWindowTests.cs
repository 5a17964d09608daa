using System.Numerics;
using KickPath.Desktop.Hosting;
using KickPath.Game.UI;

namespace KickPath.Desktop.Tests;

/// <summary>The fade to black between a goal and the victory cinematic, as the window shows it frame by frame.</summary>
[Collection(WindowCollection.Name)]
public sealed class FadeWindowTests
{
    [SkippableTheory]
    [InlineData("Levels/TenfoldGates")]
    [InlineData("Levels/Level5")]
    public void A_goal_fades_the_whole_screen_to_black_holds_it_black_and_opens_on_the_cinematic_and_the_win_screen(string level)
    {
        using var w = PlayWindow.Open(level);
        w.PressPlay();
        // Straight up the middle, through every gate, into the goal.
        w.Draw(w.StrokeFromBall(new Vector3(0f, 0f, 6f), new Vector3(0f, 0f, 15f)));
        Assert.True(w.Until(() => w.Ball.ReachedGates, 6), $"the ball never reached the goal; it is at {w.Ball.Transform.Position}");

        var ui = UIManager.Default!;
        var frames = new List<(double Time, float Alpha, double Mean, double Brightest, UIManager.State Ui)>();
        double start = w.Scene.Clock.TimePrecise;
        while (w.Scene.Clock.TimePrecise - start < 1.2)
        {
            var f = w.Capture();
            var (mean, brightest) = Light(f);
            frames.Add((w.Scene.Clock.TimePrecise - start, w.Panel.OverlayColor.A, mean, brightest, ui.CurState));
        }

        string trace = string.Join("; ", frames.Select(f => $"{f.Time:F2}s a{f.Alpha:F2} {f.Mean:F0}/{f.Brightest:F0} {f.Ui}"));
        int firstFade = frames.FindIndex(f => f.Alpha > 0f);
        int firstBlack = frames.FindIndex(f => f.Alpha >= 1f);
        int firstClear = frames.FindIndex(firstBlack + 1, f => f.Alpha == 0f);
        Assert.True(firstFade > 0 && firstBlack > firstFade && firstClear > firstBlack, trace);

        // The fade rises: the picture darkens frame after frame over 0.3 s, not in a single cut.
        // The pitch's light as the fade begins: the brightest of its last 0.15 s, as a goal's burst dims a frame or two.
        double pitch = frames[..firstFade].Where(f => f.Time >= frames[firstFade - 1].Time - 0.15).Max(f => f.Mean);
        Assert.True(pitch > 100, $"the pitch before the fade is too dark to see a fade: {trace}");
        var fade = frames[(firstFade - 1)..(firstBlack + 1)];
        Assert.True(fade.Count >= 4, $"the fade is a cut: {trace}");
        // Each frame of it is the pitch under that frame's overlay: black at a share of alpha darkens the picture to
        // (1 - alpha) of its light. Judged against that, not against the frame before: the scene moving by itself
        // (the praise word coming in) changes the light from frame to frame as much as a few percent of overlay do.
        for (int i = 1; i < fade.Count; i++)
        {
            Assert.True(fade[i].Alpha > fade[i - 1].Alpha, $"the overlay fell back in frame {i} of the fade: {trace}");
            double expected = (1 - fade[i].Alpha) * pitch;
            Assert.True(Math.Abs(fade[i].Mean - expected) < pitch * 0.15, $"frame {i} of the fade shows {fade[i].Mean:F0} where its overlay leaves {expected:F0}: {trace}");
        }

        Assert.InRange(frames[firstBlack].Time - frames[firstFade - 1].Time, 0.25, 0.45);

        // The hold is plain black: nothing (praise word, tries row, banner, win screen) shows over it.
        var hold = frames[firstBlack..firstClear];
        Assert.All(hold, f => Assert.True(f.Brightest < 8, $"something shows in the black hold: {trace}"));
        Assert.InRange(frames[firstClear].Time - frames[firstBlack].Time, 0.05, 0.3);
        // The cinematic and the win screen begin under the black, and the pitch comes back with them.
        Assert.Contains(hold, f => f.Ui == UIManager.State.Win);
        Assert.True(frames[firstClear].Mean > 100, $"no pitch after the hold: {trace}");
        Assert.Equal(UIManager.State.Win, frames[firstClear].Ui);
    }

    // The mean and the brightest luminance (0..255) over a grid of every fourth pixel.
    private static (double Mean, double Brightest) Light(FrameCapture f)
    {
        double sum = 0;
        double brightest = 0;
        int n = 0;
        for (int y = 0; y < f.Height; y += 4)
        {
            for (int x = 0; x < f.Width; x += 4)
            {
                var (r, g, b, _) = f[x, y];
                double l = (0.299 * r) + (0.587 * g) + (0.114 * b);
                sum += l;
                brightest = Math.Max(brightest, l);
                n++;
            }
        }

        return (sum / n, brightest);
    }
}
