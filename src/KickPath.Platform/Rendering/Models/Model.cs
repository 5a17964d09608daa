using KickPath.Platform.Animation;

namespace KickPath.Platform.Rendering.Models;

/// <summary>
/// A model read from a glTF binary under content/ ("Models/Kicker" is content/Models/Kicker.glb), already in the game's
/// axes: its node tree (the objects a template built from it makes), the meshes and materials those nodes draw, and its
/// animation clips. Clip paths start with the root node's name, so a clip plays from an animation controller on the
/// object the model is placed under ("Kicker/Hips/Spine"). The model is shared; templates built from it make fresh objects.
/// </summary>
public sealed class Model
{
    private readonly AnimationClip[] _clips;
    private readonly Mesh[] _meshes;
    private readonly Material[] _materials;

    internal Model(string name, ModelNode root, Mesh[] meshes, Material[] materials, AnimationClip[] clips)
    {
        Name = name;
        Root = root;
        _meshes = meshes;
        _materials = materials;
        _clips = clips;
    }

    /// <summary>The asset path it was read by.</summary>
    public string Name { get; }

    /// <summary>The root of the node tree; a file with several root nodes gets one named after the file holding them.</summary>
    public ModelNode Root { get; }

    public IReadOnlyList<Mesh> Meshes => _meshes;

    public IReadOnlyList<Material> Materials => _materials;

    public IReadOnlyList<AnimationClip> Clips => _clips;

    /// <summary>The clip called <paramref name="name"/>, or none.</summary>
    public AnimationClip? FindClip(string name) => Array.Find(_clips, c => string.Equals(c.Name, name, StringComparison.Ordinal));

    /// <summary>
    /// What content names by "model path/name": a clip, a mesh or a material of that name, by the kind asked for; none
    /// when the model has no such part.
    /// </summary>
    public object? FindPart(Type kind, string name)
    {
        ArgumentNullException.ThrowIfNull(kind);
        if (kind == typeof(AnimationClip))
        {
            return FindClip(name);
        }

        if (typeof(Mesh).IsAssignableFrom(kind))
        {
            return Array.Find(_meshes, m => kind.IsInstanceOfType(m) && string.Equals(m.Name, name, StringComparison.Ordinal));
        }

        return kind == typeof(Material)
            ? Array.Find(_materials, m => string.Equals(m.Name, name, StringComparison.Ordinal))
            : null;
    }

    /// <summary>The node at a path of names below the root ("Hips/Spine/Head"), or none.</summary>
    public ModelNode? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var node = Root;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            var next = node.Children.FirstOrDefault(c => c.Name == part);
            if (next is null)
            {
                return null;
            }

            node = next;
        }

        return node;
    }

    public override string ToString() => Name;
}
