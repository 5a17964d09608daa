using System.Globalization;
using System.Text;
using System.Text.Json;

namespace KickPath.Game.Replays;

/// <summary>
/// One point of a finger's stroke on the reference screen (pixels from the top-left corner, y down) and the frame it
/// happens in, counted from the stroke's first point.
/// </summary>
public readonly record struct StrokePoint(float X, float Y, int Frame);

/// <summary>
/// One press of the finger, from touch-down to lift: the first point is where it went down, the last where it came up,
/// the points between are where it moved, each in its frame. A single point is a tap (down and up in one frame).
/// </summary>
public sealed class Stroke
{
    public Stroke(long frame, IReadOnlyList<StrokePoint> points)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (points.Count == 0)
        {
            throw new ArgumentException("A stroke has at least one point.", nameof(points));
        }

        Frame = frame;
        Points = points;
    }

    /// <summary>The scene frame that takes in the touch-down (the scene's first frame is 1).</summary>
    public long Frame { get; }

    public IReadOnlyList<StrokePoint> Points { get; }

    /// <summary>The scene frame that takes in the lift.</summary>
    public long LastFrame => Frame + Points[^1].Frame;
}

/// <summary>
/// A play of the game as the finger drew it: the level the main scene was placed on, the seed of its random numbers,
/// and every stroke (taps on buttons included) with the frame it starts on. Played into a fresh main scene at one frame
/// every 1/60 s, the same tape gives the same game, pose for pose. Stored winning plays of a level and the desktop's
/// recordings are both tapes; a file holds one as JSON with <c>"kind": "strokes"</c>.
/// </summary>
public sealed class StrokeTape
{
    /// <summary>The marker of a tape file.</summary>
    public const string JsonKind = "strokes";

    /// <summary>The screen strokes are kept on; a real screen scales them by its size.</summary>
    public const float ReferenceWidth = 540f;

    /// <summary>The screen strokes are kept on; a real screen scales them by its size.</summary>
    public const float ReferenceHeight = 960f;

    /// <summary>Every frame of a play lasts this long, on every host, so game time is the same wherever it runs.</summary>
    public const float FrameTime = 1f / 60f;

    /// <summary>The folder of the stored winning plays, one file per level named after the level's file.</summary>
    public const string SolutionsFolder = "Solutions";

    private static readonly JsonDocumentOptions JsonOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public StrokeTape(string level, int seed, IReadOnlyList<Stroke> strokes)
    {
        ArgumentException.ThrowIfNullOrEmpty(level);
        ArgumentNullException.ThrowIfNull(strokes);
        Level = level;
        Seed = seed;
        Strokes = strokes;
    }

    /// <summary>The level template the play starts on ("Levels/Level1").</summary>
    public string Level { get; }

    /// <summary>The seed of the scene's random numbers.</summary>
    public int Seed { get; }

    /// <summary>The strokes in the order drawn; none overlaps the next.</summary>
    public IReadOnlyList<Stroke> Strokes { get; }

    /// <summary>The scene frame of the last lift (0 for a tape without strokes).</summary>
    public long LastFrame => Strokes.Count == 0 ? 0 : Strokes[^1].LastFrame;

    /// <summary>The asset path of a level's stored play: "Levels/CurveHurdle" has "Solutions/CurveHurdle".</summary>
    public static string SolutionPathFor(string levelPath)
    {
        ArgumentException.ThrowIfNullOrEmpty(levelPath);
        return $"{SolutionsFolder}/{levelPath[(levelPath.LastIndexOf('/') + 1)..]}";
    }

    /// <summary>Reads a tape file; a file that is not one throws <see cref="StrokeTapeException"/> naming the place.</summary>
    public static StrokeTape Load(string path)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StrokeTapeException(path, "$", $"could not be read: {e.Message}");
        }

        return Parse(bytes, path);
    }

    /// <summary>Reads a tape from JSON; <paramref name="source"/> names it in errors.</summary>
    public static StrokeTape Parse(ReadOnlySpan<byte> json, string source)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json.ToArray(), JsonOptions);
        }
        catch (JsonException e)
        {
            throw new StrokeTapeException(source, $"line {(e.LineNumber ?? 0) + 1}", "malformed JSON: " + e.Message.Split(" LineNumber:")[0]);
        }

        using (document)
        {
            return Read(document.RootElement, source);
        }
    }

    /// <summary>Reads a tape from a parsed JSON root.</summary>
    public static StrokeTape Read(JsonElement root, string source)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new StrokeTapeException(source, "$", "expected an object");
        }

        foreach (var property in root.EnumerateObject())
        {
            if (property.Name is not ("kind" or "level" or "seed" or "strokes"))
            {
                throw new StrokeTapeException(source, "$." + property.Name, "unknown key");
            }
        }

        if (!root.TryGetProperty("kind", out var kind) || kind.ValueKind != JsonValueKind.String || kind.GetString() != JsonKind)
        {
            throw new StrokeTapeException(source, "$.kind", $"expected \"{JsonKind}\"");
        }

        if (!root.TryGetProperty("level", out var level) || level.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(level.GetString()))
        {
            throw new StrokeTapeException(source, "$.level", "expected the level's template path, e.g. \"Levels/Level1\"");
        }

        int seed = 0;
        if (root.TryGetProperty("seed", out var seedElement) && (seedElement.ValueKind != JsonValueKind.Number || !seedElement.TryGetInt32(out seed)))
        {
            throw new StrokeTapeException(source, "$.seed", "expected a whole number");
        }

        if (!root.TryGetProperty("strokes", out var strokesElement) || strokesElement.ValueKind != JsonValueKind.Array)
        {
            throw new StrokeTapeException(source, "$.strokes", "expected an array of strokes");
        }

        var strokes = new List<Stroke>();
        long lastFrame = 0;
        int index = 0;
        foreach (var element in strokesElement.EnumerateArray())
        {
            string place = $"$.strokes[{index}]";
            var stroke = ReadStroke(element, source, place);
            if (stroke.Frame <= lastFrame)
            {
                throw new StrokeTapeException(source, place + ".frame", $"starts on frame {stroke.Frame}, not after the last lift (frame {lastFrame})");
            }

            lastFrame = stroke.LastFrame;
            strokes.Add(stroke);
            index++;
        }

        return new StrokeTape(level.GetString()!, seed, strokes);
    }

    private static Stroke ReadStroke(JsonElement element, string source, string place)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            throw new StrokeTapeException(source, place, "expected { \"frame\": N, \"points\": [[x, y, frame], ...] }");
        }

        foreach (var property in element.EnumerateObject())
        {
            if (property.Name is not ("frame" or "points"))
            {
                throw new StrokeTapeException(source, $"{place}.{property.Name}", "unknown key");
            }
        }

        // The number readers throw on anything but a number: the kind is checked first, so a wrong type is a clear line.
        if (!element.TryGetProperty("frame", out var frameElement) || frameElement.ValueKind != JsonValueKind.Number ||
            !frameElement.TryGetInt64(out long frame) || frame < 1)
        {
            throw new StrokeTapeException(source, place + ".frame", "expected the scene frame of the touch-down, 1 or more");
        }

        if (!element.TryGetProperty("points", out var pointsElement) || pointsElement.ValueKind != JsonValueKind.Array || pointsElement.GetArrayLength() == 0)
        {
            throw new StrokeTapeException(source, place + ".points", "expected a non-empty array of [x, y, frame]");
        }

        var points = new List<StrokePoint>(pointsElement.GetArrayLength());
        int last = 0;
        int i = 0;
        foreach (var p in pointsElement.EnumerateArray())
        {
            string at = $"{place}.points[{i}]";
            if (p.ValueKind != JsonValueKind.Array || p.GetArrayLength() != 3 || p.EnumerateArray().Any(n => n.ValueKind != JsonValueKind.Number) ||
                !p[0].TryGetSingle(out float x) || !p[1].TryGetSingle(out float y) || !p[2].TryGetInt32(out int f) ||
                !float.IsFinite(x) || !float.IsFinite(y))
            {
                throw new StrokeTapeException(source, at, "expected [x, y, frame]: two numbers and a whole number");
            }

            if (x < 0f || x > ReferenceWidth || y < 0f || y > ReferenceHeight)
            {
                throw new StrokeTapeException(source, at, $"({x}, {y}) lies off the {ReferenceWidth}x{ReferenceHeight} screen");
            }

            if (i == 0 ? f != 0 : f < last)
            {
                throw new StrokeTapeException(source, at + "[2]", i == 0 ? "the first point is frame 0 of its stroke" : "frames go back in time");
            }

            last = f;
            points.Add(new StrokePoint(x, y, f));
            i++;
        }

        return new Stroke(frame, points);
    }

    /// <summary>The tape as JSON, one stroke a line.</summary>
    public string ToJson()
    {
        var text = new StringBuilder();
        text.Append("{\n  \"kind\": \"").Append(JsonKind).Append("\",\n");
        text.Append("  \"level\": ").Append(JsonSerializer.Serialize(Level)).Append(",\n");
        text.Append("  \"seed\": ").Append(Seed.ToString(CultureInfo.InvariantCulture)).Append(",\n");
        text.Append("  \"strokes\": [");
        for (int s = 0; s < Strokes.Count; s++)
        {
            var stroke = Strokes[s];
            text.Append(s == 0 ? "\n" : ",\n");
            text.Append("    { \"frame\": ").Append(stroke.Frame.ToString(CultureInfo.InvariantCulture)).Append(", \"points\": [");
            for (int i = 0; i < stroke.Points.Count; i++)
            {
                var p = stroke.Points[i];
                text.Append(i == 0 ? "[" : ", [")
                    .Append(p.X.ToString(CultureInfo.InvariantCulture)).Append(", ")
                    .Append(p.Y.ToString(CultureInfo.InvariantCulture)).Append(", ")
                    .Append(p.Frame.ToString(CultureInfo.InvariantCulture)).Append(']');
            }

            text.Append("] }");
        }

        text.Append(Strokes.Count == 0 ? "]\n}\n" : "\n  ]\n}\n");
        return text.ToString();
    }

    /// <summary>Writes the tape to a file by way of a temporary one, so a crash never leaves half a file.</summary>
    public void Save(string path)
    {
        string full = Path.GetFullPath(path);
        string? folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        string temporary = full + ".tmp";
        File.WriteAllText(temporary, ToJson(), new UTF8Encoding(false));
        File.Move(temporary, full, overwrite: true);
    }
}

/// <summary>A tape file that cannot be read: which file, where in it, and what is wrong.</summary>
public sealed class StrokeTapeException(string source, string place, string problem)
    : Exception($"{source}: {place}: {problem}")
{
    public string FileName { get; } = source;

    public string Place { get; } = place;

    public string Problem { get; } = problem;
}
