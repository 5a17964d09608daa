/*
 * Reads a template in two passes. ReadNode first walks the JSON and grows two trees side by side:
 * TemplateNode holds what the file asks for, and ShapeNode holds the names, children and component
 * types a copy will have. Along the way ids go into _ids and each component's raw fields into
 * _pendingFields. ReadPendingFields then turns those fields into plans against the finished shape.
 * Errors are reported to the ContentFile while the bool results carry failure upwards, so one run
 * can report several problems. The state belongs to one template, so Read makes a new reader for
 * each file.
 */
using System.Numerics;
using System.Text.Json;
using KickPath.Platform.Mathematics;
using KickPath.Platform.Scene;

namespace KickPath.Platform.Content;

/// <summary>
/// Reads a template file into an <see cref="ObjectTemplate"/>. The tree and its component types come first, so field
/// values read afterwards can refer to any object of the template, ahead or behind.
/// </summary>
internal sealed class TemplateReader
{
    private readonly ContentFile _file;
    private readonly ObjectTemplate _template;
    /// <summary>
    /// Maps each "id" in this file to its shape node, compared by exact case. Ids of a nested
    /// template are not in here, since they were read by that template's own reader and a ShapeNode
    /// does not carry them.
    /// </summary>
    private readonly Dictionary<string, ShapeNode> _ids = new(StringComparer.Ordinal);
    /// <summary>
    /// Fields wait here with the plan they will fill and the place to name in errors. A JsonElement
    /// is readable only while its JsonDocument is undisposed, so the document must stay open until
    /// Read returns.
    /// </summary>
    private readonly List<(JsonElement Fields, ComponentPlan Plan, string Place)> _pendingFields = [];

    private TemplateReader(ContentFile file, ObjectTemplate template)
    {
        _file = file;
        _template = template;
    }

    private AssetLoader Loader => _file.Loader;

    /// <summary>Reads the template; none after an error that leaves it unusable.</summary>
    public static ObjectTemplate? Read(ContentFile file, JsonElement document)
    {
        var template = new ObjectTemplate(file.Loader, file.AssetPath, file.RelativePath);
        var reader = new TemplateReader(file, template);
        return reader.ReadDocument(document) && !file.HasErrors ? template : null;
    }

    /// <summary>
    /// A bad top-level key is reported and reading goes on, so problems inside the root are
    /// reported in the same run; the HasErrors check at the end still rejects the template.
    /// </summary>
    private bool ReadDocument(JsonElement document)
    {
        if (document.ValueKind != JsonValueKind.Object)
        {
            _file.Error("$", "a template file holds an object: { \"kind\": \"template\", \"root\": { ... } }");
            return false;
        }

        if (!document.TryGetProperty("kind", out _))
        {
            _file.Error("$", ContentKinds.MissingMarker);
            return false;
        }

        JsonElement? root = null;
        foreach (var p in document.EnumerateObject())
        {
            switch (p.Name)
            {
                case "kind":
                    if (p.Value.ValueKind != JsonValueKind.String || p.Value.GetString() != ContentKinds.Template)
                    {
                        _file.Error("$.kind", $"not a template: \"kind\" must be \"{ContentKinds.Template}\"");
                        return false;
                    }

                    break;
                case "root":
                    root = p.Value;
                    break;
                default:
                    _file.Error($"$.{p.Name}", "unknown key (a template has \"kind\" and \"root\")");
                    break;
            }
        }

        if (root is null)
        {
            _file.Error("$", "a template needs a \"root\" object");
            return false;
        }

        var shape = new ShapeNode(string.Empty);
        // The root is named after its file when it names itself nothing.
        var node = ReadNode(root.Value, "$.root", shape, LastSegment(_template.Path));
        if (node is null)
        {
            return false;
        }

        // Reached only when the whole tree was read without failure, so each pending plan is
        // attached to its node by now. Fields come last because their references need the complete
        // shape and id table.
        _template.Root = node;
        _template.Shape = shape;
        ReadPendingFields(shape);
        // ReadPendingFields returns nothing, so a bad field value is noticed only through
        // HasErrors.
        return !_file.HasErrors;
    }

    /// <summary>
    /// Gives the text after the last slash: "Prefs/ballCopy" has its slash at index 5, so the name
    /// starts at 6 and is "ballCopy". A path without a slash is returned whole.
    /// </summary>
    private static string LastSegment(string path)
    {
        int slash = path.LastIndexOf('/');
        return slash < 0 ? path : path[(slash + 1)..];
    }

    private void ReadPendingFields(ShapeNode rootShape)
    {
        var values = new ValueReader(_file, rootShape, _ids);
        foreach (var (fields, plan, place) in _pendingFields)
        {
            // The plan's component type decides which members the JSON may name. A null result
            // adds nothing to the plan.
            var read = values.ReadMembers(fields, plan.Type, place);
            if (read is not null)
            {
                plan.Fields.AddRange(read);
            }
        }
    }

    /// <summary>
    /// Reads one node into <paramref name="shape"/> (a fresh shape node the caller has attached where the node sits).
    /// </summary>
    private TemplateNode? ReadNode(JsonElement e, string place, ShapeNode shape, string defaultName = "Object")
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            _file.Error(place, $"wrong type: an object node is an object, found {ValueReader.Describe(e)}");
            return null;
        }

        var node = new TemplateNode();
        if (e.TryGetProperty("template", out var nestedPath))
        {
            if (nestedPath.ValueKind != JsonValueKind.String)
            {
                _file.Error($"{place}.template", "wrong type: the path of a template is a string");
                return null;
            }

            node.Nested = Loader.LoadNested(nestedPath.GetString()!, _file, $"{place}.template");
            if (node.Nested is null)
            {
                return null;
            }

            // The nested template is shared, while names, components and children of this shape
            // may change below, so the work is done on a clone. AddChild also sets each child's
            // Parent to this shape, which PathFrom relies on when it climbs. Inherited children
            // take the first indices: with two of them, this node's first own child has index 2.
            var nestedShape = node.Nested.Shape.Clone();
            shape.Name = nestedShape.Name;
            shape.Components.AddRange(nestedShape.Components);
            foreach (var child in nestedShape.Children)
            {
                shape.AddChild(child);
            }
        }

        bool ok = ReadProperties(e, place, node, shape, isPatch: false);
        // The default name is for plain objects only. An instance without a "name" keeps node.Name
        // null, meaning no change, and its shape keeps the nested template's name.
        if (node.Nested is null)
        {
            node.Name ??= defaultName;
            shape.Name = node.Name;
        }

        if (e.TryGetProperty("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array)
            {
                _file.Error($"{place}.children", "wrong type: \"children\" is an array of nodes");
                return null;
            }

            int i = 0;
            foreach (var c in children.EnumerateArray())
            {
                // The child's shape is attached before it is read, so it has its parent and index
                // from the start. A failed child makes this node fail too, but its siblings are
                // still read so that their errors are reported.
                var childShape = new ShapeNode(string.Empty);
                shape.AddChild(childShape);
                var child = ReadNode(c, $"{place}.children[{i++}]", childShape);
                ok &= child is not null;
                if (child is not null)
                {
                    node.Children.Add(child);
                }
            }
        }

        if (e.TryGetProperty("overrides", out var overrides))
        {
            ok &= ReadOverrides(overrides, $"{place}.overrides", node, shape);
        }

        return ok ? node : null;
    }

    /// <summary>
    /// Each key is a path of names below the instance, and each value becomes a patch node. A bad
    /// entry is skipped and the rest are still checked.
    /// </summary>
    private bool ReadOverrides(JsonElement e, string place, TemplateNode node, ShapeNode shape)
    {
        if (node.Nested is null)
        {
            _file.Error(place, "\"overrides\" only apply to an instance of another template (a node with \"template\")");
            return false;
        }

        if (e.ValueKind != JsonValueKind.Object)
        {
            _file.Error(place, "wrong type: \"overrides\" maps paths inside the nested template to changes");
            return false;
        }

        bool ok = true;
        foreach (var p in e.EnumerateObject())
        {
            string at = $"{place}['{p.Name}']";
            // Names are looked up in the shape as it stands now. An earlier override that renamed
            // an object has already changed its shape, so later keys must use the new name.
            var target = shape.Find(p.Name);
            if (target is null)
            {
                _file.Error(at, $"dangling reference: no object '{p.Name}' inside '{node.Nested.Path}'");
                ok = false;
                continue;
            }

            if (p.Value.ValueKind != JsonValueKind.Object)
            {
                _file.Error(at, "wrong type: an override is an object of changes");
                ok = false;
                continue;
            }

            // The path is stored as indices, so renaming does not affect it: if Body is child 1
            // and Hand its child 0, "Body/Hand" becomes [1, 0]. The key "." gives an empty array,
            // which means the instance's root and still marks a patch because it is not null.
            // Target must be set before ReadProperties, as ReadComponents checks it.
            var patch = new TemplateNode { Target = target.PathFrom(shape) };
            ok &= ReadProperties(p.Value, at, patch, target, isPatch: true);
            node.Overrides.Add(patch);
        }

        return ok;
    }

    /// <summary>
    /// Reads the keys that plain nodes, instances and patches share. With isPatch, the keys "id",
    /// "template", "children" and "overrides" fall through to the unknown-key error, because a
    /// patch only changes an existing object.
    /// </summary>
    private bool ReadProperties(JsonElement e, string place, TemplateNode node, ShapeNode shape, bool isPatch)
    {
        bool ok = true;
        foreach (var p in e.EnumerateObject())
        {
            string at = $"{place}.{p.Name}";
            switch (p.Name)
            {
                case "name":
                    ok &= ReadString(p.Value, at, out string? name);
                    node.Name = name;
                    if (name is not null)
                    {
                        // The shape follows the rename so that lookups by name match what the copy
                        // will be called.
                        shape.Name = name;
                    }

                    break;
                case "tag":
                    ok &= ReadString(p.Value, at, out string? tag);
                    node.Tag = tag;
                    break;
                case "id" when !isPatch:
                    ok &= ReadId(p.Value, at, shape);
                    break;
                case "layer":
                    ok &= ReadLayer(p.Value, at, node);
                    break;
                case "active":
                    if (p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False)
                    {
                        node.Active = p.Value.GetBoolean();
                    }
                    else
                    {
                        // Fail returns false, so plain assignment does the same as "ok &=" and
                        // cannot clear an earlier failure.
                        ok = Fail(at, "wrong type: \"active\" is true or false");
                    }

                    break;
                case "position":
                    ok &= ReadVector3(p.Value, at, out var pos);
                    node.Position = pos;
                    break;
                case "rotation":
                    ok &= ReadVector3(p.Value, at, out var euler);
                    node.Rotation = euler is { } r ? Rotations.FromEuler(r) : null;
                    break;
                case "scale":
                    // A single number scales all axes alike: 2 becomes (2, 2, 2).
                    if (p.Value.ValueKind == JsonValueKind.Number)
                    {
                        if (ContentNumbers.ReadFloat(p.Value) is { } uniform)
                        {
                            node.Scale = new Vector3(uniform);
                        }
                        else
                        {
                            ok = Fail(at, ContentNumbers.OutOfRange(p.Value));
                        }
                    }
                    else
                    {
                        ok &= ReadVector3(p.Value, at, out var scale);
                        node.Scale = scale;
                    }

                    break;
                case "components":
                    ok &= ReadComponents(p.Value, at, node, shape);
                    break;
                case "template" or "children" or "overrides" when !isPatch:
                    break;
                default:
                    ok = Fail(at, $"unknown key '{p.Name}'");
                    break;
            }
        }

        return ok;
    }

    private bool Fail(string place, string message)
    {
        _file.Error(place, message);
        return false;
    }

    private bool ReadString(JsonElement e, string place, out string? value)
    {
        value = e.ValueKind == JsonValueKind.String ? e.GetString() : null;
        return value is not null || Fail(place, $"wrong type: expected a string, found {ValueReader.Describe(e)}");
    }

    private bool ReadId(JsonElement e, string place, ShapeNode shape)
    {
        if (!ReadString(e, place, out string? id) || string.IsNullOrEmpty(id))
        {
            return false;
        }

        // The id points at the shape node rather than at a path, so indices can be worked out once
        // the tree is complete. On a duplicate the first owner stays in the table.
        if (!_ids.TryAdd(id, shape))
        {
            return Fail(place, $"the id '{id}' is used twice in this template");
        }

        return true;
    }

    /// <summary>
    /// Accepts whole numbers from 0 to 31, so 32 and 2.5 are refused, or a name for which
    /// NameToLayer gives 0 or more. A quoted "7" is looked up as a name, not read as a number.
    /// </summary>
    private bool ReadLayer(JsonElement e, string place, TemplateNode node)
    {
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int n) && n is >= 0 and < 32)
        {
            node.Layer = n;
            return true;
        }

        if (e.ValueKind == JsonValueKind.String && Layers.NameToLayer(e.GetString()!) is >= 0 and var named)
        {
            node.Layer = named;
            return true;
        }

        return Fail(place, $"wrong type: a layer is a layer name or a number from 0 to 31, found {ValueReader.Describe(e)}");
    }

    private bool ReadVector3(JsonElement e, string place, out Vector3? value)
    {
        value = null;
        if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() == 3 &&
            e.EnumerateArray().All(x => x.ValueKind == JsonValueKind.Number))
        {
            // When no element is unusable, FirstOrDefault returns a default JsonElement whose
            // ValueKind is Undefined. The test for Number is therefore what tells a bad element
            // that was found from none at all.
            if (e.EnumerateArray().FirstOrDefault(ContentNumbers.IsUnusableNumber) is { ValueKind: JsonValueKind.Number } bad)
            {
                return Fail(place, ContentNumbers.OutOfRange(bad));
            }

            value = new Vector3(ContentNumbers.ReadFloat(e[0])!.Value, ContentNumbers.ReadFloat(e[1])!.Value, ContentNumbers.ReadFloat(e[2])!.Value);
            return true;
        }

        return Fail(place, $"wrong type: expected [x, y, z], found {ValueReader.Describe(e)}");
    }

    /// <summary>
    /// Decides for each entry whether it changes a component the object already has or adds a new
    /// one. The inherited count is taken before the loop, so entries added by this list are never
    /// matched by later ones.
    /// </summary>
    private bool ReadComponents(JsonElement e, string place, TemplateNode node, ShapeNode shape)
    {
        if (e.ValueKind != JsonValueKind.Array)
        {
            return Fail(place, "wrong type: \"components\" is an array");
        }

        // On an instance of another template, an entry of a type the instance already has changes that component.
        int inherited = node.Nested is not null || node.Target is not null ? shape.Components.Count : 0;
        // Holds the inherited indices already claimed, so each is changed at most once. If the
        // instance has two components of type A and the list has three A entries, they get index
        // 0, index 1 and then -1, which adds a third.
        var patched = new HashSet<int>();
        bool ok = true;
        int i = 0;
        foreach (var c in e.EnumerateArray())
        {
            string at = $"{place}[{i++}]";
            var plan = ReadComponent(c, at);
            if (plan is null)
            {
                ok = false;
                continue;
            }

            int match = -1;
            for (int k = 0; k < inherited; k++)
            {
                // The type must be exactly equal, so an entry of a derived type adds a component
                // instead of changing its base. The order of the two tests matters: patched.Add
                // claims the index and may run only after the types match.
                if (shape.Components[k] == plan.Type && patched.Add(k))
                {
                    match = k;
                    break;
                }
            }

            plan.PatchIndex = match;
            if (match < 0)
            {
                shape.Components.Add(plan.Type);
            }

            node.Components.Add(plan);
        }

        return ok;
    }

    private ComponentPlan? ReadComponent(JsonElement e, string place)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            Fail(place, "wrong type: a component is an object { \"type\": ..., \"fields\": { ... } }");
            return null;
        }

        // The type is fetched ahead of the loop because the plan is created from it, wherever the
        // key stands in the object.
        if (!e.TryGetProperty("type", out var typeName) || typeName.ValueKind != JsonValueKind.String)
        {
            Fail(place, "a component needs a \"type\" naming a component class");
            return null;
        }

        string name = typeName.GetString()!;
        if (!Loader.Types.TryResolve(name, out var type, out string error) || !typeof(Component).IsAssignableFrom(type))
        {
            // The resolver's own text is added only for an ambiguous name, recognised by that word
            // in its message; rewording the message there would drop the detail here.
            Fail($"{place}.type", $"unknown component '{name}'" + (error.Contains("ambiguous", StringComparison.Ordinal) ? $": {error}" : string.Empty));
            return null;
        }

        var plan = new ComponentPlan(type, place);
        bool ok = true;
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "type":
                    break;
                case "enabled":
                    if (p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False)
                    {
                        plan.Enabled = p.Value.GetBoolean();
                    }
                    else
                    {
                        ok = Fail($"{place}.enabled", "wrong type: \"enabled\" is true or false");
                    }

                    break;
                case "fields":
                    // Only queued at this point, since a value may refer to an object further down
                    // the file. The queue holds this same plan instance, so fields added later
                    // reach the node that owns it.
                    _pendingFields.Add((p.Value, plan, $"{place}.fields"));
                    break;
                default:
                    ok = Fail($"{place}.{p.Name}", $"unknown key '{p.Name}' (a component has \"type\", \"enabled\" and \"fields\")");
                    break;
            }
        }

        return ok ? plan : null;
    }
}
