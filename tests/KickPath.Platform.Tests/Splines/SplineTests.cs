/*
 * Checks that a spline passes through its points, reports a true length and can be travelled by
 * distance. Each test builds its curve on a fresh headless host, which it must dispose itself.
 * Positions along a curve are given as a fraction from 0 to 1, and Travel turns a distance into a
 * new fraction. The remaining tests cover degenerate curves, bad numbers, local space and the two
 * sampling modes.
 */
using System.Numerics;
using KickPath.Platform.Hosting;
using KickPath.Platform.Splines;

namespace KickPath.Platform.Tests.Splines;

public sealed class SplineTests
{
    public static TheoryData<string, Vector3[]> Curves => new()
    {
        { "a kick's three points", [new(0, 0.11f, 0), new(4, 1.5f, 8), new(-1, 0.5f, 20)] },
        { "a straight stroke (middle point on the ball)", [new(0, 0.11f, 0), new(0, 0.11f, 0), new(0, 0.3f, 15)] },
        { "a sharp hairpin", [new(0, 0, 0), new(10, 0, 0), new(0, 0, 0.5f), new(10, 0, 1)] },
        { "a long gentle curve", [new(0, 0, 0), new(30, 2, 5), new(60, 0, 0), new(90, 5, -20), new(120, 0, 0)] },
    };

    /// <summary>
    /// Puts the spline in world space, so the points are the expected positions without regard to
    /// the object. The host is returned along with the spline because the caller has to dispose it.
    /// </summary>
    private static (HeadlessHost Host, Spline Spline) Make(Vector3[] points, SplineSampleMode mode = SplineSampleMode.Optimized)
    {
        var host = new HeadlessHost();
        var spline = host.Scene.CreateObject("Path").Add<Spline>();
        spline.Space = SplineSpace.World;
        spline.SampleMode = mode;
        spline.SetPoints(points);
        return (host, spline);
    }

    /// <summary>The length of a polyline through 200,000 evaluations.</summary>
    private static double DenseLength(Spline s)
    {
        const int n = 200_000;
        double length = 0;
        var prev = s.EvaluatePosition(0);
        for (int i = 1; i <= n; i++)
        {
            var p = s.EvaluatePosition((double)i / n);
            length += Vector3.Distance(prev, p);
            prev = p;
        }

        return length;
    }

    [Theory]
    [MemberData(nameof(Curves))]
    public void TheCurvePassesThroughEveryPointAndItsLengthMatchesADensePolyline(string name, Vector3[] points)
    {
        var (host, s) = Make(points);
        using var _ = host;
        for (int i = 0; i < points.Length; i++)
        {
            // Points are spread evenly over the fraction, whatever the distance between them: with
            // four points they sit at 0, 1/3, 2/3 and 1.
            var at = s.EvaluatePosition((double)i / (points.Length - 1));
            Assert.True(Vector3.Distance(at, points[i]) < 1e-4f, $"{name}: point {i} at {at}");
        }

        // Straight chords between very close samples approach the true length, which gives a
        // reference that does not depend on the spline's own sampling.
        double dense = DenseLength(s);
        Assert.True(Math.Abs(s.Length - dense) / dense < 0.01, $"{name}: {s.Length} against {dense}");
    }

    [Theory]
    [MemberData(nameof(Curves))]
    public void TravellingInBallStepsCoversTheLengthAndEndsAtExactlyOne(string name, Vector3[] points)
    {
        var (host, s) = Make(points);
        using var _ = host;
        double pc = 0;
        double walked = 0;
        int steps = 0;
        var prev = s.EvaluatePosition(0);
        // The comparison is exact on purpose, since callers can loop until the fraction is 1. The
        // step limit turns a traveller that gets stuck into a failed assertion instead of an
        // endless test.
        while (pc != 1.0 && steps++ < 10_000)
        {
            pc = s.Travel(pc, 0.5f, TravelDirection.Forward, out float moved);
            var here = s.Evaluate(pc).Position;
            // Each step lands half a metre further along the curve (less on the last).
            Assert.True(Vector3.Distance(prev, here) <= 0.5f + 1e-3f, $"{name}: jumped {Vector3.Distance(prev, here)}");
            walked += moved;
            prev = here;
        }

        Assert.Equal(1.0, pc);
        Assert.True(Math.Abs(walked - s.Length) < 1e-3, $"{name}: walked {walked} of {s.Length}");
        Assert.True(Vector3.Distance(prev, points[^1]) < 1e-4f);
        // Travelling on from the end stays at the end.
        Assert.Equal(1.0, s.Travel(1.0, 0.5f));
    }

    [Fact]
    public void TravelByAKnownDistanceOnAStraightLineLandsThere()
    {
        var (host, s) = Make([Vector3.Zero, new Vector3(0, 0, 5), new Vector3(0, 0, 10)]);
        using var _ = host;
        Assert.Equal(10.0, s.Length, 4);
        double p = s.Travel(0, 2.5f);
        Assert.Equal(2.5f, s.EvaluatePosition(p).Z, 3);
        // Going back 1 from 2.5 lands at 1.5, and the distance covered is reported as positive.
        double back = s.Travel(p, 1f, TravelDirection.Backward, out float moved);
        Assert.Equal(1.5f, s.EvaluatePosition(back).Z, 3);
        Assert.Equal(1f, moved, 4);
        // Asking for 100 with only 1.5 left stops at the start and reports the 1.5 really covered.
        Assert.Equal(0.0, s.Travel(back, 100f, TravelDirection.Backward, out moved));
        Assert.Equal(1.5f, moved, 3);
        var sample = s.Evaluate(0.5);
        Assert.True(Vector3.Dot(sample.Direction, Vector3.UnitZ) > 0.999f);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void ACurveWithTooFewPointsDoesNotBreak(int count)
    {
        var (host, s) = Make([.. Enumerable.Repeat(new Vector3(1, 2, 3), count)]);
        using var _ = host;
        Assert.Equal(0.0, s.Length);
        Assert.True(float.IsFinite(s.Evaluate(0.5).Position.X));
        // Without points the fraction comes back unchanged. A single point has no length to cover,
        // so any forward step is already at the end.
        Assert.Equal(count == 0 ? 0.25 : 1.0, s.Travel(0.25, 1f));
    }

    [Fact]
    public void OddInputIsRefusedNotPropagated()
    {
        var (host, s) = Make([Vector3.Zero, new Vector3(float.NaN, 0, 0), new Vector3(0, 0, 4)]);
        using var _ = host;
        // The NaN point is left out when the points are set, so it can't spread into lengths or
        // positions.
        Assert.Equal(2, s.PointCount);
        // A NaN or negative distance leaves the fraction where it was; going back needs the
        // backward direction.
        Assert.Equal(0.3, s.Travel(0.3, float.NaN));
        Assert.Equal(0.3, s.Travel(0.3, -2f));
        // A fraction below 0 or NaN is read as 0.
        Assert.Equal(s.EvaluatePosition(0), s.EvaluatePosition(-5));
        Assert.Equal(s.EvaluatePosition(0), s.EvaluatePosition(double.NaN));
    }

    [Fact]
    public void AStraightStrokeNeverBacksUpBehindTheBall()
    {
        // The first two points coincide, so the first segment has no extent of its own, and a
        // smooth curve through them could swing backwards before heading for the third.
        var (host, s) = Make([new(0, 0.11f, 0), new(0, 0.11f, 0), new(0, 0.11f, 15)]);
        using var _ = host;
        float last = -1f;
        for (double pc = 0; pc < 1.0; pc = s.Travel(pc, 0.5f))
        {
            var p = s.EvaluatePosition(pc);
            Assert.True(p.Z >= last, $"went back to {p} at {pc}");
            Assert.Equal(0f, p.X);
            last = p.Z;
        }

        // Any swing back and forth would add to the length, so exactly 15 confirms that the path
        // is straight.
        Assert.Equal(15.0, s.Length, 3);
        // There must be a usable direction at the start too, although the first two points give
        // none between them.
        Assert.True(s.EvaluateDirection(0).Z > 0.999f);
    }

    [Fact]
    public void LocalPointsFollowTheObject()
    {
        var (host, s) = Make([Vector3.Zero, new Vector3(0, 0, 10)]);
        using var _ = host;
        s.Space = SplineSpace.Local;
        s.Owner.Transform.Position = new Vector3(5, 0, 0);
        Assert.Equal(new Vector3(5, 0, 10), s.EvaluatePosition(1));
        // Moves the object after the curve has been evaluated, so world positions kept from the
        // first place would be caught.
        s.Owner.Transform.Position = new Vector3(-5, 0, 0);
        Assert.Equal(new Vector3(-5, 0, 5), s.EvaluatePosition(0.5));
    }

    [Fact]
    public void UniformAndOptimizedSamplingAgreeOnLength()
    {
        Vector3[] pts = [new(0, 0, 0), new(4, 1.5f, 8), new(-1, 0.5f, 20)];
        var (h1, a) = Make(pts, SplineSampleMode.Uniform);
        var (h2, b) = Make(pts, SplineSampleMode.Optimized);
        using var _1 = h1;
        using var _2 = h2;
        // A fine uniform sampling brings its length close to the true one, so the two modes can be
        // held to a tenth of a percent.
        a.SamplesPerSegment = 200;
        Assert.True(Math.Abs(a.Length - b.Length) / b.Length < 1e-3);
    }
}
