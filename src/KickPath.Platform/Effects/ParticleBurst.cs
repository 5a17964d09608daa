using System.Text.Json.Serialization;

namespace KickPath.Platform.Effects;

/// <summary>
/// A number of particles emitted at once, <see cref="Time"/> seconds into each pass of a playing system, repeated
/// <see cref="Cycles"/> times <see cref="Interval"/> seconds apart.
/// </summary>
public readonly record struct ParticleBurst
{
    [JsonConstructor]
    public ParticleBurst(float time, FloatRange count, int cycles = 1, float interval = 0.01f)
    {
        Time = float.IsFinite(time) ? Math.Max(0f, time) : 0f;
        Count = count.IsFinite ? count.Clamped(0f, 100_000f) : FloatRange.Constant(0f);
        Cycles = Math.Clamp(cycles, 1, 1000);
        Interval = float.IsFinite(interval) ? Math.Max(0.001f, interval) : 0.01f;
    }

    /// <summary>Seconds after the start of a pass.</summary>
    public float Time { get; }

    /// <summary>Particles per burst; a random range is picked anew each time, then truncated.</summary>
    public FloatRange Count { get; }

    /// <summary>How many times the burst fires per pass, at least once.</summary>
    public int Cycles { get; }

    /// <summary>Seconds between the cycles.</summary>
    public float Interval { get; }
}
