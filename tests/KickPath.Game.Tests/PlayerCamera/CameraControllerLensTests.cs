using System.Numerics;
using KickPath.Game.PlayerCamera;
using KickPath.Platform.Hosting;
using KickPath.Platform.Rendering;

namespace KickPath.Game.Tests.PlayerCamera;

/// <summary>The lens follows the screen's ratio: wider screens see less but stand farther back.</summary>
public sealed class CameraControllerLensTests
{
    public static TheoryData<int, int, float, float> Screens => new()
    {
        // 16:9 phone: about 63.7 degrees, the back view a third of a metre farther back.
        { 1080, 1920, 63.65f, -0.3175f },
        // 4:3 tablet: nearly the narrowest lens and almost a metre back.
        { 1536, 2048, 50.95f, -0.9524f },
        // 20:9 phone and taller: the widest lens, no correction.
        { 1080, 2400, 70f, 0f },
        // A landscape window is treated as the widest tablet.
        { 1920, 1080, 50f, -1f },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_field_of_view_and_the_back_views_distance_follow_the_screen_ratio(int width, int height, float fov, float correction)
    {
        using var s = new CameraControllerScene(width, height);

        Assert.Equal(fov, s.Controller.FieldOfView, 2);
        Assert.Equal(fov, s.View.FieldOfView, 2);
        Assert.Equal(fov, s.Controller.BackCamera!.FieldOfView, 2);
        Assert.Equal(fov, s.Controller.CinematicCamera!.FieldOfView, 2);
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, correction), s.Controller.FovCorrection) < 1e-3f);

        // The back view stands behind the spawn point by the tuned offset plus the correction.
        Assert.Same(s.Controller.BackCamera, s.Live);
        Assert.True(Vector3.Distance(s.BackViewPosition, s.View.Transform.Position) < 1e-4f);
        Assert.True(s.IsVisible(s.Ball.Position), $"the ball is off screen at {s.OnScreen(s.Ball.Position)}");
    }

    [Fact]
    public void A_resized_window_changes_the_lens_and_moves_the_back_view()
    {
        using var s = new CameraControllerScene(1080, 1920);
        var before = s.View.Transform.Position;

        s.Scene.Screen.Resize(1536, 2048);
        s.Step();

        Assert.Equal(50.95f, s.View.FieldOfView, 2);
        Assert.Equal(50.95f, s.Controller.BackCamera!.FieldOfView, 2);
        // Farther back by the difference of the corrections, along the back view's own axes.
        var moved = s.View.Transform.InverseTransformDirection(s.View.Transform.Position - before);
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, -0.9524f + 0.3175f), moved) < 1e-3f, $"moved {moved}");
        Assert.True(Vector3.Distance(s.BackViewPosition, s.View.Transform.Position) < 1e-4f);
    }

    public static TheoryData<int, int, float> FixedLensScreens => new()
    {
        { 1080, 1920, 60f },   // 1.78
        { 1080, 2340, 75f },   // 2.17
        { 1080, 2400, 42f },   // 2.22: outside both bands, unchanged
        { 1536, 2048, 42f },   // 1.33: unchanged
        { 1000, 1800, 42f },   // exactly 1.8: the bounds are strict
    };

    [Theory]
    [MemberData(nameof(FixedLensScreens))]
    public void The_resolution_handler_sets_the_main_camera_for_two_bands_of_ratio(int width, int height, float fov)
    {
        using var host = new HeadlessHost(new HostOptions { ScreenWidth = width, ScreenHeight = height });
        var cameraObject = host.Scene.CreateObject("Main Camera");
        cameraObject.Tag = Camera.MainCameraTag;
        var camera = cameraObject.Add<Camera>();
        camera.FieldOfView = 42f;

        host.Scene.CreateObject("Resolution").Add<ResolutionHandler>();

        Assert.Equal(fov, camera.FieldOfView);
    }
}
