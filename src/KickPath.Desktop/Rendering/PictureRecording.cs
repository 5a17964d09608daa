using System.Numerics;
using Raylib_cs;

namespace KickPath.Desktop.Rendering;

/// <summary>
/// What a frame drew, frame by frame, in a form another program can draw again: each frame's camera and sun, its sky,
/// every draw of the world (meshes with their albedo texture and baked lightmap), of the sun's map, the transparent
/// things, sprites, world text, particles and trails in the order drawn, and the screen's UI quads and text. Textures
/// are kept by the GPU copy the game drew with; <see cref="ReadBackTextures"/> copies their pixels out while that GPU
/// context is still open. Set <see cref="SceneRenderer.Recording"/> to collect it; off (null), nothing is recorded.
/// </summary>
public sealed class PictureRecording
{
    private readonly Dictionary<uint, RecordedTexture> _textures = [];
    private readonly Dictionary<uint, RecordedFont> _fonts = [];

    public List<RecordedFrame> Frames { get; } = [];

    /// <summary>Every texture a recorded draw read, by the id the game drew it with.</summary>
    public IReadOnlyCollection<RecordedTexture> Textures => _textures.Values;

    internal RecordedFrame? Current { get; set; }

    /// <summary>A frame drawn after the recorded ones for a picture of it (not among <see cref="Frames"/>), if any.</summary>
    public RecordedFrame? ShotFrame { get; private set; }

    /// <summary>Takes the last recorded frame out of <see cref="Frames"/> as the <see cref="ShotFrame"/>.</summary>
    public void TakeLastAsShot()
    {
        if (Frames.Count > 0)
        {
            ShotFrame = Frames[^1];
            Frames.RemoveAt(Frames.Count - 1);
        }
    }

    /// <summary>Copies every recorded texture's pixels to memory. Call in the recording program, before its window closes.</summary>
    public void ReadBackTextures()
    {
        foreach (var texture in _textures.Values)
        {
            if (texture.Pixels is null && Raylib.IsTextureValid(texture.Original))
            {
                var image = Raylib.LoadImageFromTexture(texture.Original);
                texture.Pixels = Raylib.IsImageValid(image) ? image : null;
            }
        }
    }

    internal RecordedTexture Texture(Texture2D gpu)
    {
        if (!_textures.TryGetValue(gpu.Id, out var found))
        {
            found = new RecordedTexture(gpu);
            _textures.Add(gpu.Id, found);
        }

        return found;
    }

    internal unsafe RecordedFont Font(Font font)
    {
        if (!_fonts.TryGetValue(font.Texture.Id, out var found))
        {
            var recs = new Rectangle[font.GlyphCount];
            var glyphs = new GlyphInfo[font.GlyphCount];
            for (int i = 0; i < font.GlyphCount; i++)
            {
                recs[i] = font.Recs[i];
                glyphs[i] = font.Glyphs[i] with { Image = default };
            }

            found = new RecordedFont(Texture(font.Texture), font.BaseSize, font.GlyphPadding, recs, glyphs);
            _fonts.Add(font.Texture.Id, found);
        }

        return found;
    }

    /// <summary>Starts a run of immediate vertices (glyphs, particles, a trail) after the opaque world, in draw order.</summary>
    internal RecordedStrip? Strip(Texture2D texture, DrawMode mode, Color color, bool additive, bool depthTest)
    {
        if (Current is null)
        {
            return null;
        }

        var strip = new RecordedStrip(Texture(texture), mode, additive, depthTest) { Color = color };
        Current.After.Add(strip);
        return strip;
    }

    /// <summary>
    /// An opaque instanced draw of the world, with the material's texture (none when plain white), sampled from its
    /// nearest mipmap level alone when <paramref name="nearestMip"/>, and the baked lightmap.
    /// </summary>
    internal void World(GpuMesh mesh, int part, Material material, bool lit, bool doubleSided, Texture2D? lightmap, List<Matrix4x4> transforms,
        bool nearestMip = false)
    {
        if (Current is null || mesh.Source is not { } source)
        {
            return;
        }

        var albedo = MaterialAlbedo(material, out var color);
        Current.World.Add(new RecordedDraw(source, part, color, lit, [.. transforms],
            albedo.Original.Id == Rlgl.GetTextureIdDefault() ? null : albedo, lightmap is { } l ? Texture(l) : null, doubleSided,
            NearestMip: nearestMip));
    }

    /// <summary>A mesh drawn once after the opaque world (a transparent mesh, a sprite) with the material's texture and colour.</summary>
    internal void After(GpuMesh mesh, int part, Material material, bool lit, bool additive, Matrix4x4 transform)
    {
        if (Current is null || mesh.Source is not { } source)
        {
            return;
        }

        var albedo = MaterialAlbedo(material, out var color);
        Current.After.Add(new RecordedDraw(source, part, color, lit, [transform], albedo.Original.Id == Rlgl.GetTextureIdDefault() ? null : albedo,
            null, true, additive ? RecordedBlend.Additive : RecordedBlend.Alpha));
    }

    internal void Sky(Texture2D texture, Color tint)
    {
        if (Current is not null)
        {
            Current.SkyPicture = (Texture(texture), tint);
        }
    }

    /// <summary>A UI texture's source drawn into a rectangle under the item's matrix (as multiplied onto rlgl's).</summary>
    internal void ScreenTexture(Matrix4x4 transform, BlendMode blend, Color color, Texture2D texture, Rectangle source, Rectangle dest) =>
        Current?.Screen.Add(new RecordedScreenDraw(ScreenDrawKind.Texture, transform, blend, color, Texture(texture), source, dest));

    /// <summary>A plain (no roundness) or rounded UI rectangle, over the shapes texture raylib draws it with.</summary>
    internal void ScreenShape(Matrix4x4 transform, BlendMode blend, Color color, Rectangle dest, float roundness = 0f, int segments = 0) =>
        Current?.Screen.Add(new RecordedScreenDraw(roundness > 0f ? ScreenDrawKind.RoundedRectangle : ScreenDrawKind.Rectangle,
            transform, blend, color, Texture(Raylib.GetShapesTexture()), Raylib.GetShapesTextureRectangle(), dest, roundness, segments));

    /// <summary>A line of UI text drawn glyph by glyph from the font's texture.</summary>
    internal void ScreenText(Matrix4x4 transform, Color color, Font font, string text, Vector2 at, float size, float spacing) =>
        Current?.Screen.Add(new RecordedScreenDraw(ScreenDrawKind.Text, transform, BlendMode.Alpha, color,
            Font: Font(font), Text: text, At: at, Size: size, Spacing: spacing));

    private unsafe RecordedTexture MaterialAlbedo(Material material, out Vector4 color)
    {
        var map = material.Maps[(int)MaterialMapIndex.Albedo];
        color = new Vector4(map.Color.R, map.Color.G, map.Color.B, map.Color.A) / 255f;
        return Texture(map.Texture);
    }
}

/// <summary>One frame of a <see cref="PictureRecording"/>. Matrices are row-vector, GL depth (as the renderer hands them to GL, untransposed).</summary>
public sealed class RecordedFrame
{
    public Matrix4x4 View { get; set; }

    public Matrix4x4 Projection { get; set; }

    public bool Shadows { get; set; }

    /// <summary>Texels along a side of the sun's map.</summary>
    public int SunMapSize { get; set; }

    public Matrix4x4 SunView { get; set; }

    public Matrix4x4 SunProjection { get; set; }

    public Vector3 SunDirection { get; set; }

    public Vector3 SunColor { get; set; }

    public Vector3 Ambient { get; set; }

    public Vector3 SkyTop { get; set; }

    public Vector3 SkyHorizon { get; set; }

    public Vector3 SkyBottom { get; set; }

    /// <summary>The sky's picture stretched over the screen in its tint, when the level has one (then in place of the gradient).</summary>
    public (RecordedTexture Texture, Color Tint)? SkyPicture { get; set; }

    /// <summary>Whether the world was left out under a full-screen opaque image (no sky either; the sun's map still drawn).</summary>
    public bool WorldLeftOut { get; set; }

    /// <summary>Opaque world draws, in the order drawn.</summary>
    public List<RecordedDraw> World { get; } = [];

    /// <summary>Draws into the sun's map.</summary>
    public List<RecordedDraw> Sun { get; } = [];

    /// <summary>What is drawn over the opaque world, in order: <see cref="RecordedDraw"/>s and <see cref="RecordedStrip"/>s.</summary>
    public List<object> After { get; } = [];

    /// <summary>The screen's UI, in the order drawn.</summary>
    public List<RecordedScreenDraw> Screen { get; } = [];
}

public enum RecordedBlend
{
    Opaque,
    Alpha,
    Additive,
}

/// <summary>
/// One instanced draw: a sub-mesh of a mesh in one colour at each transform (raylib's column form; a baked draw's
/// lightmap area rides in the bottom row), sampling <paramref name="Albedo"/> with the first texture coordinates (from
/// its nearest mipmap level alone with <paramref name="NearestMip"/>, else blending the two nearest) and
/// <paramref name="Lightmap"/> with the second when there is one.
/// </summary>
public sealed record RecordedDraw(
    Platform.Rendering.Mesh Mesh,
    int Part,
    Vector4 Color,
    bool Lit,
    Matrix4x4[] Transforms,
    RecordedTexture? Albedo = null,
    RecordedTexture? Lightmap = null,
    bool DoubleSided = false,
    RecordedBlend Blend = RecordedBlend.Opaque,
    bool NearestMip = false);

/// <summary>A texture a recorded draw read: the game's GPU copy, and its pixels once read back.</summary>
public sealed class RecordedTexture(Texture2D original)
{
    public Texture2D Original { get; } = original;

    public Image? Pixels { get; internal set; }
}

/// <summary>A font's glyph layout, for drawing its text again over a fresh copy of its texture.</summary>
public sealed record RecordedFont(RecordedTexture Texture, int BaseSize, int GlyphPadding, Rectangle[] Recs, GlyphInfo[] Glyphs);

/// <summary>Immediate vertices over one texture (world glyphs, particles, a trail), drawn without writing depth.</summary>
public sealed class RecordedStrip(RecordedTexture texture, DrawMode mode, bool additive, bool depthTest)
{
    public RecordedTexture Texture { get; } = texture;

    public DrawMode Mode { get; } = mode;

    public bool Additive { get; } = additive;

    public bool DepthTest { get; } = depthTest;

    public List<(Vector3 Position, Vector2 Uv, Color Color)> Vertices { get; } = [];

    /// <summary>The colour the next vertices take.</summary>
    public Color Color { get; set; }

    public void Add(Vector3 position, float u, float v) => Vertices.Add((position, new Vector2(u, v), Color));
}

public enum ScreenDrawKind
{
    Texture,
    Rectangle,
    RoundedRectangle,
    Text,
}

/// <summary>
/// One UI draw as the painter made it: under <paramref name="Transform"/> (the matrix multiplied onto rlgl's), a
/// texture's <paramref name="Source"/> into <paramref name="Dest"/>, a plain or rounded rectangle over the shapes
/// texture's source, or a line of text at <paramref name="At"/>, in <paramref name="Color"/> with <paramref name="Blend"/>.
/// </summary>
public sealed record RecordedScreenDraw(
    ScreenDrawKind Kind,
    Matrix4x4 Transform,
    BlendMode Blend,
    Color Color,
    RecordedTexture? Texture = null,
    Rectangle Source = default,
    Rectangle Dest = default,
    float Roundness = 0f,
    int Segments = 0,
    RecordedFont? Font = null,
    string? Text = null,
    Vector2 At = default,
    float Size = 0f,
    float Spacing = 0f);
