using KickPath.Game.GameFlow;
using KickPath.Platform.Content;
using KickPath.Platform.Hosting;
using KickPath.Platform.Rendering;

namespace KickPath.Game.Tests.GameFlow;

/// <summary>
/// A content folder of its own for one test: small level templates written as real files, read by the real loader.
/// Level "Levels/L{i}" has its settings at the root (unless told otherwise) and a child named after it.
/// </summary>
public sealed class LevelContent : IDisposable
{
    public LevelContent()
    {
        Root = Path.Combine(Path.GetTempPath(), "kickpath-levels-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
    }

    public string Root { get; }

    /// <summary>Writes a content file at <paramref name="assetPath"/> (".json" added).</summary>
    public LevelContent Write(string assetPath, string json)
    {
        string full = Path.Combine(Root, assetPath + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, json);
        return this;
    }

    /// <summary>
    /// Writes a level template: <paramref name="settingsFields"/> is the inside of its settings' "fields" object (none
    /// leaves the settings component out), <paramref name="children"/> extra child nodes.
    /// </summary>
    public LevelContent Level(string assetPath, string? settingsFields = "", string children = "")
    {
        string name = assetPath[(assetPath.LastIndexOf('/') + 1)..];
        string components = settingsFields is null
            ? string.Empty
            : $$"""{ "type": "LevelSettings", "fields": { "_spawnPoint": "SpawnPoint"{{(settingsFields.Length > 0 ? ", " : string.Empty)}}{{settingsFields}} } }""";
        string extra = children.Length > 0 ? ", " + children : string.Empty;
        return Write(assetPath, $$"""
            { "kind": "template", "root": { "name": "{{name}}", "components": [{{components}}],
              "children": [ { "name": "SpawnPoint", "position": [0, 0, 0] }, { "name": "Marker {{name}}" }{{extra}} ] } }
            """);
    }

    /// <summary>Plain levels "Levels/L0" … "Levels/L{count-1}".</summary>
    public LevelContent Plain(int count)
    {
        for (int i = 0; i < count; i++)
        {
            Level($"Levels/L{i}");
        }

        return this;
    }

    /// <summary>Host options reading this folder, with the game's types, a seed and a store in memory or in a folder.</summary>
    public HostOptions Options(int seed = 0, string? storeFolder = null) =>
        GameBootstrap.AddGameContent(new HostOptions { ContentRoot = Root, Seed = seed, RethrowFaults = true, StoreFolder = storeFolder });

    /// <summary>
    /// A play scene whose level manager holds <paramref name="paths"/> (a none entry has no template), with
    /// <paramref name="stored"/> as the stored progress when given and a global sun when asked; its first frame has run.
    /// </summary>
    public SpineScene Scene(
        IReadOnlyList<string?> paths, int? stored = null, int seed = 0, string? storeFolder = null, bool withSun = false,
        Action<KickPath.Platform.Scene.GameScene>? beforePlacing = null) =>
        new(options: Options(seed, storeFolder), beforeFirstFrame: s =>
        {
            beforePlacing?.Invoke(s.Scene);
            if (withSun)
            {
                var sun = s.Scene.CreateObject("Sun");
                sun.Tag = "Sun";
                sun.Add<Light>();
            }

            foreach (var path in paths)
            {
                s.LevelManager.Levels.Add(new Level { LevelPrefab = path is null ? null : s.Scene.Assets.Load<ObjectTemplate>(path) });
            }

            if (stored is { } value)
            {
                s.Scene.Store.SetInt(LevelManagement.PREFS_KEY_LAST_PLAYED_INDEX, value);
            }
        });

    /// <summary>The paths of the plain levels "Levels/L0" … "Levels/L{count-1}".</summary>
    public static string?[] PlainPaths(int count) => [.. Enumerable.Range(0, count).Select(i => (string?)$"Levels/L{i}")];

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temporary folder harms nothing.
        }
    }
}
