using System.Numerics;
using KickPath.Platform.Scene;

namespace KickPath.Platform.Physics;

/// <summary>Where a ray met a collider. A default value (no collider) means nothing was hit.</summary>
public readonly record struct RaycastHit(Vector3 Point, Vector3 Normal, float Distance, Collider? Collider)
{
    /// <summary>True when something was hit.</summary>
    public bool Hit => Collider is not null;

    /// <summary>The hit collider's object.</summary>
    public SceneObject? Object => Collider?.Owner;

    /// <summary>The rigid body the hit collider belongs to; none for a static collider.</summary>
    public RigidBody? Body => Collider?.AttachedBody;
}
