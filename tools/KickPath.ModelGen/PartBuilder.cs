using System.Numerics;
using KickPath.Platform.Mathematics;
using KickPath.Platform.Rendering;

namespace KickPath.ModelGen;

/// <summary>
/// Lays low-poly pieces into a mesh, each modelled in its bone's own space and bound wholly to that bone, so a model
/// bends at its joints like a jointed toy. Sub-meshes follow the materials in the order they are first used.
/// </summary>
internal sealed class PartBuilder
{
    private const int SEGMENTS = 10;
    private const int RINGS = 7;

    private readonly MeshPlan _mesh;
    private readonly NodePlan[] _joints;
    private readonly Dictionary<MaterialPlan, SubMeshPlan> _subMeshes = [];

    public PartBuilder(string name, NodePlan[] joints, bool skinned = true)
    {
        _mesh = new MeshPlan(name, skinned);
        _joints = joints;
    }

    public MeshPlan Mesh => _mesh;

    public PartBuilder Box(string bone, MaterialPlan m, Vector3 centre, Vector3 size, Vector3? euler = null) =>
        Add(bone, m, PrimitiveMeshes.Box(size), Place(centre, euler));

    /// <summary>A rounded block: a sphere squashed to <paramref name="radii"/>.</summary>
    public PartBuilder Ball(string bone, MaterialPlan m, Vector3 centre, Vector3 radii, Vector3? euler = null, int segments = SEGMENTS, int rings = RINGS) =>
        Add(bone, m, PrimitiveMeshes.Sphere(1f, segments, rings), Matrix4x4.CreateScale(radii) * Place(centre, euler));

    public PartBuilder Capsule(string bone, MaterialPlan m, Vector3 centre, float radius, float height, Vector3? euler = null) =>
        Add(bone, m, PrimitiveMeshes.Capsule(radius, height, SEGMENTS, RINGS), Place(centre, euler));

    /// <summary>A capsule squashed across: <paramref name="depth"/> scales its z.</summary>
    public PartBuilder FlatCapsule(string bone, MaterialPlan m, Vector3 centre, float radius, float height, float depth, Vector3? euler = null) =>
        Add(bone, m, PrimitiveMeshes.Capsule(radius, height, SEGMENTS, RINGS), Matrix4x4.CreateScale(1f, 1f, depth) * Place(centre, euler));

    public PartBuilder Cylinder(string bone, MaterialPlan m, Vector3 centre, float radius, float height, Vector3? euler = null, int segments = SEGMENTS) =>
        Add(bone, m, PrimitiveMeshes.Cylinder(radius, height, segments), Place(centre, euler));

    public PartBuilder Cone(string bone, MaterialPlan m, Vector3 centre, float radius, float height, Vector3? euler = null) =>
        Add(bone, m, PrimitiveMeshes.Cone(radius, height, SEGMENTS), Place(centre, euler));

    /// <summary>A body of revolution about y: (radius, height) points from bottom to top, closed at both ends.</summary>
    public PartBuilder Lathe(string bone, MaterialPlan m, Vector3 centre, ReadOnlySpan<Vector2> profile, int segments = 16, Vector3? euler = null) =>
        Add(bone, m, LatheMesh(profile, segments), Place(centre, euler));

    /// <summary>
    /// A piece that a blend shape moves: each vertex's delta at full weight is <paramref name="delta"/> of its position
    /// in the piece's own frame (centre at the origin), turned into the mesh's space.
    /// </summary>
    public PartBuilder Shaped(string bone, MaterialPlan m, Mesh piece, Matrix4x4 pieceToBone, string shape, Func<Vector3, Vector3> delta) =>
        Add(bone, m, piece, pieceToBone, (shape, delta));

    public PartBuilder Add(string bone, MaterialPlan m, Mesh piece, Matrix4x4 pieceToBone, (string Name, Func<Vector3, Vector3> Delta)? shape = null)
    {
        int index = Array.FindIndex(_joints, j => j.Name == bone);
        if (index < 0)
        {
            throw new ArgumentException($"no bone '{bone}'", nameof(bone));
        }

        if (!_subMeshes.TryGetValue(m, out var sub))
        {
            sub = new SubMeshPlan(m);
            _subMeshes[m] = sub;
            _mesh.SubMeshes.Add(sub);
            foreach (var name in _mesh.ShapeNames)
            {
                sub.Shapes[name] = [];
            }
        }

        if (shape is { } s && !_mesh.ShapeNames.Contains(s.Name))
        {
            _mesh.ShapeNames.Add(s.Name);
            foreach (var other in _mesh.SubMeshes)
            {
                other.Shapes[s.Name] = [.. Enumerable.Repeat(Vector3.Zero, other.Vertices.Count)];
            }
        }

        var boneToModel = _joints[index].ModelMatrix;
        var pieceToModel = pieceToBone * boneToModel;
        int offset = sub.Vertices.Count;
        var normals = piece.Normals;
        var uv = piece.Uv;
        // The shapes repeat a vertex along their seams and at their poles for the sake of texture coordinates. Without a
        // picture those copies are merged, so normals worked out again over the merged mesh stay smooth across seams.
        bool weld = m.Png is null;
        var remap = new int[piece.Vertices.Length];
        for (int i = 0; i < piece.Vertices.Length; i++)
        {
            var v = piece.Vertices[i];
            var position = Vector3.Transform(v, pieceToModel);
            var n = i < normals.Length ? Vector3.TransformNormal(normals[i], Inverse(pieceToModel, true)) : Vector3.UnitY;
            n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
            int same = weld ? FindSame(sub, offset, position, n) : -1;
            if (same >= 0)
            {
                remap[i] = same;
                continue;
            }

            remap[i] = sub.Vertices.Count;
            sub.Vertices.Add(position);
            sub.Normals.Add(n);
            sub.Uv.Add(i < uv.Length ? uv[i] : Vector2.Zero);
            sub.Bones.Add(index);
            foreach (var name in _mesh.ShapeNames)
            {
                var d = shape is { } sh && sh.Name == name ? Vector3.TransformNormal(sh.Delta(v), pieceToModel) : Vector3.Zero;
                sub.Shapes[name].Add(d);
            }
        }

        bool mirrored = pieceToModel.GetDeterminant() < 0f;
        var tris = piece.GetAllTriangles();
        for (int t = 0; t + 2 < tris.Length; t += 3)
        {
            int a = remap[tris[t]];
            int b = remap[tris[mirrored ? t + 2 : t + 1]];
            int c = remap[tris[mirrored ? t + 1 : t + 2]];
            if (a == b || b == c || a == c)
            {
                continue;
            }

            sub.Triangles.Add(a);
            sub.Triangles.Add(b);
            sub.Triangles.Add(c);
        }

        return this;
    }

    /// <summary>An earlier vertex of the same piece at the same place facing the same way, or -1.</summary>
    private static int FindSame(SubMeshPlan sub, int from, Vector3 position, Vector3 normal)
    {
        for (int j = from; j < sub.Vertices.Count; j++)
        {
            if (Vector3.DistanceSquared(sub.Vertices[j], position) < 1e-12f && Vector3.Dot(sub.Normals[j], normal) > 0.99f)
            {
                return j;
            }
        }

        return -1;
    }

    private static Matrix4x4 Place(Vector3 centre, Vector3? euler) =>
        (euler is { } e ? Matrix4x4.CreateFromQuaternion(Rotations.FromEuler(e)) : Matrix4x4.Identity) * Matrix4x4.CreateTranslation(centre);

    /// <summary>The matrix normals go through: the inverse transpose.</summary>
    private static Matrix4x4 Inverse(Matrix4x4 m, bool transpose)
    {
        Matrix4x4.Invert(m, out var inv);
        return transpose ? Matrix4x4.Transpose(inv) : inv;
    }

    private static Mesh LatheMesh(ReadOnlySpan<Vector2> profile, int segments)
    {
        var b = new MeshBuilder();
        int rows = profile.Length;
        for (int r = 0; r < rows; r++)
        {
            float v = (float)r / (rows - 1);
            // The profile's own normal: its tangent turned a quarter away from the axis.
            var tangent = profile[Math.Min(r + 1, rows - 1)] - profile[Math.Max(r - 1, 0)];
            var side = new Vector2(tangent.Y, -tangent.X);
            for (int s = 0; s <= segments; s++)
            {
                float a = MathF.Tau * s / segments;
                var dir = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
                var normal = (dir * side.X) + new Vector3(0f, side.Y, 0f);
                b.AddVertex((dir * profile[r].X) + new Vector3(0f, profile[r].Y, 0f), normal, new Vector2((float)s / segments, 1f - v));
            }
        }

        for (int r = 0; r + 1 < rows; r++)
        {
            for (int s = 0; s < segments; s++)
            {
                int a = (r * (segments + 1)) + s;
                int c = a + segments + 1;
                b.AddQuad(a, c, c + 1, a + 1);
            }
        }

        var mesh = b.ToMesh("lathe");
        mesh.RecalculateNormals();
        return mesh;
    }
}
