using KickPath.Game.GameFlow;

namespace KickPath.Game.Tests.GameFlow;

/// <summary>The player's progress kept in the store file across restarts of the program.</summary>
public sealed class ProgressTests
{
    private const string Key = LevelManagement.PREFS_KEY_LAST_PLAYED_INDEX;

    [Fact]
    public void After_a_restart_play_resumes_at_the_level_that_was_in_the_scene_and_goes_on_in_order()
    {
        using var content = new LevelContent().Plain(3);
        string store = Path.Combine(content.Root, ".store");
        int resumed;
        using (var first = content.Scene(LevelContent.PlainPaths(3), seed: 5, storeFolder: store))
        {
            for (int i = 0; i < 3; i++)
            {
                first.Controller.NextLevel();
                first.Step();
            }

            // Past the end: the progress says 3, the scene holds a level drawn from 0 and 1.
            Assert.Equal(3, first.Scene.Store.GetInt(Key));
            resumed = first.LevelManager.CurrentLevelIndex;
            Assert.Contains(resumed, new[] { 0, 1 });

            // Quitting destroys the scene: the manager writes back the level it holds.
            first.LevelManager.Owner.Destroy();
            first.Step();
        }

        using var second = content.Scene(LevelContent.PlainPaths(3), seed: 5, storeFolder: store);

        Assert.Equal($"L{resumed}", second.PlacedLevel);
        second.Controller.NextLevel();
        second.Step();
        Assert.Equal($"L{resumed + 1}", second.PlacedLevel);
        Assert.Equal(resumed + 1, second.Scene.Store.GetInt(Key));
    }

    [Fact]
    public void A_manager_that_could_not_place_the_stored_level_leaves_the_progress_alone()
    {
        // No level of the list can be placed (one that cannot is skipped for the next that can).
        using var content = new LevelContent();
        using var s = content.Scene([null, null], stored: 1);
        Assert.Null(s.PlacedLevel);

        s.LevelManager.Owner.Destroy();
        s.Step();

        Assert.Equal(1, s.Scene.Store.GetInt(Key));
    }
}
