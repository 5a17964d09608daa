using System.Numerics;

namespace KickPath.Desktop.Rendering;

/// <summary>Shape facts about a triangle list, worked out once when a mesh is uploaded.</summary>
internal static class MeshTopology
{
    // Positions closer than this (in mesh units) count as one corner: seams repeat corners with other normals or UVs.
    private const float Weld = 1e-4f;

    /// <summary>
    /// True when the triangles form closed surfaces: with corners welded by position, every edge of a non-degenerate
    /// triangle is used exactly twice, once in each direction.
    /// </summary>
    public static bool IsClosed(Vector3[] vertices, int[] triangles)
    {
        if (triangles.Length < 12 || triangles.Length % 3 != 0)
        {
            return false;
        }

        var corners = new Dictionary<(int, int, int), int>();
        var ids = new int[vertices.Length];
        for (int i = 0; i < vertices.Length; i++)
        {
            var v = vertices[i];
            var key = ((int)MathF.Round(v.X / Weld), (int)MathF.Round(v.Y / Weld), (int)MathF.Round(v.Z / Weld));
            if (!corners.TryGetValue(key, out int id))
            {
                id = corners.Count;
                corners.Add(key, id);
            }

            ids[i] = id;
        }

        // Each directed edge once; its reverse must turn up exactly once as well.
        var edges = new Dictionary<(int, int), int>();
        for (int t = 0; t < triangles.Length; t += 3)
        {
            int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
            if ((uint)a >= (uint)ids.Length || (uint)b >= (uint)ids.Length || (uint)c >= (uint)ids.Length)
            {
                return false;
            }

            int ia = ids[a], ib = ids[b], ic = ids[c];
            if (ia == ib || ib == ic || ic == ia)
            {
                continue;
            }

            if (!AddEdge(edges, ia, ib) || !AddEdge(edges, ib, ic) || !AddEdge(edges, ic, ia))
            {
                return false;
            }
        }

        foreach (var ((from, to), count) in edges)
        {
            if (count != 1 || !edges.TryGetValue((to, from), out int back) || back != 1)
            {
                return false;
            }
        }

        return edges.Count > 0;
    }

    // Past this many triangles the convexity check below (every corner against every face) is not worth its time.
    public const int SolidRadiusMaxTriangles = 2048;

    /// <summary>
    /// For a convex shape around <paramref name="centre"/>: the radius of the largest sphere about the centre that
    /// lies inside it (the nearest face plane). Zero when some corner lies outside a face's plane (not convex), when
    /// the centre is not inside, or for more than <see cref="SolidRadiusMaxTriangles"/> triangles. The caller vouches
    /// that the surface is closed.
    /// </summary>
    public static float SolidRadius(Vector3[] vertices, int[] triangles, Vector3 centre)
    {
        if (triangles.Length < 12 || triangles.Length / 3 > SolidRadiusMaxTriangles)
        {
            return 0f;
        }

        float size = 0f;
        foreach (var v in vertices)
        {
            size = MathF.Max(size, (v - centre).Length());
        }

        float slack = MathF.Max(size * 1e-4f, 1e-6f);
        float radius = float.MaxValue;
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            if ((uint)triangles[t] >= (uint)vertices.Length || (uint)triangles[t + 1] >= (uint)vertices.Length ||
                (uint)triangles[t + 2] >= (uint)vertices.Length)
            {
                return 0f;
            }

            var a = vertices[triangles[t]];
            var n = Vector3.Cross(vertices[triangles[t + 1]] - a, vertices[triangles[t + 2]] - a);
            float len = n.Length();
            // Slivers (the corners of a ball's pole ring fall together) have no trustworthy plane; the faces around
            // them bound the shape.
            if (len < size * size * 1e-5f)
            {
                continue;
            }

            n /= len;
            // Turned so the centre lies on the negative side, whichever way the faces wind.
            float toCentre = Vector3.Dot(n, centre - a);
            if (MathF.Abs(toCentre) <= slack)
            {
                return 0f;
            }

            if (toCentre > 0f)
            {
                n = -n;
                toCentre = -toCentre;
            }

            foreach (var v in vertices)
            {
                if (Vector3.Dot(n, v - a) > slack)
                {
                    return 0f;
                }
            }

            radius = MathF.Min(radius, -toCentre);
        }

        return radius == float.MaxValue ? 0f : MathF.Max(0f, radius - slack);
    }

    private static bool AddEdge(Dictionary<(int, int), int> edges, int from, int to)
    {
        edges.TryGetValue((from, to), out int n);
        if (n > 0)
        {
            return false;
        }

        edges[(from, to)] = 1;
        return true;
    }
}
