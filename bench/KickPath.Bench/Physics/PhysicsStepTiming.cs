/*
 * Builds a new headless scene for each sphere count, steps it at a fixed length and prints how
 * long the steps took. Run calls Measure once for warm-up and once per count, keeping the medians
 * so that the last two lines can compare 30 with 300 spheres. Each Measure call creates and
 * disposes its own host, so a count starts from its own scene. Inside it the order matters: build,
 * one separate first step, the timed loop, then the reports, and sorting last.
 */
using System.Diagnostics;
using System.Numerics;
using KickPath.Platform.Hosting;
using KickPath.Platform.Physics;

namespace KickPath.Bench.Physics;

/// <summary>
/// The cost of one physics step (0.02 s, one thread) with 1, 30 and 300 free spheres falling onto a ground with
/// obstacles: median and worst of 500 steps, and how the cost grows from 30 to 300 spheres.
/// Run: dotnet run -c Release --project bench/KickPath.Bench -- physics
/// </summary>
public static class PhysicsStepTiming
{
    private const int Steps = 500;

    public static void Run()
    {
        // A first pass warms the JIT; its figures are not kept.
        Measure(30);
        var results = new List<(int Spheres, double Median, double Worst)>();
        foreach (int n in new[] { 1, 30, 300 })
        {
            var (median, worst) = Measure(n);
            results.Add((n, median, worst));
            Console.WriteLine($"{n,4} spheres: median {median:F3} ms, worst {worst:F3} ms per step");
            var (engineMedian, engineWorst) = EngineStepTiming.Measure(n, Steps);
            Console.WriteLine($"      (the bare engine on the same scene: median {engineMedian:F3} ms, worst {engineWorst:F3} ms)");
        }

        // These indexes rely on the order of the counts in the loop above: 1, 30, 300. With
        // medians of 0.1 and 0.8 ms the ratio prints as x8.00, at most linear.
        double m30 = results[1].Median;
        double m300 = results[2].Median;
        Console.WriteLine($"30 -> 300 spheres: median cost x{m300 / m30:F2} for x10 spheres ({(m300 / m30 <= 10 ? "at most linear" : "worse than linear")})");
        Console.WriteLine($"300 spheres within 1.5 ms per step (median): {(m300 <= 1.5 ? "yes" : "no")}");
    }

    private static (double Median, double Worst) Measure(int spheres)
    {
        using var host = new HeadlessHost(new HostOptions());
        var scene = host.Scene;
        var ground = scene.CreateObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.Add<BoxCollider>().Size = new Vector3(200, 1, 200);

        // Obstacles the spheres land on and roll against.
        var random = new Random(7);
        // Each obstacle takes four draws from the seeded generator before any sphere draws, so
        // every sphere count meets the same 24 obstacles.
        for (int i = 0; i < 24; i++)
        {
            var o = scene.CreateObject($"Obstacle{i}");
            o.Transform.Position = new Vector3((float)((random.NextDouble() * 30) - 15), 0.5f, (float)((random.NextDouble() * 30) - 15));
            o.Transform.EulerAngles = new Vector3(0, (float)(random.NextDouble() * 90), 0);
            o.Add<BoxCollider>().Size = new Vector3(1 + (float)(random.NextDouble() * 3), 1, 1);
        }

        // The smallest square grid that holds the spheres: 30 gives side 6, 300 gives side 18.
        int side = (int)MathF.Ceiling(MathF.Sqrt(spheres));
        for (int i = 0; i < spheres; i++)
        {
            var s = scene.CreateObject($"Sphere{i}");
            // Columns and rows are 1.1 apart, wider than the 0.6 diameter, so no spheres overlap
            // at the start. Rows cycle through heights 2, 2.8 and 3.6, all clear of the obstacles'
            // tops at 1.
            s.Transform.Position = new Vector3(((i % side) - (side / 2f)) * 1.1f, 2 + ((i / side) % 3) * 0.8f, ((i / side) - (side / 2f)) * 1.1f);
            s.Add<SphereCollider>().Radius = 0.3f;
            var body = s.Add<RigidBody>();
            body.Velocity = new Vector3((float)(random.NextDouble() - 0.5), 0, (float)(random.NextDouble() - 0.5));
        }

        // The first step builds every body and shape; it is timed on its own.
        long build = Stopwatch.GetTimestamp();
        host.Step(0.02f);
        double buildMs = Stopwatch.GetElapsedTime(build).TotalMilliseconds;

        var times = new double[Steps];
        // Counts this thread's allocations only, and is read after the times array exists so that
        // the array is left out.
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Steps; i++)
        {
            long start = Stopwatch.GetTimestamp();
            host.Step(0.02f);
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }

        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        if (Environment.GetEnvironmentVariable("KICKPATH_BENCH_DETAIL") is not null)
        {
            // Must run before the sort below, while an index in times is still the step's number.
            var worstSteps = times.Select((t, i) => (t, i)).OrderByDescending(x => x.t).Take(5);
            Console.WriteLine("      worst steps: " + string.Join(", ", worstSteps.Select(x => $"#{x.i} {x.t:F2} ms")));
        }

        int asleep = scene.FindComponents<RigidBody>().Count(b => b.IsSleeping);
        Array.Sort(times);
        Console.WriteLine($"      ({spheres} spheres: first step {buildMs:F2} ms, {allocated / (double)Steps:F0} bytes allocated per step, {asleep} asleep at the end)");
        // With 500 sorted times this takes element 250, the upper of the two middle values, and
        // the last as the worst.
        return (times[Steps / 2], times[^1]);
    }
}
