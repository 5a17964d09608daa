using System.Numerics;

namespace KickPath.Platform.Rendering;

/// <summary>
/// The CPU deformation: blend shapes first, then the weighted bone matrices, into the kept output mesh. Taking the pose
/// (bone matrices and weights) is cheap and happens every frame; the vertex work waits until the output is read.
/// </summary>
public sealed partial class SkinnedMeshRenderer
{
    private DeformedMesh? _output;
    private int _sourceVersion = -1;
    private Vector3[] _baseNormals = [];
    private Vector3[] _morphed = [];
    private Vector3[] _morphedNormals = [];
    private Matrix4x4[] _skin = [];
    private bool _hasSkin;

    // The pose the due deformation is of: the source and the blend-shape weights as they stood when it was taken.
    private SkinnedMesh? _poseSource;
    private float[] _poseWeights = [];

    /// <summary>
    /// Takes the pose into <see cref="MeshRenderer.Mesh"/> when anything it depends on changed; true when it did. The
    /// mesh's version rises at once and its vertices follow this pose when next read. The skinning system calls it once
    /// a frame; call it directly to see the pose at once.
    /// </summary>
    public bool UpdateDeformation()
    {
        var source = _source;
        if (source is null || source.Vertices.Length == 0)
        {
            return false;
        }

        bool changed = PrepareOutput(source);
        changed |= UpdateSkin(source);
        if (!changed && !_weightsChanged)
        {
            return false;
        }

        _weightsChanged = false;
        _poseSource = source;
        if (_poseWeights.Length != _weights.Length)
        {
            _poseWeights = new float[_weights.Length];
        }

        Array.Copy(_weights, _poseWeights, _weights.Length);
        _output!.DeformLater(this);
        return true;
    }

    /// <summary>Writes the deformation of the last pose taken into <paramref name="output"/>; its bounds follow.</summary>
    internal void WriteDeformation(DeformedMesh output)
    {
        var source = _poseSource;
        if (source is null || !ReferenceEquals(output, _output) || source.Vertices.Length != _morphed.Length)
        {
            return;
        }

        Morph(source);
        Skin(source);
    }

    /// <summary>Sizes the output for the source (again when the source's geometry changed); true when it did.</summary>
    private bool PrepareOutput(SkinnedMesh source)
    {
        if (_output is not null && _sourceVersion == source.Version && ReferenceEquals(Mesh, _output))
        {
            return false;
        }

        // A deformation still due was of the old arrays: drop it, the new shape is deformed afresh this frame.
        _poseSource = null;
        _output ??= new DeformedMesh();
        var output = _output;
        int n = source.Vertices.Length;
        output.Name = source.Name;
        output.SubMeshCount = 1;
        output.Vertices = (Vector3[])source.Vertices.Clone();
        output.Uv = source.Uv;
        output.Colors = source.Colors;
        output.SubMeshCount = source.SubMeshCount;
        for (int s = 0; s < source.SubMeshCount; s++)
        {
            output.SetTriangles(source.GetTriangles(s), s);
        }

        if (source.Normals.Length == n)
        {
            _baseNormals = source.Normals;
        }
        else
        {
            output.RecalculateNormals();
            _baseNormals = output.Normals;
        }

        output.Normals = new Vector3[n];
        _morphed = new Vector3[n];
        _morphedNormals = new Vector3[n];
        output.ShapeVersion++;
        _sourceVersion = source.Version;
        Mesh = output;
        return true;
    }

    /// <summary>This frame's bone matrices into this object's space; true when any moved since the last deformation.</summary>
    private bool UpdateSkin(SkinnedMesh source)
    {
        int bones = source.BindPoses.Length;
        _hasSkin = bones > 0 && source.BoneWeights.Length == source.Vertices.Length;
        if (!_hasSkin)
        {
            return false;
        }

        if (_skin.Length != bones)
        {
            _skin = new Matrix4x4[bones];
            for (int i = 0; i < bones; i++)
            {
                _skin[i] = new Matrix4x4(float.NaN, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0);
            }
        }

        var worldToHere = Transform.WorldToLocal;
        bool changed = false;
        for (int i = 0; i < bones; i++)
        {
            var m = SkinMatrix(i, worldToHere);
            if (!m.Equals(_skin[i]))
            {
                _skin[i] = m;
                changed = true;
            }
        }

        return changed;
    }

    private void Morph(SkinnedMesh source)
    {
        var vertices = source.Vertices;
        Array.Copy(vertices, _morphed, vertices.Length);
        Array.Copy(_baseNormals, _morphedNormals, vertices.Length);
        var shapes = source.BlendShapes;
        for (int s = 0; s < shapes.Count && s < _poseWeights.Length; s++)
        {
            float fraction = _poseWeights[s] / 100f;
            if (fraction > 0f)
            {
                AddShape(shapes[s].Frames, fraction);
            }
        }
    }

    /// <summary>Adds a shape's deltas at a fraction of the full shape, blending between the frames around it.</summary>
    private void AddShape(IReadOnlyList<BlendShapeFrame> frames, float fraction)
    {
        if (frames.Count == 0)
        {
            return;
        }

        BlendShapeFrame? lower = null;
        var upper = frames[0];
        float t;
        if (fraction <= upper.Weight)
        {
            t = upper.Weight > 0f ? fraction / upper.Weight : 1f;
        }
        else
        {
            int i = 0;
            while (i + 1 < frames.Count && frames[i + 1].Weight < fraction)
            {
                i++;
            }

            if (i + 1 >= frames.Count)
            {
                lower = null;
                upper = frames[^1];
                t = 1f;
            }
            else
            {
                lower = frames[i];
                upper = frames[i + 1];
                t = (fraction - lower.Weight) / (upper.Weight - lower.Weight);
            }
        }

        Accumulate(upper, t);
        if (lower is not null)
        {
            Accumulate(lower, 1f - t);
        }
    }

    private void Accumulate(BlendShapeFrame frame, float amount)
    {
        var dv = frame.DeltaVertices;
        for (int i = 0; i < dv.Length && i < _morphed.Length; i++)
        {
            _morphed[i] += dv[i] * amount;
        }

        var dn = frame.DeltaNormals;
        for (int i = 0; i < dn.Length && i < _morphedNormals.Length; i++)
        {
            _morphedNormals[i] += dn[i] * amount;
        }
    }

    private void Skin(SkinnedMesh source)
    {
        var outVertices = _output!.Vertices;
        var outNormals = _output.Normals;
        int n = outVertices.Length;
        if (!_hasSkin)
        {
            for (int i = 0; i < n; i++)
            {
                outVertices[i] = _morphed[i];
                outNormals[i] = Normalized(_morphedNormals[i]);
            }

            return;
        }

        var weights = source.BoneWeights;
        for (int i = 0; i < n; i++)
        {
            var w = weights[i];
            var v = _morphed[i];
            var normal = _morphedNormals[i];
            float sum = 0f;
            var p = Vector3.Zero;
            var q = Vector3.Zero;
            Add(w.Bone0, w.Weight0, v, normal, ref p, ref q, ref sum);
            Add(w.Bone1, w.Weight1, v, normal, ref p, ref q, ref sum);
            Add(w.Bone2, w.Weight2, v, normal, ref p, ref q, ref sum);
            Add(w.Bone3, w.Weight3, v, normal, ref p, ref q, ref sum);
            if (sum > 1e-6f)
            {
                outVertices[i] = p / sum;
                outNormals[i] = Normalized(q);
            }
            else
            {
                outVertices[i] = v;
                outNormals[i] = Normalized(normal);
            }
        }
    }

    private void Add(int bone, float weight, Vector3 v, Vector3 normal, ref Vector3 p, ref Vector3 q, ref float sum)
    {
        if (weight <= 0f || (uint)bone >= (uint)_skin.Length)
        {
            return;
        }

        var m = _skin[bone];
        p += Vector3.Transform(v, m) * weight;
        q += Vector3.TransformNormal(normal, m) * weight;
        sum += weight;
    }

    private static Vector3 Normalized(Vector3 v) => v.LengthSquared() > 1e-20f ? Vector3.Normalize(v) : Vector3.UnitY;
}
