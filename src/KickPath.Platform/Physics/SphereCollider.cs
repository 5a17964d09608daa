using System.Numerics;
using Jitter2.Collision.Shapes;

namespace KickPath.Platform.Physics;

/// <summary>A sphere collider. The object's largest scale component scales the radius.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    /// <summary>Radius in metres; must be positive and finite, else the value is refused.</summary>
    public float Radius
    {
        get => _radius;
        set => SetSize(ref _radius, value);
    }

    /// <summary>The radius in the world, with the object's scale.</summary>
    public float WorldRadius => ScaledRadius(Transform.LossyScale);

    internal override void BuildShapes(Vector3 translation, Quaternion rotation, Vector3 scale, List<RigidBodyShape> output) =>
        output.Add(Place(new OwnedSphereShape(ScaledRadius(scale)), translation, Quaternion.Identity));

    /// <summary>A sphere centred on its body's origin is only its radius: a copy growing back to size keeps its shape.</summary>
    internal override bool TryResize(Vector3 scale)
    {
        if (Center != Vector3.Zero || Shapes.Count != 1 || Shapes[0] is not SphereShape sphere)
        {
            return false;
        }

        sphere.Radius = ScaledRadius(scale);
        sphere.UpdateWorldBoundingBox();
        return true;
    }

    private float ScaledRadius(Vector3 scale)
    {
        var a = Vector3.Abs(scale);
        return Positive(_radius * MathF.Max(a.X, MathF.Max(a.Y, a.Z)), 1e-3f);
    }
}
