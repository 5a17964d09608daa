using System.Numerics;
using Jitter2.Collision.Shapes;

namespace KickPath.Platform.Physics;

/// <summary>
/// A capsule collider: a cylinder with round ends. <see cref="Height"/> is the full length, ends included, along
/// <see cref="Direction"/>; a height below twice the radius makes a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private CapsuleAxis _direction = CapsuleAxis.Y;

    /// <summary>Radius in metres; must be positive and finite.</summary>
    public float Radius
    {
        get => _radius;
        set => SetSize(ref _radius, value);
    }

    /// <summary>Full length in metres, round ends included; must be positive and finite.</summary>
    public float Height
    {
        get => _height;
        set => SetSize(ref _height, value);
    }

    public CapsuleAxis Direction
    {
        get => _direction;
        set
        {
            if (!Enum.IsDefined(value) || value == _direction)
            {
                return;
            }

            _direction = value;
            MarkShapeChanged();
        }
    }

    internal override void BuildShapes(Vector3 translation, Quaternion rotation, Vector3 scale, List<RigidBodyShape> output)
    {
        var a = Vector3.Abs(scale);
        // The engine's capsule runs along y: turn it onto the chosen axis, and scale the length by that axis.
        (float along, float across, Quaternion turn) = _direction switch
        {
            CapsuleAxis.X => (a.X, MathF.Max(a.Y, a.Z), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f)),
            CapsuleAxis.Z => (a.Z, MathF.Max(a.X, a.Y), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f)),
            _ => (a.Y, MathF.Max(a.X, a.Z), Quaternion.Identity),
        };
        float radius = Positive(_radius * across, 1e-3f);
        float length = MathF.Max(0f, (_height * along) - (2f * radius));
        RigidBodyShape shape = length > 1e-4f ? new CapsuleShape(radius, length) : new SphereShape(radius);
        output.Add(Place(shape, translation, rotation * turn));
    }
}
