namespace KickPath.Platform.Rendering;

/// <summary>
/// An image to draw with: a file under content/ (by its asset path) or pixels made in code. The desktop host uploads it
/// once and again only when <see cref="Version"/> changes; headless, it is data.
/// </summary>
public partial class Texture
{
    private byte[]? _pixels;

    /// <summary>The asset path it was loaded by ("Textures/em0"), or a name for generated textures.</summary>
    public string Name { get; set; } = string.Empty;

    /// <summary>The file it comes from, relative to the content root, or none for generated pixels.</summary>
    public string? SourceFile { get; set; }

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>Bumped whenever the pixels change.</summary>
    public int Version { get; private set; }

    /// <summary>RGBA bytes, row by row from the top, or none when the image lives in a file.</summary>
    public byte[]? Pixels => _pixels;

    /// <summary>An image file's bytes held in memory (a picture packed inside a model), or none.</summary>
    public byte[]? EncodedImage { get; private set; }

    /// <summary>The file type of <see cref="EncodedImage"/> (".png", ".jpg").</summary>
    public string EncodedImageType { get; private set; } = ".png";

    /// <summary>
    /// Uses an image file held in memory: its bytes, its file type (".png") and its size when known (0 when the drawing
    /// backend must find it out).
    /// </summary>
    public void SetEncodedImage(byte[] data, string fileType, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentException.ThrowIfNullOrEmpty(fileType);
        EncodedImage = data;
        EncodedImageType = fileType;
        SetSize(width, height);
        Version++;
    }

    /// <summary>Sets the image size (a file's size, once known).</summary>
    public void SetSize(int width, int height)
    {
        Width = Math.Max(0, width);
        Height = Math.Max(0, height);
    }

    /// <summary>Replaces the pixels: <paramref name="rgba"/> must hold width × height × 4 bytes.</summary>
    public void SetPixels(int width, int height, byte[] rgba)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
        {
            throw new ArgumentException("Pixels must be width × height × 4 bytes.", nameof(rgba));
        }

        Width = width;
        Height = height;
        _pixels = rgba;
        Version++;
    }

    public override string ToString() => Name;
}
