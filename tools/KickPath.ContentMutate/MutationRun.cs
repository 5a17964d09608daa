using System.Diagnostics;
using System.Numerics;
using KickPath.ContentCheck;
using KickPath.Game.GameFlow;
using KickPath.Platform.Diagnostics;
using KickPath.Platform.Hosting;
using KickPath.Platform.Rendering;
using KickPath.Platform.Scene;

namespace KickPath.ContentMutate;

/// <summary>One case that went wrong: the mutation and what was seen.</summary>
public sealed record Finding(Mutation Mutation, string What)
{
    public override string ToString() => $"{Mutation}: {What}";
}

/// <summary>
/// Runs mutations of the shipped content through the game and the content checker. For each case the mutated file is
/// written into a working copy of the content, the main scene is started headless with the level the file belongs to,
/// a stroke is drawn and a few seconds are played; then the checker runs. A case is a finding when either crashes (an
/// exception, logged or thrown), takes longer than <see cref="TimeLimit"/>, when the process grows by more than
/// <see cref="MemoryLimit"/>, or when the game shows a problem (a warning or error line, no level in play) that the
/// checker does not report.
/// </summary>
public sealed class MutationRun : IDisposable
{
    /// <summary>Longest a case may take, the game's run and the check together.</summary>
    public static readonly TimeSpan TimeLimit = TimeSpan.FromSeconds(10);

    /// <summary>Most the process may grow over the whole run.</summary>
    public const long MemoryLimit = 1L << 30;

    private const float Dt = 1f / 30f;

    // The JSON files as they were when the run began, so the run repeats even if the content folder changes meanwhile.
    private readonly Dictionary<string, string> _files;
    private readonly IReadOnlyList<string> _levels;
    private readonly HashSet<string> _baselineGame;
    private readonly long _startMemory;

    public MutationRun(string shippedContent)
    {
        WorkingCopy = Path.Combine(Path.GetTempPath(), "kickpath-mutation-" + Guid.NewGuid().ToString("N"));
        Copy(Path.GetFullPath(shippedContent), WorkingCopy);
        _files = ContentMutator.JsonFiles(WorkingCopy).ToDictionary(f => f, f => File.ReadAllText(Path.Combine(WorkingCopy, f)));
        _levels = ReadCatalogue();
        _baselineGame = [.. PlayProblems(RunGame(null).Lines)];
        _startMemory = Process.GetCurrentProcess().WorkingSet64;
    }

    public string WorkingCopy { get; }

    public int Cases { get; private set; }

    /// <summary>Cases the checker reported (the game then must still not crash or hang).</summary>
    public int Reported { get; private set; }

    /// <summary>Cases the game played with no problem (the change was harmless).</summary>
    public int Harmless { get; private set; }

    public List<Finding> Findings { get; } = [];

    public TimeSpan LongestCase { get; private set; }

    public long PeakGrowth { get; private set; }

    /// <summary>Runs cases <paramref name="firstSeed"/> to <paramref name="firstSeed"/> + <paramref name="count"/> − 1.</summary>
    public void Run(int firstSeed, int count, Action<Mutation, string>? progress = null)
    {
        for (int seed = firstSeed; seed < firstSeed + count; seed++)
        {
            var mutation = ContentMutator.Make(seed, _files);
            string verdict = "hung";
            // Each case runs on a thread of its own, so a case that never ends is seen (and ends the run) instead of
            // hanging it.
            var worker = new Thread(() => verdict = RunCase(mutation), 64 << 20) { IsBackground = true };
            worker.Start();
            if (!worker.Join(TimeLimit * 3))
            {
                Findings.Add(new Finding(mutation, $"hung: no end after {(TimeLimit * 3).TotalSeconds:0} s; the run stops here"));
                progress?.Invoke(mutation, "hung");
                return;
            }

            progress?.Invoke(mutation, verdict);
        }
    }

    /// <summary>Runs one case and says what came of it ("reported", "harmless" or the finding).</summary>
    public string RunCase(Mutation mutation)
    {
        ArgumentNullException.ThrowIfNull(mutation);
        Cases++;
        string target = Path.Combine(WorkingCopy, mutation.File);
        File.WriteAllText(target, mutation.Text);
        var clock = Stopwatch.StartNew();
        try
        {
            var game = RunGame(mutation.File);
            var checker = new ContentChecker(WorkingCopy, [typeof(GameManager).Assembly]);
            checker.Run();
            clock.Stop();
            LongestCase = clock.Elapsed > LongestCase ? clock.Elapsed : LongestCase;
            long growth = Process.GetCurrentProcess().WorkingSet64 - _startMemory;
            PeakGrowth = Math.Max(PeakGrowth, growth);

            string? finding = null;
            if (game.Crash is not null)
            {
                finding = $"the game crashed: {game.Crash}";
            }
            else if (checker.Errors.FirstOrDefault(IsCrash) is { } checkCrash)
            {
                finding = $"the checker met an exception: {checkCrash}";
            }
            else if (clock.Elapsed > TimeLimit)
            {
                finding = $"took {clock.Elapsed.TotalSeconds:0.0} s";
            }
            else if (growth > MemoryLimit)
            {
                finding = $"the process grew by {growth >> 20} MB";
            }
            else if (checker.Errors.Count == 0 && PlayProblems(game.Lines).FirstOrDefault(p => !_baselineGame.Contains(p)) is { } unreported)
            {
                finding = $"the checker reports nothing, yet the game shows: {unreported}";
            }

            if (finding is not null)
            {
                Findings.Add(new Finding(mutation, finding));
                return finding;
            }

            if (checker.Errors.Count > 0)
            {
                Reported++;
                return "reported: " + checker.Errors[0];
            }

            Harmless++;
            return "harmless";
        }
        catch (Exception e)
        {
            var finding = new Finding(mutation, $"a run threw {e.GetType().Name}: {e.Message}");
            Findings.Add(finding);
            return finding.What;
        }
        finally
        {
            File.WriteAllText(target, _files[mutation.File]);
        }
    }

    private sealed record GameRun(List<LogLine> Lines, string? Crash);

    /// <summary>
    /// Starts the main scene the way the window does (faults logged, not thrown) on the level <paramref name="file"/>
    /// belongs to, presses start, draws a stroke up the pitch and plays six seconds.
    /// </summary>
    private GameRun RunGame(string? file)
    {
        var options = GameBootstrap.AddGameContent(new HostOptions { ContentRoot = WorkingCopy, StoreFolder = null, RethrowFaults = false, Seed = 1 });
        string? crash = null;
        List<LogLine> lines;
        using (var host = new HeadlessHost(options))
        {
            int level = file is null ? -1 : _levels.ToList().IndexOf(file[..^".json".Length]);
            host.Scene.Store.SetInt(LevelManagement.PREFS_KEY_LAST_PLAYED_INDEX, Math.Max(0, level));
            try
            {
                var root = GameBootstrap.BuildMainScene(host.Scene);
                host.Step(Dt);
                if (root is not null)
                {
                    if (host.Scene.FindComponents<LevelManagement>() is [var manager, ..] && manager.Transform.ChildCount == 0)
                    {
                        host.Log.Error("no level is in play");
                    }

                    // What the start button does: its menu closes, so strokes reach the drawing panel, and play begins.
                    KickPath.Game.UI.UIManager.Default?.MainMenuPanel?.ClosePanel();
                    GameManager.Current?.StartGame();
                    host.RunFor(1f, Dt);
                    var stroke = Stroke(host.Scene);
                    host.PointerMove(stroke[0].X, stroke[0].Y);
                    host.Step(Dt);
                    host.Drag(stroke, Dt);
                    host.RunFor(6f, Dt);
                    if (NotANumber(host.Scene) is { } bad)
                    {
                        host.Log.Error($"'{bad}' stands at a place that is not a number");
                    }
                }
            }
            catch (Exception e)
            {
                crash = $"{e.GetType().Name}: {e.Message}";
            }

            lines = [.. host.LogLines];
        }

        crash ??= lines.Where(l => IsCrash(l.Text)).Select(l => l.Text).FirstOrDefault();
        return new GameRun(lines, crash);
    }

    /// <summary>A stroke from the ball up the pitch and a little to the right, as a player draws it.</summary>
    private static Vector2[] Stroke(GameScene scene)
    {
        var gm = GameManager.Current;
        var camera = Camera.FindMain(scene);
        if (gm?.ball is not { } ball || camera is null)
        {
            return [new Vector2(270, 820), new Vector2(260, 600), new Vector2(250, 400)];
        }

        var from = ball.Transform.Position;
        Vector2 Screen(Vector3 w)
        {
            var p = camera.WorldToScreenPoint(w);
            return float.IsFinite(p.X) && float.IsFinite(p.Y) ? new Vector2(p.X, p.Y) : new Vector2(270, 600);
        }

        return [Screen(from), Screen(from + new Vector3(0.6f, 0f, 3f)), Screen(from + new Vector3(0.9f, 0f, 6f)), Screen(from + new Vector3(0f, 0f, 12f))];
    }

    /// <summary>A line that tells of an exception: a hook or a reader that threw.</summary>
    private static bool IsCrash(string line) => line.Contains("Exception", StringComparison.Ordinal);

    /// <summary>The lines of a game run a player or a maintainer would take for a problem.</summary>
    private static IEnumerable<string> PlayProblems(IEnumerable<LogLine> lines) =>
        lines.Where(l => l.Level >= LogLevel.Warning).Select(l => l.Text);

    private static string? NotANumber(GameScene scene)
    {
        var open = new Stack<Transform>(scene.Roots.Select(r => r.Transform));
        while (open.Count > 0)
        {
            var t = open.Pop();
            var p = t.Position;
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z))
            {
                return GameScene.PathOf(t.Object);
            }

            foreach (var child in t.Children)
            {
                open.Push(child);
            }
        }

        return null;
    }

    /// <summary>The level templates of the shipped catalogue, in play order, as written in the main scene.</summary>
    private List<string> ReadCatalogue()
    {
        string main = _files[GameBootstrap.MainScenePath + ".json"];
        return [.. System.Text.RegularExpressions.Regex.Matches(main, "\"LevelPrefab\"\\s*:\\s*\"([^\"]+)\"").Select(m => m.Groups[1].Value)];
    }

    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        }

        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
        }
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(WorkingCopy, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temporary folder harms nothing.
        }
    }
}
