using System.Numerics;
using KickPath.Platform.Scene;

namespace KickPath.Platform.Content;

/// <summary>
/// Building copies of templates. A copy is built under an inactive root, its fields are all written, and only then is
/// it activated, so creation hooks see the values the template gives them.
/// </summary>
public sealed partial class AssetLoader
{
    // Templates being read, outermost first: a nested template already on this list is a cycle.
    private readonly List<string> _reading = [];

    // The last cycle found while reading, so every template on it names the cycle, not just the innermost one.
    private string? _cycle;
    private readonly HashSet<string> _cycleMembers = [];

    /// <summary>Builds a copy of the template at <paramref name="path"/> under <paramref name="parent"/>; none if it cannot.</summary>
    public SceneObject? Instantiate(string path, Transform? parent = null) => Instantiate(Load<ObjectTemplate>(path), parent);

    /// <summary>
    /// Builds a fresh copy of <paramref name="template"/> under <paramref name="parent"/> (or at the root), its root keeping
    /// the template's local pose; none (with a log line) if it cannot be built.
    /// </summary>
    public SceneObject? Instantiate(ObjectTemplate? template, Transform? parent = null) => Build(template, parent, null);

    /// <summary>Builds a fresh copy placed at a world position and rotation, under <paramref name="parent"/> (or at the root).</summary>
    public SceneObject? Instantiate(ObjectTemplate? template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Build(template, parent, (position, rotation));

    /// <summary>
    /// Reads the templates <paramref name="template"/> names in its fields, then those they name, and so on, nearest
    /// first, so that copies built later find them read: a host does this on a worker while its window opens, with the
    /// loader its own until then. <paramref name="stop"/> is asked before each file and ends the reading when it says so.
    /// Problems are logged, once, as the later load would log them. Returns how many templates were read.
    /// </summary>
    public int ReadNamedTemplates(ObjectTemplate template, Func<bool> stop)
    {
        ArgumentNullException.ThrowIfNull(template);
        ArgumentNullException.ThrowIfNull(stop);
        var seen = new HashSet<string>(StringComparer.Ordinal) { template.Path };
        var open = new Queue<ObjectTemplate>();
        open.Enqueue(template);
        int read = 0;
        var named = new List<string>();
        while (open.Count > 0)
        {
            named.Clear();
            NamedTemplates(open.Dequeue().Root, named, depth: 0);
            foreach (string path in named)
            {
                if (!seen.Add(path))
                {
                    continue;
                }

                if (stop())
                {
                    return read;
                }

                if (Load<ObjectTemplate>(path) is { } next)
                {
                    read++;
                    open.Enqueue(next);
                }
            }
        }

        return read;
    }

    // The paths of the templates a node's fields name, its children's, its patches' and its nested template's.
    private static void NamedTemplates(TemplateNode node, List<string> into, int depth)
    {
        // Nested templates are read whole when their parent is; deeper than this is a tree no file makes.
        if (depth > 64)
        {
            return;
        }

        foreach (var component in node.Components)
        {
            foreach (var field in component.Fields)
            {
                NamedTemplates(field.Value, into);
            }
        }

        foreach (var child in node.Children)
        {
            NamedTemplates(child, into, depth + 1);
        }

        foreach (var patch in node.Overrides)
        {
            NamedTemplates(patch, into, depth + 1);
        }

        if (node.Nested is { } nested)
        {
            NamedTemplates(nested.Root, into, depth + 1);
        }
    }

    private static void NamedTemplates(ValueRecipe value, List<string> into)
    {
        switch (value)
        {
            case TemplateAssetValue t:
                into.Add(t.Path);
                break;
            case CollectionValue c:
                foreach (var item in c.Items)
                {
                    NamedTemplates(item, into);
                }

                break;
            case DataObjectValue d:
                foreach (var member in d.Members)
                {
                    NamedTemplates(member.Value, into);
                }

                break;
        }
    }

    /// <summary>Called when the outermost template read ends.</summary>
    private void ForgetCycles()
    {
        _cycle = null;
        _cycleMembers.Clear();
    }

    internal ObjectTemplate? LoadNested(string path, ContentFile from, string place)
    {
        if (!ContentPaths.TryNormalize(path, out string clean, out string error))
        {
            from.Error(place, $"path '{path}' refused: {error}");
            return null;
        }

        if (clean.EndsWith(".json", StringComparison.OrdinalIgnoreCase))
        {
            clean = clean[..^5];
        }

        int at = _reading.IndexOf(clean);
        if (at >= 0)
        {
            _cycle = $"cycle of nested templates: {string.Join(" → ", _reading.Skip(at))} → {clean}";
            _cycleMembers.UnionWith(_reading.Skip(at));
            from.Error(place, _cycle);
            return null;
        }

        var template = Load<ObjectTemplate>(clean);
        if (template is null)
        {
            from.Error(place, _cycleMembers.Contains(clean) ? _cycle! : $"nested template '{clean}' is missing or broken");
        }

        return template;
    }

    private SceneObject? Build(ObjectTemplate? template, Transform? parent, (Vector3 Position, Quaternion Rotation)? pose)
    {
        if (template is null)
        {
            return null;
        }

        if (parent is not null && (parent.Object.IsDestroyed || parent.Object.Scene != Scene))
        {
            Log.Error($"'{template.Path}' cannot be built under '{parent.Object.Name}': it is destroyed or in another scene");
            return null;
        }

        var jobs = new List<FieldJob>();
        SceneObject? root = null;
        bool active;
        try
        {
            root = BuildNode(template, template.Root, parent, createInactive: true, jobs, null, out active);
            if (pose is { } p)
            {
                root.Transform.SetPositionAndRotation(p.Position, p.Rotation);
            }

            foreach (var job in jobs)
            {
                job.Run(this);
            }
        }
        catch (Exception e)
        {
            Log.Error($"{template.File}: a copy could not be built: {e.GetType().Name}: {e.Message}");
            root?.Destroy();
            return null;
        }

        // Creation and enabling hooks run here, with every field already written.
        root.SetActive(active);
        return root;
    }

    /// <param name="scope">The copy's root for references written by <paramref name="owner"/>; none when this node is that root.</param>
    private SceneObject BuildNode(
        ObjectTemplate owner, TemplateNode node, Transform? parent, bool createInactive, List<FieldJob> jobs, SceneObject? scope, out bool active)
    {
        SceneObject obj;
        if (node.Nested is { } nested)
        {
            obj = BuildNode(nested, nested.Root, parent, createInactive, jobs, null, out bool nestedActive);
            active = node.Active ?? nestedActive;
            if (!createInactive)
            {
                obj.SetActive(active);
            }
        }
        else
        {
            active = node.Active ?? true;
            obj = Scene.CreateObject(node.Name ?? "Object", parent, !createInactive && active);
        }

        var own = scope ?? obj;
        ApplyProperties(obj, node);
        AddComponents(owner, obj, node, jobs, own);
        foreach (var child in node.Children)
        {
            BuildNode(owner, child, obj.Transform, createInactive: false, jobs, own, out _);
        }

        foreach (var patch in node.Overrides)
        {
            var target = obj;
            foreach (int i in patch.Target!)
            {
                target = target.Transform.GetChild(i).Object;
            }

            if (patch.Active is { } a && target != obj)
            {
                target.SetActive(a);
            }
            else if (patch.Active is { } rootActive)
            {
                active = rootActive;
                if (!createInactive)
                {
                    obj.SetActive(rootActive);
                }
            }

            ApplyProperties(target, patch);
            AddComponents(owner, target, patch, jobs, own);
        }

        return obj;
    }

    private static void ApplyProperties(SceneObject obj, TemplateNode node)
    {
        if (node.Name is not null)
        {
            obj.Name = node.Name;
        }

        if (node.Tag is not null)
        {
            obj.Tag = node.Tag;
        }

        if (node.Layer is { } layer)
        {
            obj.Layer = layer;
        }

        var t = obj.Transform;
        if (node.Position is { } p)
        {
            t.LocalPosition = p;
        }

        if (node.Rotation is { } r)
        {
            t.LocalRotation = r;
        }

        if (node.Scale is { } s)
        {
            t.LocalScale = s;
        }
    }

    private static void AddComponents(ObjectTemplate owner, SceneObject obj, TemplateNode node, List<FieldJob> jobs, SceneObject scope)
    {
        foreach (var plan in node.Components)
        {
            Component component;
            if (plan.PatchIndex >= 0)
            {
                component = obj.Components[plan.PatchIndex];
            }
            else
            {
                component = (Component)Activator.CreateInstance(plan.Type, nonPublic: true)!;
                obj.Attach(component);
            }

            jobs.Add(new FieldJob(owner, component, plan, scope));
        }
    }

    private sealed record FieldJob(ObjectTemplate Owner, Component Component, ComponentPlan Plan, SceneObject Scope)
    {
        public void Run(AssetLoader loader)
        {
            foreach (var field in Plan.Fields)
            {
                try
                {
                    field.Slot.Set(Component, field.Value.Create(Scope));
                }
                catch (Exception e) when (e is ArgumentException or System.Reflection.TargetInvocationException or InvalidCastException)
                {
                    loader.ReportError(new ContentError(Owner.File, field.Place, $"the value was refused: {(e.InnerException ?? e).Message}"));
                }
            }

            if (Plan.Enabled is { } enabled)
            {
                Component.Enabled = enabled;
            }
        }
    }
}
