namespace KickPath.Platform.Physics;

/// <summary>
/// Trigger bookkeeping: which (trigger, collider) pairs touch this step, compared with the last step to find what entered
/// and what left. A resting (sleeping) body is not tested by the engine, so a pair where neither side is awake keeps
/// touching as it was.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly TriggerNarrowPhaseFilter _triggerFilter;
    private List<TriggerPair> _touching = [];
    private List<TriggerPair> _touchingNow = [];
    private HashSet<long> _touchingKeys = [];
    private HashSet<long> _touchingNowKeys = [];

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

    private void BeginTriggerStep()
    {
        _touchingNow.Clear();
        _touchingNowKeys.Clear();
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
}
