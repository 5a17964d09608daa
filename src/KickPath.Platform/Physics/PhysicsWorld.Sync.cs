using System.Numerics;
using Jitter2.LinearMath;
using KickPath.Platform.Mathematics;

namespace KickPath.Platform.Physics;

/// <summary>Keeping scene objects and engine bodies in step, both ways.</summary>
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Before a step: static colliders follow their objects, bodies whose objects code moved are teleported (swept on
    /// short moves), and kinematic bodies are given the velocity that lands them where their objects are.
    /// </summary>
    private void SyncBeforeStep(float dt)
    {
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.PairedLayer != c.Owner.Layer)
            {
                RefreshPairs(c);
            }

            if (c.SourceChanged())
            {
                c.ShapeDirty = true;
                _structureDirty = true;
                continue;
            }

            var t = c.Transform;
            if (t.Version == c.SyncedVersion)
            {
                continue;
            }

            if (c.StaticBody is { } sb)
            {
                if (!Rotations.ApproximatelyEqual(t.LossyScale, c.BuiltScale))
                {
                    BuildStatic(c);
                    continue;
                }

                SetPosition(sb, t.Position.ToJ());
                SetOrientation(sb, t.Rotation);
                c.SyncedVersion = t.Version;
            }
            else if (c.AttachedBody is { } owner && c.Owner != owner.Owner)
            {
                // A child collider of a body: rebuild the body's shape only if code moved it relative to the body.
                var frame = owner.Transform;
                var inverse = Quaternion.Inverse(frame.Rotation);
                var localPos = Vector3.Transform(t.Position - frame.Position, inverse);
                var localRot = Quaternion.Normalize(inverse * t.Rotation);
                if (!Rotations.ApproximatelyEqual(localPos, c.BuiltLocalPosition) ||
                    !Rotations.ApproximatelyEqual(localRot, c.BuiltLocalRotation) ||
                    !Rotations.ApproximatelyEqual(t.LossyScale, c.BuiltScale))
                {
                    owner.ShapesDirty = true;
                    _structureDirty = true;
                }

                c.SyncedVersion = t.Version;
            }
        }

        // Rebuilds asked for above happen now, so this step already uses them.
        EnsureStructure();

        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            var body = b.Body!;
            b.MovedByCodeThisStep = false;
            var t = b.Transform;
            if (t.Version != b.SyncedVersion)
            {
                // Only a move of this object itself is swept; one carried along by a parent (a whole ragdoll put in
                // place) is a plain teleport. Told before a change of size, which takes the object's place as synced.
                bool ownMove = t.LocalPosition != b.SyncedLocalPosition;
                var scale = t.LossyScale;
                if (b.AttachedColliders.Count > 0 && !Rotations.ApproximatelyEqual(scale, b.AttachedColliders[0].BuiltScale)
                    && !TryResizeBody(b, scale))
                {
                    RebuildBody(b, keepPlace: !b.IsKinematic);
                }

                var rot = t.Rotation;
                var target = t.Position + Vector3.Transform(b.ActiveCenterOfMass, rot);
                if (b.IsKinematic)
                {
                    body.Velocity = ((target - body.Position.ToV()) / dt).ToJ();
                    body.AngularVelocity = PhysicsMath.AngularVelocityBetween(body.Orientation.ToQ(), rot, dt).ToJ();
                    b.DrivenLastStep = true;
                    b.MovedByCodeThisStep = true;
                }
                else
                {
                    var from = body.Position;
                    var to = target.ToJ();
                    SetOrientation(body, rot);
                    SetPosition(body, ownMove ? SweepCodeMove(b, from, to) : to);
                    b.MovedByCodeThisStep = true;
                }

                b.SyncedVersion = t.Version;
                b.SyncedLocalPosition = t.LocalPosition;
            }
            else if (b.IsKinematic && b.DrivenLastStep)
            {
                // Code stopped moving it: stop it where its object is.
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
                b.DrivenLastStep = false;
                var target = t.Position + Vector3.Transform(b.ActiveCenterOfMass, t.Rotation);
                if (Vector3.DistanceSquared(target, body.Position.ToV()) > 1e-8f)
                {
                    body.Position = target.ToJ();
                    body.Orientation = t.Rotation.ToJ();
                }
            }

            b.PositionBeforeStep = body.Position;
            b.AwakeBeforeStep = body.IsActive;
            b.VelocityBeforeStep = body.Velocity.ToV();
            b.AngularVelocityBeforeStep = body.AngularVelocity.ToV();
        }
    }

    /// <summary>
    /// The engine puts a body back through the broad phase whenever its position or orientation is set, changed or not:
    /// a copy riding in formation moves without turning, and setting its unchanged orientation doubled that work.
    /// </summary>
    private static void SetOrientation(Jitter2.Dynamics.RigidBody body, Quaternion rotation)
    {
        if (body.Orientation.ToQ() != rotation)
        {
            body.Orientation = rotation.ToJ();
        }
    }

    private static void SetPosition(Jitter2.Dynamics.RigidBody body, JVector position)
    {
        if (body.Position.ToV() != position.ToV())
        {
            body.Position = position;
        }
    }

    /// <summary>
    /// After a step: moving bodies place their objects (parents first), fast movers are swept for the triggers they
    /// crossed, and every body remembers the version it left its object at.
    /// </summary>
    private void SyncAfterStep()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            var body = b.Body!;
            if (b.IsKinematic && b.DrivenLastStep)
            {
                // Its object already stands where the body was driven to.
                continue;
            }

            if (!body.IsActive && !b.MovedByCodeThisStep)
            {
                continue;
            }

            var rot = body.Orientation.ToQ();
            var pos = body.Position.ToV() - Vector3.Transform(b.ActiveCenterOfMass, rot);
            b.Transform.SetPositionAndRotation(pos, rot);
        }

        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            var body = b.Body!;
            b.SyncedVersion = b.Transform.Version;
            b.SyncedLocalPosition = b.Transform.LocalPosition;
            foreach (var c in b.AttachedColliders)
            {
                if (c.Owner != b.Owner)
                {
                    c.SyncedVersion = c.Transform.Version;
                }
            }

            var moved = (body.Position - b.PositionBeforeStep).ToV();
            if (moved.LengthSquared() > b.SweepRadius * b.SweepRadius || (b.MovedByCodeThisStep && b.IsKinematic))
            {
                SweepForTriggers(b, b.PositionBeforeStep, moved);
            }
        }
    }
}
