using System.Diagnostics;

namespace KickPath.Desktop.Tests;

/// <summary>Real mouse input for the window tests, through xdotool on the virtual display.</summary>
internal static class Xdotool
{
    /// <summary>Runs xdotool; false when it failed or is not installed.</summary>
    public static bool Run(string args, out string output)
    {
        output = string.Empty;
        try
        {
            using var p = Process.Start(new ProcessStartInfo("xdotool", args) { RedirectStandardOutput = true, UseShellExecute = false })!;
            output = p.StandardOutput.ReadToEnd();
            p.WaitForExit(10_000);
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    /// <summary>Runs xdotool and ignores what it printed.</summary>
    public static bool Run(string args) => Run(args, out _);

    /// <summary>The id of the game's window; the test is skipped when xdotool is missing.</summary>
    public static string FindWindow()
    {
        Skip.If(!Run("search --sync --name KickPath", out string ids), "xdotool is not installed");
        return ids.Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
    }
}
