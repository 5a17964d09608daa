using System.Numerics;
using KickPath.Platform.UI;
using Raylib_cs;

namespace KickPath.Desktop.Ui;

/// <summary>Measures text with the font the painter draws with, so labels lay out exactly as they appear.</summary>
internal sealed unsafe class RaylibTextMeasurer : ITextMeasurer
{
    private readonly Font _font;
    private readonly NativeTextCache _text;

    public RaylibTextMeasurer(Font font, NativeTextCache text)
    {
        _font = font;
        _text = text;
    }

    public Vector2 Measure(string text, float fontSize)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.Length == 0)
        {
            return new Vector2(0f, fontSize);
        }

        return Raylib.MeasureTextEx(_font, _text.Get(text), fontSize, CanvasPainter.LetterSpacing * fontSize);
    }
}
