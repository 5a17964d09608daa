using System.Globalization;
using System.Text.Json;

namespace KickPath.Platform.Content;

/// <summary>
/// The one rule every real number in content keeps, whatever it sets: finite, and no larger than <see cref="Largest"/>
/// either way. A pitch is tens of metres; a figure like 1e30 is a slip, and fed to the physics it breaks every step.
/// </summary>
public static class ContentNumbers
{
    /// <summary>The largest magnitude a real number in content may have (sizes, scales, positions, times, speeds).</summary>
    public const float Largest = 10_000f;

    /// <summary>True when <paramref name="value"/> is finite and within ±<see cref="Largest"/>.</summary>
    public static bool InRange(double value) => double.IsFinite(value) && Math.Abs(value) <= Largest;

    /// <summary>Reads a JSON number as a float that keeps the rule; none when it is not a number or breaks the rule.</summary>
    public static float? ReadFloat(JsonElement e) =>
        // The float is parsed from the text itself, as before the range was checked, so every figure reads as it always did.
        e.ValueKind == JsonValueKind.Number && e.TryGetDouble(out double d) && InRange(d) ? e.GetSingle() : null;

    /// <summary>Why <paramref name="e"/> is not a usable real number, for an error line.</summary>
    internal static string OutOfRange(JsonElement e) =>
        $"{e.GetRawText()} is out of range: numbers in content lie within ±{Largest.ToString(CultureInfo.InvariantCulture)}";

    /// <summary>True when <paramref name="e"/> is a number that breaks the rule (as opposed to not being a number).</summary>
    internal static bool IsUnusableNumber(JsonElement e) => e.ValueKind == JsonValueKind.Number && ReadFloat(e) is null;
}
