using System.Globalization;

namespace KickPath.Solver;

/// <summary>What the solver was asked for on its command line.</summary>
internal sealed class SolverOptions
{
    public const string Usage =
        "usage: KickPath.Solver (--level NAME ... | --all) [--budget N] [--random N] [--robust N] [--workers N] [--seed N] [--content PATH] [--dry-run]";

    /// <summary>The levels to solve, as template paths ("Levels/CurveHurdle").</summary>
    public List<string> Levels { get; } = [];

    /// <summary>Every level of the main scene's catalogue.</summary>
    public bool All { get; set; }

    /// <summary>Plays the search may spend beyond the random strokes.</summary>
    public int Budget { get; set; } = 600;

    /// <summary>Random strokes aimed at the goal that give the win share.</summary>
    public int RandomStrokes { get; set; } = 300;

    /// <summary>Copies of the solution, every point moved up to 10 px, that give the robust share.</summary>
    public int RobustStrokes { get; set; } = 200;

    public int Workers { get; set; } = Environment.ProcessorCount;

    public int Seed { get; set; } = 1;

    public string? ContentRoot { get; set; }

    /// <summary>Prints the figures without writing any solution.</summary>
    public bool DryRun { get; set; }

    /// <summary>Reads the arguments; false with a reason for anything it does not understand.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out SolverOptions options, out string error)
    {
        options = new SolverOptions();
        error = string.Empty;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string? next = i + 1 < args.Count ? args[i + 1] : null;
            if (a is "--all" or "--dry-run")
            {
                options.All |= a == "--all";
                options.DryRun |= a == "--dry-run";
                continue;
            }

            if (next is null || !TryApply(options, a, next, out error))
            {
                error = error.Length > 0 ? error : $"solver: the argument '{a}' needs a value.";
                return false;
            }

            i++;
        }

        if (!options.All && options.Levels.Count == 0)
        {
            error = "solver: name a level with --level NAME, or ask for --all.";
            return false;
        }

        return true;
    }

    /// <summary>A level named by its file ("CurveHurdle") or by its template path ("Levels/CurveHurdle").</summary>
    public static string LevelPath(string name) => name.Contains('/', StringComparison.Ordinal) ? name : "Levels/" + name;

    private static bool TryApply(SolverOptions options, string name, string value, out string error)
    {
        error = string.Empty;
        switch (name)
        {
            case "--level":
                options.Levels.Add(LevelPath(value));
                return true;
            case "--content":
                options.ContentRoot = value;
                return true;
            case "--budget":
                return TryCount(value, 0, v => options.Budget = v, name, out error);
            case "--random":
                return TryCount(value, 1, v => options.RandomStrokes = v, name, out error);
            case "--robust":
                return TryCount(value, 1, v => options.RobustStrokes = v, name, out error);
            case "--workers":
                return TryCount(value, 1, v => options.Workers = v, name, out error);
            case "--seed":
                return TryCount(value, 0, v => options.Seed = v, name, out error);
            default:
                error = $"solver: unknown argument '{name}'.";
                return false;
        }
    }

    private static bool TryCount(string text, int least, Action<int> set, string name, out string error)
    {
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int v) && v >= least)
        {
            set(v);
            error = string.Empty;
            return true;
        }

        error = $"solver: {name} needs a whole number of at least {least}, not '{text}'.";
        return false;
    }
}
