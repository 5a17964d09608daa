using KickPath.Desktop.Rendering;
using KickPath.Platform.Diagnostics;
using Raylib_cs;
using PlatformTexture = KickPath.Platform.Rendering.Texture;

namespace KickPath.Desktop.Ui;

/// <summary>
/// GPU copies of the UI's textures: a file under the content root or pixels made in code, uploaded once and again only
/// when the texture's version changes. A texture that cannot be loaded is reported once and then drawn as nothing.
/// </summary>
internal sealed unsafe class UiTextureCache : IDisposable
{
    private readonly Dictionary<PlatformTexture, Entry> _entries = [];
    private readonly string _contentRoot;

    public UiTextureCache(string contentRoot)
    {
        _contentRoot = contentRoot;
    }

    /// <summary>The uploaded texture, or false when it has nothing to show.</summary>
    public bool TryGet(PlatformTexture texture, GameLog log, out Texture2D gpu)
    {
        if (_entries.TryGetValue(texture, out var entry) && entry.Version == texture.Version)
        {
            gpu = entry.Gpu;
            return entry.Valid;
        }

        entry = Upload(texture, entry, log);
        _entries[texture] = entry;
        gpu = entry.Gpu;
        return entry.Valid;
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values)
        {
            if (entry.Valid)
            {
                Raylib.UnloadTexture(entry.Gpu);
            }
        }

        _entries.Clear();
    }

    private Entry Upload(PlatformTexture texture, Entry old, GameLog log)
    {
        var pixels = texture.Pixels;
        if (pixels is not null && texture.Width > 0 && texture.Height > 0 && pixels.Length == texture.Width * texture.Height * 4)
        {
            if (old.Valid && old.Gpu.Width == texture.Width && old.Gpu.Height == texture.Height && old.Gpu.Mipmaps == 1)
            {
                Raylib.UpdateTexture(old.Gpu, pixels);
                return old with { Version = texture.Version };
            }

            Release(old);
            Texture2D made;
            fixed (byte* data = pixels)
            {
                var image = new Image
                {
                    Data = data,
                    Width = texture.Width,
                    Height = texture.Height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
                made = Raylib.LoadTextureFromImage(image);
            }

            // Pixels made in code may change often: no mipmaps, so updates stay a plain copy.
            Raylib.SetTextureFilter(made, TextureFilter.Bilinear);
            return new Entry(made, texture.Version, Raylib.IsTextureValid(made));
        }

        Release(old);
        if (string.IsNullOrEmpty(texture.SourceFile))
        {
            log.Warning($"UI texture '{texture.Name}' has neither pixels nor a file; it is not drawn.");
            return new Entry(default, texture.Version, false);
        }

        string path = Path.Combine(_contentRoot, texture.SourceFile);
        if (!File.Exists(path) && Path.GetExtension(path).Length == 0 && File.Exists(path + ".png"))
        {
            path += ".png";
        }

        // Icons are drawn smaller than their files: mipmaps keep them smooth.
        var loaded = File.Exists(path) ? TextureUpload.FromFile(path) : default;
        if (!Raylib.IsTextureValid(loaded))
        {
            log.Warning($"UI texture '{texture.Name}' could not be loaded from '{path}'; it is not drawn.");
            return new Entry(default, texture.Version, false);
        }

        Raylib.SetTextureFilter(loaded, TextureFilter.Trilinear);
        return new Entry(loaded, texture.Version, true);
    }

    private static void Release(Entry old)
    {
        if (old.Valid)
        {
            Raylib.UnloadTexture(old.Gpu);
        }
    }

    private readonly record struct Entry(Texture2D Gpu, int Version, bool Valid);
}
