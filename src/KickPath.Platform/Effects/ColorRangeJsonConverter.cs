/*
 * Converts a ColorRange to and from JSON by stepping through the tokens by hand. Read branches on
 * the first token, and ReadObject and ReadColor call each other because an object may hold colour
 * channels or a range whose ends are colours themselves. Each helper starts on the first token of
 * its value and stops on the last one, which System.Text.Json requires of a converter. Input of
 * the wrong shape throws a JsonException.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using KickPath.Platform.Rendering;

namespace KickPath.Platform.Effects;

/// <summary>Reads and writes a <see cref="ColorRange"/>: one colour, [a, b] or {"Min": a, "Max": b}.</summary>
public sealed class ColorRangeJsonConverter : JsonConverter<ColorRange>
{
    public override ColorRange Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.String:
                return ColorRange.Constant(ReadColor(ref reader));
            case JsonTokenType.StartArray:
                {
                    // Steps from the bracket to the first element. For an empty array that is the
                    // closing bracket, which ReadColor refuses.
                    reader.Read();
                    var a = ReadColor(ref reader);
                    reader.Read();
                    // An array with a single colour is accepted and means a constant.
                    if (reader.TokenType == JsonTokenType.EndArray)
                    {
                        return ColorRange.Constant(a);
                    }

                    var b = ReadColor(ref reader);
                    reader.Read();
                    if (reader.TokenType != JsonTokenType.EndArray)
                    {
                        throw new JsonException("A colour range is [a, b]: at most two colours.");
                    }

                    return new ColorRange(a, b);
                }

            case JsonTokenType.StartObject:
                return ReadObject(ref reader);
            default:
                throw new JsonException("A colour range is a colour, [a, b] or {\"Min\": a, \"Max\": b}.");
        }
    }

    public override void Write(Utf8JsonWriter writer, ColorRange value, JsonSerializerOptions options)
    {
        ArgumentNullException.ThrowIfNull(writer);
        if (value.IsConstant)
        {
            // A constant is written as one string and a real range as a pair, both of which Read
            // accepts.
            writer.WriteStringValue(Hex(value.Min));
            return;
        }

        writer.WriteStartArray();
        writer.WriteStringValue(Hex(value.Min));
        writer.WriteStringValue(Hex(value.Max));
        writer.WriteEndArray();
    }

    private static ColorRange ReadObject(ref Utf8JsonReader reader)
    {
        // Either a colour's channels {R, G, B, A} or a range {Min, Max}.
        Color? min = null;
        Color? max = null;
        // Channels that are left out keep these defaults, so {"R": 1} is a fully opaque red.
        float r = 0f, g = 0f, b = 0f, a = 1f;
        bool channels = false;
        // Each turn starts on a property name and ends on the last token of its value. After a
        // nested colour that is the inner closing brace, so the next Read moves on within this
        // object.
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            string name = reader.GetString() ?? string.Empty;
            reader.Read();
            // Key case is ignored, and the invariant form keeps "min" matching under cultures with
            // other rules for the letter i.
            switch (name.ToUpperInvariant())
            {
                case "MIN":
                    min = ReadColor(ref reader);
                    break;
                case "MAX":
                    max = ReadColor(ref reader);
                    break;
                case "R":
                    r = ReadNumber(ref reader);
                    channels = true;
                    break;
                case "G":
                    g = ReadNumber(ref reader);
                    channels = true;
                    break;
                case "B":
                    b = ReadNumber(ref reader);
                    channels = true;
                    break;
                case "A":
                    a = ReadNumber(ref reader);
                    channels = true;
                    break;
                default:
                    throw new JsonException($"A colour has R, G, B, A and a colour range Min and Max, not '{name}'.");
            }
        }

        // Any channel key makes the object a plain colour, ahead of Min and Max.
        if (channels)
        {
            return ColorRange.Constant(new Color(r, g, b, a));
        }

        // With only one end given, both ends take it and the range is constant; an empty object
        // gives constant white.
        var lo = min ?? max ?? Color.White;
        return new ColorRange(lo, max ?? lo);
    }

    private static Color ReadColor(ref Utf8JsonReader reader)
    {
        if (reader.TokenType == JsonTokenType.String)
        {
            string? text = reader.GetString();
            return Color.TryParseHex(text, out var c)
                ? c
                : throw new JsonException($"'{text}' is not a colour: use \"#RRGGBB\" or \"#RRGGBBAA\".");
        }

        if (reader.TokenType == JsonTokenType.StartObject)
        {
            // Reuses the object reader, so {"Min": a} passes as the colour a, while two different
            // ends are refused because a range cannot nest inside a range.
            var range = ReadObject(ref reader);
            return range.IsConstant ? range.Min : throw new JsonException("A colour cannot be a range here.");
        }

        throw new JsonException("A colour is \"#RRGGBB\", \"#RRGGBBAA\" or {\"R\": .., \"G\": .., \"B\": .., \"A\": ..}.");
    }

    /// <summary>
    /// Tests the token first because GetSingle throws InvalidOperationException, not JsonException,
    /// on a token that is not a number.
    /// </summary>
    private static float ReadNumber(ref Utf8JsonReader reader) =>
        reader.TokenType == JsonTokenType.Number ? reader.GetSingle() : throw new JsonException("A colour channel must be a number.");

    /// <summary>
    /// Alpha is written even when opaque, and X2 pads each channel to two digits, so 10 becomes 0A.
    /// </summary>
    private static string Hex(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return $"#{r:X2}{g:X2}{b:X2}{a:X2}";
    }
}
