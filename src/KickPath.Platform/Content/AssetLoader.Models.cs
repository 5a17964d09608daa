using KickPath.Platform.Rendering;
using KickPath.Platform.Rendering.Models;
using KickPath.Platform.Scene;

namespace KickPath.Platform.Content;

/// <summary>
/// Models (glTF binaries) as templates and as holders of parts. A template naming "Models/Kicker" gets the model's node
/// tree: one object per node in its pose, a <see cref="SkinnedMeshRenderer"/> on each skinned or shaped node (its bones
/// and root bone the skin's joints), a <see cref="MeshRenderer"/> on each other node with a mesh. A clip, mesh or material
/// inside a model is named by the model's path and the part's name: "Models/Kicker/Idle".
/// </summary>
public sealed partial class AssetLoader
{
    /// <summary>The extension of model files.</summary>
    public const string ModelExtension = ".glb";

    private ObjectTemplate? ReadModelTemplate(ContentFile file)
    {
        var key = (typeof(Model), file.AssetPath);
        var model = _cache.TryGetValue(key, out var cached) ? cached as Model : null;
        if (model is null)
        {
            var kind = KindFor(typeof(Model));
            if (kind is null)
            {
                file.Error(string.Empty, "models cannot be read here: no service reads them");
                return null;
            }

            // Read through this file, so a broken model is one error line for it, however it is asked for.
            model = kind.Read(file, typeof(Model)) as Model;
            if (model is null)
            {
                return null;
            }

            _cache[key] = model;
        }

        return BuildModelTemplate(model, file);
    }

    private static ObjectTemplate BuildModelTemplate(Model model, ContentFile file)
    {
        var template = new ObjectTemplate(file.Loader, file.AssetPath, file.RelativePath);
        var shapes = new Dictionary<ModelNode, ShapeNode>();
        var nodes = new Dictionary<ModelNode, TemplateNode>();
        var rootShape = new ShapeNode(model.Root.Name);
        template.Root = MakeNode(model.Root, rootShape, shapes, nodes);
        template.Shape = rootShape;
        foreach (var (modelNode, node) in nodes)
        {
            if (modelNode.Mesh is null)
            {
                continue;
            }

            var materials = Constants(typeof(Material), modelNode.Materials);
            ComponentPlan plan;
            if (modelNode.Mesh is SkinnedMesh skinned)
            {
                plan = new ComponentPlan(typeof(SkinnedMeshRenderer), file.RelativePath);
                Field(plan, "SourceMesh", new ConstantValue(skinned));
                var bones = modelNode.Joints.Select(j => (ValueRecipe)new ReferenceValue(shapes[j].PathFromRoot(), ReferenceTarget.Transform, 0)).ToArray();
                Field(plan, "Bones", new CollectionValue(typeof(Transform[]), typeof(Transform), bones));
                if (modelNode.RootJoint is { } rootJoint)
                {
                    Field(plan, "RootBone", new ReferenceValue(shapes[rootJoint].PathFromRoot(), ReferenceTarget.Transform, 0));
                }
            }
            else
            {
                plan = new ComponentPlan(typeof(MeshRenderer), file.RelativePath);
                Field(plan, "Mesh", new ConstantValue(modelNode.Mesh));
            }

            Field(plan, "Materials", materials);
            node.Components.Add(plan);
            shapes[modelNode].Components.Add(plan.Type);
        }

        return template;
    }

    private static TemplateNode MakeNode(ModelNode modelNode, ShapeNode shape, Dictionary<ModelNode, ShapeNode> shapes, Dictionary<ModelNode, TemplateNode> nodes)
    {
        var node = new TemplateNode
        {
            Name = modelNode.Name,
            Position = modelNode.Position,
            Rotation = modelNode.Rotation,
            Scale = modelNode.Scale,
        };
        shapes[modelNode] = shape;
        nodes[modelNode] = node;
        foreach (var child in modelNode.Children)
        {
            var childShape = new ShapeNode(child.Name);
            shape.AddChild(childShape);
            node.Children.Add(MakeNode(child, childShape, shapes, nodes));
        }

        return node;
    }

    private static CollectionValue Constants(Type element, IEnumerable<object> values) =>
        new(element.MakeArrayType(), element, [.. values.Select(v => (ValueRecipe)new ConstantValue(v))]);

    private static void Field(ComponentPlan plan, string name, ValueRecipe value)
    {
        var slot = MemberSlot.Find(plan.Type, name) ?? throw new InvalidOperationException($"{plan.Type.Name} has no member '{name}'");
        plan.Fields.Add(new FieldPlan(slot, value, $"{plan.Place}: {name}"));
    }

    /// <summary>A clip, mesh or material inside a model, by "model path/part name"; none when there is no such model or part.</summary>
    private object? FindModelPart(Type type, string clean)
    {
        int slash = clean.LastIndexOf('/');
        if (slash <= 0 || slash == clean.Length - 1 || KindFor(typeof(Model)) is not { } kind || FindFile(kind, clean[..slash]) is null)
        {
            return null;
        }

        return Load<Model>(clean[..slash])?.FindPart(type, clean[(slash + 1)..]);
    }
}
