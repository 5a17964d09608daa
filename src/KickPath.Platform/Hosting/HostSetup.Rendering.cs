using KickPath.Platform.Rendering;

namespace KickPath.Platform.Hosting;

public static partial class HostSetup
{
    // The camera rig drives real cameras from virtual ones after the after-all hooks; content may name materials,
    // meshes and the basic shapes.
    static partial void InstallRendering(Scene.GameScene scene, HostOptions options)
    {
        CameraRig.Of(scene);
        RenderingContent.Install(scene.Assets);
    }
}
