namespace KickPath.Platform.Animation;

/// <summary>
/// Where a layer's state stands: its name, normalised time (passes so far plus the fraction of this one, so a finished
/// non-looping state reads past 1), its length in seconds at the current speed, and whether it loops.
/// </summary>
public readonly record struct AnimationStateInfo(string Name, float NormalisedTime, float Length, float Speed, bool Loop)
{
    /// <summary>No state (a controller without a graph, or a layer that does not exist).</summary>
    public static AnimationStateInfo None => new(string.Empty, 0f, 0f, 0f, false);

    public bool IsValid => Name.Length > 0;

    public bool IsName(string name) => string.Equals(Name, name, StringComparison.Ordinal);
}
