using System.Numerics;
using KickPath.Platform.Scene;

namespace KickPath.Platform.UI;

/// <summary>
/// The layout arithmetic shared by game code's look-ups, pointer routing and drawing. Every element has its own space:
/// canvas units measured from its pivot, y up; its matrix maps that space into its parent's (row vectors: parent = local × M).
/// A root canvas's space has its origin at the screen's lower-left corner; it maps to screen pixels by the scale factor
/// with y turned down.
/// </summary>
internal static class UiLayout
{
    /// <summary>
    /// An element's matrix into its parent's space and its own rectangle, given the parent's rectangle in the parent's
    /// space. No rect transform: the element fills the parent.
    /// </summary>
    public static Matrix3x2 Place(RectTransform? rt, Transform t, in UiRect parentRect, out UiRect rect)
    {
        Vector2 aMin, aMax, pivot, anchoredPos, sizeDelta;
        if (rt is null)
        {
            aMin = Vector2.Zero;
            aMax = Vector2.One;
            pivot = new Vector2(0.5f, 0.5f);
            anchoredPos = Vector2.Zero;
            sizeDelta = Vector2.Zero;
        }
        else
        {
            aMin = rt.AnchorMin;
            aMax = rt.AnchorMax;
            pivot = rt.Pivot;
            anchoredPos = rt.AnchoredPosition;
            sizeDelta = rt.SizeDelta;
        }

        var pSize = parentRect.Size;
        var minPoint = parentRect.Min + (aMin * pSize);
        var maxPoint = parentRect.Min + (aMax * pSize);
        var size = ((aMax - aMin) * pSize) + sizeDelta;
        var pivotPoint = minPoint + ((maxPoint - minPoint) * pivot) + anchoredPos;
        rect = new UiRect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);

        // The element's own x and y axes as its rotation turns them, seen flat on the canvas: a turn about z rotates
        // it, a turn about y or x foreshortens it (a card spinning about its vertical axis narrows and flips).
        var scale = t.LocalScale;
        var axisX = Vector3.Transform(Vector3.UnitX, t.LocalRotation) * scale.X;
        var axisY = Vector3.Transform(Vector3.UnitY, t.LocalRotation) * scale.Y;
        return new Matrix3x2(axisX.X, axisX.Y, axisY.X, axisY.Y, pivotPoint.X, pivotPoint.Y);
    }

    /// <summary>The same as <see cref="Place"/> with the parent's rectangle looked up.</summary>
    public static Matrix3x2 LocalToParent(RectTransform? rt, Transform t, out UiRect rect)
    {
        ParentFrame(t, out _, out var parentRect);
        return Place(rt, t, parentRect, out rect);
    }

    /// <summary>A root canvas's space to screen pixels, and its rectangle (the screen in canvas units).</summary>
    public static Matrix3x2 CanvasFrame(Canvas canvas, out UiRect rect)
    {
        float s = canvas.ScaleFactor;
        var screen = canvas.Scene.Screen;
        rect = new UiRect(0f, 0f, screen.Width / s, screen.Height / s);
        return new Matrix3x2(s, 0f, 0f, -s, 0f, screen.Height);
    }

    /// <summary>
    /// The space an object is laid out in: the matrix from its parent's space to the screen and the parent's rectangle.
    /// With no canvas above, the parent is the screen itself at one unit per pixel.
    /// </summary>
    public static void ParentFrame(Transform t, out Matrix3x2 parentToScreen, out UiRect parentRect)
    {
        var parent = t.Parent;
        if (parent is null)
        {
            var screen = t.Object.Scene.Screen;
            parentRect = new UiRect(0f, 0f, screen.Width, screen.Height);
            parentToScreen = new Matrix3x2(1f, 0f, 0f, -1f, 0f, screen.Height);
            return;
        }

        parentToScreen = OwnFrame(parent, out parentRect);
    }

    /// <summary>An object's own space to the screen and its rectangle, whether it is a root canvas or an element.</summary>
    public static Matrix3x2 LocalToScreen(Transform t, out UiRect rect) => OwnFrame(t, out rect);

    private static Matrix3x2 OwnFrame(Transform t, out UiRect rect)
    {
        var canvas = t.Object.Get<Canvas>();
        if (canvas is not null && canvas.Enabled && canvas.IsRoot)
        {
            return CanvasFrame(canvas, out rect);
        }

        ParentFrame(t, out var parentToScreen, out var parentRect);
        var local = Place(t.Object.Get<RectTransform>(), t, parentRect, out rect);
        return local * parentToScreen;
    }
}
