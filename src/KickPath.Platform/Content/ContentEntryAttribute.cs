namespace KickPath.Platform.Content;

/// <summary>
/// Names a template a game starts from (its main scene) and the components a copy of it must hold for the game to run
/// at all. The content checker reads these from the game's assembly, so a scene that lost its controller is reported
/// before anyone starts it.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly, AllowMultiple = true)]
public sealed class ContentEntryAttribute(string path, params Type[] needs) : Attribute
{
    public string Path { get; } = path;

    public IReadOnlyList<Type> Needs { get; } = needs;

    /// <summary>The problem with <paramref name="template"/> as this entry, or none when it holds every component it needs.</summary>
    public string? FindProblem(ObjectTemplate template)
    {
        ArgumentNullException.ThrowIfNull(template);
        var missing = Needs.Where(t => !template.Holds(t)).Select(t => t.Name).ToList();
        return missing.Count == 0 ? null : $"the game starts from this template, and it holds no {string.Join(" and no ", missing)}";
    }
}
