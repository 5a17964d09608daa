using System.Diagnostics;
using System.Numerics;
using KickPath.Platform.Hosting;
using KickPath.Platform.Physics;
using KickPath.Platform.Scene;

namespace KickPath.Bench.Physics;

/// <summary>
/// The cost of a physics step (0.02 s, one thread) while 30 and 300 full-size copies ride in formation: spheres on the
/// copies' layer, which passes through itself, packed within a metre of a leader and moved by code 0.36 m a step, so
/// every move is swept. Inside a play zone they cross three thin gates and stop at a thin wall, on a ground they do not
/// touch. Median and worst of the steps, and a fingerprint of where the spheres end and which triggers they entered in
/// which step: the same build prints the same fingerprints in every process.
/// Run: dotnet run -c Release --project bench/KickPath.Bench -- formation
/// </summary>
public static class FormationTiming
{
    private const int Steps = 120;
    private const float StepLength = 0.36f;
    private const float WallZ = 38f;

    public static void Run()
    {
        // A first pass warms the JIT; its figures are not kept.
        Measure(30);
        foreach (int n in new[] { 30, 300 })
        {
            var (median, worst, fingerprint) = Measure(n);
            Console.WriteLine($"{n,4} riding copies: median {median:F3} ms, worst {worst:F3} ms per step; fingerprint {fingerprint:X16}");
        }
    }

    private static (double Median, double Worst, ulong Fingerprint) Measure(int copies)
    {
        using var host = new HeadlessHost(new HostOptions());
        var scene = host.Scene;
        scene.Physics.Collisions.SetCollides(Layers.BallCopy, Layers.BallCopy, false);

        var ground = scene.CreateObject("Ground");
        ground.Layer = Layers.Terrain;
        ground.Transform.Position = new Vector3(0, -0.5f, 20);
        ground.Add<BoxCollider>().Size = new Vector3(80, 1, 120);
        var touches = new List<string>();
        Box(scene, "Play Zone", new Vector3(0, 7.5f, 24), new Vector3(52, 65, 72), trigger: true).Add<TouchLog>().Log = touches;
        for (int i = 0; i < 3; i++)
        {
            Box(scene, $"Gate{i}", new Vector3(0, 1, 8 + (i * 9)), new Vector3(6, 3, 0.1f), trigger: true).Add<TouchLog>().Log = touches;
        }

        Box(scene, "Wall", new Vector3(0, 1, WallZ), new Vector3(6, 3, 0.1f), trigger: false);

        var random = new Random(11);
        var offsets = new Vector3[copies];
        var riders = new SceneObject[copies];
        var leader = new Vector3(0, 1, 0);
        for (int i = 0; i < copies; i++)
        {
            var d = new Vector3((float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f);
            offsets[i] = d * 1.2f;
            var s = scene.CreateObject($"Copy{i}");
            s.Layer = Layers.BallCopy;
            s.Transform.Position = leader + offsets[i];
            s.Add<SphereCollider>().Radius = 0.11f;
            s.Add<RigidBody>().UseGravity = false;
            riders[i] = s;
        }

        host.Step(0.02f);
        var times = new double[Steps];
        for (int i = 0; i < Steps; i++)
        {
            leader.Z += StepLength;
            for (int k = 0; k < copies; k++)
            {
                riders[k].Transform.Position = leader + offsets[k];
            }

            long start = Stopwatch.GetTimestamp();
            host.Step(0.02f);
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }

        ulong hash = 14695981039346656037UL;
        foreach (var r in riders)
        {
            var p = r.Transform.Position;
            foreach (float f in (ReadOnlySpan<float>)[p.X, p.Y, p.Z])
            {
                hash = (hash ^ BitConverter.SingleToUInt32Bits(f)) * 1099511628211UL;
            }
        }

        // Touches found by the broad phase in one step come in the order of the engine's pair table, whose hash is seeded
        // afresh in every process: the fingerprint takes which were entered in which step, not their order in it.
        touches.Sort(StringComparer.Ordinal);
        foreach (var name in touches)
        {
            foreach (char c in name)
            {
                hash = (hash ^ c) * 1099511628211UL;
            }
        }

        Array.Sort(times);
        return (times[Steps / 2], times[^1], hash);
    }

    private static SceneObject Box(GameScene scene, string name, Vector3 position, Vector3 size, bool trigger)
    {
        var o = scene.CreateObject(name);
        o.Layer = trigger ? Layers.Trigger : Layers.Default;
        o.Transform.Position = position;
        var c = o.Add<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        return o;
    }

    /// <summary>Every entry into its trigger, as "step trigger/copy".</summary>
    private sealed class TouchLog : Component
    {
        public List<string> Log { get; set; } = [];

        protected override void OnTriggerEntered(Collider other) => Log.Add($"{Scene.Physics.StepCount} {Owner.Name}/{other.Owner.Name}");
    }
}
