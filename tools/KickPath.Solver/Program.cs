/*
 * Turns the command line into a list of levels, lets one LevelSolver play them in turn, saves each
 * solution found as JSON under the content folder and ends with a Markdown table. Results go to
 * standard output, while errors and progress go to standard error. The solver reports through
 * Progress.Report, and Clear wipes that line before a level's outcome is printed.
 */
using System.Diagnostics;
using KickPath.Game.GameFlow;
using KickPath.Game.Replays;
using KickPath.Platform.Hosting;
using KickPath.Solver;

// Usage: dotnet run --project tools/KickPath.Solver -- --level CurveHurdle | --all [--budget N] ...
// Exit code 0 when every level asked for has a winning stroke, 1 when one has none, 2 for a bad command line.
if (args.Contains("--help") || args.Contains("-h"))
{
    Console.WriteLine(SolverOptions.Usage);
    return 0;
}

if (!SolverOptions.TryParse(args, out var options, out string error))
{
    Console.Error.WriteLine(error);
    Console.Error.WriteLine(SolverOptions.Usage);
    return 2;
}

// An explicit --content wins; otherwise the search starts from the program's own folder, not the
// working directory.
string? content = options.ContentRoot ?? HostOptions.FindContentRoot(AppContext.BaseDirectory);
if (content is null || !Directory.Exists(content))
{
    Console.Error.WriteLine($"solver: no content folder{(content is null ? string.Empty : $" at '{content}'")}");
    return 2;
}

options.ContentRoot = Path.GetFullPath(content);
var levels = options.All ? Catalogue(options.ContentRoot) : options.Levels;
var progress = new Progress();
var solver = new LevelSolver(options, progress.Report);
var figures = new List<LevelFigures>();
Console.WriteLine($"solving {levels.Count} level(s) on {options.Workers} workers, budget {options.Budget} plays each");
foreach (var level in levels)
{
    LevelFigures f;
    try
    {
        f = solver.Solve(level);
    }
    catch (InvalidOperationException e)
    {
        progress.Clear();
        Console.Error.WriteLine($"{level}: cannot be played: {e.Message}");
        // A row of zeros with no solution keeps the level in the table and makes the exit code 1,
        // while the loop goes on to the next level.
        figures.Add(new LevelFigures(level, 0, 0, 0, 0, null, 0));
        continue;
    }

    progress.Clear();
    figures.Add(f);
    string file = Path.Combine(options.ContentRoot, StrokeTape.SolutionPathFor(level) + ".json");
    string what = f.Solution is null ? "no winning stroke found" : options.DryRun ? "solved (not written)" : $"solution written to {Path.GetRelativePath(Environment.CurrentDirectory, file)}";
    if (f.Solution is not null && !options.DryRun)
    {
        f.Solution.Save(file);
    }

    Console.WriteLine($"{level}: random win {f.RandomWinShare:P0}, wild win {f.WideWinShare:P0}, robust {f.RobustShare:P0}, {f.Seconds:F1} s, {f.Trials} plays; {what}");
}

Console.WriteLine();
Console.WriteLine("| level | random strokes at the goal that win | wild strokes that win | strokes within 10 px of the solution that win | seconds |");
Console.WriteLine("|---|---|---|---|---|");
foreach (var f in figures)
{
    Console.WriteLine($"| {f.Level["Levels/".Length..]} | {f.RandomWinShare:P0} | {f.WideWinShare:P0} | {(f.Solution is null ? "none found" : f.RobustShare.ToString("P0"))} | {f.Seconds:F1} |");
}

return figures.All(f => f.Solution is not null) ? 0 : 1;

// The main scene's level list, in play order.
static List<string> Catalogue(string content)
{
    using var host = new HeadlessHost(GameBootstrap.AddGameContent(new HostOptions { ContentRoot = content, StoreFolder = null }));
    GameBootstrap.BuildMainScene(host.Scene);
    // OfType drops levels whose prefab or path is null, and the spread copies the paths into a
    // list before the host is disposed.
    return [.. LevelManagement.Default!.Levels.Select(l => l.LevelPrefab?.Path).OfType<string>()];
}

/// <summary>One line of progress, redrawn in place on a terminal and written now and then elsewhere.</summary>
internal sealed class Progress
{
    private readonly Lock _lock = new();
    private readonly Stopwatch _since = Stopwatch.StartNew();
    private bool _shown;

    public void Report(string text)
    {
        // The lock keeps the console write and its flag in step when Report and Clear run on
        // different threads.
        lock (_lock)
        {
            if (!Console.IsErrorRedirected)
            {
                // The carriage return goes back to the row's start, and padding to 78 columns
                // covers what a longer earlier text left behind.
                Console.Error.Write($"\r{text,-78}");
                _shown = true;
            }
            else if (_since.Elapsed.TotalSeconds >= 2)
            {
                // The watch starts with the object, so redirected output stays silent for the
                // first two seconds; reports that come sooner than two seconds after the last
                // written one are dropped.
                Console.Error.WriteLine(text);
                _since.Restart();
            }
        }
    }

    public void Clear()
    {
        lock (_lock)
        {
            if (_shown)
            {
                Console.Error.Write($"\r{new string(' ', 78)}\r");
                _shown = false;
            }
        }
    }
}
