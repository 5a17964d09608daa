/*
 * Checks how the desktop program reads its command line and where it finds its content folder.
 * Most tests call the static DesktopOptions.TryParse or ContentRoot.Find in this process and judge
 * the returned options, error text or path. The help test instead runs the built program as a
 * child process, so KickPath.Desktop.dll must lie in the test output folder and dotnet must be on
 * the path. The tests share no state and can run in any order.
 */
using KickPath.Desktop.Hosting;

namespace KickPath.Desktop.Tests;

public sealed class CommandLineTests
{
    [Fact]
    public void OptionsAreRead()
    {
        // The seed's value starts with a dash, so this also proves that "-4" is read as a number
        // and not as another option.
        Assert.True(DesktopOptions.TryParse(
            ["--size", "720x1280", "--frames", "30", "--screenshot", "/tmp/a.png", "--scene", "redbox", "--seed", "-4", "--no-msaa"],
            out var o, out _));
        Assert.Equal((720, 1280, 30, "/tmp/a.png", "redbox", -4, false),
            (o.Width, o.Height, o.Frames, o.ScreenshotPath, o.SceneName, o.Seed, o.Antialiasing));
    }

    [Fact]
    public void A_recording_or_a_replay_runs_at_a_fixed_frame_time_and_never_both()
    {
        Assert.True(DesktopOptions.TryParse(["--record", "/tmp/play.json"], out var record, out _));
        Assert.True(DesktopOptions.TryParse(["--replay", "/tmp/play.json"], out var replay, out _));
        // An empty command line is valid and gives the defaults, which here means no fixed frame
        // time.
        Assert.True(DesktopOptions.TryParse([], out var plain, out _));
        Assert.Equal(("/tmp/play.json", (string?)null, true), (record.RecordPath, record.ReplayPath, record.FixedFrameTime));
        Assert.Equal(((string?)null, "/tmp/play.json", true), (replay.RecordPath, replay.ReplayPath, replay.FixedFrameTime));
        Assert.False(plain.FixedFrameTime);

        // Each option is valid alone, as shown above, so the refusal can only come from the pair.
        Assert.False(DesktopOptions.TryParse(["--record", "a.json", "--replay", "b.json"], out _, out string both));
        Assert.Contains("cannot go together", both, StringComparison.Ordinal);
    }

    /// <summary>
    /// The rows cover a missing value, another option standing where a value belongs, malformed or
    /// out-of-range values, and an unknown option. Put the offending option first in a new row,
    /// because the test looks for args[0] in the error text.
    /// </summary>
    [Theory]
    [InlineData("--record")]
    [InlineData("--replay", "--silent")]
    [InlineData("--size", "12x34")]
    [InlineData("--size", "540")]
    [InlineData("--frames", "-1")]
    [InlineData("--frames")]
    [InlineData("--fullscreen")]
    [InlineData("--seed", "many")]
    [InlineData("--size", "100x99999")]
    public void BadArgumentsAreRefusedWithAReason(params string[] args)
    {
        Assert.False(DesktopOptions.TryParse(args, out _, out string error));
        Assert.Contains(args[0], error, StringComparison.Ordinal);
    }

    [Fact]
    public void HelpListsEveryOptionTheKeysAndTheExitCodesAndExitsZero()
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "KickPath.Desktop.dll");
        var info = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        info.ArgumentList.Add(dll);
        info.ArgumentList.Add("--help");
        using var p = System.Diagnostics.Process.Start(info)!;
        // Output is read to its end before the wait: a child that fills the pipe while nobody
        // reads it would never exit.
        string help = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(60_000));
        Assert.Equal(0, p.ExitCode);
        foreach (string expected in new[]
        {
            "--size", "--frames", "--screenshot", "--scene", "--content", "--seed", "--store", "--silent", "--no-msaa",
            "--uncapped", "--level", "--help", "F11", "F12", "Escape", "Exit codes", "2  the command line",
        })
        {
            Assert.Contains(expected, help, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void ContentRootIsFoundBesideTheSolution()
    {
        string? root = ContentRoot.Find();
        Assert.NotNull(root);
        Assert.True(File.Exists(Path.Combine(root, "Fonts", "DejaVuSans-Bold.ttf")));
        // A given folder that does not exist yields null instead of falling back to the root found
        // above.
        Assert.Null(ContentRoot.Find(Path.Combine(root, "no-such-folder")));
    }

    [Fact]
    public void ContentBesideTheExecutableComesFirst()
    {
        string dir = Directory.CreateTempSubdirectory("kickpath-content-").FullName;
        try
        {
            // A folder named content without the main scene is not ours, so the source tree's is used.
            Directory.CreateDirectory(Path.Combine(dir, "content"));
            Assert.Null(ContentRoot.Find(startDirectory: dir));

            // The same folder is accepted once Scenes/Main.json exists. An empty JSON object is
            // enough, so the search does not need a complete scene.
            Directory.CreateDirectory(Path.Combine(dir, "content", "Scenes"));
            File.WriteAllText(Path.Combine(dir, "content", "Scenes", "Main.json"), "{}");
            Assert.Equal(Path.Combine(dir, "content"), ContentRoot.Find(startDirectory: dir));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
