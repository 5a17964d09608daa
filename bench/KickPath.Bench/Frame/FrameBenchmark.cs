using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using KickPath.Desktop.Demo;
using KickPath.Desktop.Hosting;
using KickPath.Platform.Physics;
using KickPath.Platform.Rendering;
using KickPath.Platform.Scene;

namespace KickPath.Bench.Frame;

/// <summary>
/// Whole-frame time in the 540x960 window with 4x anti-aliasing: a pitch with 300 moving ball copies (kinematic bodies
/// in the physics world), 20 characters, world labels and a play screen's UI, against a bare raylib program drawing
/// the same number of lit triangles, in one run.
/// Run: xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/KickPath.Bench -- frame
/// Options: --no-shadows (the sun casts none), --profile (waits for the driver after each pass to time the passes;
/// the frame times of such a run are not comparable), --game-only (no bare program), --shot PATH (saves the
/// last frame as a PNG).
/// </summary>
public static partial class FrameBenchmark
{
    public const int Frames = 600;
    public const int WarmUpFrames = 60;

    /// <summary>Runs both programs; "--no-shadows" turns the sun's shadows off in the KickPath scene.</summary>
    public static int Run(IReadOnlyList<string> args)
    {
        bool shadows = !args.Contains("--no-shadows");
        bool profile = args.Contains("--profile");
        string? problem = DesktopHost.FindDisplayProblem();
        if (problem is not null)
        {
            Console.Error.WriteLine(problem);
            return 3;
        }

        if (args.Contains("--bare-only"))
        {
            Console.WriteLine($"bare: {BareRaylibFrame.Run(80000, Frames, WarmUpFrames, out _)}");
            return 0;
        }

        var (game, triangles, rssGame) = RunGame(shadows, profile, ShotPath(args));
        if (args.Contains("--game-only"))
        {
            Console.WriteLine($"KickPath frame: {game}");
            return 0;
        }

        var bare = BareRaylibFrame.Run(triangles, Frames, WarmUpFrames, out int bareTriangles);
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine($"KickPath frame (300 ball copies, 20 characters, labels, UI, physics, sun shadows {(shadows ? "on" : "off")}; {triangles} triangles): {game}");
        Console.WriteLine($"Bare raylib, {bareTriangles} lit triangles (300 instanced spheres, 4x MSAA): {bare}");
        Console.WriteLine(string.Create(inv, $"Ratio of medians: {game.Median / bare.Median:F2}"));
        Console.WriteLine(string.Create(inv, $"Ratio of 95th percentiles: {game.P95 / bare.P95:F2}"));
        Console.WriteLine(string.Create(inv, $"Resident memory after the KickPath run: {rssGame / (1024.0 * 1024.0):F0} MB"));
        return 0;
    }

    private static (FrameStats Stats, int Triangles, long Rss) RunGame(bool shadows, bool profile, string? shot)
    {
        int triangles = 0;
        using var host = new DesktopHost(new DesktopOptions { Uncapped = true, Silent = true }, scene =>
        {
            DemoScenes.TryBuild("pitch", scene);
            BuildLoad(scene);
            scene.FindByTag(Light.SunTag)!.Get<Light>()!.Shadows = shadows;
        });
        host.Open();
        host.Scene.App.IsPlaying = true;
        triangles = CountTriangles(host.Scene);
        var stats = host.Renderer!.Stats;
        if (profile)
        {
            stats.Sync = GlFinish;
        }

        var times = new List<double>(Frames);
        var update = new List<double>(Frames);
        var draw = new List<double>(Frames);
        var sky = new List<double>(Frames);
        var shadow = new List<double>(Frames);
        var opaque = new List<double>(Frames);
        var rest = new List<double>(Frames);
        var sw = new Stopwatch();
        for (int i = 0; i < WarmUpFrames + Frames; i++)
        {
            sw.Restart();
            host.Step();
            sw.Stop();
            if (i >= WarmUpFrames)
            {
                times.Add(sw.Elapsed.TotalMilliseconds);
                update.Add(host.LastUpdateMilliseconds);
                draw.Add(host.LastDrawMilliseconds);
                sky.Add(stats.SkyMilliseconds);
                shadow.Add(stats.ShadowMilliseconds);
                opaque.Add(stats.OpaqueMilliseconds);
                rest.Add(stats.RestMilliseconds);
            }
        }

        if (shot is not null)
        {
            DesktopHost.SavePng(host.CaptureFrame(), shot);
        }

        Console.WriteLine($"  of which update (input, hooks, physics): {new FrameStats(update, 60)}");
        Console.WriteLine($"  of which issuing the drawing: {new FrameStats(draw, 60)}");
        Console.WriteLine($"  world drawing: {stats.DrawCalls} draw calls, {host.Renderer.LastBatchCount} opaque batches, " +
            $"{stats.Triangles} triangles; shadow map: {stats.ShadowDrawCalls} draw calls, {stats.ShadowCasters} casters, {stats.ShadowTriangles} triangles");
        if (profile)
        {
            Console.WriteLine($"  passes, waited for: sky {new FrameStats(sky, 60)}");
            Console.WriteLine($"    shadow map {new FrameStats(shadow, 60)}");
            Console.WriteLine($"    opaque {new FrameStats(opaque, 60)}");
            Console.WriteLine($"    transparent, text, effects {new FrameStats(rest, 60)}");
        }

        long rss = Process.GetCurrentProcess().WorkingSet64;
        return (new FrameStats(times, 60), triangles, rss);
    }

    private static void BuildLoad(GameScene scene)
    {
        // The pitch's ground for the physics world, and the ball copies as kinematic bodies moved by their movers.
        var ground = scene.CreateObject("Pitch Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 20f);
        ground.Add<BoxCollider>().Size = new Vector3(46f, 1f, 88f);
        var ball = PrimitiveMeshes.Sphere(0.11f, 10, 8);
        var white = new Material(Color.White) { Shininess = 0.5f };
        for (int i = 0; i < 300; i++)
        {
            var r = DemoScenes.AddShape(scene, "ballCopy", ball, white, new Vector3((i % 20 * 0.5f) - 5f, 0.2f, (i / 20 * 0.6f) - 1f));
            r.Owner.Add<BallCopyMover>().Phase = i * 0.37f;
            r.Owner.Add<SphereCollider>().Radius = 0.11f;
            r.Owner.Add<RigidBody>().IsKinematic = true;
        }

        var kits = new[] { new Color(0.1f, 0.35f, 0.9f), new Color(0.9f, 0.2f, 0.15f) };
        var parts = new KickerParts();
        for (int i = 0; i < 20; i++)
        {
            var kicker = DemoScenes.BuildKicker(scene, new Vector3((i % 5 * 1.8f) - 3.6f, 0, 4f + (i / 5 * 2.5f)), kits[i % 2], parts);
            var body = kicker.Add<CapsuleCollider>();
            body.Radius = 0.25f;
            body.Height = 1.8f;
            body.Center = new Vector3(0, 0.9f, 0);
        }

        // A few real balls bouncing among the copies keep the solver busy.
        var real = PrimitiveMeshes.Sphere(0.11f, 20, 14);
        for (int i = 0; i < 10; i++)
        {
            var r = DemoScenes.AddShape(scene, "ball", real, white, new Vector3((i * 0.9f) - 4f, 1.5f + (i * 0.2f), 2f));
            var c = r.Owner.Add<SphereCollider>();
            c.Radius = 0.11f;
            c.Bounciness = 0.8f;
            r.Owner.Add<RigidBody>().Velocity = new Vector3(0.5f, 0, 1f);
        }

        for (int i = 0; i < 10; i++)
        {
            var label = scene.CreateObject("label");
            label.Transform.Position = new Vector3((i % 5 * 1.8f) - 3.6f, 2.2f, 4f + (i / 5 * 5f));
            var t = label.Add<TextRenderer>();
            t.Text = i % 2 == 0 ? "x2" : "+3";
            t.Size = 0.4f;
        }

        var score = BenchUi.Build(scene);
        scene.CreateObject("Score Ticker").Add<ScoreTicker>().Label = score;
    }

    private static string? ShotPath(IReadOnlyList<string> args)
    {
        for (int i = 0; i + 1 < args.Count; i++)
        {
            if (args[i] == "--shot")
            {
                return args[i + 1];
            }
        }

        return null;
    }

    // Waits until GL has done everything issued so far (same context, same thread as raylib).
    [LibraryImport("libGL.so.1", EntryPoint = "glFinish")]
    private static partial void GlFinish();

    private static int CountTriangles(GameScene scene)
    {
        int n = 0;
        foreach (var r in scene.FindComponents<MeshRenderer>())
        {
            n += r.Mesh?.Triangles.Length / 3 ?? 0;
        }

        return n;
    }
}
