using System.Numerics;

namespace KickPath.Platform.Rendering;

/// <summary>
/// A mesh that a skeleton deforms: besides the geometry, one <see cref="BoneWeight"/> per vertex, one bind pose per bone
/// (the matrix from this mesh's space into that bone's space when the mesh was bound; row vectors, so
/// <c>bindPose = meshToWorld × worldToBone</c> at bind time), and named blend shapes. A
/// <see cref="SkinnedMeshRenderer"/> draws it deformed; the mesh itself never changes while it plays.
/// </summary>
public sealed class SkinnedMesh : Mesh
{
    private readonly List<BlendShape> _blendShapes = [];
    private BoneWeight[] _boneWeights = [];
    private Matrix4x4[] _bindPoses = [];

    /// <summary>One per vertex, or empty (then the mesh is not skinned, only its blend shapes apply).</summary>
    public BoneWeight[] BoneWeights
    {
        get => _boneWeights;
        set
        {
            _boneWeights = value ?? [];
            MarkChanged();
        }
    }

    /// <summary>One per bone of the renderer's bone list.</summary>
    public Matrix4x4[] BindPoses
    {
        get => _bindPoses;
        set
        {
            _bindPoses = value ?? [];
            MarkChanged();
        }
    }

    public IReadOnlyList<BlendShape> BlendShapes => _blendShapes;

    public int BlendShapeCount => _blendShapes.Count;

    /// <summary>The index of the blend shape called <paramref name="name"/>, or -1.</summary>
    public int BlendShapeIndex(string name)
    {
        for (int i = 0; i < _blendShapes.Count; i++)
        {
            if (string.Equals(_blendShapes[i].Name, name, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>
    /// Adds a frame to the blend shape called <paramref name="name"/> (made when new). The weight is a fraction of the full
    /// shape and must rise from the shape's previous frame; each delta array has one entry per vertex (normals and tangents
    /// may be empty).
    /// </summary>
    public void AddBlendShapeFrame(string name, float weight, Vector3[] deltaVertices, Vector3[]? deltaNormals = null, Vector3[]? deltaTangents = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(deltaVertices);
        int n = Vertices.Length;
        deltaNormals ??= [];
        deltaTangents ??= [];
        if (deltaVertices.Length != n || (deltaNormals.Length != 0 && deltaNormals.Length != n) || (deltaTangents.Length != 0 && deltaTangents.Length != n))
        {
            throw new ArgumentException($"A blend-shape frame needs one delta per vertex ({n}).", nameof(deltaVertices));
        }

        if (!float.IsFinite(weight))
        {
            throw new ArgumentException("A blend-shape frame's weight must be a number.", nameof(weight));
        }

        int i = BlendShapeIndex(name);
        var shape = i >= 0 ? _blendShapes[i] : new BlendShape(name);
        if (shape.Frames.Count > 0 && !(weight > shape.Frames[^1].Weight))
        {
            throw new ArgumentException($"Frames of '{name}' must rise in weight.", nameof(weight));
        }

        if (i < 0)
        {
            _blendShapes.Add(shape);
        }

        shape.Add(new BlendShapeFrame(weight, deltaVertices, deltaNormals, deltaTangents));
        MarkChanged();
    }

    public void ClearBlendShapes()
    {
        _blendShapes.Clear();
        MarkChanged();
    }
}
