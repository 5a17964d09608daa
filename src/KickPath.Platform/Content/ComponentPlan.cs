namespace KickPath.Platform.Content;

/// <summary>
/// A component of a template node: its registered type, its enabled flag and its field values. On a nested template's
/// node it may instead patch a component the nested template already has (<see cref="PatchIndex"/>).
/// </summary>
internal sealed class ComponentPlan(Type type, string place)
{
    public Type Type { get; } = type;

    public string Place { get; } = place;

    /// <summary>Index of the existing component this entry changes, or -1 to add a new one.</summary>
    public int PatchIndex { get; set; } = -1;

    public bool? Enabled { get; set; }

    public List<FieldPlan> Fields { get; } = [];
}
