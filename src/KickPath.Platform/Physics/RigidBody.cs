using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using KickPath.Platform.Scene;
using JBody = Jitter2.Dynamics.RigidBody;

namespace KickPath.Platform.Physics;

/// <summary>
/// Makes its object move under physics: gravity, contacts, forces and impulses. The colliders on the object and on its
/// children (down to the next rigid body) are the body's shape. A kinematic body is moved by code: each step it is driven
/// toward where its object was placed, so it pushes what it touches. Values set before the body takes part (on an
/// inactive object) are kept and applied when it does.
/// </summary>
public sealed class RigidBody : Component
{
    private float _mass = 1f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _continuous;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private Vector3? _customCenterOfMass;
    private Vector3? _customInertia;

    /// <summary>Mass in kilograms; must be positive and finite.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0f || value == _mass)
            {
                return;
            }

            _mass = value;
            MassChanged();
        }
    }

    /// <summary>Whether gravity pulls the body.</summary>
    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Body is not null)
            {
                Body.AffectedByGravity = value;
                if (value)
                {
                    Body.SetActivationState(true);
                }
            }
        }
    }

    /// <summary>A kinematic body is moved by code (through its object), not by forces or contacts.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value)
            {
                return;
            }

            _isKinematic = value;
            if (Body is not null)
            {
                var v = Body.Velocity;
                var w = Body.AngularVelocity;
                Body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
                if (value)
                {
                    Body.Velocity = JVector.Zero;
                    Body.AngularVelocity = JVector.Zero;
                }
                else
                {
                    Body.Velocity = v;
                    Body.AngularVelocity = w;
                    MassChanged();
                }

                Body.SetActivationState(true);
            }

            DrivenLastStep = false;
        }
    }

    /// <summary>Slowing of movement, per second (0 = none). Negative or non-finite values are refused.</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
            {
                return;
            }

            _drag = value;
            ApplyDamping();
        }
    }

    /// <summary>Slowing of turning, per second (0 = none). Negative or non-finite values are refused.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
            {
                return;
            }

            _angularDrag = value;
            ApplyDamping();
        }
    }

    /// <summary>
    /// Continuous collision detection against solid colliders, for fast bodies such as a kicked ball (costs more per
    /// step). Triggers are swept for every body that moves far in a step, whatever this says.
    /// </summary>
    public bool ContinuousDetection
    {
        get => _continuous;
        set
        {
            _continuous = value;
            if (Body is not null)
            {
                Body.EnableCcd = value;
            }
        }
    }

    /// <summary>Linear velocity in metres per second (world space). Non-finite values are refused.</summary>
    public Vector3 Velocity
    {
        get => Body is null ? _velocity : Body.Velocity.ToV();
        set
        {
            if (!PhysicsMath.IsFinite(value))
            {
                return;
            }

            _velocity = value;
            if (Body is not null)
            {
                Body.Velocity = value.ToJ();
                Body.SetActivationState(true);
            }
        }
    }

    /// <summary>Angular velocity in radians per second about world axes. Non-finite values are refused.</summary>
    public Vector3 AngularVelocity
    {
        get => Body is null ? _angularVelocity : Body.AngularVelocity.ToV();
        set
        {
            if (!PhysicsMath.IsFinite(value))
            {
                return;
            }

            _angularVelocity = value;
            if (Body is not null)
            {
                Body.AngularVelocity = value.ToJ();
                Body.SetActivationState(true);
            }
        }
    }

    /// <summary>
    /// The centre of mass in the object's own axes (metres, from the object's origin). By default the mass-weighted centre
    /// of the solid colliders; setting it fixes it until <see cref="ResetCenterOfMass"/>.
    /// </summary>
    public Vector3 CenterOfMass
    {
        get => _customCenterOfMass ?? ComputedCenterOfMass;
        set
        {
            if (!PhysicsMath.IsFinite(value))
            {
                return;
            }

            _customCenterOfMass = value;
            ShapesChanged();
        }
    }

    /// <summary>
    /// The principal moments of inertia (kg m², about the centre of mass, along the object's axes). By default worked out
    /// from the colliders and the mass; setting it fixes it until <see cref="ResetInertiaTensor"/>. Each moment must be
    /// positive and finite.
    /// </summary>
    public Vector3 InertiaTensor
    {
        get => _customInertia ?? ComputedInertia;
        set
        {
            if (!PhysicsMath.IsFinite(value) || value.X <= 0f || value.Y <= 0f || value.Z <= 0f)
            {
                return;
            }

            _customInertia = value;
            MassChanged();
        }
    }

    /// <summary>True while the body rests and the engine skips it; contacts or forces wake it.</summary>
    public bool IsSleeping => Body is not null && !Body.IsActive && !_isKinematic;

    /// <summary>The body's centre of mass in the world.</summary>
    public Vector3 WorldCenterOfMass => Body is null ? Transform.TransformPoint(CenterOfMass) : Body.Position.ToV();

    /// <summary>The colliders that make up the body's shape, as last built.</summary>
    public IReadOnlyList<Collider> Colliders => AttachedColliders;

    internal JBody? Body { get; set; }

    internal PhysicsWorld? World { get; set; }

    internal List<Collider> AttachedColliders { get; } = [];

    /// <summary>
    /// The body's one collider, or null when it has none or several. The broad phase asks for the layer of every shape
    /// near a moved one, tens of thousands of times a step with a few hundred copies about: one field is quicker to reach
    /// than the list's first item. Kept by <see cref="Attach"/>, <see cref="Detach"/> and <see cref="DetachAll"/>.
    /// </summary>
    internal Collider? SoleCollider { get; private set; }

    internal void Attach(Collider c)
    {
        AttachedColliders.Add(c);
        SoleCollider = AttachedColliders.Count == 1 ? c : null;
    }

    internal void Detach(Collider c)
    {
        AttachedColliders.Remove(c);
        SoleCollider = AttachedColliders.Count == 1 ? AttachedColliders[0] : null;
    }

    internal void DetachAll()
    {
        AttachedColliders.Clear();
        SoleCollider = null;
    }

    internal bool ShapesDirty { get; set; }

    internal bool MassDirty { get; set; }

    internal Vector3 ComputedCenterOfMass { get; set; }

    internal Vector3 ComputedInertia { get; set; } = Vector3.One;

    /// <summary>The centre of mass in use (object axes), which the engine body's origin sits at.</summary>
    internal Vector3 ActiveCenterOfMass { get; set; }

    internal int SyncedVersion { get; set; } = -1;

    internal int Depth { get; set; }

    internal bool DrivenLastStep { get; set; }

    /// <summary>Where the body's origin was before the step, for the swept trigger test.</summary>
    internal JVector PositionBeforeStep { get; set; }

    internal bool MovedByCodeThisStep { get; set; }

    /// <summary>The object's local position when the body last synced: a change means code moved this object itself.</summary>
    internal Vector3 SyncedLocalPosition { get; set; }

    /// <summary>Motion at the start of the step: contacts report how fast the bodies met, before the solver acted.</summary>
    internal Vector3 VelocityBeforeStep { get; set; }

    /// <summary>
    /// The velocity as the last physics step began: how the body came into the contacts that step found, before the
    /// engine's own bounce. Zero until the body has taken part in a step.
    /// </summary>
    public Vector3 StepStartVelocity => VelocityBeforeStep;

    internal Vector3 AngularVelocityBeforeStep { get; set; }

    /// <summary>Whether the engine was simulating the body as the step began (a body woken now is tested from the next).</summary>
    internal bool AwakeBeforeStep { get; set; }

    /// <summary>Half the thinnest solid shape: moving farther than this in a step may jump over a thin volume.</summary>
    internal float SweepRadius { get; set; } = 0.05f;

    /// <summary>Goes back to the centre of mass worked out from the colliders.</summary>
    public void ResetCenterOfMass()
    {
        if (_customCenterOfMass is null)
        {
            return;
        }

        _customCenterOfMass = null;
        ShapesChanged();
    }

    /// <summary>Goes back to the inertia worked out from the colliders and the mass.</summary>
    public void ResetInertiaTensor()
    {
        if (_customInertia is null)
        {
            return;
        }

        _customInertia = null;
        MassChanged();
    }

    /// <summary>Stops all movement at once (velocity and angular velocity zero).</summary>
    public void Stop()
    {
        Velocity = Vector3.Zero;
        AngularVelocity = Vector3.Zero;
    }

    /// <summary>Lets the body rest until something touches or pushes it.</summary>
    public void Sleep() => Body?.SetActivationState(false);

    /// <summary>Wakes a resting body.</summary>
    public void WakeUp() => Body?.SetActivationState(true);

    /// <summary>A force in newtons through the centre of mass, applied over the next step.</summary>
    public void AddForce(Vector3 force)
    {
        if (Body is null || _isKinematic || !PhysicsMath.IsFinite(force))
        {
            return;
        }

        var f = force.ToJ();
        Body.AddForce(f, true);
    }

    /// <summary>A force in newtons at a world point (it also turns the body), applied over the next step.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint)
    {
        if (Body is null || _isKinematic || !PhysicsMath.IsFinite(force) || !PhysicsMath.IsFinite(worldPoint))
        {
            return;
        }

        var f = force.ToJ();
        var p = worldPoint.ToJ();
        Body.AddForce(f, p, true);
    }

    /// <summary>An instant change of momentum (newton seconds) through the centre of mass.</summary>
    public void AddImpulse(Vector3 impulse)
    {
        if (Body is null || _isKinematic || !PhysicsMath.IsFinite(impulse))
        {
            return;
        }

        var j = impulse.ToJ();
        Body.ApplyImpulse(j, true);
    }

    /// <summary>An instant change of momentum (newton seconds) at a world point: it also sets the body turning.</summary>
    public void AddImpulseAtPosition(Vector3 impulse, Vector3 worldPoint)
    {
        if (Body is null || _isKinematic || !PhysicsMath.IsFinite(impulse) || !PhysicsMath.IsFinite(worldPoint))
        {
            return;
        }

        var j = impulse.ToJ();
        var p = worldPoint.ToJ();
        Body.ApplyImpulse(j, p, true);
    }

    /// <summary>A torque in newton metres about world axes, applied over the next step.</summary>
    public void AddTorque(Vector3 torque)
    {
        if (Body is null || _isKinematic || !PhysicsMath.IsFinite(torque))
        {
            return;
        }

        Body.Torque += torque.ToJ();
        Body.SetActivationState(true);
    }

    /// <summary>The velocity of the body's material at a world point (movement plus turning).</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    /// <summary>Pushes the damping factors per step that match the drag values per second.</summary>
    internal void ApplyDamping()
    {
        if (Body is null)
        {
            return;
        }

        float dt = Scene.Clock.PhysicsStep;
        if (!(dt > 0f))
        {
            return;
        }

        float linear = _drag * dt / (1f + (_drag * dt));
        float angular = _angularDrag * dt / (1f + (_angularDrag * dt));
        Body.Damping = (Math.Clamp(linear, 0f, 1f), Math.Clamp(angular, 0f, 1f));
    }

    /// <summary>Takes the values kept while the body was out of the world into a fresh engine body.</summary>
    internal void ApplyStoredState()
    {
        if (Body is null)
        {
            return;
        }

        Body.AffectedByGravity = _useGravity;
        Body.EnableCcd = _continuous;
        Body.MotionType = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        Body.Velocity = _velocity.ToJ();
        Body.AngularVelocity = _angularVelocity.ToJ();

        ApplyDamping();
    }

    /// <summary>A body taken out of the world comes back at rest.</summary>
    internal void ClearStoredMotion()
    {
        _velocity = Vector3.Zero;
        _angularVelocity = Vector3.Zero;
    }

    internal Vector3? CustomCenterOfMass => _customCenterOfMass;

    internal Vector3? CustomInertia => _customInertia;

    protected internal override void OnEnabled() => Scene.PhysicsOrNull?.AddBody(this);

    protected internal override void OnDisabled() => World?.RemoveBody(this);

    private void ShapesChanged()
    {
        ShapesDirty = true;
        World?.BodyChanged(this);
    }

    private void MassChanged()
    {
        MassDirty = true;
        World?.BodyChanged(this);
    }
}
