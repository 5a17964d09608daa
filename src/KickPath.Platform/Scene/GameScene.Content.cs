using KickPath.Platform.Content;
using KickPath.Platform.Storage;

namespace KickPath.Platform.Scene;

/// <summary>The scene's asset loader and persistent store.</summary>
public sealed partial class GameScene
{
    private AssetLoader? _assets;
    private PersistentStore? _store;

    /// <summary>
    /// Loads content by path and builds copies of templates. A scene made without a host has a loader that knows only
    /// generated assets; hosts install one rooted at content/.
    /// </summary>
    public AssetLoader Assets
    {
        get => _assets ??= new AssetLoader(this, null);
        set
        {
            if (value is not null && value.Scene == this)
            {
                _assets = value;
            }
        }
    }

    /// <summary>Integers kept between runs; in memory unless a host installs a file-backed store.</summary>
    public PersistentStore Store
    {
        get => _store ??= new MemoryStore();
        set
        {
            if (value is not null)
            {
                _store = value;
            }
        }
    }
}
