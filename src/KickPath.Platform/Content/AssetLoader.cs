using KickPath.Platform.Diagnostics;
using KickPath.Platform.Scene;

namespace KickPath.Platform.Content;

/// <summary>
/// Everything the game loads by path ("Prefs/ballCopy", "Textures/em0", "Settings/BallSettings") comes through here,
/// from the content root or from generators registered under a path. The kind asked for decides which files are tried;
/// shared kinds (textures, meshes, clips, settings, templates) are read once and cached. A missing asset is none with
/// one log line; a path that leaves the content root is refused; bad content is one clear error line and none.
/// </summary>
public sealed partial class AssetLoader
{
    private readonly Dictionary<(Type, string), object?> _cache = [];

    // Shared assets by the exact path asked for, so repeated loads (a copy's template on every spawn) skip the path work.
    private readonly Dictionary<(Type, string), object> _byRequest = [];
    private readonly List<ContentError> _errors = [];
    private readonly HashSet<ContentError> _errorSet = [];
    private readonly string? _realRoot;

    /// <param name="scene">The scene copies of templates are built in, and whose log gets the content lines.</param>
    /// <param name="contentRoot">The content folder, or none for a loader that knows only generated assets.</param>
    public AssetLoader(GameScene scene, string? contentRoot)
    {
        ArgumentNullException.ThrowIfNull(scene);
        Scene = scene;
        if (!string.IsNullOrEmpty(contentRoot))
        {
            ContentRoot = Path.GetFullPath(contentRoot);
            _realRoot = ContentPaths.RealPath(ContentRoot);
            if (!Directory.Exists(ContentRoot))
            {
                scene.Log.Warning($"Content folder '{ContentRoot}' not found; only generated assets will load");
            }
        }

        Types.RegisterAssembly(typeof(AssetLoader).Assembly);
        RegisterBuiltInKinds();
    }

    public GameScene Scene { get; }

    private GameLog Log => Scene.Log;

    /// <summary>The content folder, as a full path; none when only generated assets exist.</summary>
    public string? ContentRoot { get; }

    /// <summary>The component classes and settings records content may name (the platform's own are registered).</summary>
    public TypeRegistry Types { get; } = new();

    /// <summary>Every content problem reported so far (also written to the log, each once).</summary>
    public IReadOnlyList<ContentError> Errors => _errors;

    /// <summary>Raised for each new content problem.</summary>
    public event Action<ContentError>? ErrorReported;

    /// <summary>Loads the asset of kind <typeparamref name="T"/> at <paramref name="path"/>, or none.</summary>
    public T? Load<T>(string path)
        where T : class => Load(typeof(T), path) as T;

    /// <summary>Loads the asset of kind <paramref name="type"/> at <paramref name="path"/>, or none.</summary>
    public object? Load(Type type, string path)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (path is not null && _byRequest.TryGetValue((type, path), out var known))
        {
            return known;
        }

        if (!Normalize(path, out string clean))
        {
            return null;
        }

        var kind = KindFor(type);
        if (kind is not null)
        {
            clean = StripExtension(kind, clean);
        }

        // Settings records are cached under their base kind, so one file is one record whichever type it is asked as.
        var key = (kind?.Type == typeof(SettingsRecord) ? typeof(SettingsRecord) : type, clean);
        if (_cache.TryGetValue(key, out var cached))
        {
            return Remember(type, path!, OfKind(cached, type, clean));
        }

        if (TryGenerated(type, clean, out var generated))
        {
            _cache[key] = generated;
            return Remember(type, path!, generated);
        }

        if (kind is null)
        {
            Log.Once($"content-kind:{type.FullName}", LogLevel.Error, $"Asset '{clean}': no loader knows the kind {type.Name}");
            return null;
        }

        var file = FindFile(kind, clean);
        object? asset = null;
        if (file is null && FindModelPart(type, clean) is { } part)
        {
            _cache[key] = part;
            return Remember(type, path!, part);
        }

        if (file is null)
        {
            Log.Once($"content-missing:{type.FullName}:{clean}", LogLevel.Warning, $"Asset '{clean}' ({type.Name}) not found");
        }
        else
        {
            asset = Read(kind, type, file);
        }

        if (kind.Shared || asset is null)
        {
            _cache[key] = asset;
            return Remember(type, path!, OfKind(asset, type, clean));
        }

        return OfKind(asset, type, clean);
    }

    private object? Remember(Type type, string path, object? asset)
    {
        if (asset is not null)
        {
            _byRequest[(type, path)] = asset;
        }

        return asset;
    }

    private object? OfKind(object? asset, Type type, string clean)
    {
        if (asset is null || type.IsInstanceOfType(asset))
        {
            return asset;
        }

        Log.Once($"content-kind-mismatch:{type.FullName}:{clean}", LogLevel.Error, $"Asset '{clean}' is a {asset.GetType().Name}, not a {type.Name}");
        return null;
    }

    /// <summary>
    /// Every asset of kind <typeparamref name="T"/> directly in <paramref name="folder"/> ("Textures/losers"), in name
    /// order, generated ones included; empty (with one log line) when there are none.
    /// </summary>
    public IReadOnlyList<T> LoadAll<T>(string folder)
        where T : class
    {
        var found = new List<T>();
        if (!Normalize(folder, out string clean))
        {
            return found;
        }

        var names = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var path in GeneratedPaths(typeof(T)))
        {
            if (path.StartsWith(clean + "/", StringComparison.Ordinal) && path.IndexOf('/', clean.Length + 1) < 0)
            {
                names.Add(path);
            }
        }

        var kind = KindFor(typeof(T));
        if (kind is not null && ContentRoot is not null && _realRoot is not null)
        {
            string dir = Path.Combine(ContentRoot, clean);
            if (Directory.Exists(dir) && ContentPaths.IsInside(_realRoot, dir))
            {
                foreach (var f in Directory.EnumerateFiles(dir))
                {
                    string ext = Path.GetExtension(f);
                    if (kind.Extensions.Any(e => e.Length > 0 && string.Equals(e, ext, StringComparison.OrdinalIgnoreCase)))
                    {
                        names.Add($"{clean}/{Path.GetFileNameWithoutExtension(f)}");
                    }
                }
            }
        }

        foreach (var name in names)
        {
            if (Load<T>(name) is { } asset)
            {
                found.Add(asset);
            }
        }

        if (found.Count == 0)
        {
            Log.Once($"content-missing-all:{typeof(T).FullName}:{clean}", LogLevel.Warning, $"No {typeof(T).Name} assets under '{clean}'");
        }

        return found;
    }

    /// <summary>True when an asset of kind <paramref name="type"/> exists at <paramref name="path"/> (nothing is read).</summary>
    public bool Exists(Type type, string path)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!Normalize(path, out string clean))
        {
            return false;
        }

        if (_cache.TryGetValue((type, clean), out var cached) && cached is not null)
        {
            return true;
        }

        if (HasGenerated(type, clean))
        {
            return true;
        }

        var kind = KindFor(type);
        return kind is not null && (FindFile(kind, clean) is not null || FindModelPart(type, clean) is not null);
    }

    /// <summary>True when <paramref name="fullPath"/>, links followed, lies inside the content root.</summary>
    public bool IsInsideContent(string fullPath) =>
        _realRoot is not null && !string.IsNullOrEmpty(fullPath) && ContentPaths.IsInside(_realRoot, fullPath);

    /// <summary>Forgets cached assets so the next load reads the files again (content edited while running).</summary>
    public void ClearCache()
    {
        _cache.Clear();
        _byRequest.Clear();
    }

    internal void ReportError(ContentError error)
    {
        if (!_errorSet.Add(error))
        {
            return;
        }

        _errors.Add(error);
        Log.Write(error.IsWarning ? LogLevel.Warning : LogLevel.Error, error.ToString());
        ErrorReported?.Invoke(error);
    }

    private bool Normalize(string? path, out string clean)
    {
        if (ContentPaths.TryNormalize(path, out clean, out string error))
        {
            return true;
        }

        Log.Once($"content-refused:{path}", LogLevel.Error, $"Asset path '{path}' refused: {error}");
        return false;
    }

    /// <summary>The file for <paramref name="clean"/> of this kind, checked to lie inside the content root; none if absent.</summary>
    private ContentFile? FindFile(AssetKind kind, string clean)
    {
        if (ContentRoot is null || _realRoot is null)
        {
            return null;
        }

        foreach (var relative in Candidates(kind, clean))
        {
            string full = Path.GetFullPath(Path.Combine(ContentRoot, relative));
            if (!File.Exists(full))
            {
                continue;
            }

            if (!ContentPaths.IsUnder(ContentRoot, full) || !ContentPaths.IsInside(_realRoot, full))
            {
                Log.Once($"content-escape:{relative}", LogLevel.Error, $"Asset path '{clean}' refused: '{relative}' leads outside content/");
                return null;
            }

            string assetPath = StripExtension(kind, clean);
            return new ContentFile(this, assetPath, relative, full);
        }

        return null;
    }

    private static IEnumerable<string> Candidates(AssetKind kind, string clean)
    {
        foreach (var ext in kind.Extensions)
        {
            if (ext.Length == 0 || clean.EndsWith(ext, StringComparison.OrdinalIgnoreCase))
            {
                yield return clean;
                yield break;
            }
        }

        foreach (var ext in kind.Extensions)
        {
            yield return clean + ext;
        }
    }

    private static string StripExtension(AssetKind kind, string clean)
    {
        foreach (var ext in kind.Extensions)
        {
            if (ext.Length > 0 && clean.EndsWith(ext, StringComparison.OrdinalIgnoreCase))
            {
                return clean[..^ext.Length];
            }
        }

        return clean;
    }

    private object? Read(AssetKind kind, Type type, ContentFile file)
    {
        try
        {
            var asset = kind.Read(file, type);
            if (asset is null && file.ProblemCount == 0)
            {
                file.Error(string.Empty, $"could not be read as {type.Name}");
            }

            return file.HasErrors ? null : asset;
        }
        catch (Exception e)
        {
            file.Error(string.Empty, $"could not be read as {type.Name}: {e.GetType().Name}: {e.Message}");
            return null;
        }
    }
}
