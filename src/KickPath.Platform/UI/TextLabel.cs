using System.Numerics;
using KickPath.Platform.Rendering;

namespace KickPath.Platform.UI;

/// <summary>
/// Text drawn in its element's rectangle with the bundled bold font: white with a dark outline unless told otherwise.
/// Lines break at "\n"; <see cref="Wrap"/> also breaks them at spaces to fit the width, and <see cref="ShrinkToFit"/>
/// lowers the size (down to <see cref="MinFontSize"/>) until the text fits the rectangle. Text overflows its rectangle
/// otherwise. Labels let the pointer through unless told otherwise, so words over the play area never eat a stroke.
/// </summary>
public sealed class TextLabel : UiGraphic
{
    private readonly TextLayout _layout = new();
    private string _text = string.Empty;
    private float _fontSize = 48f;
    private float _minFontSize = 12f;
    private float _outlineWidth = 0.08f;
    private UiSystem? _system;

    // What the layout was built from.
    private string? _laidText;
    private float _laidFontSize;
    private float _laidMinSize;
    private Vector2 _laidRect;
    private bool _laidWrap;
    private bool _laidShrink;
    private int _laidMeasurerVersion = -1;
    private ITextMeasurer? _laidMeasurer;

    public string Text
    {
        get => _text;
        set => _text = value ?? string.Empty;
    }

    /// <summary>Font size in canvas units (the height of a line of capitals and descenders); 1 to 1000.</summary>
    public float FontSize
    {
        get => _fontSize;
        set
        {
            if (!float.IsFinite(value))
            {
                return;
            }

            _fontSize = Math.Clamp(value, 1f, 1000f);
        }
    }

    /// <summary>The smallest size <see cref="ShrinkToFit"/> goes down to.</summary>
    public float MinFontSize
    {
        get => _minFontSize;
        set
        {
            if (!float.IsFinite(value))
            {
                return;
            }

            _minFontSize = Math.Clamp(value, 1f, 1000f);
        }
    }

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    /// <summary>Colour of the outline drawn around the letters.</summary>
    public Color OutlineColor { get; set; } = new(0.08f, 0.1f, 0.18f, 0.9f);

    /// <summary>Outline thickness as a fraction of the font size, 0 (none) to 0.3.</summary>
    public float OutlineWidth
    {
        get => _outlineWidth;
        set
        {
            if (!float.IsFinite(value))
            {
                return;
            }

            _outlineWidth = Math.Clamp(value, 0f, 0.3f);
        }
    }

    /// <summary>Break lines at spaces so they fit the rectangle's width.</summary>
    public bool Wrap { get; set; }

    /// <summary>Lower the font size until the text fits the rectangle.</summary>
    public bool ShrinkToFit { get; set; }

    public override bool CatchesPointer { get; set; }

    /// <summary>The size the text takes at <see cref="FontSize"/> on one line per "\n", canvas units.</summary>
    public Vector2 PreferredSize
    {
        get
        {
            var layout = GetLayout(new Vector2(float.PositiveInfinity, float.PositiveInfinity));
            return layout.Size;
        }
    }

    /// <summary>The lines as they fit this label's rectangle now.</summary>
    public TextLayout GetLayout()
    {
        var rt = RectTransform;
        var size = rt is null ? UiLayoutRectOf(this) : rt.Rect.Size;
        return GetLayout(size);
    }

    /// <summary>
    /// The lines for a rectangle of <paramref name="rectSize"/> canvas units. Cached: asking again with the same text,
    /// sizes and measurer returns the same layout without measuring.
    /// </summary>
    public TextLayout GetLayout(Vector2 rectSize)
    {
        var measurer = Measurer(out int version);
        bool usesRect = Wrap || ShrinkToFit;
        var rectKey = usesRect ? rectSize : Vector2.Zero;
        if (string.Equals(_laidText, _text, StringComparison.Ordinal) && _laidFontSize == _fontSize && _laidMinSize == _minFontSize &&
            _laidRect == rectKey && _laidWrap == Wrap && _laidShrink == ShrinkToFit &&
            _laidMeasurerVersion == version && ReferenceEquals(_laidMeasurer, measurer))
        {
            return _layout;
        }

        _laidText = _text;
        _laidFontSize = _fontSize;
        _laidMinSize = _minFontSize;
        _laidRect = rectKey;
        _laidWrap = Wrap;
        _laidShrink = ShrinkToFit;
        _laidMeasurerVersion = version;
        _laidMeasurer = measurer;

        float size = _fontSize;
        float floor = Math.Min(_minFontSize, _fontSize);
        while (true)
        {
            Build(measurer, size, Wrap ? rectSize.X : float.PositiveInfinity);
            bool fits = _layout.Size.X <= rectSize.X + 0.01f && _layout.Size.Y <= rectSize.Y + 0.01f;
            if (!ShrinkToFit || fits || size <= floor)
            {
                break;
            }

            size = Math.Max(floor, size * 0.9f);
        }

        return _layout;
    }

    /// <summary>Runs when the label is created: finds the measurer the scene's UI uses.</summary>
    protected internal override void OnCreated()
    {
        _system = Scene.GetSystem<UiSystem>();
    }

    private ITextMeasurer Measurer(out int version)
    {
        _system ??= Owner?.Scene.GetSystem<UiSystem>();
        if (_system is null)
        {
            version = 0;
            return EstimatedTextMeasurer.Instance;
        }

        version = _system.MeasurerVersion;
        return _system.TextMeasurer;
    }

    private void Build(ITextMeasurer measurer, float fontSize, float maxWidth)
    {
        var lines = _layout.MutableLines;
        lines.Clear();
        _layout.FontSize = fontSize;
        string text = _text;
        int start = 0;
        while (true)
        {
            int end = text.IndexOf('\n', start);
            string paragraph = end < 0 ? (start == 0 ? text : text[start..]) : text[start..end];
            AddParagraph(measurer, paragraph, fontSize, maxWidth, lines);
            if (end < 0)
            {
                break;
            }

            start = end + 1;
        }

        float widest = 0f;
        foreach (var line in lines)
        {
            widest = Math.Max(widest, line.Width);
        }

        float height = lines.Count == 0 ? 0f : fontSize + ((lines.Count - 1) * _layout.LineHeight);
        _layout.Size = new Vector2(widest, height);
    }

    private static void AddParagraph(ITextMeasurer measurer, string paragraph, float fontSize, float maxWidth, List<TextLine> lines)
    {
        float whole = measurer.Measure(paragraph, fontSize).X;
        if (whole <= maxWidth || paragraph.IndexOf(' ') < 0)
        {
            lines.Add(new TextLine(paragraph, whole));
            return;
        }

        // Greedy: take words while the line still fits; a single word wider than the line stands alone.
        int lineStart = 0;
        int lastBreak = -1;
        float lastWidth = 0f;
        for (int i = 0; i <= paragraph.Length; i++)
        {
            if (i < paragraph.Length && paragraph[i] != ' ')
            {
                continue;
            }

            string candidate = paragraph[lineStart..i];
            float w = measurer.Measure(candidate, fontSize).X;
            if (w > maxWidth && lastBreak > lineStart)
            {
                lines.Add(new TextLine(paragraph[lineStart..lastBreak], lastWidth));
                lineStart = lastBreak + 1;
                i = lineStart - 1;
                lastBreak = -1;
                continue;
            }

            lastBreak = i;
            lastWidth = w;
        }

        if (lineStart <= paragraph.Length)
        {
            string rest = paragraph[lineStart..];
            lines.Add(new TextLine(rest, measurer.Measure(rest, fontSize).X));
        }
    }

    private static Vector2 UiLayoutRectOf(TextLabel label)
    {
        UiLayout.LocalToScreen(label.Transform, out var rect);
        return rect.Size;
    }
}
