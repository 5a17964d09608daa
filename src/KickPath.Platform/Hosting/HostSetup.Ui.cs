/*
 * Adds the UI system to the scene that CreateScene is building.
 */
using KickPath.Platform.UI;

namespace KickPath.Platform.Hosting;

public static partial class HostSetup
{
    static partial void InstallUi(Scene.GameScene scene, HostOptions options)
    {
        var ui = scene.AddSystem(new UiSystem());
        if (options.TextMeasurer is not null)
        {
            // Without this option, UiSystem keeps the measurer it started with.
            ui.TextMeasurer = options.TextMeasurer;
        }
    }
}
