using System.Numerics;

namespace KickPath.Platform.Mathematics;

/// <summary>
/// The scene's random numbers. Seeded, so a scripted attempt replays the same way.
/// </summary>
public sealed class GameRandom
{
    private Random _random;

    public GameRandom(int seed = 0)
    {
        Seed = seed;
        _random = new Random(seed);
    }

    /// <summary>The seed of the current sequence.</summary>
    public int Seed { get; private set; }

    /// <summary>Starts the sequence again from a seed.</summary>
    public void Reseed(int seed)
    {
        Seed = seed;
        _random = new Random(seed);
    }

    /// <summary>A uniform float in [0, 1].</summary>
    public float Value() => (float)(_random.Next(0, 16_777_217) / 16_777_216.0);

    /// <summary>A uniform float in [min, max] (either order).</summary>
    public float Range(float min, float max) => min + ((max - min) * Value());

    /// <summary>A uniform integer in [min, max); <paramref name="min"/> when the range is empty.</summary>
    public int Range(int min, int max) => max <= min ? min : _random.Next(min, max);

    /// <summary>A uniform point inside the unit disc.</summary>
    public Vector2 InsideUnitCircle()
    {
        // Square root keeps the density uniform over the disc's area.
        float r = MathF.Sqrt((float)_random.NextDouble());
        float a = (float)(_random.NextDouble() * Math.PI * 2.0);
        return new Vector2(r * MathF.Cos(a), r * MathF.Sin(a));
    }

    /// <summary>A uniform point inside the unit ball.</summary>
    public Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var p = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
            if (p.LengthSquared() <= 1f)
            {
                return p;
            }
        }
    }
}
