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
        if (settings is null && options.PhysicsSettingsFile is { Length: > 0 } file)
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
