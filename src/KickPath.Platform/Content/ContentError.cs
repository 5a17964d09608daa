namespace KickPath.Platform.Content;

/// <summary>
/// One problem with content: the file (relative to the content root), the place inside it (a JSON path such as
/// <c>$.root.children[1].components[0].fields._speed</c>) and what is wrong.
/// </summary>
public sealed record ContentError(string File, string Place, string Message)
{
    /// <summary>True for a value the loader corrected and used (logged as a warning), false for an error.</summary>
    public bool IsWarning { get; init; }

    public override string ToString() => string.IsNullOrEmpty(Place) ? $"{File}: {Message}" : $"{File}: {Place}: {Message}";
}
