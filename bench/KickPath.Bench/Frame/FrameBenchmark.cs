using System.Diagnostics;
using System.Globalization;
using System.Runtime;
using System.Runtime.InteropServices;
using KickPath.Desktop.Hosting;
using KickPath.Desktop.Rendering;

namespace KickPath.Bench.Frame;

/// <summary>
/// Whole-frame time in the 540x960 window with 4x anti-aliasing: the demo pitch with 300 moving ball copies, 20
/// characters, world labels and a play screen's UI; and the game's main scene on a shipped level played attempt after
/// attempt (run-up, flight, goal, end cinematic and win screen; the gate level's attempts end with 300 balls in the
/// net). Each run's picture is recorded and drawn again, frame by frame, by a bare raylib program (see
/// <see cref="BarePictureReplay"/>), in the same run: the ratio of the medians is the engine's cost over the picture.
/// Run: xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/KickPath.Bench -- frame
/// Options: --pitch (the demo pitch only), --level NAME (only whole attempts on Levels/NAME), --crowd (the gate level's
/// frames with all 300 balls in play instead of whole attempts), --no-shadows (the sun casts none), --profile (waits
/// for the driver after each pass to time the passes; the frame times of such a run are not comparable), --game-only
/// (no bare program), --shot PATH (saves the last frame as a PNG, and the bare program's picture of the same frame as PATH-bare.png; with both scenes the level's goes beside it), --shot-slow PATH (saves
/// the frame after the first timed frame over the milliseconds of --slow-ms, 25 unless told),
/// --frames PATH (writes every frame's times and counts as CSV, and the bare program's time of each timed frame as
/// PATH-bare.csv), --rounds N (runs the game and the bare program N times back to back and prints each round's ratio of
/// medians and the median of them: the machine's load drifts between runs, a pair run back to back shares it), --draw-hidden (crowded copies are drawn even where wholly hidden behind nearer ones, to set the saving against),
/// --all-shadow-reads (things where the sun's map holds no caster read it all the same, to set that saving against).
/// </summary>
public static partial class FrameBenchmark
{
    public const int Frames = 600;
    public const int WarmUpFrames = 60;
    public const string GateLevel = "TenfoldGates";

    // A run that never reaches its timed frames (the gates stopped making copies) gives up after this many.
    private const int FrameLimit = 20000;

    private static string? _slowShot;
    private static string? _frameLog;
    private static double SlowShotMilliseconds = 25;

    public static int Run(IReadOnlyList<string> args)
    {
        bool shadows = !args.Contains("--no-shadows");
        bool profile = args.Contains("--profile");
        bool drawHidden = args.Contains("--draw-hidden");
        bool allReads = args.Contains("--all-shadow-reads");
        _slowShot = Value(args, "--shot-slow");
        _frameLog = Value(args, "--frames");
        SlowShotMilliseconds = Value(args, "--slow-ms") is { } slow ? double.Parse(slow, CultureInfo.InvariantCulture) : 25;
        string? problem = DesktopHost.FindDisplayProblem();
        if (problem is not null)
        {
            Console.Error.WriteLine(problem);
            return 3;
        }

        var inv = CultureInfo.InvariantCulture;
        string? level = Value(args, "--level");
        // Scenarios keep their progress: each round plays fresh ones.
        List<FrameScenario> MakeScenarios()
        {
            var made = new List<FrameScenario>();
            if (level is null)
            {
                made.Add(new PitchScenario());
            }

            if (!args.Contains("--pitch"))
            {
                made.Add(args.Contains("--crowd")
                    ? new GateLevelScenario(level ?? GateLevel)
                    : new WholeAttemptScenario(level ?? GateLevel));
            }

            return made;
        }

        var scenarios = MakeScenarios();

        string? shot = Value(args, "--shot");
        bool bare = !args.Contains("--game-only");
        int rounds = Value(args, "--rounds") is { } r && int.TryParse(r, NumberStyles.Integer, inv, out int n) && n > 0 ? n : 1;
        var ratios = new List<double>[scenarios.Count];
        for (int round = 0; round < rounds; round++)
        {
            if (rounds > 1)
            {
                Console.WriteLine(string.Create(inv, $"Round {round + 1} of {rounds}"));
            }

            RunScenarios(round == 0 ? scenarios : MakeScenarios(), ratios, shadows, profile, drawHidden, allReads, shot, bare);
        }

        if (rounds > 1)
        {
            for (int s = 0; s < scenarios.Count; s++)
            {
                if (ratios[s] is { Count: > 0 } list)
                {
                    double median = new FrameStats(list, 0).Median;
                    Console.WriteLine(string.Create(inv,
                        $"{scenarios[s].Description}: ratio of medians over {list.Count} rounds: median {median:F2} (each: {string.Join(", ", list.Select(x => x.ToString("F2", inv)))})"));
                }
            }
        }

        return 0;
    }

    private static void RunScenarios(
        List<FrameScenario> scenarios, List<double>[] ratios, bool shadows, bool profile, bool drawHidden, bool allReads, string? shot, bool bare)
    {
        var inv = CultureInfo.InvariantCulture;
        for (int s = 0; s < scenarios.Count; s++)
        {
            var scenario = scenarios[s];
            string? path = shot is null || s == 0 ? shot : Path.ChangeExtension(shot, null) + "-level.png";
            var recording = bare && !profile ? new PictureRecording() : null;
            var (game, triangles, rss) = RunGame(scenario, shadows, profile, drawHidden, allReads, path, recording);
            Console.WriteLine($"KickPath frame ({scenario.Description}; sun shadows {(shadows ? "on" : "off")}; {triangles} triangles drawn): {game}");
            Console.WriteLine(string.Create(inv, $"Resident memory after the KickPath run: {rss / (1024.0 * 1024.0):F0} MB"));
            if (recording is not null)
            {
                string? replayShot = path is null ? null : Path.ChangeExtension(path, null) + "-bare.png";
                var replay = BarePictureReplay.Run(recording, WarmUpFrames, replayShot);
                Console.WriteLine("Bare raylib drawing the same picture again (sky, sun's map, meshes with their textures and lightmaps, " +
                    $"transparent things, world text, particles, trails and the screen's UI, 4x MSAA): {replay}");
                Console.WriteLine(Describe(recording));
                Console.WriteLine(string.Create(inv, $"Ratio of medians: {game.Median / replay.Median:F2}"));
                (ratios[s] ??= []).Add(game.Median / replay.Median);
                Console.WriteLine(string.Create(inv, $"Ratio of 95th percentiles: {game.P95 / replay.P95:F2}"));
                Console.WriteLine(string.Create(inv, $"Ratio of worst frames: {game.WorstAfterFirstSecond / replay.WorstAfterFirstSecond:F2}"));
                Console.WriteLine(CompareFrames(game, replay, scenario.SkipForWorst));
                if (_frameLog is not null)
                {
                    // The bare program's time of each timed frame, in the order of the timed rows of the frame log.
                    string barePath = Path.ChangeExtension(_frameLog, null) + "-bare.csv";
                    File.WriteAllLines(barePath, ["timed,ms", .. replay.Times.Select((t, i) => string.Create(inv, $"{i},{t:F2}"))]);
                }
            }

            Console.WriteLine();
        }
    }

    // The frame budget of 60 frames a second, and twice it.
    private const double Budget = 1000.0 / 60.0;

    // Ours and the bare program's times of the same recorded frames, side by side: how many of each miss the budget
    // (and twice it), and how many of our slow frames the bare program draws within it, which are ours to answer for.
    // The bare program times only the timed frames, after a warm-up of its own: its frame i is our timed frame i.
    private static string CompareFrames(FrameStats game, FrameStats replay, int skip)
    {
        int n = Math.Min(game.Times.Count, replay.Times.Count);
        int ours = 0, bare = 0, oursTwice = 0, bareTwice = 0, onlyOurs = 0;
        for (int i = 0; i < n; i++)
        {
            double g = game.Times[i], b = replay.Times[i];
            ours += g > Budget ? 1 : 0;
            bare += b > Budget ? 1 : 0;
            onlyOurs += g > Budget && b <= Budget ? 1 : 0;
            oursTwice += i >= skip && g > 2 * Budget ? 1 : 0;
            bareTwice += i >= skip && b > 2 * Budget ? 1 : 0;
        }

        return string.Create(CultureInfo.InvariantCulture,
            $"Frames over {Budget:F1} ms: {ours} of ours ({100.0 * ours / Math.Max(1, n):F1} %), {bare} of the bare program's ({100.0 * bare / Math.Max(1, n):F1} %); " +
            $"{onlyOurs} of ours where it drew the same frame within {Budget:F1} ms. Over {2 * Budget:F1} ms after 1 s: {oursTwice} of ours, {bareTwice} of its.");
    }

    private static (FrameStats Stats, int Triangles, long Rss) RunGame(
        FrameScenario scenario, bool shadows, bool profile, bool drawHidden, bool allReads, string? shot, PictureRecording? recording)
    {
        try
        {
            var options = new DesktopOptions { Uncapped = true, Silent = true, StoreFolder = scenario.StoreFolder };
            using var host = new DesktopHost(options, scene => scenario.Build(scene, shadows));
            host.Open();
            scenario.Start(host);
            var stats = host.Renderer!.Stats;
            host.Renderer.LeaveOutHiddenCopies = !drawHidden;
            host.Renderer.LeaveOutUnshadowedReads = !allReads;
            if (profile)
            {
                stats.Sync = GlFinish;
            }

            var times = new List<double>(Frames);
            var play = new List<double>(Frames);
            var update = new List<double>(Frames);
            var draw = new List<double>(Frames);
            var triangles = new List<double>(Frames);
            int mostHidden = 0;
            long hiddenSum = 0;
            var sky = new List<double>(Frames);
            var shadow = new List<double>(Frames);
            var opaque = new List<double>(Frames);
            var rest = new List<double>(Frames);
            var ui = new List<double>(Frames);
            var sw = new Stopwatch();
            bool recordingHeld = false, noCollections = false;
            using var frameLog = _frameLog is null ? null : new StreamWriter(_frameLog, append: false);
            frameLog?.WriteLine("frame,role,ms,update,draw,present,triangles,hidden,sky,shadow,opaque,rest,ui,collections,allocated");
            for (int i = 0; i < FrameLimit && !scenario.IsDone(times.Count); i++)
            {
                var role = scenario.BeforeFrame(host, i);
                // Only the timed frames' picture is drawn again by the bare program.
                host.Renderer.Recording = role == FrameRole.Timed ? recording : null;
                if (role == FrameRole.Timed && recording is not null && !recordingHeld)
                {
                    recordingHeld = true;
                    noCollections = HoldCollections();
                }

                sw.Restart();
                host.Step();
                sw.Stop();
                frameLog?.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{i},{role},{sw.Elapsed.TotalMilliseconds:F2},{host.LastUpdateMilliseconds:F2},{host.LastDrawMilliseconds:F2},{host.LastPresentMilliseconds:F2},{stats.Triangles},{stats.HiddenCopies},{stats.SkyMilliseconds:F2},{stats.ShadowMilliseconds:F2},{stats.OpaqueMilliseconds:F2},{stats.RestMilliseconds:F2},{stats.UiMilliseconds:F2},{GC.CollectionCount(0)},{GC.GetTotalAllocatedBytes()}"));
                if (role == FrameRole.Play)
                {
                    play.Add(sw.Elapsed.TotalMilliseconds);
                }
                else if (role == FrameRole.Timed)
                {
                    if (_slowShot is not null && sw.Elapsed.TotalMilliseconds > SlowShotMilliseconds && times.Count > WarmUpFrames)
                    {
                        DesktopHost.SavePng(host.CaptureFrame(), _slowShot);
                        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  slow frame ({sw.Elapsed.TotalMilliseconds:F1} ms, {stats.Triangles} triangles, {stats.DrawCalls} draws) saved to {_slowShot}"));
                        _slowShot = null;
                    }

                    times.Add(sw.Elapsed.TotalMilliseconds);
                    update.Add(host.LastUpdateMilliseconds);
                    draw.Add(host.LastDrawMilliseconds);
                    triangles.Add(stats.Triangles);
                    mostHidden = Math.Max(mostHidden, stats.HiddenCopies);
                    hiddenSum += stats.HiddenCopies;
                    sky.Add(stats.SkyMilliseconds);
                    shadow.Add(stats.ShadowMilliseconds);
                    opaque.Add(stats.OpaqueMilliseconds);
                    rest.Add(stats.RestMilliseconds);
                    ui.Add(stats.UiMilliseconds);
                }
            }

            if (times.Count == 0)
            {
                throw new InvalidOperationException($"No frame of '{scenario.Description}' was timed in {FrameLimit} frames.");
            }

            if (shot is not null)
            {
                // The shot's frame is recorded too, for the bare program's picture of the same frame, but not timed.
                host.Renderer.Recording = recording;
                DesktopHost.SavePng(host.CaptureFrame(), shot);
                recording?.TakeLastAsShot();
            }

            host.Renderer.Recording = null;
            if (recording is not null)
            {
                Console.WriteLine(ReleaseCollections(noCollections));
            }

            // The textures are read back while the game's window (and its GPU context) is still open.
            recording?.ReadBackTextures();

            Console.WriteLine($"{scenario.Description}:");
            Console.WriteLine($"  of which update (input, hooks, physics): {new FrameStats(update, scenario.SkipForWorst)}");
            Console.WriteLine($"  of which issuing the drawing: {new FrameStats(draw, scenario.SkipForWorst)}");
            Console.WriteLine($"  world drawing: {stats.DrawCalls} draw calls, {host.Renderer.LastBatchCount} opaque batches, " +
                $"{stats.Triangles} triangles, {host.Renderer.LastUnshadowedDraws} without the sun's map where it holds nothing; shadow map: {stats.ShadowDrawCalls} draw calls, {stats.ShadowCasters} casters, {stats.ShadowTriangles} triangles");
            Console.WriteLine($"  copies left out as hidden behind nearer ones: {(double)hiddenSum / times.Count:F1} a frame, at most {mostHidden}");
            if (play.Count > 0)
            {
                Console.WriteLine($"  the attempts' other frames (copies coming, restarts): {new FrameStats(play, 0)}");
            }

            if (profile)
            {
                Console.WriteLine($"  passes, waited for: sky {new FrameStats(sky, WarmUpFrames)}");
                Console.WriteLine($"    shadow map {new FrameStats(shadow, WarmUpFrames)}");
                Console.WriteLine($"    opaque {new FrameStats(opaque, WarmUpFrames)}");
                Console.WriteLine($"    transparent, text, effects {new FrameStats(rest, WarmUpFrames)}");
                Console.WriteLine($"    screen canvases {new FrameStats(ui, WarmUpFrames)}");
            }

            long rss = Process.GetCurrentProcess().WorkingSet64;
            triangles.Sort();
            return (new FrameStats(times, scenario.SkipForWorst), (int)triangles[triangles.Count / 2], rss);
        }
        finally
        {
            scenario.Finish();
        }
    }

    // The recording of the picture for the bare program keeps every frame's draws (about 0.1 MB a frame), which the
    // game never does: the collections it brings on (a pause of 15-25 ms every couple of hundred frames, all of it
    // copying the recording) are the benchmark's, not the game's. So the recorded frames run without collections
    // when the runtime can set that much aside; the line printed after the run says whether it could.
    private const long RecordingBudget = 1L << 30;

    private static bool HoldCollections()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        try
        {
            return GC.TryStartNoGCRegion(RecordingBudget);
        }
        catch (ArgumentOutOfRangeException)
        {
            return false;
        }
    }

    private static string ReleaseCollections(bool held)
    {
        if (!held)
        {
            return "  the recorded frames ran with the runtime's collections (it could not set the memory aside)";
        }

        if (GCSettings.LatencyMode != GCLatencyMode.NoGCRegion)
        {
            return "  the recorded frames outgrew the memory set aside: collections ran during them";
        }

        GC.EndNoGCRegion();
        return "  the recorded frames ran without collections (the recording's memory was set aside)";
    }

    // What the bare program drew again, a frame on average, so a kind of draw missing from it shows.
    private static string Describe(PictureRecording recording)
    {
        double n = recording.Frames.Count;
        var f = recording.Frames;
        return string.Create(CultureInfo.InvariantCulture,
            $"  drawn again a frame: {f.Sum(x => x.World.Count) / n:F1} opaque draws ({f.Sum(x => x.World.Count(d => d.Albedo is not null)) / n:F1} textured, " +
            $"{f.Sum(x => x.World.Count(d => d.Lightmap is not null)) / n:F1} baked), {f.Sum(x => x.After.OfType<RecordedDraw>().Count()) / n:F1} transparent meshes and sprites, " +
            $"{f.Sum(x => x.After.OfType<RecordedStrip>().Count(s => s.Mode == Raylib_cs.DrawMode.Quads)) / n:F1} runs of glyphs or particles, " +
            $"{f.Sum(x => x.After.OfType<RecordedStrip>().Count(s => s.Mode == Raylib_cs.DrawMode.Triangles)) / n:F1} trails, " +
            $"{f.Sum(x => x.Screen.Count) / n:F1} UI draws; {recording.Textures.Count} textures");
    }

    private static string? Value(IReadOnlyList<string> args, string name)
    {
        for (int i = 0; i + 1 < args.Count; i++)
        {
            if (args[i] == name)
            {
                return args[i + 1];
            }
        }

        return null;
    }

    // Waits until GL has done everything issued so far (same context, same thread as raylib).
    [LibraryImport("libGL.so.1", EntryPoint = "glFinish")]
    private static partial void GlFinish();
}
