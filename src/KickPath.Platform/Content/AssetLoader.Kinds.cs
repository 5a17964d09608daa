using System.Buffers.Binary;
using System.Text.Json;
using System.Text.Json.Nodes;
using KickPath.Platform.Rendering;

namespace KickPath.Platform.Content;

/// <summary>
/// The kinds of asset the loader knows. Each service registers how to read its own kinds (materials, clips,
/// animation controllers); content itself reads templates, settings records, plain JSON, text, bytes and PNG textures.
/// </summary>
public sealed partial class AssetLoader
{
    /// <summary>The deepest nesting a JSON content file may have; every reader of content JSON keeps this one limit.</summary>
    public const int MaxJsonDepth = 64;

    /// <summary>How content JSON is parsed: comments and trailing commas allowed, nesting at most <see cref="MaxJsonDepth"/>.</summary>
    public static readonly JsonDocumentOptions JsonOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = MaxJsonDepth,
    };

    private static readonly byte[] PngSignature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    private readonly List<AssetKind> _kinds = [];

    /// <summary>
    /// Teaches the loader a kind of asset: the file extensions tried in order (".png"; an empty string means the path
    /// names the file with its extension), the reader, and whether one read asset is shared by every caller (true for
    /// textures, meshes, clips) or read afresh each time. The reader reports problems through
    /// <see cref="ContentFile.Error"/> and returns none for an unusable file; its exceptions are caught and reported.
    /// Registering a kind again replaces the earlier reader.
    /// </summary>
    public void RegisterKind<T>(IReadOnlyList<string> extensions, Func<ContentFile, T?> read, bool shared = true)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(extensions);
        ArgumentNullException.ThrowIfNull(read);
        AddKind(new AssetKind(typeof(T), [.. extensions], (file, _) => read(file), shared));
    }

    /// <summary>
    /// Teaches the loader a kind kept as JSON files marked <c>{ "kind": "<paramref name="marker"/>", ... }</c>. The
    /// loader parses the file (malformed JSON and a wrong marker are reported for it) and hands the reader the document's
    /// root; the content checker then checks every file with that marker too. <see cref="ReadFields"/> binds a
    /// "fields" object the way templates do.
    /// </summary>
    public void RegisterJsonKind<T>(string marker, Func<ContentFile, JsonElement, T?> read, bool shared = true)
        where T : class
    {
        ArgumentException.ThrowIfNullOrEmpty(marker);
        ArgumentNullException.ThrowIfNull(read);
        AddKind(new AssetKind(typeof(T), [".json"], (file, _) => ReadMarked(file, marker, root => read(file, root)), shared, marker));
    }

    /// <summary>The kind whose JSON files carry <paramref name="marker"/> as their "kind", or none.</summary>
    public Type? KindForJsonMarker(string marker)
    {
        for (int i = _kinds.Count - 1; i >= 0; i--)
        {
            if (_kinds[i].JsonMarker == marker)
            {
                return _kinds[i].Type;
            }
        }

        return null;
    }

    /// <summary>
    /// Writes the values of a JSON object of field names (<c>{ "_speed": 3, "_texture": "Textures/x" }</c>) into
    /// <paramref name="target"/> by the same rules as template fields (no references to objects). Problems are reported
    /// against <paramref name="file"/> at <paramref name="place"/>; false when any field was not written.
    /// </summary>
    public bool ReadFields(ContentFile file, JsonElement fields, object target, string place)
    {
        ArgumentNullException.ThrowIfNull(file);
        ArgumentNullException.ThrowIfNull(target);
        var plans = new ValueReader(file, null, null).ReadMembers(fields, target.GetType(), place);
        if (plans is null)
        {
            return false;
        }

        bool ok = true;
        foreach (var plan in plans)
        {
            try
            {
                plan.Slot.Set(target, plan.Value.Create(null));
            }
            catch (Exception e) when (e is ArgumentException or System.Reflection.TargetInvocationException)
            {
                file.Error(plan.Place, $"the value was refused: {(e.InnerException ?? e).Message}");
                ok = false;
            }
        }

        return ok;
    }

    /// <summary>
    /// Parses a JSON file the way content files are parsed (comments and trailing commas allowed); malformed JSON is
    /// reported with its line and column and gives none. The caller disposes the document.
    /// </summary>
    public static JsonDocument? ParseJson(ContentFile file)
    {
        ArgumentNullException.ThrowIfNull(file);
        try
        {
            return JsonDocument.Parse(file.ReadAllBytes(), JsonOptions);
        }
        catch (JsonException e)
        {
            string message = e.Message;
            int cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
            if (cut > 0)
            {
                message = message[..cut];
            }

            string place = e.LineNumber is { } line ? $"line {line + 1}, column {(e.BytePositionInLine ?? 0) + 1}" : "$";
            file.Error(place, $"malformed JSON: {message}");
            return null;
        }
    }

    /// <summary>The kinds whose files may end in <paramref name="extension"/> (".png"), newest registration first.</summary>
    public IReadOnlyList<Type> KindsForExtension(string extension)
    {
        var found = new List<Type>();
        for (int i = _kinds.Count - 1; i >= 0; i--)
        {
            if (_kinds[i].Extensions.Any(e => e.Length > 0 && string.Equals(e, extension, StringComparison.OrdinalIgnoreCase)))
            {
                found.Add(_kinds[i].Type);
            }
        }

        return found;
    }

    internal bool IsAssetType(Type type) =>
        type != typeof(string) && type != typeof(byte[]) && type != typeof(JsonNode) && KindFor(type) is not null;

    private AssetKind? KindFor(Type type)
    {
        for (int i = _kinds.Count - 1; i >= 0; i--)
        {
            if (_kinds[i].Type == type)
            {
                return _kinds[i];
            }
        }

        if (typeof(SettingsRecord).IsAssignableFrom(type))
        {
            return KindFor(typeof(SettingsRecord));
        }

        return null;
    }

    private void AddKind(AssetKind kind)
    {
        _kinds.RemoveAll(k => k.Type == kind.Type);
        _kinds.Add(kind);
    }

    private static T? ReadMarked<T>(ContentFile file, string marker, Func<JsonElement, T?> read)
        where T : class
    {
        using var document = ParseJson(file);
        if (document is null)
        {
            return null;
        }

        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("kind", out var kind) ||
            kind.ValueKind != JsonValueKind.String || kind.GetString() != marker)
        {
            file.Error("$.kind", $"not a {marker} file: \"kind\" must be \"{marker}\"");
            return null;
        }

        return read(root);
    }

    private void RegisterBuiltInKinds()
    {
        AddKind(new AssetKind(typeof(ObjectTemplate), [".json", ModelExtension], (file, _) => ReadTemplate(file), Shared: true, ContentKinds.Template));
        AddKind(new AssetKind(typeof(SettingsRecord), [".json"], ReadSettings, Shared: true, ContentKinds.Settings));
        AddKind(new AssetKind(typeof(JsonNode), [".json"], (file, _) => ReadJsonNode(file), Shared: false));
        AddKind(new AssetKind(typeof(string), [".txt", ".json", ".md"], (file, _) => file.ReadAllText(), Shared: true));
        AddKind(new AssetKind(typeof(byte[]), [string.Empty], (file, _) => file.ReadAllBytes(), Shared: false));
        AddKind(new AssetKind(typeof(Texture), [".png"], (file, _) => ReadPngTexture(file), Shared: true));
    }

    private ObjectTemplate? ReadTemplate(ContentFile file)
    {
        if (file.RelativePath.EndsWith(ModelExtension, StringComparison.OrdinalIgnoreCase))
        {
            return ReadModelTemplate(file);
        }

        using var document = ParseJson(file);
        if (document is null)
        {
            return null;
        }

        _reading.Add(file.AssetPath);
        try
        {
            return TemplateReader.Read(file, document.RootElement);
        }
        finally
        {
            _reading.RemoveAt(_reading.Count - 1);
            if (_reading.Count == 0)
            {
                ForgetCycles();
            }
        }
    }

    private static SettingsRecord? ReadSettings(ContentFile file, Type requested)
    {
        using var document = ParseJson(file);
        return document is null ? null : SettingsReader.Read(file, document.RootElement, requested);
    }

    private static JsonNode? ReadJsonNode(ContentFile file)
    {
        // Parsed as a document first so malformed JSON is reported like any content file; the node is built from the
        // same bytes with the same options (the raw text of the root still holds any comments).
        using var document = ParseJson(file);
        return document is null ? null : JsonNode.Parse(file.ReadAllBytes(), documentOptions: JsonOptions);
    }

    /// <summary>A PNG's size from its header; the pixels stay in the file for the drawing backend to read.</summary>
    private static Texture? ReadPngTexture(ContentFile file)
    {
        Span<byte> header = stackalloc byte[24];
        using (var stream = file.OpenRead())
        {
            if (stream.ReadAtLeast(header, header.Length, throwOnEndOfStream: false) < header.Length)
            {
                file.Error(string.Empty, "not a PNG file (too short)");
                return null;
            }
        }

        if (!header[..8].SequenceEqual(PngSignature) || !header[12..16].SequenceEqual("IHDR"u8))
        {
            file.Error(string.Empty, "not a PNG file");
            return null;
        }

        int width = BinaryPrimitives.ReadInt32BigEndian(header[16..20]);
        int height = BinaryPrimitives.ReadInt32BigEndian(header[20..24]);
        if (width <= 0 || height <= 0)
        {
            file.Error(string.Empty, $"PNG size {width}x{height} is not usable");
            return null;
        }

        var texture = new Texture { Name = file.AssetPath, SourceFile = file.RelativePath };
        texture.SetSize(width, height);
        return texture;
    }
}
