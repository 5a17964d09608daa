using System.Numerics;
using KickPath.Desktop.Hosting;
using KickPath.Platform.Rendering;
using KickPath.Platform.Scene;
using KickPath.Platform.UI;

namespace KickPath.Desktop.Tests;

/// <summary>
/// Frames wholly covered by an opaque image on the top canvas leave out the world and the canvases under it: the
/// window must show exactly what it shows when everything is drawn, under the cover and after it lifts.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class CoveredFrameWindowTests
{
    private static readonly Color CoverColor = new(0.2f, 0.4f, 0.6f);

    public enum Cover
    {
        Full,
        TurnedAndEnlarged,
        NearlyOpaque,
        Rounded,
        TwoPixelsShort,
        Turned,
        FadedByItsGroup,
    }

    [SkippableTheory]
    [InlineData(Cover.Full, true)]
    [InlineData(Cover.TurnedAndEnlarged, true)]
    [InlineData(Cover.NearlyOpaque, false)]
    [InlineData(Cover.Rounded, false)]
    [InlineData(Cover.TwoPixelsShort, false)]
    [InlineData(Cover.Turned, false)]
    [InlineData(Cover.FadedByItsGroup, false)]
    public void OnlyAnImageThatHidesTheWholeScreenLeavesTheWorldOutAndThePictureIsTheSame(Cover cover, bool leavesOut)
    {
        CoverScene s = null!;
        using var host = TestWindow.Open(scene => s = CoverScene.Build(scene));
        s.Image.Color = cover == Cover.NearlyOpaque ? CoverColor.WithAlpha(0.99f) : CoverColor;
        switch (cover)
        {
            case Cover.TurnedAndEnlarged:
                s.Image.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.1f);
                s.Image.Transform.LocalScale = new Vector3(1.6f, 1.6f, 1f);
                break;
            case Cover.Turned:
                s.Image.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.1f);
                break;
            case Cover.Rounded:
                s.Image.CornerRadius = 20f;
                break;
            case Cover.TwoPixelsShort:
                // Two pixels of the bottom edge show the world: a hair short of the screen is not a cover.
                float unitsPerPixel = 1f / host.Scene.Screen.Height * s.Image.Owner.Get<RectTransform>()!.Rect.Height;
                s.Image.Owner.Get<RectTransform>()!.AnchoredPosition = new Vector2(0f, 2f * unitsPerPixel);
                break;
            case Cover.FadedByItsGroup:
                s.Image.Owner.Add<UiGroup>().Alpha = 0.98f;
                break;
        }

        host.LeaveOutCovered = false;
        var drawn = TestWindow.Settle(host, 3);
        Assert.False(host.Renderer!.LastFrameCovered);
        host.LeaveOutCovered = true;
        var left = host.CaptureFrame();

        Assert.Equal(leavesOut, host.Renderer.LastFrameCovered);
        AssertSame(drawn, left, $"{cover}");
        if (leavesOut)
        {
            AssertAll(left, CoverColor);
        }
    }

    /// <summary>
    /// A box moves while the screen is covered, and on after it lifts, and the label under the cover changes: the
    /// covered frames are the cover's colour, and they and the frames after them show exactly what they show with the
    /// world and the lower canvas drawn under the cover (the box's shadow comes from the sun's map of the frame before,
    /// which a covered frame must still draw).
    /// </summary>
    [SkippableFact]
    public void TheFramesUnderACoverAndAfterItShowWhatTheyShowWithTheWorldDrawn()
    {
        CoverScene s = null!;
        using var host = TestWindow.Open(scene => s = CoverScene.Build(scene));
        var withWorld = Run(host, s, leaveOut: false, out bool anyLeftOut);
        Assert.False(anyLeftOut);
        var leftOut = Run(host, s, leaveOut: true, out anyLeftOut);
        Assert.True(anyLeftOut, "no frame was left out under the cover");

        AssertAll(leftOut[0], CoverColor);
        AssertAll(leftOut[1], CoverColor);
        for (int i = 0; i < withWorld.Count; i++)
        {
            AssertSame(withWorld[i], leftOut[i], $"frame {i} (0 and 1 covered, then uncovered)");
        }
    }

    private static List<FrameCapture> Run(DesktopHost host, CoverScene s, bool leaveOut, out bool anyLeftOut)
    {
        host.LeaveOutCovered = leaveOut;
        s.Image.Color = CoverColor.WithAlpha(0f);
        s.Box.Transform.Position = new Vector3(-1.5f, 0.5f, 2f);
        s.Label.Text = "UNDER";
        TestWindow.Settle(host, 4);
        var frames = new List<FrameCapture>();
        anyLeftOut = false;
        s.Image.Color = CoverColor;
        for (int i = 0; i < 5; i++)
        {
            if (i == 2)
            {
                s.Image.Color = CoverColor.WithAlpha(0f);
            }

            s.Box.Transform.Position = new Vector3(-1f + (i * 0.6f), 0.5f, 2f);
            s.Label.Text = i < 2 ? "COVERED " + i : "OVER";
            frames.Add(host.CaptureFrame());
            anyLeftOut |= host.Renderer!.LastFrameCovered;
        }

        return frames;
    }

    private static void AssertSame(FrameCapture expected, FrameCapture actual, string what)
    {
        int differing = 0;
        for (int i = 0; i < expected.Rgba.Length; i++)
        {
            if (expected.Rgba[i] != actual.Rgba[i])
            {
                differing++;
            }
        }

        Assert.True(differing == 0, $"{what}: {differing} colour values differ from the frame drawn in full");
    }

    private static void AssertAll(FrameCapture frame, Color color)
    {
        var (r, g, b, _) = color.ToBytes();
        for (int y = 0; y < frame.Height; y++)
        {
            for (int x = 0; x < frame.Width; x++)
            {
                var p = frame[x, y];
                Assert.True(p.R == r && p.G == g && p.B == b, $"pixel ({x},{y}) is ({p.R},{p.G},{p.B}), not the cover's ({r},{g},{b})");
            }
        }
    }

    /// <summary>Ground, sun, a box casting a shadow, a bright panel and a label on a lower canvas, the cover on a top one.</summary>
    private sealed class CoverScene
    {
        public required Image Image { get; init; }

        public required MeshRenderer Box { get; init; }

        public required TextLabel Label { get; init; }

        public static CoverScene Build(GameScene scene)
        {
            TestScenes.Ground(scene, new Vector3(50, -30, 0));
            var box = TestScenes.Box(scene, new Vector3(-1.5f, 0.5f, 2f), 1f, new Color(0.9f, 0.8f, 0.2f));
            var low = scene.CreateObject("Screen").Add<Canvas>();
            var panel = scene.CreateObject("Panel", low.Transform).Add<RectTransform>();
            panel.SetAnchors(new Vector2(0.1f, 0.6f), new Vector2(0.9f, 0.9f));
            panel.Owner.Add<Image>().Color = Color.White;
            var label = scene.CreateObject("Label", low.Transform).Add<RectTransform>();
            label.FillParent();
            var text = label.Owner.Add<TextLabel>();
            text.Text = "UNDER";
            text.FontSize = 160;
            text.Color = new Color(1f, 0.2f, 0.2f);
            text.OutlineWidth = 0.1f;
            text.OutlineColor = Color.Black;
            var top = scene.CreateObject("Fade").Add<Canvas>();
            top.SortingOrder = 1000;
            var fill = scene.CreateObject("Overlay", top.Transform).Add<RectTransform>();
            fill.FillParent();
            var image = fill.Owner.Add<Image>();
            image.CatchesPointer = false;
            return new CoverScene { Image = image, Box = box, Label = text };
        }
    }
}
