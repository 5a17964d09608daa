using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using KickPath.Desktop.Demo;
using KickPath.Desktop.Hosting;
using KickPath.Platform.Rendering;
using KickPath.Platform.Scene;

namespace KickPath.Bench.Frame;

/// <summary>
/// Whole-frame time in the 540x960 window with 4x anti-aliasing: a pitch with 300 moving ball copies, 20 characters
/// and labels, against a bare raylib program drawing the same number of lit triangles, in one run.
/// Run: xvfb-run -a dotnet run -c Release --project bench/KickPath.Bench -- frame
/// </summary>
public static class FrameBenchmark
{
    public const int Frames = 600;
    public const int WarmUpFrames = 60;

    /// <summary>Runs both programs; "--no-shadows" turns the sun's shadows off in the KickPath scene.</summary>
    public static int Run(IReadOnlyList<string> args)
    {
        bool shadows = !args.Contains("--no-shadows");
        string? problem = DesktopHost.FindDisplayProblem();
        if (problem is not null)
        {
            Console.Error.WriteLine(problem);
            return 3;
        }

        var (game, triangles, rssGame) = RunGame(shadows);
        var bare = BareRaylibFrame.Run(triangles, Frames, WarmUpFrames, out int bareTriangles);
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine($"KickPath frame (300 ball copies, 20 characters, labels, sun shadows {(shadows ? "on" : "off")}; {triangles} triangles): {game}");
        Console.WriteLine($"Bare raylib, {bareTriangles} lit triangles (300 instanced spheres, 4x MSAA): {bare}");
        Console.WriteLine(string.Create(inv, $"Ratio of medians: {game.Median / bare.Median:F2}"));
        Console.WriteLine(string.Create(inv, $"Resident memory after the KickPath run: {rssGame / (1024.0 * 1024.0):F0} MB"));
        return 0;
    }

    private static (FrameStats Stats, int Triangles, long Rss) RunGame(bool shadows)
    {
        int triangles = 0;
        using var host = new DesktopHost(new DesktopOptions { Uncapped = true }, scene =>
        {
            DemoScenes.TryBuild("pitch", scene);
            BuildLoad(scene);
            scene.FindByTag(Light.SunTag)!.Get<Light>()!.Shadows = shadows;
        });
        host.Open();
        triangles = CountTriangles(host.Scene);
        var times = new List<double>(Frames);
        var update = new List<double>(Frames);
        var draw = new List<double>(Frames);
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
            }
        }

        Console.WriteLine($"  of which update: {new FrameStats(update, 60)}");
        Console.WriteLine($"  of which issuing the drawing: {new FrameStats(draw, 60)}");
        long rss = Process.GetCurrentProcess().WorkingSet64;
        return (new FrameStats(times, 60), triangles, rss);
    }

    private static void BuildLoad(GameScene scene)
    {
        var ball = PrimitiveMeshes.Sphere(0.11f, 10, 8);
        var white = new Material(Color.White) { Shininess = 0.5f };
        for (int i = 0; i < 300; i++)
        {
            var r = DemoScenes.AddShape(scene, "ballCopy", ball, white, new Vector3((i % 20 * 0.5f) - 5f, 0.2f, (i / 20 * 0.6f) - 1f));
            r.Owner.Add<BallCopyMover>().Phase = i * 0.37f;
        }

        var kits = new[] { new Color(0.1f, 0.35f, 0.9f), new Color(0.9f, 0.2f, 0.15f) };
        var parts = new KickerParts();
        for (int i = 0; i < 20; i++)
        {
            DemoScenes.BuildKicker(scene, new Vector3((i % 5 * 1.8f) - 3.6f, 0, 4f + (i / 5 * 2.5f)), kits[i % 2], parts);
        }

        for (int i = 0; i < 10; i++)
        {
            var label = scene.CreateObject("label");
            label.Transform.Position = new Vector3((i % 5 * 1.8f) - 3.6f, 2.2f, 4f + (i / 5 * 5f));
            var t = label.Add<TextRenderer>();
            t.Text = i % 2 == 0 ? "x2" : "+3";
            t.Size = 0.4f;
        }
    }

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
