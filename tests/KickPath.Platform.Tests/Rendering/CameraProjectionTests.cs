/*
 * Checks the arithmetic that ties the camera's screen to the world: a world point to a pixel, a
 * pixel to a ray, and a box against the frustum. The tests build their cameras through one helper
 * in a headless scene of fixed size, so the expected pixels can be written as plain numbers.
 * Screen X grows to the right and Y grows downward from the top-left corner, while the Z of a
 * projected point is its depth in front of the camera.
 */
using System.Numerics;
using KickPath.Platform.Hosting;
using KickPath.Platform.Mathematics;
using KickPath.Platform.Rendering;

namespace KickPath.Platform.Tests.Rendering;

public sealed class CameraProjectionTests : IDisposable
{
    /// <summary>
    /// 540 by 960 puts the centre pixel at (270, 480), which the tests rely on. xUnit makes a new
    /// instance for each test case, so no camera carries over.
    /// </summary>
    private readonly HeadlessHost _host = new(new HostOptions { RethrowFaults = true, ScreenWidth = 540, ScreenHeight = 960 });

    public void Dispose() => _host.Dispose();

    [Fact]
    public void CameraLookingAlongZSeesPlusXOnTheRightAndPlusYAtTheTop()
    {
        var camera = CreateCamera(Vector3.Zero, Quaternion.Identity);

        var centre = camera.WorldToScreenPoint(new Vector3(0, 0, 10));
        var right = camera.WorldToScreenPoint(new Vector3(1, 0, 10));
        var up = camera.WorldToScreenPoint(new Vector3(0, 1, 10));

        Assert.Equal(270f, centre.X, 3);
        Assert.Equal(480f, centre.Y, 3);
        Assert.Equal(10f, centre.Z, 4);
        Assert.True(right.X > centre.X);
        Assert.True(up.Y < centre.Y);
        // The top edge of the picture is half the vertical field of view above the axis.
        var topEdge = camera.WorldToScreenPoint(new Vector3(0, 10 * MathF.Tan(30f * Rotations.Deg2Rad), 10));
        Assert.Equal(0f, topEdge.Y, 2);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f)]
    [InlineData(3f, 2f, -5f, 20f, 35f)]
    [InlineData(-1f, 4f, 8f, -10f, 200f)]
    public void ScreenPointAndRayRoundTrip(float x, float y, float z, float pitch, float yaw)
    {
        var camera = CreateCamera(new Vector3(x, y, z), Rotations.FromEuler(pitch, yaw, 0));
        // Chosen in camera space, so the depth is 12 whatever the pose, though the distance is
        // about 12.26.
        var world = camera.Transform.TransformPoint(new Vector3(1.5f, -2f, 12f));

        var screen = camera.WorldToScreenPoint(world);
        var ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        // Going by distance along the ray only comes back to the point if the ray's direction has
        // unit length.
        var back = ray.GetPoint(Vector3.Distance(ray.Origin, world));

        Assert.True(Vector3.Distance(world, back) < 1e-3f, $"{world} came back as {back}");
        Assert.Equal(12f, screen.Z, 3);
    }

    [Fact]
    public void RayThroughTheCentreIsForwardAndThroughTheTopLeftCornerLeansLeftAndUp()
    {
        var camera = CreateCamera(new Vector3(0, 1, 0), Rotations.FromEuler(0, 90, 0));

        var centre = camera.ScreenPointToRay(new Vector2(270, 480));
        var corner = camera.ScreenPointToRay(Vector2.Zero);

        Assert.True(Rotations.ApproximatelyEqual(centre.Direction, Vector3.UnitX));
        // Back in camera space, left, up and forward can be read off as signs whatever the yaw.
        var local = camera.Transform.InverseTransformDirection(corner.Direction);
        Assert.True(local.X < 0 && local.Y > 0 && local.Z > 0, $"{local}");
    }

    /// <summary>
    /// At depth 10 half the picture's width is 10 * tan(30 degrees) * 540 / 960, about 3.25, so the
    /// box centred on 3.5 is cut by the edge and must still count as visible.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, true)] // straight ahead
    [InlineData(0f, 0f, -10f, false)] // behind
    [InlineData(30f, 0f, 10f, false)] // far off to the side
    [InlineData(3.5f, 0f, 10f, true)] // straddling the right edge
    [InlineData(0f, 0f, 600f, false)] // beyond the far clip
    [InlineData(0f, 0f, 0f, true)] // around the camera itself
    public void IsVisibleTestsBoxesAgainstTheFrustum(float x, float y, float z, bool visible)
    {
        var camera = CreateCamera(Vector3.Zero, Quaternion.Identity);

        Assert.Equal(visible, camera.IsVisible(new Bounds(new Vector3(x, y, z), new Vector3(0.5f))));
    }

    private Camera CreateCamera(Vector3 position, Quaternion rotation)
    {
        var obj = _host.Scene.CreateObject("Camera");
        obj.Transform.SetPositionAndRotation(position, rotation);
        return obj.Add<Camera>();
    }
}
