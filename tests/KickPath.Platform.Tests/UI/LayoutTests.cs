/*
 * Checks how anchors, pivots, offsets and canvas scaling turn into sizes in canvas units and
 * positions in screen pixels. Each test makes a UiFixture of a chosen screen size, places elements
 * through RectTransform and compares Size, ScreenPosition, a hit test or the box from
 * UiFixture.ScreenBox. Layout coordinates grow upwards while screen pixels grow downwards, so an
 * anchor or offset in y appears flipped in the expected numbers. Layout is read straight after a
 * change, with no host step between.
 */
using System.Numerics;
using KickPath.Platform.Mathematics;
using KickPath.Platform.UI;

namespace KickPath.Platform.Tests.UI;

public sealed class LayoutTests
{
    /// <summary>
    /// With anchor and pivot both at the top right corner, the offset is the gap to that corner. At
    /// 0.5 pixels per unit the right edge is 540 - 20 * 0.5 = 530 and the top is 40 * 0.5 = 20; the
    /// 200 by 100 size then gives left 430 and bottom 70.
    /// </summary>
    [Theory]
    // Portrait at half the reference: 0.5 px per unit.
    [InlineData(540, 960, 430f, 20f, 530f, 70f)]
    // Square window: the height ratio (0.5625) wins, the canvas is 1920 units wide and the element keeps to the right edge.
    [InlineData(1080, 1080, 956.25f, 22.5f, 1068.75f, 78.75f)]
    public void PinnedElementKeepsItsCornerAndScalesWithTheScreen(int w, int h, float left, float top, float right, float bottom)
    {
        using var ui = new UiFixture(w, h);
        var canvas = ui.Canvas("c");
        var rt = ui.Element("badge", canvas.Owner, new Vector2(1, 1), new Vector2(200, 100), new Vector2(-20, -40));
        rt.Pivot = new Vector2(1, 1);

        var box = UiFixture.ScreenBox(rt);
        Assert.Equal(left, box.Left, 3);
        Assert.Equal(top, box.Top, 3);
        Assert.Equal(right, box.Right, 3);
        Assert.Equal(bottom, box.Bottom, 3);
        Assert.Equal(new Vector2(200, 100), rt.Size);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1200, 800)]
    public void StretchedAnchorsFollowTheCanvasAndChildrenFollowTheirParent(int w, int h)
    {
        using var ui = new UiFixture(w, h);
        var canvas = ui.Canvas("c");
        // A bar across the bottom quarter, 20 units in from each side.
        var bar = ui.Element("bar", canvas.Owner, Vector2.Zero, new Vector2(-40, 0));
        // With split anchors SizeDelta is added to the span between them, so -40 makes the bar 40
        // units narrower than the canvas and 0 leaves it exactly a quarter as high. On a 1200 by
        // 800 screen the scale is 800 / 1920, which makes the canvas 2880 units wide and the bar
        // 2840.
        bar.SetAnchors(Vector2.Zero, new Vector2(1, 0.25f));
        var dot = ui.Element("dot", bar.Owner, new Vector2(0.5f, 0.5f), new Vector2(100, 100));

        var size = canvas.Size;
        Assert.Equal(size.X - 40, bar.Size.X, 3);
        Assert.Equal(size.Y * 0.25f, bar.Size.Y, 3);

        float s = canvas.ScaleFactor;
        var box = UiFixture.ScreenBox(bar);
        Assert.Equal(20 * s, box.Left, 3);
        Assert.Equal(w - (20 * s), box.Right, 3);
        Assert.Equal(h, box.Bottom, 3);
        Assert.Equal(h * 0.75f, box.Top, 3);
        // The dot sits in the middle of the bar, an eighth of the screen above the bottom edge,
        // hence 0.875 of the height measured downwards.
        Assert.True(Rotations.ApproximatelyEqual(
            new Vector3(dot.ScreenPosition, 0), new Vector3(w * 0.5f, h * 0.875f, 0)), $"{dot.ScreenPosition}");
    }

    /// <summary>
    /// On the square screen the width ratio is 1 and the height ratio is 1080 / 1920 = 0.5625. Fit
    /// takes the smaller and ignores the match value. Match goes from the width ratio at 0 to the
    /// height ratio at 1, and blends by powers: halfway is the square root of 1 * 0.5625, which is
    /// 0.75, where a plain average would give 0.78125.
    /// </summary>
    [Theory]
    [InlineData(540, 960, CanvasScaling.Fit, 0.5f, 0.5f)]
    [InlineData(1080, 1080, CanvasScaling.Fit, 0.5f, 0.5625f)]
    [InlineData(1080, 1080, CanvasScaling.Match, 0.5f, 0.75f)]
    [InlineData(1080, 1080, CanvasScaling.Match, 0f, 1f)]
    [InlineData(1080, 1080, CanvasScaling.Match, 1f, 0.5625f)]
    public void ScaleFactorFollowsTheRule(int w, int h, CanvasScaling rule, float match, float expected)
    {
        using var ui = new UiFixture(w, h);
        var canvas = ui.Canvas("c");
        canvas.Scaling = rule;
        canvas.Match = match;
        Assert.Equal(expected, canvas.ScaleFactor, 4);
    }

    [Fact]
    public void ResizingTheScreenMovesTheLayoutAtOnce()
    {
        using var ui = new UiFixture(540, 960);
        var canvas = ui.Canvas("c");
        var rt = ui.Element("e", canvas.Owner, new Vector2(0.5f, 0), new Vector2(100, 100), new Vector2(0, 100));
        Assert.Equal(new Vector2(270, 960 - 50), rt.ScreenPosition);
        // Doubling the screen doubles the scale from 0.5 to 1, so the same 100 unit offset from
        // the bottom grows from 50 to 100 pixels. The position must not come from a cached layout
        // of the old size.
        ui.Scene.Screen.Resize(1080, 1920);
        Assert.Equal(new Vector2(540, 1920 - 100), rt.ScreenPosition);
    }

    [Fact]
    public void ScaleAndTurnApplyAboutThePivot()
    {
        using var ui = new UiFixture(1080, 1920);
        var canvas = ui.Canvas("c");
        var bar = ui.Element("bar", canvas.Owner, new Vector2(0.5f, 0.5f), new Vector2(400, 40));
        bar.Transform.LocalRotation = Rotations.FromEuler(0, 0, 90);
        bar.Transform.LocalScale = new Vector3(2, 1, 1);

        // Turned a quarter and doubled along its own x: 800 tall and 40 wide on screen, about the centre.
        Assert.True(bar.ContainsScreenPoint(new Vector2(540, 960 - 390)));
        Assert.True(bar.ContainsScreenPoint(new Vector2(540, 960 + 390)));
        Assert.False(bar.ContainsScreenPoint(new Vector2(540 + 100, 960)));
        Assert.Equal(new Vector2(540, 960), bar.ScreenPosition);
        // Its own rectangle is unchanged by the transform.
        Assert.Equal(new Vector2(400, 40), bar.Size);
    }

    [Theory]
    [InlineData(60f)]
    [InlineData(120f)]
    public void SpinAboutTheVerticalAxisNarrowsTheElement(float degrees)
    {
        using var ui = new UiFixture(1080, 1920);
        var canvas = ui.Canvas("c");
        var card = ui.Element("card", canvas.Owner, new Vector2(0.5f, 0.5f), new Vector2(200, 200));
        card.Transform.LocalRotation = Rotations.FromEuler(0, degrees, 0);

        // cos 60 = 0.5: 100 pixels wide on screen, full height, seen from the front or the back.
        Assert.True(card.ContainsScreenPoint(new Vector2(540 + 48, 960 + 98)));
        Assert.False(card.ContainsScreenPoint(new Vector2(540 + 52, 960)));
        Assert.False(card.ContainsScreenPoint(new Vector2(540 - 52, 960)));
    }

    [Theory]
    [InlineData(RectEdge.Top, 0f, 80f)]
    [InlineData(RectEdge.Left, -120f, 60f)]
    [InlineData(RectEdge.Right, 10f, 50f)]
    [InlineData(RectEdge.Bottom, 5f, 30f)]
    public void PlacingAgainstAnEdgeInsetsFromThatEdge(RectEdge edge, float inset, float size)
    {
        using var ui = new UiFixture(1080, 1920);
        var canvas = ui.Canvas("c");
        var row = ui.Element("row", canvas.Owner, new Vector2(0.5f, 0.5f), new Vector2(600, 200));
        var icon = ui.Element("icon", row.Owner, new Vector2(0.5f, 0.5f), new Vector2(50, 50));
        // An off-centre pivot shows that the inset is measured to the element's edge and not to
        // its pivot.
        icon.Pivot = new Vector2(0.3f, 0.7f);
        icon.PlaceAgainstParentEdge(edge, inset, size);

        // Parent spans x 240..840, y (screen, down) 860..1060.
        var box = UiFixture.ScreenBox(icon);
        switch (edge)
        {
            case RectEdge.Top:
                Assert.Equal(860 + inset, box.Top, 3);
                Assert.Equal(size, box.Bottom - box.Top, 3);
                break;
            case RectEdge.Bottom:
                Assert.Equal(1060 - inset, box.Bottom, 3);
                Assert.Equal(size, box.Bottom - box.Top, 3);
                break;
            // A negative inset pushes the element out of its parent: -120 with size 60 spans x 120
            // to 180, left of the parent's edge at 240.
            case RectEdge.Left:
                Assert.Equal(240 + inset, box.Left, 3);
                Assert.Equal(size, box.Right - box.Left, 3);
                break;
            default:
                Assert.Equal(840 - inset, box.Right, 3);
                Assert.Equal(size, box.Right - box.Left, 3);
                break;
        }
    }

    [Fact]
    public void PivotMovesOntoAScreenPointUnderAScaledParent()
    {
        using var ui = new UiFixture(540, 960);
        var canvas = ui.Canvas("c");
        var holder = ui.Element("holder", canvas.Owner, new Vector2(0.2f, 0.7f), new Vector2(300, 300));
        holder.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1);
        var label = ui.Element("gain", holder.Owner, new Vector2(0, 0), new Vector2(100, 40));

        // One label unit is 0.5 * 1.5 = 0.75 pixels here, and the label is anchored to the
        // holder's corner. The move has to undo both the scale and the anchor offset to land on
        // the requested pixel.
        label.MovePivotToScreenPoint(new Vector2(123, 456));
        var p = label.ScreenPosition;
        Assert.Equal(123f, p.X, 3);
        Assert.Equal(456f, p.Y, 3);
    }

    [Fact]
    public void SetSizeGivesExactlyThatSizeUnderStretchedAnchors()
    {
        using var ui = new UiFixture(540, 960);
        var canvas = ui.Canvas("c");
        var rt = ui.Element("e", canvas.Owner, Vector2.Zero, Vector2.Zero);
        rt.SetAnchors(new Vector2(0.25f, 0), new Vector2(0.75f, 1));
        // The anchors span half of 1080 and all of 1920 units, so 540 by 1920. To reach 300 by
        // 120, SizeDelta has to become -240 by -1800; storing the requested size there directly
        // would give 840 by 2040.
        rt.SetSize(new Vector2(300, 120));
        Assert.Equal(new Vector2(300, 120), rt.Size);
    }
}
