using System.Numerics;
using KickPath.Desktop.Hosting;
using KickPath.Platform.Rendering;
using KickPath.Platform.Scene;
using KickPath.Platform.UI;

namespace KickPath.Desktop.Tests;

/// <summary>The UI canvas in the real window: drawn on top where its layout says, and fed by the real mouse.</summary>
[Collection(WindowCollection.Name)]
public sealed class UiWindowTests
{
    [SkippableTheory]
    [InlineData(540, 960)]
    [InlineData(480, 800)]
    public void LabelAndImageDrawOnTopAtTheirAnchoredPlace(int width, int height)
    {
        RectTransform image = null!;
        RectTransform label = null!;
        using var host = TestWindow.Open(scene =>
        {
            TestScenes.Ground(scene, new Vector3(50, -30, 0));
            var canvas = scene.CreateObject("Canvas").Add<Canvas>();
            image = Element(canvas.Owner, "Image", new Vector2(0f, 1f), new Vector2(300, 300), new Vector2(200, -200));
            image.Owner.Add<Image>().Color = new Color(1f, 0f, 1f);
            label = Element(canvas.Owner, "Label", new Vector2(0.5f, 0.5f), new Vector2(900, 260), default);
            var text = label.Owner.Add<TextLabel>();
            text.Text = "KICK";
            text.FontSize = 200;
            text.Color = Color.White;
        }, width, height);

        var frame = TestWindow.Settle(host);

        var imageCenter = Vector2.Transform(image.Rect.Center, image.LocalToScreen);
        var (r, g, b, _) = frame[(int)imageCenter.X, (int)imageCenter.Y];
        Assert.True(r > 200 && g < 60 && b > 200, $"the magenta image at {imageCenter} on a {width}x{height} window, saw ({r},{g},{b})");
        // Anchored to the top-left corner: 200 reference units in and down, scaled to the window.
        float scale = Math.Min(width / 1080f, height / 1920f);
        Assert.InRange(imageCenter.X, (200 * scale) - 2, (200 * scale) + 2);
        Assert.InRange(imageCenter.Y, (200 * scale) - 2, (200 * scale) + 2);

        var labelCenter = Vector2.Transform(label.Rect.Center, label.LocalToScreen);
        Assert.Equal(width / 2f, labelCenter.X, 1f);
        Assert.True(CountWhite(frame, labelCenter, 200 * scale) > 50, "the label's white letters over the pitch");
    }

    [SkippableFact]
    public void AButtonClickedWithTheRealMouseCallsItsListener()
    {
        RectTransform rect = null!;
        int clicks = 0;
        using var host = TestWindow.Open(scene =>
        {
            TestScenes.Ground(scene, new Vector3(50, -30, 0));
            var canvas = scene.CreateObject("Canvas").Add<Canvas>();
            rect = Element(canvas.Owner, "Start", new Vector2(0.5f, 0.3f), new Vector2(600, 200), default);
            rect.Owner.Add<Image>().Color = new Color(1f, 0.6f, 0.1f);
            rect.Owner.Add<Button>().Clicked += () => clicks++;
        });
        TestWindow.Settle(host, 3);
        string window = Xdotool.FindWindow();
        var at = Vector2.Transform(rect.Rect.Center, rect.LocalToScreen);

        var button = rect.Owner.Get<Button>()!;
        Xdotool.Run($"mousemove --window {window} {(int)at.X} {(int)at.Y}");
        Steps(host, 3);
        Xdotool.Run("mousedown 1");
        StepsUntil(host, () => button.IsHeld);
        Assert.Equal(0, clicks);
        Xdotool.Run("mouseup 1");
        StepsUntil(host, () => clicks > 0);
        Steps(host, 3);

        Assert.Equal(1, clicks);
    }

    [SkippableFact]
    public void AFullScreenPanelReceivesDownMovesAndUp()
    {
        var heard = new List<string>();
        using var host = TestWindow.Open(scene =>
        {
            TestScenes.Ground(scene, new Vector3(50, -30, 0));
            var canvas = scene.CreateObject("Canvas").Add<Canvas>();
            var panel = scene.CreateObject("Panel", canvas.Transform);
            panel.Add<RectTransform>().FillParent();
            panel.Add<Image>().Color = Color.Clear;
            panel.Add<StrokeRecorder>().Heard = heard;
        });
        TestWindow.Settle(host, 3);
        string window = Xdotool.FindWindow();

        Xdotool.Run($"mousemove --window {window} 150 800");
        Steps(host, 2);
        Xdotool.Run("mousedown 1");
        StepsUntil(host, () => heard.Contains("press"));
        foreach (var (x, y) in new[] { (200, 650), (260, 500), (320, 350) })
        {
            int drags = heard.Count(h => h == "drag");
            Xdotool.Run($"mousemove --window {window} {x} {y}");
            StepsUntil(host, () => heard.Count(h => h == "drag") > drags);
        }

        Xdotool.Run("mouseup 1");
        StepsUntil(host, () => heard.Contains("release"));

        Assert.Equal("press", heard[heard.FindIndex(h => h != "enter")]);
        Assert.True(heard.Count(h => h == "drag") >= 3, string.Join(", ", heard));
        Assert.Equal("release", heard[^1]);
    }

    private static RectTransform Element(SceneObject parent, string name, Vector2 anchor, Vector2 size, Vector2 offset)
    {
        var rt = parent.Scene.CreateObject(name, parent.Transform).Add<RectTransform>();
        rt.SetAnchors(anchor, anchor);
        rt.SizeDelta = size;
        rt.AnchoredPosition = offset;
        return rt;
    }

    private static int CountWhite(FrameCapture frame, Vector2 center, float half)
    {
        int n = 0;
        for (int y = (int)(center.Y - half); y < center.Y + half; y += 2)
        {
            for (int x = (int)(center.X - (half * 2)); x < center.X + (half * 2); x += 2)
            {
                if (x >= 0 && y >= 0 && x < frame.Width && y < frame.Height && frame[x, y] is { R: > 235, G: > 235, B: > 235 })
                {
                    n++;
                }
            }
        }

        return n;
    }

    /// <summary>Steps until <paramref name="done"/> holds: input from another process lands when the machine gets to it.</summary>
    private static void StepsUntil(DesktopHost host, Func<bool> done)
    {
        for (int i = 0; i < 100 && !done(); i++)
        {
            Thread.Sleep(20);
            host.Step();
        }
    }

    private static void Steps(DesktopHost host, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            // Presses must stay down across a frame's poll to be seen.
            Thread.Sleep(20);
            host.Step();
        }
    }



    /// <summary>Writes down what a full-screen panel hears, as the drawing panel would.</summary>
    private sealed class StrokeRecorder : Component, IPointerPressHandler, IPointerReleaseHandler, IPointerEnterHandler, IPointerDragHandler
    {
        public List<string> Heard { get; set; } = [];

        public void OnPointerPressed(UiPointerEvent e) => Heard.Add("press");

        public void OnPointerReleased(UiPointerEvent e) => Heard.Add("release");

        public void OnPointerEntered(UiPointerEvent e) => Heard.Add("enter");

        public void OnPointerDragged(UiPointerEvent e) => Heard.Add("drag");
    }
}
