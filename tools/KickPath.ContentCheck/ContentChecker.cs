using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using KickPath.Game.Replays;
using KickPath.Platform.Animation;
using KickPath.Platform.Content;
using KickPath.Platform.Diagnostics;
using KickPath.Platform.Hosting;
using KickPath.Platform.Physics;
using KickPath.Platform.Scene;

namespace KickPath.ContentCheck;

/// <summary>
/// Loads every file under a content folder that the platform knows how to read (templates, settings records, and the
/// kinds the platform's services register by extension) and collects each error with its file and place.
/// </summary>
public sealed class ContentChecker
{
    private static readonly HashSet<Type> PlainKinds = [typeof(string), typeof(byte[]), typeof(JsonNode)];

    private readonly GameScene _scene;
    private readonly SceneObject _holder;
    private readonly List<ContentEntryAttribute> _entries;

    public ContentChecker(string contentRoot, IEnumerable<Assembly> gameAssemblies)
    {
        ContentRoot = Path.GetFullPath(contentRoot);
        var options = new HostOptions { ContentRoot = ContentRoot };
        foreach (var assembly in gameAssemblies)
        {
            options.ContentAssemblies.Add(assembly);
        }

        _scene = HostSetup.CreateScene(options);
        _entries = [.. gameAssemblies.SelectMany(a => a.GetCustomAttributes<ContentEntryAttribute>())];
        // Copies are built under an inactive holder: every field is written (setters may refuse values), no hook runs.
        _holder = _scene.CreateObject("ContentCheck", null, active: false);
    }

    public string ContentRoot { get; }

    public int FilesChecked { get; private set; }

    /// <summary>The error lines, in the order found.</summary>
    public List<string> Errors { get; } = [];

    public void Run()
    {
        int before = _scene.Log.Lines.Count;
        foreach (var file in Walk(ContentRoot))
        {
            CheckFile(file);
        }

        foreach (var entry in _entries)
        {
            // The templates the game starts from must be there and hold what it runs on.
            if (!_scene.Assets.Exists(typeof(ObjectTemplate), entry.Path))
            {
                _scene.Log.Error($"{entry.Path}.json: the game starts from this template, and it is missing");
            }
            else if (_scene.Assets.Load<ObjectTemplate>(entry.Path) is { } template && entry.FindProblem(template) is { } problem)
            {
                _scene.Log.Error($"{template.File}: {problem}");
            }
        }

        for (int i = before; i < _scene.Log.Lines.Count; i++)
        {
            // A warning from content is a value the game had to hold in bounds: a fault in the file all the same.
            var line = _scene.Log.Lines[i];
            if (line.Level >= LogLevel.Warning)
            {
                Errors.Add(line.Text);
            }
        }
    }

    private IEnumerable<string> Walk(string folder)
    {
        foreach (var entry in Directory.EnumerateFileSystemEntries(folder).Order(StringComparer.Ordinal))
        {
            var info = new FileInfo(entry);
            if (info.Name.StartsWith('.'))
            {
                continue;
            }

            if (info.LinkTarget is not null)
            {
                if (!_scene.Assets.IsInsideContent(entry))
                {
                    _scene.Log.Error($"{Relative(entry)}: a link that leads outside content/");
                }
                else if (File.Exists(entry))
                {
                    yield return entry;
                }

                continue;
            }

            if (Directory.Exists(entry))
            {
                foreach (var inner in Walk(entry))
                {
                    yield return inner;
                }
            }
            else
            {
                yield return entry;
            }
        }
    }

    private string Relative(string full) => Path.GetRelativePath(ContentRoot, full).Replace('\\', '/');

    private void CheckFile(string full)
    {
        string relative = Relative(full);
        string extension = Path.GetExtension(full);
        string assetPath = relative[..^extension.Length];
        if (string.Equals(extension, ".json", StringComparison.OrdinalIgnoreCase))
        {
            FilesChecked++;
            CheckJson(full, relative, assetPath);
            return;
        }

        foreach (var kind in _scene.Assets.KindsForExtension(extension))
        {
            if (!PlainKinds.Contains(kind))
            {
                FilesChecked++;
                _scene.Assets.Load(kind, relative);
                return;
            }
        }
    }

    private void CheckJson(string full, string relative, string assetPath)
    {
        if (string.Equals(relative, HostSetup.PhysicsSettingsPath, StringComparison.Ordinal))
        {
            // The physics settings are read by the physics world itself, with their own rules.
            PhysicsSettings.Load(full, out string? error);
            if (error is not null)
            {
                _scene.Log.Error($"{relative}: {error.Replace(full + ": ", string.Empty, StringComparison.Ordinal)}");
            }

            return;
        }

        // Parsed the way the game parses content (one depth limit, one error line for malformed JSON).
        var file = _scene.Assets.Load<JsonNode>(relative);
        if (file is null)
        {
            return;
        }

        string? kind = file is JsonObject o && o.TryGetPropertyValue("kind", out var k) && k is JsonValue v &&
            v.TryGetValue(out string? text) ? text : null;

        // Everything in the solutions folder is a tape, whatever its marker says.
        if (kind == StrokeTape.JsonKind || relative.StartsWith(StrokeTape.SolutionsFolder + "/", StringComparison.Ordinal))
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(full), AssetLoader.JsonOptions);
            CheckTape(document.RootElement, relative);
            return;
        }

        if (kind == ContentKinds.Template)
        {
            var copy = _scene.Assets.Instantiate(_scene.Assets.Load<ObjectTemplate>(assetPath), _holder.Transform);
            foreach (var animated in copy?.FindAllInChildren<AnimationController>(includeInactive: true) ?? [])
            {
                // Clips name objects of the copy they animate; one that names nothing is a fault of the content.
                animated.BindNow();
            }

            foreach (var component in copy?.FindAllInChildren<Component>(includeInactive: true) ?? [])
            {
                if (component is IContentCheck checkable)
                {
                    foreach (var problem in checkable.FindContentProblems())
                    {
                        string where = GameScene.PathOf(component.Owner);
                        int cut = where.IndexOf('/', StringComparison.Ordinal);
                        where = cut < 0 ? "$" : where[(cut + 1)..];
                        _scene.Log.Error($"{relative}: {where}: {component.GetType().Name}: {problem}");
                    }
                }
            }
        }
        else if (kind is not null && _scene.Assets.KindForJsonMarker(kind) is { } type)
        {
            _scene.Assets.Load(type, assetPath);
        }
        else if (kind is null)
        {
            // Without its marker a template or a settings file is refused by the game too; asking the loader for it
            // gives the same one line the game writes.
            _scene.Assets.Load<ObjectTemplate>(assetPath);
        }
        else
        {
            _scene.Log.Error($"{relative}: $.kind: no kind of content is called \"{kind}\"");
        }
    }

    /// <summary>A tape of strokes (a level's stored winning play) must read and name a level that loads.</summary>
    private void CheckTape(JsonElement root, string relative)
    {
        try
        {
            var tape = StrokeTape.Read(root, relative);
            if (_scene.Assets.Load<ObjectTemplate>(tape.Level) is null)
            {
                _scene.Log.Error($"{relative}: $.level: there is no level template '{tape.Level}'");
            }
        }
        catch (StrokeTapeException e)
        {
            _scene.Log.Error(e.Message);
        }
    }
}
