using System.Numerics;
using KickPath.Platform.UI;
using Raylib_cs;
using PlatformColor = KickPath.Platform.Rendering.Color;
using RayColor = Raylib_cs.Color;

namespace KickPath.Desktop.Ui;

/// <summary>
/// Outlined labels drawn from pictures made once instead of stamping every glyph nine or seventeen times a frame. A
/// label's picture holds two layers in one render texture: the outline ring in the outline's colour, and the letters
/// in white. Each frame they are two quads: the ring tinted by the item's alpha, then the letters tinted by the item's
/// colour, so fades, button tints and colour changes reuse the picture. It is made again only when the lines, the font
/// size, the outline or the alignment change, or the size on screen settles somewhere new; while a label grows or
/// shrinks it keeps a picture made a step larger until the size leaves that step. A label whose text changes frame after
/// frame (a running counter) is left to the painter's direct drawing until it holds still. Pictures not drawn for a few
/// seconds are unloaded, and there are never more than <see cref="Limit"/>.
/// </summary>
internal sealed unsafe class LabelPictures : IDisposable
{
    /// <summary>Largest side of a picture's texture; bigger labels are pictured at a lower resolution and scaled up.</summary>
    internal const int MaxSide = 2048;

    /// <summary>Most pictures kept at once.</summary>
    internal const int Limit = 48;

    /// <summary>Frames a picture stays loaded without being drawn.</summary>
    internal const int UnusedFrames = 180;

    // Transparent rows between the two layers, so filtering at one layer's edge never reads the other.
    private const int LayerGap = 2;

    // Frames the on-screen size must hold before the picture is made again at exactly that size.
    private const int SettleFrames = 6;

    // While the size moves, pictures are made this much larger and kept until the size leaves [size, size * step].
    private const float MovingStep = 1.26f;

    // Text changing again within this many frames counts as changing every frame.
    private const int QuickChangeFrames = 3;

    private const int GlOne = 1;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlFuncAdd = 0x8006;

    private readonly Dictionary<TextLabel, Picture> _pictures = new(ReferenceEqualityComparer.Instance);
    private readonly List<TextLabel> _stale = [];
    private readonly Font _font;
    private readonly NativeTextCache _text;
    private int _frame;

    public LabelPictures(Font font, NativeTextCache text)
    {
        _font = font;
        _text = text;
    }

    /// <summary>Pictures loaded now.</summary>
    internal int Count => _pictures.Count;

    /// <summary>Times a picture was made, since the start.</summary>
    internal int Renders { get; private set; }

    /// <summary>Starts a frame: now and then unloads the pictures no longer drawn.</summary>
    public void BeginFrame()
    {
        _frame++;
        if (_frame % 30 == 0)
        {
            Sweep(UnusedFrames);
        }
    }

    /// <summary>
    /// Draws an outlined label from its picture, making it first when needed. False when the label should be drawn
    /// directly this frame (its text keeps changing, or the transform is unusable); nothing was drawn then.
    /// </summary>
    public bool TryDraw(TextLabel label, TextLayout layout, in UiDrawItem item, float pixelsPerUnit)
    {
        float fontSize = layout.FontSize;
        float outlineWidth = label.OutlineWidth * fontSize;
        var block = layout.Size;
        if (!float.IsFinite(pixelsPerUnit) || pixelsPerUnit <= 0f || !float.IsFinite(block.X) || !float.IsFinite(block.Y))
        {
            return false;
        }

        if (!_pictures.TryGetValue(label, out var picture))
        {
            if (_pictures.Count >= Limit)
            {
                EvictOldest();
            }

            picture = new Picture { LastChange = int.MinValue / 2 };
            _pictures[label] = picture;
        }

        picture.LastDrawn = _frame;
        int column = Column(label.Alignment);
        var outline = ToRay(label.OutlineColor);
        if (!picture.Shows(layout, outlineWidth, outline, column))
        {
            picture.Take(layout, outlineWidth, outline, column);
            picture.QuickChanges = _frame - picture.LastChange <= QuickChangeFrames ? picture.QuickChanges + 1 : 0;
            picture.LastChange = _frame;
            picture.Valid = false;
        }

        if (MathF.Abs(pixelsPerUnit - picture.SeenScale) > pixelsPerUnit * 1e-4f)
        {
            picture.SeenScale = pixelsPerUnit;
            picture.SteadyFrames = 0;
        }
        else
        {
            picture.SteadyFrames++;
        }

        // The largest scale whose picture fits the texture limit.
        float margin = MarginUnits(outlineWidth, fontSize);
        float widest = Math.Max(block.X + (2f * margin), 1e-3f);
        float tallest = Math.Max(block.Y + (2f * margin), 1e-3f);
        float maxScale = Math.Min((MaxSide - 2) / widest, ((MaxSide - LayerGap) / 2f - 2f) / tallest);
        float scale = Math.Min(pixelsPerUnit, maxScale);
        bool steady = picture.SteadyFrames >= SettleFrames;
        bool fits = picture.Valid && (Near(picture.Scale, scale) ||
            (!steady && picture.Scale >= scale * 0.999f && picture.Scale <= scale * MovingStep * 1.001f));
        if (!fits)
        {
            bool changing = picture.QuickChanges >= 2 && _frame - picture.LastChange <= QuickChangeFrames;
            if (changing || maxScale <= 0f)
            {
                return false;
            }

            float target = steady || !picture.HasTarget ? scale : Math.Min(scale * MovingStep, maxScale);
            if (!Render(picture, layout, target, margin))
            {
                return false;
            }
        }

        DrawPicture(picture, layout, item, label.Alignment);
        return true;
    }

    public void Dispose()
    {
        foreach (var picture in _pictures.Values)
        {
            picture.Unload();
        }

        _pictures.Clear();
    }

    /// <summary>Space around the block for the outline and for ink past the advance (accents, overhangs), canvas units.</summary>
    private static float MarginUnits(float outlineWidth, float fontSize) => outlineWidth + (fontSize * 0.08f);

    private static bool Near(float a, float b) => MathF.Abs(a - b) <= b * 1e-3f;

    private static int Column(TextAlignment alignment) => alignment switch
    {
        TextAlignment.TopLeft or TextAlignment.Left or TextAlignment.BottomLeft => 0,
        TextAlignment.TopRight or TextAlignment.Right or TextAlignment.BottomRight => 2,
        _ => 1,
    };

    private bool Render(Picture picture, TextLayout layout, float scale, float marginUnits)
    {
        // Two whole pixels beyond the outline on every side, so the quad's edge samples only transparent texels.
        int margin = (int)MathF.Ceiling(marginUnits * scale) + 2;
        int width = Math.Clamp((int)MathF.Ceiling(layout.Size.X * scale) + (2 * margin), 1, MaxSide);
        int height = Math.Clamp((int)MathF.Ceiling(layout.Size.Y * scale) + (2 * margin), 1, (MaxSide - LayerGap) / 2);
        if (!picture.EnsureTarget(width, (2 * height) + LayerGap))
        {
            return false;
        }

        Renders++;
        picture.Scale = scale;
        picture.Width = width;
        picture.Height = height;
        picture.Margin = margin;
        picture.Valid = true;

        var lines = layout.Lines;
        float fontPx = layout.FontSize * scale;
        float spacing = CanvasPainter.LetterSpacing * fontPx;
        float ringPx = picture.OutlineWidth * scale;
        var ring = CanvasPainter.RingFor(ringPx);
        float blockWidth = layout.Size.X;

        // Straight-alpha glyphs drawn into a transparent target: colour blends as usual, alpha adds up as coverage,
        // which leaves the picture premultiplied.
        Raylib.BeginTextureMode(picture.Target);
        Raylib.ClearBackground(new RayColor(0, 0, 0, 0));
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        var white = new RayColor(255, 255, 255, 255);
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            if (line.Text.Length == 0)
            {
                continue;
            }

            float x = picture.Column switch
            {
                0 => 0f,
                2 => blockWidth - line.Width,
                _ => (blockWidth - line.Width) * 0.5f,
            };
            var at = new Vector2(margin + (x * scale), margin + (i * layout.LineHeight * scale));
            var text = _text.Get(line.Text);
            for (int k = 0; k < ring.Length; k++)
            {
                Raylib.DrawTextEx(_font, text, at + (ring[k] * ringPx), fontPx, spacing, picture.Outline);
            }

            Raylib.DrawTextEx(_font, text, at + new Vector2(0f, height + LayerGap), fontPx, spacing, white);
        }

        Raylib.EndTextureMode();
        return true;
    }

    private static void DrawPicture(Picture picture, TextLayout layout, in UiDrawItem item, TextAlignment alignment)
    {
        var rect = item.Rect;
        var block = layout.Size;
        float left = picture.Column switch
        {
            0 => 0f,
            2 => rect.Width - block.X,
            _ => (rect.Width - block.X) * 0.5f,
        };
        float top = alignment switch
        {
            TextAlignment.TopLeft or TextAlignment.Top or TextAlignment.TopRight => 0f,
            TextAlignment.BottomLeft or TextAlignment.Bottom or TextAlignment.BottomRight => rect.Height - block.Y,
            _ => (rect.Height - block.Y) * 0.5f,
        };

        float s = picture.Scale;
        var dest = new Rectangle(left - (picture.Margin / s), top - (picture.Margin / s), picture.Width / s, picture.Height / s);

        // Drawn one to one on screen (no turn, no scale left over), the picture lands on whole pixels and stays sharp.
        var toScreen = CanvasPainter.DrawToScreen(item);
        if (MathF.Abs(toScreen.M12) < 1e-4f && MathF.Abs(toScreen.M21) < 1e-4f &&
            Near(MathF.Abs(toScreen.M11), s) && Near(MathF.Abs(toScreen.M22), s))
        {
            var corner = Vector2.Transform(new Vector2(dest.X, dest.Y), toScreen);
            dest.X += (MathF.Round(corner.X) - corner.X) / toScreen.M11;
            dest.Y += (MathF.Round(corner.Y) - corner.Y) / toScreen.M22;
        }

        var texture = picture.Target.Texture;
        int h = picture.Height;
        var ringSource = new Rectangle(0f, texture.Height - h, picture.Width, -h);
        var fillSource = new Rectangle(0f, texture.Height - (2 * h) - LayerGap, picture.Width, -h);
        var c = item.Color;
        byte alpha = ToByte(c.A);
        var fill = new RayColor(ToByte(c.R * c.A), ToByte(c.G * c.A), ToByte(c.B * c.A), alpha);

        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        CanvasPainter.BeginItem(item);
        Raylib.DrawTexturePro(texture, ringSource, dest, Vector2.Zero, 0f, new RayColor(alpha, alpha, alpha, alpha));
        Raylib.DrawTexturePro(texture, fillSource, dest, Vector2.Zero, 0f, fill);
        Rlgl.PopMatrix();
    }

    private void EvictOldest()
    {
        TextLabel? oldest = null;
        int when = int.MaxValue;
        foreach (var (label, picture) in _pictures)
        {
            if (picture.LastDrawn < when)
            {
                when = picture.LastDrawn;
                oldest = label;
            }
        }

        if (oldest is not null && _pictures.Remove(oldest, out var removed))
        {
            removed.Unload();
        }
    }

    private void Sweep(int unusedFrames)
    {
        _stale.Clear();
        foreach (var (label, picture) in _pictures)
        {
            if (_frame - picture.LastDrawn > unusedFrames)
            {
                _stale.Add(label);
            }
        }

        foreach (var label in _stale)
        {
            if (_pictures.Remove(label, out var picture))
            {
                picture.Unload();
            }
        }

        _stale.Clear();
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private static RayColor ToRay(PlatformColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RayColor(r, g, b, a);
    }

    /// <summary>One label's picture, and what it was made from.</summary>
    private sealed class Picture
    {
        private readonly List<string> _lines = [];
        private float _fontSize;
        private float _blockWidth;

        public float OutlineWidth { get; private set; }

        public RayColor Outline { get; private set; }

        public int Column { get; private set; }

        public RenderTexture2D Target { get; private set; }

        public bool HasTarget { get; private set; }

        public bool Valid { get; set; }

        public float Scale { get; set; }

        public int Width { get; set; }

        public int Height { get; set; }

        public int Margin { get; set; }

        public int LastDrawn { get; set; }

        public int LastChange { get; set; }

        public int QuickChanges { get; set; }

        public float SeenScale { get; set; }

        public int SteadyFrames { get; set; }

        public bool Shows(TextLayout layout, float outlineWidth, RayColor outline, int column)
        {
            var lines = layout.Lines;
            if (lines.Count != _lines.Count || layout.FontSize != _fontSize || layout.Size.X != _blockWidth ||
                outlineWidth != OutlineWidth || column != Column || !outline.Equals(Outline))
            {
                return false;
            }

            for (int i = 0; i < lines.Count; i++)
            {
                if (!string.Equals(lines[i].Text, _lines[i], StringComparison.Ordinal))
                {
                    return false;
                }
            }

            return true;
        }

        public void Take(TextLayout layout, float outlineWidth, RayColor outline, int column)
        {
            _lines.Clear();
            var lines = layout.Lines;
            for (int i = 0; i < lines.Count; i++)
            {
                _lines.Add(lines[i].Text);
            }

            _fontSize = layout.FontSize;
            _blockWidth = layout.Size.X;
            OutlineWidth = outlineWidth;
            Outline = outline;
            Column = column;
        }

        /// <summary>A render texture at least this big, kept when it already is and not far bigger; false if none could be made.</summary>
        public bool EnsureTarget(int width, int height)
        {
            if (HasTarget)
            {
                var t = Target.Texture;
                bool big = t.Width >= width && t.Height >= height;
                bool wasteful = (long)t.Width * t.Height > 4L * width * height && t.Width * t.Height > 64 * 64;
                if (big && !wasteful)
                {
                    return true;
                }

                Unload();
            }

            // A little room to grow, so a counter gaining a digit keeps its texture.
            int w = Math.Min(MaxSide, RoundUp(width + (width / 8)));
            int h = Math.Min(MaxSide, RoundUp(height + (height / 8)));
            var target = Raylib.LoadRenderTexture(w, h);
            if (!Raylib.IsRenderTextureValid(target))
            {
                if (target.Id != 0 || target.Texture.Id != 0)
                {
                    Raylib.UnloadRenderTexture(target);
                }

                return false;
            }

            Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
            Target = target;
            HasTarget = true;
            return true;
        }

        public void Unload()
        {
            if (HasTarget)
            {
                Raylib.UnloadRenderTexture(Target);
                HasTarget = false;
            }

            Valid = false;
        }

        private static int RoundUp(int v) => (v + 15) & ~15;
    }
}
