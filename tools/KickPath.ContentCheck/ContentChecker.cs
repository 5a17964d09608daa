using System.Reflection;
using System.Text.Json;
using KickPath.Game.Replays;
using KickPath.Platform.Content;
using KickPath.Platform.Diagnostics;
using KickPath.Platform.Hosting;
using KickPath.Platform.Scene;

namespace KickPath.ContentCheck;

/// <summary>
/// Loads every file under a content folder that the platform knows how to read (templates, settings records, and the
/// kinds the platform's services register by extension) and collects each error with its file and place.
/// </summary>
public sealed class ContentChecker
{
    private static readonly JsonDocumentOptions JsonOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private static readonly HashSet<Type> PlainKinds = [typeof(string), typeof(byte[]), typeof(System.Text.Json.Nodes.JsonNode)];

    private readonly GameScene _scene;
    private readonly SceneObject _holder;

    public ContentChecker(string contentRoot, IEnumerable<Assembly> gameAssemblies)
    {
        ContentRoot = Path.GetFullPath(contentRoot);
        var options = new HostOptions { ContentRoot = ContentRoot };
        foreach (var assembly in gameAssemblies)
        {
            options.ContentAssemblies.Add(assembly);
        }

        _scene = HostSetup.CreateScene(options);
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

        for (int i = before; i < _scene.Log.Lines.Count; i++)
        {
            var line = _scene.Log.Lines[i];
            if (line.Level == LogLevel.Error)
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
        string? kind;
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(full), JsonOptions);
            kind = document.RootElement.ValueKind == JsonValueKind.Object &&
                document.RootElement.TryGetProperty("kind", out var k) && k.ValueKind == JsonValueKind.String
                ? k.GetString()
                : null;
            // Everything in the solutions folder is a tape, whatever its marker says.
            if (kind == StrokeTape.JsonKind || relative.StartsWith(StrokeTape.SolutionsFolder + "/", StringComparison.Ordinal))
            {
                CheckTape(document.RootElement, relative);
                return;
            }
        }
        catch (JsonException e)
        {
            string reason = e.Message.Split(" LineNumber:")[0];
            _scene.Log.Error($"{relative}: line {(e.LineNumber ?? 0) + 1}, column {(e.BytePositionInLine ?? 0) + 1}: malformed JSON: {reason}");
            return;
        }
        catch (IOException e)
        {
            _scene.Log.Error($"{relative}: could not be read: {e.Message}");
            return;
        }

        if (kind == ContentKinds.Template)
        {
            _scene.Assets.Instantiate(_scene.Assets.Load<ObjectTemplate>(assetPath), _holder.Transform);
        }
        else if (kind is not null && _scene.Assets.KindForJsonMarker(kind) is { } type)
        {
            _scene.Assets.Load(type, assetPath);
        }

        // Other JSON (level lists, data read by code) only has to be well formed here.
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
