using Jitter2.Collision;

namespace KickPath.Platform.Physics;

/// <summary>
/// Skips pairs whose layers pass through each other and bodies a joint keeps apart, and settles every pair with a
/// trigger in it here: the touch is recorded and the engine is told to skip the pair, as nothing bounces off a trigger.
/// </summary>
internal sealed class LayerBroadPhaseFilter(PhysicsWorld world) : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (PhysicsWorld.AsBodyShape(proxyA) is not { } a || PhysicsWorld.AsBodyShape(proxyB) is not { } b)
        {
            return true;
        }

        if (world.Collisions.EverythingCollides && world.TriggerCount == 0)
        {
            return !world.AreJoined(a.RigidBody, b.RigidBody);
        }

        var ca = world.ColliderOf(a);
        var cb = world.ColliderOf(b);
        if (ca is null || cb is null)
        {
            return true;
        }

        if (!world.Collisions.Collides(ca.Owner.Layer, cb.Owner.Layer) || world.AreJoined(a.RigidBody, b.RigidBody))
        {
            return false;
        }

        if (ca.IsTrigger || cb.IsTrigger)
        {
            world.TestTriggerPair(a, b, ca, cb);
            return false;
        }

        return true;
    }
}
