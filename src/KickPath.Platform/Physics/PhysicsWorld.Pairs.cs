using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace KickPath.Platform.Physics;

/// <summary>
/// Which shapes the engine's broad phase keeps as pairs at all. Shapes on layers that pass through each other never
/// become pairs: 300 copies riding in one tight formation would otherwise make tens of thousands of pairs, re-made every
/// step as the formation moves and walked by every step's collision pass only to be turned down by the layer filter.
/// The engine keeps pairs between steps, so a layer change or a change of the collision matrix puts the shapes concerned
/// back through the broad phase, and pairs that became possible are found at once even if nothing moves.
/// </summary>
public sealed partial class PhysicsWorld
{
    private int _pairedMatrixVersion;

    /// <summary>The engine's own pair filter (shapes of one body never pair) and then the layers.</summary>
    private Func<IDynamicTreeProxy, IDynamicTreeProxy, bool> LayerPairFilter(Func<IDynamicTreeProxy, IDynamicTreeProxy, bool> engine) =>
        (a, b) => engine(a, b) && LayersMayPair(a, b);

    private bool LayersMayPair(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (Collisions.EverythingCollides || a is not RigidBodyShape sa || b is not RigidBodyShape sb)
        {
            return true;
        }

        // A shape not yet known (its static body is being built) pairs; the layer filter still judges the pair later.
        var ca = ColliderOf(sa);
        var cb = ColliderOf(sb);
        return ca is null || cb is null || Collisions.Collides(ca.Owner.Layer, cb.Owner.Layer);
    }

    /// <summary>Before a step: a changed collision matrix puts every shape back through the broad phase.</summary>
    private void RefreshPairsAfterMatrixChange()
    {
        if (Collisions.Version == _pairedMatrixVersion)
        {
            return;
        }

        _pairedMatrixVersion = Collisions.Version;
        for (int i = 0; i < _colliders.Count; i++)
        {
            RefreshPairs(_colliders[i]);
        }
    }

    /// <summary>Puts a collider's shapes back through the broad phase with the layer its object has now.</summary>
    private void RefreshPairs(Collider c)
    {
        c.PairedLayer = c.Owner.Layer;
        foreach (var s in c.Shapes)
        {
            if (s.RigidBody is not null)
            {
                _world.DynamicTree.Update(s);
            }
        }
    }
}
