using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using KickPath.Platform.Rendering;
using JTriangleMesh = Jitter2.Collision.Shapes.TriangleMesh;

namespace KickPath.Platform.Physics;

/// <summary>
/// A collider made of a mesh's triangles, for ground and static scenery. Triangles are solid from their front side only
/// (clockwise seen from the front), and rays hit front faces only. The collider follows changes to the mesh.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Mesh? _mesh;
    private int _builtMeshVersion = -1;

    /// <summary>The triangles; none makes an empty collider.</summary>
    public Mesh? Mesh
    {
        get => _mesh;
        set
        {
            if (ReferenceEquals(_mesh, value))
            {
                return;
            }

            _mesh = value;
            MarkShapeChanged();
        }
    }

    internal override bool IsConvex => false;

    internal override bool SourceChanged() => _mesh is not null && _mesh.Version != _builtMeshVersion;

    internal override void BuildShapes(Vector3 translation, Quaternion rotation, Vector3 scale, List<RigidBodyShape> output)
    {
        var mesh = _mesh;
        _builtMeshVersion = mesh?.Version ?? -1;
        if (mesh is null || mesh.Vertices.Length == 0)
        {
            return;
        }

        var source = mesh.Vertices;
        var vertices = new JVector[source.Length];
        for (int i = 0; i < source.Length; i++)
        {
            vertices[i] = (Vector3.Transform(source[i] * scale, rotation) + translation).ToJ();
        }

        int[] indices = mesh.GetAllTriangles();
        if (indices.Length < 3)
        {
            return;
        }

        // A scale that mirrors the mesh also flips its triangles; swap two corners so fronts stay fronts.
        if (scale.X * scale.Y * scale.Z < 0f)
        {
            indices = (int[])indices.Clone();
            for (int t = 0; t + 2 < indices.Length; t += 3)
            {
                (indices[t + 1], indices[t + 2]) = (indices[t + 2], indices[t + 1]);
            }
        }

        JTriangleMesh triangles;
        try
        {
            triangles = new JTriangleMesh(vertices, indices, true);
        }
        catch (ArgumentException ex)
        {
            Scene.Log.Once($"mesh-collider:{Owner.Name}", Diagnostics.LogLevel.Warning, $"Mesh collider on '{Owner.Name}' has no usable triangles: {ex.Message}");
            return;
        }

        output.AddRange(TriangleShape.CreateAllShapes(triangles));
    }
}
