using System.Globalization;
using System.Numerics;
using System.Text.Json;
using KickPath.Platform.Content;
using KickPath.Platform.Scene;

namespace KickPath.Platform.Physics;

/// <summary>
/// World-wide physics settings: gravity, solver effort, how queries treat triggers, and the layer pairs that pass through
/// each other. Loaded from a small JSON file (Settings/Physics.json in the content):
/// <code>
/// { "gravity": [0, -9.81, 0], "solverIterations": 6, "substeps": 1, "queriesHitTriggers": true,
///   "ignoredLayerPairs": [["Ragdoll", "Ragdoll"], ["BallCopy", "13"]] }
/// </code>
/// Layers are named as in <see cref="Layers"/> or given by number (0 to 31), so content can use layers of its own.
/// </summary>
public sealed class PhysicsSettings
{
    private Vector3 _gravity = new(0f, -9.81f, 0f);
    private int _solverIterations = 6;
    private int _substeps = 1;
    private float _sweptMoveLimit = 2f;

    public Vector3 Gravity
    {
        get => _gravity;
        set
        {
            if (PhysicsMath.IsFinite(value))
            {
                _gravity = value;
            }
        }
    }

    /// <summary>Velocity iterations of the contact solver per step, 1 to 64.</summary>
    public int SolverIterations
    {
        get => _solverIterations;
        set
        {
            if (value is >= 1 and <= 64)
            {
                _solverIterations = value;
            }
        }
    }

    /// <summary>Sub-steps per physics step, 1 to 16 (more is steadier for stacks and ragdolls, and slower).</summary>
    public int Substeps
    {
        get => _substeps;
        set
        {
            if (value is >= 1 and <= 16)
            {
                _substeps = value;
            }
        }
    }

    /// <summary>Whether ray casts hit trigger colliders when the caller does not say.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>
    /// A body that code moves by at most this many metres in one step is swept along the way (it stops at a thin wall
    /// and passes through the triggers between); a longer move is a plain teleport.
    /// </summary>
    public float SweptMoveLimit
    {
        get => _sweptMoveLimit;
        set
        {
            if (float.IsFinite(value) && value >= 0f)
            {
                _sweptMoveLimit = value;
            }
        }
    }

    /// <summary>Layer pairs that neither collide nor trigger each other.</summary>
    public List<(int A, int B)> IgnoredLayerPairs { get; } = [];

    /// <summary>The collision matrix these settings describe.</summary>
    public CollisionMatrix BuildMatrix()
    {
        var m = new CollisionMatrix();
        foreach (var (a, b) in IgnoredLayerPairs)
        {
            m.SetCollides(a, b, false);
        }

        return m;
    }

    /// <summary>A layer number from a name or a number written as text; -1 when it is neither.</summary>
    public static int ParseLayer(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return -1;
        }

        int byName = Layers.NameToLayer(text);
        if (byName >= 0)
        {
            return byName;
        }

        return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n is >= 0 and < 32 ? n : -1;
    }

    /// <summary>
    /// Reads settings from a file. A missing file gives the defaults; a broken one gives the defaults and an error naming
    /// the file and the place in it.
    /// </summary>
    public static PhysicsSettings Load(string path, out string? error)
    {
        error = null;
        if (!File.Exists(path))
        {
            return new PhysicsSettings();
        }

        string json;
        try
        {
            json = File.ReadAllText(path);
        }
        catch (IOException ex)
        {
            error = $"{path}: {ex.Message}";
            return new PhysicsSettings();
        }
        catch (UnauthorizedAccessException ex)
        {
            error = $"{path}: {ex.Message}";
            return new PhysicsSettings();
        }

        var settings = Parse(json, out error);
        if (error is not null)
        {
            error = $"{path}: {error}";
        }

        return settings;
    }

    /// <summary>
    /// Reads settings from JSON text. Unknown keys are ignored; a bad value is reported in <paramref name="error"/> and
    /// left at its default, and the rest of the file still applies.
    /// </summary>
    public static PhysicsSettings Parse(string json, out string? error)
    {
        var s = new PhysicsSettings();
        var errors = new List<string>();
        try
        {
            using var doc = JsonDocument.Parse(json, AssetLoader.JsonOptions);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                error = "the settings must be a JSON object";
                return s;
            }

            foreach (var p in doc.RootElement.EnumerateObject())
            {
                ReadProperty(s, p, errors);
            }
        }
        catch (JsonException ex)
        {
            errors.Add($"not valid JSON (line {(ex.LineNumber ?? 0) + 1}): {ex.Message}");
        }

        error = errors.Count == 0 ? null : string.Join("; ", errors);
        return s;
    }

    private static void ReadProperty(PhysicsSettings s, JsonProperty p, List<string> errors)
    {
        var v = p.Value;
        switch (p.Name)
        {
            case "gravity":
                if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() == 3 && v.EnumerateArray().All(e => ContentNumbers.ReadFloat(e) is not null))
                {
                    s.Gravity = new Vector3(v[0].GetSingle(), v[1].GetSingle(), v[2].GetSingle());
                }
                else
                {
                    errors.Add($"\"gravity\" must be three numbers within ±{ContentNumbers.Largest.ToString(CultureInfo.InvariantCulture)}");
                }

                break;
            case "solverIterations":
                ReadInt(v, p.Name, 1, 64, errors, n => s.SolverIterations = n);
                break;
            case "substeps":
                ReadInt(v, p.Name, 1, 16, errors, n => s.Substeps = n);
                break;
            case "queriesHitTriggers":
                if (v.ValueKind is JsonValueKind.True or JsonValueKind.False)
                {
                    s.QueriesHitTriggers = v.GetBoolean();
                }
                else
                {
                    errors.Add("\"queriesHitTriggers\" must be true or false");
                }

                break;
            case "sweptMoveLimit":
                if (ContentNumbers.ReadFloat(v) is >= 0f)
                {
                    s.SweptMoveLimit = v.GetSingle();
                }
                else
                {
                    errors.Add("\"sweptMoveLimit\" must be a number of metres, 0 or more");
                }

                break;
            case "ignoredLayerPairs":
                ReadPairs(s, v, errors);
                break;
            default:
                break;
        }
    }

    private static void ReadInt(JsonElement v, string name, int min, int max, List<string> errors, Action<int> set)
    {
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n) && n >= min && n <= max)
        {
            set(n);
        }
        else
        {
            errors.Add($"\"{name}\" must be a whole number from {min} to {max}");
        }
    }

    private static void ReadPairs(PhysicsSettings s, JsonElement v, List<string> errors)
    {
        if (v.ValueKind != JsonValueKind.Array)
        {
            errors.Add("\"ignoredLayerPairs\" must be a list of [layer, layer] pairs");
            return;
        }

        int index = 0;
        foreach (var pair in v.EnumerateArray())
        {
            if (pair.ValueKind != JsonValueKind.Array || pair.GetArrayLength() != 2)
            {
                errors.Add($"\"ignoredLayerPairs\"[{index}] must be a pair of layers");
            }
            else
            {
                int a = ParseLayer(LayerText(pair[0]));
                int b = ParseLayer(LayerText(pair[1]));
                if (a < 0 || b < 0)
                {
                    errors.Add($"\"ignoredLayerPairs\"[{index}] names a layer that does not exist ({pair.GetRawText()})");
                }
                else
                {
                    s.IgnoredLayerPairs.Add((a, b));
                }
            }

            index++;
        }
    }

    private static string? LayerText(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => e.GetString(),
        JsonValueKind.Number => e.GetRawText(),
        _ => null,
    };
}
