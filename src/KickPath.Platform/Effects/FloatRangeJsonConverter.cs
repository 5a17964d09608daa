/*
 * Turns a FloatRange into JSON and back. Reading picks the form from the value's first token and
 * leaves the reader on its last one, as the serializer expects of a converter. Bounds inside an
 * array or object pass through ReadNumber, so a string or null there ends in a JsonException.
 * Writing uses only the number and array forms, so a range read from an object comes back out as
 * one of those.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace KickPath.Platform.Effects;

/// <summary>Reads and writes a <see cref="FloatRange"/> as a number, [min, max] or {"Min": .., "Max": ..}.</summary>
public sealed class FloatRangeJsonConverter : JsonConverter<FloatRange>
{
    public override FloatRange Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.Number:
                return FloatRange.Constant(reader.GetSingle());
            case JsonTokenType.StartArray:
                {
                    reader.Read();
                    // An empty array fails here: the token is then EndArray, which ReadNumber
                    // refuses.
                    float min = ReadNumber(ref reader);
                    reader.Read();
                    // A single number is accepted as a constant, so [3] gives 3 to 3.
                    if (reader.TokenType == JsonTokenType.EndArray)
                    {
                        return FloatRange.Constant(min);
                    }

                    float max = ReadNumber(ref reader);
                    reader.Read();
                    if (reader.TokenType != JsonTokenType.EndArray)
                    {
                        throw new JsonException("A range is [min, max]: at most two numbers.");
                    }

                    return new FloatRange(min, max);
                }

            case JsonTokenType.StartObject:
                {
                    float? min = null;
                    float? max = null;
                    while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
                    {
                        // Each turn starts on a property name, because a bound is a single number
                        // token and the loop's Read steps past it.
                        string name = reader.GetString() ?? string.Empty;
                        reader.Read();
                        if (name.Equals("Min", StringComparison.OrdinalIgnoreCase))
                        {
                            min = ReadNumber(ref reader);
                        }
                        else if (name.Equals("Max", StringComparison.OrdinalIgnoreCase))
                        {
                            max = ReadNumber(ref reader);
                        }
                        else
                        {
                            throw new JsonException($"A range has Min and Max, not '{name}'.");
                        }
                    }

                    // A missing bound copies the other: {"Max": 4} gives 4 to 4 and {"Min": 2}
                    // gives 2 to 2, while {} gives 0 to 0.
                    float lo = min ?? max ?? 0f;
                    return new FloatRange(lo, max ?? lo);
                }

            default:
                throw new JsonException("A range is a number, [min, max] or {\"Min\": .., \"Max\": ..}.");
        }
    }

    public override void Write(Utf8JsonWriter writer, FloatRange value, JsonSerializerOptions options)
    {
        ArgumentNullException.ThrowIfNull(writer);
        // Equal bounds collapse to one number, so [2, 2] is written back as 2.
        if (value.IsConstant)
        {
            writer.WriteNumberValue(value.Min);
            return;
        }

        writer.WriteStartArray();
        writer.WriteNumberValue(value.Min);
        writer.WriteNumberValue(value.Max);
        writer.WriteEndArray();
    }

    private static float ReadNumber(ref Utf8JsonReader reader) =>
        reader.TokenType == JsonTokenType.Number ? reader.GetSingle() : throw new JsonException("A range bound must be a number.");
}
