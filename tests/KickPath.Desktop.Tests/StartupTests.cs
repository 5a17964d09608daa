/*
 * Covers a display that refuses connections at two levels. The first test drives the retry loop
 * with a fake connect function and a list that records the waits, so no time passes. The second
 * runs the real program as a child process against a display number with no socket and checks its
 * exit code, its single error line and its empty standard output.
 */
using System.Diagnostics;
using KickPath.Desktop.Hosting;

namespace KickPath.Desktop.Tests;

/// <summary>Start-up on a display that does not answer: the player gets one clear line and an exit code, never a crash.</summary>
public sealed class StartupTests
{
    [Theory]
    [InlineData(0, true)]
    [InlineData(2, true)]
    [InlineData(5, true)]
    [InlineData(6, false)]
    public void ADisplayThatRefusesIsTriedAgainWithLongerWaits(int refusals, bool reached)
    {
        int tries = 0;
        var waits = new List<int>();
        // The try count rises before the comparison: with 2 refusals, tries 1 and 2 give 0 and the
        // third gives 42, after two recorded waits.
        nint display = X11Probe.Reach(() => ++tries > refusals ? 42 : 0, waits.Add);

        Assert.Equal(reached ? 42 : 0, display);
        Assert.Equal(Math.Min(refusals, X11Probe.RetryDelays.Length), waits.Count);
        // Equal to its own sorted copy means that no wait is shorter than the one before it.
        Assert.Equal(waits.Order(), waits);
        // A display that never answers is given up within a couple of seconds.
        Assert.InRange(waits.Sum(), 0, 2000);
    }

    [Fact]
    public async Task TheGameOnADeadDisplaySaysSoInOneLineAndExits()
    {
        // Takes the first number from 4700 to 4899 without an X11 socket file, so a running
        // display is not picked by chance.
        string display = ":" + Enumerable.Range(4700, 200).First(n => !File.Exists($"/tmp/.X11-unix/X{n}"));
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(typeof(DesktopHost).Assembly.Location);
        start.ArgumentList.Add("--silent");
        start.ArgumentList.Add("--frames");
        start.ArgumentList.Add("2");
        start.Environment["DISPLAY"] = display;
        // Otherwise an inherited Wayland session could give the game a working display.
        start.Environment.Remove("WAYLAND_DISPLAY");

        using var game = Process.Start(start)!;
        // Started before standard error is awaited, so the child cannot block on a full output
        // pipe while the test reads the other one.
        var output = game.StandardOutput.ReadToEndAsync();
        string errors = await game.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        await game.WaitForExitAsync(timeout.Token);

        Assert.Equal(DesktopOptions.ExitNoDisplay, game.ExitCode);
        string line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        Assert.Contains($"cannot reach the display '{display}'", line, StringComparison.Ordinal);
        Assert.Equal(string.Empty, (await output).Trim());
    }
}
