using System.Numerics;
using KickPath.Platform.Rendering;

namespace KickPath.Platform.UI;

/// <summary>
/// One graphic to draw, in draw order: its own space to screen pixels (pressed-button shrink included), its rectangle in
/// that space, and its final colour (tints and group alpha multiplied in).
/// </summary>
public readonly struct UiDrawItem
{
    internal UiDrawItem(UiGraphic graphic, Matrix3x2 localToScreen, Matrix3x2 hitToScreen, UiRect rect, Color color, bool catchesPointer)
    {
        Graphic = graphic;
        LocalToScreen = localToScreen;
        HitToScreen = hitToScreen;
        Rect = rect;
        Color = color;
        CatchesPointer = catchesPointer;
    }

    public UiGraphic Graphic { get; }

    /// <summary>The graphic's own space (canvas units from its pivot, y up) to screen pixels (top-left origin, y down).</summary>
    public Matrix3x2 LocalToScreen { get; }

    public UiRect Rect { get; }

    public Color Color { get; }

    /// <summary>The layout as the pointer sees it (without the pressed shrink).</summary>
    internal Matrix3x2 HitToScreen { get; }

    /// <summary>Whether this graphic stops the pointer, groups above it included.</summary>
    internal bool CatchesPointer { get; }
}
