/*
 * Keeps one graphics-card copy per platform mesh or texture and hands it back until the object's
 * version moves on. Mesh and Texture both look the object up in a weak table, return a current
 * entry, and otherwise free the stale one and upload again through GpuMesh.Upload or Load. Each
 * table is paired with a list of the same entries, which Dispose walks to free them, so table and
 * list must change together. Uploading and freeing are graphics calls, so they need the window's
 * graphics context to be current.
 */
using System.Runtime.CompilerServices;
using KickPath.Platform.Diagnostics;
using Raylib_cs;
using PMesh = KickPath.Platform.Rendering.Mesh;
using PTexture = KickPath.Platform.Rendering.Texture;

namespace KickPath.Desktop.Rendering;

/// <summary>
/// Meshes and textures on the graphics card, uploaded the first time they are drawn and again only when their version
/// changes. Entries follow the platform objects' lifetimes (a weak table), and are freed with the cache.
/// </summary>
internal sealed class GpuCache : IDisposable
{
    private readonly ConditionalWeakTable<PMesh, GpuMesh> _meshes = new();
    private readonly List<GpuMesh> _allMeshes = [];
    private readonly ConditionalWeakTable<PTexture, TextureEntry> _textures = new();
    private readonly List<TextureEntry> _allTextures = [];
    private readonly string _contentRoot;
    private readonly GameLog _log;

    public GpuCache(string contentRoot, GameLog log)
    {
        _contentRoot = contentRoot;
        _log = log;
    }

    /// <summary>Number of uploads done so far (tests check that steady frames upload nothing).</summary>
    public int UploadCount { get; private set; }

    public GpuMesh Mesh(PMesh mesh)
    {
        // When the versions differ, gpu still holds the old entry, which the steps below refresh
        // or replace; it is null only for a mesh not seen before.
        if (_meshes.TryGetValue(mesh, out var gpu) && gpu.Version == mesh.Version)
        {
            return gpu;
        }

        // A successful refresh keeps the same entry in table and list and leaves UploadCount
        // alone.
        if (gpu is not null && gpu.TryRefresh(mesh))
        {
            return gpu;
        }

        if (gpu is not null)
        {
            gpu.Dispose();
            _allMeshes.Remove(gpu);
            // The stale key has to go before the Add below, which throws on a key already present.
            _meshes.Remove(mesh);
        }

        gpu = GpuMesh.Upload(mesh);
        UploadCount++;
        _meshes.Add(mesh, gpu);
        _allMeshes.Add(gpu);
        return gpu;
    }

    /// <summary>The card's copy of a texture, or none when it has no pixels or its file cannot be read (logged once).</summary>
    public Texture2D? Texture(PTexture? texture)
    {
        if (texture is null)
        {
            return null;
        }

        // Failed loads are cached too: if version 3 could not be loaded, each call at version 3
        // returns null without another try, and version 4 loads afresh.
        if (_textures.TryGetValue(texture, out var entry) && entry.Version == texture.Version)
        {
            return entry.Valid ? entry.Gpu : null;
        }

        if (entry is not null)
        {
            entry.Unload();
            _allTextures.Remove(entry);
            _textures.Remove(texture);
        }

        entry = Load(texture);
        // Counts attempts, so a texture that turns out invalid adds one as well.
        UploadCount++;
        _textures.Add(texture, entry);
        _allTextures.Add(entry);
        return entry.Valid ? entry.Gpu : null;
    }

    /// <summary>
    /// Clearing the lists makes a second call free nothing twice.
    /// </summary>
    public void Dispose()
    {
        foreach (var m in _allMeshes)
        {
            m.Dispose();
        }

        foreach (var t in _allTextures)
        {
            t.Unload();
        }

        _allMeshes.Clear();
        _allTextures.Clear();
    }

    /// <summary>
    /// Picks the first source present: raw pixels with a positive size, then encoded bytes, then a
    /// file. A source that is picked but fails does not fall through to the next; the entry is
    /// returned invalid.
    /// </summary>
    private unsafe TextureEntry Load(PTexture texture)
    {
        var entry = new TextureEntry { Version = texture.Version };
        var pixels = texture.Pixels;
        if (pixels is not null && texture.Width > 0 && texture.Height > 0)
        {
            fixed (byte* p = pixels)
            {
                // Borrows the pinned array, so it is good only inside the fixed block and is never
                // unloaded; only the copy is.
                var image = new Image
                {
                    Data = p,
                    Width = texture.Width,
                    Height = texture.Height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
                // The chain is made on a copy: the texture's own pixels are pinned, not the library's to grow.
                var copy = Raylib.ImageCopy(image);
                entry.Gpu = TextureUpload.WithMipmaps(ref copy);
                Raylib.UnloadImage(copy);
            }
        }
        else if (texture.EncodedImage is { Length: > 0 } encoded)
        {
            var image = Raylib.LoadImageFromMemory(texture.EncodedImageType, encoded);
            if (image.Width > 0 && image.Height > 0)
            {
                entry.Gpu = TextureUpload.WithMipmaps(ref image);
                // A size already set is kept; the decoded one fills in only when a dimension is 0.
                if (texture.Width == 0 || texture.Height == 0)
                {
                    texture.SetSize(image.Width, image.Height);
                }
            }

            Raylib.UnloadImage(image);
        }
        else if (!string.IsNullOrEmpty(texture.SourceFile))
        {
            // GetFullPath resolves ".." segments before the prefix test below, which is
            // case-sensitive and can match only if the content root is itself an absolute path.
            string path = Path.GetFullPath(Path.Combine(_contentRoot, texture.SourceFile));
            if (File.Exists(path) && path.StartsWith(_contentRoot, StringComparison.Ordinal))
            {
                entry.Gpu = TextureUpload.FromFile(path);
                if (entry.Gpu.Id != 0 && (texture.Width == 0 || texture.Height == 0))
                {
                    texture.SetSize(entry.Gpu.Width, entry.Gpu.Height);
                }
            }
        }

        // Id stays 0 when no branch above produced a texture, since 0 is the struct's default.
        entry.Valid = entry.Gpu.Id != 0;
        if (!entry.Valid)
        {
            _log.Once($"texture:{texture.Name}:{texture.SourceFile}", LogLevel.Warning,
                $"Texture '{texture.Name}' ({texture.SourceFile ?? "no pixels"}) could not be loaded; drawing it plain.");
            return entry;
        }

        var gpu = entry.Gpu;
        Raylib.SetTextureFilter(gpu, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(gpu, TextureWrap.Repeat);
        entry.Gpu = gpu;
        return entry;
    }

    private sealed class TextureEntry
    {
        public Texture2D Gpu;

        public int Version;

        public bool Valid;

        /// <summary>
        /// Clearing Valid makes a repeated call harmless, and an entry that never loaded has
        /// nothing to free.
        /// </summary>
        public void Unload()
        {
            if (Valid)
            {
                Raylib.UnloadTexture(Gpu);
                Valid = false;
            }
        }
    }
}
