/*
 * Measures the managed memory allocated on the test's thread over 60 frames of a running animation
 * and requires it to be zero. The graph switches between a looping state and a one-shot state
 * under a bool parameter, so curves, events, hooks and cross-fades all take part. The same loop
 * runs twice: first to get one-time work done, then between two readings of the allocation
 * counter.
 */
using System.Numerics;
using KickPath.Platform.Rendering;

namespace KickPath.Platform.Tests.Animation;

/// <summary>Frames of a character that keeps kicking and idling, with hooks, events, cross-fades and a skinned body, allocate nothing.</summary>
public sealed class SteadyStateTests : IDisposable
{
    private const string Graph = """
    { "kind": "animationGraph",
      "parameters": [ { "name": "kick", "type": "bool" } ],
      "layers": [ { "defaultState": "Idle", "states": [
        { "name": "Idle", "loop": true, "hooks": [ { "type": "CountingHook" } ],
          "clip": { "length": 0.3, "curves": [ { "path": "Arm", "property": "rotation", "interpolation": "smooth",
            "keys": [ { "time": 0, "value": [0, 0, 0] }, { "time": 0.3, "value": [0, 0, 30] } ] } ],
            "events": [ { "time": 0.1, "value": 1 } ] },
          "transitions": [ { "to": "Kick", "duration": 0.05, "conditions": [ { "parameter": "kick", "mode": "true" } ] } ] },
        { "name": "Kick", "hooks": [ { "type": "CountingHook" } ],
          "clip": { "length": 0.2, "curves": [
            { "path": "Arm", "property": "position", "keys": [ { "time": 0, "value": [0, 0, 0] }, { "time": 0.2, "value": [0, 1, 0] } ] },
            { "path": "Body", "property": "blendShape", "shape": "Puff", "keys": [ { "time": 0, "value": 0 }, { "time": 0.2, "value": 100 } ] } ],
            "events": [ { "time": 0.05, "value": 2 } ] },
          "transitions": [ { "to": "Idle", "exitTime": 1, "duration": 0.05 } ] }
      ] } ] }
    """;

    private readonly AnimationScene _s = new();

    public void Dispose() => _s.Dispose();

    [Fact]
    public void Steady_frames_allocate_nothing()
    {
        _s.Write("Animation/Steady.json", Graph);
        var c = _s.Animated("Animation/Steady");
        // The event log's list grows as events arrive, and that growth would be counted against
        // the frames.
        c.Owner.Get<EventLog>()!.Destroy();
        var arm = _s.Scene.CreateObject("Arm", c.Transform);
        var body = _s.Scene.CreateObject("Body", c.Transform);
        // All three vertices are bound wholly to bone 0, which is the Arm, so moving the Arm has
        // to deform the body.
        var mesh = new SkinnedMesh { Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], Uv = [default, default, default] };
        mesh.Triangles = [0, 1, 2];
        mesh.BoneWeights = [BoneWeight.Single(0), BoneWeight.Single(0), BoneWeight.Single(0)];
        mesh.BindPoses = [Matrix4x4.Identity];
        mesh.AddBlendShapeFrame("Puff", 1f, [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ]);
        var renderer = body.Add<SkinnedMeshRenderer>();
        renderer.SourceMesh = mesh;
        renderer.Bones = [arm.Transform];
        // Arm and Body were created after the controller, so it has to look up the clips' paths
        // again.
        c.Rebind();

        void Frames()
        {
            for (int i = 0; i < 60; i++)
            {
                // Ten frames on and ten off, so 60 frames make three rounds of kicking and idling.
                c.SetBool("kick", i % 20 < 10);
                _s.Step();
            }
        }

        Frames();
        int version = renderer.Mesh!.Version;
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // More than half of the 60 frames must have changed the mesh; otherwise zero bytes could
        // just mean that nothing was animated.
        Assert.True(renderer.Mesh.Version > version + 30, "the body was not deformed as the arm moved");
        Assert.Equal(0, allocated);
    }
}
