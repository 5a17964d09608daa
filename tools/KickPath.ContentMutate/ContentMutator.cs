using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace KickPath.ContentMutate;

/// <summary>What one mutation did to one file: the file, the kind of change, where, and the file's new text.</summary>
public sealed record Mutation(int Seed, string File, string Kind, string Where, string Text)
{
    public override string ToString() => $"seed {Seed}: {File}: {Kind} at {Where}";
}

/// <summary>
/// Breaks one JSON content file in one way, chosen by a seed so a run repeats exactly: numbers made huge, negative, zero
/// or not a number, keys dropped, values of another type, the file cut short, values nested deep, asset paths swapped
/// for paths that leave content/, name nothing or name the wrong kind.
/// </summary>
public static class ContentMutator
{
    private static readonly JsonDocumentOptions Reading = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 256 };

    private static readonly string[] Kinds = ["number", "number", "number", "drop", "type", "truncate", "nest", "path"];

    // Figures a slip of the keyboard gives: the extremes of the types, sizes no pitch has, and signs and zeros.
    private static readonly string[] Numbers =
        ["2147483647", "-2147483648", "1e30", "-1e30", "1e300", "3.5e38", "1e9", "-1", "-0.5", "0", "-100000", "99999999999"];

    // Tokens that are not JSON numbers at all.
    private static readonly string[] NotNumbers = ["NaN", "Infinity", "-Infinity"];

    private static readonly string[] Paths =
        ["../Levels/Level1", "Levels/../../etc/passwd", "/etc/passwd", "Levels/NoSuchLevel", "Textures/ballSkin", "Audio/victory",
         "Prefs\\Ball", "C:/Windows", "", "Scenes/Main", "Settings/BallSettings", "Levels/Level1"];

    /// <summary>The mutation for <paramref name="seed"/> of one of <paramref name="files"/> (relative paths to their texts).</summary>
    public static Mutation Make(int seed, IReadOnlyDictionary<string, string> files)
    {
        ArgumentNullException.ThrowIfNull(files);
        var random = new Random(seed);
        var names = files.Keys.Order(StringComparer.Ordinal).ToList();
        string file = names[random.Next(names.Count)];
        string text = files[file];
        string kind = Kinds[random.Next(Kinds.Length)];
        if (kind == "truncate")
        {
            int cut = random.Next(text.Length);
            return new Mutation(seed, file, kind, $"character {cut} of {text.Length}", text[..cut]);
        }

        var node = JsonNode.Parse(text, documentOptions: Reading)!;
        var all = new List<(JsonNode? Node, JsonNode Parent, object Key, string Path)>();
        Collect(node, "$", all);
        if (all.Count == 0)
        {
            return new Mutation(seed, file, "truncate", "all", string.Empty);
        }

        var candidates = kind switch
        {
            "number" => all.Where(n => n.Node is JsonValue v && v.GetValueKind() == JsonValueKind.Number).ToList(),
            "path" => all.Where(n => n.Node is JsonValue v && v.GetValueKind() == JsonValueKind.String && v.GetValue<string>().Contains('/', StringComparison.Ordinal)).ToList(),
            "drop" => all.Where(n => n.Parent is JsonObject).ToList(),
            _ => all,
        };
        if (candidates.Count == 0)
        {
            candidates = all;
            kind = "type";
        }

        var (target, parent, key, where) = candidates[random.Next(candidates.Count)];
        string? token = null;
        JsonNode? replacement = null;
        bool remove = false;
        switch (kind)
        {
            case "number":
                if (random.Next(5) == 0)
                {
                    token = NotNumbers[random.Next(NotNumbers.Length)];
                }
                else
                {
                    replacement = JsonNode.Parse(Numbers[random.Next(Numbers.Length)]);
                }

                break;
            case "drop":
                remove = true;
                break;
            case "type":
                replacement = OtherType(target, random);
                break;
            case "nest":
                int depth = random.Next(3) switch { 0 => 40, 1 => 70, _ => 300 };
                token = new string('[', depth) + (target?.ToJsonString() ?? "null") + new string(']', depth);
                break;
            case "path":
                replacement = JsonValue.Create(Paths[random.Next(Paths.Length)]);
                break;
        }

        const string Marker = "\"@@mutation@@\"";
        JsonNode? placed = token is not null ? JsonValue.Create("@@mutation@@") : replacement;
        if (parent is JsonObject obj)
        {
            string name = (string)key;
            if (remove)
            {
                obj.Remove(name);
            }
            else
            {
                obj[name] = placed;
            }
        }
        else if (parent is JsonArray array)
        {
            int index = (int)key;
            if (remove)
            {
                array.RemoveAt(index);
            }
            else
            {
                array[index] = placed;
            }
        }

        string result = node.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
        if (token is not null)
        {
            result = result.Replace(Marker, token, StringComparison.Ordinal);
        }

        string shown = token ?? replacement?.ToJsonString() ?? "(removed)";
        if (shown.Length > 40)
        {
            shown = shown[..40] + "...";
        }

        return new Mutation(seed, file, kind, $"{where} = {shown}", result);
    }

    private static JsonNode? OtherType(JsonNode? target, Random random) => target switch
    {
        JsonValue v when v.GetValueKind() == JsonValueKind.Number => random.Next(2) == 0 ? JsonValue.Create("x") : null,
        JsonValue v when v.GetValueKind() == JsonValueKind.String => random.Next(2) == 0 ? JsonValue.Create(7) : new JsonArray(),
        JsonValue => JsonValue.Create("yes"),
        JsonArray => random.Next(2) == 0 ? new JsonObject() : JsonValue.Create(3),
        JsonObject => random.Next(2) == 0 ? new JsonArray() : JsonValue.Create("object"),
        _ => JsonValue.Create(1),
    };

    private static void Collect(JsonNode? node, string path, List<(JsonNode?, JsonNode, object, string)> into)
    {
        if (node is JsonObject obj)
        {
            foreach (var (name, child) in obj)
            {
                string at = $"{path}.{name}";
                into.Add((child, obj, name, at));
                Collect(child, at, into);
            }
        }
        else if (node is JsonArray array)
        {
            for (int i = 0; i < array.Count; i++)
            {
                string at = string.Create(CultureInfo.InvariantCulture, $"{path}[{i}]");
                into.Add((array[i], array, i, at));
                Collect(array[i], at, into);
            }
        }
    }

    /// <summary>Every JSON file under <paramref name="root"/>, relative, "/" separated, in a fixed order.</summary>
    public static IReadOnlyList<string> JsonFiles(string root) =>
        [.. Directory.EnumerateFiles(root, "*.json", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(root, f).Replace('\\', '/'))
            .Order(StringComparer.Ordinal)];

    /// <summary>A short form of the text for a report line.</summary>
    public static string Shorten(string text, int length = 160)
    {
        var sb = new StringBuilder(text.Length > length ? text[..length] : text);
        sb.Replace('\n', ' ');
        return sb.ToString();
    }
}
