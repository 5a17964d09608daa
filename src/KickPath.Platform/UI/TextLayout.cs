using System.Numerics;

namespace KickPath.Platform.UI;

/// <summary>
/// A label's text broken into lines at the font size it is drawn at. Owned and reused by its label; rebuilt only when the
/// text, the size, the rectangle (for wrapping and shrinking) or the measurer changes.
/// </summary>
public sealed class TextLayout
{
    /// <summary>Space between line tops, as a multiple of the font size.</summary>
    public const float LineSpacing = 1.15f;

    private readonly List<TextLine> _lines = [];

    /// <summary>The font size the lines were laid out at (smaller than asked for when the label shrinks to fit).</summary>
    public float FontSize { get; internal set; }

    /// <summary>Distance from one line's top to the next, canvas units.</summary>
    public float LineHeight => FontSize * LineSpacing;

    public IReadOnlyList<TextLine> Lines => _lines;

    /// <summary>Width of the widest line and height of all lines, canvas units.</summary>
    public Vector2 Size { get; internal set; }

    internal List<TextLine> MutableLines => _lines;
}
