using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace KickPath.Platform.Physics;

/// <summary>
/// Turns touches of trigger colliders into trigger records instead of contacts (nothing bounces off a trigger), and
/// hands every other touch to the engine's own filter (which smooths sliding over triangle edges).
/// </summary>
internal sealed class TriggerNarrowPhaseFilter(PhysicsWorld world, INarrowPhaseFilter? inner) : INarrowPhaseFilter
{
    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (world.TriggerCount == 0)
        {
            return inner is null || inner.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
        }

        var ca = world.ColliderOf(shapeA);
        var cb = world.ColliderOf(shapeB);
        if (ca is not null && cb is not null && (ca.IsTrigger || cb.IsTrigger))
        {
            // Early (speculative) contacts of fast bodies come with a gap; only a real overlap is a touch.
            if (penetration >= 0f && ca.IsTrigger != cb.IsTrigger)
            {
                world.RecordTriggerTouch(ca.IsTrigger ? ca : cb, ca.IsTrigger ? cb : ca);
            }

            return false;
        }

        return inner is null || inner.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
    }
}
