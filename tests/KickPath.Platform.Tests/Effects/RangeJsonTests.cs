/*
 * Checks the JSON forms that value ranges, colour ranges and particle bursts accept, by
 * deserializing short texts and comparing the results. Ranges are also written out and read back,
 * so whatever form the serializer writes must be one it can read.
 */
using System.Text.Json;
using KickPath.Platform.Effects;
using KickPath.Platform.Rendering;

namespace KickPath.Platform.Tests.Effects;

public sealed class RangeJsonTests
{
    /// <summary>
    /// Used only for bursts; the ranges are read with default options, yet still accept the
    /// lower-case "max".
    /// </summary>
    private static readonly JsonSerializerOptions CaseInsensitive = new() { PropertyNameCaseInsensitive = true };

    [Theory]
    [InlineData("3", 3f, 3f)]
    [InlineData("[1, 2.5]", 1f, 2.5f)]
    [InlineData("[4]", 4f, 4f)]
    [InlineData("{\"Min\": 1, \"Max\": 2}", 1f, 2f)]
    [InlineData("{\"max\": 7}", 7f, 7f)]
    public void AFloatRangeReadsFromANumberAPairOrAnObject(string json, float min, float max)
    {
        var range = JsonSerializer.Deserialize<FloatRange>(json);
        // A single value fills both ends: [4] gives 4 to 4, and an object with only "max": 7 gives
        // 7 to 7.
        Assert.Equal(new FloatRange(min, max), range);
        Assert.Equal(range, JsonSerializer.Deserialize<FloatRange>(JsonSerializer.Serialize(range)));
    }

    [Theory]
    [InlineData("\"x\"")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"Low\": 1}")]
    public void ABadFloatRangeIsAClearError(string json) =>
        Assert.Throws<JsonException>(() => JsonSerializer.Deserialize<FloatRange>(json));

    [Fact]
    public void AColourRangeReadsOneColourOrTwo()
    {
        Assert.Equal(ColorRange.Constant(Color.Red), JsonSerializer.Deserialize<ColorRange>("\"#FF0000\""));
        Assert.Equal(ColorRange.Constant(new Color(0f, 0f, 1f, 0.5f)), JsonSerializer.Deserialize<ColorRange>("{\"R\": 0, \"G\": 0, \"B\": 1, \"A\": 0.5}"));
        var pair = JsonSerializer.Deserialize<ColorRange>("[\"#FF0000\", \"#00FF00\"]");
        Assert.Equal(new ColorRange(Color.Red, Color.Green), pair);
        Assert.Equal(pair, JsonSerializer.Deserialize<ColorRange>(JsonSerializer.Serialize(pair)));
        // Hex text is accepted, a colour name is not.
        Assert.Throws<JsonException>(() => JsonSerializer.Deserialize<ColorRange>("\"red\""));
    }

    [Fact]
    public void BurstsReadFromContentKeepTheirDefaults()
    {
        var bursts = JsonSerializer.Deserialize<IReadOnlyList<ParticleBurst>>(
            "[{\"Time\": 0.5, \"Count\": 12}, {\"Time\": 0, \"Count\": [5, 9], \"Cycles\": 3, \"Interval\": 0.2}]",
            CaseInsensitive)!;

        // A plain number becomes a range with equal ends, and the Cycles left out of the first
        // entry reads as 1, not 0.
        Assert.Equal(new ParticleBurst(0.5f, 12), bursts[0]);
        Assert.Equal(1, bursts[0].Cycles);
        Assert.Equal(new FloatRange(5f, 9f), bursts[1].Count);
        Assert.Equal(3, bursts[1].Cycles);
        Assert.Equal(0.2f, bursts[1].Interval);
    }
}
