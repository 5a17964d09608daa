using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace KickPath.Desktop.Hosting;

/// <summary>What the desktop executable was asked for on its command line.</summary>
public sealed class DesktopOptions
{
    /// <summary>Exit codes of the executable, as --help lists them.</summary>
    public const int ExitOk = 0, ExitFault = 1, ExitBadArguments = 2, ExitNoDisplay = 3;

    public int Width { get; set; } = 540;

    public int Height { get; set; } = 960;

    /// <summary>Quit after this many frames; 0 runs until the window closes.</summary>
    public int Frames { get; set; }

    /// <summary>Save the last frame drawn here as a PNG when the run ends.</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>The scene to show: "game" (the default) or a demo or test scene by name.</summary>
    public string? SceneName { get; set; }

    /// <summary>The content folder; none looks for the one beside the executable or beside KickPath.sln.</summary>
    public string? ContentPath { get; set; }

    public int Seed { get; set; }

    /// <summary>Where the player's progress is kept; none is the user's data folder.</summary>
    public string? StoreFolder { get; set; }

    /// <summary>Play no sound, not even trying the sound device.</summary>
    public bool Silent { get; set; }

    public bool Antialiasing { get; set; } = true;

    /// <summary>The level to start on, by name ("Level3" or "Levels/Level3"); it is played without changing the progress.</summary>
    public string? LevelName { get; set; }

    /// <summary>Open the window at the size and place it had when the player last closed it (no --size given).</summary>
    public bool RememberWindow { get; set; }

    /// <summary>Draws as fast as it can instead of at the game's frame rate (benchmarks).</summary>
    public bool Uncapped { get; set; }

    /// <summary>Write the player's strokes here as a tape, at a fixed 1/60 s a frame so it plays back exactly.</summary>
    public string? RecordPath { get; set; }

    /// <summary>Play this tape's strokes in the window instead of the mouse's.</summary>
    public string? ReplayPath { get; set; }

    /// <summary>Recording or replaying: every frame is 1/60 s of game time, whatever the clock on the wall says.</summary>
    public bool FixedFrameTime => RecordPath is not null || ReplayPath is not null;

    /// <summary>Prints how long after the process started the first frame was on screen (for the start-up benchmark).</summary>
    public bool ReportStart { get; set; }

    /// <summary>The whole --help text: options, keys and exit codes.</summary>
    public static string HelpText()
    {
        var command = new Definition().Command;
        using var writer = new StringWriter(CultureInfo.InvariantCulture);
        var result = command.Parse(["--help"]);
        result.InvocationConfiguration.Output = writer;
        result.Invoke();
        return writer.ToString();
    }

    /// <summary>True when the arguments ask for the help text.</summary>
    public static bool AsksForHelp(IReadOnlyList<string> args) =>
        args.Any(a => a is "--help" or "-h" or "-?" or "/?" or "/h");

    /// <summary>Reads the arguments; false with a reason for anything it does not understand.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out DesktopOptions options, out string error)
    {
        options = new DesktopOptions();
        error = string.Empty;
        var d = new Definition();
        ParseResult result = d.Command.Parse(args.ToArray());
        if (result.Errors.Count > 0)
        {
            error = "KickPath: " + string.Join(" ", result.Errors.Select(e => e.Message));
            return false;
        }

        if (result.GetValue(d.Size) is { } size)
        {
            (options.Width, options.Height) = size;
        }

        options.Frames = result.GetValue(d.Frames);
        options.Seed = result.GetValue(d.Seed);
        options.ScreenshotPath = result.GetValue(d.Screenshot);
        options.SceneName = result.GetValue(d.Scene);
        options.ContentPath = result.GetValue(d.Content);
        options.StoreFolder = result.GetValue(d.Store);
        options.Silent = result.GetValue(d.Silent);
        options.Antialiasing = !result.GetValue(d.NoMsaa);
        options.Uncapped = result.GetValue(d.Uncapped);
        options.LevelName = result.GetValue(d.Level);
        options.RememberWindow = result.GetValue(d.Size) is null;
        options.RecordPath = result.GetValue(d.Record);
        options.ReplayPath = result.GetValue(d.Replay);
        options.ReportStart = result.GetValue(d.ReportStart);
        return true;
    }

    /// <summary>The options as the parser knows them; made afresh for each parse, as the parser's objects hold state.</summary>
    private sealed class Definition
    {
        public readonly Option<(int, int)?> Size = new("--size")
        {
            Description = "Window size in pixels, WxH (default 540x960, portrait)",
            HelpName = "WxH",
            CustomParser = ParseSize,
        };

        public readonly Option<int> Frames = new("--frames")
        {
            Description = "Quit after N frames (0, the default, runs until the window closes)",
            HelpName = "N",
        };

        public readonly Option<string?> Screenshot = new("--screenshot")
        {
            Description = "Save the last frame drawn as a PNG here when the run ends",
            HelpName = "PATH",
        };

        public readonly Option<string?> Scene = new("--scene")
        {
            Description = "Show a demo or test scene instead of the game (\"game\")",
            HelpName = "NAME",
        };

        public readonly Option<string?> Content = new("--content")
        {
            Description = "Read the game's content from this folder",
            HelpName = "PATH",
        };

        public readonly Option<int> Seed = new("--seed")
        {
            Description = "Seed of the game's random numbers (default 0)",
            HelpName = "N",
        };

        public readonly Option<string?> Store = new("--store")
        {
            Description = "Keep progress in this folder instead of the user's data folder",
            HelpName = "DIR",
        };

        public readonly Option<string?> Level = new("--level")
        {
            Description = "Start on this level of the catalogue (Level3, or Levels/Level3), leaving the progress as it is",
            HelpName = "NAME",
        };

        public readonly Option<bool> Silent = new("--silent") { Description = "Play no sound" };

        public readonly Option<bool> NoMsaa = new("--no-msaa") { Description = "Draw without 4x anti-aliasing" };

        public readonly Option<bool> Uncapped = new("--uncapped")
        {
            Description = "Draw as fast as possible instead of at 60 frames a second",
        };

        public readonly Option<string?> Record = new("--record")
        {
            Description = "Write every stroke drawn (taps on buttons too) to this file as you play, at a fixed 1/60 s a frame",
            HelpName = "FILE",
        };

        public readonly Option<string?> Replay = new("--replay")
        {
            Description = "Play the strokes of this file (a recording, or a level's solution under content/Solutions) in the window",
            HelpName = "FILE",
        };

        public readonly Option<bool> ReportStart = new("--report-start")
        {
            Description = "Print how long after the process started the first frame was on screen",
        };

        public Definition()
        {
            Command = new RootCommand(
                "KickPath: draw the ball's path with the mouse, the kicker strikes, score to pass the level.\n\n" +
                "Keys:\n" +
                "  mouse drag     draw the ball's path; lift to kick\n" +
                "  Escape, P      pause and resume (losing the window's focus pauses too)\n" +
                "  F11            full screen on and off\n" +
                "  F3             frame-rate counter on and off\n" +
                "  F12            save a screenshot to the pictures folder\n\n" +
                "Exit codes:\n" +
                $"  {ExitOk}  the window was closed or the frames asked for were drawn\n" +
                $"  {ExitFault}  the game stopped on a fault\n" +
                $"  {ExitBadArguments}  the command line was not understood\n" +
                $"  {ExitNoDisplay}  no display, or the window or its graphics library could not be opened\n\n" +
                "Progress, settings and the last runs' logs (kickpath.log) are kept in the data folder\n" +
                "($XDG_DATA_HOME/kickpath, else ~/.local/share/kickpath; on Windows %LOCALAPPDATA%\\kickpath).")
            {
                Size, Frames, Screenshot, Scene, Content, Seed, Store, Level, Silent, NoMsaa, Uncapped, Record, Replay, ReportStart,
            };
            AddTapeChecks();
            Frames.Validators.Add(r =>
            {
                if (r.GetValueOrDefault<int>() < 0)
                {
                    r.AddError("The argument '--frames' needs a number of frames, 0 or more.");
                }
            });
        }

        public RootCommand Command { get; }

        /// <summary>A play is either recorded or replayed, never both at once, and each names a file.</summary>
        private void AddTapeChecks()
        {
            foreach (var option in new[] { Record, Replay })
            {
                option.Validators.Add(r =>
                {
                    // "--replay --silent" names no file: an option is never taken as one.
                    string? file = r.GetValueOrDefault<string?>();
                    if (string.IsNullOrWhiteSpace(file) || file.StartsWith("--", StringComparison.Ordinal))
                    {
                        r.AddError($"The argument '{option.Name}' needs a file.");
                    }
                });
            }

            Command.Validators.Add(r =>
            {
                if (r.GetResult(Record) is not null && r.GetResult(Replay) is not null)
                {
                    r.AddError("'--record' and '--replay' cannot go together.");
                }
            });
        }

        private static (int, int)? ParseSize(ArgumentResult result)
        {
            string text = result.Tokens.Count > 0 ? result.Tokens[0].Value : string.Empty;
            int x = text.IndexOf('x', StringComparison.OrdinalIgnoreCase);
            if (x > 0 &&
                int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out int width) &&
                int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int height) &&
                width is >= 64 and <= 8192 && height is >= 64 and <= 8192)
            {
                return (width, height);
            }

            result.AddError($"The argument '--size' needs a valid value such as 540x960 (64 to 8192 each), not '{text}'.");
            return null;
        }
    }
}
