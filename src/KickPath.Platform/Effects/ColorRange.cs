using System.Text.Json.Serialization;
using KickPath.Platform.Mathematics;
using KickPath.Platform.Rendering;

namespace KickPath.Platform.Effects;

/// <summary>
/// A colour that is either constant or a random blend between two colours each time it is used.
/// In content it is one colour ("#RRGGBB", "#RRGGBBAA" or {"R": .., "G": .., "B": .., "A": ..}), a pair [a, b], or
/// {"Min": a, "Max": b}.
/// </summary>
[JsonConverter(typeof(ColorRangeJsonConverter))]
public readonly record struct ColorRange
{
    [JsonConstructor]
    public ColorRange(Color min, Color max)
    {
        Min = min;
        Max = max;
    }

    public Color Min { get; }

    public Color Max { get; }

    public bool IsConstant => Min == Max;

    public static ColorRange Constant(Color color) => new(color, color);

    public static implicit operator ColorRange(Color color) => Constant(color);

    /// <summary>A colour between the two; a constant takes no random number.</summary>
    public Color Sample(GameRandom random)
    {
        ArgumentNullException.ThrowIfNull(random);
        return IsConstant ? Min : Color.Lerp(Min, Max, random.Value());
    }
}
