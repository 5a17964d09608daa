/*
 * Runs UI canvases in a real window and judges them by captured pixels, by allocation counts and
 * by pointer events sent through xdotool. The drawing tests build a canvas in the scene callback,
 * settle the window, then turn layout rectangles into screen positions with LocalToScreen and look
 * for the expected colours there. The pointer tests send input from another process, so they keep
 * stepping the host until the effect shows or a limit is reached. Element places the anchored
 * rectangles, and AssertLines compares a label's drawn letters with its measured layout.
 */
using System.Numerics;
using KickPath.Desktop.Hosting;
using KickPath.Platform.Rendering;
using KickPath.Platform.Scene;
using KickPath.Platform.UI;
using TextAlignment = KickPath.Platform.UI.TextAlignment;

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
            // Anchor Y runs upward, so (0, 1) is the top-left corner and the negative Y offset
            // moves the image down from it.
            image = Element(canvas.Owner, "Image", new Vector2(0f, 1f), new Vector2(300, 300), new Vector2(200, -200));
            image.Owner.Add<Image>().Color = new Color(1f, 0f, 1f);
            label = Element(canvas.Owner, "Label", new Vector2(0.5f, 0.5f), new Vector2(900, 260), default);
            var text = label.Owner.Add<TextLabel>();
            text.Text = "KICK";
            text.FontSize = 200;
            text.Color = Color.White;
        }, width, height);

        var frame = TestWindow.Settle(host);

        // Rect is in the element's own units; LocalToScreen takes its centre to window pixels,
        // which is also how the frame is indexed.
        var imageCenter = Vector2.Transform(image.Rect.Center, image.LocalToScreen);
        var (r, g, b, _) = frame[(int)imageCenter.X, (int)imageCenter.Y];
        Assert.True(r > 200 && g < 60 && b > 200, $"the magenta image at {imageCenter} on a {width}x{height} window, saw ({r},{g},{b})");
        // Anchored to the top-left corner: 200 reference units in and down, scaled to the window.
        float scale = Math.Min(width / 1080f, height / 1920f);
        // At 540x960 the scale is 0.5 and the centre belongs at 100; at 480x800 the height limits
        // it to about 0.417, giving about 83. Two pixels of slack are allowed.
        Assert.InRange(imageCenter.X, (200 * scale) - 2, (200 * scale) + 2);
        Assert.InRange(imageCenter.Y, (200 * scale) - 2, (200 * scale) + 2);

        var labelCenter = Vector2.Transform(label.Rect.Center, label.LocalToScreen);
        Assert.Equal(width / 2f, labelCenter.X, 1f);
        // The search area reaches 200 units above and below the centre and twice that to the
        // sides, enough to take in letters of font size 200.
        Assert.True(CountWhite(frame, labelCenter, 200 * scale) > 50, "the label's white letters over the pitch");
    }

    /// <summary>
    /// An outlined two-line label, wide line over narrow, drawn where its layout says for each alignment; its lines
    /// swapped show swapped, and a new text shows at once after a run of changes every frame and still once it holds.
    /// </summary>
    [SkippableTheory]
    [InlineData(TextAlignment.TopLeft, 540, 960)]
    [InlineData(TextAlignment.Center, 480, 800)]
    [InlineData(TextAlignment.BottomRight, 360, 800)]
    public void AnOutlinedLabelShowsItsLinesInPlaceAndFollowsItsText(TextAlignment alignment, int width, int height)
    {
        RectTransform rt = null!;
        TextLabel label = null!;
        using var host = TestWindow.Open(scene =>
        {
            var canvas = scene.CreateObject("Canvas").Add<Canvas>();
            var back = scene.CreateObject("Back", canvas.Transform);
            back.Add<RectTransform>().FillParent();
            // A plain blue backdrop of about 204 in the blue channel: white letters stand out from
            // it, and AssertLines can tell where the dark outline covers it.
            back.Add<Image>().Color = new Color(0.2f, 0.3f, 0.8f);
            rt = Element(canvas.Owner, "Label", new Vector2(0.5f, 0.5f), new Vector2(900, 700), default);
            label = rt.Owner.Add<TextLabel>();
            label.Text = "MMMM\nI";
            label.FontSize = 150;
            label.Alignment = alignment;
            label.Color = Color.White;
        }, width, height);

        AssertLines(TestWindow.Settle(host), rt, label, "MMMM", "I");

        // The same lines the other way round: as many, as wide.
        label.Text = "I\nMMMM";
        AssertLines(TestWindow.Settle(host), rt, label, "I", "MMMM");

        // A counter's worth of changes, one a frame, then the first text again: the very next frame shows it.
        for (int i = 0; i < 12; i++)
        {
            // Cycles through N, N1, N11 and N111, so the text differs from the previous frame's
            // each time and its width keeps changing.
            label.Text = "N" + new string('1', i % 4);
            host.Step();
        }

        label.Text = "MMMM\nI";
        // Captured directly, because the frames that Settle runs first would hide a picture that
        // arrives late.
        AssertLines(host.CaptureFrame(), rt, label, "MMMM", "I");
        // Fifteen frames with the text held still, to catch a change that only comes once the
        // label has stopped changing.
        AssertLines(TestWindow.Settle(host, 15), rt, label, "MMMM", "I");
    }

    /// <summary>An outlined label at half alpha over a bright panel: its letters let the panel through, and so does the hole of its O.</summary>
    [SkippableFact]
    public void AHalfFadedOutlinedLabelBlendsWithWhatIsBehindIt()
    {
        RectTransform rt = null!;
        using var host = TestWindow.Open(scene =>
        {
            var canvas = scene.CreateObject("Canvas").Add<Canvas>();
            var back = scene.CreateObject("Back", canvas.Transform);
            back.Add<RectTransform>().FillParent();
            back.Add<Image>().Color = new Color(1f, 0f, 1f);
            rt = Element(canvas.Owner, "Label", new Vector2(0.5f, 0.5f), new Vector2(900, 400), default);
            var text = rt.Owner.Add<TextLabel>();
            text.Text = "O";
            text.FontSize = 300;
            text.Color = new Color(1f, 1f, 1f, 0.5f);
        });

        var frame = TestWindow.Settle(host);

        // Down the middle of the O: magenta, its top stroke, the hole, its bottom stroke, magenta.
        var centre = Vector2.Transform(rt.Rect.Center, rt.LocalToScreen);
        // The label is centred, so this column passes through the middle of the O and meets only
        // its top and bottom strokes.
        int x = (int)centre.X;
        var strokes = new List<(int From, int To)>();
        for (int y = 0; y < frame.Height; y++)
        {
            // Magenta has no green, so green above 90 marks a letter row. A row that doesn't
            // directly follow the last stroke opens a new one: rows 10 to 12 and 40 to 41 give
            // (10, 12) and (40, 41).
            if (frame[x, y].G > 90 && (strokes.Count == 0 || strokes[^1].To != y - 1))
            {
                strokes.Add((y, y));
            }
            else if (frame[x, y].G > 90)
            {
                strokes[^1] = (strokes[^1].From, y);
            }
        }

        Assert.True(strokes.Count == 2, $"expected the O's two strokes down x = {x}, saw {string.Join(", ", strokes)}");
        foreach (var (from, to) in strokes)
        {
            var (r, g, b, _) = frame[x, (from + to) / 2];
            // A plain half mix of white over magenta puts green near 128, while opaque white would
            // give 255. Red and blue must stay high too, so a dark outline showing through the
            // faded stroke would fail.
            Assert.True(g is > 100 and < 190 && r > 170 && b > 170, $"a half-faded white stroke over magenta, saw ({r},{g},{b})");
        }

        var hole = frame[x, (strokes[0].To + strokes[1].From) / 2];
        Assert.True(hole is { R: > 235, G: < 20, B: > 235 }, $"the magenta panel through the O's hole, saw ({hole.R},{hole.G},{hole.B})");
        // Steps left from the centre by the height of the hole, which is more than half the
        // letter's width and so lands on bare panel.
        var beside = frame[x - (int)(strokes[1].From - strokes[0].To), (strokes[0].To + strokes[1].From) / 2];
        Assert.True(beside is { R: > 235, G: < 20, B: > 235 }, $"the magenta panel beside the O, saw ({beside.R},{beside.G},{beside.B})");
    }

    /// <summary>Frames of outlined labels, one of them fading, allocate nothing once their pictures are made.</summary>
    [SkippableFact]
    public void SteadyFramesOfOutlinedLabelsAllocateNothing()
    {
        TextLabel fading = null!;
        using var host = TestWindow.Open(scene =>
        {
            var canvas = scene.CreateObject("Canvas").Add<Canvas>();
            for (int i = 0; i < 4; i++)
            {
                var label = Element(canvas.Owner, "Label", new Vector2(0.5f, 0.5f), new Vector2(800, 200), new Vector2(0, i * 250)).Owner.Add<TextLabel>();
                label.Text = "Label " + i;
                label.FontSize = 100;
                // Overwritten on each pass, so the last label is the one that fades while the
                // other three stay as they are.
                fading = label;
            }
        });
        // Twenty frames let one-time work, such as making the label pictures, finish before
        // counting starts.
        TestWindow.Settle(host, 20);

        // The counter covers this thread only, which is the one that calls Step; allocations on
        // other threads are not seen.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 60; i++)
        {
            // Alpha falls from 1 to about 0.26, changing each frame without reaching zero, so the
            // label stays visible throughout.
            fading.Color = new Color(1f, 1f, 1f, 1f - (i / 80f));
            host.Step();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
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
        // Coordinates are relative to the window, so they match the screen position worked out
        // from the layout.
        Xdotool.Run($"mousemove --window {window} {(int)at.X} {(int)at.Y}");
        // Lets the host see the pointer over the button before the press is sent.
        Steps(host, 3);
        Xdotool.Run("mousedown 1");
        // Waits until the button itself reports the press, so the zero count below is checked
        // while the mouse is down and shows that a click needs the release.
        StepsUntil(host, () => button.IsHeld);
        Assert.Equal(0, clicks);
        Xdotool.Run("mouseup 1");
        StepsUntil(host, () => clicks > 0);
        // Extra frames give a repeated click time to show up before the exact count is checked.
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
            // Nothing of this image can be seen, yet the panel is still expected to receive the
            // pointer.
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
            // Counted before each move so that the wait below is for a new drag. Sending the moves
            // without waiting could merge them into one frame and leave fewer than three drags.
            int drags = heard.Count(h => h == "drag");
            Xdotool.Run($"mousemove --window {window} {x} {y}");
            StepsUntil(host, () => heard.Count(h => h == "drag") > drags);
        }

        Xdotool.Run("mouseup 1");
        StepsUntil(host, () => heard.Contains("release"));

        // Moving onto the panel may record an enter first, so the press only has to be the first
        // event of another kind.
        Assert.Equal("press", heard[heard.FindIndex(h => h != "enter")]);
        Assert.True(heard.Count(h => h == "drag") >= 3, string.Join(", ", heard));
        // No drag or enter may follow the release.
        Assert.Equal("release", heard[^1]);
    }

    private static RectTransform Element(SceneObject parent, string name, Vector2 anchor, Vector2 size, Vector2 offset)
    {
        var rt = parent.Scene.CreateObject(name, parent.Transform).Add<RectTransform>();
        // Equal minimum and maximum anchors pin the element to one point, so SizeDelta is its full
        // size and does not stretch with the parent.
        rt.SetAnchors(anchor, anchor);
        rt.SizeDelta = size;
        rt.AnchoredPosition = offset;
        return rt;
    }

    /// <summary>In each line's own rows, the white letters span its measured width, placed as aligned.</summary>
    private static void AssertLines(FrameCapture frame, RectTransform rt, TextLabel label, params string[] lines)
    {
        var r = rt.Rect;
        var layout = label.GetLayout(r.Size);
        // Checks the line split first; the loop below indexes the layout's lines by the expected
        // ones.
        Assert.Equal(lines, layout.Lines.Select(l => l.Text));
        // From the rectangle's top-left corner, x right and y down, canvas units, to screen pixels.
        Vector2 Screen(float x, float y) => Vector2.Transform(new Vector2(r.X + x, r.Y + r.Height - y), rt.LocalToScreen);
        // Pixels per canvas unit, measured as the screen distance between two points one unit
        // apart.
        float scale = Screen(0f, 1f).Y - Screen(0f, 0f).Y;
        // Letters do not fill their measured width exactly. With a layout font size of 150 at half
        // a pixel per unit, the slack is 9 + 2 = 11 pixels.
        float tolerance = (0.12f * layout.FontSize * scale) + 2f;
        var block = layout.Size;
        // Vertical alignment moves the block of lines as a whole; the space left over goes below
        // it, above it or half to each side.
        float top = label.Alignment switch
        {
            TextAlignment.TopLeft => 0f,
            TextAlignment.BottomRight => r.Height - block.Y,
            _ => (r.Height - block.Y) / 2f,
        };
        for (int i = 0; i < lines.Length; i++)
        {
            float w = layout.Lines[i].Width;
            // Horizontal alignment uses each line's own width, so a narrow line under a wide one
            // gets a different left edge.
            float left = label.Alignment switch
            {
                TextAlignment.TopLeft => 0f,
                TextAlignment.BottomRight => r.Width - w,
                _ => (r.Width - w) / 2f,
            };
            var from = Screen(left, top + (i * layout.LineHeight));
            var to = Screen(left + w, top + (i * layout.LineHeight) + layout.FontSize);
            int minX = int.MaxValue;
            int maxX = int.MinValue;
            int minRow = 0;
            // Scans the full width of the frame rather than just the expected span, so white drawn
            // too far out widens the range and fails.
            for (int y = (int)from.Y; y < (int)to.Y; y++)
            {
                for (int x = 0; x < frame.Width && y >= 0 && y < frame.Height; x++)
                {
                    if (frame[x, y] is { R: > 235, G: > 235, B: > 235 })
                    {
                        // Must run before minX is updated, because it compares with the old
                        // minimum. It keeps the row of the leftmost white pixel, where the outline
                        // is checked.
                        minRow = x < minX ? y : minRow;
                        minX = Math.Min(minX, x);
                        maxX = Math.Max(maxX, x);
                    }
                }
            }

            Assert.True(minX != int.MaxValue, $"no white letters of '{lines[i]}' in rows {from.Y:0}-{to.Y:0}");
            Assert.InRange(minX, from.X - tolerance, from.X + tolerance);
            Assert.InRange(maxX, to.X - tolerance, to.X + tolerance);

            // The dark outline hugs the letters: half its width out from the leftmost white, the blue is covered.
            int outside = minX - Math.Max(1, (int)(label.OutlineWidth * layout.FontSize * scale / 2f));
            // Clamped so that letters near the left edge do not index outside the frame.
            var (_, _, b, _) = frame[Math.Max(0, outside), minRow];
            Assert.True(b < 120, $"the outline left of '{lines[i]}' at ({outside},{minRow}), saw blue {b}");
        }
    }

    /// <summary>
    /// Counts near-white pixels in a box four times half wide and twice half tall. It samples every
    /// second column and row, so the result is about a quarter of the true number, and positions
    /// outside the frame are skipped.
    /// </summary>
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
        // The condition is tested before each step, so nothing runs if it already holds. After 100
        // rounds, at least two seconds of sleeping, it returns without failing and leaves the
        // verdict to the asserts that follow.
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
        /// <summary>
        /// The test replaces this with its own list, so it can read the events without going
        /// through the component.
        /// </summary>
        public List<string> Heard { get; set; } = [];

        public void OnPointerPressed(UiPointerEvent e) => Heard.Add("press");

        public void OnPointerReleased(UiPointerEvent e) => Heard.Add("release");

        public void OnPointerEntered(UiPointerEvent e) => Heard.Add("enter");

        public void OnPointerDragged(UiPointerEvent e) => Heard.Add("drag");
    }
}
