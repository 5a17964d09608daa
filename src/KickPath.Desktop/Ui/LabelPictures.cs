using System.Numerics;
using KickPath.Desktop.Rendering;
using KickPath.Platform.UI;
using Raylib_cs;
using PlatformColor = KickPath.Platform.Rendering.Color;
using RayColor = Raylib_cs.Color;

namespace KickPath.Desktop.Ui;

/// <summary>
/// Outlined labels drawn from pictures made once instead of stamping every glyph nine or seventeen times a frame.
/// Every picture lives in one shared texture (with a white corner the painter's plain rectangles use too), so a whole
/// canvas of panels and labels goes out in one draw call: on the software renderer each extra call cost about as much
/// as the fill of a label. A picture holds two layers: the outline ring in the outline's colour, and the letters in
/// white. Each frame they are two quads, the ring tinted by the item's alpha and the letters by the item's colour, so
/// fades, button tints and colour changes reuse the picture. It is made again only when the lines, the font size, the
/// outline or the alignment change, or the size on screen settles somewhere new; while a label grows or shrinks it keeps
/// a picture made a step larger until the size leaves that step. A label whose text changes frame after frame (a
/// running counter) is left to the painter's direct drawing until it holds still. Pictures not drawn for a few seconds
/// are forgotten; when the shared texture fills up it starts over and the labels on screen are pictured again.
/// Pictures are drawn into one texture and copied into a second, which is the one drawn from: the software driver
/// makes any draw that samples a texture it has drawn into wait until all the drawing queued so far is done, which put
/// the whole world's picture between the screen's first panel and the next frame's update every frame.
/// </summary>
internal sealed unsafe class LabelPictures : IDisposable
{
    /// <summary>Side of the shared texture.</summary>
    internal const int AtlasSize = 2048;

    /// <summary>Collects the pictures' draws while the painter records; none records nothing.</summary>
    internal PictureRecording? Recording { get; set; }

    /// <summary>Tallest layer in pixels; taller labels are pictured at a lower resolution and scaled up.</summary>
    internal const int MaxLayerHeight = 480;

    /// <summary>Most pictures kept at once.</summary>
    internal const int Limit = 64;

    /// <summary>Frames a picture is kept without being drawn.</summary>
    internal const int UnusedFrames = 180;

    // Transparent rows between the two layers, so filtering at one layer's edge never reads the other.
    private const int LayerGap = 2;

    // The opaque white square in the shared texture's corner, for plain rectangles.
    private const int WhiteSide = 4;

    // Frames the on-screen size must hold before the picture is made again at exactly that size.
    private const int SettleFrames = 6;

    // While the size moves, pictures are made this much larger and kept until the size leaves [size, size * step].
    private const float MovingStep = 1.26f;

    // Text changing again within this many frames counts as changing every frame.
    private const int QuickChangeFrames = 3;

    private const int GlZero = 0;
    private const int GlOne = 1;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlFuncAdd = 0x8006;

    private readonly Dictionary<TextLabel, Picture> _pictures = new(ReferenceEqualityComparer.Instance);
    private readonly List<TextLabel> _stale = [];
    private readonly List<Shelf> _shelves = [];
    private readonly Font _font;
    private readonly NativeTextCache _text;
    private RenderTexture2D _atlas;

    // The copy of the atlas that is drawn from (never drawn into), or 0 where it cannot be made and the atlas serves.
    private uint _shown;

    // The atlas's area drawn into since the last copy; empty when width is 0.
    private int _dirtyLeft;
    private int _dirtyTop;
    private int _dirtyRight;
    private int _dirtyBottom;
    private byte[]? _copyBuffer;
    private bool _atlasTried;
    private int _shelvesBottom;
    private int _generation;
    private int _resetFrame = -1;
    private int _frame;

    public LabelPictures(Font font, NativeTextCache text)
    {
        _font = font;
        _text = text;
    }

    /// <summary>True once the shared texture exists; without it every label is drawn directly.</summary>
    public bool Available => _atlas.Id != 0;

    /// <summary>The shared texture as drawn from; draw with <see cref="WhiteSource"/> for solid colour.</summary>
    public Texture2D Texture => _shown == 0 ? _atlas.Texture : _atlas.Texture with { Id = _shown };

    /// <summary>Where the shared texture is opaque white, as a source rectangle (inside the square, so filtering stays white).</summary>
    public Rectangle WhiteSource => new(1f, _atlas.Texture.Height - WhiteSide + 1, WhiteSide - 2, WhiteSide - 2);

    /// <summary>Pictures kept now.</summary>
    internal int Count => _pictures.Count;

    /// <summary>Times a picture was made, since the start.</summary>
    internal int Renders { get; private set; }

    /// <summary>Times the shared texture filled up and started over.</summary>
    internal int Restarts { get; private set; }

    /// <summary>Starts a frame: makes the shared texture the first time, and now and then forgets the pictures no longer drawn.</summary>
    public void BeginFrame()
    {
        _frame++;
        if (!_atlasTried)
        {
            _atlasTried = true;
            MakeAtlas();
        }

        if (_frame % 30 == 0)
        {
            Sweep();
        }
    }

    /// <summary>
    /// Gets an outlined label's picture ready for this frame, making it when needed. False when the label should be
    /// drawn directly this frame (its text keeps changing, no room or no shared texture). The painter readies every
    /// label before it draws anything, so the pictures of a frame are made in one go: on a software driver each switch
    /// between the screen and the shared texture ends a pass over the picture and costs a new one.
    /// </summary>
    public bool Prepare(TextLabel label, TextLayout layout, float pixelsPerUnit)
    {
        float fontSize = layout.FontSize;
        float outlineWidth = label.OutlineWidth * fontSize;
        var block = layout.Size;
        if (!Available || !float.IsFinite(pixelsPerUnit) || pixelsPerUnit <= 0f || !float.IsFinite(block.X) || !float.IsFinite(block.Y))
        {
            return false;
        }

        if (!_pictures.TryGetValue(label, out var picture))
        {
            if (_pictures.Count >= Limit)
            {
                ForgetOldest();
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

        if (picture.Generation != _generation)
        {
            picture.Valid = false;
            picture.HasRegion = false;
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

        // The largest scale whose layers fit the size limits.
        float margin = MarginUnits(outlineWidth, fontSize);
        float widest = Math.Max(block.X + (2f * margin), 1e-3f);
        float tallest = Math.Max(block.Y + (2f * margin), 1e-3f);
        float maxScale = Math.Min((AtlasSize - 8) / widest, (MaxLayerHeight - 2) / tallest);
        float scale = Math.Min(pixelsPerUnit, maxScale);
        bool steady = picture.SteadyFrames >= SettleFrames;
        bool fits = picture.Valid && (Near(picture.Scale, scale) ||
            (!steady && picture.Scale >= scale * 0.999f && picture.Scale <= scale * MovingStep * 1.001f));
        if (!fits)
        {
            bool changing = picture.QuickChanges >= 2 && _frame - picture.LastChange <= QuickChangeFrames;
            if (changing)
            {
                return false;
            }

            float target = steady || !picture.EverMade ? scale : Math.Min(scale * MovingStep, maxScale);
            if (!Render(picture, layout, target, margin))
            {
                return false;
            }
        }

        picture.ReadyFrame = _frame;
        return true;
    }

    /// <summary>
    /// Copies what was drawn into the atlas since the last call into the texture drawn from. The painter calls it once
    /// the frame's pictures are made, before it draws any of them.
    /// </summary>
    public void Publish()
    {
        if (_dirtyRight <= _dirtyLeft || _dirtyBottom <= _dirtyTop)
        {
            return;
        }

        // Areas are kept in drawing coordinates (rows from the top); the texture's rows count from its bottom.
        if (_shown != 0 && !GlDirect.CopyToTexture(_atlas.Id, _shown, _dirtyLeft, AtlasSize - _dirtyBottom,
                _dirtyRight - _dirtyLeft, _dirtyBottom - _dirtyTop, ref _copyBuffer))
        {
            // No way to copy: the atlas itself is drawn from.
            Rlgl.UnloadTexture(_shown);
            _shown = 0;
        }

        _dirtyLeft = _dirtyTop = _dirtyRight = _dirtyBottom = 0;
    }

    /// <summary>Draws a label's picture readied this frame; false (nothing drawn) when it has none.</summary>
    public bool DrawPrepared(TextLabel label, TextLayout layout, in UiDrawItem item)
    {
        if (!_pictures.TryGetValue(label, out var picture) || picture.ReadyFrame != _frame)
        {
            return false;
        }

        if (picture.Generation != _generation)
        {
            // The shared texture started over after this picture was readied: it is made again where it goes now.
            picture.HasRegion = false;
            if (!Render(picture, layout, picture.Scale, MarginUnits(picture.OutlineWidth, layout.FontSize)))
            {
                picture.ReadyFrame = -1;
                return false;
            }

            Publish();
        }

        DrawPicture(picture, layout, item, label.Alignment);
        return true;
    }

    public void Dispose()
    {
        if (Available)
        {
            Raylib.UnloadRenderTexture(_atlas);
        }

        if (_shown != 0)
        {
            Rlgl.UnloadTexture(_shown);
            _shown = 0;
        }

        _atlas = default;
        _pictures.Clear();
        _shelves.Clear();
    }

    /// <summary>Space around the block for the outline and for ink past the advance (accents, overhangs), canvas units.</summary>
    private static float MarginUnits(float outlineWidth, float fontSize) => outlineWidth + (fontSize * 0.06f);

    private static bool Near(float a, float b) => MathF.Abs(a - b) <= b * 1e-3f;

    private static int Column(TextAlignment alignment) => alignment switch
    {
        TextAlignment.TopLeft or TextAlignment.Left or TextAlignment.BottomLeft => 0,
        TextAlignment.TopRight or TextAlignment.Right or TextAlignment.BottomRight => 2,
        _ => 1,
    };

    private void MakeAtlas()
    {
        // Colour only: pictures need no depth.
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0)
        {
            return;
        }

        uint texture = Rlgl.LoadTexture(null, AtlasSize, AtlasSize, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.FramebufferAttach(fbo, texture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = texture != 0 && Rlgl.FramebufferComplete(fbo);
        if (!complete)
        {
            Rlgl.UnloadFramebuffer(fbo);
            if (texture != 0)
            {
                Rlgl.UnloadTexture(texture);
            }

            return;
        }

        _atlas = new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = texture, Width = AtlasSize, Height = AtlasSize, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
        Raylib.SetTextureFilter(_atlas.Texture, TextureFilter.Bilinear);
        Raylib.BeginTextureMode(_atlas);
        Raylib.ClearBackground(new RayColor(0, 0, 0, 0));
        Raylib.DrawRectangle(0, 0, WhiteSide, WhiteSide, new RayColor(255, 255, 255, 255));
        Raylib.EndTextureMode();
        _shown = Rlgl.LoadTexture(null, AtlasSize, AtlasSize, PixelFormat.UncompressedR8G8B8A8, 1);
        if (_shown != 0)
        {
            Raylib.SetTextureFilter(_atlas.Texture with { Id = _shown }, TextureFilter.Bilinear);
        }

        // Only areas drawn into are ever drawn from (each picture's own transparent margin included), so only they are copied.
        MarkDrawn(0, 0, WhiteSide, WhiteSide);
        Publish();
        Restart();
    }

    /// <summary>Forgets every place in the shared texture: the pictures still drawn are made again as they come.</summary>
    private void Restart()
    {
        _shelves.Clear();
        _shelvesBottom = WhiteSide;
        _generation++;
        _resetFrame = _frame;
    }

    private bool Render(Picture picture, TextLayout layout, float scale, float marginUnits)
    {
        // Two whole pixels beyond the outline on every side, so the quad's edge samples only transparent texels.
        int margin = (int)MathF.Ceiling(marginUnits * scale) + 2;
        int width = Math.Clamp((int)MathF.Ceiling(layout.Size.X * scale) + (2 * margin), 1, AtlasSize - 8);
        int height = Math.Clamp((int)MathF.Ceiling(layout.Size.Y * scale) + (2 * margin), 1, MaxLayerHeight);
        if (!Place(picture, width, (2 * height) + LayerGap))
        {
            return false;
        }

        Renders++;
        picture.EverMade = true;
        picture.Valid = true;
        picture.Scale = scale;
        picture.Width = width;
        picture.Height = height;
        picture.Margin = margin;

        var lines = layout.Lines;
        float fontPx = layout.FontSize * scale;
        float spacing = CanvasPainter.LetterSpacing * fontPx;
        float ringPx = picture.OutlineWidth * scale;
        var ring = CanvasPainter.RingFor(ringPx);
        float blockWidth = layout.Size.X;
        var origin = new Vector2(picture.RegionX + margin, picture.RegionY + margin);
        var fillShift = new Vector2(0f, height + LayerGap);

        // Straight-alpha glyphs drawn into a transparent region: colour blends as usual and alpha adds up as coverage,
        // which leaves the picture premultiplied. The scissor keeps strays out of the neighbours.
        Raylib.BeginTextureMode(_atlas);
        Raylib.BeginScissorMode(picture.RegionX, picture.RegionY, picture.RegionWidth, picture.RegionHeight);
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
            var at = origin + new Vector2(x * scale, i * layout.LineHeight * scale);
            var text = _text.Get(line.Text);
            for (int k = 0; k < ring.Length; k++)
            {
                Raylib.DrawTextEx(_font, text, at + (ring[k] * ringPx), fontPx, spacing, picture.Outline);
            }

            Raylib.DrawTextEx(_font, text, at + fillShift, fontPx, spacing, white);
        }

        Raylib.EndScissorMode();
        Raylib.EndTextureMode();
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        MarkDrawn(picture.RegionX, picture.RegionY, picture.RegionWidth, picture.RegionHeight);
        return true;
    }

    // Grows the area to copy by a rectangle of the atlas.
    private void MarkDrawn(int x, int y, int width, int height)
    {
        if (_dirtyRight <= _dirtyLeft || _dirtyBottom <= _dirtyTop)
        {
            (_dirtyLeft, _dirtyTop, _dirtyRight, _dirtyBottom) = (x, y, x + width, y + height);
            return;
        }

        _dirtyLeft = Math.Min(_dirtyLeft, x);
        _dirtyTop = Math.Min(_dirtyTop, y);
        _dirtyRight = Math.Max(_dirtyRight, x + width);
        _dirtyBottom = Math.Max(_dirtyBottom, y + height);
    }

    /// <summary>A region of the shared texture for the picture: its own again when the new size fits, else a new one.</summary>
    private bool Place(Picture picture, int width, int height)
    {
        if (picture.HasRegion && width <= picture.RegionWidth && height <= picture.RegionHeight &&
            (long)picture.RegionWidth * picture.RegionHeight <= 4L * width * height)
        {
            return true;
        }

        // A little room to grow, so a counter gaining a digit keeps its place; heights in steps so shelves are shared.
        int w = Math.Min(AtlasSize - 8, RoundUp(width + (width / 8), 8));
        int h = RoundUp(height, 8);
        if (TryTake(w, h, out int x, out int y) || (_resetFrame != _frame && RestartAndTake(w, h, out x, out y)))
        {
            picture.HasRegion = true;
            picture.Generation = _generation;
            picture.RegionX = x;
            picture.RegionY = y;
            picture.RegionWidth = w;
            picture.RegionHeight = h;
            return true;
        }

        return false;
    }

    private bool RestartAndTake(int width, int height, out int x, out int y)
    {
        Restarts++;
        Restart();
        return TryTake(width, height, out x, out y);
    }

    /// <summary>Shelf packing: the lowest shelf that takes the height without wasting much of it, else a new shelf.</summary>
    private bool TryTake(int width, int height, out int x, out int y)
    {
        int best = -1;
        for (int i = 0; i < _shelves.Count; i++)
        {
            var shelf = _shelves[i];
            if (shelf.Height >= height && shelf.Height <= height + (height / 2) + 8 && shelf.Used + width <= AtlasSize &&
                (best < 0 || shelf.Height < _shelves[best].Height))
            {
                best = i;
            }
        }

        if (best < 0 && _shelvesBottom + height <= AtlasSize)
        {
            _shelves.Add(new Shelf(_shelvesBottom, height, 0));
            _shelvesBottom += height;
            best = _shelves.Count - 1;
        }

        if (best < 0)
        {
            x = 0;
            y = 0;
            return false;
        }

        var taken = _shelves[best];
        x = taken.Used;
        y = taken.Y;
        _shelves[best] = taken with { Used = taken.Used + width };
        return true;
    }

    private void DrawPicture(Picture picture, TextLayout layout, in UiDrawItem item, TextAlignment alignment)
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

        // Render targets come out upside down: the source rows count from the texture's bottom, and run backwards.
        var texture = Texture;
        int h = picture.Height;
        int ringTop = picture.RegionY;
        int fillTop = picture.RegionY + h + LayerGap;
        var ringSource = new Rectangle(picture.RegionX, texture.Height - ringTop - h, picture.Width, -h);
        var fillSource = new Rectangle(picture.RegionX, texture.Height - fillTop - h, picture.Width, -h);
        var c = item.Color;
        byte alpha = ToByte(c.A);

        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        CanvasPainter.BeginItem(item);
        Raylib.DrawTexturePro(texture, ringSource, dest, Vector2.Zero, 0f, new RayColor(alpha, alpha, alpha, alpha));
        Raylib.DrawTexturePro(texture, fillSource, dest, Vector2.Zero, 0f, CanvasPainter.Premultiplied(c));
        Recording?.ScreenTexture(CanvasPainter.ItemMatrix(item), BlendMode.AlphaPremultiply, new RayColor(alpha, alpha, alpha, alpha), texture, ringSource, dest);
        Recording?.ScreenTexture(CanvasPainter.ItemMatrix(item), BlendMode.AlphaPremultiply, CanvasPainter.Premultiplied(c), texture, fillSource, dest);
        Rlgl.PopMatrix();
    }

    private void ForgetOldest()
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

        if (oldest is not null)
        {
            _pictures.Remove(oldest);
        }
    }

    private void Sweep()
    {
        _stale.Clear();
        foreach (var (label, picture) in _pictures)
        {
            if (_frame - picture.LastDrawn > UnusedFrames)
            {
                _stale.Add(label);
            }
        }

        foreach (var label in _stale)
        {
            _pictures.Remove(label);
        }

        _stale.Clear();
    }

    private static int RoundUp(int v, int step) => (v + step - 1) / step * step;

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private static RayColor ToRay(PlatformColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RayColor(r, g, b, a);
    }

    private readonly record struct Shelf(int Y, int Height, int Used);

    /// <summary>One label's picture: what it was made from and where it sits in the shared texture.</summary>
    private sealed class Picture
    {
        private readonly List<string> _lines = [];
        private float _fontSize;
        private float _blockWidth;

        public float OutlineWidth { get; private set; }

        public RayColor Outline { get; private set; }

        public int Column { get; private set; }

        public bool Valid { get; set; }

        public bool EverMade { get; set; }

        public float Scale { get; set; }

        public int Width { get; set; }

        public int Height { get; set; }

        public int Margin { get; set; }

        public bool HasRegion { get; set; }

        public int Generation { get; set; }

        public int RegionX { get; set; }

        public int RegionY { get; set; }

        public int RegionWidth { get; set; }

        public int RegionHeight { get; set; }

        public int LastDrawn { get; set; }

        /// <summary>The frame the picture was last readied for drawing.</summary>
        public int ReadyFrame { get; set; } = -1;

        public int LastChange { get; set; }

        public int QuickChanges { get; set; }

        public float SeenScale { get; set; }

        public int SteadyFrames { get; set; }

        public bool Shows(TextLayout layout, float outlineWidth, RayColor outline, int column)
        {
            var lines = layout.Lines;
            if (lines.Count != _lines.Count || layout.FontSize != _fontSize || layout.Size.X != _blockWidth ||
                outlineWidth != OutlineWidth || column != Column || !SameColor(outline, Outline))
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

        // Raylib's colour has no typed equality: comparing through object would box both on every frame.
        private static bool SameColor(RayColor a, RayColor b) => a.R == b.R && a.G == b.G && a.B == b.B && a.A == b.A;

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
    }
}
