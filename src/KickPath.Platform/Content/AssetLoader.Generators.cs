using KickPath.Platform.Diagnostics;

namespace KickPath.Platform.Content;

/// <summary>
/// Assets made in code (a mesh, a rig, a texture or a sound built at start) registered under an asset path; they win
/// over a file of the same path and kind.
/// </summary>
public sealed partial class AssetLoader
{
    private readonly Dictionary<string, List<GeneratedAsset>> _generated = new(StringComparer.Ordinal);

    /// <summary>Registers <paramref name="asset"/> under <paramref name="path"/>; loads of its kind get this object.</summary>
    public void RegisterGenerated<T>(string path, T asset)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(asset);
        AddGenerated(path, new GeneratedAsset(typeof(T), asset, null));
    }

    /// <summary>
    /// Registers a generator under <paramref name="path"/>: it runs on the first load of that path (its exceptions are
    /// caught and logged) and its result is kept.
    /// </summary>
    public void RegisterGenerated<T>(string path, Func<T?> factory)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(factory);
        AddGenerated(path, new GeneratedAsset(typeof(T), null, () => factory()));
    }

    private void AddGenerated(string path, GeneratedAsset entry)
    {
        if (!Normalize(path, out string clean))
        {
            return;
        }

        if (!_generated.TryGetValue(clean, out var list))
        {
            list = [];
            _generated[clean] = list;
        }

        list.RemoveAll(g => g.Type == entry.Type);
        list.Add(entry);
        foreach (var key in _cache.Keys.Where(k => k.Item2 == clean).ToList())
        {
            _cache.Remove(key);
        }

        _byRequest.Clear();
    }

    private bool HasGenerated(Type type, string clean) =>
        _generated.TryGetValue(clean, out var list) && list.Exists(g => type.IsAssignableFrom(g.Type));

    private IEnumerable<string> GeneratedPaths(Type type) =>
        _generated.Where(p => p.Value.Exists(g => type.IsAssignableFrom(g.Type))).Select(p => p.Key);

    private bool TryGenerated(Type type, string clean, out object? asset)
    {
        asset = null;
        if (!_generated.TryGetValue(clean, out var list))
        {
            return false;
        }

        var entry = list.Find(g => type.IsAssignableFrom(g.Type));
        if (entry is null)
        {
            return false;
        }

        if (entry.Asset is null && entry.Factory is not null)
        {
            try
            {
                entry.Asset = entry.Factory();
            }
            catch (Exception e)
            {
                Log.Once($"content-generator:{clean}", LogLevel.Error, $"Generator of '{clean}' failed: {e.GetType().Name}: {e.Message}");
            }

            entry.Factory = null;
            if (entry.Asset is null)
            {
                Log.Once($"content-generator-none:{clean}", LogLevel.Error, $"Generator of '{clean}' made nothing");
            }
        }

        asset = entry.Asset;
        return true;
    }

    private sealed class GeneratedAsset(Type type, object? asset, Func<object?>? factory)
    {
        public Type Type { get; } = type;

        public object? Asset { get; set; } = asset;

        public Func<object?>? Factory { get; set; } = factory;
    }
}
