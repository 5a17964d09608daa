/*
 * Starts DesktopHost on a temporary data folder and checks what lasts between runs: the rotated
 * logs and the stored progress. It also checks how a level named in the options is played or
 * refused. xUnit builds a new instance for each test, so each has its own folder, which Dispose
 * deletes. GameScene.Current is static and outlives a test, so a test that leaves it set can
 * affect the next.
 */
using KickPath.Desktop.Hosting;
using KickPath.Game.GameFlow;
using KickPath.Platform.Scene;

namespace KickPath.Desktop.Tests;

/// <summary>What the desktop program keeps in its data folder, and the level asked for on its command line.</summary>
[Collection(WindowCollection.Name)]
public sealed class DataFolderTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("kickpath-data-").FullName;

    [Fact]
    public void The_log_of_each_run_goes_to_a_file_and_the_last_five_runs_are_kept()
    {
        for (int run = 1; run <= 7; run++)
        {
            // The host is disposed at the end of each pass, so every pass counts as a separate run
            // on the same folder.
            using var host = new DesktopHost(new DesktopOptions { StoreFolder = _folder, Silent = true }, scene => { });
            host.Scene.Log.Info($"run {run}");
        }

        var logs = Directory.GetFiles(_folder, "kickpath*.log").Select(f => Path.GetFileName(f)!).Order().ToArray();
        Assert.Equal(["kickpath.1.log", "kickpath.2.log", "kickpath.3.log", "kickpath.4.log", "kickpath.log"], logs);
        Assert.Contains("run 7", File.ReadAllText(Path.Combine(_folder, "kickpath.log")), StringComparison.Ordinal);
        // Run 7 is in kickpath.log, run 6 in .1, run 5 in .2, run 4 in .3 and run 3 in .4; runs 1
        // and 2 are gone.
        Assert.Contains("run 3", File.ReadAllText(Path.Combine(_folder, "kickpath.4.log")), StringComparison.Ordinal);
    }

    [Fact]
    public void A_level_named_on_the_command_line_is_played_and_the_progress_stays()
    {
        Assert.True(DesktopOptions.TryParse(["--level", "CurveWall", "--store", _folder], out var options, out _));
        Assert.True(options.RememberWindow);
        options.Silent = true;
        using (var host = new DesktopHost(options))
        {
            // Stored before the first frame, so the check below would notice if playing CurveWall
            // overwrote the saved index.
            host.Scene.Store.SetInt(LevelManagement.PREFS_KEY_LAST_PLAYED_INDEX, 1);
            host.Scene.RunFrame(1f / 60f);
            Assert.Equal("CurveWall", GameManager.Current!.LevelSettings!.Owner.Name);
            // FindLevel counts from zero and LevelNumber from one.
            Assert.Equal(LevelManagement.Default!.FindLevel("CurveWall") + 1, LevelManagement.Default.LevelNumber);
        }

        // The first host is already disposed here, so the value must come from what it left in the
        // folder.
        using var again = new DesktopHost(new DesktopOptions { StoreFolder = _folder, Silent = true });
        Assert.Equal(1, again.Scene.Store.GetInt(LevelManagement.PREFS_KEY_LAST_PLAYED_INDEX));
        GameScene.Current = null;
    }

    [Fact]
    public void An_unknown_level_is_refused_with_the_names_of_the_levels()
    {
        var e = Assert.Throws<UnknownLevelException>(() =>
            new DesktopHost(new DesktopOptions { StoreFolder = _folder, Silent = true, LevelName = "Nowhere" }));
        Assert.Contains("Nowhere", e.Message, StringComparison.Ordinal);
        Assert.Contains("Level1", e.Message, StringComparison.Ordinal);
        Assert.Null(GameScene.Current);
    }

    public void Dispose() => Directory.Delete(_folder, true);
}
