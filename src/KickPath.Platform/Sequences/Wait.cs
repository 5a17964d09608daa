namespace KickPath.Platform.Sequences;

/// <summary>What a timed sequence waits for before its next step. <c>yield return default</c> waits one frame.</summary>
public readonly struct Wait
{
    private Wait(WaitKind kind, double seconds, int frames, Func<bool>? condition, Sequence? other)
    {
        Kind = kind;
        SecondsToWait = seconds;
        FramesToWait = frames;
        Condition = condition;
        Other = other;
    }

    internal WaitKind Kind { get; }

    internal double SecondsToWait { get; }

    internal int FramesToWait { get; }

    internal Func<bool>? Condition { get; }

    internal Sequence? Other { get; }

    /// <summary>Until the next frame.</summary>
    public static Wait NextFrame => default;

    /// <summary>Until this much game time has passed (it never passes while the time scale is 0).</summary>
    public static Wait Seconds(float seconds) => new(WaitKind.GameSeconds, Sanitize(seconds), 0, null, null);

    /// <summary>Until this much real time has passed, whatever the time scale.</summary>
    public static Wait RealSeconds(float seconds) => new(WaitKind.RealSeconds, Sanitize(seconds), 0, null, null);

    /// <summary>Until this many frames have begun (1 is the next frame).</summary>
    public static Wait Frames(int frames) => new(WaitKind.Frames, 0, Math.Max(1, frames), null, null);

    /// <summary>Until <paramref name="condition"/> is true; it is asked once per frame, from the next frame on.</summary>
    public static Wait Until(Func<bool> condition) => new(WaitKind.Until, 0, 0, condition, null);

    /// <summary>While <paramref name="condition"/> is true; it is asked once per frame, from the next frame on.</summary>
    public static Wait While(Func<bool> condition) => new(WaitKind.While, 0, 0, condition, null);

    /// <summary>Until another sequence has ended.</summary>
    public static Wait For(Sequence other) => new(WaitKind.Sequence, 0, 0, null, other);

    private static double Sanitize(float seconds) => float.IsFinite(seconds) && seconds > 0f ? seconds : 0.0;
}

internal enum WaitKind
{
    NextFrame,
    GameSeconds,
    RealSeconds,
    Frames,
    Until,
    While,
    Sequence,
}
