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

    /// <summary>
    /// The layers and then the engine's own pair filter (shapes of one body never pair). The engine asks this for every
    /// shape whose box meets a moved one: a few hundred copies packed together asked it tens of thousands of times in the
    /// step they were handed to the physics, nearly always for two copies, which the layers turn down first and at once.
    /// </summary>
    private Func<IDynamicTreeProxy, IDynamicTreeProxy, bool> LayerPairFilter(Func<IDynamicTreeProxy, IDynamicTreeProxy, bool> engine) =>
        (a, b) => LayersMayPair(a, b) && engine(a, b);

    private bool LayersMayPair(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (Collisions.EverythingCollides || AsBodyShape(a) is not { } sa || AsBodyShape(b) is not { } sb)
        {
            return true;
        }

        // A shape not yet known (its static body is being built) pairs; the layer filter still judges the pair later.
        int la = LayerOf(sa);
        int lb = LayerOf(sb);
        return la < 0 || lb < 0 || Collisions.Collides(la, lb);
    }

    /// <summary>
    /// The proxy as a body's shape, or null. A ball's or copy's sphere, nearly every proxy the filters are asked about,
    /// is told by one comparison of its exact type; telling any other shape takes a walk up its type's ancestors.
    /// </summary>
    internal static RigidBodyShape? AsBodyShape(IDynamicTreeProxy proxy) =>
        proxy is OwnedSphereShape sphere ? sphere : proxy as RigidBodyShape;

    /// <summary>
    /// The layer of the collider a shape was made for, or -1 when none is known: a registered sphere (every ball and
    /// copy) keeps it on itself; other shapes go by <see cref="ColliderOf"/> with the case of a body with one collider
    /// looked at first.
    /// </summary>
    private int LayerOf(RigidBodyShape shape)
    {
        if (shape is OwnedSphereShape { Collider: not null } owned)
        {
            return owned.Layer;
        }

        return LayerOfSlow(shape);
    }

    private int LayerOfSlow(RigidBodyShape shape)
    {
        var tag = shape.RigidBody?.Tag;
        if (tag is RigidBody body)
        {
            if (body.SoleCollider is { } only)
            {
                return only.Owner.Layer;
            }
        }
        else if (tag is Collider own)
        {
            return own.Owner.Layer;
        }

        return ColliderOf(shape) is { } c ? c.Owner.Layer : -1;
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
