namespace KickPath.Platform.Content;

/// <summary>
/// The range a numeric field (or each component of a vector field) may take from content. A value outside is held at
/// the nearest end with a warning line naming the file and place, so a stray figure ("tries": 2147483647) never turns
/// into a flood of objects; the content checker reports it like any other problem.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true)]
public sealed class ContentBoundsAttribute(double min, double max) : Attribute
{
    public double Min { get; } = min;

    public double Max { get; } = max;
}
