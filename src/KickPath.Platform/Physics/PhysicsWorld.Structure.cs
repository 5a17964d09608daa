using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using KickPath.Platform.Scene;
using JBody = Jitter2.Dynamics.RigidBody;

namespace KickPath.Platform.Physics;

/// <summary>Which collider belongs to which body, and building the engine shapes and mass for them.</summary>
public sealed partial class PhysicsWorld
{
    private readonly List<RigidBodyShape> _shapeScratch = [];
    private readonly List<Jitter2.Dynamics.Arbiter> _arbiterScratch = [];

    private readonly List<Collider> _triggers = [];

    /// <summary>Solid colliders on static bodies, which stop a body moved by code; see <see cref="SolidsNear"/>.</summary>
    private readonly List<Collider> _staticSolids = [];

    /// <summary>Trigger colliders in the world; with none, the broad-phase filter skips trigger look-ups.</summary>
    internal int TriggerCount => _triggers.Count;

    /// <summary>
    /// Brings the engine in line with the components: colliders go to the nearest body above them (or become static),
    /// changed shapes are rebuilt and masses recomputed. Runs before each step and before queries; cheap when nothing
    /// changed.
    /// </summary>
    internal void EnsureStructure()
    {
        if (!_structureDirty || _world.IsDisposed)
        {
            return;
        }

        _structureDirty = false;
        _triggers.Clear();
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.IsTrigger)
            {
                _triggers.Add(c);
            }

            var owner = FindOwningBody(c);
            bool placed = c.StaticBody is not null || c.AttachedBody is not null;
            if (placed && owner == c.AttachedBody && !c.ShapeDirty)
            {
                continue;
            }

            if (placed && owner != c.AttachedBody)
            {
                DetachCollider(c);
            }

            if (owner is not null)
            {
                if (c.AttachedBody != owner)
                {
                    c.AttachedBody = owner;
                    owner.Attach(c);
                }

                owner.ShapesDirty = true;
                c.ShapeDirty = false;
            }
            else
            {
                BuildStatic(c);
            }
        }

        _staticSolids.Clear();
        _staticSolidsStep = -1;
        foreach (var c in _colliders)
        {
            if (!c.IsTrigger && c.StaticBody is not null)
            {
                _staticSolids.Add(c);
            }
        }

        if (_orderDirty)
        {
            foreach (var b in _bodies)
            {
                b.Depth = DepthOf(b.Transform);
            }

            // Parents before children, so writing a parent's pose never moves a child that was already written.
            var sorted = _bodies.OrderBy(static b => b.Depth).ToList();
            _bodies.Clear();
            _bodies.AddRange(sorted);
            _orderDirty = false;
        }

        foreach (var b in _bodies)
        {
            if (b.ShapesDirty)
            {
                RebuildBody(b);
            }
            else if (b.MassDirty)
            {
                ApplyMass(b);
            }
        }
    }

    private RigidBody? FindOwningBody(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var comps = t.Object.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is RigidBody rb && rb.World == this)
                {
                    return rb;
                }
            }
        }

        return null;
    }

    private static int DepthOf(Transform t)
    {
        int d = 0;
        for (var p = t.Parent; p is not null; p = p.Parent)
        {
            d++;
        }

        return d;
    }

    /// <summary>A collider with no body: its own static engine body at its object's pose.</summary>
    private void BuildStatic(Collider c)
    {
        var t = c.Transform;
        var body = c.StaticBody;
        if (body is null)
        {
            body = _world.CreateRigidBody();
            body.Tag = c;
            body.BeginCollide += _beginCollide;
            body.EndCollide += _endCollide;
            body.MotionType = MotionType.Static;
            c.StaticBody = body;
        }
        else
        {
            ForgetShapes(c);
            PurgeContacts(c);
            body.ClearShapes(MassInertiaUpdateMode.Preserve);
        }

        var scale = t.LossyScale;
        _shapeScratch.Clear();
        c.BuildShapes(c.Center * scale, Quaternion.Identity, scale, _shapeScratch);
        body.Position = t.Position.ToJ();
        body.Orientation = t.Rotation.ToJ();
        if (_shapeScratch.Count > 0)
        {
            body.AddShapes(_shapeScratch, MassInertiaUpdateMode.Preserve);
        }

        foreach (var s in _shapeScratch)
        {
            RegisterShape(c, s);
        }

        ApplyMaterial(body, c);
        c.PairedLayer = c.Owner.Layer;
        c.SyncedVersion = t.Version;
        c.BuiltScale = scale;
        c.ShapeDirty = false;
    }

    /// <summary>Rebuilds a body's shapes from its colliders, placed about its centre of mass, then its mass.</summary>
    /// <param name="keepPlace">
    /// The body stays where the engine has it instead of jumping to its object: the step's sync moves it there right
    /// after, swept, as any move by code is (a copy growing back to size on its way must not pass through a wall).
    /// </param>
    private void RebuildBody(RigidBody b, bool keepPlace = false)
    {
        var body = b.Body!;
        var keptAt = body.Position;
        foreach (var c in b.AttachedColliders)
        {
            ForgetShapes(c);
            PurgeContacts(c);
        }

        body.ClearShapes(MassInertiaUpdateMode.Preserve);
        var frame = b.Transform;
        var framePos = frame.Position;
        var frameRot = frame.Rotation;
        var inverse = Quaternion.Inverse(frameRot);
        foreach (var c in b.AttachedColliders)
        {
            c.BuiltLocalRotation = Quaternion.Normalize(inverse * c.Transform.Rotation);
            c.BuiltLocalPosition = Vector3.Transform(c.Transform.Position - framePos, inverse);
            c.BuiltScale = c.Transform.LossyScale;
            c.SyncedVersion = c.Transform.Version;
            c.PairedLayer = c.Owner.Layer;
            c.ShapeDirty = false;
        }

        var computed = ComputeCenterOfMass(b);
        b.ComputedCenterOfMass = computed;
        var com = b.CustomCenterOfMass ?? computed;
        b.ActiveCenterOfMass = com;

        _shapeScratch.Clear();
        float sweepRadius = float.MaxValue;
        foreach (var c in b.AttachedColliders)
        {
            int first = _shapeScratch.Count;
            var centre = Vector3.Transform(c.Center * c.BuiltScale, c.BuiltLocalRotation);
            c.BuildShapes(c.BuiltLocalPosition + centre - com, c.BuiltLocalRotation, c.BuiltScale, _shapeScratch);
            for (int i = first; i < _shapeScratch.Count; i++)
            {
                var s = _shapeScratch[i];
                RegisterShape(c, s);
                if (!c.IsTrigger && c.IsConvex)
                {
                    sweepRadius = MathF.Min(sweepRadius, SmallestHalfExtent(s));
                }
            }
        }

        if (_shapeScratch.Count > 0)
        {
            body.AddShapes(_shapeScratch, MassInertiaUpdateMode.Preserve);
        }

        b.SweepRadius = sweepRadius == float.MaxValue ? 0.05f : sweepRadius;
        body.Position = keepPlace ? keptAt : (framePos + Vector3.Transform(com, frameRot)).ToJ();
        body.Orientation = frameRot.ToJ();
        b.SyncedVersion = frame.Version;
        b.SyncedLocalPosition = frame.LocalPosition;
        b.ShapesDirty = false;
        ApplyMass(b);
        ApplyBodyMaterial(b, body);
    }

    /// <summary>
    /// A body whose object only changed scale, with one collider on that object that can resize its shape in place: the
    /// shape is resized and the mass follows, with the body left as <see cref="RebuildBody"/> leaves it. Removing and
    /// adding the shapes instead takes the body out of the broad phase and back, which for a few hundred copies growing
    /// back to size after a gate was a large part of each step. False when the body has to be rebuilt.
    /// </summary>
    private bool TryResizeBody(RigidBody b, Vector3 scale)
    {
        var body = b.Body!;
        if (b.AttachedColliders.Count != 1 || !body.IsActive)
        {
            return false;
        }

        var c = b.AttachedColliders[0];
        if (c.Owner != b.Owner || c.IsTrigger)
        {
            return false;
        }

        if (body.Contacts.Count != 0)
        {
            // A body touching something starts its new size without contacts, as a rebuilt one does: a contact kept
            // across a change of size made runs of the same attempt differ. Dropping them here spares the rebuild's
            // trip out of the broad phase and back (70 us a body; 45 copies growing in formation touch one another
            // each step).
            _arbiterScratch.Clear();
            foreach (var arbiter in body.Contacts)
            {
                _arbiterScratch.Add(arbiter);
            }

            foreach (var arbiter in _arbiterScratch)
            {
                _world.Remove(arbiter);
            }

            _arbiterScratch.Clear();
            PurgeContacts(c);
        }

        if (!c.TryResize(scale))
        {
            return false;
        }

        var frame = b.Transform;
        c.BuiltScale = scale;
        c.SyncedVersion = frame.Version;
        b.SweepRadius = SmallestHalfExtent(c.Shapes[0]);
        if (b.IsKinematic)
        {
            // As a rebuilt body is: placed where its object is, so the drive of this step starts from there. A free
            // body is placed there by the step's sync right after this anyway.
            body.Position = (frame.Position + Vector3.Transform(b.ActiveCenterOfMass, frame.Rotation)).ToJ();
            body.Orientation = frame.Rotation.ToJ();
        }

        b.SyncedVersion = frame.Version;
        b.SyncedLocalPosition = frame.LocalPosition;
        ApplyMass(b);
        return true;
    }

    /// <summary>The mass-weighted centre of the body's solid colliders, in the object's own axes.</summary>
    private Vector3 ComputeCenterOfMass(RigidBody b)
    {
        float total = 0f;
        var sum = Vector3.Zero;
        foreach (var c in b.AttachedColliders)
        {
            if (c.IsTrigger || !c.IsConvex)
            {
                continue;
            }

            _shapeScratch.Clear();
            var centre = Vector3.Transform(c.Center * c.BuiltScale, c.BuiltLocalRotation);
            c.BuildShapes(c.BuiltLocalPosition + centre, c.BuiltLocalRotation, c.BuiltScale, _shapeScratch);
            foreach (var s in _shapeScratch)
            {
                s.CalculateMassInertia(out _, out JVector com, out float mass);
                if (mass > 0f && float.IsFinite(mass))
                {
                    total += mass;
                    sum += com.ToV() * mass;
                }
            }
        }

        _shapeScratch.Clear();
        return total > 0f ? sum / total : Vector3.Zero;
    }

    private static float SmallestHalfExtent(RigidBodyShape s)
    {
        var q = JQuaternion.Identity;
        var p = JVector.Zero;
        s.CalculateBoundingBox(q, p, out JBoundingBox box);
        var size = (box.Max - box.Min).ToV();
        return MathF.Max(1e-3f, 0.5f * MathF.Min(size.X, MathF.Min(size.Y, size.Z)));
    }

    private static void ApplyMass(RigidBody b)
    {
        var body = b.Body!;
        b.MassDirty = false;
        if (b.CustomInertia is { } inertia)
        {
            var m = new JSymmetricMatrix(inertia.X, 0f, 0f, inertia.Y, 0f, inertia.Z);
            body.SetMassInertia(m, b.Mass, false);
        }
        else
        {
            try
            {
                body.SetMassInertia(b.Mass);
            }
            catch (ArgumentException)
            {
                // Shapes with no volume (a mesh): a solid ball of the same mass stands in.
                var m = JSymmetricMatrix.Identity;
                m = JSymmetricMatrix.Multiply(m, 0.4f * b.Mass);
                body.SetMassInertia(m, b.Mass, false);
            }
        }

        var inv = body.InverseInertia;
        b.ComputedInertia = new Vector3(SafeInverse(inv.M11), SafeInverse(inv.M22), SafeInverse(inv.M33));
    }

    private static float SafeInverse(float v) => v > 1e-12f ? 1f / v : 0f;

    private static void ApplyMaterial(JBody body, Collider c)
    {
        body.Friction = Math.Max(0f, c.Friction);
        body.Restitution = Math.Clamp(c.Bounciness, 0f, 1f);
    }

    /// <summary>A body takes the material of its first solid collider.</summary>
    private static void ApplyBodyMaterial(RigidBody b, JBody body)
    {
        foreach (var c in b.AttachedColliders)
        {
            if (!c.IsTrigger)
            {
                ApplyMaterial(body, c);
                return;
            }
        }

        body.Friction = PhysicsMaterial.DefaultFriction;
        body.Restitution = 0f;
    }

    private void MarkJointsOf(RigidBody b)
    {
        foreach (var j in _joints)
        {
            if (j.ConnectedBody == b || j.Owner == b.Owner)
            {
                j.Dirty = true;
            }
        }
    }

    private void ForgetJointsOf(RigidBody b)
    {
        foreach (var j in _joints)
        {
            if (j.Body1 == b.Body || j.Body2 == b.Body)
            {
                DropConstraints(j);
                j.Dirty = true;
            }
        }
    }

    private void DropConstraints(Joint j)
    {
        foreach (var con in j.Constraints)
        {
            if (con.IsValid)
            {
                _world.Remove(con);
            }
        }

        j.Constraints.Clear();
        if (j.Body1 is not null && j.Body2 is not null)
        {
            _joinedPairs.Remove((j.Body1, j.Body2));
        }

        j.Body1 = null;
        j.Body2 = null;
    }

    /// <summary>Makes the engine constraints of joints whose bodies are both in the world, posed as they are now.</summary>
    private void BuildPendingJoints()
    {
        for (int i = 0; i < _joints.Count; i++)
        {
            var j = _joints[i];
            if (!j.Dirty)
            {
                continue;
            }

            DropConstraints(j);
            bool hasBody = j.Owner.TryGet<RigidBody>(out var rb);
            if (!hasBody)
            {
                Scene.Log.Once($"joint-without-body:{j.Owner.Name}", Diagnostics.LogLevel.Warning,
                    $"{j.GetType().Name} on '{GameScene.PathOf(j.Owner)}' needs a rigid body on the same object; it joins nothing.");
            }

            var own = hasBody && rb.World == this ? rb : null;
            var other = j.ConnectedBody;
            if (own?.Body is null || (other is not null && (other.World != this || other.Body is null)) || other == own)
            {
                // Not both in the world yet: try again when a body arrives.
                continue;
            }

            var ownBody = own.Body;
            var otherBody = other?.Body ?? _world.NullBody;
            var anchor = j.Transform.TransformPoint(j.Anchor);
            j.Build(_world, ownBody, otherBody, anchor, j.Transform.Rotation);
            j.Body1 = ownBody;
            j.Body2 = otherBody;
            if (!j.CollideConnected && other is not null)
            {
                _joinedPairs.Add((ownBody, otherBody));
            }

            j.Dirty = false;
        }
    }
}
