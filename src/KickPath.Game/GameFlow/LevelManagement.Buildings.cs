using System.Numerics;
using KickPath.Platform.Rendering;
using KickPath.Platform.Scene;

namespace KickPath.Game.GameFlow;

/// <summary>Building decorations: merged into one world-space mesh at load so the whole skyline draws in one go.</summary>
public sealed partial class LevelManagement
{
    private const string BUILDING_TAG = "Building";
    private const string BUILDINGS_HOLDER_NAME = "buildingsHolder";

    /// <summary>
    /// Every active "Building" in the scene gives the first mesh found on it or below it, placed in the world as it was
    /// drawn, to one mesh on a "buildingsHolder" at the origin drawn with the first building's material; the buildings
    /// themselves are destroyed.
    /// </summary>
    private void MergeBuildings()
    {
        var buildings = Scene.FindAllByTag(BUILDING_TAG);
        buildings.RemoveAll(IsGoing);
        if (buildings.Count == 0)
        {
            return;
        }

        var holder = Scene.CreateObject(BUILDINGS_HOLDER_NAME);
        _batchedDecorations = holder;

        var parts = new List<(Mesh Mesh, Matrix4x4 LocalToWorld)>(buildings.Count);
        Material? material = null;
        for (int i = 0; i < buildings.Count; i++)
        {
            var renderer = buildings[i].FindInChildren<MeshRenderer>(includeInactive: true);
            if (i == 0)
            {
                material = renderer?.Material;
            }

            if (renderer?.Mesh is { } mesh)
            {
                // The renderer's own matrix: a mesh on a child of the building lands where it was drawn.
                parts.Add((mesh, renderer.Transform.LocalToWorld));
            }
        }

        var merged = holder.Add<MeshRenderer>();
        merged.Mesh = Combine(parts);
        merged.Material = material;

        foreach (var building in buildings)
        {
            building.Destroy();
        }
    }

    /// <summary>One mesh with one sub-mesh holding every part in world space.</summary>
    private static Mesh Combine(List<(Mesh Mesh, Matrix4x4 LocalToWorld)> parts)
    {
        int vertexCount = 0;
        int indexCount = 0;
        bool anyColors = false;
        foreach (var (mesh, _) in parts)
        {
            vertexCount += mesh.Vertices.Length;
            indexCount += mesh.GetAllTriangles().Length;
            anyColors |= mesh.Colors.Length == mesh.Vertices.Length && mesh.Vertices.Length > 0;
        }

        var vertices = new Vector3[vertexCount];
        var normals = new Vector3[vertexCount];
        var uv = new Vector2[vertexCount];
        var colors = anyColors ? new Vector4[vertexCount] : [];
        var triangles = new int[indexCount];
        int v = 0;
        int t = 0;
        foreach (var (mesh, matrix) in parts)
        {
            // Normals go through the inverse transpose so a stretched building still shades right.
            var normalMatrix = Matrix4x4.Invert(matrix, out var inverse) ? Matrix4x4.Transpose(inverse) : matrix;
            var src = mesh.Vertices;
            bool hasNormals = mesh.Normals.Length == src.Length;
            bool hasUv = mesh.Uv.Length == src.Length;
            bool hasColors = mesh.Colors.Length == src.Length;
            for (int i = 0; i < src.Length; i++)
            {
                vertices[v + i] = Vector3.Transform(src[i], matrix);
                if (hasNormals)
                {
                    var n = Vector3.TransformNormal(mesh.Normals[i], normalMatrix);
                    normals[v + i] = n == Vector3.Zero ? n : Vector3.Normalize(n);
                }

                if (hasUv)
                {
                    uv[v + i] = mesh.Uv[i];
                }

                if (anyColors)
                {
                    colors[v + i] = hasColors ? mesh.Colors[i] : Vector4.One;
                }
            }

            foreach (int index in mesh.GetAllTriangles())
            {
                triangles[t++] = index + v;
            }

            v += src.Length;
        }

        var combined = new Mesh
        {
            Name = BUILDINGS_HOLDER_NAME,
            Vertices = vertices,
            Normals = normals,
            Uv = uv,
            Colors = colors,
        };
        combined.SetTriangles(triangles, 0);
        combined.RecalculateBounds();
        return combined;
    }

    /// <summary>True when the object or one above it is on its way out at the end of this frame.</summary>
    private static bool IsGoing(SceneObject obj)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            if (t.Object.IsDestroyPending || t.Object.IsDestroyed)
            {
                return true;
            }
        }

        return false;
    }
}
