using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace KickPath.Platform.Physics;

/// <summary>
/// Trigger bookkeeping: which (trigger, collider) pairs touch this step, compared with the last step to find what entered
/// and what left. A resting (sleeping) body is not tested by the engine, so a pair where neither side is awake keeps
/// touching as it was.
/// </summary>
public sealed partial class PhysicsWorld
{
    private List<TriggerPair> _touching = [];
    private List<TriggerPair> _touchingNow = [];
    private HashSet<long> _touchingKeys = [];
    private HashSet<long> _touchingNowKeys = [];

    // Touches the engine's pair search found in this step, in the order of its pair table, which changes from process
    // to process: they are taken in the order of their colliders (see RecordEngineTouches).
    private readonly List<EngineTouch> _engineTouches = [];

    /// <summary>Pairs touching after the last step, for tests and diagnostics.</summary>
    internal int TouchingTriggerPairCount => _touching.Count;

    internal static long PairKey(int a, int b) => ((long)a << 32) | (uint)b;

    internal void RecordTriggerTouch(Collider trigger, Collider other)
    {
        if (trigger.World != this || other.World != this)
        {
            return;
        }

        if (!Collisions.Collides(trigger.Owner.Layer, other.Owner.Layer))
        {
            return;
        }

        long key = PairKey(trigger.Id, other.Id);
        if (_touchingNowKeys.Add(key))
        {
            _touchingNow.Add(new TriggerPair(trigger, other, key));
        }
    }

    /// <summary>
    /// A pair the broad phase found with a trigger in it, in place of the engine's contact test: the same test of the
    /// same shapes in the same order, but without the refinement of the depth that the engine then runs on every deep
    /// overlap. Each free copy lies deep inside the play zone and in or near the goal's volume, and that refinement of
    /// a few hundred such pairs in every step was most of the engine's collision work once the copies flew free. A touch
    /// counts under the engine's own rules: one side awake and one side moved by physics.
    /// </summary>
    internal void TestTriggerPair(RigidBodyShape a, RigidBodyShape b, Collider ca, Collider cb)
    {
        if (ca.IsTrigger == cb.IsTrigger)
        {
            return;
        }

        var bodyA = a.RigidBody;
        var bodyB = b.RigidBody;
        if ((!bodyA.IsActive && !bodyB.IsActive) ||
            (bodyA.MotionType != MotionType.Dynamic && bodyB.MotionType != MotionType.Dynamic))
        {
            return;
        }

        var (trigger, other) = ca.IsTrigger ? (ca, cb) : (cb, ca);
        var (triggerShape, otherShape) = ca.IsTrigger ? (a, b) : (b, a);
        if (HeldInLevelBox(trigger, triggerShape, otherShape))
        {
            _engineTouches.Add(new EngineTouch(trigger, other));
            return;
        }

        if (b.ShapeId < a.ShapeId)
        {
            (a, b) = (b, a);
            (bodyA, bodyB) = (bodyB, bodyA);
        }

        bool overlap = NarrowPhase.MprEpa(a, b, bodyA.Orientation, bodyB.Orientation, bodyA.Position, bodyB.Position,
            out _, out _, out _, out float penetration, float.MaxValue);
        if (overlap && penetration >= 0f)
        {
            _engineTouches.Add(ca.IsTrigger ? new EngineTouch(ca, cb) : new EngineTouch(cb, ca));
        }
    }

    /// <summary>
    /// The plain case of a trigger pair: a shape whose box lies strictly inside a level box (as every copy in play lies
    /// inside the play zone) overlaps it, which the full test would find at a cost; a few hundred copies made that test
    /// most of the engine's collision work in each step they rode in formation.
    /// </summary>
    private static bool HeldInLevelBox(Collider trigger, RigidBodyShape triggerShape, RigidBodyShape otherShape)
    {
        var box = triggerShape.WorldBoundingBox;
        var inner = otherShape.WorldBoundingBox;
        return Inside(inner.Min.ToV(), inner.Max.ToV(), box.Min.ToV(), box.Max.ToV()) && IsUnturnedLevelBox(trigger, triggerShape);
    }

    private void BeginTriggerStep()
    {
        _touchingNow.Clear();
        _touchingNowKeys.Clear();
        _engineTouches.Clear();
    }

    /// <summary>
    /// Records the touches of the engine's step in the order of their colliders, so that the enter notices of triggers
    /// met in one step come in the same order in every run.
    /// </summary>
    private void RecordEngineTouches()
    {
        if (_engineTouches.Count > 1)
        {
            _engineTouches.Sort();
        }

        foreach (var t in _engineTouches)
        {
            RecordTriggerTouch(t.Trigger, t.Other);
        }

        _engineTouches.Clear();
    }

    private void FinishTriggerStep()
    {
        foreach (var p in _touching)
        {
            if (!_touchingNowKeys.Contains(p.Key) && IsLive(p) && !IsAwake(p.Trigger) && !IsAwake(p.Other))
            {
                _touchingNowKeys.Add(p.Key);
                _touchingNow.Add(p);
            }
        }

        foreach (var p in _touchingNow)
        {
            if (!_touchingKeys.Contains(p.Key))
            {
                _notices.Add(Notice.Trigger(NoticeKind.TriggerEntered, p.Trigger, p.Other));
            }
        }

        foreach (var p in _touching)
        {
            if (!_touchingNowKeys.Contains(p.Key) && IsLive(p))
            {
                _notices.Add(Notice.Trigger(NoticeKind.TriggerLeft, p.Trigger, p.Other));
            }
        }

        (_touching, _touchingNow) = (_touchingNow, _touching);
        (_touchingKeys, _touchingNowKeys) = (_touchingNowKeys, _touchingKeys);
        _touchingNow.Clear();
        _touchingNowKeys.Clear();
    }

    private bool IsLive(TriggerPair p) =>
        p.Trigger.World == this && p.Other.World == this && p.Trigger.IsActiveAndEnabled && p.Other.IsActiveAndEnabled;

    private static bool IsAwake(Collider c) => c.AttachedBody is { } b && b.AwakeBeforeStep && b.Body!.IsActive;

    /// <summary>Forgets every pair and contact of a collider that leaves the world: it sends no leave notices.</summary>
    private void PurgePairs(Collider c)
    {
        RemovePairsOf(_touching, _touchingKeys, c);
        RemovePairsOf(_touchingNow, _touchingNowKeys, c);
        PurgeContacts(c);
    }

    private static void RemovePairsOf(List<TriggerPair> list, HashSet<long> keys, Collider c)
    {
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var p = list[i];
            if (p.Trigger == c || p.Other == c)
            {
                keys.Remove(p.Key);
                list.RemoveAt(i);
            }
        }
    }

    private readonly record struct TriggerPair(Collider Trigger, Collider Other, long Key);

    /// <summary>
    /// A touch the engine's pair search found, ordered by the trigger's id and then the other's. The ids are taken as
    /// the touch is found, so sorting the few hundred touches of a step with copies in play compares two numbers rather
    /// than reaching into four colliders each time.
    /// </summary>
    private readonly struct EngineTouch(Collider trigger, Collider other) : IComparable<EngineTouch>
    {
        private readonly long _order = PairKey(trigger.Id, other.Id);

        public Collider Trigger { get; } = trigger;

        public Collider Other { get; } = other;

        public int CompareTo(EngineTouch other) => _order.CompareTo(other._order);
    }
}
