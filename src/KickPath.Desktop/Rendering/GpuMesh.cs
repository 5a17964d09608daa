using RlMesh = Raylib_cs.Mesh;

namespace KickPath.Desktop.Rendering;

/// <summary>A platform mesh on the graphics card: one raylib mesh per sub-mesh, built for one mesh version.</summary>
internal sealed class GpuMesh : IDisposable
{
    private readonly RlMesh[] _parts;

    private readonly bool[] _closed;

    private readonly float[] _solidRadius;

    private GpuMesh(RlMesh[] parts, bool[] closed, float[] solidRadius, int version, int shapeVersion, bool indexed)
    {
        _parts = parts;
        _closed = closed;
        _solidRadius = solidRadius;
        Version = version;
        ShapeVersion = shapeVersion;
        _indexed = indexed;
    }

    private readonly bool _indexed;

    public int Version { get; private set; }

    /// <summary>For a skinned mesh's deformed copy: the layout (vertex count, UVs, triangles) this upload was built for.</summary>
    public int ShapeVersion { get; }

    public int PartCount => _parts.Length;

    /// <summary>Whether the second texture channel went up (a baked renderer's lightmap coordinates).</summary>
    public bool HasUv2 { get; private init; }

    /// <summary>Whether the mesh carries colours of its own; without them every vertex went up white.</summary>
    public bool HasColours { get; private init; }

    /// <summary>The platform mesh this was uploaded from.</summary>
    public Platform.Rendering.Mesh? Source { get; private set; }

    public int TriangleCount { get; private set; }

    public RlMesh Part(int index) => _parts[index];

    /// <summary>
    /// Whether a sub-mesh is a closed surface (every edge shared by two triangles), so its faces turned away from a
    /// viewer are always hidden behind its own faces turned towards it and need not be drawn for depth.
    /// </summary>
    public bool IsClosed(int index) => index >= 0 && index < _closed.Length && _closed[index];

    /// <summary>
    /// For a sub-mesh that is a closed convex solid (a ball, a box): the radius of the sphere about
    /// <see cref="SolidCentre"/> that it wholly holds, in mesh units; zero for any other shape.
    /// </summary>
    public float SolidRadius(int index) => index >= 0 && index < _solidRadius.Length ? _solidRadius[index] : 0f;

    /// <summary>The centre of the mesh's bounds, about which <see cref="SolidRadius"/> is measured.</summary>
    public System.Numerics.Vector3 SolidCentre { get; private init; }

    /// <summary>The radius of the sphere about <see cref="SolidCentre"/> that holds every vertex, in mesh units.</summary>
    public float OuterRadius { get; private init; }

    public bool HasPart(int index) => index >= 0 && index < _parts.Length && _parts[index].VertexCount > 0;

    /// <summary>Uploads every sub-mesh; a sub-mesh of more than 65535 vertices is drawn without indices.</summary>
    public static unsafe GpuMesh Upload(Platform.Rendering.Mesh mesh)
    {
        var verts = mesh.Vertices;
        var normals = mesh.Normals;
        var uv = mesh.Uv;
        var uv2 = mesh.Uv2;
        var colors = mesh.Colors;
        var parts = new RlMesh[mesh.SubMeshCount];
        var closed = new bool[parts.Length];
        var solid = new float[parts.Length];
        var centre = mesh.Bounds.Center;
        float outer = 0f;
        foreach (var v in verts)
        {
            outer = MathF.Max(outer, System.Numerics.Vector3.DistanceSquared(v, centre));
        }
        int triangles = 0;
        // A skinned mesh's deformed copy changes its positions and normals every animated frame: keep those buffers
        // writable so a frame only rewrites them (see TryRefresh).
        bool deformed = mesh is Platform.Rendering.DeformedMesh;
        bool allIndexed = verts.Length <= ushort.MaxValue;
        for (int s = 0; s < parts.Length; s++)
        {
            var tris = mesh.GetTriangles(s);
            if (tris.Length == 0 || verts.Length == 0)
            {
                continue;
            }

            bool indexed = verts.Length <= ushort.MaxValue;
            int vertexCount = indexed ? verts.Length : tris.Length;
            var m = new RlMesh(vertexCount, tris.Length / 3);
            m.AllocVertices();
            m.AllocNormals();
            m.AllocTexCoords();
            // Colours always go up (white without any): an instanced draw leaves a missing colour attribute at zero.
            bool hasColors = colors.Length == verts.Length;
            m.AllocColors();
            // The second channel (where a baked renderer finds its light) goes up only when the mesh has one.
            bool hasUv2 = uv2.Length == verts.Length && verts.Length > 0;
            if (hasUv2)
            {
                m.AllocTexCoords2();
                var pt2 = m.TexCoords2As<System.Numerics.Vector2>();
                for (int i = 0; i < vertexCount; i++)
                {
                    pt2[i] = uv2[indexed ? i : tris[i]];
                }
            }

            var pv = m.VerticesAs<System.Numerics.Vector3>();
            var pn = m.NormalsAs<System.Numerics.Vector3>();
            var pt = m.TexCoordsAs<System.Numerics.Vector2>();
            var pc = m.ColorsAs<byte>();
            for (int i = 0; i < vertexCount; i++)
            {
                int src = indexed ? i : tris[i];
                pv[i] = verts[src];
                pn[i] = src < normals.Length ? normals[src] : System.Numerics.Vector3.UnitY;
                pt[i] = src < uv.Length ? uv[src] : default;
                var c = hasColors ? colors[src] : System.Numerics.Vector4.One;
                pc[(i * 4) + 0] = ToByte(c.X);
                pc[(i * 4) + 1] = ToByte(c.Y);
                pc[(i * 4) + 2] = ToByte(c.Z);
                pc[(i * 4) + 3] = ToByte(c.W);
            }

            if (indexed)
            {
                m.AllocIndices();
                var pi = m.IndicesAs<ushort>();
                for (int i = 0; i < tris.Length; i++)
                {
                    pi[i] = (ushort)tris[i];
                }
            }

            Raylib_cs.Raylib.UploadMesh(ref m, deformed);
            parts[s] = m;
            closed[s] = !deformed && MeshTopology.IsClosed(verts, tris);
            solid[s] = closed[s] ? MeshTopology.SolidRadius(verts, tris, centre) : 0f;
            triangles += tris.Length / 3;
        }

        int shape = mesh is Platform.Rendering.DeformedMesh d ? d.ShapeVersion : -1;
        return new GpuMesh(parts, closed, solid, mesh.Version, shape, deformed && allIndexed)
        {
            TriangleCount = triangles,
            Source = mesh,
            HasUv2 = mesh.Uv2.Length == mesh.Vertices.Length && mesh.Vertices.Length > 0,
            HasColours = mesh.Colors.Length == mesh.Vertices.Length && mesh.Vertices.Length > 0,
            SolidCentre = centre,
            OuterRadius = MathF.Sqrt(outer),
        };
    }

    /// <summary>
    /// Brings a deformed mesh up to date by rewriting only its positions and normals, when its layout is the one uploaded.
    /// False when a full upload is needed instead.
    /// </summary>
    public bool TryRefresh(Platform.Rendering.Mesh mesh)
    {
        if (!_indexed || mesh is not Platform.Rendering.DeformedMesh d || d.ShapeVersion != ShapeVersion)
        {
            return false;
        }

        var verts = mesh.Vertices;
        var normals = mesh.Normals;
        if (normals.Length != verts.Length)
        {
            return false;
        }

        for (int i = 0; i < _parts.Length; i++)
        {
            if (_parts[i].VertexCount != 0 && _parts[i].VertexCount != verts.Length)
            {
                return false;
            }
        }

        for (int i = 0; i < _parts.Length; i++)
        {
            if (_parts[i].VertexCount == 0)
            {
                continue;
            }

            Raylib_cs.Raylib.UpdateMeshBuffer(_parts[i], 0, verts, 0);
            Raylib_cs.Raylib.UpdateMeshBuffer(_parts[i], 2, normals, 0);
        }

        Version = mesh.Version;
        return true;
    }

    public void Dispose()
    {
        for (int i = 0; i < _parts.Length; i++)
        {
            if (_parts[i].VertexCount > 0)
            {
                Raylib_cs.Raylib.UnloadMesh(_parts[i]);
                _parts[i] = default;
            }
        }
    }

    private static byte ToByte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);
}
