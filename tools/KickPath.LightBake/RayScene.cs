/*
 * Copies the triangles in and sorts them into a binary tree of boxes, so that a ray skips whole
 * groups it cannot touch. The constructor runs Build, which splits a range of _order in two, level
 * by level, until the ranges are small. Blocked then walks the tree from node 0 with its own
 * stack, using HitsBox to discard subtrees and HitsTriangle on the triangles in leaves. It stops
 * at the first hit found, which need not be the nearest. Nothing changes the fields after
 * construction.
 */
using System.Numerics;

namespace KickPath.LightBake;

/// <summary>Triangles in world space under a bounding-volume tree, asked only whether a ray is blocked.</summary>
public sealed class RayScene
{
    private const int LeafSize = 4;

    private readonly Vector3[] _a;
    private readonly Vector3[] _b;
    private readonly Vector3[] _c;
    /// <summary>
    /// Triangle numbers, permuted by Build so that each node covers one unbroken range; the corner
    /// arrays stay in input order.
    /// </summary>
    private readonly int[] _order;
    private readonly List<Node> _nodes = [];

    public RayScene(IReadOnlyList<(Vector3 A, Vector3 B, Vector3 C)> triangles)
    {
        ArgumentNullException.ThrowIfNull(triangles);
        int n = triangles.Count;
        _a = new Vector3[n];
        _b = new Vector3[n];
        _c = new Vector3[n];
        _order = new int[n];
        var centres = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            (_a[i], _b[i], _c[i]) = triangles[i];
            centres[i] = (_a[i] + _b[i] + _c[i]) / 3f;
            _order[i] = i;
        }

        if (n > 0)
        {
            Build(0, n, centres);
        }
    }

    public int TriangleCount => _a.Length;

    /// <summary>Whether anything lies on the ray from <paramref name="origin"/> along <paramref name="dir"/> (unit) within <paramref name="far"/>.</summary>
    public bool Blocked(Vector3 origin, Vector3 dir, float far)
    {
        if (_nodes.Count == 0)
        {
            return false;
        }

        // A zero component becomes infinite: an origin strictly between that axis's two planes
        // gets an unlimited interval, one outside them gets a miss.
        var inv = new Vector3(1f / dir.X, 1f / dir.Y, 1f / dir.Z);
        // Each inner node popped is replaced by its two children, so the stack grows by one entry
        // per level of descent.
        Span<int> stack = stackalloc int[64];
        int top = 0;
        stack[top++] = 0;
        while (top > 0)
        {
            var node = _nodes[stack[--top]];
            if (!HitsBox(node.Min, node.Max, origin, inv, far))
            {
                continue;
            }

            if (node.Count > 0)
            {
                for (int i = node.First; i < node.First + node.Count; i++)
                {
                    int t = _order[i];
                    if (HitsTriangle(_a[t], _b[t], _c[t], origin, dir, far))
                    {
                        return true;
                    }
                }
            }
            else if (top < stack.Length - 1)
            {
                stack[top++] = node.First;
                stack[top++] = node.First + 1;
            }
        }

        return false;
    }

    /// <summary>
    /// Appends the node for a range of _order, then its subtree, and returns the node's index. It
    /// reorders entries only within its own range, so ranges of nodes already built keep the same
    /// triangles.
    /// </summary>
    private int Build(int first, int count, Vector3[] centres)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var cmin = new Vector3(float.MaxValue);
        var cmax = new Vector3(float.MinValue);
        for (int i = first; i < first + count; i++)
        {
            int t = _order[i];
            min = Vector3.Min(min, Vector3.Min(_a[t], Vector3.Min(_b[t], _c[t])));
            max = Vector3.Max(max, Vector3.Max(_a[t], Vector3.Max(_b[t], _c[t])));
            cmin = Vector3.Min(cmin, centres[t]);
            cmax = Vector3.Max(cmax, centres[t]);
        }

        int index = _nodes.Count;
        // Stored as a leaf first, which claims the index before any child is appended; a split
        // overwrites it below.
        _nodes.Add(new Node(min, max, first, count));
        if (count <= LeafSize)
        {
            return index;
        }

        // Split at the middle of the centres' widest axis; a split that leaves one side empty halves the list instead.
        var extent = cmax - cmin;
        int axis = extent.X >= extent.Y && extent.X >= extent.Z ? 0 : extent.Y >= extent.Z ? 1 : 2;
        float middle = (cmin[axis] + cmax[axis]) * 0.5f;
        int split = first;
        for (int i = first; i < first + count; i++)
        {
            // Centres at 0, 1, 2, 9 and 10 have their middle at 5, giving three on the left and
            // two on the right.
            if (centres[_order[i]][axis] < middle)
            {
                (_order[i], _order[split]) = (_order[split], _order[i]);
                split++;
            }
        }

        if (split == first || split == first + count)
        {
            // Happens when all centres coincide, for example. Ties go by triangle number, so the
            // order is repeatable, and halving leaves neither side empty: 5 becomes 2 and 3.
            Array.Sort(_order, first, count, Comparer<int>.Create((x, y) =>
            {
                int c = centres[x][axis].CompareTo(centres[y][axis]);
                return c != 0 ? c : x.CompareTo(y);
            }));
            split = first + (count / 2);
        }

        // Children sit next to each other: the node's First names the left one.
        int left = _nodes.Count;
        // Both slots must exist before either subtree is built, since building appends more nodes.
        // With five triangles the children take slots 1 and 2, are built at 3 and 4, and are
        // copied back; nothing points to 3 and 4 afterwards.
        _nodes.Add(default);
        _nodes.Add(default);
        _nodes[index] = new Node(min, max, left, 0);
        BuildInto(left, first, split - first, centres);
        BuildInto(left + 1, split, first + count - split, centres);
        return index;
    }

    // Builds a subtree and copies its top node into the reserved slot (the copy keeps its children).
    private void BuildInto(int slot, int first, int count, Vector3[] centres) => _nodes[slot] = _nodes[Build(first, count, centres)];

    private static bool HitsBox(Vector3 min, Vector3 max, Vector3 origin, Vector3 inv, float far)
    {
        var t0 = (min - origin) * inv;
        var t1 = (max - origin) * inv;
        var lo = Vector3.Min(t0, t1);
        var hi = Vector3.Max(t0, t1);
        // Clamping to 0 and far limits the test to the ray's own stretch: a box from 2 to 4 ahead
        // gives 2 <= 4 with far 10, but fails as 2 <= 1 with far 1. Equality counts, so flat boxes
        // can be hit.
        float enter = MathF.Max(MathF.Max(lo.X, lo.Y), MathF.Max(lo.Z, 0f));
        float exit = MathF.Min(MathF.Min(hi.X, hi.Y), MathF.Min(hi.Z, far));
        return enter <= exit;
    }

    private static bool HitsTriangle(Vector3 a, Vector3 b, Vector3 c, Vector3 origin, Vector3 dir, float far)
    {
        var e1 = b - a;
        var e2 = c - a;
        var p = Vector3.Cross(dir, e2);
        float det = Vector3.Dot(e1, p);
        // The determinant nears zero for a ray parallel to the plane or a triangle without area.
        // Taking its absolute value lets both faces block.
        if (MathF.Abs(det) < 1e-9f)
        {
            return false;
        }

        float inv = 1f / det;
        var s = origin - a;
        float u = Vector3.Dot(s, p) * inv;
        if (u < 0f || u > 1f)
        {
            return false;
        }

        var q = Vector3.Cross(s, e1);
        float v = Vector3.Dot(dir, q) * inv;
        if (v < 0f || u + v > 1f)
        {
            return false;
        }

        float t = Vector3.Dot(e2, q) * inv;
        // The lower bound keeps a surface at the ray's start from blocking it, and a hit exactly
        // at far does not count.
        return t > 1e-4f && t < far;
    }

    /// <summary>
    /// Count above 0 marks a leaf, with First an index into _order; Count 0 marks an inner node,
    /// with First an index into _nodes.
    /// </summary>
    private readonly record struct Node(Vector3 Min, Vector3 Max, int First, int Count);
}
