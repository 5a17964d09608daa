using System.Text.Json.Serialization;
using KickPath.Platform.Mathematics;

namespace KickPath.Platform.Effects;

/// <summary>
/// A designer value that is either a constant or picked at random between two bounds each time it is used.
/// In content it is a number (a constant), a pair [min, max], or {"Min": .., "Max": ..}.
/// </summary>
[JsonConverter(typeof(FloatRangeJsonConverter))]
public readonly record struct FloatRange
{
    [JsonConstructor]
    public FloatRange(float min, float max)
    {
        Min = min;
        Max = max;
    }

    public float Min { get; }

    public float Max { get; }

    /// <summary>True when both bounds are the same.</summary>
    public bool IsConstant => Min == Max;

    /// <summary>True when both bounds are finite numbers.</summary>
    public bool IsFinite => float.IsFinite(Min) && float.IsFinite(Max);

    public static FloatRange Constant(float value) => new(value, value);

    public static implicit operator FloatRange(float value) => Constant(value);

    /// <summary>A value between the bounds; a constant takes no random number.</summary>
    public float Sample(GameRandom random)
    {
        ArgumentNullException.ThrowIfNull(random);
        return IsConstant ? Min : random.Range(Min, Max);
    }

    /// <summary>The same range with both bounds clamped to [lowest, highest].</summary>
    public FloatRange Clamped(float lowest, float highest) =>
        new(Math.Clamp(Min, lowest, highest), Math.Clamp(Max, lowest, highest));

    public override string ToString() => IsConstant ? $"{Min}" : $"[{Min}, {Max}]";
}
