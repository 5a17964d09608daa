/*
 * Checks how physics settings are read from JSON and how a host finds and applies them. The
 * parsing tests call PhysicsSettings directly and look at the returned settings and the error
 * text; the host tests write a temporary file, start a HeadlessHost on it and read the settings
 * its physics world ended up with. A bad file yields an error and default values instead of an
 * exception. Temporary names carry a new GUID, so runs side by side do not collide.
 */
using KickPath.Platform.Hosting;
using KickPath.Platform.Physics;
using KickPath.Platform.Scene;

namespace KickPath.Platform.Tests.Physics;

public sealed class PhysicsSettingsTests
{
    [Fact]
    public void TheShippedSettingsFileLoadsCleanly()
    {
        string path = Path.Combine(RepoRoot(), "content", HostSetup.PhysicsSettingsPath);
        var s = PhysicsSettings.Load(path, out var error);
        Assert.Null(error);
        Assert.True(File.Exists(path));
        Assert.Equal(-9.81f, s.Gravity.Y, 3);
    }

    [Fact]
    public void LayerPairsByNameOrNumberPassThroughEachOther()
    {
        // A layer may be written as a name or as a number in quotes. Both pairs are asked for
        // below in the reverse order, since a pair has no direction.
        var s = PhysicsSettings.Parse("""{ "ignoredLayerPairs": [["Ragdoll", "Player"], ["BallCopy", "20"]], "substeps": 2 }""", out var error);
        Assert.Null(error);
        var m = s.BuildMatrix();
        Assert.False(m.Collides(Layers.Player, Layers.Ragdoll));
        Assert.False(m.Collides(20, Layers.BallCopy));
        Assert.True(m.Collides(Layers.Ragdoll, Layers.Ragdoll));
        Assert.Equal(2, s.Substeps);
    }

    /// <summary>
    /// One case each for an unknown layer, a wrong value type, a number out of range, broken JSON
    /// and a root that is not an object. The error has to name the culprit.
    /// </summary>
    [Theory]
    [InlineData("""{ "ignoredLayerPairs": [["Nowhere", "Default"]] }""", "Nowhere")]
    [InlineData("""{ "gravity": [0, "down", 0] }""", "gravity")]
    [InlineData("""{ "substeps": 99 }""", "substeps")]
    [InlineData("""{ "ignoredLayerPairs": [ """, "JSON")]
    [InlineData("""[1, 2]""", "object")]
    public void BadSettingsAreReportedAndTheDefaultsKept(string json, string mentioned)
    {
        var s = PhysicsSettings.Parse(json, out var error);
        Assert.NotNull(error);
        Assert.Contains(mentioned, error);
        Assert.Equal(1, s.Substeps);
        Assert.Equal(-9.81f, s.Gravity.Y, 3);
        Assert.Empty(s.IgnoredLayerPairs);
    }

    [Fact]
    public void TheContentFoldersSettingsAreUsedWhenNoFileIsNamed()
    {
        string root = Path.Combine(Path.GetTempPath(), $"content-{Guid.NewGuid():N}");
        Directory.CreateDirectory(Path.Combine(root, "Settings"));
        // Gravity of -2 differs from the default -9.81, so the value read below can come just from
        // this file.
        File.WriteAllText(Path.Combine(root, HostSetup.PhysicsSettingsPath), """{ "gravity": [0, -2, 0] }""");
        try
        {
            using var host = new HeadlessHost(new HostOptions { ContentRoot = root });
            Assert.Equal(-2f, host.Scene.Physics.Settings.Gravity.Y, 3);
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    [Fact]
    public void ABrokenSettingsFileIsLoggedAndTheGameStillRuns()
    {
        string file = Path.Combine(Path.GetTempPath(), $"physics-{Guid.NewGuid():N}.json");
        File.WriteAllText(file, "{ \"solverIterations\": -3 }");
        try
        {
            // The host is disposed when the try block ends, before the finally block deletes the
            // file it was given.
            using var host = new HeadlessHost(new HostOptions { PhysicsSettingsFile = file });
            var line = Assert.Single(host.LogLines, l => l.Level == KickPath.Platform.Diagnostics.LogLevel.Error);
            Assert.Contains(file, line.Text);
            Assert.Contains("solverIterations", line.Text);
            Assert.Equal(6, host.Scene.Physics.Settings.SolverIterations);
            host.Step(5);
        }
        finally
        {
            File.Delete(file);
        }
    }

    private static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        // Climbs from the test's output folder to the first folder holding the solution file; past
        // the drive's root the parent is null and the method throws.
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "KickPath.sln")))
        {
            dir = dir.Parent;
        }

        return dir?.FullName ?? throw new InvalidOperationException("repository root not found");
    }
}
