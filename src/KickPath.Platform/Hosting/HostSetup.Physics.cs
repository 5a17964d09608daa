using KickPath.Platform.Physics;

namespace KickPath.Platform.Hosting;

/// <summary>Installs the physics world.</summary>
public static partial class HostSetup
{
    /// <summary>Where the physics settings live inside the content folder.</summary>
    public const string PhysicsSettingsPath = "Settings/Physics.json";

    static partial void InstallPhysics(Scene.GameScene scene, HostOptions options)
    {
        var settings = options.PhysicsSettings;
        string? file = options.PhysicsSettingsFile;
        if (file is null && options.ContentRoot is { Length: > 0 } root)
        {
            // The shipped collision matrix lives with the rest of the content.
            string shipped = Path.Combine(root, PhysicsSettingsPath);
            file = File.Exists(shipped) ? shipped : null;
        }

        if (settings is null && file is { Length: > 0 })
        {
            settings = PhysicsSettings.Load(file, out string? error);
            if (error is not null)
            {
                scene.Log.Error($"Physics settings: {error}");
            }
        }

        scene.AddSystem(new PhysicsWorld(settings ?? new PhysicsSettings()));
    }
}
