using System.Numerics;
using KickPath.Platform.Mathematics;
using KickPath.Platform.Scene;

namespace KickPath.Platform.Rendering;

/// <summary>
/// Something drawn: its enable flag is <see cref="Component.Enabled"/>; it has bounds in its own space and a sorting order
/// among transparent things. The desktop host draws renderers; headless, they are data.
/// </summary>
public abstract class Renderer : Component
{
    /// <summary>Draw order among transparent things and sprites: higher draws later (on top).</summary>
    public int SortingOrder { get; set; }

    /// <summary>Entry of the scene's lightmap list this renderer's light was baked into, or -1 for live light.</summary>
    public int LightmapIndex { get; set; } = -1;

    /// <summary>Scale (x, y) and offset (z, w) taking the mesh's second texture channel to its area of the lightmap.</summary>
    public Vector4 LightmapScaleOffset { get; set; } = new(1f, 1f, 0f, 0f);

    /// <summary>
    /// Its shadow on still things is baked into the lightmaps: the sun's live map, which only has to shadow things that
    /// move and what they fall on, leaves it out.
    /// </summary>
    public bool ShadowBaked { get; set; }

    /// <summary>The box around what is drawn, in the object's own space.</summary>
    public virtual Bounds LocalBounds => new(default, new System.Numerics.Vector3(0.5f));

    /// <summary>The world-space box around what is drawn.</summary>
    public Bounds Bounds => LocalBounds.Transformed(Transform.LocalToWorld);
}
