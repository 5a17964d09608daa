using Raylib_cs;

namespace KickPath.Desktop.Rendering;

/// <summary>
/// Textures and fonts put on the card with their mipmaps made beforehand on the processor. A software driver makes
/// mipmaps by drawing each level through shaders it first has to compile: the first few took over a fifth of a second
/// at start-up, where halving the pixels here takes a few milliseconds.
/// </summary>
internal static class TextureUpload
{
    /// <summary>The image on the card with its whole mipmap chain (the image gains the chain; the caller still owns it).</summary>
    public static Texture2D WithMipmaps(ref Image image)
    {
        if (image.Mipmaps <= 1)
        {
            Raylib.ImageMipmaps(ref image);
        }

        return Raylib.LoadTextureFromImage(image);
    }

    /// <summary>An image file on the card with its mipmaps; an empty texture (id 0) when it cannot be read.</summary>
    public static Texture2D FromFile(string path)
    {
        var image = Raylib.LoadImage(path);
        if (image.Width <= 0 || image.Height <= 0)
        {
            Raylib.UnloadImage(image);
            return default;
        }

        var texture = WithMipmaps(ref image);
        Raylib.UnloadImage(image);
        return texture;
    }

    /// <summary>
    /// A TrueType font's glyphs at <paramref name="size"/> pixels on one mipmapped atlas, as the library's own loader
    /// lays them out (none of the code points: printable ASCII). An invalid font when the file cannot be read.
    /// </summary>
    public static Font LoadFont(string path, int size, int[]? codepoints) =>
        Upload(RasterizeFont(path, size, codepoints));

    /// <summary>
    /// The processor's share of <see cref="LoadFont"/>: the glyphs drawn and packed on an atlas image. It touches no
    /// graphics state, so it may run on another thread while the window opens.
    /// </summary>
    public static unsafe FontPixels RasterizeFont(string path, int size, int[]? codepoints)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return default;
        }

        const int Padding = 4;
        int count = codepoints is { Length: > 0 } ? codepoints.Length : 95;
        var font = new Font { BaseSize = size, GlyphCount = count, GlyphPadding = Padding };
        fixed (byte* bytes = data)
        fixed (int* points = codepoints)
        {
            font.Glyphs = Raylib.LoadFontData(bytes, data.Length, size, codepoints is { Length: > 0 } ? points : null, count, FontType.Default);
        }

        if (font.Glyphs is null)
        {
            return default;
        }

        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(font.Glyphs, &recs, count, size, Padding, 0);
        font.Recs = recs;
        // Glyph images come from the atlas (alpha in place), as the library's loader leaves them.
        for (int i = 0; i < count; i++)
        {
            Raylib.UnloadImage(font.Glyphs[i].Image);
            font.Glyphs[i].Image = Raylib.ImageFromImage(atlas, recs[i]);
        }

        Raylib.ImageMipmaps(ref atlas);
        return new FontPixels(font, atlas);
    }

    /// <summary>Puts a rasterised font's atlas on the card (on the window's thread); an invalid font when there is none.</summary>
    public static Font Upload(FontPixels pixels)
    {
        var font = pixels.Font;
        if (pixels.Atlas.Width <= 0)
        {
            return default;
        }

        var atlas = pixels.Atlas;
        font.Texture = Raylib.LoadTextureFromImage(atlas);
        Raylib.UnloadImage(atlas);
        return font;
    }
}

/// <summary>A font rasterised on the processor, its atlas not yet on the card.</summary>
internal readonly record struct FontPixels(Font Font, Image Atlas)
{
    /// <summary>Frees what was never put on the card.</summary>
    public unsafe void Free()
    {
        if (Atlas.Width > 0)
        {
            Raylib.UnloadImage(Atlas);
        }

        if (Font.Glyphs is not null)
        {
            Raylib.UnloadFontData(Font.Glyphs, Font.GlyphCount);
            Raylib.MemFree(Font.Recs);
        }
    }
}

/// <summary>
/// A font rasterised on a worker thread from the moment it is known to be wanted, and put on the card on the window's
/// thread when it is first drawn with: its glyphs take a few tens of milliseconds to draw, which would otherwise fall on
/// the first frames.
/// </summary>
internal sealed class FontReadAhead : IDisposable
{
    private readonly Task<FontPixels> _pixels;
    private bool _taken;

    public FontReadAhead(string path, int size, int[]? codepoints) =>
        _pixels = Task.Run(() => File.Exists(path) ? TextureUpload.RasterizeFont(path, size, codepoints) : default);

    /// <summary>The font on the card (waiting for the worker if it is not done); an invalid font when it could not be read.</summary>
    public Font Upload()
    {
        if (_taken)
        {
            throw new InvalidOperationException("The font was already put on the card.");
        }

        _taken = true;
        return TextureUpload.Upload(_pixels.GetAwaiter().GetResult());
    }

    public void Dispose()
    {
        if (!_taken)
        {
            _taken = true;
            _pixels.GetAwaiter().GetResult().Free();
        }
    }
}
