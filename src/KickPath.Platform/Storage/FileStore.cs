using System.Text.Json;
using KickPath.Platform.Diagnostics;

namespace KickPath.Platform.Storage;

/// <summary>
/// A store saved as a small JSON object in a folder of the user's data (<see cref="DefaultFolder"/>). Every change is
/// written to a temporary file in the same folder, flushed to disk and renamed over the old file, so a crash leaves
/// either the old file or the new one, never a torn one. A missing, empty or unreadable file reads as empty (with one
/// log line) and is replaced on the next change.
/// </summary>
public sealed class FileStore : PersistentStore
{
    /// <summary>The file's name inside its folder.</summary>
    public const string FileName = "store.json";

    private readonly GameLog _log;

    public FileStore(string folder, GameLog log)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
        Folder = Path.GetFullPath(folder);
        FilePath = Path.Combine(Folder, FileName);
        TempPath = FilePath + ".tmp";
        Load();
    }

    public string Folder { get; }

    public string FilePath { get; }

    /// <summary>The temporary file a save writes before renaming it over <see cref="FilePath"/>.</summary>
    public string TempPath { get; }

    /// <summary>Runs between writing the temporary file and renaming it (tests simulate a crash there).</summary>
    internal Action? BeforeRename { get; set; }

    /// <summary>
    /// The game's folder in the user's data: $XDG_DATA_HOME/kickpath (or ~/.local/share/kickpath) on Linux, the local
    /// application data folder's kickpath elsewhere.
    /// </summary>
    public static string DefaultFolder()
    {
        string? data = null;
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            data = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            if (string.IsNullOrEmpty(data) || !Path.IsPathRooted(data))
            {
                string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
                data = Path.Combine(home, ".local", "share");
            }
        }
        else
        {
            data = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        }

        return Path.Combine(data, "kickpath");
    }

    private void Load()
    {
        // A temporary file left by a crash before its rename is not trusted: the old file is the last complete save.
        TryDelete(TempPath);
        byte[] bytes;
        try
        {
            if (!File.Exists(FilePath))
            {
                _log.Info($"Store: no saved values yet ({FilePath})");
                return;
            }

            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Store: {FilePath} could not be read ({e.Message}); starting empty");
            return;
        }

        if (bytes.Length == 0)
        {
            _log.Warning($"Store: {FilePath} is empty; starting empty");
            return;
        }

        var values = new List<KeyValuePair<string, int>>();
        bool skipped = false;
        try
        {
            using var document = JsonDocument.Parse(bytes);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                _log.Warning($"Store: {FilePath} is corrupt (not a JSON object); starting empty");
                return;
            }

            foreach (var p in document.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out int v))
                {
                    values.Add(new(p.Name, v));
                }
                else
                {
                    skipped = true;
                }
            }
        }
        catch (JsonException)
        {
            _log.Warning($"Store: {FilePath} is corrupt (malformed JSON); starting empty");
            return;
        }

        if (skipped)
        {
            _log.Warning($"Store: {FilePath} holds values that are not integers; they were dropped");
        }

        Restore(values);
    }

    protected override void Save(IReadOnlyDictionary<string, int> values)
    {
        try
        {
            Directory.CreateDirectory(Folder);
            using (var stream = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                {
                    writer.WriteStartObject();
                    foreach (var key in values.Keys.Order(StringComparer.Ordinal))
                    {
                        writer.WriteNumber(key, values[key]);
                    }

                    writer.WriteEndObject();
                }

                stream.Flush(flushToDisk: true);
            }

            BeforeRename?.Invoke();
            File.Move(TempPath, FilePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Once($"store-write:{FilePath}", LogLevel.Error, $"Store: {FilePath} could not be written ({e.Message}); values are kept for this run");
            TryDelete(TempPath);
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left for the next save to overwrite.
        }
    }
}
