/*
 * Checks that a template file can name a mesh that exists only in memory, bones by their path
 * below the template's root, and a graph file, and that one instantiation resolves them all. The
 * test puts the three assets in place, makes a copy and inspects the components on it.
 */
using KickPath.Platform.Animation;
using KickPath.Platform.Rendering;

namespace KickPath.Platform.Tests.Animation;

/// <summary>A character template names its generated skinned mesh, its skeleton and its graph like any other assets and references.</summary>
public sealed class GeneratedMeshTests : IDisposable
{
    private readonly AnimationScene _s = new();

    public void Dispose() => _s.Dispose();

    [Fact]
    public void A_template_gives_its_renderer_a_generated_mesh_and_bones_and_its_controller_a_graph()
    {
        _s.Write("Prefs/Kicker.json", """
        { "kind": "template", "root": {
          "components": [
            { "type": "SkinnedMeshRenderer", "fields": { "SourceMesh": "Meshes/kicker", "Bones": ["Hips", "Hips/Leg"], "RootBone": "Hips" } },
            { "type": "AnimationController", "fields": { "Graph": "Animation/Test" } } ],
          "children": [ { "name": "Hips", "children": [ { "name": "Leg" } ] } ] } }
        """);
        // The mesh has to be registered before Instantiate runs, because no file stands behind its
        // path.
        var mesh = new SkinnedMesh { Vertices = [default] };
        _s.Scene.Assets.RegisterGenerated("Meshes/kicker", mesh);
        _s.Write($"{TestGraphs.Path}.json", TestGraphs.Main);

        var kicker = _s.Scene.Assets.Instantiate("Prefs/Kicker");

        var renderer = kicker!.Get<SkinnedMeshRenderer>()!;
        Assert.Same(mesh, renderer.SourceMesh);
        Assert.Equal(["Hips", "Leg"], renderer.Bones.Select(b => b!.Object.Name));
        Assert.Same(renderer.Bones[0], renderer.RootBone);
        Assert.Equal("Idle", kicker.Get<AnimationController>()!.CurrentStateName());
        Assert.Empty(_s.Errors);
        // A path with no mesh behind it gives null; the miss comes after the error check so that
        // it cannot affect it.
        Assert.Null(_s.Scene.Assets.Load<SkinnedMesh>("Meshes/none"));
    }
}
