using System.Numerics;

namespace KickPath.Platform.UI;

/// <summary>
/// Measures one line of text as it will be drawn. Sizes scale linearly with the font size, so labels measure in canvas
/// units and the painter draws at the font size times the canvas scale. The desktop host plugs in its font's measurer;
/// headless, <see cref="EstimatedTextMeasurer"/> stands in.
/// </summary>
public interface ITextMeasurer
{
    /// <summary>Width and height of <paramref name="text"/> (one line, no line breaks) at <paramref name="fontSize"/>.</summary>
    Vector2 Measure(string text, float fontSize);
}
