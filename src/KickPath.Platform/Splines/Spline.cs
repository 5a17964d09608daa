using System.Numerics;
using KickPath.Platform.Scene;

namespace KickPath.Platform.Splines;

/// <summary>
/// A curve through control points. A fraction (0 at the first point, 1 at the last) names a place on it; each segment
/// between two control points takes an equal share of the fractions. Distances along the curve come from a table of
/// samples built when the points change, so <see cref="Travel(double, float, TravelDirection, out float)"/> moves by metres and stops at the ends: exactly 1.0 at the
/// last point, exactly 0.0 at the first.
/// </summary>
public sealed class Spline : Component
{
    private const int MaxDepth = 16;
    private const double Tolerance = 1e-6;

    /// <summary>The longest stretch between two samples in the optimized mode, so distances inside it stay exact.</summary>
    private const double MaxSampleSpacing = 0.05;

    private readonly List<Vector3> _points = [];
    private readonly List<Vector3> _world = [];
    private readonly List<double> _sampleT = [];
    private readonly List<double> _sampleS = [];
    private SplineSpace _space = SplineSpace.World;
    private SplineType _type = SplineType.CatmullRom;
    private SplineSampleMode _sampleMode = SplineSampleMode.Optimized;
    private int _samplesPerSegment = 10;
    private bool _dirty = true;
    private int _builtVersion = -1;
    private Vector3? _lastSample;

    /// <summary>Whether the control points are world positions (the default) or in this object's own space.</summary>
    public SplineSpace Space
    {
        get => _space;
        set
        {
            if (!Enum.IsDefined(value) || value == _space)
            {
                return;
            }

            _space = value;
            _dirty = true;
        }
    }

    public SplineType Type
    {
        get => _type;
        set
        {
            if (!Enum.IsDefined(value) || value == _type)
            {
                return;
            }

            _type = value;
            _dirty = true;
        }
    }

    public SplineSampleMode SampleMode
    {
        get => _sampleMode;
        set
        {
            if (!Enum.IsDefined(value) || value == _sampleMode)
            {
                return;
            }

            _sampleMode = value;
            _dirty = true;
        }
    }

    /// <summary>Samples per segment in the uniform mode, 1 to 1000.</summary>
    public int SamplesPerSegment
    {
        get => _samplesPerSegment;
        set
        {
            if (value is < 1 or > 1000 || value == _samplesPerSegment)
            {
                return;
            }

            _samplesPerSegment = value;
            _dirty = true;
        }
    }

    /// <summary>The control points as they were set (in <see cref="Space"/>).</summary>
    public IReadOnlyList<Vector3> Points => _points;

    public int PointCount => _points.Count;

    /// <summary>The length of the curve in metres.</summary>
    public double Length
    {
        get
        {
            Refresh();
            return _sampleS.Count == 0 ? 0.0 : _sampleS[^1];
        }
    }

    /// <summary>Replaces the control points. Points that are not finite numbers are left out.</summary>
    public void SetPoints(ReadOnlySpan<Vector3> points)
    {
        _points.Clear();
        foreach (var p in points)
        {
            if (float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z))
            {
                _points.Add(p);
            }
        }

        _dirty = true;
    }

    public void SetPoints(IReadOnlyList<Vector3> points)
    {
        ArgumentNullException.ThrowIfNull(points);
        _points.Clear();
        for (int i = 0; i < points.Count; i++)
        {
            var p = points[i];
            if (float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z))
            {
                _points.Add(p);
            }
        }

        _dirty = true;
    }

    public void SetPoints(ReadOnlySpan<SplinePoint> points)
    {
        _points.Clear();
        foreach (var sp in points)
        {
            var p = sp.Position;
            if (float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z))
            {
                _points.Add(p);
            }
        }

        _dirty = true;
    }

    /// <summary>The world position at a fraction (clamped to 0..1). With no points it is the object's position.</summary>
    public Vector3 EvaluatePosition(double percent)
    {
        Refresh();
        if (_world.Count == 0)
        {
            return Owner is null ? Vector3.Zero : Transform.Position;
        }

        if (_world.Count == 1)
        {
            return _world[0];
        }

        Locate(percent, out int seg, out float t);
        return PositionOn(seg, t);
    }

    /// <summary>The place on the curve at a fraction (clamped to 0..1): position, direction of travel and the fraction.</summary>
    public SplineSample Evaluate(double percent)
    {
        percent = Clamp01(percent);
        var position = EvaluatePosition(percent);
        return new SplineSample(position, EvaluateDirection(percent), percent);
    }

    /// <summary>The unit direction the curve runs in at a fraction (forward along the points).</summary>
    public Vector3 EvaluateDirection(double percent)
    {
        Refresh();
        if (_world.Count < 2)
        {
            return Owner is null ? Vector3.UnitZ : Transform.Forward;
        }

        Locate(percent, out int seg, out float t);
        var d = TangentOn(seg, t);
        if (d.LengthSquared() > 1e-12f)
        {
            return Vector3.Normalize(d);
        }

        // A segment of no length (two equal points): take the way the curve goes next, else the way it came.
        for (int i = seg; i < _world.Count - 1; i++)
        {
            var chord = _world[i + 1] - _world[i];
            if (chord.LengthSquared() > 1e-12f)
            {
                return Vector3.Normalize(chord);
            }
        }

        for (int i = seg; i > 0; i--)
        {
            var chord = _world[i] - _world[i - 1];
            if (chord.LengthSquared() > 1e-12f)
            {
                return Vector3.Normalize(chord);
            }
        }

        return Owner is null ? Vector3.UnitZ : Transform.Forward;
    }

    /// <summary>The distance in metres along the curve from its start to a fraction.</summary>
    public double DistanceAt(double percent)
    {
        Refresh();
        if (_sampleT.Count < 2)
        {
            return 0.0;
        }

        percent = Clamp01(percent);
        int i = _sampleT.BinarySearch(percent);
        if (i >= 0)
        {
            return _sampleS[i];
        }

        i = ~i;
        if (i <= 0)
        {
            return 0.0;
        }

        if (i >= _sampleT.Count)
        {
            return _sampleS[^1];
        }

        double t0 = _sampleT[i - 1];
        double t1 = _sampleT[i];
        double f = t1 > t0 ? (percent - t0) / (t1 - t0) : 0.0;
        return _sampleS[i - 1] + ((_sampleS[i] - _sampleS[i - 1]) * f);
    }

    /// <summary>The fraction at a distance in metres from the start, clamped to the curve.</summary>
    public double PercentAtDistance(double distance)
    {
        Refresh();
        if (_sampleS.Count < 2 || !(distance > 0.0))
        {
            return 0.0;
        }

        double total = _sampleS[^1];
        if (distance >= total)
        {
            return 1.0;
        }

        int i = _sampleS.BinarySearch(distance);
        if (i >= 0)
        {
            // Equal distances (a segment of no length) span several fractions: take the last one.
            while (i + 1 < _sampleS.Count && _sampleS[i + 1] == distance)
            {
                i++;
            }

            return _sampleT[i];
        }

        i = ~i;
        double s0 = _sampleS[i - 1];
        double s1 = _sampleS[i];
        double f = s1 > s0 ? (distance - s0) / (s1 - s0) : 1.0;
        return Math.Min(1.0, _sampleT[i - 1] + ((_sampleT[i] - _sampleT[i - 1]) * f));
    }

    /// <summary>
    /// Moves <paramref name="distance"/> metres along the curve from the fraction <paramref name="from"/> and returns the
    /// fraction reached. Travel stops at the ends: reaching the last point returns exactly 1.0, the first exactly 0.0.
    /// <paramref name="moved"/> is the distance actually covered. A negative or non-finite distance moves nowhere.
    /// </summary>
    public double Travel(double from, float distance, TravelDirection direction, out float moved)
    {
        moved = 0f;
        from = Clamp01(from);
        if (!float.IsFinite(distance) || distance < 0f)
        {
            return from;
        }

        Refresh();
        double total = _sampleS.Count == 0 ? 0.0 : _sampleS[^1];
        if (_world.Count < 2 || total <= 0.0)
        {
            // A curve of no length: any travel arrives at the end it heads for.
            return _world.Count == 0 ? from : direction == TravelDirection.Forward ? 1.0 : 0.0;
        }

        double start = DistanceAt(from);
        if (direction == TravelDirection.Forward)
        {
            double target = start + distance;
            if (target >= total)
            {
                moved = (float)(total - start);
                return 1.0;
            }

            moved = distance;
            double p = PercentAtDistance(target);
            return p >= 1.0 ? 1.0 : Math.Max(p, from);
        }
        else
        {
            double target = start - distance;
            if (target <= 0.0)
            {
                moved = (float)start;
                return 0.0;
            }

            moved = distance;
            return Math.Min(PercentAtDistance(target), from);
        }
    }

    /// <summary>Forward travel, the common case.</summary>
    public double Travel(double from, float distance) => Travel(from, distance, TravelDirection.Forward, out _);

    private static double Clamp01(double v) => double.IsNaN(v) ? 0.0 : Math.Clamp(v, 0.0, 1.0);

    private void Locate(double percent, out int segment, out float t)
    {
        int segments = _world.Count - 1;
        double u = Clamp01(percent) * segments;
        segment = Math.Min((int)Math.Floor(u), segments - 1);
        t = (float)(u - segment);
    }

    private Vector3 Control(int i)
    {
        int n = _world.Count;
        if (i < 0)
        {
            return (2f * _world[0]) - _world[1];
        }

        if (i >= n)
        {
            return (2f * _world[n - 1]) - _world[n - 2];
        }

        return _world[i];
    }

    private Vector3 PositionOn(int seg, float t)
    {
        var p1 = _world[seg];
        var p2 = _world[seg + 1];
        // Two equal points make a segment of no length (a straight stroke starts [ball, ball, target]), not a loop.
        if (_type == SplineType.Linear || p1 == p2)
        {
            return Vector3.Lerp(p1, p2, t);
        }

        var p0 = Control(seg - 1);
        var p3 = Control(seg + 2);
        float t2 = t * t;
        float t3 = t2 * t;
        return 0.5f * ((2f * p1) + ((p2 - p0) * t) + (((2f * p0) - (5f * p1) + (4f * p2) - p3) * t2) +
                       ((-p0 + (3f * p1) - (3f * p2) + p3) * t3));
    }

    private Vector3 TangentOn(int seg, float t)
    {
        var p1 = _world[seg];
        var p2 = _world[seg + 1];
        if (_type == SplineType.Linear || p1 == p2)
        {
            return p2 - p1;
        }

        var p0 = Control(seg - 1);
        var p3 = Control(seg + 2);
        return 0.5f * ((p2 - p0) + (2f * t * ((2f * p0) - (5f * p1) + (4f * p2) - p3)) +
                       (3f * t * t * (-p0 + (3f * p1) - (3f * p2) + p3)));
    }

    /// <summary>Rebuilds the world points and the distance table when the points, settings or (local space) pose changed.</summary>
    private void Refresh()
    {
        int version = _space == SplineSpace.Local && Owner is not null ? Transform.Version : 0;
        if (!_dirty && version == _builtVersion)
        {
            return;
        }

        _dirty = false;
        _builtVersion = version;
        _world.Clear();
        if (_space == SplineSpace.Local && Owner is not null)
        {
            var m = Transform.LocalToWorld;
            foreach (var p in _points)
            {
                _world.Add(Vector3.Transform(p, m));
            }
        }
        else
        {
            _world.AddRange(_points);
        }

        _sampleT.Clear();
        _sampleS.Clear();
        _lastSample = null;
        if (_world.Count < 2)
        {
            return;
        }

        int segments = _world.Count - 1;
        _sampleT.Add(0.0);
        _sampleS.Add(0.0);
        for (int seg = 0; seg < segments; seg++)
        {
            double t0 = (double)seg / segments;
            double t1 = (double)(seg + 1) / segments;
            if (_type == SplineType.Linear)
            {
                AddSample(t1, _world[seg + 1]);
            }
            else if (_sampleMode == SplineSampleMode.Uniform)
            {
                for (int k = 1; k <= _samplesPerSegment; k++)
                {
                    float t = (float)k / _samplesPerSegment;
                    AddSample(t0 + ((t1 - t0) * t), PositionOn(seg, t));
                }
            }
            else
            {
                Subdivide(seg, 0f, PositionOn(seg, 0f), 1f, PositionOn(seg, 1f), t0, t1, 0);
            }
        }

        // The table ends exactly at fraction 1.
        _sampleT[^1] = 1.0;
    }

    private void AddSample(double percent, Vector3 position)
    {
        var last = LastSamplePosition;
        _sampleS.Add(_sampleS[^1] + Vector3.Distance(last, position));
        _sampleT.Add(percent);
        LastSamplePosition = position;
    }

    private Vector3 LastSamplePosition
    {
        get => _lastSample ?? _world[0];
        set => _lastSample = value;
    }

    /// <summary>Splits a stretch of a segment until its chord matches the path through its middle.</summary>
    private void Subdivide(int seg, float a, Vector3 pa, float b, Vector3 pb, double t0, double t1, int depth)
    {
        float m = 0.5f * (a + b);
        var pm = PositionOn(seg, m);
        double chord = Vector3.Distance(pa, pb);
        double halves = Vector3.Distance(pa, pm) + Vector3.Distance(pm, pb);
        if (depth >= MaxDepth || (depth >= 3 && halves <= 2 * MaxSampleSpacing && halves - chord <= (Tolerance * halves) + 1e-9))
        {
            if (depth < MaxDepth)
            {
                AddSample(t0 + ((t1 - t0) * m), pm);
            }

            AddSample(t0 + ((t1 - t0) * b), pb);
            return;
        }

        Subdivide(seg, a, pa, m, pm, t0, t1, depth + 1);
        Subdivide(seg, m, pm, b, pb, t0, t1, depth + 1);
    }
}
