using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using KickPath.Platform.Scene;

namespace KickPath.Platform.Physics;

/// <summary>
/// Ray casts. Rays see colliders on the layers of the mask, triggers only when asked, and front faces of mesh triangles
/// only. A ray that starts inside a collider does not hit that collider. Mesh triangles are tested here with a small
/// tolerance, so a ray exactly along an edge shared by two triangles still hits.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>What rays see when no mask is given: every layer but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = Layers.Everything & ~(1 << Layers.IgnoreRaycast);

    private const float EdgeTolerance = 1e-5f;

    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private int _rayMask;
    private bool _rayTriggers;
    private Vector3 _rayOrigin;
    private Vector3 _rayDirection;
    private float _rayMax;
    private RaycastHit _rayTriangleHit;
    private List<RaycastHit>? _rayAll;

    /// <summary>
    /// The nearest collider along a ray. <paramref name="direction"/> need not be unit length; distances are in metres.
    /// Without <paramref name="includeTriggers"/> the settings decide whether triggers are hit.
    /// </summary>
    public RaycastHit Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, bool? includeTriggers = null)
    {
        if (!BeginRay(origin, direction, maxDistance, layerMask, includeTriggers, null))
        {
            return default;
        }

        var o = _rayOrigin.ToJ();
        var d = _rayDirection.ToJ();
        float max = float.IsPositiveInfinity(_rayMax) ? float.MaxValue : _rayMax;
        bool hit = _world.DynamicTree.RayCast(o, d, max, _rayPre, _rayPost, out IDynamicTreeProxy? proxy, out JVector normal, out float lambda);
        var best = _rayTriangleHit;
        if (hit && proxy is RigidBodyShape shape && ColliderOf(shape) is { } collider && (!best.Hit || lambda < best.Distance))
        {
            best = new RaycastHit(_rayOrigin + (_rayDirection * lambda), normal.ToV(), lambda, collider);
        }

        return best;
    }

    /// <summary>The same along a <see cref="Mathematics.Ray"/>.</summary>
    public RaycastHit Raycast(Mathematics.Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        bool? includeTriggers = null) => Raycast(ray.Origin, ray.Direction, maxDistance, layerMask, includeTriggers);

    /// <summary>True when the ray hits something; the hit is in <paramref name="hit"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, bool? includeTriggers = null)
    {
        hit = Raycast(origin, direction, maxDistance, layerMask, includeTriggers);
        return hit.Hit;
    }

    /// <summary>
    /// Every collider along a ray, nearest first, into <paramref name="results"/> (cleared first). Returns the count.
    /// </summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, bool? includeTriggers = null)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (!BeginRay(origin, direction, maxDistance, layerMask, includeTriggers, results))
        {
            return 0;
        }

        var o = _rayOrigin.ToJ();
        var d = _rayDirection.ToJ();
        float max = float.IsPositiveInfinity(_rayMax) ? float.MaxValue : _rayMax;
        _world.DynamicTree.RayCast(o, d, max, _rayPre, _rayPost, out _, out _, out _);
        _rayAll = null;
        results.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        return results.Count;
    }

    private bool BeginRay(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool? includeTriggers, List<RaycastHit>? all)
    {
        _rayTriangleHit = default;
        _rayAll = all;
        if (_world.IsDisposed || !PhysicsMath.IsFinite(origin) || !PhysicsMath.IsFinite(direction) || float.IsNaN(maxDistance) || maxDistance <= 0f)
        {
            return false;
        }

        float len = direction.Length();
        if (len < 1e-12f)
        {
            return false;
        }

        EnsureStructure();
        _rayOrigin = origin;
        _rayDirection = direction / len;
        _rayMax = maxDistance;
        _rayMask = layerMask;
        _rayTriggers = includeTriggers ?? Settings.QueriesHitTriggers;
        return true;
    }

    private bool RayPreFilter(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape shape || ColliderOf(shape) is not { } c)
        {
            return false;
        }

        if ((_rayMask & (1 << c.Owner.Layer)) == 0 || (c.IsTrigger && !_rayTriggers))
        {
            return false;
        }

        if (shape is TriangleShape triangle)
        {
            TestTriangle(triangle, c);
            return false;
        }

        return true;
    }

    private bool RayPostFilter(DynamicTree.RayCastResult result)
    {
        // Starting inside a collider is not a hit on it.
        if (result.Lambda <= 0f && result.Normal.LengthSquared() < 1e-12f)
        {
            return false;
        }

        if (_rayAll is not null)
        {
            if (result.Entity is RigidBodyShape s && ColliderOf(s) is { } c)
            {
                _rayAll.Add(new RaycastHit(_rayOrigin + (_rayDirection * result.Lambda), result.Normal.ToV(), result.Lambda, c));
            }

            return false;
        }

        return true;
    }

    /// <summary>Ray against one front-facing triangle, with a little slack at its edges.</summary>
    private void TestTriangle(TriangleShape triangle, Collider c)
    {
        triangle.GetWorldVertices(out JVector ja, out JVector jb, out JVector jc);
        var a = ja.ToV();
        var e1 = jb.ToV() - a;
        var e2 = jc.ToV() - a;
        var normal = Vector3.Cross(e1, e2);
        float denom = Vector3.Dot(_rayDirection, normal);
        if (denom >= -1e-12f)
        {
            // Parallel, or seen from the back.
            return;
        }

        var p = Vector3.Cross(_rayDirection, e2);
        float det = Vector3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-12f)
        {
            return;
        }

        float inv = 1f / det;
        var s = _rayOrigin - a;
        float u = Vector3.Dot(s, p) * inv;
        var q = Vector3.Cross(s, e1);
        float v = Vector3.Dot(_rayDirection, q) * inv;
        if (u < -EdgeTolerance || v < -EdgeTolerance || u + v > 1f + EdgeTolerance)
        {
            return;
        }

        float t = Vector3.Dot(e2, q) * inv;
        if (t <= 0f || t >= _rayMax)
        {
            return;
        }

        var hit = new RaycastHit(_rayOrigin + (_rayDirection * t), Vector3.Normalize(normal), t, c);
        if (_rayAll is not null)
        {
            _rayAll.Add(hit);
        }
        else if (!_rayTriangleHit.Hit || t < _rayTriangleHit.Distance)
        {
            _rayTriangleHit = hit;
        }
    }
}
