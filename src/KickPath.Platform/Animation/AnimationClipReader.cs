/*
 * Builds an AnimationClip from one JSON object and reports what is wrong to the ContentFile. Read
 * walks the clip's keys and passes the items to ReadCurve and ReadEvent; ReadCurve gathers its
 * keys through ReadKey, and ReadValue packs each value into a Vector4. The methods share no
 * fields: each judges success by comparing file.ProblemCount with its value on entry. Reading goes
 * on after most errors, so one load can list several problems at once.
 */
using System.Numerics;
using System.Text.Json;
using KickPath.Platform.Content;
using KickPath.Platform.Mathematics;

namespace KickPath.Platform.Animation;

/// <summary>
/// Reads a clip from JSON, a file of its own or an object inside a graph:
/// <c>{ "length": 0.5, "curves": [ { "path": "Leg", "property": "rotation", "interpolation": "smooth",
/// "keys": [ { "time": 0, "value": [0, 0, 0] } ] } ], "events": [ { "time": 0.2, "value": 1 } ] }</c>.
/// Every problem is one error at its place; any error makes the clip none.
/// </summary>
internal static class AnimationClipReader
{
    /// <summary>
    /// Gives a clip only when this call added no problem to the file. The name comes from the
    /// caller, since "name" is not among a clip's known keys.
    /// </summary>
    public static AnimationClip? Read(ContentFile file, JsonElement e, string place, string name)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            return Fail(file, place, $"a clip must be an object, found {ValueReader.Describe(e)}");
        }

        // The file may already hold problems from elsewhere, for instance from the graph around an
        // inline clip, so only a rise counts: 3 before and 3 after builds the clip, 3 before and 4
        // after gives null.
        int problems = file.ProblemCount;
        // Stays 0 when the key is absent, which makes the AnimationClip constructor take the
        // latest key or event time instead.
        float length = 0f;
        var curves = new List<ClipCurve>();
        var events = new List<ClipEvent>();
        // A key written twice is visited twice: a second "length" replaces the first, while a
        // second "curves" or "events" adds to the same list.
        foreach (var p in e.EnumerateObject())
        {
            string at = $"{place}.{p.Name}";
            switch (p.Name)
            {
                case "kind":
                    // Checked only when present, so an inline clip can leave "kind" out.
                    if (p.Value.ValueKind != JsonValueKind.String || p.Value.GetString() != AnimationClip.JsonKind)
                    {
                        file.Error(at, $"\"kind\" must be \"{AnimationClip.JsonKind}\"");
                    }

                    break;
                case "length":
                    if (GraphJson.Number(file, p.Value, at, min: 0f) is { } l)
                    {
                        length = l;
                    }

                    break;
                case "curves":
                    foreach (var (item, itemPlace) in GraphJson.Items(file, p.Value, at))
                    {
                        // A refused curve is skipped and the loop goes on, so errors in later
                        // curves are reported too; the count check at the end then rejects the
                        // whole clip.
                        if (ReadCurve(file, item, itemPlace) is { } curve)
                        {
                            curves.Add(curve);
                        }
                    }

                    break;
                case "events":
                    foreach (var (item, itemPlace) in GraphJson.Items(file, p.Value, at))
                    {
                        if (ReadEvent(file, item, itemPlace) is { } ev)
                        {
                            events.Add(ev);
                        }
                    }

                    break;
                default:
                    file.Error(at, $"unknown key '{p.Name}' in a clip (known: kind, length, curves, events)");
                    break;
            }
        }

        // Events may stand in any order in the JSON because the constructor sorts them by time.
        return file.ProblemCount == problems ? new AnimationClip(name, length, curves, events) : null;
    }

    /// <summary>
    /// A null result has to come with an error in the file, because Read looks only at the problem
    /// count: a curve dropped silently would be missing from a clip that still loads.
    /// </summary>
    private static ClipCurve? ReadCurve(ContentFile file, JsonElement e, string place)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            file.Error(place, $"a curve must be an object, found {ValueReader.Describe(e)}");
            return null;
        }

        int problems = file.ProblemCount;
        string path = string.Empty;
        CurveProperty? property = null;
        var interpolation = CurveInterpolation.Linear;
        int shapeIndex = 0;
        string? shapeName = null;
        // Held back until the loop ends: JSON keys come in any order, and ReadValue must know the
        // property before it can read a value.
        JsonElement? keys = null;
        string keysPlace = place;
        foreach (var p in e.EnumerateObject())
        {
            string at = $"{place}.{p.Name}";
            switch (p.Name)
            {
                case "path":
                    path = GraphJson.Text(file, p.Value, at) ?? string.Empty;
                    // "." and an empty path both mean the controller's own object, which Bind
                    // recognises by the empty string.
                    path = path == "." ? string.Empty : path;
                    break;
                case "property":
                    property = GraphJson.Enum<CurveProperty>(file, p.Value, at);
                    break;
                case "interpolation":
                    interpolation = GraphJson.Enum<CurveInterpolation>(file, p.Value, at) ?? interpolation;
                    break;
                case "shape":
                    // A string sets the name and a whole number from 0 up sets the index; -1 and
                    // 1.5 both end in the error. When a name is set, the controller looks the
                    // shape up by it and ignores the index.
                    if (p.Value.ValueKind == JsonValueKind.String)
                    {
                        shapeName = p.Value.GetString();
                    }
                    else if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out int index) && index >= 0)
                    {
                        shapeIndex = index;
                    }
                    else
                    {
                        file.Error(at, $"wrong type: expected a blend-shape name or index, found {ValueReader.Describe(p.Value)}");
                    }

                    break;
                case "keys":
                    keys = p.Value;
                    keysPlace = at;
                    break;
                default:
                    file.Error(at, $"unknown key '{p.Name}' in a curve (known: path, property, interpolation, shape, keys)");
                    break;
            }
        }

        if (property is null)
        {
            // Adds this message only when nothing else was reported for the curve: a misspelt
            // "propery" has already given an unknown-key error, so a second line would be noise.
            if (file.ProblemCount == problems)
            {
                file.Error(place, "a curve needs a \"property\" (position, rotation, scale, blendShape or alpha)");
            }

            return null;
        }

        if (keys is null)
        {
            file.Error(place, "a curve needs \"keys\"");
            return null;
        }

        var times = new List<float>();
        var values = new List<Vector4>();
        foreach (var (key, keyPlace) in GraphJson.Items(file, keys.Value, keysPlace))
        {
            ReadKey(file, key, keyPlace, property.Value, times, values);
        }

        // Must come before the checks below. A key that ReadKey refused is missing from the lists,
        // so index i would no longer match the key's place in the JSON and the message would point
        // at the wrong one.
        if (file.ProblemCount != problems)
        {
            return null;
        }

        if (times.Count == 0)
        {
            file.Error(keysPlace, "a curve needs at least one key");
            return null;
        }

        for (int i = 1; i < times.Count; i++)
        {
            // Equal times are refused as well as falling ones: 0, 0.2, 0.2 stops at i = 2. Only
            // the first such key is reported.
            if (!(times[i] > times[i - 1]))
            {
                file.Error($"{keysPlace}[{i}].time", $"key times must rise: {times[i]} follows {times[i - 1]}");
                return null;
            }
        }

        return new ClipCurve(path, property.Value, interpolation, [.. times], [.. values], shapeIndex, shapeName);
    }

    /// <summary>
    /// Appends to both lists or to neither, so times[i] and values[i] belong to the same key. A key
    /// with an unknown extra entry may still be appended; ReadCurve then drops the curve by its
    /// problem count.
    /// </summary>
    private static void ReadKey(ContentFile file, JsonElement e, string place, CurveProperty property, List<float> times, List<Vector4> values)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            file.Error(place, $"a key must be {{ \"time\": ..., \"value\": ... }}, found {ValueReader.Describe(e)}");
            return;
        }

        int problems = file.ProblemCount;
        float? time = null;
        Vector4? value = null;
        foreach (var p in e.EnumerateObject())
        {
            string at = $"{place}.{p.Name}";
            switch (p.Name)
            {
                case "time":
                    time = GraphJson.Number(file, p.Value, at, min: 0f);
                    break;
                case "value":
                    value = ReadValue(file, p.Value, at, property);
                    break;
                default:
                    file.Error(at, $"unknown key '{p.Name}' in a key (known: time, value)");
                    break;
            }
        }

        if (time is null || value is null)
        {
            // Speaks up only when no more exact error was given for this key, such as a wrong type
            // for "time".
            if (file.ProblemCount == problems)
            {
                file.Error(place, "a key needs a \"time\" and a \"value\"");
            }

            return;
        }

        times.Add(time.Value);
        values.Add(value.Value);
    }

    /// <summary>
    /// Packs a value by property, with unused components 0: blend shape and alpha in X, position
    /// and scale in X, Y, Z, rotation as a quaternion in all four. Current and Write in the
    /// controller use the same layout, so the three must change together.
    /// </summary>
    private static Vector4? ReadValue(ContentFile file, JsonElement e, string place, CurveProperty property)
    {
        switch (property)
        {
            case CurveProperty.BlendShape:
            case CurveProperty.Alpha:
                return GraphJson.Number(file, e, place) is { } n ? new Vector4(n, 0f, 0f, 0f) : null;
            // One number scales all axes alike: 2 becomes (2, 2, 2, 0). A scale given as an array
            // fails this guard and goes on to the three-number check at the end.
            case CurveProperty.Scale when e.ValueKind == JsonValueKind.Number:
                return GraphJson.Number(file, e, place) is { } s ? new Vector4(s, s, s, 0f) : null;
            default:
                break;
        }

        var numbers = GraphJson.Numbers(file, e, place);
        if (numbers is null)
        {
            return null;
        }

        if (property == CurveProperty.Rotation)
        {
            if (numbers.Length == 3)
            {
                // Euler degrees become a quaternion at load, so both ways of writing a rotation
                // look the same to everything that samples the curve.
                var q = Rotations.FromEuler(numbers[0], numbers[1], numbers[2]);
                return new Vector4(q.X, q.Y, q.Z, q.W);
            }

            if (numbers.Length == 4)
            {
                var v = new Vector4(numbers[0], numbers[1], numbers[2], numbers[3]);
                // Compares the squared length, so the limit is a length of 0.000001; normalising
                // anything shorter would divide by nearly zero.
                if (v.LengthSquared() < 1e-12f)
                {
                    file.Error(place, "a quaternion of length zero is no rotation");
                    return null;
                }

                // The four numbers need not have unit length: [0, 0, 0, 2] becomes (0, 0, 0, 1).
                return Vector4.Normalize(v);
            }

            file.Error(place, $"a rotation is [x, y, z] Euler degrees or [x, y, z, w], found {numbers.Length} numbers");
            return null;
        }

        // Only position and scale arrays get this far.
        if (numbers.Length != 3)
        {
            file.Error(place, $"a {property.ToString().ToLowerInvariant()} is [x, y, z], found {numbers.Length} numbers");
            return null;
        }

        return new Vector4(numbers[0], numbers[1], numbers[2], 0f);
    }

    /// <summary>
    /// Only "time" is required; a missing "value" gives 0 and a missing "name" an empty string.
    /// </summary>
    private static ClipEvent? ReadEvent(ContentFile file, JsonElement e, string place)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            file.Error(place, $"an event must be {{ \"time\": ..., \"value\": ... }}, found {ValueReader.Describe(e)}");
            return null;
        }

        int problems = file.ProblemCount;
        float? time = null;
        int value = 0;
        string name = string.Empty;
        foreach (var p in e.EnumerateObject())
        {
            string at = $"{place}.{p.Name}";
            switch (p.Name)
            {
                case "time":
                    time = GraphJson.Number(file, p.Value, at, min: 0f);
                    break;
                case "value":
                    // TryGetInt32 refuses fractions and numbers outside the int range, so 1.5 and
                    // 3000000000 both give the error; negative whole numbers pass.
                    if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out int v))
                    {
                        value = v;
                    }
                    else
                    {
                        file.Error(at, $"wrong type: expected a whole number, found {ValueReader.Describe(p.Value)}");
                    }

                    break;
                case "name":
                    name = GraphJson.Text(file, p.Value, at) ?? string.Empty;
                    break;
                default:
                    file.Error(at, $"unknown key '{p.Name}' in an event (known: time, value, name)");
                    break;
            }
        }

        // Refuses the event for any problem inside it, and adds the missing-time message only when
        // no other error was reported.
        if (time is null || file.ProblemCount != problems)
        {
            if (file.ProblemCount == problems)
            {
                file.Error(place, "an event needs a \"time\"");
            }

            return null;
        }

        return new ClipEvent(time.Value, value, name);
    }

    private static AnimationClip? Fail(ContentFile file, string place, string message)
    {
        file.Error(place, message);
        return null;
    }
}
