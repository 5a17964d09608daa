using System.Numerics;

namespace KickPath.Platform.Rendering.Models;

/// <summary>
/// One node of a model: its local pose in the game's axes, its children, and what it draws: a mesh with one material per
/// sub-mesh, skinned to <see cref="Joints"/> when the file gives it a skin.
/// </summary>
public sealed class ModelNode
{
    private readonly List<ModelNode> _children = [];

    internal ModelNode(string name) => Name = name;

    public string Name { get; }

    public ModelNode? Parent { get; private set; }

    public IReadOnlyList<ModelNode> Children => _children;

    public Vector3 Position { get; internal set; }

    public Quaternion Rotation { get; internal set; } = Quaternion.Identity;

    public Vector3 Scale { get; internal set; } = Vector3.One;

    /// <summary>The mesh drawn here: a <see cref="SkinnedMesh"/> when skinned or shaped by blend shapes, or none.</summary>
    public Mesh? Mesh { get; internal set; }

    /// <summary>One material per sub-mesh of <see cref="Mesh"/>.</summary>
    public Material[] Materials { get; internal set; } = [];

    /// <summary>The bones of a skinned mesh, in the order of its weights and bind poses; empty when not skinned.</summary>
    public ModelNode[] Joints { get; internal set; } = [];

    /// <summary>The bone the skeleton hangs from (the file's skeleton, else the highest joint), or none.</summary>
    public ModelNode? RootJoint { get; internal set; }

    /// <summary>The local pose as a matrix (row vectors: scale, then rotation, then translation).</summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(Scale) * Matrix4x4.CreateFromQuaternion(Rotation) * Matrix4x4.CreateTranslation(Position);

    /// <summary>The pose relative to the model's root (the root's own pose included).</summary>
    public Matrix4x4 ModelMatrix => Parent is null ? LocalMatrix : LocalMatrix * Parent.ModelMatrix;

    /// <summary>The names from the root's parent down to this node ("Kicker/Hips/Spine").</summary>
    public string Path => Parent is null ? Name : $"{Parent.Path}/{Name}";

    internal void AddChild(ModelNode child)
    {
        child.Parent = this;
        _children.Add(child);
    }

    public override string ToString() => Path;
}
