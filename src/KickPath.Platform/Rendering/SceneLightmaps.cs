namespace KickPath.Platform.Rendering;

/// <summary>How baked light is stored: colour only, or colour with a texture of the light's main direction.</summary>
public enum LightmapMode
{
    NonDirectional,
    CombinedDirectional,
}

/// <summary>One baked lightmap of a scene: its colour texture and, when baked with them, its directional and shadow-mask textures.</summary>
public sealed record LightmapEntry(Texture? Color, Texture? Directional = null, Texture? ShadowMask = null);

/// <summary>
/// The lightmaps of a scene. A renderer's <see cref="Renderer.LightmapIndex"/> points into <see cref="Entries"/>; the
/// desktop host draws a static renderer with that texture instead of lighting it live. Replace the whole list to change
/// it, so the host sees one change (<see cref="Version"/>).
/// </summary>
public sealed class SceneLightmaps
{
    private LightmapEntry[] _entries = [];

    public IReadOnlyList<LightmapEntry> Entries => _entries;

    public LightmapMode Mode { get; set; } = LightmapMode.NonDirectional;

    /// <summary>Bumped whenever the list is replaced.</summary>
    public int Version { get; private set; }

    /// <summary>The entry at <paramref name="index"/>, or none when the list does not hold it.</summary>
    public LightmapEntry? At(int index) => index >= 0 && index < _entries.Length ? _entries[index] : null;

    public void SetEntries(IEnumerable<LightmapEntry> entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        _entries = [.. entries];
        Version++;
    }
}
