/*
 * Checks how TextLabel.GetLayout breaks lines, shrinks the font and reuses its result, and how the
 * built-in width estimate behaves. Build makes a label whose text is measured by CountingMeasurer,
 * so widths are exact and measuring calls can be counted.
 */
using System.Numerics;
using KickPath.Platform.UI;

namespace KickPath.Platform.Tests.UI;

public sealed class TextLabelTests
{
    /// <summary>Every character 0.5 em wide; counts its calls.</summary>
    private sealed class CountingMeasurer : ITextMeasurer
    {
        public int Calls { get; private set; }

        /// <summary>
        /// Eight characters at size 20 measure 80 by 20.
        /// </summary>
        public Vector2 Measure(string text, float fontSize)
        {
            Calls++;
            return new Vector2(text.Length * fontSize * 0.5f, fontSize);
        }
    }

    /// <summary>
    /// The caller owns the returned fixture and must dispose it, which the tests do with a using
    /// block.
    /// </summary>
    private static (UiFixture Ui, TextLabel Label, CountingMeasurer Measurer) Build(float width, float height)
    {
        var ui = new UiFixture(1080, 1920);
        var measurer = new CountingMeasurer();
        ui.Ui.TextMeasurer = measurer;
        var canvas = ui.Canvas("c");
        var obj = ui.Scene.CreateObject("label", canvas.Transform);
        var rt = obj.Add<RectTransform>();
        rt.SizeDelta = new Vector2(width, height);
        var label = obj.Add<TextLabel>();
        label.FontSize = 20;
        return (ui, label, measurer);
    }

    [Fact]
    public void WrapBreaksAtSpacesToFitTheWidthAndKeepsLineBreaks()
    {
        var (ui, label, _) = Build(100, 500);
        using (ui)
        {
            // 10 units a character: 10 characters to a line.
            label.Text = "Level 12 passed!\nok";
            // "Level 12" is 80 wide, and adding " passed!" would make 160, over the limit of 100.
            // The space at the break is dropped, and the line break in the text starts a third
            // line.
            label.Wrap = true;
            var layout = label.GetLayout();

            Assert.Equal(["Level 12", "passed!", "ok"], layout.Lines.Select(l => l.Text));
            Assert.Equal(80f, layout.Lines[0].Width);
            Assert.Equal(80f, layout.Size.X);
            Assert.Equal(20f + (2 * 20f * TextLayout.LineSpacing), layout.Size.Y, 3);
        }
    }

    [Fact]
    public void LongWordStandsAloneAndUnwrappedTextStaysOnOneLine()
    {
        var (ui, label, _) = Build(100, 500);
        using (ui)
        {
            label.Text = "Unbelievable! wow";
            Assert.Single(label.GetLayout().Lines);
            label.Wrap = true;
            // The first word is 13 characters, 130 wide, so it overflows its line instead of being
            // split.
            Assert.Equal(["Unbelievable!", "wow"], label.GetLayout().Lines.Select(l => l.Text));
        }
    }

    [Fact]
    public void ShrinkToFitLowersTheSizeUntilTheTextFitsButNotBelowTheFloor()
    {
        var (ui, label, _) = Build(100, 40);
        using (ui)
        {
            label.Text = "Masterpiece!"; // 12 characters: 120 wide at 20
            label.ShrinkToFit = true;
            var layout = label.GetLayout();
            Assert.True(layout.FontSize < 20f && layout.Size.X <= 100f, $"{layout.FontSize}");
            Assert.True(layout.FontSize > 100f / 12f * 0.85f);

            // An exact fit would need about 16.7, since the width is 6 times the font size. The
            // floor of 18 wins, though the text is then 108 wide in a box of 100.
            label.MinFontSize = 18;
            Assert.Equal(18f, label.GetLayout().FontSize);
        }
    }

    [Fact]
    public void LayoutIsMeasuredOnceUntilSomethingItDependsOnChanges()
    {
        var (ui, label, measurer) = Build(300, 100);
        using (ui)
        {
            label.Text = "3/5";
            label.GetLayout();
            int once = measurer.Calls;
            for (int i = 0; i < 10; i++)
            {
                // Text has to be compared by value; comparing references would measure again on
                // each pass.
                label.Text = string.Concat("3/", "5"); // equal text in a new string
                label.GetLayout();
            }

            Assert.Equal(once, measurer.Calls);

            label.Text = "4/5";
            label.GetLayout();
            Assert.True(measurer.Calls > once);

            int before = measurer.Calls;
            var other = new CountingMeasurer();
            // A new measurer makes the kept layout stale even though the label itself is
            // unchanged, and the old measurer must not be asked again.
            ui.Ui.TextMeasurer = other;
            label.GetLayout();
            Assert.Equal(before, measurer.Calls);
            Assert.True(other.Calls > 0);
        }
    }

    [Fact]
    public void EstimateIsWiderForMoreAndWiderLetters()
    {
        var m = EstimatedTextMeasurer.Instance;
        // Widths are estimates, so the checks compare them with each other: wider letters, more
        // letters, and double the width at double the size.
        Assert.True(m.Measure("WWW", 10).X > m.Measure("iii", 10).X);
        Assert.True(m.Measure("Amazing!", 20).X > m.Measure("Epic!", 20).X);
        Assert.Equal(2 * m.Measure("Epic!", 20).X, m.Measure("Epic!", 40).X, 4);
        Assert.Equal(0f, m.Measure(string.Empty, 40).X);
    }
}
