using Raylib_cs;
using PMaterial = KickPath.Platform.Rendering.Material;

namespace KickPath.Desktop.Rendering;

public sealed partial class SceneRenderer
{
    // The run of immediate vertices being recorded (glyphs, particles, a trail); null when no recording runs.
    private RecordedStrip? _strip;

    // The GPU lightmap a batch shades with (only asked for while recording).
    private Texture2D? LightmapTexture(Platform.Rendering.Texture? lightmap, PMaterial material) =>
        material.Lit && lightmap is not null ? _cache.Texture(lightmap) : null;
}
