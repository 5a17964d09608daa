namespace KickPath.Platform.Hosting;

/// <summary>
/// What a host sets up a scene with. Each platform service adds the options it needs in its own part of this class.
/// </summary>
public sealed partial class HostOptions
{
    /// <summary>Seed of the scene's random numbers.</summary>
    public int Seed { get; set; }

    /// <summary>Let hook exceptions escape the frame instead of logging them (tests).</summary>
    public bool RethrowFaults { get; set; }

    public int ScreenWidth { get; set; } = 540;

    public int ScreenHeight { get; set; } = 960;
}

/// <summary>
/// Builds a scene with every platform service installed; both the headless and the desktop host start here, so tests
/// run the same platform the window does. Each service installs itself in its own part of this class.
/// </summary>
public static partial class HostSetup
{
    public static Scene.GameScene CreateScene(HostOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var scene = new Scene.GameScene(options.Seed) { RethrowFaults = options.RethrowFaults };
        scene.Screen.Resize(options.ScreenWidth, options.ScreenHeight);
        InstallContent(scene, options);
        InstallPhysics(scene, options);
        InstallAnimation(scene, options);
        InstallUi(scene, options);
        InstallRendering(scene, options);
        InstallAudio(scene, options);
        return scene;
    }

    static partial void InstallContent(Scene.GameScene scene, HostOptions options);

    static partial void InstallPhysics(Scene.GameScene scene, HostOptions options);

    static partial void InstallAnimation(Scene.GameScene scene, HostOptions options);

    static partial void InstallUi(Scene.GameScene scene, HostOptions options);

    static partial void InstallRendering(Scene.GameScene scene, HostOptions options);

    static partial void InstallAudio(Scene.GameScene scene, HostOptions options);
}
