using System.Numerics;
using BenchmarkDotNet.Attributes;
using KickPath.Platform.Hosting;
using KickPath.Platform.Scene;

namespace KickPath.Bench.Core;

/// <summary>
/// One frame of a scene of a few hundred objects: movers with frame, after-all and physics-step hooks (some under
/// moving parents), objects running timed sequences that wait, a hidden subtree and a platform system. In steady
/// state the frame must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmark
{
    private GameScene _scene = null!;

    [Params(300)]
    public int Objects { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        // The same set-up the hosts use, with every installed platform service.
        var scene = HostSetup.CreateScene(new HostOptions { Seed = 1 });
        _scene = scene;
        scene.AddSystem(new BenchSystem());
        for (int i = 0; i < Objects; i++)
        {
            // Every fifth object is a parent of the next four, so world poses are recomputed through a hierarchy.
            var parent = i % 5 == 0 ? null : scene.Roots[^1].Transform;
            var obj = scene.CreateObject($"Object {i}", parent);
            obj.Transform.LocalPosition = new Vector3(i * 0.1f, 0f, i % 7);
            obj.Add<BenchMover>();
            if (i % 3 == 0)
            {
                obj.Add<BenchWaiter>();
            }
        }

        // A hidden subtree costs nothing per frame but is walked past.
        var hidden = scene.CreateObject("Hidden", null, active: false);
        for (int i = 0; i < 20; i++)
        {
            scene.CreateObject($"Hidden {i}", hidden.Transform).Add<BenchMover>();
        }

        // Warm up: every sequence goes round its loop several times, lists reach their final sizes.
        for (int i = 0; i < 600; i++)
        {
            scene.RunFrame(HeadlessHost.DefaultFrameTime);
        }

        // Measure what this claims to: the sequences go round and the hooks run.
        var waiters = scene.FindComponents<BenchWaiter>();
        if (waiters.Count == 0 || waiters.Exists(w => w.Loops == 0) || scene.Sequences.Count != waiters.Count)
        {
            throw new InvalidOperationException("The benchmark scene's sequences are not running.");
        }
    }

    [Benchmark]
    public void RunFrame() => _scene.RunFrame(HeadlessHost.DefaultFrameTime);
}
