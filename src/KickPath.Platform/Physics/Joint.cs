using System.Numerics;
using Jitter2.Dynamics.Constraints;
using KickPath.Platform.Scene;
using JBody = Jitter2.Dynamics.RigidBody;

namespace KickPath.Platform.Physics;

/// <summary>
/// Ties the rigid body on this object to <see cref="ConnectedBody"/> (or to the world when there is none) at
/// <see cref="Anchor"/>. The joint is made from the pose the two bodies have when both are first in the world; bodies
/// joined this way do not collide with each other unless <see cref="CollideConnected"/> is set.
/// </summary>
public abstract class Joint : Component
{
    private RigidBody? _connectedBody;
    private Vector3 _anchor;
    private bool _collideConnected;

    /// <summary>The other body; none ties this one to a fixed point in the world.</summary>
    public RigidBody? ConnectedBody
    {
        get => _connectedBody;
        set
        {
            if (ReferenceEquals(_connectedBody, value))
            {
                return;
            }

            _connectedBody = value;
            MarkChanged();
        }
    }

    /// <summary>The joint's pivot in this object's own space.</summary>
    public Vector3 Anchor
    {
        get => _anchor;
        set
        {
            if (!PhysicsMath.IsFinite(value) || value == _anchor)
            {
                return;
            }

            _anchor = value;
            MarkChanged();
        }
    }

    /// <summary>Whether the two joined bodies still collide with each other.</summary>
    public bool CollideConnected
    {
        get => _collideConnected;
        set
        {
            if (_collideConnected == value)
            {
                return;
            }

            _collideConnected = value;
            MarkChanged();
        }
    }

    /// <summary>True while the joint holds its bodies together in the world.</summary>
    public bool IsConnected => Constraints.Count > 0;

    internal PhysicsWorld? World { get; set; }

    internal List<Constraint> Constraints { get; } = [];

    internal JBody? Body1 { get; set; }

    internal JBody? Body2 { get; set; }

    internal bool Dirty { get; set; } = true;

    /// <summary>Adds this joint's engine constraints between the two bodies, posed as they are now.</summary>
    internal abstract void Build(Jitter2.World world, JBody own, JBody other, Vector3 worldAnchor, Quaternion ownRotation);

    protected void MarkChanged()
    {
        Dirty = true;
        World?.JointChanged(this);
    }

    protected internal override void OnEnabled() => Scene.PhysicsOrNull?.AddJoint(this);

    protected internal override void OnDisabled() => World?.RemoveJoint(this);

    /// <summary>Sets an angle limit in degrees, clamped to its range; a value that is not a number is refused.</summary>
    protected void SetDegrees(ref float field, float value, float min, float max)
    {
        if (!float.IsFinite(value))
        {
            return;
        }

        field = Math.Clamp(value, min, max);
        MarkChanged();
    }

    /// <summary>Sets a joint axis in the object's own space; a zero, not-a-number or unchanged axis is refused.</summary>
    protected void SetAxis(ref Vector3 field, Vector3 value)
    {
        if (!PhysicsMath.IsFinite(value) || value.LengthSquared() < 1e-10f || value == field)
        {
            return;
        }

        field = value;
        MarkChanged();
    }

    /// <summary>The ball-and-socket that holds the two bodies together at the anchor; every joint starts with one.</summary>
    protected void AddSocket(Jitter2.World world, JBody own, JBody other, Vector3 worldAnchor)
    {
        var socket = world.CreateConstraint<BallSocket>(own, other);
        socket.Initialize(worldAnchor.ToJ());
        Constraints.Add(socket);
    }
}
