using System.Numerics;
using KickPath.Platform.Rendering;
using KickPath.Platform.Scene;

namespace KickPath.Game.PlayerCamera;

/// <summary>
/// Merges a character's skinned meshes (the body first, then hair, clothes, accessories on the same skeleton) into one
/// mesh with one sub-mesh per distinct material. The added meshes take the bone weights of the body vertex nearest to
/// each of their vertices, so they follow the body's skeleton. Runs once per character, never per frame.
/// </summary>
public static class AvatarUtilities
{
    // Farther than this from every body vertex, a vertex takes the weights of body vertex 0.
    private const float MAX_TRANSFER_DISTANCE = 1000f;

    /// <summary>
    /// Makes a new object beside <paramref name="baseBone"/> (same parent, local pose zero) with a renderer holding the
    /// merge of <paramref name="skinnedMeshes"/>, and returns that renderer; none when there is nothing to merge.
    /// </summary>
    public static SkinnedMeshRenderer? Combine(Transform? baseBone, Transform?[] bones, SkinnedMeshData?[] skinnedMeshes)
    {
        if (baseBone is null || skinnedMeshes is null || skinnedMeshes.Length == 0)
        {
            return null;
        }

        var obj = baseBone.Object.Scene.CreateObject("CombinedMesh", baseBone.Parent);
        obj.Transform.LocalPosition = Vector3.Zero;
        obj.Transform.LocalRotation = Quaternion.Identity;
        var renderer = obj.Add<SkinnedMeshRenderer>();
        // A fresh renderer holds no mesh yet; the body (entry 0) is the base of the weight transfer.
        renderer.SourceMesh = skinnedMeshes[0]?.mesh;
        Combine(renderer, baseBone, bones, skinnedMeshes);
        return renderer;
    }

    /// <summary>
    /// Merges <paramref name="skinnedMeshes"/> (entry 0 the body the renderer holds) into a new mesh and gives it to
    /// <paramref name="skinnedMeshRenderer"/> with the bone list and root bone. The renderer's current mesh is the base of
    /// the weight transfer (entry 0's mesh when it holds none). Entries without a mesh are left out; a sub-mesh without
    /// a material of its own shares the entry's last one, the way renderers draw it.
    /// </summary>
    public static void Combine(SkinnedMeshRenderer? skinnedMeshRenderer, Transform? baseBone, Transform?[]? bones, SkinnedMeshData?[]? skinnedMeshes)
    {
        if (skinnedMeshRenderer is null || skinnedMeshes is null || skinnedMeshes.Length == 0 || skinnedMeshes[0]?.mesh is not { } main)
        {
            return;
        }

        var bindPoses = main.BindPoses;
        var baseMesh = skinnedMeshRenderer.SourceMesh ?? main;
        var baseVertices = baseMesh.Vertices;
        var baseWeights = baseMesh.BoneWeights;

        // Weights per mesh, and per material the (mesh, sub-mesh) entries in order of the material's first appearance.
        var weightsOf = new Dictionary<SkinnedMesh, BoneWeight[]>();
        var byMaterial = new List<(Material? Material, List<(SkinnedMesh Mesh, int SubMesh)> Entries)>();
        for (int i = 0; i < skinnedMeshes.Length; i++)
        {
            var entry = skinnedMeshes[i];
            if (entry?.mesh is not { } mesh)
            {
                continue;
            }

            weightsOf[mesh] = i == 0 ? OwnWeights(mesh) : TransferWeights(mesh.Vertices, baseVertices, baseWeights);
            for (int s = 0; s < mesh.SubMeshCount; s++)
            {
                var material = MaterialOf(entry.materials, s);
                int m = byMaterial.FindIndex(x => ReferenceEquals(x.Material, material));
                if (m < 0)
                {
                    byMaterial.Add((material, []));
                    m = byMaterial.Count - 1;
                }

                byMaterial[m].Entries.Add((mesh, s));
            }
        }

        var vertices = new List<Vector3>();
        var uv = new List<Vector2>();
        var weights = new List<BoneWeight>();
        var offsets = new Dictionary<SkinnedMesh, int>();
        var meshOrder = new List<SkinnedMesh>();
        var shapeNames = new List<string>();
        var materials = new Material[byMaterial.Count];
        var triangles = new int[byMaterial.Count][];
        for (int m = 0; m < byMaterial.Count; m++)
        {
            materials[m] = byMaterial[m].Material!;
            var list = new List<int>();
            foreach (var (mesh, subMesh) in byMaterial[m].Entries)
            {
                if (!offsets.TryGetValue(mesh, out int offset))
                {
                    offset = vertices.Count;
                    offsets[mesh] = offset;
                    meshOrder.Add(mesh);
                    AppendVertices(mesh, weightsOf[mesh], vertices, uv, weights);
                }

                foreach (int index in mesh.GetTriangles(subMesh))
                {
                    list.Add(index + offset);
                }

                foreach (var shape in mesh.BlendShapes)
                {
                    if (!shapeNames.Contains(shape.Name))
                    {
                        shapeNames.Add(shape.Name);
                    }
                }
            }

            triangles[m] = [.. list];
        }

        var result = new SkinnedMesh { Name = $"{main.Name} (combined)", Vertices = [.. vertices], Uv = [.. uv], BoneWeights = [.. weights] };
        result.SubMeshCount = materials.Length;
        for (int m = 0; m < triangles.Length; m++)
        {
            result.SetTriangles(triangles[m], m);
        }

        foreach (var name in shapeNames)
        {
            AddMergedShape(result, name, meshOrder);
        }

        skinnedMeshRenderer.SourceMesh = result;
        skinnedMeshRenderer.Bones = bones ?? [];
        skinnedMeshRenderer.RootBone = baseBone;
        result.BindPoses = bindPoses;
        result.RecalculateNormals();
        result.RecalculateBounds();
        skinnedMeshRenderer.Materials = materials;
    }

    /// <summary>
    /// For each vertex, the weights of the nearest base vertex: the search starts afresh at 1000 m and index 0, and a base
    /// vertex replaces the best only when strictly nearer, so ties keep the lower index.
    /// </summary>
    internal static BoneWeight[] TransferWeights(Vector3[] vertices, Vector3[] baseVertices, BoneWeight[] baseWeights)
    {
        var result = new BoneWeight[vertices.Length];
        for (int v = 0; v < vertices.Length; v++)
        {
            float best = MAX_TRANSFER_DISTANCE;
            int bestIndex = 0;
            for (int k = 0; k < baseVertices.Length; k++)
            {
                float d = Vector3.Distance(baseVertices[k], vertices[v]);
                if (d < best)
                {
                    best = d;
                    bestIndex = k;
                }
            }

            result[v] = bestIndex < baseWeights.Length ? baseWeights[bestIndex] : default;
        }

        return result;
    }

    private static BoneWeight[] OwnWeights(SkinnedMesh mesh)
    {
        var own = mesh.BoneWeights;
        if (own.Length == mesh.Vertices.Length)
        {
            return own;
        }

        // A body missing some weights keeps those it has; the rest stay unskinned rather than shift the others.
        var padded = new BoneWeight[mesh.Vertices.Length];
        Array.Copy(own, padded, Math.Min(own.Length, padded.Length));
        return padded;
    }

    private static Material? MaterialOf(Material?[] materials, int subMesh) =>
        materials.Length == 0 ? null : materials[Math.Min(subMesh, materials.Length - 1)];

    private static void AppendVertices(SkinnedMesh mesh, BoneWeight[] meshWeights, List<Vector3> vertices, List<Vector2> uv, List<BoneWeight> weights)
    {
        var source = mesh.Vertices;
        var sourceUv = mesh.Uv;
        for (int i = 0; i < source.Length; i++)
        {
            vertices.Add(source[i]);
            uv.Add(i < sourceUv.Length ? sourceUv[i] : default);
            weights.Add(meshWeights[i]);
        }
    }

    /// <summary>
    /// One merged shape: a zero frame at weight 0, then at weight 1 the last frame of each mesh's shape of this name, zero
    /// deltas for meshes that lack it.
    /// </summary>
    private static void AddMergedShape(SkinnedMesh result, string name, List<SkinnedMesh> meshOrder)
    {
        int n = result.Vertices.Length;
        var dv = new Vector3[n];
        var dn = new Vector3[n];
        var dt = new Vector3[n];
        int offset = 0;
        foreach (var mesh in meshOrder)
        {
            int count = mesh.Vertices.Length;
            int shape = mesh.BlendShapeIndex(name);
            if (shape >= 0 && mesh.BlendShapes[shape].Frames.Count > 0)
            {
                var last = mesh.BlendShapes[shape].Frames[^1];
                CopyInto(last.DeltaVertices, dv, offset, count);
                CopyInto(last.DeltaNormals, dn, offset, count);
                CopyInto(last.DeltaTangents, dt, offset, count);
            }

            offset += count;
        }

        result.AddBlendShapeFrame(name, 0f, new Vector3[n], new Vector3[n], new Vector3[n]);
        result.AddBlendShapeFrame(name, 1f, dv, dn, dt);
    }

    private static void CopyInto(Vector3[] source, Vector3[] target, int offset, int count) =>
        Array.Copy(source, 0, target, offset, Math.Min(source.Length, count));
}
