using System.Globalization;

namespace KickPath.Desktop.Hosting;

/// <summary>What the desktop executable was asked for on its command line.</summary>
public sealed class DesktopOptions
{
    public const string Usage =
        "usage: KickPath.Desktop [--size WxH] [--frames N] [--screenshot PATH] [--scene NAME] [--content PATH] [--seed N] [--store DIR] [--silent] [--no-msaa] [--uncapped] [--record FILE | --replay FILE]";

    public int Width { get; set; } = 540;

    public int Height { get; set; } = 960;

    /// <summary>Quit after this many frames; 0 runs until the window closes.</summary>
    public int Frames { get; set; }

    /// <summary>Save the last frame drawn here as a PNG when the run ends.</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>The scene to show: "game" (the default) or a demo or test scene by name.</summary>
    public string? SceneName { get; set; }

    /// <summary>The content folder; none looks for the one beside KickPath.sln.</summary>
    public string? ContentPath { get; set; }

    public int Seed { get; set; }

    /// <summary>Where the player's progress is kept; none is the user's data folder.</summary>
    public string? StoreFolder { get; set; }

    /// <summary>Play no sound, not even trying the sound device.</summary>
    public bool Silent { get; set; }

    public bool Antialiasing { get; set; } = true;

    /// <summary>Draws as fast as it can instead of at the game's frame rate (benchmarks).</summary>
    public bool Uncapped { get; set; }

    /// <summary>Write the player's strokes here as a tape, at a fixed 1/60 s a frame so it plays back exactly.</summary>
    public string? RecordPath { get; set; }

    /// <summary>Play this tape's strokes in the window instead of the mouse's.</summary>
    public string? ReplayPath { get; set; }

    /// <summary>Recording or replaying: every frame is 1/60 s of game time, whatever the clock on the wall says.</summary>
    public bool FixedFrameTime => RecordPath is not null || ReplayPath is not null;

    /// <summary>Reads the arguments; false with a reason for anything it does not understand.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out DesktopOptions options, out string error)
    {
        options = new DesktopOptions();
        error = string.Empty;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string? next = i + 1 < args.Count ? args[i + 1] : null;
            switch (a)
            {
                case "--size" when next is not null && TryParseSize(next, out int w, out int h):
                    options.Width = w;
                    options.Height = h;
                    i++;
                    break;
                case "--frames" when next is not null && int.TryParse(next, NumberStyles.None, CultureInfo.InvariantCulture, out int f):
                    options.Frames = f;
                    i++;
                    break;
                case "--seed" when next is not null && int.TryParse(next, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int s):
                    options.Seed = s;
                    i++;
                    break;
                case "--screenshot" when next is not null:
                    options.ScreenshotPath = next;
                    i++;
                    break;
                case "--scene" when next is not null:
                    options.SceneName = next;
                    i++;
                    break;
                case "--content" when next is not null:
                    options.ContentPath = next;
                    i++;
                    break;
                case "--store" when next is not null:
                    options.StoreFolder = next;
                    i++;
                    break;
                case "--record" or "--replay" when next is not null:
                    if (!TrySetTape(options, a, next, out error))
                    {
                        return false;
                    }

                    i++;
                    break;
                case "--silent":
                    options.Silent = true;
                    break;
                case "--no-msaa":
                    options.Antialiasing = false;
                    break;
                case "--uncapped":
                    options.Uncapped = true;
                    break;
                default:
                    bool known = a is "--size" or "--frames" or "--seed" or "--screenshot" or "--scene" or "--content" or "--store" or "--record" or "--replay";
                    error = known
                        ? $"KickPath: the argument '{a}' needs a valid value."
                        : $"KickPath: unknown argument '{a}'.";
                    return false;
            }
        }

        return true;
    }

    /// <summary>A play is either recorded or replayed, never both at once.</summary>
    private static bool TrySetTape(DesktopOptions options, string name, string path, out string error)
    {
        error = string.Empty;
        if (path.StartsWith("--", StringComparison.Ordinal) || string.IsNullOrWhiteSpace(path))
        {
            error = $"KickPath: the argument '{name}' needs a file.";
            return false;
        }

        if (name == "--record")
        {
            options.RecordPath = path;
        }
        else
        {
            options.ReplayPath = path;
        }

        if (options.RecordPath is not null && options.ReplayPath is not null)
        {
            error = "KickPath: '--record' and '--replay' cannot go together.";
            return false;
        }

        return true;
    }

    private static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        int x = text.IndexOf('x', StringComparison.OrdinalIgnoreCase);
        return x > 0 &&
            int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out width) &&
            int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height) &&
            width is >= 64 and <= 8192 && height is >= 64 and <= 8192;
    }
}
