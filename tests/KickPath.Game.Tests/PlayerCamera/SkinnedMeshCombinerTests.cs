/*
 * Checks how several skinned meshes are merged into one, both by calling the merge directly and
 * through the combiner component that runs it during scene steps. The body's renderer receives the
 * merged mesh and materials, so tests build small strips, merge them, then read the result back
 * from that renderer. Strip vertices lie one unit apart along x from a chosen start, which lets a
 * position identify the source mesh and the nearest body vertex. Meshes built without weights take
 * theirs from the body.
 */
using System.Numerics;
using KickPath.Game.PlayerCamera;
using KickPath.Platform.Rendering;
using KickPath.Platform.Scene;

namespace KickPath.Game.Tests.PlayerCamera;

/// <summary>Merging a body with hair and clothes: sub-meshes by material, vertices once per mesh, weights and shapes carried over.</summary>
public sealed class SkinnedMeshCombinerTests : IDisposable
{
    private readonly TestScene _s = new();
    /// <summary>
    /// Looking up a letter twice gives the same Material object, so "A|B|A" makes body and cap
    /// share one instance.
    /// </summary>
    private readonly Dictionary<string, Material> _materials = new() { ["A"] = Meshes.Material("A"), ["B"] = Meshes.Material("B") };

    public void Dispose() => _s.Dispose();

    private SkinnedMeshRenderer Body(SkinnedMesh mesh, params Material[] materials)
    {
        var renderer = _s.Object("Body").Add<SkinnedMeshRenderer>();
        renderer.SourceMesh = mesh;
        renderer.Materials = materials;
        return renderer;
    }

    /// <summary>
    /// The merge overwrites the body's source mesh, so this gives the merged mesh only after
    /// Combine has run; before that it is the plain body.
    /// </summary>
    private static SkinnedMesh Merged(SkinnedMeshRenderer r) => r.SourceMesh!;

    public static TheoryData<string, string, string[]> MaterialCases => new()
    {
        // Materials of body|hair|cap; per result sub-mesh its material and triangles; the meshes' order in the vertices.
        { "A|A|A", "body,hair,cap", ["A: 0 1 2 3 4 5 6 7 8"] },
        { "A|B|A", "body,cap,hair", ["A: 0 1 2 3 4 5", "B: 6 7 8"] },
        { "B|A|B", "body,cap,hair", ["B: 0 1 2 3 4 5", "A: 6 7 8"] },
    };

    [Theory]
    [MemberData(nameof(MaterialCases))]
    public void Meshes_sharing_a_material_become_one_sub_mesh_in_entry_order(string materials, string vertexOrder, string[] expected)
    {
        // The cases carry letters instead of materials, which keeps the theory data to plain
        // strings; they are turned into materials here.
        var m = materials.Split('|').Select(n => _materials[n]).ToArray();
        var body = Body(Meshes.Strip("body", 3, 0f), m[0]);
        var hair = Meshes.Strip("hair", 3, 10f, weights: false);
        var cap = Meshes.Strip("cap", 3, 20f, weights: false);
        Transform?[] bones = [];

        AvatarUtilities.Combine(body, null, bones, [new(body.SourceMesh, body.Materials), new(hair, m[1]), new(cap, m[2])]);

        var merged = Merged(body);
        var subMeshes = Enumerable.Range(0, merged.SubMeshCount)
            .Select(s => $"{body.Materials[s].Name}: {string.Join(' ', merged.GetTriangles(s))}");
        // With A|B|A, material A comes first and gathers body and cap as indices 0 to 5, then B
        // gets the hair as 6 to 8. Vertices follow that grouping, not the entry order.
        Assert.Equal(expected, subMeshes);
        var starts = new Dictionary<float, string> { [0f] = "body", [10f] = "hair", [20f] = "cap" };
        // Each strip has three vertices, so every third merged vertex is the first of a mesh, and
        // its x of 0, 10 or 20 tells which one.
        Assert.Equal(vertexOrder, string.Join(',', merged.Vertices.Where((_, i) => i % 3 == 0).Select(v => starts[v.X])));
        // The renderer must hold the very array passed in, not an equal one.
        Assert.Same(bones, body.Bones);
    }

    [Fact]
    public void A_mesh_with_two_sub_meshes_appears_once_and_both_index_into_it()
    {
        var body = Body(Meshes.Strip("body", 3), _materials["A"]);
        var jacket = Meshes.Strip("jacket", 4, 5f, subMeshes: 2, weights: false);
        jacket.AddBlendShapeFrame("Puff", 1f, Meshes.Deltas(4, Vector3.UnitY));

        AvatarUtilities.Combine(body, null, [], [new(body.SourceMesh, body.Materials), new(jacket, [_materials["A"], _materials["B"]])]);

        var merged = Merged(body);
        Assert.Equal(7, merged.Vertices.Length);
        // The jacket starts at vertex 3, so its first triangle 0 1 2 becomes 3 4 5 and joins the
        // body's under A. Its second, 1 2 3, becomes 4 5 6 under B; vertices 4 and 5 serve both,
        // which is why the total is 3 + 4 and not more.
        Assert.Equal([0, 1, 2, 3, 4, 5], merged.GetTriangles(0));
        Assert.Equal([4, 5, 6], merged.GetTriangles(1));
        Assert.Equal(["A", "B"], body.Materials.Select(x => x.Name));
        var puff = Assert.Single(merged.BlendShapes);
        // Frame 0 is the zero-weight rest frame, so the shape's own deltas are in frame 1: three
        // zeros for the body, then four for the jacket.
        Assert.Equal([Vector3.Zero, Vector3.Zero, Vector3.Zero, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY], puff.Frames[1].DeltaVertices);
        Assert.Equal(7, merged.Normals.Length);
        Assert.Equal(7, merged.Uv.Length);
    }

    [Fact]
    public void A_shape_only_in_the_hair_gets_zero_deltas_for_the_body_and_only_its_last_frame()
    {
        var bodyMesh = Meshes.Strip("body", 3);
        bodyMesh.AddBlendShapeFrame("Blink", 0.5f, Meshes.Deltas(3, Vector3.UnitZ));
        var body = Body(bodyMesh, _materials["A"]);
        var hair = Meshes.Strip("hair", 2, 1f, weights: false);
        // The three frames move by 1, 2 and 3 along y, so the merged delta reveals which frame was
        // kept.
        hair.AddBlendShapeFrame("Wind", 0.2f, Meshes.Deltas(2, new Vector3(0, 1, 0)), Meshes.Deltas(2, Vector3.UnitX));
        hair.AddBlendShapeFrame("Wind", 0.5f, Meshes.Deltas(2, new Vector3(0, 2, 0)));
        hair.AddBlendShapeFrame("Wind", 1f, Meshes.Deltas(2, new Vector3(0, 3, 0)), Meshes.Deltas(2, Vector3.UnitZ));

        AvatarUtilities.Combine(body, null, [], [new(body.SourceMesh, body.Materials), new(hair, _materials["B"])]);

        var merged = Merged(body);
        Assert.Equal(["Blink", "Wind"], merged.BlendShapes.Select(b => b.Name));
        var wind = merged.BlendShapes[1];
        // The frames at 0.2 and 0.5 are dropped; a zero frame at weight 0 and the last one at
        // weight 1 remain.
        Assert.Equal([0f, 1f], wind.Frames.Select(f => f.Weight));
        Assert.All(wind.Frames[0].DeltaVertices, d => Assert.Equal(Vector3.Zero, d));
        Assert.Equal([Vector3.Zero, Vector3.Zero, Vector3.Zero, new(0, 3, 0), new(0, 3, 0)], wind.Frames[1].DeltaVertices);
        Assert.Equal([Vector3.Zero, Vector3.Zero, Vector3.Zero, Vector3.UnitZ, Vector3.UnitZ], wind.Frames[1].DeltaNormals);
        // The padding works the other way too: Blink exists only on the body, so the two hair
        // vertices get zeros.
        Assert.Equal([Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ, Vector3.Zero, Vector3.Zero], merged.BlendShapes[0].Frames[1].DeltaVertices);
    }

    /// <summary>
    /// Body vertices sit at x 0, 1, 2 and 3, and vertex i is bound wholly to bone i, so the
    /// expected bone is also the index of the chosen vertex.
    /// </summary>
    public static TheoryData<Vector3, int> NearestCases => new()
    {
        { new(2, 0, 0), 2 },
        { new(1.2f, 0.3f, 0), 1 },
        // Equal distances: the lower index wins.
        { new(0.5f, 0, 0), 0 },
        { new(2.5f, 1, -1), 2 },
        { new(-0.1f, 0, 0), 0 },
        // Farther than 1000 m from every body vertex: body vertex 0.
        { new(5000, 0, 0), 0 },
    };

    [Theory]
    [MemberData(nameof(NearestCases))]
    public void An_added_vertex_takes_the_weights_of_the_nearest_body_vertex(Vector3 position, int bone)
    {
        var body = Body(Meshes.Strip("body", 4), _materials["A"]);
        var stud = new SkinnedMesh { Vertices = [position], Uv = [default] };
        // A triangle using the single vertex three times gives the stud a sub-mesh without needing
        // more vertices.
        stud.SetTriangles([0, 0, 0], 0);

        AvatarUtilities.Combine(body, null, [], [new(body.SourceMesh, body.Materials), new(stud, _materials["A"])]);

        // Index 4 is the stud, the first vertex after the body's four.
        Assert.Equal(BoneWeight.Single(bone), Merged(body).BoneWeights[4]);
    }

    [Fact]
    public void The_combiner_merges_the_parts_before_the_first_frame_and_the_hair_then_follows_the_body_bones()
    {
        var character = _s.Object("Character");
        // Bones stand at x 0 to 3, directly on the body vertices they carry, so a bone's move
        // shows up unchanged in its vertex.
        var bones = Enumerable.Range(0, 4).Select(b => _s.ObjectAt($"Bone{b}", new Vector3(b, 0, 0), character).Transform).ToArray();
        var body = _s.Object("Body", character).Add<SkinnedMeshRenderer>();
        body.SourceMesh = Meshes.Strip("body", 4);
        body.Materials = [_materials["A"]];
        body.Bones = bones;
        body.RootBone = bones[0];
        var hairRenderer = _s.Object("Hair", character).Add<SkinnedMeshRenderer>();
        hairRenderer.SourceMesh = Meshes.Strip("hair", 2, 1.1f, weights: false);
        hairRenderer.Materials = [_materials["B"]];
        var combiner = character.Add<SkinnedMeshCombiner>();
        // The fields are filled only after the component is added, so the merge has to wait for
        // the first step to see them.
        combiner._main = body;
        combiner._additional = [hairRenderer];

        _s.Step();
        // The bone moves after the merge, so the hair can only follow it through the weights it
        // took over from the body.
        bones[1].LocalPosition += new Vector3(0, 1, 0);
        _s.Step();

        // The hair is now part of the body's mesh; leaving its own renderer enabled would draw it
        // twice.
        Assert.False(hairRenderer.Enabled);
        Assert.True(body.Enabled);
        Assert.Same(bones[0], body.RootBone);
        var drawn = body.Mesh!.Vertices;
        Assert.Equal(6, drawn.Length);
        // The hair vertex at x 1.1 sits nearest body vertex 1, so it rises with bone 1; the one at 2.1 stays with bone 2.
        Assert.Equal(new Vector3(1.1f, 1, 0), drawn[4]);
        Assert.Equal(new Vector3(2.1f, 0, 0), drawn[5]);
        Assert.Equal(new Vector3(1, 1, 0), drawn[1]);
    }

    [Fact]
    public void Without_additional_parts_the_body_is_left_untouched()
    {
        var mesh = Meshes.Strip("body", 3);
        var body = Body(mesh, _materials["A"]);
        var combiner = body.Owner.Add<SkinnedMeshCombiner>();
        combiner._main = body;

        _s.Step(2);

        // The same mesh object must remain, so an equal rebuilt copy would fail here as well.
        Assert.Same(mesh, body.SourceMesh);
        Assert.Equal(["A"], body.Materials.Select(m => m.Name));
    }

    [Fact]
    public void The_three_argument_merge_makes_a_renderer_beside_the_root_bone()
    {
        var rig = _s.Object("Rig");
        var root = _s.ObjectAt("Root", new Vector3(0, 3, 0), rig).Transform;
        var bodyMesh = Meshes.Strip("body", 3);

        var renderer = AvatarUtilities.Combine(root, [root], [new(bodyMesh, _materials["A"]), new(Meshes.Strip("hat", 2, 0.9f, weights: false), _materials["A"])]);

        Assert.NotNull(renderer);
        // The new renderer becomes a sibling of the root bone under the rig, at local zero, so it
        // does not pick up the root's height of 3.
        Assert.Same(rig.Transform, renderer.Transform.Parent);
        Assert.Equal(Vector3.Zero, renderer.Transform.LocalPosition);
        Assert.Equal(5, renderer.SourceMesh!.Vertices.Length);
        // Vertex 3 is the hat's first, at x 0.9: it is 0.1 from body vertex 1 and 0.9 from vertex
        // 0, so it takes bone 1.
        Assert.Equal(BoneWeight.Single(1), renderer.SourceMesh.BoneWeights[3]);
        // The merged mesh shares the body's bind poses by reference, so changing them in place
        // would affect both meshes.
        Assert.Same(bodyMesh.BindPoses, renderer.SourceMesh.BindPoses);
    }
}
