using System.Numerics;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace KickPath.Platform.Physics;

/// <summary>
/// Contact notices. The engine reports touches per pair of shapes; a collider pair's contact begins when the first of its
/// shape pairs starts touching (a ball rolling across a mesh's triangles keeps one contact with the mesh).
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly List<Notice> _notices = [];
    /// <summary>A pair that stops touching and touches again within this many steps keeps its contact (no new notice).</summary>
    private const int ContactGraceSteps = 3;

    private readonly Dictionary<long, int> _contactCounts = [];
    private readonly Dictionary<long, long> _contactEndedAt = [];
    private readonly HashSet<long> _sweptContacts = [];
    private readonly HashSet<long> _sweptContactsLastStep = [];
    private Arbiter? _lastBegin;
    private Arbiter? _lastEnd;

    /// <summary>Collider pairs touching now, for tests and diagnostics.</summary>
    internal int TouchingContactPairCount => _contactCounts.Count;

    private static long ContactKey(Collider a, Collider b) => a.Id < b.Id ? PairKey(a.Id, b.Id) : PairKey(b.Id, a.Id);

    private void OnBeginCollide(Arbiter arb)
    {
        // The engine tells both bodies in turn; take each arbiter once.
        if (ReferenceEquals(arb, _lastBegin))
        {
            _lastBegin = null;
            return;
        }

        _lastBegin = arb;
        ref var cd = ref arb.Handle.Data;
        if (!_shapeOwners.TryGetValue(cd.Key.Key1, out var c1) || !_shapeOwners.TryGetValue(cd.Key.Key2, out var c2))
        {
            return;
        }

        long key = ContactKey(c1, c2);
        _contactCounts.TryGetValue(key, out int count);
        _contactCounts[key] = count + 1;
        if (count > 0 || _sweptContacts.Contains(key) || _sweptContactsLastStep.Contains(key))
        {
            return;
        }

        // Sliding from one triangle of a mesh to the next, or a jitter on a resting pair, is the same contact.
        if (_contactEndedAt.Remove(key, out long endedAt) && StepCount - endedAt <= ContactGraceSteps)
        {
            return;
        }

        // Make c1 the collider on Body1, whose side the engine's normal points away from.
        if (EngineBodyOf(c1) != arb.Body1)
        {
            (c1, c2) = (c2, c1);
        }

        var notice = new Notice { Kind = NoticeKind.ContactBegan, A = c1, B = c2 };
        var p1Base = arb.Body1.Position.ToV();
        var p2Base = arb.Body2.Position.ToV();
        int n = 0;
        Vector3 firstPoint = default;
        for (int i = 0; i < Contact.MaxPoints; i++)
        {
            uint mask = i switch
            {
                0 => ContactData.MaskContact0,
                1 => ContactData.MaskContact1,
                2 => ContactData.MaskContact2,
                _ => ContactData.MaskContact3,
            };
            if ((cd.UsageMask & mask) == 0)
            {
                continue;
            }

            ref var c = ref ContactAt(ref cd, i);
            var p1 = c.RelativePosition1.ToV() + p1Base;
            var p2 = c.RelativePosition2.ToV() + p2Base;
            var normal = c.Normal.ToV();
            var point = (p1 + p2) * 0.5f;
            float separation = Vector3.Dot(p2 - p1, normal);
            if (separation > 1e-3f)
            {
                // An early contact of a fast body: they touch where the slower one's surface is.
                point = PointVelocity(arb.Body1, p1).LengthSquared() <= PointVelocity(arb.Body2, p2).LengthSquared() ? p1 : p2;
            }

            notice.Points[n++] = new ContactPoint(point, -normal, separation);
            if (n == 1)
            {
                firstPoint = point;
            }
        }

        notice.PointCount = n;
        if (n == 0)
        {
            firstPoint = (p1Base + p2Base) * 0.5f;
        }

        notice.RelativeVelocity = ImpactVelocity(arb.Body2, firstPoint) - ImpactVelocity(arb.Body1, firstPoint);
        _notices.Add(notice);
    }

    private void OnEndCollide(Arbiter arb)
    {
        if (ReferenceEquals(arb, _lastEnd))
        {
            _lastEnd = null;
            return;
        }

        _lastEnd = arb;
        ref var cd = ref arb.Handle.Data;
        if (!_shapeOwners.TryGetValue(cd.Key.Key1, out var c1) || !_shapeOwners.TryGetValue(cd.Key.Key2, out var c2))
        {
            return;
        }

        long key = ContactKey(c1, c2);
        if (_contactCounts.TryGetValue(key, out int count))
        {
            if (count <= 1)
            {
                _contactCounts.Remove(key);
                _contactEndedAt[key] = StepCount;
            }
            else
            {
                _contactCounts[key] = count - 1;
            }
        }
    }

    private static ref ContactData.Contact ContactAt(ref ContactData cd, int i)
    {
        if (i == 0)
        {
            return ref cd.Contact0;
        }

        if (i == 1)
        {
            return ref cd.Contact1;
        }

        if (i == 2)
        {
            return ref cd.Contact2;
        }

        return ref cd.Contact3;
    }

    private static Vector3 PointVelocity(JBody body, Vector3 point) =>
        body.Velocity.ToV() + Vector3.Cross(body.AngularVelocity.ToV(), point - body.Position.ToV());

    /// <summary>A body's velocity at a point as the step began (static colliders stand still).</summary>
    private static Vector3 ImpactVelocity(JBody body, Vector3 point) => body.Tag is RigidBody rb
        ? rb.VelocityBeforeStep + Vector3.Cross(rb.AngularVelocityBeforeStep, point - rb.PositionBeforeStep.ToV())
        : Vector3.Zero;

    /// <summary>A contact found by a swept move rather than by the engine: reported now, not again when the engine sees it.</summary>
    private void AddSweptContact(Collider own, Collider other, Vector3 point, Vector3 normalTowardOwn, Vector3 relativeVelocity)
    {
        long key = ContactKey(own, other);
        if (_contactCounts.ContainsKey(key) || !_sweptContacts.Add(key))
        {
            return;
        }

        var notice = new Notice { Kind = NoticeKind.ContactBegan, A = own, B = other, RelativeVelocity = relativeVelocity, PointCount = 1 };
        notice.Points[0] = new ContactPoint(point, normalTowardOwn, 0f);
        _notices.Add(notice);
    }

    /// <summary>Drops pairs that ended long enough ago to begin afresh.</summary>
    private void PruneEndedContacts()
    {
        if (_contactEndedAt.Count == 0)
        {
            return;
        }

        _purgeScratch.Clear();
        foreach (var (key, step) in _contactEndedAt)
        {
            if (StepCount - step > ContactGraceSteps)
            {
                _purgeScratch.Add(key);
            }
        }

        foreach (var key in _purgeScratch)
        {
            _contactEndedAt.Remove(key);
        }
    }

    /// <summary>Forgets the touching counts of a collider whose shapes are gone (the engine says nothing then).</summary>
    private void PurgeContacts(Collider c)
    {
        _purgeScratch.Clear();
        foreach (var key in _contactCounts.Keys)
        {
            int lo = (int)(key >> 32);
            int hi = (int)(key & 0xffffffff);
            if (lo == c.Id || hi == c.Id)
            {
                _purgeScratch.Add(key);
            }
        }

        foreach (var key in _contactEndedAt.Keys)
        {
            if ((int)(key >> 32) == c.Id || (int)(key & 0xffffffff) == c.Id)
            {
                _purgeScratch.Add(key);
            }
        }

        foreach (var key in _purgeScratch)
        {
            _contactCounts.Remove(key);
            _contactEndedAt.Remove(key);
        }
    }

    private readonly List<long> _purgeScratch = [];
}
