using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace KickPath.Platform.Physics;

/// <summary>Skips pairs whose layers pass through each other, and bodies a joint keeps apart.</summary>
internal sealed class LayerBroadPhaseFilter(PhysicsWorld world) : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b)
        {
            return true;
        }

        if (world.Collisions.EverythingCollides)
        {
            return !world.AreJoined(a.RigidBody, b.RigidBody);
        }

        var ca = world.ColliderOf(a);
        var cb = world.ColliderOf(b);
        if (ca is null || cb is null)
        {
            return true;
        }

        if (!world.Collisions.Collides(ca.Owner.Layer, cb.Owner.Layer))
        {
            return false;
        }

        return !world.AreJoined(a.RigidBody, b.RigidBody);
    }
}
