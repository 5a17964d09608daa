namespace KickPath.Platform.Animation;

/// <summary>
/// Keyframed motion shared by every controller that plays it: curves for bones, objects, blend shapes and UI values,
/// and integer events at times. Read from JSON marked <c>"kind": "animationClip"</c>, or written inline in a graph.
/// </summary>
public sealed class AnimationClip
{
    /// <summary>The "kind" of clip files.</summary>
    public const string JsonKind = "animationClip";

    private readonly ClipCurve[] _curves;
    private readonly ClipEvent[] _events;

    /// <param name="length">Seconds; when 0 or less the last key or event decides.</param>
    public AnimationClip(string name, float length, IEnumerable<ClipCurve> curves, IEnumerable<ClipEvent>? events = null)
    {
        ArgumentNullException.ThrowIfNull(curves);
        Name = name ?? string.Empty;
        _curves = [.. curves];
        _events = [.. (events ?? []).OrderBy(e => e.Time)];
        if (!(length > 0f) || !float.IsFinite(length))
        {
            length = 0f;
            foreach (var c in _curves)
            {
                length = MathF.Max(length, c.EndTime);
            }

            foreach (var e in _events)
            {
                length = MathF.Max(length, e.Time);
            }
        }

        Length = length;
    }

    public string Name { get; }

    /// <summary>
    /// Seconds of one pass. A clip with no length (a single pose) is timed as one second, so its state still has a normalised
    /// time that rises and an end that transitions can wait for.
    /// </summary>
    public float Length { get; }

    /// <summary>The length states time themselves by: <see cref="Length"/>, or 1 s for a clip without one.</summary>
    public float TimingLength => Length > 0f ? Length : 1f;

    public IReadOnlyList<ClipCurve> Curves => _curves;

    /// <summary>Events in time order.</summary>
    public IReadOnlyList<ClipEvent> Events => _events;

    public override string ToString() => Name;
}
