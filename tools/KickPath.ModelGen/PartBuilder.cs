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

    private readonly MeshSpec _mesh;
    private readonly NodeSpec[] _joints;
    private readonly Dictionary<MaterialSpec, SubMeshSpec> _subMeshes = [];

    public PartBuilder(string name, NodeSpec[] joints, bool skinned = true)
    {
        _mesh = new MeshSpec(name, skinned);
        _joints = joints;
    }

    public MeshSpec Mesh => _mesh;

    public PartBuilder Box(string bone, MaterialSpec m, Vector3 centre, Vector3 size, Vector3? euler = null) =>
        Add(bone, m, PrimitiveMeshes.Box(size), Place(centre, euler));

    /// <summary>A rounded block: a sphere squashed to <paramref name="radii"/>.</summary>
    public PartBuilder Ball(string bone, MaterialSpec m, Vector3 centre, Vector3 radii, Vector3? euler = null, int segments = SEGMENTS, int rings = RINGS) =>
        Add(bone, m, PrimitiveMeshes.Sphere(1f, segments, rings), Matrix4x4.CreateScale(radii) * Place(centre, euler));

    public PartBuilder Capsule(string bone, MaterialSpec m, Vector3 centre, float radius, float height, Vector3? euler = null) =>
        Add(bone, m, PrimitiveMeshes.Capsule(radius, height, SEGMENTS, RINGS), Place(centre, euler));

    /// <summary>A capsule squashed across: <paramref name="depth"/> scales its z.</summary>
    public PartBuilder FlatCapsule(string bone, MaterialSpec m, Vector3 centre, float radius, float height, float depth, Vector3? euler = null) =>
        Add(bone, m, PrimitiveMeshes.Capsule(radius, height, SEGMENTS, RINGS), Matrix4x4.CreateScale(1f, 1f, depth) * Place(centre, euler));

    public PartBuilder Cylinder(string bone, MaterialSpec m, Vector3 centre, float radius, float height, Vector3? euler = null, int segments = SEGMENTS) =>
        Add(bone, m, PrimitiveMeshes.Cylinder(radius, height, segments), Place(centre, euler));

    public PartBuilder Cone(string bone, MaterialSpec m, Vector3 centre, float radius, float height, Vector3? euler = null) =>
        Add(bone, m, PrimitiveMeshes.Cone(radius, height, SEGMENTS), Place(centre, euler));

    /// <summary>A body of revolution about y: (radius, height) points from bottom to top, closed at both ends.</summary>
    public PartBuilder Lathe(string bone, MaterialSpec m, Vector3 centre, ReadOnlySpan<Vector2> profile, int segments = 16, Vector3? euler = null) =>
        Add(bone, m, LatheMesh(profile, segments), Place(centre, euler));

    /// <summary>A flat picture facing forward (+z), <paramref name="size"/> across, for painted details.</summary>
    public PartBuilder Decal(string bone, MaterialSpec m, Vector3 centre, Vector2 size)
    {
        // The basic quad faces -z; a half turn shows it forward.
        var quad = PrimitiveMeshes.Quad(size.X, size.Y);
        return Add(bone, m, quad, Matrix4x4.CreateRotationY(MathF.PI) * Matrix4x4.CreateTranslation(centre));
    }

    /// <summary>
    /// A piece that a blend shape moves: each vertex's delta at full weight is <paramref name="delta"/> of its position
    /// in the piece's own frame (centre at the origin), turned into the mesh's space.
    /// </summary>
    public PartBuilder Shaped(string bone, MaterialSpec m, Mesh piece, Matrix4x4 pieceToBone, string shape, Func<Vector3, Vector3> delta) =>
        Add(bone, m, piece, pieceToBone, (shape, delta));

    public PartBuilder Add(string bone, MaterialSpec m, Mesh piece, Matrix4x4 pieceToBone, (string Name, Func<Vector3, Vector3> Delta)? shape = null)
    {
        int index = Array.FindIndex(_joints, j => j.Name == bone);
        if (index < 0)
        {
            throw new ArgumentException($"no bone '{bone}'", nameof(bone));
        }

        if (!_subMeshes.TryGetValue(m, out var sub))
        {
            sub = new SubMeshSpec(m);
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
        for (int i = 0; i < piece.Vertices.Length; i++)
        {
            var v = piece.Vertices[i];
            sub.Vertices.Add(Vector3.Transform(v, pieceToModel));
            var n = i < normals.Length ? Vector3.TransformNormal(normals[i], Inverse(pieceToModel, true)) : Vector3.UnitY;
            sub.Normals.Add(n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY);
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
            sub.Triangles.Add(tris[t] + offset);
            sub.Triangles.Add(tris[mirrored ? t + 2 : t + 1] + offset);
            sub.Triangles.Add(tris[mirrored ? t + 1 : t + 2] + offset);
        }

        return this;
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
