using System.Numerics;

namespace KickPath.Platform.Content;

/// <summary>
/// One object of a template as read from its file: its own settings, components and children, or an instance of another
/// template with the changes this template makes to it. A patch (<see cref="Target"/> set) changes an object inside a
/// nested instance.
/// </summary>
internal sealed class TemplateNode
{
    public string? Name { get; set; }

    public string? Tag { get; set; }

    public int? Layer { get; set; }

    public bool? Active { get; set; }

    public Vector3? Position { get; set; }

    public Quaternion? Rotation { get; set; }

    public Vector3? Scale { get; set; }

    /// <summary>The template this node is an instance of, or none for a plain object.</summary>
    public ObjectTemplate? Nested { get; set; }

    /// <summary>For a patch: child indices from the nested instance's root to the object it changes.</summary>
    public int[]? Target { get; set; }

    public List<ComponentPlan> Components { get; } = [];

    public List<TemplateNode> Children { get; } = [];

    /// <summary>Changes to objects inside the nested instance.</summary>
    public List<TemplateNode> Overrides { get; } = [];
}
