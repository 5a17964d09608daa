using System.Numerics;
using KickPath.Platform.Rendering;

namespace KickPath.ModelGen;

/// <summary>A node of a model being made: its rest pose in the game's axes, its children and what it draws.</summary>
internal sealed class NodePlan(string name)
{
    public string Name { get; } = name;

    public NodePlan? Parent { get; private set; }

    public List<NodePlan> Children { get; } = [];

    public Vector3 Position { get; set; }

    public Quaternion Rotation { get; set; } = Quaternion.Identity;

    public Vector3 Scale { get; set; } = Vector3.One;

    /// <summary>The mesh drawn here, skinned to the model's joints when <see cref="MeshPlan.Skinned"/>.</summary>
    public MeshPlan? Mesh { get; set; }

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(Scale) * Matrix4x4.CreateFromQuaternion(Rotation) * Matrix4x4.CreateTranslation(Position);

    public Matrix4x4 ModelMatrix => Parent is null ? LocalMatrix : LocalMatrix * Parent.ModelMatrix;

    public NodePlan Add(string name, Vector3 position, Vector3? euler = null)
    {
        var child = new NodePlan(name) { Position = position, Parent = this };
        if (euler is { } e)
        {
            child.Rotation = Platform.Mathematics.Rotations.FromEuler(e);
        }

        Children.Add(child);
        return child;
    }

    public NodePlan Add(NodePlan child)
    {
        child.Parent = this;
        Children.Add(child);
        return child;
    }

    public IEnumerable<NodePlan> All()
    {
        yield return this;
        foreach (var c in Children)
        {
            foreach (var n in c.All())
            {
                yield return n;
            }
        }
    }

    public NodePlan Find(string name) => All().First(n => n.Name == name);
}

/// <summary>A material: colour as shown on screen, highlight strength, an optional picture.</summary>
internal sealed record MaterialPlan(string Name, Color Color, float Shininess = 0.2f, byte[]? Png = null, bool Lit = true);

/// <summary>One sub-mesh: its own vertices (each bound wholly to one bone), triangles and material.</summary>
internal sealed class SubMeshPlan(MaterialPlan material)
{
    public MaterialPlan Material { get; } = material;

    public List<Vector3> Vertices { get; } = [];

    public List<Vector3> Normals { get; } = [];

    public List<Vector2> Uv { get; } = [];

    public List<int> Bones { get; } = [];

    public List<int> Triangles { get; } = [];

    /// <summary>Blend-shape deltas by shape, one per vertex.</summary>
    public Dictionary<string, List<Vector3>> Shapes { get; } = [];
}

/// <summary>A mesh in the model's space: sub-meshes in material order, blend shapes by name.</summary>
internal sealed class MeshPlan(string name, bool skinned)
{
    public string Name { get; } = name;

    public bool Skinned { get; } = skinned;

    public List<SubMeshPlan> SubMeshes { get; } = [];

    public List<string> ShapeNames { get; } = [];
}

internal enum Channel
{
    Move,
    Turn,
    Size,
}

internal enum Ease
{
    /// <summary>Out of each key and into the next (flat cubic tangents).</summary>
    Smooth,
    Linear,
    Step,
}

/// <summary>One key: the time and a position, Euler degrees or a scale.</summary>
internal readonly record struct KeyPlan(float Time, Vector3 Value);

internal sealed record CurvePlan(string Bone, Channel Channel, Ease Ease, KeyPlan[] Keys);

internal sealed record ClipPlan(string Name, CurvePlan[] Curves);

/// <summary>A whole model: the node tree, the joints its skinned meshes use (in weight order) and its clips.</summary>
internal sealed record ModelPlan(NodePlan Root, NodePlan[] Joints, ClipPlan[] Clips);
