/*
 * Turns JSON from a content file into recipes that later make the field values for one copy. Read
 * picks a reader by the declared type of the field and is called again for nullable types, array
 * elements and, through ReadMembers, the fields of nested data objects. A null result means an
 * error was already reported at the place given, and callers pass that null upwards;
 * ConstantValue.Null is a successful read of an empty value. Arrays and field lists carry on after
 * a bad entry, so one pass can report several errors before the whole is refused. References are
 * checked against the template's shape here, and assets against the loader.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using KickPath.Platform.Mathematics;
using KickPath.Platform.Rendering;
using KickPath.Platform.Scene;

namespace KickPath.Platform.Content;

/// <summary>
/// Turns a JSON value into a value for a field of a known type, or reports why it cannot. The field's declared type
/// decides everything; content never names a .NET type here.
/// </summary>
internal sealed class ValueReader(ContentFile file, ShapeNode? shape, IReadOnlyDictionary<string, ShapeNode>? ids)
{
    private AssetLoader Loader => file.Loader;

    /// <summary>The value for a field of <paramref name="type"/>, or none after reporting an error.</summary>
    public ValueRecipe? Read(JsonElement e, Type type, string place)
    {
        // Only a nullable value type such as int? gets past this test: JSON null gives an empty
        // value and 5 is read as a plain int. For a plain int field, null goes on to ReadNumber
        // and is refused there.
        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying is not null)
        {
            return e.ValueKind == JsonValueKind.Null ? ConstantValue.Null : Read(e, underlying, place);
        }

        if (type == typeof(string))
        {
            return e.ValueKind switch
            {
                JsonValueKind.String => new ConstantValue(e.GetString()),
                JsonValueKind.Null => ConstantValue.Null,
                _ => Wrong(place, "a string", e),
            };
        }

        if (type == typeof(char))
        {
            // Length counts UTF-16 units, so a symbol stored as a surrogate pair has length 2 and
            // is refused, as is the empty string.
            return e.ValueKind == JsonValueKind.String && e.GetString() is { Length: 1 } one
                ? new ConstantValue(one[0])
                : Wrong(place, "a one-character string", e);
        }

        if (type == typeof(bool))
        {
            return e.ValueKind is JsonValueKind.True or JsonValueKind.False
                ? new ConstantValue(e.GetBoolean())
                : Wrong(place, "true or false", e);
        }

        if (type.IsEnum)
        {
            return ReadEnum(e, type, place);
        }

        if (IsNumber(type))
        {
            return ReadNumber(e, type, place);
        }

        if (type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4) || type == typeof(Quaternion))
        {
            return ReadVector(e, type, place);
        }

        if (type == typeof(Color))
        {
            return ReadColor(e, place);
        }

        // References and assets must be tested before IsDataType. That test accepts concrete
        // classes of registered assemblies that have a parameterless constructor, so a component
        // class would otherwise be built as a new object from its fields instead of pointing at
        // one in the template.
        if (type == typeof(SceneObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type))
        {
            return ReadReference(e, type, place);
        }

        if (Loader.IsAssetType(type))
        {
            return ReadAsset(e, type, place);
        }

        if (CollectionElementType(type) is { } elementType)
        {
            return ReadCollection(e, type, elementType, place);
        }

        if (IsDataType(type))
        {
            return ReadDataObject(e, type, place);
        }

        file.Error(place, $"fields of type {type.Name} cannot be set from content");
        return null;
    }

    /// <summary>
    /// Returns null in every case, so a reader can report the mismatch and fail in a single
    /// expression.
    /// </summary>
    private ValueRecipe? Wrong(string place, string expected, JsonElement e)
    {
        file.Error(place, $"wrong type: expected {expected}, found {Describe(e)}");
        return null;
    }

    private ValueRecipe? ReadEnum(JsonElement e, Type type, string place)
    {
        if (e.ValueKind != JsonValueKind.String)
        {
            return Wrong(place, $"a {type.Name} name ({string.Join(", ", Enum.GetNames(type))})", e);
        }

        string text = e.GetString()!;
        bool flags = type.IsDefined(typeof(FlagsAttribute), false);
        // Enum.TryParse also takes numbers written as text, so "3" or "-1" is turned away by its
        // first character, even when a member has that value. Content has to use the names.
        bool numeric = text.Length > 0 && (char.IsDigit(text[0]) || text[0] is '-' or '+');
        // Names are case-sensitive. TryParse also combines lists such as "A, B": a flags enum may
        // keep the combined value although no single member has it, while for a plain enum
        // IsDefined refuses a result that matches no member.
        if (!numeric && Enum.TryParse(type, text, ignoreCase: false, out var value) && (flags || Enum.IsDefined(type, value)))
        {
            return new ConstantValue(value);
        }

        file.Error(place, $"wrong type: '{text}' is not a {type.Name} (one of {string.Join(", ", Enum.GetNames(type))})");
        return null;
    }

    /// <summary>
    /// Compares exact types, so an enum does not match through its underlying integer. An integer
    /// type added here is converted by Convert.ChangeType in ReadNumber; another kind needs its own
    /// branch there.
    /// </summary>
    private static bool IsNumber(Type t) =>
        t == typeof(float) || t == typeof(double) || t == typeof(int) || t == typeof(long) || t == typeof(short) ||
        t == typeof(byte) || t == typeof(sbyte) || t == typeof(uint) || t == typeof(ulong) || t == typeof(ushort) ||
        t == typeof(decimal);

    private ValueRecipe? ReadNumber(JsonElement e, Type type, string place)
    {
        if (e.ValueKind != JsonValueKind.Number)
        {
            return Wrong(place, $"a number ({type.Name})", e);
        }

        object? value = null;
        if (type == typeof(float) || type == typeof(double))
        {
            // A double must pass the same ReadFloat check as a float, so both kinds of field share
            // one rule for numbers that cannot be used.
            if (ContentNumbers.ReadFloat(e) is not { } f)
            {
                file.Error(place, ContentNumbers.OutOfRange(e));
                return null;
            }

            // The cast to object keeps the two branches apart. Without it the conditional would
            // widen f to double, and a float field would be handed a boxed double. The double is
            // read again from the JSON to keep digits that a float would lose.
            value = type == typeof(float) ? (object)f : e.GetDouble();
        }
        else if (type == typeof(decimal))
        {
            value = e.TryGetDecimal(out var m) ? m : null;
        }
        else if (e.TryGetInt64(out long l))
        {
            // Whole numbers are read as long and then narrowed with a range check: 200 fits a
            // byte, while 300 throws OverflowException and ends in the shared "does not fit" error
            // below. A fraction such as 1.5 fails TryGetInt64 and reaches the same error.
            try
            {
                value = Convert.ChangeType(l, type, CultureInfo.InvariantCulture);
            }
            catch (OverflowException)
            {
                value = null;
            }
        }
        else if (type == typeof(ulong) && e.TryGetUInt64(out ulong ul))
        {
            // Reached for values above long.MaxValue, such as 9223372036854775808, which only a
            // ulong field can hold.
            value = ul;
        }

        if (value is null)
        {
            file.Error(place, $"wrong type: {e.GetRawText()} does not fit a {type.Name}");
            return null;
        }

        return new ConstantValue(value);
    }

    /// <summary>
    /// Reads an array of min to max numbers. False with outOfRange set means that an element is a
    /// number that cannot be used; false with it null means that the shape or the kind of an
    /// element is wrong. Callers choose their message by that difference, and must not use values
    /// after false because it may be only partly filled.
    /// </summary>
    private bool TryReadFloats(JsonElement e, int min, int max, out float[] values, out JsonElement? outOfRange)
    {
        values = [];
        outOfRange = null;
        if (e.ValueKind != JsonValueKind.Array)
        {
            return false;
        }

        int n = e.GetArrayLength();
        if (n < min || n > max)
        {
            return false;
        }

        values = new float[n];
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            if (ContentNumbers.ReadFloat(item) is not { } f)
            {
                outOfRange = ContentNumbers.IsUnusableNumber(item) ? item : null;
                return false;
            }

            values[i++] = f;
        }

        return true;
    }

    private ValueRecipe? ReadVector(JsonElement e, Type type, string place)
    {
        // A Quaternion falls into the last case and takes 3 numbers, not 4, because content writes
        // it as Euler angles.
        int n = type == typeof(Vector2) ? 2 : type == typeof(Vector4) ? 4 : 3;
        if (!TryReadFloats(e, n, n, out var v, out var outOfRange))
        {
            if (outOfRange is { } bad)
            {
                file.Error(place, ContentNumbers.OutOfRange(bad));
                return null;
            }

            string what = type == typeof(Quaternion) ? "[x, y, z] Euler angles in degrees" : $"an array of {n} numbers";
            return Wrong(place, what, e);
        }

        // Each branch is boxed as its own struct type, which must match the type of the field. For
        // a Quaternion, [0, 90, 0] becomes FromEuler(0, 90, 0).
        object value = type == typeof(Vector2) ? new Vector2(v[0], v[1])
            : type == typeof(Vector3) ? new Vector3(v[0], v[1], v[2])
            : type == typeof(Vector4) ? new Vector4(v[0], v[1], v[2], v[3])
            : Rotations.FromEuler(v[0], v[1], v[2]);
        return new ConstantValue(value);
    }

    private ValueRecipe? ReadColor(JsonElement e, string place)
    {
        // A string that is not valid hex falls through: TryReadFloats refuses it for not being an
        // array and leaves outOfRange null, so it ends in the wrong-type message at the bottom.
        if (e.ValueKind == JsonValueKind.String && Color.TryParseHex(e.GetString(), out var hex))
        {
            return new ConstantValue(hex);
        }

        if (TryReadFloats(e, 3, 4, out var c, out var outOfRange))
        {
            // Alpha is optional and defaults to 1, so [1, 0, 0] becomes (1, 0, 0, 1).
            return new ConstantValue(new Color(c[0], c[1], c[2], c.Length == 4 ? c[3] : 1f));
        }

        if (outOfRange is { } bad)
        {
            file.Error(place, ContentNumbers.OutOfRange(bad));
            return null;
        }

        return Wrong(place, "a colour: [r, g, b], [r, g, b, a] (0 to 1) or \"#RRGGBB\" / \"#RRGGBBAA\"", e);
    }

    /// <summary>
    /// Resolves a reference while reading, so that a dangling one is reported with its place in the
    /// file. The recipe stores no object, only the path from the template root, the kind of target
    /// and a component index, which can be followed again inside each copy.
    /// </summary>
    private ValueRecipe? ReadReference(JsonElement e, Type type, string place)
    {
        if (e.ValueKind == JsonValueKind.Null)
        {
            return ConstantValue.Null;
        }

        // Without a shape there is no template to search. JSON null was accepted before this test,
        // so an empty reference is still allowed outside templates.
        if (shape is null)
        {
            file.Error(place, "references to objects and components are only possible inside templates");
            return null;
        }

        string? path = null;
        string? id = null;
        string? componentName = null;
        if (e.ValueKind == JsonValueKind.String)
        {
            path = e.GetString();
        }
        else if (e.ValueKind == JsonValueKind.Object)
        {
            foreach (var p in e.EnumerateObject())
            {
                // The "when" filters send a known key with a non-string value to the default case
                // as well, so {"ref": 3} is refused. With a repeated key the last value counts.
                switch (p.Name)
                {
                    case "ref" when p.Value.ValueKind == JsonValueKind.String:
                        path = p.Value.GetString();
                        break;
                    case "id" when p.Value.ValueKind == JsonValueKind.String:
                        id = p.Value.GetString();
                        break;
                    case "component" when p.Value.ValueKind == JsonValueKind.String:
                        componentName = p.Value.GetString();
                        break;
                    default:
                        file.Error($"{place}.{p.Name}", "unknown key in a reference (use \"ref\", \"id\", \"component\")");
                        return null;
                }
            }

            // The two tests are equal when both keys are present or both are missing.
            // {"component": "Ball"} alone therefore fails, and so does an object with both "ref"
            // and "id".
            if ((path is null) == (id is null))
            {
                file.Error(place, "a reference needs exactly one of \"ref\" (a path of names) or \"id\"");
                return null;
            }
        }
        else
        {
            return Wrong(place, $"a reference to a {type.Name} (a path of names from the template root, or {{\"id\": ...}})", e);
        }

        ShapeNode? node;
        string shown;
        if (id is not null)
        {
            node = ids is not null && ids.TryGetValue(id, out var byId) ? byId : null;
            shown = $"id '{id}'";
        }
        else
        {
            // The path cannot be null here: either the JSON was a string, or the check above made
            // sure that "ref" is set when "id" is not.
            node = shape.Find(path!);
            shown = $"'{path}'";
        }

        if (node is null)
        {
            file.Error(place, $"dangling reference: no object {shown} in this template");
            return null;
        }

        if (type == typeof(SceneObject) || type == typeof(Transform))
        {
            if (componentName is not null)
            {
                file.Error(place, $"wrong type: the field holds a {type.Name}, not a component");
                return null;
            }

            // No component is chosen for these two targets, so the index is -1.
            return new ReferenceValue(node.PathFromRoot(), type == typeof(Transform) ? ReferenceTarget.Transform : ReferenceTarget.Object, -1);
        }

        // The type to search for starts as the field's own type and is narrowed when content names
        // a component.
        var wanted = type;
        if (componentName is not null)
        {
            // TryResolve also finds settings records and other registered content classes, hence
            // the second test. In that case error is empty, which is how the message below tells a
            // wrong kind of class from an unknown or ambiguous name.
            if (!Loader.Types.TryResolve(componentName, out var named, out string error) || !typeof(Component).IsAssignableFrom(named))
            {
                file.Error($"{place}.component", error.Length > 0 ? $"unknown component: {error}" : $"unknown component '{componentName}'");
                return null;
            }

            if (!type.IsAssignableFrom(named))
            {
                file.Error(place, $"wrong type: a {named.Name} does not fit a field of type {type.Name}");
                return null;
            }

            wanted = named;
        }

        // The first component that fits wins. If those at positions 1 and 3 both fit, the
        // reference gets 1, and reaching the other takes a "component" name that only it matches.
        int index = node.Components.FindIndex(wanted.IsAssignableFrom);
        if (index < 0)
        {
            file.Error(place, $"dangling reference: object {shown} has no {wanted.Name} component");
            return null;
        }

        return new ReferenceValue(node.PathFromRoot(), ReferenceTarget.Component, index);
    }

    /// <summary>
    /// A value of the wrong JSON kind fails the read, but a refused, missing or unloadable asset is
    /// reported through Problem and gives ConstantValue.Null, so the object around it is still
    /// built with this field empty.
    /// </summary>
    private ValueRecipe? ReadAsset(JsonElement e, Type type, string place)
    {
        if (e.ValueKind == JsonValueKind.Null)
        {
            return ConstantValue.Null;
        }

        if (e.ValueKind != JsonValueKind.String)
        {
            return Wrong(place, $"the path of a {type.Name} asset", e);
        }

        string path = e.GetString()!;
        if (!ContentPaths.TryNormalize(path, out _, out string refused))
        {
            // Named here, against the file that holds it, so the line says where to mend it.
            file.Problem(place, $"path '{path}' refused: {refused}; the field stays empty");
            return ConstantValue.Null;
        }

        if (!Loader.Exists(type, path))
        {
            file.Problem(place, $"missing asset '{path}' ({type.Name}); the field stays empty");
            return ConstantValue.Null;
        }

        if (type == typeof(ObjectTemplate))
        {
            // A template is only checked for existence here; the recipe keeps the loader and the
            // path instead of a loaded template.
            return new TemplateAssetValue(Loader, path);
        }

        object? asset = Loader.Load(type, path);
        if (asset is null)
        {
            file.Problem(place, $"asset '{path}' ({type.Name}) could not be loaded; the field stays empty");
            return ConstantValue.Null;
        }

        // The asset is loaded once during reading and held as a constant, so copies made from this
        // recipe share the same instance.
        return new ConstantValue(asset);
    }

    private static Type? CollectionElementType(Type type)
    {
        if (type.IsArray)
        {
            // An array such as int[,] has rank 2 and does not count as a collection, since one
            // JSON array describes one dimension.
            return type.GetArrayRank() == 1 ? type.GetElementType() : null;
        }

        if (!type.IsGenericType)
        {
            return null;
        }

        // Compares the generic definition itself, so a class that derives from List<T>, or another
        // collection such as HashSet<T>, is not matched.
        var def = type.GetGenericTypeDefinition();
        bool listLike = def == typeof(List<>) || def == typeof(IList<>) || def == typeof(IReadOnlyList<>) ||
            def == typeof(ICollection<>) || def == typeof(IReadOnlyCollection<>) || def == typeof(IEnumerable<>);
        return listLike ? type.GetGenericArguments()[0] : null;
    }

    private ValueRecipe? ReadCollection(JsonElement e, Type type, Type elementType, string place)
    {
        if (e.ValueKind == JsonValueKind.Null)
        {
            return ConstantValue.Null;
        }

        if (e.ValueKind != JsonValueKind.Array)
        {
            return Wrong(place, $"an array of {elementType.Name}", e);
        }

        var items = new ValueRecipe[e.GetArrayLength()];
        int i = 0;
        bool ok = true;
        foreach (var item in e.EnumerateArray())
        {
            var recipe = Read(item, elementType, $"{place}[{i}]");
            ok &= recipe is not null;
            // A failed element gets a placeholder so the loop can go on and report errors in later
            // ones, each with its index, as in "items[2]". The placeholders never leave this
            // method, because ok is then false and the result is null.
            items[i++] = recipe ?? ConstantValue.Null;
        }

        return ok ? new CollectionValue(type, elementType, items) : null;
    }

    /// <summary>
    /// Decides which types may be built from a JSON object: concrete, closed types of registered
    /// assemblies. Structs are let through before the constructor test because a plain struct has
    /// no parameterless constructor for reflection to find. A class needs one, though it may be
    /// private.
    /// </summary>
    private bool IsDataType(Type type) =>
        Loader.Types.IsOwnType(type) && !type.IsAbstract && !type.IsInterface && !typeof(Delegate).IsAssignableFrom(type) &&
        !type.ContainsGenericParameters &&
        (type.IsValueType || type.GetConstructor(
            System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic,
            Type.EmptyTypes) is not null);

    private ValueRecipe? ReadDataObject(JsonElement e, Type type, string place)
    {
        // Null is a valid value for a class only. For a struct it goes on to the next test and is
        // reported as a wrong type.
        if (e.ValueKind == JsonValueKind.Null && !type.IsValueType)
        {
            return ConstantValue.Null;
        }

        if (e.ValueKind != JsonValueKind.Object)
        {
            return Wrong(place, $"an object with the fields of {type.Name}", e);
        }

        var members = ReadMembers(e, type, place);
        return members is null ? null : new DataObjectValue(type, members);
    }

    /// <summary>Reads <c>{ "fieldName": value, ... }</c> for an object of <paramref name="type"/>; none after errors.</summary>
    public FieldPlan[]? ReadMembers(JsonElement fields, Type type, string place)
    {
        if (fields.ValueKind != JsonValueKind.Object)
        {
            Wrong(place, "an object of field names and values", fields);
            return null;
        }

        var list = new List<FieldPlan>();
        // One bad field makes the whole result null, but the loop still visits the rest so that
        // their errors are reported too. Plans keep the order of the JSON.
        bool ok = true;
        foreach (var p in fields.EnumerateObject())
        {
            string at = $"{place}.{p.Name}";
            var slot = Loader.Types.FindMember(type, p.Name);
            if (slot is null)
            {
                file.Error(at, $"unknown field '{p.Name}' on {type.Name}");
                ok = false;
                continue;
            }

            var value = Read(p.Value, slot.Type, at);
            if (value is null)
            {
                ok = false;
                continue;
            }

            // Only non-null constants are held in bounds; collections, data objects and references
            // pass unchanged. HoldInBounds returns null when nothing had to move, and the value
            // already read is then kept.
            if (slot.Bounds is { } bounds && value is ConstantValue { Value: { } raw })
            {
                value = HoldInBounds(raw, bounds, at) ?? value;
            }

            list.Add(new FieldPlan(slot, value, at));
        }

        return ok ? [.. list] : null;
    }

    /// <summary>
    /// The value held inside <paramref name="bounds"/> (each component of a vector), with a warning line when it had to
    /// move; none when it was inside already or is not a number.
    /// </summary>
    private ConstantValue? HoldInBounds(object raw, ContentBoundsAttribute bounds, string place)
    {
        float Hold(float v) => (float)Math.Clamp(v, bounds.Min, bounds.Max);
        // With bounds 0..10, 12 becomes 10 and the vector (-1, 5) becomes (0, 5). The int case
        // first narrows the bounds to the int range so that the cast back cannot overflow.
        // Math.Clamp throws if Min is above Max, so the attribute must give them in order.
        object? held = raw switch
        {
            int i => (int)Math.Clamp(i, Math.Max(bounds.Min, int.MinValue), Math.Min(bounds.Max, int.MaxValue)),
            long l => (long)Math.Clamp(l, bounds.Min, bounds.Max),
            float f => Hold(f),
            double d => Math.Clamp(d, bounds.Min, bounds.Max),
            Vector2 v => new Vector2(Hold(v.X), Hold(v.Y)),
            Vector3 v => new Vector3(Hold(v.X), Hold(v.Y), Hold(v.Z)),
            _ => null,
        };
        // Equals on boxed values compares the type as well, which is why the cases above cast back
        // to the type of raw. An int clamped to a double would look changed even when it was in
        // range.
        if (held is null || held.Equals(raw))
        {
            return null;
        }

        file.Warning(place, string.Create(
            CultureInfo.InvariantCulture,
            $"{Shown(raw)} is out of range {bounds.Min}..{bounds.Max}; {Shown(held)} is used"));
        return new ConstantValue(held);
    }

    /// <summary>
    /// Uses the invariant culture so that 0.5 reads the same in the log on machines whose decimal
    /// sign is a comma.
    /// </summary>
    private static string Shown(object value) => value switch
    {
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? string.Empty,
    };

    /// <summary>
    /// Words the "found ..." half of a wrong-type message. Numbers are shown as their raw text, so
    /// the message matches what stands in the file.
    /// </summary>
    public static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => $"the string \"{e.GetString()}\"",
        JsonValueKind.Number => $"the number {e.GetRawText()}",
        JsonValueKind.Array => "an array",
        JsonValueKind.Object => "an object",
        JsonValueKind.True or JsonValueKind.False => e.GetRawText(),
        _ => "null",
    };
}
