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

    [Theory]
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

    [Fact]
    public void ContentBesideTheExecutableComesFirst()
    {
        string dir = Directory.CreateTempSubdirectory("kickpath-content-").FullName;
        try
        {
            // A folder named content without the main scene is not ours, so the source tree's is used.
            Directory.CreateDirectory(Path.Combine(dir, "content"));
            Assert.Null(ContentRoot.Find(startDirectory: dir));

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
