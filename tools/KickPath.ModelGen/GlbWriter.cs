/*
 * Turns a model plan into glTF binary bytes through SharpGLTF. Write first builds the whole node
 * tree and records each plan node's glTF node in a dictionary; meshes, the skin and clips then
 * look their nodes up there, so the tree has to come first. Positions, normals, shape deltas,
 * rotations and bind matrices pass through GltfAxes.Mirror on the way out, and triangle winding is
 * flipped to match. Materials are shared through a second dictionary that lives for one Write
 * call.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text.Json.Nodes;
using KickPath.Platform.Mathematics;
using KickPath.Platform.Rendering.Models;
using SharpGLTF.Memory;
using SharpGLTF.Schema2;
using SharpGLTF.Transforms;

namespace KickPath.ModelGen;

/// <summary>
/// Writes a <see cref="ModelPlan"/> as a glTF 2.0 binary, turning the game's left-handed axes into glTF's right-handed
/// ones (the same mirror the game's reader undoes). Everything is written in the order it was made, so a rerun writes
/// the same bytes.
/// </summary>
internal static class GlbWriter
{
    public static byte[] Write(ModelPlan plan)
    {
        var model = ModelRoot.CreateModel();
        model.Asset.Generator = "KickPath.ModelGen";
        var scene = model.UseScene("Scene");
        var nodes = new Dictionary<NodePlan, Node>();
        var root = scene.CreateNode(plan.Root.Name);
        Fill(root, plan.Root, nodes);
        var materials = new Dictionary<MaterialPlan, Material>();
        Skin? skin = null;
        foreach (var n in plan.Root.All())
        {
            if (n.Mesh is not { } mesh)
            {
                continue;
            }

            var node = nodes[n];
            node.Mesh = WriteMesh(model, mesh, materials);
            if (mesh.Skinned)
            {
                // The first skinned mesh creates the skin and later ones reuse it, so a plan
                // without skinned meshes gets none.
                skin ??= WriteSkin(model, plan, nodes);
                node.Skin = skin;
            }
        }

        foreach (var clip in plan.Clips)
        {
            WriteClip(model, clip, plan.Root, nodes);
        }

        return [.. model.WriteGLB()];
    }

    /// <summary>
    /// Creates children under their already placed parent, depth first. Only rotation and position
    /// are mirrored; scale is a size along each axis, which a mirror leaves as it is.
    /// </summary>
    private static void Fill(Node node, NodePlan plan, Dictionary<NodePlan, Node> nodes)
    {
        nodes[plan] = node;
        node.LocalTransform = new AffineTransform(plan.Scale, GltfAxes.Mirror(plan.Rotation), GltfAxes.Mirror(plan.Position));
        foreach (var c in plan.Children)
        {
            Fill(node.CreateNode(c.Name), c, nodes);
        }
    }

    /// <summary>
    /// Joints go in as plan.Joints orders them, because the numbers in JOINTS_0 are positions in
    /// this list; reordering it would tie vertices to the wrong bones. The first joint becomes the
    /// skeleton root, so the list must not be empty.
    /// </summary>
    private static Skin WriteSkin(ModelRoot model, ModelPlan plan, Dictionary<NodePlan, Node> nodes)
    {
        var skin = model.CreateSkin(plan.Root.Name + "Skin");
        var joints = new List<(Node, Matrix4x4)>();
        foreach (var j in plan.Joints)
        {
            // The inverse bind matrix takes a vertex from model space into the bone's rest space.
            // An unturned, unscaled bone resting at height 0.92 gets a shift of -0.92, so a vertex
            // at 0.92 lands on the bone's origin.
            Matrix4x4.Invert(j.ModelMatrix, out var inverseBind);
            joints.Add((nodes[j], GltfAxes.Mirror(inverseBind)));
        }

        skin.BindJoints(joints);
        skin.Skeleton = nodes[plan.Joints[0]];
        return skin;
    }

    private static Mesh WriteMesh(ModelRoot model, MeshPlan plan, Dictionary<MaterialPlan, Material> materials)
    {
        var mesh = model.CreateMesh(plan.Name);
        foreach (var sub in plan.SubMeshes)
        {
            var p = mesh.CreatePrimitive();
            p.Material = MaterialFor(model, sub.Material, materials);
            // glTF requires minimum and maximum values on position accessors, so bounds are asked
            // for here and not for normals.
            p.SetVertexAccessor("POSITION", Vectors(model, [.. sub.Vertices.Select(GltfAxes.Mirror)], bounds: true));
            p.SetVertexAccessor("NORMAL", Vectors(model, [.. sub.Normals.Select(GltfAxes.Mirror)]));
            if (sub.Material.Png is not null)
            {
                p.SetVertexAccessor("TEXCOORD_0", Vectors2(model, [.. sub.Uv]));
            }

            if (plan.Skinned)
            {
                // glTF gives each vertex four bone slots, but here a vertex follows one bone at
                // full weight. For vertex 2 on bone 5, joints[8] is 5, slots 9 to 11 stay 0 and
                // the weights are (1, 0, 0, 0).
                var joints = new ushort[sub.Bones.Count * 4];
                var weights = new Vector4[sub.Bones.Count];
                for (int i = 0; i < sub.Bones.Count; i++)
                {
                    joints[i * 4] = (ushort)sub.Bones[i];
                    weights[i] = new Vector4(1f, 0f, 0f, 0f);
                }

                var jointView = model.UseBufferView(MemoryMarshal.AsBytes(joints.AsSpan()).ToArray(), 0, null, 0, BufferMode.ARRAY_BUFFER);
                var jointAccessor = model.CreateAccessor();
                jointAccessor.SetVertexData(jointView, 0, sub.Bones.Count, new AttributeFormat(DimensionType.VEC4, EncodingType.UNSIGNED_SHORT, false));
                p.SetVertexAccessor("JOINTS_0", jointAccessor);
                p.SetVertexAccessor("WEIGHTS_0", Vectors4(model, weights));
            }

            // Target s is the shape at ShapeNames[s] in every sub-mesh, so one weight drives the
            // same shape across the mesh. Each sub-mesh therefore needs deltas for every name, one
            // per vertex. Deltas are offsets from the rest position and are mirrored like
            // positions; normals get no deltas.
            for (int s = 0; s < plan.ShapeNames.Count; s++)
            {
                var deltas = sub.Shapes[plan.ShapeNames[s]].Select(GltfAxes.Mirror).ToArray();
                p.SetMorphTargetAccessors(s, new Dictionary<string, Accessor> { ["POSITION"] = Vectors(model, deltas, bounds: true) });
            }

            // Mirrored corners wind the other way round.
            var indices = sub.Triangles.ToArray();
            // Flips the array made by ToArray, so the plan's own triangles keep their winding.
            GltfAxes.FlipWinding(indices);
            var indexView = model.UseBufferView(MemoryMarshal.AsBytes(indices.Select(i => (uint)i).ToArray().AsSpan()).ToArray(), 0, null, 0, BufferMode.ELEMENT_ARRAY_BUFFER);
            var indexAccessor = model.CreateAccessor();
            indexAccessor.SetIndexData(indexView, 0, indices.Length, IndexEncodingType.UNSIGNED_INT);
            p.SetIndexAccessor(indexAccessor);
        }

        if (plan.ShapeNames.Count > 0)
        {
            // Zero weights leave every shape off at rest. glTF has no field for target names, so
            // they go in the customary "targetNames" extra, in the same order as the targets.
            mesh.SetMorphWeights([.. Enumerable.Repeat(0f, plan.ShapeNames.Count)]);
            mesh.Extras = new JsonObject { ["targetNames"] = new JsonArray([.. plan.ShapeNames.Select(n => (JsonNode)JsonValue.Create(n))]) };
        }

        return mesh;
    }

    /// <summary>
    /// Returns the material already made for an equal plan, or creates and remembers it, so
    /// sub-meshes with the same plan share one glTF material.
    /// </summary>
    private static Material MaterialFor(ModelRoot model, MaterialPlan plan, Dictionary<MaterialPlan, Material> materials)
    {
        if (materials.TryGetValue(plan, out var known))
        {
            return known;
        }

        var m = model.CreateMaterial(plan.Name);
        if (plan.Lit)
        {
            m.InitializePBRMetallicRoughness();
        }
        else
        {
            m.InitializeUnlit();
        }

        var baseColor = m.FindChannel("BaseColor")!.Value;
        var c = plan.Color;
        // glTF colour factors are linear, so red, green and blue are converted from screen values.
        // Alpha is coverage and passes through unchanged.
        baseColor.Color = new Vector4(GltfAxes.ScreenToLinear(c.R), GltfAxes.ScreenToLinear(c.G), GltfAxes.ScreenToLinear(c.B), c.A);
        if (plan.Png is { } png)
        {
            var image = model.CreateImage(plan.Name + "Picture");
            image.Content = new MemoryImage(png);
            var sampler = model.UseTextureSampler(TextureWrapMode.CLAMP_TO_EDGE, TextureWrapMode.CLAMP_TO_EDGE, TextureMipMapFilter.LINEAR_MIPMAP_LINEAR, TextureInterpolationFilter.LINEAR);
            baseColor.SetTexture(0, model.UseTexture(image, sampler));
        }

        // Unlit materials have no use for these factors. Roughness is the reverse of shininess:
        // 0.4 becomes 0.6.
        if (plan.Lit && m.FindChannel("MetallicRoughness") is { } mr)
        {
            mr.SetFactor("MetallicFactor", 0f);
            mr.SetFactor("RoughnessFactor", 1f - plan.Shininess);
        }

        materials[plan] = m;
        return m;
    }

    /// <summary>
    /// Packs the vectors tightly into a buffer view of their own, 12 bytes each, starting at offset
    /// 0.
    /// </summary>
    private static Accessor Vectors(ModelRoot model, Vector3[] data, bool bounds = false)
    {
        var view = model.UseBufferView(MemoryMarshal.AsBytes(data.AsSpan()).ToArray(), 0, null, 0, BufferMode.ARRAY_BUFFER);
        var a = model.CreateAccessor();
        a.SetVertexData(view, 0, data.Length, new AttributeFormat(DimensionType.VEC3, EncodingType.FLOAT, false));
        if (bounds)
        {
            a.UpdateBounds();
        }

        return a;
    }

    private static Accessor Vectors2(ModelRoot model, Vector2[] data)
    {
        var view = model.UseBufferView(MemoryMarshal.AsBytes(data.AsSpan()).ToArray(), 0, null, 0, BufferMode.ARRAY_BUFFER);
        var a = model.CreateAccessor();
        a.SetVertexData(view, 0, data.Length, new AttributeFormat(DimensionType.VEC2, EncodingType.FLOAT, false));
        return a;
    }

    private static Accessor Vectors4(ModelRoot model, Vector4[] data)
    {
        var view = model.UseBufferView(MemoryMarshal.AsBytes(data.AsSpan()).ToArray(), 0, null, 0, BufferMode.ARRAY_BUFFER);
        var a = model.CreateAccessor();
        a.SetVertexData(view, 0, data.Length, new AttributeFormat(DimensionType.VEC4, EncodingType.FLOAT, false));
        return a;
    }

    /// <summary>
    /// Adds one channel per curve, finding the target by bone name under the root. Any channel
    /// other than Turn or Move is written as scale.
    /// </summary>
    private static void WriteClip(ModelRoot model, ClipPlan clip, NodePlan root, Dictionary<NodePlan, Node> nodes)
    {
        var a = model.CreateAnimation(clip.Name);
        foreach (var curve in clip.Curves)
        {
            var node = nodes[root.Find(curve.Bone)];
            switch (curve.Channel)
            {
                case Channel.Turn:
                    var turns = new List<(float Time, Quaternion Value)>();
                    foreach (var k in curve.Keys)
                    {
                        // Keys must already be in time order here: the sign check below compares
                        // each with the one before it in the list, and sorting happens only later,
                        // in Keys or Flat.
                        var q = GltfAxes.Mirror(Rotations.FromEuler(k.Value));
                        // Keep neighbouring keys on one side of the sphere so every player takes the short way.
                        if (turns.Count > 0 && Quaternion.Dot(turns[^1].Value, q) < 0f)
                        {
                            // A quaternion and its negative are the same rotation, so the pose is
                            // unchanged. A dot product of -0.9 with the previous stored key
                            // becomes 0.9, and the next key is compared with this adjusted one.
                            q = -q;
                        }

                        turns.Add((k.Time, q));
                    }

                    if (curve.Ease == Ease.Smooth)
                    {
                        // The zero here is a tangent, a rate of change, so all four parts are 0
                        // rather than the identity rotation.
                        a.CreateRotationChannel(node, Flat(turns, new Quaternion(0f, 0f, 0f, 0f)));
                    }
                    else
                    {
                        // Passing false for the last argument makes the channel hold each key
                        // until the next, so any ease other than Smooth or Linear steps.
                        a.CreateRotationChannel(node, Keys(turns), curve.Ease == Ease.Linear);
                    }

                    break;
                default:
                    // Moves are mirrored like positions, while scales go out unchanged, as in
                    // Fill.
                    var values = curve.Keys.Select(k => (k.Time, curve.Channel == Channel.Move ? GltfAxes.Mirror(k.Value) : k.Value)).ToList();
                    if (curve.Channel == Channel.Move)
                    {
                        if (curve.Ease == Ease.Smooth)
                        {
                            a.CreateTranslationChannel(node, Flat(values, Vector3.Zero));
                        }
                        else
                        {
                            a.CreateTranslationChannel(node, Keys(values), curve.Ease == Ease.Linear);
                        }
                    }
                    else if (curve.Ease == Ease.Smooth)
                    {
                        a.CreateScaleChannel(node, Flat(values, Vector3.Zero));
                    }
                    else
                    {
                        a.CreateScaleChannel(node, Keys(values), curve.Ease == Ease.Linear);
                    }

                    break;
            }
        }
    }

    /// <summary>
    /// Sorts keys by time; if two share a time, the later one in the list wins.
    /// </summary>
    private static SortedDictionary<float, T> Keys<T>(List<(float Time, T Value)> keys)
    {
        var d = new SortedDictionary<float, T>();
        foreach (var (t, v) in keys)
        {
            d[t] = v;
        }

        return d;
    }

    /// <summary>
    /// Builds cubic spline keys as incoming tangent, value, outgoing tangent. With both tangents
    /// zero, motion comes to rest at each key: a quarter of the way through the time between two
    /// keys, a value has covered about 0.16 of the distance, and at half time exactly half.
    /// </summary>
    private static SortedDictionary<float, (T, T, T)> Flat<T>(List<(float Time, T Value)> keys, T zero)
    {
        var d = new SortedDictionary<float, (T, T, T)>();
        foreach (var (t, v) in keys)
        {
            d[t] = (zero, v, zero);
        }

        return d;
    }
}
