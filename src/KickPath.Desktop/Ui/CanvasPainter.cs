using System.Numerics;
using KickPath.Desktop.Rendering;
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
/// so labels lay out exactly as they are drawn. Outlined labels come from pictures made once (<see cref="LabelPictures"/>):
/// stamping every glyph of a label nine or seventeen times a frame was most of the UI's cost on a software renderer.
/// Drawing a frame allocates nothing once textures, strings and pictures are known.
/// </summary>
public sealed unsafe class CanvasPainter : IDisposable
{
    /// <summary>The size glyphs are rasterised at; smaller text samples the mipmaps.</summary>
    internal const int FontBaseSize = 96;

    /// <summary>Extra space between letters, as a fraction of the font size.</summary>
    internal const float LetterSpacing = 0f;

    private const string FontFile = "Fonts/DejaVuSans-Bold.ttf";

    // Outline offsets: eight directions for thin outlines, sixteen once they are thick enough to show gaps.
    private static readonly Vector2[] ThinRing = Ring(8);
    private static readonly Vector2[] ThickRing = Ring(16);

    private readonly NativeTextCache _text = new();
    private readonly UiTextureCache _textures;
    private Font _font;
    private bool _fontLoaded;
    private bool _ownsFont;
    private readonly FontReadAhead _fontAhead;
    private RaylibTextMeasurer? _measurer;
    private LabelPictures? _pictures;
    private IReadOnlyList<UiDrawItem>? _prepared;
    private int _firstShown;
    private bool _picturesMade;

    public CanvasPainter(string contentRoot)
    {
        ContentRoot = contentRoot;
        _fontAhead = new FontReadAhead(Path.Combine(contentRoot, FontFile), FontBaseSize, FontCodepoints());
        _textures = new UiTextureCache(contentRoot);
    }

    public string ContentRoot { get; }

    /// <summary>The measurer of the painter's font, once the first frame loaded it.</summary>
    internal ITextMeasurer? Measurer => _measurer;

    /// <summary>Collects what each frame draws, with the scene renderer's recording; none records nothing.</summary>
    internal PictureRecording? Recording { get; set; }

    /// <summary>The outlined labels' pictures, once the first frame made the font.</summary>
    internal LabelPictures? Pictures => _pictures;

    /// <summary>
    /// Lays out this frame's canvases ahead of the world and tells whether the world can be left out: true when a plain,
    /// wholly opaque image covers the whole screen, in which case <see cref="Draw"/> draws from the top-most such image
    /// on, as nothing drawn before it could show. Without <paramref name="leaveOutCovered"/> everything is drawn and
    /// the answer is false.
    /// </summary>
    public bool Prepare(GameScene scene, bool leaveOutCovered = true)
    {
        ArgumentNullException.ThrowIfNull(scene);
        _prepared = null;
        _firstShown = 0;
        _picturesMade = false;
        var ui = scene.GetSystem<UiSystem>();
        if (ui is null)
        {
            return false;
        }

        EnsureFont(scene.Log);
        if (!ReferenceEquals(ui.TextMeasurer, _measurer))
        {
            ui.TextMeasurer = _measurer!;
        }

        var items = ui.BuildDrawList();
        _prepared = items;
        if (!leaveOutCovered)
        {
            return false;
        }

        int width = scene.Screen.Width;
        int height = scene.Screen.Height;
        for (int i = items.Count - 1; i >= 0; i--)
        {
            if (CoversScreen(items[i], width, height))
            {
                _firstShown = i;
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Whether an item paints every pixel of a screen this size with nothing of what lies under it showing through: a
    /// plain square-cornered image whose colour is fully opaque once drawn (its groups' fades included) and whose
    /// rectangle, however placed, scaled or turned, holds the whole screen.
    /// </summary>
    internal static bool CoversScreen(in UiDrawItem item, int width, int height)
    {
        if (item.Graphic is not UiImage { Texture: null } image || image.CornerRadius > 0f || Premultiplied(item.Color).A != 255)
        {
            return false;
        }

        var rect = item.Rect;
        if (!(rect.Width > 0f && rect.Height > 0f) || width <= 0 || height <= 0 ||
            !Matrix3x2.Invert(DrawToScreen(item), out var screenToDraw))
        {
            return false;
        }

        // The screen's corners, a hundredth of a pixel in (no sample lies nearer a pixel's edge), in the rectangle's
        // drawing space: the rectangle holds the screen when it holds all four.
        const float Inset = 0.01f;
        ReadOnlySpan<Vector2> corners =
        [
            new(Inset, Inset), new(width - Inset, Inset), new(Inset, height - Inset), new(width - Inset, height - Inset),
        ];
        foreach (var corner in corners)
        {
            var p = Vector2.Transform(corner, screenToDraw);
            if (!(p.X >= 0f && p.X <= rect.Width && p.Y >= 0f && p.Y <= rect.Height))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Makes the pictures of this frame's outlined labels (see <see cref="LabelPictures"/>), once per frame after
    /// <see cref="Prepare"/>; <see cref="Draw"/> does it when it was not done. Done before the world is drawn, it waits
    /// only for the pictures themselves: the copy they are drawn from waits for all the drawing queued before it.
    /// </summary>
    public void MakePictures()
    {
        if (_prepared is not { } items || _picturesMade)
        {
            return;
        }

        _picturesMade = true;
        var pictures = _pictures!;
        pictures.BeginFrame();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        // Every outlined label's picture is readied before anything is drawn, those under a cover too: they are made
        // in one go, and kept as if drawn, so the frame after the cover lifts finds them as it would have.
        for (int i = 0; i < items.Count; i++)
        {
            if (items[i].Graphic is TextLabel label && items[i].Color.A > 0.002f)
            {
                PrepareLabel(label, items[i]);
            }
        }

        pictures.Publish();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Draws every active canvas of <paramref name="scene"/>, lowest sorting order first (from the covering image on
    /// when <see cref="Prepare"/> found one this frame). Call between BeginDrawing and EndDrawing, outside 3D mode.
    /// </summary>
    public void Draw(GameScene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (_prepared is null)
        {
            Prepare(scene, leaveOutCovered: false);
        }

        MakePictures();
        _picturesMade = false;
        var items = _prepared;
        int first = _firstShown;
        _prepared = null;
        _firstShown = 0;
        if (items is null)
        {
            return;
        }

        var pictures = _pictures!;
        pictures.Recording = Recording;
        // Plain rectangles take their white from the pictures' texture, so panels and labels share one draw call.
        var shapes = Raylib.GetShapesTexture();
        var shapesSource = Raylib.GetShapesTextureRectangle();
        if (pictures.Available)
        {
            Raylib.SetShapesTexture(pictures.Texture, pictures.WhiteSource);
        }

        // Elements turned over (a card spinning about its vertical axis) wind backwards: draw both faces, then put
        // the 3D pass's culling back. The batch is flushed around the change so it applies to UI alone.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        for (int i = first; i < items.Count; i++)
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

        Rlgl.DrawRenderBatchActive();
        Raylib.EndBlendMode();
        Raylib.SetShapesTexture(shapes, shapesSource);
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose()
    {
        _fontAhead.Dispose();
        _textures.Dispose();
        _pictures?.Dispose();
        _pictures = null;
        if (_ownsFont)
        {
            Raylib.UnloadFont(_font);
        }

        _fontLoaded = false;
        _ownsFont = false;
        _text.Dispose();
    }

    // Printable ASCII and Latin-1, so accented words draw too.
    private static int[] FontCodepoints()
    {
        var codepoints = new int[95 + 96];
        for (int i = 0; i < 95; i++)
        {
            codepoints[i] = 32 + i;
        }

        for (int i = 0; i < 96; i++)
        {
            codepoints[95 + i] = 160 + i;
        }

        return codepoints;
    }

    private void EnsureFont(GameLog log)
    {
        if (_fontLoaded)
        {
            return;
        }

        _fontLoaded = true;
        string path = Path.Combine(ContentRoot, FontFile);
        var font = _fontAhead.Upload();
        if (Raylib.IsFontValid(font) && font.Texture.Id != 0)
        {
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
        _pictures = new LabelPictures(_font, _text);
    }

    private void DrawImage(UiImage image, in UiDrawItem item, GameLog log)
    {
        var rect = item.Rect;
        if (rect.Width <= 0f || rect.Height <= 0f)
        {
            return;
        }

        var tint = Premultiplied(item.Color);
        var texture = image.Texture;
        Texture2D gpu = default;
        if (texture is not null && !_textures.TryGet(texture, log, out gpu))
        {
            return;
        }

        // Textures hold straight alpha; plain colour goes premultiplied, the way the labels' pictures are drawn.
        Raylib.BeginBlendMode(texture is null ? BlendMode.AlphaPremultiply : BlendMode.Alpha);
        BeginItem(item);
        var area = new Rectangle(0f, 0f, rect.Width, rect.Height);
        if (texture is not null)
        {
            Raylib.DrawTexturePro(gpu, new Rectangle(0, 0, gpu.Width, gpu.Height), area, Vector2.Zero, 0f, ToRay(item.Color));
            Recording?.ScreenTexture(ItemMatrix(item), BlendMode.Alpha, ToRay(item.Color), gpu, new Rectangle(0, 0, gpu.Width, gpu.Height), area);
        }
        else if (image.CornerRadius > 0f)
        {
            float roundness = Math.Min(1f, 2f * image.CornerRadius / Math.Min(rect.Width, rect.Height));
            float radiusPx = image.CornerRadius * PixelsPerUnit(item.LocalToScreen);
            int segments = Math.Clamp((int)(radiusPx / 2f), 4, 16);
            Raylib.DrawRectangleRounded(area, roundness, segments, tint);
            Recording?.ScreenShape(ItemMatrix(item), BlendMode.AlphaPremultiply, tint, area, roundness, segments);
        }
        else
        {
            Raylib.DrawRectangleRec(area, tint);
            Recording?.ScreenShape(ItemMatrix(item), BlendMode.AlphaPremultiply, tint, area);
        }

        Rlgl.PopMatrix();
    }

    // Readies an outlined label's picture for this frame, when it is drawn from one.
    private void PrepareLabel(TextLabel label, in UiDrawItem item)
    {
        var layout = label.GetLayout(item.Rect.Size);
        float pixelsPerUnit = PixelsPerUnit(item.LocalToScreen);
        if (layout.Lines.Count > 0 && layout.FontSize * pixelsPerUnit >= 1f && Pictured(label, layout, pixelsPerUnit))
        {
            _pictures!.Prepare(label, layout, pixelsPerUnit);
        }
    }

    private static bool Pictured(TextLabel label, TextLayout layout, float pixelsPerUnit) =>
        label.OutlineWidth * layout.FontSize * pixelsPerUnit >= 0.5f && label.OutlineColor.A > 0.002f;

    private void DrawLabel(TextLabel label, in UiDrawItem item)
    {
        var rect = item.Rect;
        var layout = label.GetLayout(rect.Size);
        var lines = layout.Lines;
        float fontSize = layout.FontSize;
        float pixelsPerUnit = PixelsPerUnit(item.LocalToScreen);
        if (lines.Count == 0 || fontSize * pixelsPerUnit < 1f)
        {
            return;
        }

        if (Pictured(label, layout, pixelsPerUnit) && _pictures!.DrawPrepared(label, layout, item))
        {
            return;
        }

        float spacing = LetterSpacing * fontSize;
        var fill = ToRay(item.Color);
        var outlineColor = label.OutlineColor;
        float outlineAlpha = outlineColor.A * item.Color.A;
        float outlineWidth = label.OutlineWidth * fontSize;
        float outlinePx = outlineWidth * pixelsPerUnit;
        bool outlined = outlinePx >= 0.5f && outlineAlpha > 0.002f;
        var outline = ToRay(outlineColor.WithAlpha(outlineAlpha));
        var ring = RingFor(outlinePx);

        // Offsets in the rectangle's drawing space: from its top-left corner, y down, canvas units.
        var alignment = label.Alignment;
        float blockHeight = layout.Size.Y;
        float top = alignment switch
        {
            TextAlignment.TopLeft or TextAlignment.Top or TextAlignment.TopRight => 0f,
            TextAlignment.BottomLeft or TextAlignment.Bottom or TextAlignment.BottomRight => rect.Height - blockHeight,
            _ => (rect.Height - blockHeight) * 0.5f,
        };

        Raylib.BeginBlendMode(BlendMode.Alpha);
        BeginItem(item);
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            if (line.Text.Length == 0)
            {
                continue;
            }

            float x = alignment switch
            {
                TextAlignment.TopLeft or TextAlignment.Left or TextAlignment.BottomLeft => 0f,
                TextAlignment.TopRight or TextAlignment.Right or TextAlignment.BottomRight => rect.Width - line.Width,
                _ => (rect.Width - line.Width) * 0.5f,
            };
            var at = new Vector2(x, top + (i * layout.LineHeight));
            var text = _text.Get(line.Text);
            if (outlined)
            {
                for (int k = 0; k < ring.Length; k++)
                {
                    Raylib.DrawTextEx(_font, text, at + (ring[k] * outlineWidth), fontSize, spacing, outline);
                    Recording?.ScreenText(ItemMatrix(item), outline, _font, line.Text, at + (ring[k] * outlineWidth), fontSize, spacing);
                }
            }

            Raylib.DrawTextEx(_font, text, at, fontSize, spacing, fill);
            Recording?.ScreenText(ItemMatrix(item), fill, _font, line.Text, at, fontSize, spacing);
        }

        Rlgl.PopMatrix();
    }

    /// <summary>
    /// Pushes the matrix that draws an item's rectangle as (0, 0)-(width, height) in canvas units, y down from its
    /// top-left corner, whatever its scale, turn or mirroring on screen. Pop it when done.
    /// </summary>
    internal static void BeginItem(in UiDrawItem item)
    {
        Rlgl.PushMatrix();
        Rlgl.MultMatrixf(ItemMatrix(item));
    }

    /// <summary>The matrix <see cref="BeginItem"/> multiplies onto rlgl's.</summary>
    internal static Matrix4x4 ItemMatrix(in UiDrawItem item)
    {
        var drawToScreen = DrawToScreen(item);
        var m = new Matrix4x4(
            drawToScreen.M11, drawToScreen.M12, 0f, 0f,
            drawToScreen.M21, drawToScreen.M22, 0f, 0f,
            0f, 0f, 1f, 0f,
            drawToScreen.M31, drawToScreen.M32, 0f, 1f);
        // raylib keeps its matrices the other way round from System.Numerics.
        return Matrix4x4.Transpose(m);
    }

    /// <summary>An item's drawing space (canvas units from its rectangle's top-left corner, y down) to screen pixels.</summary>
    internal static Matrix3x2 DrawToScreen(in UiDrawItem item)
    {
        var r = item.Rect;
        return new Matrix3x2(1f, 0f, 0f, -1f, r.X, r.Y + r.Height) * item.LocalToScreen;
    }

    /// <summary>The outline's offsets for an outline this many pixels thick.</summary>
    internal static Vector2[] RingFor(float outlinePx) => outlinePx >= 3f ? ThickRing : ThinRing;

    /// <summary>Screen pixels per canvas unit along an item's vertical axis (what text size follows).</summary>
    private static float PixelsPerUnit(Matrix3x2 m) => new Vector2(m.M21, m.M22).Length();

    /// <summary>The colour with its alpha multiplied in, for premultiplied blending.</summary>
    internal static RayColor Premultiplied(PlatformColor c)
    {
        var (r, g, b, a) = new PlatformColor(c.R * c.A, c.G * c.A, c.B * c.A, c.A).ToBytes();
        return new RayColor(r, g, b, a);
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
}
