using System.Numerics;

namespace KickPath.Platform.UI;

/// <summary>
/// A measurer with no font: character widths estimated for a bold sans-serif face, close enough for layout without a
/// window (tests, the headless host). Line height is the font size.
/// </summary>
public sealed class EstimatedTextMeasurer : ITextMeasurer
{
    /// <summary>The one shared estimator; it keeps no state.</summary>
    public static readonly EstimatedTextMeasurer Instance = new();

    public Vector2 Measure(string text, float fontSize)
    {
        ArgumentNullException.ThrowIfNull(text);
        float width = 0f;
        foreach (char c in text)
        {
            width += Advance(c);
        }

        return new Vector2(width * fontSize, fontSize);
    }

    private static float Advance(char c) => c switch
    {
        ' ' => 0.35f,
        'i' or 'l' or 'j' or 'I' or '!' or '.' or ',' or ':' or ';' or '\'' or '|' => 0.34f,
        'f' or 't' or 'r' or '(' or ')' or '/' or '-' => 0.45f,
        'm' or 'w' or 'M' or 'W' => 0.95f,
        >= 'A' and <= 'Z' => 0.75f,
        >= '0' and <= '9' => 0.7f,
        _ => 0.65f,
    };
}
