using System.Numerics;
using KickPath.Platform.Rendering;

namespace KickPath.Platform.Tests.Physics;

/// <summary>Flat square grids of triangles facing up, centred on the origin at y = 0.</summary>
internal static class MeshGrid
{
    public static Mesh Flat(float size, int cells)
    {
        var verts = new List<Vector3>();
        float step = size / cells;
        for (int z = 0; z <= cells; z++)
        {
            for (int x = 0; x <= cells; x++)
            {
                verts.Add(new Vector3((-size / 2) + (x * step), 0, (-size / 2) + (z * step)));
            }
        }

        var tris = new List<int>();
        for (int z = 0; z < cells; z++)
        {
            for (int x = 0; x < cells; x++)
            {
                int a = (z * (cells + 1)) + x;
                int b = a + 1;
                int c = a + cells + 1;
                int d = c + 1;
                // Clockwise seen from above in this left-handed world: (b - a) × (c - a) points up.
                tris.AddRange([a, c, b, b, c, d]);
            }
        }

        var mesh = new Mesh { Vertices = [.. verts] };
        mesh.Triangles = [.. tris];
        return mesh;
    }
}
