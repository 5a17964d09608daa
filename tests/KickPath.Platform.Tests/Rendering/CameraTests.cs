/*
 * Covers the camera's projection and frustum test, the stacking of overlay cameras, and the
 * scene-wide lookups of the main camera and the sun. Each test owns a headless host with default
 * options and builds the scene it needs. The lookups answer from the scene as it stands, so
 * tagging, disabling or deactivating an object in mid-test changes the next answer.
 */
using System.Numerics;
using KickPath.Platform.Hosting;
using KickPath.Platform.Mathematics;
using KickPath.Platform.Rendering;

namespace KickPath.Platform.Tests.Rendering;

public sealed class CameraTests
{
    [Fact]
    public void WorldToScreenPutsRightOnTheRightAndUpAtTheTop()
    {
        using var host = new HeadlessHost();
        var cam = host.Scene.CreateObject("Camera").Add<Camera>();
        // A new camera sits at the origin looking along +Z, and the default screen is 540 by 960,
        // so a point on the axis lands in its centre.
        var centre = cam.WorldToScreenPoint(new Vector3(0, 0, 10));
        Assert.Equal(270f, centre.X, 2);
        Assert.Equal(480f, centre.Y, 2);
        Assert.Equal(10f, centre.Z, 3);
        var right = cam.WorldToScreenPoint(new Vector3(1, 1, 10));
        Assert.True(right.X > 270f && right.Y < 480f);
    }

    [Fact]
    public void ScreenRayPassesThroughTheProjectedPoint()
    {
        using var host = new HeadlessHost();
        var obj = host.Scene.CreateObject("Camera");
        obj.Transform.Position = new Vector3(1, 2, -3);
        obj.Transform.Rotation = Rotations.FromEuler(20, 30, 0);
        var cam = obj.Add<Camera>();
        var world = new Vector3(3, 0, 5);
        var screen = cam.WorldToScreenPoint(world);
        var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        var toPoint = Vector3.Normalize(world - ray.Origin);
        // A cosine above 0.99999 allows an angle of about a quarter of a degree.
        Assert.True(Vector3.Dot(toPoint, ray.Direction) > 0.99999f);
    }

    [Theory]
    [InlineData(0, 0, 10, true)]
    [InlineData(0, 0, -10, false)]
    [InlineData(100, 0, 10, false)]
    [InlineData(0, 0, 600, false)]
    public void FrustumTestSeesOnlyWhatIsInFront(float x, float y, float z, bool visible)
    {
        using var host = new HeadlessHost();
        var cam = host.Scene.CreateObject("Camera").Add<Camera>();
        Assert.Equal(visible, cam.IsVisible(new Bounds(new Vector3(x, y, z), new Vector3(0.5f))));
    }

    [Fact]
    public void MainCameraIsTheTaggedBaseCameraAndOverlaysStackOnce()
    {
        using var host = new HeadlessHost();
        var other = host.Scene.CreateObject("Other").Add<Camera>();
        var mainObj = host.Scene.CreateObject("Main");
        mainObj.Tag = Camera.MainCameraTag;
        var main = mainObj.Add<Camera>();
        Assert.Same(main, Camera.FindMain(host.Scene));

        Assert.True(main.AddOverlay(other));
        // A camera already in the stack is refused, and so is a camera as its own overlay; neither
        // call may add to the count checked below.
        Assert.False(main.AddOverlay(other));
        Assert.False(main.AddOverlay(main));
        Assert.True(other.IsOverlay);
        Assert.Single(main.OverlayCameras);

        mainObj.SetActive(false);
        Assert.Null(Camera.FindMain(host.Scene)); // the only other camera is an overlay now
    }

    [Fact]
    public void SunIsTheTaggedLightElseTheFirstEnabledOne()
    {
        using var host = new HeadlessHost();
        Assert.Null(Light.FindSun(host.Scene));
        var level = host.Scene.CreateObject("LevelLight").Add<Light>();
        Assert.Same(level, Light.FindSun(host.Scene));
        var sunObj = host.Scene.CreateObject("Sun");
        sunObj.Tag = Light.SunTag;
        var sun = sunObj.Add<Light>();
        Assert.Same(sun, Light.FindSun(host.Scene));
        // The tag alone does not win: a disabled sun is passed over and the lookup falls back to
        // the untagged light.
        sun.Enabled = false;
        Assert.Same(level, Light.FindSun(host.Scene));
    }
}
