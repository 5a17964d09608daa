using System.Numerics;
using Jitter2.Collision.Shapes;

namespace KickPath.Platform.Physics;

/// <summary>A box collider: <see cref="Size"/> is its full size along the object's own axes, before the object's scale.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    /// <summary>Full size in metres; every side must be positive and finite, else the value is refused.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            if (!PhysicsMath.IsFinite(value) || value.X <= 0f || value.Y <= 0f || value.Z <= 0f || value == _size)
            {
                return;
            }

            _size = value;
            MarkShapeChanged();
        }
    }

    internal override void BuildShapes(Vector3 translation, Quaternion rotation, Vector3 scale, List<RigidBodyShape> output)
    {
        var s = _size * Vector3.Abs(scale);
        var size = new Vector3(Positive(s.X, 1e-3f), Positive(s.Y, 1e-3f), Positive(s.Z, 1e-3f));
        output.Add(Place(new BoxShape(size.ToJ()), translation, rotation));
    }
}
