/*
 * Moves an object frame by frame in a headless host and checks the ribbon of points its trail
 * renderer leaves behind. MakeTrail lays the first point at the origin; each test then sets
 * positions and steps, since points are added and aged only by frames. Points run from oldest to
 * newest.
 */
using System.Numerics;
using KickPath.Platform.Effects;
using KickPath.Platform.Hosting;

namespace KickPath.Platform.Tests.Effects;

public sealed class TrailRendererTests
{
    [Fact]
    public void PointsAppearAsTheObjectMovesOldestFirst()
    {
        using var host = new HeadlessHost();
        var trail = MakeTrail(host, time: 1f, minDistance: 0.1f);
        for (int i = 1; i <= 5; i++)
        {
            trail.Transform.Position = new Vector3(0.5f * i, 0, 0);
            host.Step();
        }

        var points = trail.Points.ToArray();
        Assert.Equal(6, points.Length); // where it started and one per move
        for (int i = 0; i < points.Length; i++)
        {
            Assert.Equal(0.5f * i, points[i].Position.X, 5);
        }

        Assert.True(points[0].Age > points[^1].Age);
        // The newest point was placed in the frame just run, so it has not aged yet.
        Assert.Equal(0f, points[^1].Age);
    }

    [Fact]
    public void PointsAreLaidNoCloserThanTheMinimumDistanceButTheNewestRidesOnTheObject()
    {
        using var host = new HeadlessHost();
        var trail = MakeTrail(host, time: 5f, minDistance: 0.1f);
        // 25 moves of 0.02 cover 0.5, far less than the minimum distance per frame, so most frames
        // must not leave a lasting point.
        for (int i = 1; i <= 25; i++)
        {
            trail.Transform.Position = new Vector3(0.02f * i, 0, 0);
            host.Step();
        }

        var points = trail.Points.ToArray();
        Assert.Equal(0.5f, points[^1].Position.X, 5);
        // The last gap is left out because the newest point follows the object and may lie closer
        // than the minimum.
        for (int i = 1; i < points.Length - 1; i++)
        {
            Assert.True(points[i].Position.X - points[i - 1].Position.X >= 0.0999f, $"{i}: {points[i].Position.X}");
        }

        // 0.5 at a spacing of 0.1 makes about six points; one either way allows for float
        // rounding.
        Assert.InRange(points.Length, 5, 7);
    }

    [Fact]
    public void PointsFadeOutAfterTheirTime()
    {
        using var host = new HeadlessHost();
        var trail = MakeTrail(host, time: 0.5f, minDistance: 0.01f);
        for (int i = 1; i <= 10; i++)
        {
            trail.Transform.Position = new Vector3(i, 0, 0);
            host.Step();
        }

        // Emission stops but ageing goes on: after 0.4 s the newest points are still under 0.5 s,
        // and after 0.55 s none is.
        trail.Emitting = false;
        host.RunFor(0.4f);
        Assert.InRange(trail.PointCount, 1, 10);
        Assert.All(trail.Points.ToArray(), p => Assert.True(p.Age < 0.5f));
        host.RunFor(0.15f);
        Assert.Equal(0, trail.PointCount);
    }

    [Fact]
    public void ClearStartsTheRibbonAfreshWhereTheObjectIs()
    {
        using var host = new HeadlessHost();
        var trail = MakeTrail(host, time: 2f, minDistance: 0.01f);
        for (int i = 1; i <= 5; i++)
        {
            trail.Transform.Position = new Vector3(i, 0, 0);
            host.Step();
        }

        // The jump comes before Clear with no step between, so the next frame must start at -20
        // and not join up with the old points.
        trail.Transform.Position = new Vector3(-20, 0, 0);
        trail.Clear();
        Assert.Equal(0, trail.PointCount);
        host.Step();

        var only = Assert.Single(trail.Points.ToArray());
        Assert.Equal(-20f, only.Position.X);
    }

    [Fact]
    public void TimeScaleZeroFreezesTheTrailAndMaxPointsDropsTheOldest()
    {
        using var host = new HeadlessHost();
        var trail = MakeTrail(host, time: 10f, minDistance: 0.01f);
        trail.MaxPoints = 4;
        for (int i = 1; i <= 9; i++)
        {
            trail.Transform.Position = new Vector3(i, 0, 0);
            host.Step();
        }

        // Ten points were laid, at 0 to 9, and the limit of 4 keeps the newest.
        Assert.Equal([6f, 7f, 8f, 9f], trail.Points.ToArray().Select(p => p.Position.X));
        var before = trail.Points.ToArray();
        host.Scene.Clock.TimeScale = 0f;
        host.Step(30);
        Assert.Equal(before, trail.Points.ToArray());
    }

    /// <summary>
    /// The closing step matters: it lays a point at the starting place before the test moves the
    /// object.
    /// </summary>
    private static TrailRenderer MakeTrail(HeadlessHost host, float time, float minDistance)
    {
        var trail = host.Scene.CreateObject("trail").Add<TrailRenderer>();
        trail.Time = time;
        trail.MinVertexDistance = minDistance;
        host.Step();
        return trail;
    }
}
