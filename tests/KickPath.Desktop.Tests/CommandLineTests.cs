using KickPath.Desktop.Hosting;

namespace KickPath.Desktop.Tests;

public sealed class CommandLineTests
{
    [Fact]
    public void OptionsAreRead()
    {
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
        Assert.True(DesktopOptions.TryParse([], out var plain, out _));
        Assert.Equal(("/tmp/play.json", (string?)null, true), (record.RecordPath, record.ReplayPath, record.FixedFrameTime));
        Assert.Equal(((string?)null, "/tmp/play.json", true), (replay.RecordPath, replay.ReplayPath, replay.FixedFrameTime));
        Assert.False(plain.FixedFrameTime);

        Assert.False(DesktopOptions.TryParse(["--record", "a.json", "--replay", "b.json"], out _, out string both));
        Assert.Contains("cannot go together", both, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("--record")]
    [InlineData("--replay", "--silent")]
    [InlineData("--size", "12x34")]
    [InlineData("--size", "540")]
    [InlineData("--frames", "-1")]
    [InlineData("--frames")]
    [InlineData("--fullscreen")]
    public void BadArgumentsAreRefusedWithAReason(params string[] args)
    {
        Assert.False(DesktopOptions.TryParse(args, out _, out string error));
        Assert.Contains(args[0], error, StringComparison.Ordinal);
    }

    [Fact]
    public void ContentRootIsFoundBesideTheSolution()
    {
        string? root = ContentRoot.Find();
        Assert.NotNull(root);
        Assert.True(File.Exists(Path.Combine(root, "Fonts", "DejaVuSans-Bold.ttf")));
        Assert.Null(ContentRoot.Find(Path.Combine(root, "no-such-folder")));
    }
}
