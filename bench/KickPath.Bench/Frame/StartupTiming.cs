using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;

namespace KickPath.Bench.Frame;

/// <summary>
/// Start-up: the game's window program is started five times as run.sh starts it (its ahead-of-time compiled build in
/// src/KickPath.Desktop/bin/ready, else its Release build), and each run says how long after its process started the
/// first frame was on screen. run.sh makes the ready build.
/// Run: xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/KickPath.Bench -- startup
/// </summary>
public static partial class StartupTiming
{
    private const int Runs = 5;

    public static int Run()
    {
        string? dll = FindGame(AppContext.BaseDirectory);
        if (dll is null)
        {
            Console.Error.WriteLine("startup: build src/KickPath.Desktop in Release first");
            return 2;
        }

        Console.WriteLine($"startup: {dll}");
        // One connection to the display for the whole run: a virtual display resets when its last client leaves, and a
        // window opened during the reset fails.
        nint display = OpenDisplay(0);
        var store = Path.Combine(Path.GetTempPath(), "kickpath-startup-" + Guid.NewGuid().ToString("N"));
        var times = new List<double>();
        try
        {
            for (int i = 0; i < Runs; i++)
            {
                var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
                foreach (string a in new[] { dll, "--frames", "2", "--silent", "--report-start", "--store", store })
                {
                    start.ArgumentList.Add(a);
                }

                using var game = Process.Start(start)!;
                string output = game.StandardOutput.ReadToEnd();
                game.WaitForExit();
                var m = Reported().Match(output);
                if (!m.Success)
                {
                    Console.Error.WriteLine($"startup: run {i + 1} said nothing of its first frame (exit {game.ExitCode})");
                    return 1;
                }

                double ms = double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
                times.Add(ms);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"run {i + 1}: first frame on screen after {ms:F0} ms"));
            }
        }
        finally
        {
            if (display != 0)
            {
                _ = CloseDisplay(display);
            }

            if (Directory.Exists(store))
            {
                Directory.Delete(store, recursive: true);
            }
        }

        times.Sort();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"start-up to the first frame: median {times[times.Count / 2]:F0} ms, best {times[0]:F0} ms, worst {times[^1]:F0} ms"));
        return 0;
    }

    // The window program's ahead-of-time build, or its Release build, beside this one's source tree.
    private static string? FindGame(string start)
    {
        foreach (string build in new[] { Path.Combine("bin", "ready"), Path.Combine("bin", "Release", "net10.0") })
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                string candidate = Path.Combine(dir.FullName, "src", "KickPath.Desktop", build, "KickPath.Desktop.dll");
                if (File.Exists(candidate))
                {
                    return candidate;
                }
            }
        }

        return null;
    }

    [LibraryImport("libX11.so.6", EntryPoint = "XOpenDisplay")]
    private static partial nint OpenDisplay(nint name);

    [LibraryImport("libX11.so.6", EntryPoint = "XCloseDisplay")]
    private static partial int CloseDisplay(nint display);

    [GeneratedRegex(@"first frame on screen (\d+) ms")]
    private static partial Regex Reported();
}
