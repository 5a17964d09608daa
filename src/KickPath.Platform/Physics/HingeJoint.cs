using System.Numerics;
using Jitter2.Dynamics.Constraints;
using KickPath.Platform.Mathematics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace KickPath.Platform.Physics;

/// <summary>
/// An elbow, knee or door: the bodies turn about <see cref="Axis"/> through the anchor only, between
/// <see cref="MinAngle"/> and <see cref="MaxAngle"/> degrees from the pose they were joined in when
/// <see cref="UseLimits"/> is set.
/// </summary>
public sealed class HingeJoint : Joint
{
    private Vector3 _axis = Vector3.UnitX;
    private bool _useLimits;
    private float _minAngle = -90f;
    private float _maxAngle = 90f;

    /// <summary>The turning axis in this object's own space (zero is refused).</summary>
    public Vector3 Axis
    {
        get => _axis;
        set => SetAxis(ref _axis, value);
    }

    public bool UseLimits
    {
        get => _useLimits;
        set
        {
            _useLimits = value;
            MarkChanged();
        }
    }

    /// <summary>The least angle in degrees (−180 to 0).</summary>
    public float MinAngle
    {
        get => _minAngle;
        set => SetDegrees(ref _minAngle, value, -180f, 0f);
    }

    /// <summary>The greatest angle in degrees (0 to 180).</summary>
    public float MaxAngle
    {
        get => _maxAngle;
        set => SetDegrees(ref _maxAngle, value, 0f, 180f);
    }

    internal override void Build(Jitter2.World world, JBody own, JBody other, Vector3 worldAnchor, Quaternion ownRotation)
    {
        AddSocket(world, own, other, worldAnchor);

        var axis = Vector3.Normalize(ownRotation.Rotate(_axis)).ToJ();
        var hinge = world.CreateConstraint<HingeAngle>(own, other);
        hinge.Initialize(axis, _useLimits ? AngularLimit.FromDegree(_minAngle, _maxAngle) : AngularLimit.Full);
        Constraints.Add(hinge);
    }
}
