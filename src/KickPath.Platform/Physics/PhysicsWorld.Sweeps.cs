using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace KickPath.Platform.Physics;

/// <summary>
/// Swept tests for bodies that move farther in one step than they are thick: the engine's own continuous detection
/// covers solid contacts of bodies that ask for it, but not triggers, nor bodies that code moves (a ball carried along
/// its curve). A body's solid convex shapes are swept from where it was to where it is going.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>How far short of a wall a swept move stops, so the next step starts just touching.</summary>
    private const float SweepSkin = 0.002f;

    /// <summary>
    /// How much wider than the way the look for nearby solids is: the sweep measures the moving shape by its support
    /// points, this look by its box, and the two may differ in the last bits.
    /// </summary>
    private const float NearMargin = 0.01f;

    private readonly DynamicTree.SweepCastFilterPre _sweepPre;
    private readonly DynamicTree.SweepCastFilterPost _sweepPost;
    private readonly List<(Collider Trigger, Collider Own, float Lambda)> _sweepTriggers = [];
    private readonly List<NearTrigger> _nearTriggers = [];
    private readonly List<(Vector3 Min, Vector3 Max)> _staticSolidBoxes = [];
    private readonly List<RigidBody> _kinematicBodies = [];
    private long _staticSolidsStep = -1;
    private RigidBody? _sweepBody;
    private Collider? _sweepCollider;
    private JVector _sweepDelta;

    /// <summary>
    /// A move by code from <paramref name="from"/> to <paramref name="to"/>: short moves stop at the first solid collider
    /// in the way (which then reports a contact) and pass through the triggers before it. Returns where the body ends.
    /// The solids are looked for down the broad phase only when one is near the way, and the triggers are tested each on
    /// its own, as for a body that physics moved far: a copy riding in formation otherwise walked past every copy packed
    /// around it, twice, only to turn them all down, and 300 of them made that most of a step.
    /// </summary>
    private JVector SweepCodeMove(RigidBody b, JVector from, JVector to)
    {
        var delta = to - from;
        float distance = delta.Length();
        if (distance < 1e-6f || distance > Settings.SweptMoveLimit || b.AttachedColliders.Count == 0)
        {
            return to;
        }

        Collider? hitCollider = null;
        Collider? own = null;
        var point = Vector3.Zero;
        var normal = Vector3.Zero;
        float best = SolidsNear(b, from, delta)
            ? SweepSolids(b, from, delta, out hitCollider, out own, out point, out normal)
            : float.MaxValue;
        if (!TriggersPlainlyAlong(b, from, delta))
        {
            SweepTriggers(b, from, delta);
            RecordSweptTriggers(best);
        }

        if (hitCollider is null || own is null)
        {
            return to;
        }

        float back = SweepSkin / distance;
        var end = from + (delta * MathF.Max(0f, best - back));
        var other = hitCollider.AttachedBody?.Velocity ?? Vector3.Zero;
        var speed = b.Body!.Velocity.ToV();
        AddSweptContact(own, hitCollider, point, normal, other - speed);
        return end;
    }

    /// <summary>A body that moved far in the step: the triggers along its way count as touched this step.</summary>
    private void SweepForTriggers(RigidBody b, JVector from, Vector3 moved)
    {
        if (b.AttachedColliders.Count == 0 || TriggersPlainlyAlong(b, from, moved.ToJ()))
        {
            return;
        }

        SweepTriggers(b, from, moved.ToJ());
        RecordSweptTriggers(float.MaxValue);
    }

    /// <summary>
    /// The triggers a body's solid convex shapes pass on their way, each tested on its own (the pairs
    /// <see cref="TriggersPlainlyAlong"/> collected for the same way). Going down the broad phase instead walked past
    /// every body near the way, only to turn them down: a few hundred free copies flying together made that walk, once
    /// for each of them, most of a step. A trigger counts as met as the broad phase would count it, by the same sweep of
    /// the same shapes; those met are taken in the order the way reaches them.
    /// </summary>
    private void SweepTriggers(RigidBody b, JVector from, JVector delta)
    {
        _sweepTriggers.Clear();
        var orientation = b.Body!.Orientation;
        foreach (var near in _nearTriggers)
        {
            var s = near.Shape;
            if (((ISweepTestable)near.TriggerShape).Sweep(in s, orientation, from, delta, out _, out _, out _, out float lambda) &&
                lambda <= 1f)
            {
                _sweepTriggers.Add((near.Trigger, near.Own, lambda));
            }
        }

        if (_sweepTriggers.Count > 1)
        {
            _sweepTriggers.Sort(static (x, y) => x.Lambda != y.Lambda ? x.Lambda.CompareTo(y.Lambda)
                : x.Trigger.Id != y.Trigger.Id ? x.Trigger.Id.CompareTo(y.Trigger.Id) : x.Own.Id.CompareTo(y.Own.Id));
        }
    }

    /// <summary>
    /// The cheap look before a trigger sweep, which sweeps the body's shapes against every trigger whose box comes near
    /// the way (collected here for it). The sweep's answer is plain when no trigger's box comes near the way (none), or
    /// when the only one that does is a level box holding the whole way inside it, as the play zone does (that one,
    /// touched from the start): then it is given here and true returned. False when only the sweep can tell.
    /// </summary>
    private bool TriggersPlainlyAlong(RigidBody b, JVector from, JVector delta)
    {
        CollectTriggersNear(b, from, delta);
        if (_nearTriggers.Count != 1)
        {
            return _nearTriggers.Count == 0;
        }

        var near = _nearTriggers[0];
        var box = near.TriggerShape.WorldBoundingBox;
        if (!Inside(near.Min, near.Max, box.Min.ToV(), box.Max.ToV()) || !IsUnturnedLevelBox(near.Trigger, near.TriggerShape))
        {
            return false;
        }

        RecordTriggerTouch(near.Trigger, near.Own);
        return true;
    }

    // Each solid convex shape of the body with each trigger shape whose box meets the box the shape sweeps on its way:
    // the triggers the sweep itself would look at.
    private void CollectTriggersNear(RigidBody b, JVector from, JVector delta)
    {
        _nearTriggers.Clear();
        var orientation = b.Body!.Orientation;
        foreach (var c in b.AttachedColliders)
        {
            if (c.IsTrigger || !c.IsConvex)
            {
                continue;
            }

            foreach (var shape in c.Shapes)
            {
                shape.CalculateBoundingBox(orientation, from, out JBoundingBox start);
                shape.CalculateBoundingBox(orientation, from + delta, out JBoundingBox end);
                var min = Vector3.Min(start.Min.ToV(), end.Min.ToV());
                var max = Vector3.Max(start.Max.ToV(), end.Max.ToV());
                foreach (var trigger in _triggers)
                {
                    if (trigger.AttachedBody == b || !Collisions.Collides(c.Owner.Layer, trigger.Owner.Layer))
                    {
                        continue;
                    }

                    foreach (var t in trigger.Shapes)
                    {
                        if (!Apart(min, max, t.WorldBoundingBox.Min.ToV(), t.WorldBoundingBox.Max.ToV()))
                        {
                            _nearTriggers.Add(new NearTrigger(c, shape, trigger, t, min, max));
                        }
                    }
                }
            }
        }
    }

    private static bool Apart(Vector3 min, Vector3 max, Vector3 otherMin, Vector3 otherMax) =>
        max.X < otherMin.X || max.Y < otherMin.Y || max.Z < otherMin.Z ||
        otherMax.X < min.X || otherMax.Y < min.Y || otherMax.Z < min.Z;

    /// <summary>Strictly inside: a way that only grazes the box's faces is left to the sweep.</summary>
    private static bool Inside(Vector3 min, Vector3 max, Vector3 boxMin, Vector3 boxMax) =>
        boxMin.X < min.X && boxMin.Y < min.Y && boxMin.Z < min.Z &&
        max.X < boxMax.X && max.Y < boxMax.Y && max.Z < boxMax.Z;

    /// <summary>A static trigger of one unturned box: its broad-phase box is the box itself.</summary>
    private static bool IsUnturnedLevelBox(Collider trigger, RigidBodyShape shape)
    {
        if (trigger.StaticBody is not { } body || body.Orientation.ToQ() != Quaternion.Identity || trigger.Shapes.Count != 1)
        {
            return false;
        }

        return shape is BoxShape || (shape is TransformedShape { OriginalShape: BoxShape } placed && placed.Transformation == JMatrix.Identity);
    }

    private void RecordSweptTriggers(float upTo)
    {
        foreach (var (trigger, own, lambda) in _sweepTriggers)
        {
            if (lambda <= upTo)
            {
                RecordTriggerTouch(trigger, own);
            }
        }

        _sweepTriggers.Clear();
    }

    /// <summary>
    /// True when a solid that stops <paramref name="b"/> (scenery, or a body moved by code) has its box in the broad
    /// phase within reach of the way: otherwise the sweep down the broad phase can meet nothing, as it turns down
    /// anything else before testing it.
    /// </summary>
    private bool SolidsNear(RigidBody b, JVector from, JVector delta)
    {
        GatherSolids();
        var nodes = _world.DynamicTree.Nodes;
        var orientation = b.Body!.Orientation;
        var margin = new Vector3(NearMargin);
        foreach (var c in b.AttachedColliders)
        {
            if (c.IsTrigger || !c.IsConvex)
            {
                continue;
            }

            int layer = c.Owner.Layer;
            foreach (var shape in c.Shapes)
            {
                shape.CalculateBoundingBox(orientation, from, out JBoundingBox start);
                shape.CalculateBoundingBox(orientation, from + delta, out JBoundingBox end);
                var min = Vector3.Min(start.Min.ToV(), end.Min.ToV()) - margin;
                var max = Vector3.Max(start.Max.ToV(), end.Max.ToV()) + margin;
                for (int i = 0; i < _staticSolids.Count; i++)
                {
                    var solid = _staticSolids[i];
                    var (boxMin, boxMax) = _staticSolidBoxes[i];
                    if (!Apart(min, max, boxMin, boxMax) && solid.World == this && Collisions.Collides(layer, solid.Owner.Layer))
                    {
                        return true;
                    }
                }

                foreach (var k in _kinematicBodies)
                {
                    if (k == b)
                    {
                        continue;
                    }

                    foreach (var kc in k.AttachedColliders)
                    {
                        if (kc.IsTrigger || !Collisions.Collides(layer, kc.Owner.Layer))
                        {
                            continue;
                        }

                        foreach (var ks in kc.Shapes)
                        {
                            var (boxMin, boxMax) = BroadPhaseBox(nodes, ks);
                            if (!Apart(min, max, boxMin, boxMax))
                            {
                                return true;
                            }
                        }
                    }
                }
            }
        }

        return false;
    }

    /// <summary>
    /// Once a step, before the first swept move: the box around each static solid's shapes in the broad phase, and the
    /// bodies moved by code. Scenery stands still while the step's moves are swept; a body moved by code may still be
    /// placed anew in the meantime, so its shapes are looked at afresh for each move.
    /// </summary>
    private void GatherSolids()
    {
        if (_staticSolidsStep == StepCount)
        {
            return;
        }

        _staticSolidsStep = StepCount;
        var nodes = _world.DynamicTree.Nodes;
        _staticSolidBoxes.Clear();
        foreach (var c in _staticSolids)
        {
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var s in c.Shapes)
            {
                var (boxMin, boxMax) = BroadPhaseBox(nodes, s);
                min = Vector3.Min(min, boxMin);
                max = Vector3.Max(max, boxMax);
            }

            _staticSolidBoxes.Add((min, max));
        }

        _kinematicBodies.Clear();
        foreach (var b in _bodies)
        {
            if (b.IsKinematic)
            {
                _kinematicBodies.Add(b);
            }
        }
    }

    /// <summary>The box a shape has in the broad phase, which the sweep down it goes by (its own box when not there).</summary>
    private static (Vector3 Min, Vector3 Max) BroadPhaseBox(ReadOnlySpan<DynamicTree.Node> nodes, RigidBodyShape shape)
    {
        int node = ((IDynamicTreeProxy)shape).NodePtr;
        if ((uint)node < (uint)nodes.Length && nodes[node].Proxy == shape)
        {
            var box = nodes[node].ExpandedBox;
            return (Vector3.Min(box.Min.ToV(), shape.WorldBoundingBox.Min.ToV()), Vector3.Max(box.Max.ToV(), shape.WorldBoundingBox.Max.ToV()));
        }

        return (shape.WorldBoundingBox.Min.ToV(), shape.WorldBoundingBox.Max.ToV());
    }

    private float SweepSolids(RigidBody b, JVector from, JVector delta, out Collider? hit, out Collider? own,
        out Vector3 point, out Vector3 normal)
    {
        hit = null;
        own = null;
        point = default;
        normal = default;
        float best = 1f;
        var body = b.Body!;
        var orientation = body.Orientation;
        _sweepBody = b;
        _sweepDelta = delta;
        foreach (var c in b.AttachedColliders)
        {
            if (c.IsTrigger || !c.IsConvex)
            {
                continue;
            }

            _sweepCollider = c;
            foreach (var shape in c.Shapes)
            {
                var s = shape;
                bool found = _world.DynamicTree.SweepCast(in s, orientation, from, delta, best, _sweepPre, _sweepPost,
                    out IDynamicTreeProxy? proxy, out JVector pointA, out JVector pointB, out JVector n, out float lambda);
                if (found && proxy is RigidBodyShape other && ColliderOf(other) is { } oc && lambda < best)
                {
                    best = lambda;
                    hit = oc;
                    own = c;
                    // Points are given at the start of the sweep; the touch happens lambda of the way along.
                    point = ((pointA + pointB) * 0.5f).ToV() + (delta.ToV() * lambda);
                    normal = OrientToward(n.ToV(), delta.ToV());
                }
            }
        }

        _sweepBody = null;
        return hit is null ? float.MaxValue : best;
    }

    /// <summary>The surface normal pointing back against the motion, whichever way the engine gave it.</summary>
    private static Vector3 OrientToward(Vector3 n, Vector3 motion)
    {
        if (n.LengthSquared() < 1e-12f)
        {
            return motion.LengthSquared() > 0f ? -Vector3.Normalize(motion) : Vector3.UnitY;
        }

        n = Vector3.Normalize(n);
        return Vector3.Dot(n, motion) > 0f ? -n : n;
    }

    /// <summary>
    /// A moved body stops at scenery and at bodies code moves (a goalkeeper); other free bodies it meets are left to the
    /// solver, which pushes them aside, and are turned down first of all: a body moved by physics is never scenery nor
    /// moved by code. Triggers are tested on their own (<see cref="SweepTriggers"/>).
    /// </summary>
    private bool SweepPreFilter(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape { RigidBody.MotionType: not Jitter2.Dynamics.MotionType.Dynamic } shape || ColliderOf(shape) is not { } c ||
            _sweepCollider is null)
        {
            return false;
        }

        if (c.IsTrigger || c.AttachedBody == _sweepBody || !Collisions.Collides(_sweepCollider.Owner.Layer, c.Owner.Layer))
        {
            return false;
        }

        return c.AttachedBody is null || c.AttachedBody.IsKinematic;
    }

    private bool SweepPostFilter(DynamicTree.SweepCastResult result)
    {
        if (result.Entity is not RigidBodyShape shape || ColliderOf(shape) is not { } c || _sweepCollider is null)
        {
            return false;
        }

        // A surface the body starts on, or only grazes, does not stop it: the solver handles resting contact.
        if (result.Lambda <= 0f)
        {
            return false;
        }

        var n = result.Normal.ToV();
        var motion = _sweepDelta.ToV();
        float facing = MathF.Abs(Vector3.Dot(n, motion)) / MathF.Max(1e-9f, n.Length() * motion.Length());
        return facing > 0.1f;
    }

    /// <summary>A shape of a moving body, the box it sweeps, and a trigger shape whose box meets that box.</summary>
    private readonly record struct NearTrigger(Collider Own, RigidBodyShape Shape, Collider Trigger, RigidBodyShape TriggerShape, Vector3 Min, Vector3 Max);
}
