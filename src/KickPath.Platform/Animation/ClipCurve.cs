using System.Numerics;

namespace KickPath.Platform.Animation;

/// <summary>
/// One animated value of a clip: keys of times and values for a property of the object at <see cref="Path"/> (names from
/// the animated object down, "" for the object itself). Rotations are kept as quaternions in (x, y, z, w), positions and
/// scales in (x, y, z), blend-shape weights and alphas in x.
/// </summary>
public sealed class ClipCurve
{
    private readonly float[] _times;
    private readonly Vector4[] _values;

    public ClipCurve(string path, CurveProperty property, CurveInterpolation interpolation, float[] times, Vector4[] values, int blendShapeIndex = 0, string? blendShapeName = null)
    {
        ArgumentNullException.ThrowIfNull(times);
        ArgumentNullException.ThrowIfNull(values);
        if (times.Length == 0 || times.Length != values.Length)
        {
            throw new ArgumentException("A curve needs at least one key and one value per key.", nameof(values));
        }

        for (int i = 1; i < times.Length; i++)
        {
            if (!(times[i] > times[i - 1]))
            {
                throw new ArgumentException("Key times must rise.", nameof(times));
            }
        }

        Path = path ?? string.Empty;
        Property = property;
        Interpolation = interpolation;
        BlendShapeIndex = blendShapeIndex;
        BlendShapeName = blendShapeName;
        _times = times;
        _values = values;
    }

    public string Path { get; }

    public CurveProperty Property { get; }

    public CurveInterpolation Interpolation { get; }

    /// <summary>The blend shape driven, by index (used when <see cref="BlendShapeName"/> is none).</summary>
    public int BlendShapeIndex { get; }

    /// <summary>The blend shape driven, by name, or none.</summary>
    public string? BlendShapeName { get; }

    public IReadOnlyList<float> Times => _times;

    public IReadOnlyList<Vector4> Values => _values;

    /// <summary>The time of the last key.</summary>
    public float EndTime => _times[^1];

    /// <summary>The value at <paramref name="time"/> seconds; before the first key and after the last the end values hold.</summary>
    public Vector4 Evaluate(float time)
    {
        if (time <= _times[0])
        {
            return _values[0];
        }

        int last = _times.Length - 1;
        if (time >= _times[last])
        {
            return _values[last];
        }

        // The key at or before the time.
        int lo = 0;
        int hi = last;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (_times[mid] <= time)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }

        float t = (time - _times[lo]) / (_times[hi] - _times[lo]);
        switch (Interpolation)
        {
            case CurveInterpolation.Step:
                return _values[lo];
            case CurveInterpolation.Smooth:
                t = t * t * (3f - (2f * t));
                break;
            default:
                break;
        }

        return PoseMath.Blend(Property, _values[lo], _values[hi], t);
    }
}
