using System.Numerics;
using KickPath.Platform.Rendering;

namespace KickPath.Game.Tests.PlayerCamera;

/// <summary>Small skinned meshes for merging: a strip of vertices along x, each weighted to the bone of its own index.</summary>
public static class Meshes
{
    /// <summary>
    /// <paramref name="vertexCount"/> vertices at (x0 + i, 0, 0) with uv (i, 0); sub-meshes of one triangle each, over
    /// vertices (s, s + 1, s + 2) wrapped; bone weights to bone i unless <paramref name="weights"/> is false.
    /// </summary>
    public static SkinnedMesh Strip(string name, int vertexCount, float x0 = 0f, int subMeshes = 1, bool weights = true, int bones = 4)
    {
        var mesh = new SkinnedMesh
        {
            Name = name,
            Vertices = [.. Enumerable.Range(0, vertexCount).Select(i => new Vector3(x0 + i, 0, 0))],
            Uv = [.. Enumerable.Range(0, vertexCount).Select(i => new Vector2(i, 0))],
        };
        mesh.SubMeshCount = subMeshes;
        for (int s = 0; s < subMeshes; s++)
        {
            mesh.SetTriangles([s % vertexCount, (s + 1) % vertexCount, (s + 2) % vertexCount], s);
        }

        if (weights)
        {
            mesh.BoneWeights = [.. Enumerable.Range(0, vertexCount).Select(i => BoneWeight.Single(i % bones))];
        }

        mesh.BindPoses = [.. Enumerable.Range(0, bones).Select(b => Matrix4x4.CreateTranslation(-b, 0, 0))];
        return mesh;
    }

    public static Vector3[] Deltas(int count, Vector3 each) => [.. Enumerable.Repeat(each, count)];

    public static Material Material(string name) => new() { Name = name };
}
