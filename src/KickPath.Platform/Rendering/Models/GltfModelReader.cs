/*
 * Loads a binary glTF file and rebuilds its scene as a node tree with meshes, materials, textures
 * and clips in the game's axes. Read takes a result decoded ahead or calls Decode, and is where a
 * problem gets reported; Decode itself only returns the model or the problem. The work is done by
 * a Builder made afresh for each decode, whose dictionaries link glTF objects to what was made
 * from them. Build has a fixed order: nodes first, then meshes, whose skins look up joints among
 * the nodes, then clips, which need the nodes' paths. ModelException carries the place in the
 * file's JSON from the point of failure back to Decode.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text.Json.Nodes;
using KickPath.Platform.Content;
using SharpGLTF.Schema2;
using SharpGLTF.Validation;
using GltfMaterial = SharpGLTF.Schema2.Material;
using GltfMesh = SharpGLTF.Schema2.Mesh;
using GltfNode = SharpGLTF.Schema2.Node;

namespace KickPath.Platform.Rendering.Models;

/// <summary>
/// Reads a glTF 2.0 binary (.glb) into a <see cref="Model"/> in the game's axes: nodes, triangle meshes with their
/// materials (base colour, texture, emission, transparency), skins (up to four weights a vertex), morph targets as blend
/// shapes and animation clips (translation, rotation, scale and morph weights; step, linear and cubic sampling). Any
/// problem is one error line for the file and no model.
/// </summary>
internal static partial class GltfModelReader
{
    // Far more than any model of ours; a file claiming more is broken or hostile.
    private const int MAX_VERTICES = 1 << 20;

    /// <summary>
    /// Returns null after reporting the error. The report is made here and not in Decode, which may
    /// run on another thread.
    /// </summary>
    public static Model? Read(ContentFile file)
    {
        var decoded = ModelPrefetch.Take(file.FullPath, file.AssetPath) ?? Decode(file.FullPath, file.AssetPath);
        if (decoded.Model is null)
        {
            file.Error(decoded.Place, decoded.Problem);
        }

        return decoded.Model;
    }

    /// <summary>
    /// Reads and checks a model file into a model, or the problem that stops it. It touches no loader or scene, so it
    /// may run ahead on another thread (<see cref="ModelPrefetch"/>).
    /// </summary>
    internal static DecodedModel Decode(string fullPath, string assetPath)
    {
        ModelRoot gltf;
        try
        {
            using var stream = File.OpenRead(fullPath);
            // Strict validation makes the library refuse a malformed file here, before the builder
            // walks it.
            gltf = ModelRoot.ReadGLB(stream, new ReadSettings { Validation = ValidationMode.Strict });
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Whatever the library or the file system throws is turned into a result, so a missing
            // or unreadable file also ends as a reported problem. Only running out of memory
            // passes through.
            return DecodedModel.Failed(string.Empty, $"not a usable glTF binary: {FirstLine(e.Message)}");
        }

        try
        {
            return new DecodedModel(new Builder(assetPath, gltf).Build(), string.Empty, string.Empty);
        }
        catch (ModelException e)
        {
            return DecodedModel.Failed(e.Place, e.Message);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or IndexOutOfRangeException or FormatException)
        {
            // These kinds can come out of the library's accessors or the conversions when data is
            // inconsistent. Other exceptions are let through, so a new kind of failure in the
            // builder has to be a ModelException or be listed here.
            return DecodedModel.Failed(string.Empty, $"not a usable glTF model: {FirstLine(e.Message)}");
        }
    }

    /// <summary>
    /// Keeps a report to one line: "bad chunk\r\nat 12" becomes "bad chunk".
    /// </summary>
    private static string FirstLine(string message)
    {
        int cut = message.IndexOfAny(['\r', '\n']);
        return cut >= 0 ? message[..cut] : message;
    }

    /// <summary>
    /// Carries the JSON path of the faulty element beside the message, so Decode can pass both on
    /// separately.
    /// </summary>
    private sealed class ModelException(string place, string message) : Exception(message)
    {
        public string Place { get; } = place;
    }

    private sealed partial class Builder(string assetPath, ModelRoot gltf)
    {
        /// <summary>
        /// Filled by MakeNode for the nodes of the chosen scene only. A joint or animation target
        /// not found here is therefore outside that scene, and is treated as an error.
        /// </summary>
        private readonly Dictionary<GltfNode, ModelNode> _nodes = [];
        private readonly Dictionary<GltfMaterial, Material> _materials = [];
        /// <summary>
        /// Keyed by the image's index in the file, so materials that use the same image share one
        /// texture.
        /// </summary>
        private readonly Dictionary<int, Texture> _textures = [];
        private readonly List<Mesh> _meshes = [];

        public Model Build()
        {
            // A file need not name a default scene; the first one is used then.
            var scene = gltf.DefaultScene ?? (gltf.LogicalScenes.Count > 0 ? gltf.LogicalScenes[0] : null)
                ?? throw new ModelException("$.scenes", "the file has no scene");
            var roots = scene.VisualChildren.ToList();
            if (roots.Count == 0)
            {
                throw new ModelException("$.scenes", "the scene has no nodes");
            }

            ModelNode root;
            if (roots.Count == 1)
            {
                root = MakeNode(roots[0]);
            }
            else
            {
                // A model has exactly one root, so several are gathered under an extra node at the
                // identity pose. Its name becomes the first part of every clip path in this model.
                root = new ModelNode(System.IO.Path.GetFileName(assetPath));
                foreach (var r in roots)
                {
                    root.AddChild(MakeNode(r));
                }
            }

            // A second pass, after the whole tree exists, because a skin may name joints anywhere
            // in the scene, including nodes made later than the one it is on.
            foreach (var (g, node) in _nodes)
            {
                if (g.Mesh is not null)
                {
                    AddMesh(g, node);
                }
            }

            var clips = gltf.LogicalAnimations.Select(ReadClip).ToArray();
            return new Model(assetPath, root, [.. _meshes], [.. _materials.Values], clips);
        }

        /// <summary>
        /// Converts a node and, by recursion, everything below it. The caller attaches the returned
        /// node, so its Path is complete only once the outermost call is done.
        /// </summary>
        private ModelNode MakeNode(GltfNode g)
        {
            var node = new ModelNode(string.IsNullOrEmpty(g.Name) ? $"Node{g.LogicalIndex}" : g.Name);
            var local = g.LocalTransform;
            // A matrix with shear, for example, cannot be split into the three parts a ModelNode
            // stores.
            if (!local.TryDecompose(out var scale, out var rotation, out var translation))
            {
                throw new ModelException($"$.nodes[{g.LogicalIndex}]", $"node '{node.Name}' has a matrix that is not a rotation, scale and move");
            }

            node.Position = GltfAxes.Mirror(translation);
            node.Rotation = Quaternion.Normalize(GltfAxes.Mirror(rotation));
            // Scale needs no mirroring: it is the same along an axis whichever way the axis
            // points.
            node.Scale = scale;
            _nodes[g] = node;
            foreach (var c in g.VisualChildren)
            {
                node.AddChild(MakeNode(c));
            }

            return node;
        }

        /// <summary>
        /// Merges a mesh's primitives into one vertex list with a sub-mesh and a material for each.
        /// It runs per node, so two nodes drawing the same glTF mesh get a Mesh each, which lets
        /// them have different skins. The vertex lists must stay parallel: each primitive adds
        /// exactly count entries to every list in use.
        /// </summary>
        private void AddMesh(GltfNode g, ModelNode node)
        {
            var gm = g.Mesh;
            string place = $"$.meshes[{gm.LogicalIndex}]";
            var skin = g.Skin;
            bool morphed = gm.Primitives.Any(p => p.MorphTargetsCount > 0);
            var positions = new List<Vector3>();
            var normals = new List<Vector3>();
            var uvs = new List<Vector2>();
            var weights = new List<BoneWeight>();
            var subMeshes = new List<int[]>();
            var materials = new List<Material>();
            var targetNames = TargetNames(gm);
            // Primitives may differ in how many targets they carry. The largest number is used,
            // and those with fewer get zero deltas, which leave their vertices unmoved.
            int targets = gm.Primitives.Count == 0 ? 0 : gm.Primitives.Max(p => p.MorphTargetsCount);
            var deltas = new List<Vector3>[targets];
            for (int t = 0; t < targets; t++)
            {
                deltas[t] = [];
            }

            // Decided for the mesh as a whole: if one primitive has texture coordinates, the
            // others are padded, so the list ends up either empty or as long as the positions.
            bool hasUv = gm.Primitives.Any(p => p.GetVertexAccessor("TEXCOORD_0") is not null);
            int primitiveIndex = 0;
            foreach (var p in gm.Primitives)
            {
                string at = $"{place}.primitives[{primitiveIndex++}]";
                if (p.DrawPrimitiveType != PrimitiveType.TRIANGLES)
                {
                    throw new ModelException(at, $"mesh '{gm.Name}' draws {p.DrawPrimitiveType}; only triangles are drawn");
                }

                var pos = p.GetVertexAccessor("POSITION") ?? throw new ModelException(at, $"mesh '{gm.Name}' has no positions");
                int count = pos.Count;
                // Where this primitive's vertices start in the merged list. Its indices count from
                // 0 and are moved by this much: after a first primitive of 100 vertices, index 5
                // becomes 105.
                int offset = positions.Count;
                // Checked before copying, and against the running total, so the limit of 1,048,576
                // holds for the whole mesh and not just for one primitive.
                if (offset + count > MAX_VERTICES)
                {
                    throw new ModelException(at, $"mesh '{gm.Name}' has more than {MAX_VERTICES} vertices");
                }

                foreach (var v in pos.AsVector3Array())
                {
                    positions.Add(GltfAxes.Mirror(v));
                }

                // Missing normals go in as zero vectors, which serve as the mark that makes the
                // mesh recalculate its normals further down.
                AddOrFill(normals, p.GetVertexAccessor("NORMAL")?.AsVector3Array().Select(GltfAxes.Mirror), count, Vector3.Zero);
                if (hasUv)
                {
                    AddOrFill(uvs, p.GetVertexAccessor("TEXCOORD_0")?.AsVector2Array(), count, Vector2.Zero);
                }

                if (skin is not null)
                {
                    AddWeights(p, at, count, skin.JointsCount, weights);
                }

                for (int t = 0; t < targets; t++)
                {
                    var target = t < p.MorphTargetsCount ? p.GetMorphTargetAccessors(t) : null;
                    // Only position deltas are read from a target. They are differences between
                    // points, and mirroring them negates x just as it does for the points.
                    var delta = target is not null && target.TryGetValue("POSITION", out var d) ? d.AsVector3Array().Select(GltfAxes.Mirror) : null;
                    AddOrFill(deltas[t], delta, count, Vector3.Zero);
                }

                // A primitive without indices uses its vertices in order, three to a triangle.
                var indices = p.IndexAccessor is null ? [.. Enumerable.Range(0, count)] : p.GetIndices().Select(i => (int)i).ToArray();
                if (indices.Length % 3 != 0)
                {
                    throw new ModelException(at, $"mesh '{gm.Name}' has {indices.Length} indices, not whole triangles");
                }

                for (int i = 0; i < indices.Length; i++)
                {
                    // The unsigned comparison also catches an index too big for int, which the
                    // cast made negative. It has to come before the offset is added, or a bad
                    // index could land on another primitive's vertex.
                    if ((uint)indices[i] >= (uint)count)
                    {
                        throw new ModelException(at, $"mesh '{gm.Name}' names vertex {indices[i]} of {count}");
                    }

                    indices[i] += offset;
                }

                // Mirroring x turned the triangles inside out; swapping two corners makes them
                // face outwards again.
                GltfAxes.FlipWinding(indices);
                subMeshes.Add(indices);
                materials.Add(MaterialFor(p.Material));
            }

            // Skins and blend shapes both need the skinned kind, so a mesh with morph targets but
            // no skin gets it too, with no bones set.
            Mesh mesh = skin is not null || morphed ? new SkinnedMesh() : new Mesh();
            mesh.Name = string.IsNullOrEmpty(gm.Name) ? node.Name : gm.Name;
            mesh.Vertices = [.. positions];
            if (uvs.Count == positions.Count)
            {
                mesh.Uv = [.. uvs];
            }

            mesh.SubMeshCount = subMeshes.Count;
            for (int i = 0; i < subMeshes.Count; i++)
            {
                mesh.SetTriangles(subMeshes[i], i);
            }

            // One missing or near-zero normal has the normals of the whole mesh recalculated,
            // including those the file did supply. This comes after the triangles are set, since
            // normals are worked out from them.
            if (normals.Exists(n => n.LengthSquared() < 1e-12f))
            {
                mesh.RecalculateNormals();
            }
            else
            {
                mesh.Normals = [.. normals];
            }

            if (mesh is SkinnedMesh skinned)
            {
                if (skin is not null)
                {
                    skinned.BoneWeights = [.. weights];
                    skinned.BindPoses = [.. skin.InverseBindMatrices.Select(GltfAxes.Mirror)];
                    // The skin's order is kept, because the vertices' joint numbers and the bind
                    // poses are positions in this same list.
                    node.Joints = [.. skin.Joints.Select(j => _nodes.TryGetValue(j, out var n) ? n : throw new ModelException(place, $"skin '{skin.Name}' names a joint outside the scene"))];
                    // A skeleton node that is absent or outside the scene is no error; the joint
                    // nearest the root stands in for it.
                    node.RootJoint = skin.Skeleton is { } s && _nodes.TryGetValue(s, out var sn) ? sn : Highest(node.Joints);
                }

                for (int t = 0; t < targets; t++)
                {
                    // The game's blend-shape weights run to 100 where glTF's run to 1.
                    skinned.AddBlendShapeFrame(t < targetNames.Length ? targetNames[t] : $"Shape{t}", 100f, [.. deltas[t]]);
                }
            }

            mesh.RecalculateBounds();
            node.Mesh = mesh;
            node.Materials = [.. materials];
            _meshes.Add(mesh);
        }

        /// <summary>
        /// Depth is the number of ancestors, found by walking up the parents. On a tie the joint
        /// listed first wins, and an empty list gives null.
        /// </summary>
        private static ModelNode? Highest(ModelNode[] joints)
        {
            ModelNode? best = null;
            int bestDepth = int.MaxValue;
            foreach (var j in joints)
            {
                int depth = 0;
                for (var n = j.Parent; n is not null; n = n.Parent)
                {
                    depth++;
                }

                if (depth < bestDepth)
                {
                    best = j;
                    bestDepth = depth;
                }
            }

            return best;
        }

        /// <summary>
        /// Adds one BoneWeight for each of the count vertices, from the first set of four joints
        /// and weights, or throws if either accessor is missing or of the wrong length.
        /// </summary>
        private static void AddWeights(MeshPrimitive p, string at, int count, int jointCount, List<BoneWeight> weights)
        {
            var joints = p.GetVertexAccessor("JOINTS_0")?.AsVector4Array();
            var w = p.GetVertexAccessor("WEIGHTS_0")?.AsVector4Array();
            if (joints is null || w is null || joints.Count != count || w.Count != count)
            {
                throw new ModelException(at, "a skinned mesh needs JOINTS_0 and WEIGHTS_0 for every vertex");
            }

            for (int i = 0; i < count; i++)
            {
                var j = joints[i];
                var k = w[i];
                // All four joint numbers are checked, even those whose weight is 0, because all
                // four are stored.
                if (j.X >= jointCount || j.Y >= jointCount || j.Z >= jointCount || j.W >= jointCount || j.X < 0 || j.Y < 0 || j.Z < 0 || j.W < 0)
                {
                    throw new ModelException(at, $"vertex {i} names a joint past the skin's {jointCount}");
                }

                float sum = k.X + k.Y + k.Z + k.W;
                // Written as a negated comparison so that a sum of NaN fails too. A sum of zero
                // cannot be scaled to 1 below.
                if (!(sum > 0f) || !float.IsFinite(sum))
                {
                    throw new ModelException(at, $"vertex {i} has no weight");
                }

                // Makes the four weights add up to 1: 0.5, 0.3, 0, 0 has the sum 0.8 and becomes
                // 0.625, 0.375, 0, 0.
                k /= sum;
                weights.Add(new BoneWeight((int)j.X, k.X, (int)j.Y, k.Y, (int)j.Z, k.Z, (int)j.W, k.W));
            }
        }

        /// <summary>
        /// Appends exactly count entries whatever the source holds: surplus values are cut off and
        /// a short or absent source is padded with fill. With a count of 4 and three values, one
        /// fill is added.
        /// </summary>
        private static void AddOrFill<T>(List<T> into, IEnumerable<T>? values, int count, T fill)
        {
            int before = into.Count;
            if (values is not null)
            {
                into.AddRange(values.Take(count));
            }

            while (into.Count < before + count)
            {
                into.Add(fill);
            }
        }

        /// <summary>
        /// Reads the names from the mesh's "targetNames" extra, a common convention rather than
        /// part of the core format. An entry that is not a string becomes an empty name instead of
        /// being dropped, so later names keep their positions.
        /// </summary>
        private static string[] TargetNames(GltfMesh mesh) =>
            mesh.Extras is JsonObject extras && extras["targetNames"] is JsonArray names
                ? [.. names.Select(n => n?.GetValueKind() == System.Text.Json.JsonValueKind.String ? n.GetValue<string>() : string.Empty)]
                : [];

        private Material MaterialFor(GltfMaterial? g)
        {
            if (g is null)
            {
                return _materials.Values.FirstOrDefault(m => m.Name.EndsWith("/Default", StringComparison.Ordinal))
                    ?? new Material { Name = $"{assetPath}/Default" };
            }

            if (_materials.TryGetValue(g, out var known))
            {
                return known;
            }

            var m = new Material { Name = string.IsNullOrEmpty(g.Name) ? $"Material{g.LogicalIndex}" : g.Name };
            if (g.FindChannel("BaseColor") is { } baseColor)
            {
                var c = baseColor.Color;
                // Only red, green and blue go through the screen curve; alpha is a coverage and is
                // passed on unchanged.
                m.Color = new Color(GltfAxes.LinearToScreen(c.X), GltfAxes.LinearToScreen(c.Y), GltfAxes.LinearToScreen(c.Z), c.W);
                if (baseColor.Texture?.PrimaryImage is { } image)
                {
                    m.Texture = TextureFor(image);
                }
            }

            if (g.FindChannel("Emissive") is { } emissive)
            {
                var e = emissive.Color;
                m.Emission = new Color(GltfAxes.LinearToScreen(e.X), GltfAxes.LinearToScreen(e.Y), GltfAxes.LinearToScreen(e.Z));
            }

            // Roughness is turned round: 0.3 gives a shininess of 0.7. The clamp keeps the result
            // between 0 and 1.
            if (g.FindChannel("MetallicRoughness") is { } mr)
            {
                // Glossy when smooth: the sun's highlight is the only shine the game draws.
                m.Shininess = 1f - Math.Clamp(mr.GetFactor("RoughnessFactor"), 0f, 1f);
            }

            // Only blending counts as transparent; a material in alpha mask mode is treated as
            // opaque here.
            m.Transparent = g.Alpha == AlphaMode.BLEND;
            m.DoubleSided = g.DoubleSided;
            m.Lit = !g.Unlit;
            _materials[g] = m;
            return m;
        }

        /// <summary>
        /// Hands the image on still encoded. Nothing here decodes its pixels.
        /// </summary>
        private Texture TextureFor(Image image)
        {
            if (_textures.TryGetValue(image.LogicalIndex, out var known))
            {
                return known;
            }

            var content = image.Content;
            byte[] bytes = content.Content.ToArray();
            var texture = new Texture { Name = $"{assetPath}/{(string.IsNullOrEmpty(image.Name) ? $"Image{image.LogicalIndex}" : image.Name)}" };
            int width = 0;
            int height = 0;
            // A PNG opens with an 8-byte signature, then a 4-byte length and the 4 letters of its
            // IHDR chunk. Width and height follow at bytes 16 and 20, high byte first, hence the
            // 24 bytes needed. For other formats the size is passed on as 0 by 0.
            if (content.IsPng && bytes.Length >= 24)
            {
                width = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16, 4));
                height = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20, 4));
            }

            // Trimming before adding the dot gives exactly one, whether or not the library
            // supplies it. A PNG size too large for a signed int reads as negative and is passed
            // on as 0.
            texture.SetEncodedImage(bytes, "." + content.FileExtension.TrimStart('.'), Math.Max(0, width), Math.Max(0, height));
            _textures[image.LogicalIndex] = texture;
            return texture;
        }
    }
}
