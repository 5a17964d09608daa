/*
 * Plays the shipped game through its menus and checks what lasts: settings, level progress and the
 * skip. Buttons are found by object name within their panel and tapped, while wins and fails are
 * brought about through the game helper or the controller. Tests about saved values give the game
 * a temporary store folder, so a second game on the same folder stands for a restart. Progress is
 * compared as a triple of stored numbers, taken before and after a replay.
 */
using KickPath.Game.AudioEffects;
using KickPath.Game.GameFlow;
using KickPath.Game.Tests.GameFlow;
using KickPath.Game.UI;
using KickPath.Platform.Audio;
using KickPath.Platform.Storage;
using KickPath.Platform.UI;

namespace KickPath.Game.Tests.UI;

/// <summary>The settings, the level select and the skip of the shipped game, pressed as a player would.</summary>
public sealed class MenuScreensTests
{
    private const string Progress = LevelManagement.PREFS_KEY_LAST_PLAYED_INDEX;

    [Fact]
    public void Settings_pressed_on_the_screen_reach_the_sound_and_survive_a_restart()
    {
        // The folder outlives the first game and is deleted in the finally block, after the games
        // using it have been disposed.
        string store = Directory.CreateTempSubdirectory("kickpath-settings-").FullName;
        try
        {
            // The inner scope disposes the first game before the second one opens the same store.
            using (var game = new ShippedGame(stored: 0, store: store, start: false))
            {
                var settings = OpenSettingsFromMenu(game);
                // A press lowers the volume by 10, so three take the music from 100 to 70 and the
                // single press below takes the effects to 90.
                for (int i = 0; i < 3; i++)
                {
                    game.Tap(Find(settings.OwnPanel!, "ButtonMusicDown"));
                }

                game.Tap(Find(settings.OwnPanel!, "ButtonEffectsDown"));
                game.Tap(Find(settings.OwnPanel!, "ButtonFrameRate"));
                game.Tap(Find(settings.OwnPanel!, "ButtonFullScreen"));
                Assert.Equal("70%", Label(settings.OwnPanel!, "MusicValue"));
                game.Tap(Find(settings.OwnPanel!, "ButtonBack"));
                game.Tap(game.Ui.MainMenuPanel!.Owner.FindInChildren<Button>()!);

                // The crowd loop plays at the tuned volume times the music setting, and so does the backend's voice.
                var master = AudioMaster.Default!;
                float music = game.Controller.DataGameMain.SoundVolume_Background * AudioMaster.DEFAULT_BACKGROUND_VOLUME * 0.7f;
                // The volume may need some frames to reach its level, so it is polled with a limit
                // and not read once.
                Assert.True(game.RunUntil(() => Math.Abs(master.Background!.Volume - music) < 1e-4f, 3), $"background at {master.Background!.Volume}, wanted {music}");
                // Last picks the newest start of the crowd clip, in case it was started more than
                // once.
                var crowd = Recording(game).Started.Last(s => s.Clip == "Audio/mobNoise");
                Assert.Equal(music, crowd.Volume, 3);
                Assert.Equal(game.Controller.DataGameMain.SoundVolume_Effects * 0.9f, master.PlayerSource!.Volume, 4);
            }

            // No level is passed in here, so what the game shows comes from the store alone.
            using var again = new ShippedGame(store: store, start: false);
            var prefs = PlayerPreferences.Default!;
            // SoundEffects was never pressed and keeps its default of true; the other four carry
            // the values set in the first game.
            Assert.Equal((70, 90, true, true, true), (prefs.MusicVolume, prefs.EffectsVolume, prefs.SoundEffects, prefs.ShowFrameRate, prefs.FullScreen));
            Assert.True(again.Scene.FindComponent<KickPath.Game.Diagnostics.FPSCounter>()!.Visible);
        }
        finally
        {
            Directory.Delete(store, true);
        }
    }

    /// <summary>
    /// The bad values cover a number above the range, one below it, text in place of a number, and
    /// switches that are neither 0 nor 1. The last row is the counter-check: a valid 30 must come
    /// through and not be replaced by the default.
    /// </summary>
    [Theory]
    [InlineData("\"EffectsVolume\": 250", PlayerPreferences.PREFS_KEY_EFFECTS_VOLUME, PlayerPreferences.DEFAULT_VOLUME)]
    [InlineData("\"EffectsVolume\": -5", PlayerPreferences.PREFS_KEY_EFFECTS_VOLUME, PlayerPreferences.DEFAULT_VOLUME)]
    [InlineData("\"MusicVolume\": \"loud\"", PlayerPreferences.PREFS_KEY_MUSIC_VOLUME, PlayerPreferences.DEFAULT_VOLUME)]
    [InlineData("\"SoundEffects\": 7", PlayerPreferences.PREFS_KEY_SOUND_EFFECTS, 1)]
    [InlineData("\"FullScreen\": 2", PlayerPreferences.PREFS_KEY_FULL_SCREEN, 0)]
    [InlineData("\"MusicVolume\": 30", PlayerPreferences.PREFS_KEY_MUSIC_VOLUME, 30)]
    public void A_setting_the_file_holds_out_of_range_reads_as_its_default_and_the_progress_stays(string entry, string key, int expected)
    {
        string store = Directory.CreateTempSubdirectory("kickpath-settings-").FullName;
        try
        {
            // The file is written by hand because the settings screen could not produce such
            // values. The progress entry beside the bad one shows that a single bad entry does not
            // cost the rest: index 2 must still open Level3.
            File.WriteAllText(Path.Combine(store, FileStore.FileName), $"{{ \"{Progress}\": 2, {entry} }}");
            using var game = new ShippedGame(store: store, start: false);
            var prefs = PlayerPreferences.Default!;
            // Switches are turned into 1 or 0 so that they share one expected number with the
            // volumes.
            int value = key switch
            {
                PlayerPreferences.PREFS_KEY_EFFECTS_VOLUME => prefs.EffectsVolume,
                PlayerPreferences.PREFS_KEY_MUSIC_VOLUME => prefs.MusicVolume,
                PlayerPreferences.PREFS_KEY_SOUND_EFFECTS => prefs.SoundEffects ? 1 : 0,
                _ => prefs.FullScreen ? 1 : 0,
            };
            Assert.Equal(expected, value);
            Assert.Equal("Level3", game.Level);
        }
        finally
        {
            Directory.Delete(store, true);
        }
    }

    [Fact]
    public void The_level_select_lists_the_levels_passed_and_plays_one_again_without_touching_the_progress()
    {
        using var game = new ShippedGame(stored: 0, start: false);
        game.Tap(game.Ui.MainMenuPanel!.Owner.FindInChildren<Button>()!);
        game.Win();
        game.PressNext();
        game.Win();
        game.PressNext();
        game.Win();
        int bestOfLevel2 = game.Levels.BestTries(1);
        Assert.True(bestOfLevel2 >= 1);
        game.PressNext();
        string fourth = NameAt(game, 3);
        Assert.Equal(fourth, game.Level);
        // Taken once the fourth level is in place, so it holds the progress that the replay must
        // leave alone.
        var before = Progress3(game);

        game.Host.PressKey(Platform.Input.Key.Escape, ShippedGame.Dt);
        game.Step();
        game.Tap(Find(game.Scene.FindComponent<PanelPause>()!.OwnPanel!, "ButtonMainMenu"));
        var select = game.Scene.FindComponent<PanelLevelSelect>(includeInactive: true)!;
        game.Tap(Find(game.Ui.MainMenuPanel!, "ButtonLevels"));
        Assert.True(select.IsOpen);
        // Three levels were won, so indices 0 to 2 are listed; the fourth, at index 3, is being
        // played but not passed and has no tile.
        Assert.Equal([0, 1, 2], select.Tiles.Select(t => t.Index));
        Assert.Equal(bestOfLevel2 == 1 ? "1 TRY" : $"{bestOfLevel2} TRIES", TileLine(select, 1));

        game.Tap(select.Tiles[1].Button);
        Assert.Equal("Level2", game.Level);
        Assert.False(select.IsOpen);
        Assert.Equal(GameStatus.WaitingForKick, game.Controller.CurrentGameStatus);
        Assert.Equal(2, game.Levels.LevelNumber);
        game.Win();
        Assert.Equal(before, Progress3(game));
        // After a replay of the second level, next leads back to the fourth and not on to the
        // third.
        game.PressNext();

        // Back to where the player's own progress stands.
        Assert.Equal(fourth, game.Level);
        Assert.Equal(before, Progress3(game));
        Assert.Equal(4, game.Levels.LevelNumber);
    }

    [Fact]
    public void Skip_shows_after_the_third_fail_in_a_row_and_moves_on_past_the_level()
    {
        // Stored index 2 opens the third level, so the skip should lead to index 3, which is level
        // number 4.
        using var game = new ShippedGame(stored: 2);
        var failed = game.Ui.FailedPanel!;
        var skip = Find(failed, "ButtonSkip", includeInactive: true);
        for (int fail = 1; fail <= 3; fail++)
        {
            game.WaitForStroke();
            game.Controller.Fail();
            Assert.True(game.RunUntil(() => game.Ui.CurState == UIManager.State.Failed && failed.CurState == Panel.State.Opened, 5), $"fail {fail}: {game.Ui.CurState} {failed.CurState} {game.Controller.CurrentGameStatus}");
            game.Step(2);
            // The button stays hidden on fails 1 and 2 and shows on 3. The loop restarts only
            // after the first two, leaving the fail screen open for the tap on skip.
            Assert.Equal(fail >= 3, skip.Owner.ActiveInHierarchy);
            if (fail < 3)
            {
                game.Tap(Find(failed, "ButtonRestart"));
            }
        }

        game.Tap(skip);
        Assert.Equal(NameAt(game, 3), game.Level);
        Assert.Equal(3, game.Scene.Store.GetInt(Progress));
        Assert.Equal(4, game.Levels.LevelNumber);
        Assert.True(game.Levels.WasSkipped(2));
        // The new level begins with no fails behind it, so skipping is not on offer again.
        Assert.False(game.Levels.CanSkip);
        game.WaitForStroke();
    }

    /// <summary>
    /// Cuts the folder from the prefab path, so "Levels/Level2" becomes "Level2" and can be
    /// compared with the name of the level in play.
    /// </summary>
    private static string NameAt(ShippedGame game, int index) => game.Levels.Levels[index].LevelPrefab!.Path["Levels/".Length..];

    /// <summary>
    /// A tuple compares by value, so one equality check covers all three stored numbers.
    /// </summary>
    private static (int, int, int) Progress3(ShippedGame game) => (
        game.Scene.Store.GetInt(Progress),
        game.Scene.Store.GetInt(LevelManagement.PREFS_KEY_LEVELS_PASSED),
        game.Scene.Store.GetInt(LevelManagement.PREFS_KEY_LAST_PASSED_INDEX));

    private static PanelSettings OpenSettingsFromMenu(ShippedGame game)
    {
        game.Tap(Find(game.Ui.MainMenuPanel!, "ButtonSettings"));
        // The search includes inactive objects, so a panel that failed to open is still found and
        // the assertion below reports it.
        var settings = game.Scene.FindComponent<PanelSettings>(includeInactive: true)!;
        Assert.True(settings.IsOpen);
        return settings;
    }

    private static RecordingAudioBackend Recording(ShippedGame game) => game.Scene.GetSystem<AudioSystem>()!.Recording!;

    /// <summary>
    /// Single throws when no button or more than one has the name, so a renamed or duplicated
    /// button fails here. Inactive ones are left out unless asked for, as is needed to get hold of
    /// the skip button before it shows.
    /// </summary>
    private static Button Find(Panel panel, string name, bool includeInactive = false) =>
        panel.Owner.FindAllInChildren<Button>(includeInactive).Single(b => b.Owner.Name == name);

    private static string Label(Panel panel, string name) =>
        panel.Owner.FindAllInChildren<TextLabel>().Single(l => l.Owner.Name == name).Text;

    /// <summary>
    /// The argument is a position in the tile list, which equals the level index only while the
    /// list starts at level 0 without gaps.
    /// </summary>
    private static string TileLine(PanelLevelSelect select, int tile) =>
        select.Tiles[tile].Button.Owner.FindAllInChildren<TextLabel>().Single(l => l.Owner.Name == "Tries").Text;
}
