/*
 * Checks that the random generator repeats for a seed and keeps its draws within their limits.
 * Fixed seeds make the statistical checks give the same result on every run, so a failure points
 * to a change in the generator, not to chance.
 */
using System.Numerics;
using KickPath.Platform.Mathematics;

namespace KickPath.Platform.Tests.Mathematics;

public sealed class GameRandomTests
{
    [Fact]
    public void SameSeedGivesTheSameSequenceAndReseedStartsItAgain()
    {
        var a = Draw(new GameRandom(42));
        var b = Draw(new GameRandom(42));
        var other = Draw(new GameRandom(43));
        var reseeded = new GameRandom(7);
        // One draw moves the sequence on, so the comparison fails unless Reseed really starts it
        // again.
        reseeded.Value();
        reseeded.Reseed(42);

        Assert.Equal(a, b);
        Assert.NotEqual(a, other);
        Assert.Equal(a, Draw(reseeded));
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(-2, 2)]
    [InlineData(10, 11)]
    public void IntRangeIsHalfOpenAndReachesEveryValue(int min, int max)
    {
        var random = new GameRandom(1);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            seen.Add(random.Range(min, max));
        }

        // The set holds min up to max - 1, so one comparison catches both a missed value and a
        // draw of max itself.
        Assert.Equal(Enumerable.Range(min, max - min).ToHashSet(), seen);
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 2)]
    public void EmptyIntRangeGivesItsMinimum(int min, int max) => Assert.Equal(min, new GameRandom(1).Range(min, max));

    /// <summary>
    /// Unlike the integer range, reversed ends are accepted and still give values between them.
    /// </summary>
    [Theory]
    [InlineData(2f, 3f)]
    [InlineData(3f, 2f)]
    [InlineData(-1f, -1f)]
    public void FloatRangeStaysBetweenItsEnds(float a, float b)
    {
        var random = new GameRandom(3);
        for (int i = 0; i < 2000; i++)
        {
            float v = random.Range(a, b);
            Assert.InRange(v, MathF.Min(a, b), MathF.Max(a, b));
        }
    }

    [Fact]
    public void PointsInsideTheUnitCircleFillTheDisc()
    {
        var random = new GameRandom(5);
        int outerRing = 0;
        var quadrants = new HashSet<(bool, bool)>();
        for (int i = 0; i < 4000; i++)
        {
            var p = random.InsideUnitCircle();
            Assert.True(p.Length() <= 1f, $"{p}");
            quadrants.Add((p.X > 0, p.Y > 0));
            // Picking the radius evenly would crowd the centre and put only about 29% of points
            // out here, some 1170 of 4000, well below the accepted range.
            if (p.Length() > 0.7071f)
            {
                outerRing++;
            }
        }

        // Uniform over the area: the ring outside radius 1/sqrt(2) holds half the points.
        Assert.InRange(outerRing, 1800, 2200);
        Assert.Equal(4, quadrants.Count);
    }

    /// <summary>
    /// Mixes the kinds of draw in a fixed order, so two lists match only if every kind uses up the
    /// sequence in the same way. The integers, below 100, are exact as floats.
    /// </summary>
    private static List<float> Draw(GameRandom random)
    {
        var values = new List<float>();
        for (int i = 0; i < 20; i++)
        {
            values.Add(random.Value());
            values.Add(random.Range(-5f, 5f));
            values.Add(random.Range(0, 100));
            Vector2 p = random.InsideUnitCircle();
            values.Add(p.X);
            values.Add(p.Y);
        }

        return values;
    }
}
