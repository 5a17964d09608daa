/*
 * Turns JSON values into numbers, strings, flags and enum values, checking the value's kind before
 * reading it so that a mismatch becomes an error on the content file instead of an exception. The
 * scalar readers return null after reporting, which a caller can tell apart from a valid 0, false
 * or empty string. Array readers extend the caller's place with an index, so an error names the
 * exact element. Nothing is kept between calls.
 */
using System.Text.Json;
using KickPath.Platform.Content;

namespace KickPath.Platform.Animation;

/// <summary>Small readers for the JSON of graphs and clips; each reports a wrong value once at its place and gives none.</summary>
internal static class GraphJson
{
    /// <summary>
    /// The bound is inclusive, and the default of negative infinity lets every finite number
    /// through.
    /// </summary>
    public static float? Number(ContentFile file, JsonElement e, string place, float min = float.NegativeInfinity)
    {
        if (e.ValueKind != JsonValueKind.Number)
        {
            file.Error(place, $"wrong type: expected a number, found {ValueReader.Describe(e)}");
            return null;
        }

        float f = e.GetSingle();
        // A number too large for a float reads as infinity, so 1e39 is caught here rather than
        // passed on.
        if (!float.IsFinite(f))
        {
            file.Error(place, $"the number {e.GetRawText()} is out of range");
            return null;
        }

        if (f < min)
        {
            file.Error(place, $"must be at least {min}, found {e.GetRawText()}");
            return null;
        }

        return f;
    }

    public static float[]? Numbers(ContentFile file, JsonElement e, string place)
    {
        if (e.ValueKind != JsonValueKind.Array)
        {
            file.Error(place, $"wrong type: expected an array of numbers, found {ValueReader.Describe(e)}");
            return null;
        }

        var numbers = new float[e.GetArrayLength()];
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            // Number has already reported the element under its index, so one bad item drops the
            // whole array without a second message. An empty array gives an empty result, not
            // null.
            if (Number(file, item, $"{place}[{i}]") is not { } n)
            {
                return null;
            }

            numbers[i++] = n;
        }

        return numbers;
    }

    public static string? Text(ContentFile file, JsonElement e, string place)
    {
        if (e.ValueKind != JsonValueKind.String)
        {
            file.Error(place, $"wrong type: expected a string, found {ValueReader.Describe(e)}");
            return null;
        }

        return e.GetString();
    }

    public static bool? Flag(ContentFile file, JsonElement e, string place)
    {
        if (e.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
        {
            file.Error(place, $"wrong type: expected true or false, found {ValueReader.Describe(e)}");
            return null;
        }

        return e.GetBoolean();
    }

    /// <summary>An enum by its name, first letter in either case ("rotation", "Rotation").</summary>
    public static T? Enum<T>(ContentFile file, JsonElement e, string place)
        where T : struct, System.Enum
    {
        // Only the first letter is raised: "blendShape" matches BlendShape, "blendshape" does not.
        // Requiring a letter keeps TryParse from accepting numeric text such as "2".
        if (e.ValueKind == JsonValueKind.String && e.GetString() is { Length: > 0 } text &&
            char.IsLetter(text[0]) && System.Enum.TryParse<T>(char.ToUpperInvariant(text[0]) + text[1..], ignoreCase: false, out var value) &&
            System.Enum.IsDefined(value))
        {
            return value;
        }

        var names = System.Enum.GetNames<T>().Select(n => char.ToLowerInvariant(n[0]) + n[1..]);
        file.Error(place, $"expected one of {string.Join(", ", names)}, found {ValueReader.Describe(e)}");
        return null;
    }

    /// <summary>The items of an array with their places; a value that is not an array is reported and gives none.</summary>
    public static IEnumerable<(JsonElement Item, string Place)> Items(ContentFile file, JsonElement e, string place)
    {
        // Being an iterator, this runs only when enumerated: an unused result reports nothing, and
        // enumerating twice reports twice.
        if (e.ValueKind != JsonValueKind.Array)
        {
            file.Error(place, $"wrong type: expected an array, found {ValueReader.Describe(e)}");
            yield break;
        }

        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            yield return (item, $"{place}[{i}]");
            i++;
        }
    }
}
