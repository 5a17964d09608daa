using System.Numerics;
using Jitter2.Dynamics.Constraints;
using KickPath.Platform.Mathematics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace KickPath.Platform.Physics;

/// <summary>
/// A shoulder or hip: the bodies turn freely about the anchor, within a cone around <see cref="Axis"/>
/// (<see cref="SwingLimit"/> degrees from it) and a twist about it between <see cref="TwistMin"/> and
/// <see cref="TwistMax"/> degrees. A swing limit of 180 and a twist range of −180 to 180 leave that motion free.
/// </summary>
public sealed class BallSocketJoint : Joint
{
    private Vector3 _axis = Vector3.UnitY;
    private float _swingLimit = 180f;
    private float _twistMin = -180f;
    private float _twistMax = 180f;

    /// <summary>The limb's axis in this object's own space (need not be unit length; zero is refused).</summary>
    public Vector3 Axis
    {
        get => _axis;
        set => SetAxis(ref _axis, value);
    }

    /// <summary>The largest angle, in degrees (0 to 180), between the two bodies' axes.</summary>
    public float SwingLimit
    {
        get => _swingLimit;
        set => SetDegrees(ref _swingLimit, value, 0f, 180f);
    }

    /// <summary>The least twist about the axis, in degrees (−180 to 0).</summary>
    public float TwistMin
    {
        get => _twistMin;
        set => SetDegrees(ref _twistMin, value, -180f, 0f);
    }

    /// <summary>The greatest twist about the axis, in degrees (0 to 180).</summary>
    public float TwistMax
    {
        get => _twistMax;
        set => SetDegrees(ref _twistMax, value, 0f, 180f);
    }

    internal override void Build(Jitter2.World world, JBody own, JBody other, Vector3 worldAnchor, Quaternion ownRotation)
    {
        AddSocket(world, own, other, worldAnchor);

        var axis = Vector3.Normalize(ownRotation.Rotate(_axis)).ToJ();
        if (_swingLimit < 180f)
        {
            var cone = world.CreateConstraint<ConeLimit>(own, other);
            cone.Initialize(axis, AngularLimit.FromDegree(0f, _swingLimit));
            Constraints.Add(cone);
        }

        if (_twistMin > -180f || _twistMax < 180f)
        {
            var twist = world.CreateConstraint<TwistAngle>(own, other);
            twist.Initialize(axis, axis, AngularLimit.FromDegree(_twistMin, _twistMax));
            Constraints.Add(twist);
        }
    }
}
