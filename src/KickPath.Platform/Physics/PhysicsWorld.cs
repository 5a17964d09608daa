using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using KickPath.Platform.Scene;
using JBody = Jitter2.Dynamics.RigidBody;

namespace KickPath.Platform.Physics;

/// <summary>
/// The scene's physics: rigid bodies, colliders, triggers and joints, stepped at the fixed physics step on the game
/// thread (one thread, so the same input always gives the same outcome). Each step: objects that code moved take their
/// bodies and colliders along, the world steps, moving bodies move their objects, and then contact and trigger notices go
/// to the components involved.
/// </summary>
public sealed partial class PhysicsWorld : SceneSystem, IDisposable
{
    private readonly World _world;
    private readonly List<Collider> _colliders = [];
    private readonly List<RigidBody> _bodies = [];
    private readonly List<Joint> _joints = [];
    private readonly Dictionary<ulong, Collider> _shapeOwners = [];
    private readonly HashSet<(JBody, JBody)> _joinedPairs = [];
    private readonly Action<Arbiter> _beginCollide;
    private readonly Action<Arbiter> _endCollide;
    private int _nextColliderId;
    private float _lastStep;
    private bool _structureDirty;
    private bool _orderDirty;

    public PhysicsWorld()
        : this(new PhysicsSettings())
    {
    }

    public PhysicsWorld(PhysicsSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        Settings = settings;
        Collisions = settings.BuildMatrix();
        _world = new World
        {
            Gravity = settings.Gravity.ToJ(),
            SubstepCount = settings.Substeps,
            SolverIterations = (settings.SolverIterations, 4),
            // In the engine's usual mode the order a step solves its contacts in comes out of its table of touching
            // pairs, whose keys hash with the runtime's per-process random seed: the same bodies in the same places
            // were solved in a different order in every process (the same within one), which changed the last bits of
            // the copies' speeds and now and then how an attempt ended. This mode sorts the contacts into a fixed order
            // first, at about the same cost with 300 copies.
            SolveMode = SolveMode.Deterministic,
        };
        _world.BroadPhaseFilter = new LayerBroadPhaseFilter(this);
        _world.DynamicTree.Filter = LayerPairFilter(_world.DynamicTree.Filter);
        _pairedMatrixVersion = Collisions.Version;
        _beginCollide = OnBeginCollide;
        _endCollide = OnEndCollide;
        _rayPre = RayPreFilter;
        _rayPost = RayPostFilter;
        _sweepPre = SweepPreFilter;
        _sweepPost = SweepPostFilter;
    }

    /// <summary>The settings the world was made with.</summary>
    public PhysicsSettings Settings { get; }

    /// <summary>Which layers collide; changes take effect from the next step.</summary>
    public CollisionMatrix Collisions { get; }

    /// <summary>Gravity in metres per second squared.</summary>
    public Vector3 Gravity
    {
        get => _world.Gravity.ToV();
        set
        {
            if (PhysicsMath.IsFinite(value))
            {
                _world.Gravity = value.ToJ();
            }
        }
    }

    /// <summary>Physics steps run so far.</summary>
    public long StepCount { get; private set; }

    /// <summary>Rigid bodies taking part now.</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>Colliders taking part now.</summary>
    public int ColliderCount => _colliders.Count;

    /// <summary>Frees the engine's memory; the world does nothing after this.</summary>
    public void Dispose()
    {
        if (_world.IsDisposed)
        {
            return;
        }

        // Nothing may reach into the engine's freed memory afterwards: components let go of it first.
        foreach (var b in _bodies)
        {
            b.Body = null;
            b.World = null;
            b.DetachAll();
        }

        foreach (var c in _colliders)
        {
            c.Shapes.Clear();
            c.StaticBody = null;
            c.AttachedBody = null;
            c.World = null;
        }

        foreach (var j in _joints)
        {
            j.Constraints.Clear();
            j.Body1 = null;
            j.Body2 = null;
            j.World = null;
        }

        _bodies.Clear();
        _colliders.Clear();
        _joints.Clear();
        _shapeOwners.Clear();
        _world.Dispose();
    }

    protected internal override void OnAdded() => Scene.Physics = this;

    protected internal override void OnPhysicsStep(float step) => Step(step);

    /// <summary>Runs one physics step of <paramref name="dt"/> seconds and delivers its notices. The scene calls it.</summary>
    internal void Step(float dt)
    {
        if (!(dt > 0f) || !float.IsFinite(dt) || _world.IsDisposed)
        {
            return;
        }

        if (dt != _lastStep)
        {
            // Drag is per second; the engine damps per step.
            _lastStep = dt;
            foreach (var b in _bodies)
            {
                b.ApplyDamping();
            }
        }

        EnsureStructure();
        RefreshPairsAfterMatrixChange();
        BeginTriggerStep();
        SyncBeforeStep(dt);
        BuildPendingJoints();
        _lastBegin = null;
        _lastEnd = null;
        _world.Step(dt, false);
        RecordEngineTouches();
        SyncAfterStep();
        FinishTriggerStep();
        StepCount++;
        PruneEndedContacts();
        DeliverNotices();
    }

    internal void AddCollider(Collider c)
    {
        if (c.World is not null || _world.IsDisposed)
        {
            return;
        }

        c.World = this;
        c.Id = ++_nextColliderId;
        c.ShapeDirty = true;
        c.SyncedVersion = -1;
        _colliders.Add(c);
        _structureDirty = true;
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.World != this)
        {
            return;
        }

        if (_world.IsDisposed)
        {
            c.World = null;
            return;
        }

        DetachCollider(c);
        _colliders.Remove(c);
        c.World = null;
        _structureDirty = true;
    }

    internal void ColliderChanged(Collider c) => _structureDirty = true;

    internal void MaterialChanged(Collider c)
    {
        if (_world.IsDisposed)
        {
            return;
        }

        if (c.StaticBody is not null)
        {
            ApplyMaterial(c.StaticBody, c);
        }
        else if (c.AttachedBody?.Body is { } body)
        {
            ApplyBodyMaterial(c.AttachedBody, body);
        }
    }

    internal void AddBody(RigidBody b)
    {
        if (b.World is not null || _world.IsDisposed)
        {
            return;
        }

        var body = _world.CreateRigidBody();
        body.Tag = b;
        body.BeginCollide += _beginCollide;
        body.EndCollide += _endCollide;
        body.Position = b.Transform.Position.ToJ();
        body.Orientation = b.Transform.Rotation.ToJ();
        b.Body = body;
        b.World = this;
        b.ShapesDirty = true;
        b.SyncedVersion = -1;
        b.DrivenLastStep = false;
        b.ApplyStoredState();
        _bodies.Add(b);
        _orderDirty = true;
        _structureDirty = true;
        MarkJointsOf(b);
    }

    internal void RemoveBody(RigidBody b)
    {
        if (b.World != this || b.Body is null)
        {
            return;
        }

        if (_world.IsDisposed)
        {
            b.World = null;
            b.Body = null;
            return;
        }

        var body = b.Body;
        foreach (var c in b.AttachedColliders)
        {
            ForgetShapes(c);
            c.AttachedBody = null;
            PurgePairs(c);
        }

        b.DetachAll();
        ForgetJointsOf(b);
        body.BeginCollide -= _beginCollide;
        body.EndCollide -= _endCollide;
        _world.Remove(body);
        b.Body = null;
        b.World = null;
        b.ClearStoredMotion();
        _bodies.Remove(b);
        _structureDirty = true;
    }

    internal void BodyChanged(RigidBody b) => _structureDirty = true;

    internal void AddJoint(Joint j)
    {
        if (j.World is not null || _world.IsDisposed)
        {
            return;
        }

        j.World = this;
        j.Dirty = true;
        _joints.Add(j);
    }

    internal void RemoveJoint(Joint j)
    {
        if (j.World != this)
        {
            return;
        }

        if (_world.IsDisposed)
        {
            j.World = null;
            return;
        }

        DropConstraints(j);
        _joints.Remove(j);
        j.World = null;
    }

    internal void JointChanged(Joint j) => j.Dirty = true;

    /// <summary>
    /// The collider an engine shape was made for. The broad phase, the sweeps and the filters ask this for every pair
    /// they look at, so the usual cases skip the table: a registered sphere knows its collider, a static body is made for
    /// one collider, and every shape of a body with one collider is that collider's.
    /// </summary>
    internal Collider? ColliderOf(Jitter2.Collision.Shapes.Shape shape)
    {
        if (shape is OwnedSphereShape { Collider: { } registered })
        {
            return registered;
        }

        return ColliderOfSlow(shape);
    }

    private Collider? ColliderOfSlow(Jitter2.Collision.Shapes.Shape shape)
    {
        if (shape is Jitter2.Collision.Shapes.RigidBodyShape { RigidBody.Tag: var tag } && tag is not null)
        {
            // The body first: its type is sealed, so telling it costs one comparison.
            if (tag is RigidBody body)
            {
                if (body.SoleCollider is { } only)
                {
                    return only;
                }
            }
            else if (tag is Collider own)
            {
                return own;
            }
        }

        return _shapeOwners.TryGetValue(shape.ShapeId, out var c) ? c : null;
    }

    /// <summary>True when the two engine bodies are joined and their joint keeps them from colliding.</summary>
    internal bool AreJoined(JBody a, JBody b) => _joinedPairs.Count > 0 && (_joinedPairs.Contains((a, b)) || _joinedPairs.Contains((b, a)));

    private static JBody? EngineBodyOf(Collider c) => c.StaticBody ?? c.AttachedBody?.Body;

    /// <summary>
    /// A shape of the collider's goes into the table; a sphere also learns its collider and layer, and gives them up in
    /// <see cref="ForgetShapes"/>, so it answers the look-ups for exactly as long as the table would.
    /// </summary>
    private void RegisterShape(Collider c, Jitter2.Collision.Shapes.RigidBodyShape s)
    {
        c.Shapes.Add(s);
        _shapeOwners[s.ShapeId] = c;
        if (s is OwnedSphereShape owned)
        {
            owned.Collider = c;
            owned.Layer = c.Owner.Layer;
        }
    }

    private void ForgetShapes(Collider c)
    {
        foreach (var s in c.Shapes)
        {
            _shapeOwners.Remove(s.ShapeId);
            if (s is OwnedSphereShape owned)
            {
                owned.Collider = null;
            }
        }

        c.Shapes.Clear();
    }

    /// <summary>Takes a collider's shapes out of the world; it stays registered and is placed again by the next pass.</summary>
    private void DetachCollider(Collider c)
    {
        if (c.StaticBody is not null)
        {
            var sb = c.StaticBody;
            sb.BeginCollide -= _beginCollide;
            sb.EndCollide -= _endCollide;
            _world.Remove(sb);
            c.StaticBody = null;
            ForgetShapes(c);
        }
        else if (c.AttachedBody is { } owner)
        {
            if (owner.Body is not null && c.Shapes.Count > 0)
            {
                owner.Body.RemoveShapes(c.Shapes, MassInertiaUpdateMode.Preserve);
            }

            ForgetShapes(c);
            owner.Detach(c);
            owner.ShapesDirty = true;
            c.AttachedBody = null;
        }

        PurgePairs(c);
    }
}
