using Jitter2.Collision.Shapes;

namespace KickPath.Platform.Physics;

/// <summary>
/// The sphere every ball and copy is made of, knowing the collider it was made for and that collider's layer while the
/// world has it registered. The broad phase asks for the layer of every shape near a moved one, tens of thousands of
/// times a step with a few hundred copies about, and finding it through the engine body, its tag, the collider and its
/// object missed the cache at each hop once the frame's drawing had been through it. Only the lookups change: the engine
/// sees a plain sphere.
/// </summary>
internal sealed class OwnedSphereShape(float radius) : SphereShape(radius)
{
    /// <summary>The collider the world registered this shape for; null before that and once it is forgotten.</summary>
    internal Collider? Collider;

    /// <summary>The layer of <see cref="Collider"/>'s object, kept as it changes.</summary>
    internal int Layer;
}
