using System.Numerics;
using KickPath.Platform.Scene;

namespace KickPath.Platform.Content;

/// <summary>
/// An object tree read from a template file under content/. The template itself is shared and never changes; each
/// <see cref="Instantiate(Transform?)"/> builds a fresh copy whose references point inside that copy.
/// </summary>
public sealed class ObjectTemplate
{
    internal ObjectTemplate(AssetLoader loader, string path, string file)
    {
        Loader = loader;
        Path = path;
        File = file;
    }

    /// <summary>The asset path ("Prefs/ballCopy").</summary>
    public string Path { get; }

    /// <summary>The file it was read from, relative to the content root, or the path of a generated template.</summary>
    public string File { get; }

    /// <summary>The name the copy's root gets.</summary>
    public string Name => Root.Name ?? string.Empty;

    internal AssetLoader Loader { get; }

    internal TemplateNode Root { get; set; } = new();

    internal ShapeNode Shape { get; set; } = new(string.Empty);

    /// <summary>True when a copy would carry a component of type <paramref name="type"/> (or derived) anywhere in it.</summary>
    public bool Holds(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        var open = new Stack<ShapeNode>();
        open.Push(Shape);
        while (open.Count > 0)
        {
            var node = open.Pop();
            if (node.Components.Exists(type.IsAssignableFrom))
            {
                return true;
            }

            foreach (var child in node.Children)
            {
                open.Push(child);
            }
        }

        return false;
    }

    /// <summary>True when the root of a copy would carry a component of type <paramref name="type"/> (or derived).</summary>
    public bool RootHolds(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        return Shape.Components.Exists(type.IsAssignableFrom);
    }

    /// <summary>Builds a copy under <paramref name="parent"/> (or at the root); none if it cannot be built.</summary>
    public SceneObject? Instantiate(Transform? parent = null) => Loader.Instantiate(this, parent);

    /// <summary>Builds a copy at a world position and rotation under <paramref name="parent"/> (or at the root).</summary>
    public SceneObject? Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Loader.Instantiate(this, position, rotation, parent);

    public override string ToString() => Path;
}
