using System.Numerics;
using KickPath.Platform.Scene;

namespace KickPath.Platform.Rendering;

/// <summary>
/// Draws a <see cref="SkinnedMesh"/> deformed by a skeleton and its blend-shape weights. <see cref="SourceMesh"/> is
/// what was modelled; <see cref="MeshRenderer.Mesh"/> is the deformed copy the renderer keeps and the host draws, in this
/// object's own space. Deformation runs on the CPU once a frame before drawing, only when a bone moved relative to this
/// object, a weight changed or the source changed, and writes into the same arrays every time.
/// </summary>
public sealed partial class SkinnedMeshRenderer : MeshRenderer
{
    private SkinnedMesh? _source;
    private Transform?[] _bones = [];
    private float[] _weights = [];
    private bool _weightsChanged = true;

    /// <summary>The undeformed mesh with its bone weights, bind poses and blend shapes, or none.</summary>
    public SkinnedMesh? SourceMesh
    {
        get => _source;
        set
        {
            if (ReferenceEquals(_source, value))
            {
                return;
            }

            _source = value;
            _sourceVersion = -1;
            _weightsChanged = true;
            if (_weights.Length < (value?.BlendShapeCount ?? 0))
            {
                Array.Resize(ref _weights, value!.BlendShapeCount);
            }
        }
    }

    /// <summary>The skeleton, by the bone indices of the mesh's weights and bind poses. A missing bone holds its vertices in the bind pose.</summary>
    public Transform?[] Bones
    {
        get => _bones;
        set => _bones = value ?? [];
    }

    /// <summary>The bone the skeleton hangs from; kept for tools and for merging meshes onto the same skeleton.</summary>
    public Transform? RootBone { get; set; }

    /// <summary>The weight of a blend shape in percent (0 none, 100 the full shape); 0 for an index the mesh lacks.</summary>
    public float GetBlendShapeWeight(int index) => (uint)index < (uint)_weights.Length ? _weights[index] : 0f;

    /// <summary>Sets a blend shape's weight in percent; an index the mesh lacks or a non-finite weight is ignored.</summary>
    public void SetBlendShapeWeight(int index, float weight)
    {
        if (!float.IsFinite(weight) || index < 0 || _source is null || index >= _source.BlendShapeCount)
        {
            return;
        }

        if (index >= _weights.Length)
        {
            Array.Resize(ref _weights, _source.BlendShapeCount);
        }

        if (_weights[index] != weight)
        {
            _weights[index] = weight;
            _weightsChanged = true;
        }
    }

    /// <summary>The index of the source mesh's blend shape called <paramref name="name"/>, or -1.</summary>
    public int BlendShapeIndex(string name) => _source?.BlendShapeIndex(name) ?? -1;

    /// <summary>Runs when enabled: joins the scene's skinning pass.</summary>
    protected internal override void OnEnabled() => SkinningSystem.Of(Scene).Add(this);

    /// <summary>Runs when disabled: leaves the skinning pass.</summary>
    protected internal override void OnDisabled() => Scene.GetSystem<SkinningSystem>()?.Remove(this);

    private Matrix4x4 SkinMatrix(int bone, Matrix4x4 worldToHere)
    {
        var bindPoses = _source!.BindPoses;
        var t = bone < _bones.Length ? _bones[bone] : null;
        if (t is null || t.Object.IsDestroyed || bone >= bindPoses.Length)
        {
            return Matrix4x4.Identity;
        }

        return bindPoses[bone] * t.LocalToWorld * worldToHere;
    }
}
