using BenchmarkDotNet.Attributes;
using KickPath.Platform.Hosting;
using KickPath.Platform.Scene;

namespace KickPath.Bench.Core;

/// <summary>
/// The look-ups game code makes from its frame hooks (by tag, by name, by component type, in children and parents),
/// over a scene of a few hundred objects. None of them may allocate.
/// </summary>
[MemoryDiagnoser]
public class LookUpBenchmark
{
    private GameScene _scene = null!;
    private SceneObject _deepRoot = null!;
    private SceneObject _leaf = null!;

    [GlobalSetup]
    public void Setup()
    {
        _scene = HostSetup.CreateScene(new HostOptions { Seed = 1 });
        for (int i = 0; i < 300; i++)
        {
            var obj = _scene.CreateObject($"Object {i}", i % 5 == 0 ? null : _scene.Roots[^1].Transform);
            obj.Add<BenchMover>();
        }

        _deepRoot = _scene.CreateObject("Deep");
        var t = _deepRoot.Transform;
        for (int i = 0; i < 10; i++)
        {
            t = _scene.CreateObject($"Level {i}", t).Transform;
        }

        _leaf = t.Object;
        _leaf.Tag = "Finish";
        _leaf.Add<BenchWaiter>();
        _scene.RunFrame(HeadlessHost.DefaultFrameTime);
    }

    [Benchmark]
    public SceneObject? FindByTag() => _scene.FindByTag("Finish");

    [Benchmark]
    public SceneObject? FindByName() => _scene.FindByName("Level 9");

    [Benchmark]
    public BenchWaiter? FindComponent() => _scene.FindComponent<BenchWaiter>();

    [Benchmark]
    public BenchWaiter? FindInChildren() => _deepRoot.FindInChildren<BenchWaiter>();

    [Benchmark]
    public BenchMover? FindInParents() => _leaf.FindInParents<BenchMover>();

    [Benchmark]
    public SceneObject? FindByPath() => _deepRoot.FindByPath("Level 0/Level 1/Level 2/Level 3");

    [Benchmark]
    public BenchWaiter? Get() => _leaf.Get<BenchWaiter>();
}
