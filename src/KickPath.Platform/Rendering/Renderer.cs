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

    /// <summary>The box around what is drawn, in the object's own space.</summary>
    public virtual Bounds LocalBounds => new(default, new System.Numerics.Vector3(0.5f));

    /// <summary>The world-space box around what is drawn.</summary>
    public Bounds Bounds => LocalBounds.Transformed(Transform.LocalToWorld);
}
