using KickPath.Platform.Content;
using KickPath.Platform.Scene;
using KickPath.Platform.Storage;

namespace KickPath.Platform.Hosting;

/// <summary>Installs the asset loader (installed first, so later services can register their kinds) and the store.</summary>
public static partial class HostSetup
{
    static partial void InstallContent(GameScene scene, HostOptions options)
    {
        var assets = new AssetLoader(scene, options.ContentRoot);
        foreach (var assembly in options.ContentAssemblies)
        {
            assets.Types.RegisterAssembly(assembly);
        }

        scene.Assets = assets;
        scene.Store = options.StoreFolder is { Length: > 0 } folder ? new FileStore(folder, scene.Log) : new MemoryStore();
    }
}
