using System.Numerics;
using KickPath.Platform.Diagnostics;
using KickPath.Platform.Scene;
using KickPath.Platform.UI;
using Raylib_cs;
using PlatformColor = KickPath.Platform.Rendering.Color;
using RayColor = Raylib_cs.Color;
using UiImage = KickPath.Platform.UI.Image;

namespace KickPath.Desktop.Ui;

/// <summary>
/// Draws the scene's UI canvases on top of the 3D picture, after the 3D pass of each frame: plain and rounded
/// rectangles, textures, and text in the bundled bold font with a dark outline. The font is loaded once at a large size
/// with mipmaps and smooth filtering, so text stays crisp at any window size; its measurer is handed to the scene's UI
/// so labels lay out exactly as they are drawn. Drawing a frame allocates nothing once textures and strings are known.
/// </summary>
public sealed unsafe class CanvasPainter : IDisposable
{
    /// <summary>The size glyphs are rasterised at; smaller text samples the mipmaps.</summary>
    internal const int FontBaseSize = 96;

    /// <summary>Extra space between letters, as a fraction of the font size.</summary>
    internal const float LetterSpacing = 0f;

    private const string FontFile = "Fonts/DejaVuSans-Bold.ttf";
    private const float RadiansToDegrees = 180f / MathF.PI;

    // Outline offsets: eight directions for thin outlines, sixteen once they are thick enough to show gaps.
    private static readonly Vector2[] ThinRing = Ring(8);
    private static readonly Vector2[] ThickRing = Ring(16);

    private readonly NativeTextCache _text = new();
    private readonly UiTextureCache _textures;
    private Font _font;
    private bool _fontLoaded;
    private bool _ownsFont;
    private RaylibTextMeasurer? _measurer;

    public CanvasPainter(string contentRoot)
    {
        ContentRoot = contentRoot;
        _textures = new UiTextureCache(contentRoot);
    }

    public string ContentRoot { get; }

    /// <summary>The measurer of the painter's font, once the first frame loaded it.</summary>
    internal ITextMeasurer? Measurer => _measurer;

    /// <summary>Draws every active canvas of <paramref name="scene"/>, lowest sorting order first. Call between BeginDrawing and EndDrawing, outside 3D mode.</summary>
    public void Draw(GameScene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var ui = scene.GetSystem<UiSystem>();
        if (ui is null)
        {
            return;
        }

        EnsureFont(scene.Log);
        if (!ReferenceEquals(ui.TextMeasurer, _measurer))
        {
            ui.TextMeasurer = _measurer!;
        }

        var items = ui.BuildDrawList();
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.Color.A <= 0.002f)
            {
                continue;
            }

            switch (item.Graphic)
            {
                case UiImage image:
                    DrawImage(image, item, scene.Log);
                    break;
                case TextLabel label:
                    DrawLabel(label, item);
                    break;
                default:
                    break;
            }
        }
    }

    public void Dispose()
    {
        _textures.Dispose();
        if (_ownsFont)
        {
            Raylib.UnloadFont(_font);
        }

        _fontLoaded = false;
        _ownsFont = false;
        _text.Dispose();
    }

    private void EnsureFont(GameLog log)
    {
        if (_fontLoaded)
        {
            return;
        }

        _fontLoaded = true;
        string path = Path.Combine(ContentRoot, FontFile);
        // Printable ASCII and Latin-1, so accented words draw too.
        var codepoints = new int[95 + 96];
        for (int i = 0; i < 95; i++)
        {
            codepoints[i] = 32 + i;
        }

        for (int i = 0; i < 96; i++)
        {
            codepoints[95 + i] = 160 + i;
        }

        var font = File.Exists(path) ? Raylib.LoadFontEx(path, FontBaseSize, codepoints, codepoints.Length) : default;
        if (Raylib.IsFontValid(font) && font.Texture.Id != 0)
        {
            Raylib.GenTextureMipmaps(ref font.Texture);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
            _font = font;
            _ownsFont = true;
        }
        else
        {
            log.Warning($"The UI font '{path}' could not be loaded; text uses the built-in font.");
            _font = Raylib.GetFontDefault();
        }

        _measurer = new RaylibTextMeasurer(_font, _text);
    }

    private void DrawImage(UiImage image, in UiDrawItem item, GameLog log)
    {
        var frame = new ScreenFrame(item);
        if (frame.Width <= 0f || frame.Height <= 0f)
        {
            return;
        }

        var tint = ToRay(item.Color);
        var texture = image.Texture;
        if (texture is not null)
        {
            if (_textures.TryGet(texture, log, out var gpu))
            {
                var source = new Rectangle(0, 0, gpu.Width, gpu.Height);
                var dest = new Rectangle(frame.TopLeft.X, frame.TopLeft.Y, frame.Width, frame.Height);
                Raylib.DrawTexturePro(gpu, source, dest, Vector2.Zero, frame.Rotation, tint);
            }

            return;
        }

        float radius = image.CornerRadius * frame.ScaleY;
        if (radius < 0.5f)
        {
            Raylib.DrawRectanglePro(new Rectangle(frame.TopLeft.X, frame.TopLeft.Y, frame.Width, frame.Height), Vector2.Zero, frame.Rotation, tint);
            return;
        }

        float roundness = Math.Min(1f, 2f * radius / Math.Min(frame.Width, frame.Height));
        int segments = Math.Clamp((int)(radius / 2f), 4, 16);
        if (frame.Rotation == 0f)
        {
            Raylib.DrawRectangleRounded(new Rectangle(frame.TopLeft.X, frame.TopLeft.Y, frame.Width, frame.Height), roundness, segments, tint);
            return;
        }

        Rlgl.PushMatrix();
        Rlgl.Translatef(frame.TopLeft.X, frame.TopLeft.Y, 0f);
        Rlgl.Rotatef(frame.Rotation, 0f, 0f, 1f);
        Raylib.DrawRectangleRounded(new Rectangle(0, 0, frame.Width, frame.Height), roundness, segments, tint);
        Rlgl.PopMatrix();
    }

    private void DrawLabel(TextLabel label, in UiDrawItem item)
    {
        var rect = item.Rect;
        var layout = label.GetLayout(rect.Size);
        var lines = layout.Lines;
        if (lines.Count == 0)
        {
            return;
        }

        var frame = new ScreenFrame(item);
        float fontPx = layout.FontSize * frame.ScaleY;
        if (fontPx < 1f)
        {
            return;
        }

        float spacing = LetterSpacing * fontPx;
        var fill = ToRay(item.Color);
        var outlineColor = label.OutlineColor;
        float outlineAlpha = outlineColor.A * item.Color.A;
        float outlinePx = label.OutlineWidth * fontPx;
        bool outlined = outlinePx >= 0.5f && outlineAlpha > 0.002f;
        var outline = ToRay(outlineColor.WithAlpha(outlineAlpha));
        var ring = outlinePx >= 3f ? ThickRing : ThinRing;

        // The block of lines inside the rectangle, in the label's own space (y up).
        var alignment = label.Alignment;
        float blockHeight = layout.Size.Y;
        float top = alignment switch
        {
            TextAlignment.TopLeft or TextAlignment.Top or TextAlignment.TopRight => rect.Y + rect.Height,
            TextAlignment.BottomLeft or TextAlignment.Bottom or TextAlignment.BottomRight => rect.Y + blockHeight,
            _ => rect.Y + (rect.Height * 0.5f) + (blockHeight * 0.5f),
        };

        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            if (line.Text.Length == 0)
            {
                continue;
            }

            float x = alignment switch
            {
                TextAlignment.TopLeft or TextAlignment.Left or TextAlignment.BottomLeft => rect.X,
                TextAlignment.TopRight or TextAlignment.Right or TextAlignment.BottomRight => rect.X + rect.Width - line.Width,
                _ => rect.X + ((rect.Width - line.Width) * 0.5f),
            };
            var at = Vector2.Transform(new Vector2(x, top - (i * layout.LineHeight)), item.LocalToScreen);
            var text = _text.Get(line.Text);
            if (outlined)
            {
                for (int k = 0; k < ring.Length; k++)
                {
                    Raylib.DrawTextPro(_font, text, at + (ring[k] * outlinePx), Vector2.Zero, frame.Rotation, fontPx, spacing, outline);
                }
            }

            Raylib.DrawTextPro(_font, text, at, Vector2.Zero, frame.Rotation, fontPx, spacing, fill);
        }
    }

    private static RayColor ToRay(PlatformColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RayColor(r, g, b, a);
    }

    private static Vector2[] Ring(int count)
    {
        var ring = new Vector2[count];
        for (int i = 0; i < count; i++)
        {
            float angle = i * MathF.Tau / count;
            ring[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        }

        return ring;
    }

    /// <summary>An item's rectangle on screen: its top-left corner, its size in pixels and its clockwise turn in degrees.</summary>
    private readonly struct ScreenFrame
    {
        public ScreenFrame(in UiDrawItem item)
        {
            var m = item.LocalToScreen;
            var axisX = new Vector2(m.M11, m.M12);
            var axisY = new Vector2(m.M21, m.M22);
            ScaleX = axisX.Length();
            ScaleY = axisY.Length();
            Rotation = MathF.Atan2(axisX.Y, axisX.X) * RadiansToDegrees;
            var r = item.Rect;
            TopLeft = Vector2.Transform(new Vector2(r.X, r.Y + r.Height), m);
            Width = r.Width * ScaleX;
            Height = r.Height * ScaleY;
        }

        public Vector2 TopLeft { get; }

        public float Width { get; }

        public float Height { get; }

        public float ScaleX { get; }

        public float ScaleY { get; }

        public float Rotation { get; }
    }
}
