/*
 * Works the window's comfort features as a player would, with mouse clicks and xdotool key
 * presses, then checks the outcome in the scene, the preferences, the files on disk and Raylib's
 * own window. Effects arrive over later frames, so tests act and then poll with Until before
 * asserting. Tests that need a store or pictures folder make a uniquely named one in the temp
 * folder and delete it in a finally block. The window-placement test runs DesktopHost directly,
 * because it needs two hosts in turn on one store.
 */
using KickPath.Game.GameFlow;
using KickPath.Game.UI;
using KickPath.Platform.Input;
using KickPath.Platform.UI;
using Raylib_cs;

namespace KickPath.Desktop.Tests;

/// <summary>The pause, the settings, full screen and the level select in the real window, with the real mouse and keys.</summary>
[Collection(WindowCollection.Name)]
public sealed class ComfortsWindowTests
{
    /// <summary>Where the tests leave pictures of the new screens for a look (kept after the run).</summary>
    private static readonly string Pictures = Path.Combine(Path.GetTempPath(), "kickpath-comforts");

    [SkippableFact]
    public void Escape_pauses_the_game_under_the_pause_screen_and_resumes_it()
    {
        using var play = PlayWindow.Open("Levels/Level1");
        play.PressPlay();
        var pause = play.Scene.FindComponent<PanelPause>()!.OwnPanel!;
        play.MoveTo(new(270, 300));

        PressKey(play, "Escape", Key.Escape);
        Assert.True(play.Until(() => play.Controller.Paused && pause.CurState == Panel.State.Opened, 3), "Escape did not pause");
        // Read once the pause has taken hold, as the mark for both later clock checks.
        double time = play.Scene.Clock.TimePrecise;
        // The fade has to finish while game time stands still, so it also shows that the pause
        // screen does not depend on the game clock.
        Assert.True(play.Until(() => pause.Owner.Get<UiGroup>()!.Alpha >= 1f, 3), "the pause screen did not fade in");
        Save(play, "pause");
        // Exact equality is meant: not even one frame's time may have been added during the fade.
        Assert.Equal(time, play.Scene.Clock.TimePrecise);

        PressKey(play, "Escape", Key.Escape);
        Assert.True(play.Until(() => !play.Controller.Paused, 3), "Escape did not resume");
        Assert.True(play.Until(() => play.Scene.Clock.TimePrecise > time + 0.2, 3), "game time did not run again");
    }

    [SkippableFact]
    public void F11_toggles_full_screen_and_back()
    {
        using var play = PlayWindow.Open("Levels/Level1");
        play.MoveTo(new(270, 300));
        PressKey(play, "F11", Key.F11);
        // Waits for the host's flag and for a width beyond the windowed 540, since the flag alone
        // would not show that the window really grew.
        Assert.True(play.Until(() => play.Host.IsFullScreen && Raylib.GetScreenWidth() > 540, 3), $"not full screen: {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}");
        // The scene must follow the window's new size, because layout and pointer hits are worked
        // out from its screen.
        Assert.Equal(Raylib.GetScreenWidth(), play.Scene.Screen.Width);
        Assert.True(PlayerPreferences.Default!.FullScreen);
        play.MoveTo(new(640, 500));
        Save(play, "fullscreen");

        PressKey(play, "F11", Key.F11);
        // The exact size is checked on the way back: leaving full screen must restore 540 by 960,
        // not just some smaller window.
        Assert.True(play.Until(() => !play.Host.IsFullScreen && Raylib.GetScreenWidth() == 540 && Raylib.GetScreenHeight() == 960, 3), $"still {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}");
        Assert.False(PlayerPreferences.Default.FullScreen);
    }

    [SkippableFact]
    public void The_settings_screen_lowers_the_music_the_sound_device_plays()
    {
        using var play = PlayWindow.Open("Levels/Level1");
        play.PressPlay();
        // A volume of zero here would make the later comparison pass without any change, as 0 ×
        // 0.8 is still 0.
        Assert.True(play.Until(() => play.Sounds.VolumeOfClip("Audio/mobNoise") > 0f, 3), "the crowd is not playing");
        // The reference for the check after the clicks: a voice at 0.5 here must come down to 0.4,
        // within 0.0001.
        float before = play.Sounds.VolumeOfClip("Audio/mobNoise");
        play.MoveTo(new(270, 300));
        PressKey(play, "Escape", Key.Escape);
        var pause = play.Scene.FindComponent<PanelPause>()!.OwnPanel!;
        play.Click(Find(pause, "ButtonSettings"));
        var settings = play.Scene.FindComponent<PanelSettings>(includeInactive: true)!;
        // Waits for the full fade-in as well as the open state, so the picture and the clicks meet
        // a finished screen.
        Assert.True(play.Until(() => settings.IsOpen && settings.OwnPanel!.Owner.Get<UiGroup>()!.Alpha >= 1f, 3));
        Save(play, "settings");
        play.Click(Find(settings.OwnPanel!, "ButtonMusicDown"));
        play.Click(Find(settings.OwnPanel!, "ButtonMusicDown"));

        // 100 % down to 80 %: the voice under way is turned down by a fifth, paused as the game is.
        Assert.True(play.Until(() => Math.Abs(play.Sounds.VolumeOfClip("Audio/mobNoise") - (before * 0.8f)) < 1e-4f, 3), $"the crowd plays at {play.Sounds.VolumeOfClip("Audio/mobNoise")}, was {before}");
        Assert.Equal(80, PlayerPreferences.Default!.MusicVolume);
        play.Click(Find(settings.OwnPanel!, "ButtonBack"));
        // Back must lead one step up, to the pause screen with the game still paused, and not
        // straight into play.
        Assert.True(play.Until(() => !settings.IsOpen && play.Controller.Paused && pause.CurState == Panel.State.Opened, 3), "back did not return to the pause screen");
    }

    [SkippableFact]
    public void A_level_chosen_in_the_level_select_starts()
    {
        string store = Path.Combine(Path.GetTempPath(), "kickpath-select-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(store);
            // Written before the window opens, so the game starts with this progress. With
            // LevelsPassed at 5, the tiles expected below have indices 0 to 4.
            File.WriteAllText(Path.Combine(store, "store.json"), "{ \"LastPlayedLevelIndex\": 5, \"LevelsPassed\": 5, \"BestTries:Levels/Level3\": 2 }");
            // No level is named, so the test starts from the main menu. Declared inside the try,
            // the window is disposed before the finally block deletes its store.
            using var play = PlayWindow.Open(null, store);
            var menu = UIManager.Default!.MainMenuPanel!;
            Assert.True(play.Until(() => menu.Owner.Get<UiGroup>()!.Alpha >= 1f, 3));
            Save(play, "mainmenu");
            play.Click(Find(menu, "ButtonLevels"));
            var select = play.Scene.FindComponent<PanelLevelSelect>(includeInactive: true)!;
            Assert.True(play.Until(() => select.IsOpen && select.OwnPanel!.Owner.Get<UiGroup>()!.Alpha >= 1f, 3));
            Save(play, "levels");
            Assert.Equal([0, 1, 2, 3, 4], select.Tiles.Select(t => t.Index));

            // Tile indices count from zero while level names count from one, so tile 2 starts
            // Level3.
            play.Click(select.Tiles[2].Button);
            Assert.True(play.Until(() => play.Level.Name == "Level3" && play.Controller.CurrentGameStatus == GameStatus.WaitingForKick, 3), $"{play.Level.Name} {play.Controller.CurrentGameStatus}");
            Assert.True(play.Until(() => !menu.Owner.ActiveSelf && !select.OwnPanel!.Owner.ActiveSelf, 3), "the menus did not go");
            // Replaying an earlier level must leave the stored index at the seeded 5, or the
            // player would lose their place.
            Assert.Equal(5, play.Scene.Store.GetInt(LevelManagement.PREFS_KEY_LAST_PLAYED_INDEX));
        }
        finally
        {
            Directory.Delete(store, true);
        }
    }

    [SkippableFact]
    public void The_first_level_shows_a_finger_drawing_a_path_until_the_first_stroke()
    {
        using var play = PlayWindow.Open("Levels/Level1");
        play.PressPlay();
        var hint = play.Scene.FindComponent<FirstLevelHint>(includeInactive: true)!;
        Assert.True(play.Until(() => hint.Showing, 3), "no hint on the first level");
        // Single fails the test unless exactly one object has this name.
        var finger = hint.Owner.FindAllInChildren<RectTransform>().Single(r => r.Owner.Name == "Finger");
        var first = finger.AnchoredPosition;
        play.For(0.8);
        Save(play, "hint");
        // Compares two moments 0.8 apart; a finger that is shown but stands still fails.
        Assert.True(System.Numerics.Vector2.Distance(first, finger.AnchoredPosition) > 50f, "the finger does not move");

        // The stroke bends through a point off to the side before it ends at the finish.
        play.Draw(play.StrokeFromBall(new(2f, 0f, 5f), play.Controller.FinishPosition));
        Assert.True(play.Until(() => !hint.Showing && !finger.Owner.ActiveSelf, 3), "the hint stayed after the stroke");
        // Runs on after the stroke to show that the hint stays away and doesn't come back once the
        // kick has played out.
        play.For(3);
        Assert.False(hint.Showing);
    }

    [SkippableFact]
    public void F12_saves_a_screenshot_into_the_pictures_folder_and_says_where_on_screen()
    {
        string pictures = Path.Combine(Path.GetTempPath(), "kickpath-pictures-" + Guid.NewGuid().ToString("N"));
        string? before = Environment.GetEnvironmentVariable("XDG_PICTURES_DIR");
        // The variable belongs to the whole process, so it is set before the window opens and put
        // back in the finally block.
        Environment.SetEnvironmentVariable("XDG_PICTURES_DIR", pictures);
        try
        {
            using var play = PlayWindow.Open("Levels/Level1");
            // Set one second back, so that a file whose time stamp comes out slightly early still
            // counts as written after the key press.
            var pressed = DateTime.UtcNow.AddSeconds(-1);
            play.MoveTo(new(270, 300));
            PressKey(play, "F12", Key.F12);
            Assert.True(play.Until(() => play.Host.ToastText is not null, 3), "no note on screen");
            // Exactly one file must match: none means nothing was saved, two means that one press
            // saved twice.
            string shot = Assert.Single(Directory.GetFiles(pictures, "KickPath-*.png"));
            Assert.Contains(pictures, play.Host.ToastText!, StringComparison.Ordinal);
            Assert.Contains(Path.GetFileName(shot), play.Host.ToastText!, StringComparison.Ordinal);
            Save(play, "toast");
            // Waits half a unit beyond the note's own time, so the null check does not race its
            // last frame.
            play.For(KickPath.Desktop.Hosting.DesktopHost.ToastTime + 0.5);
            Assert.Null(play.Host.ToastText);
            // The window library's own copy, saved into the working folder as the frame goes on screen, is removed.
            Assert.DoesNotContain(Directory.GetFiles(Environment.CurrentDirectory, "screenshot*.png"),
                f => File.GetLastWriteTimeUtc(f) >= pressed);
            Assert.True(File.Exists(play.Host.LogFilePath));
        }
        finally
        {
            // If the variable was not set before, the value is null, and setting null removes it
            // again.
            Environment.SetEnvironmentVariable("XDG_PICTURES_DIR", before);
            // The folder may not exist if the test failed or was skipped before the screenshot.
            if (Directory.Exists(pictures))
            {
                Directory.Delete(pictures, true);
            }
        }
    }

    [SkippableFact]
    public void The_window_opens_again_at_the_size_and_place_it_was_left()
    {
        string store = Path.Combine(Path.GetTempPath(), "kickpath-window-" + Guid.NewGuid().ToString("N"));
        try
        {
            DisplayKeeper.Hold();
            string? problem = KickPath.Desktop.Hosting.DesktopHost.FindDisplayProblem();
            // Without a usable display the test is skipped with the reason as its message, not
            // failed.
            Skip.If(problem is not null, problem);
            // Both hosts share these options; the store folder is the only link by which the
            // second can learn the first one's size and place.
            var options = new KickPath.Desktop.Hosting.DesktopOptions { Silent = true, StoreFolder = store, RememberWindow = true };
            // The block disposes the first host before the second is made, so the two windows are
            // never open together.
            using (var first = new KickPath.Desktop.Hosting.DesktopHost(options, _ => { }))
            {
                first.Open();
                Raylib.SetWindowSize(600, 820);
                Raylib.SetWindowPosition(70, 30);
                // Gives the window several frames to take the new size and place before the host
                // closes.
                for (int i = 0; i < 10; i++)
                {
                    first.Step();
                }
            }

            using var second = new KickPath.Desktop.Hosting.DesktopHost(options, _ => { });
            second.Open();
            second.Step();
            Assert.Equal((600, 820), (Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
            Assert.Equal((600, 820), (second.Scene.Screen.Width, second.Scene.Screen.Height));
            var at = Raylib.GetWindowPosition();
            Assert.Equal((70, 30), ((int)at.X, (int)at.Y));
        }
        finally
        {
            if (Directory.Exists(store))
            {
                Directory.Delete(store, true);
            }
        }
    }

    /// <summary>A key held down until the game has seen it, then let go.</summary>
    private static void PressKey(PlayWindow play, string name, Key key)
    {
        Xdotool.Run($"keydown {name}");
        bool seen = play.Until(() => play.Scene.Input.IsKeyHeld(key), 3);
        // Let go before the assertion, so a failed test doesn't leave the key held down for those
        // that follow.
        Xdotool.Run($"keyup {name}");
        Assert.True(seen, $"{name} did not reach the game");
        // Waits for the release to be seen, so that a second press of the same key, as in the
        // pause test, counts as a new one.
        play.Until(() => !play.Scene.Input.IsKeyHeld(key), 3);
    }

    /// <summary>
    /// Throws if the panel has no button of that name or more than one, so a click can't land on
    /// the wrong one.
    /// </summary>
    private static Button Find(Panel panel, string name) =>
        panel.Owner.FindAllInChildren<Button>().Single(b => b.Owner.Name == name);

    private static void Save(PlayWindow play, string name)
    {
        Directory.CreateDirectory(Pictures);
        KickPath.Desktop.Hosting.DesktopHost.SavePng(play.Capture(), Path.Combine(Pictures, name + ".png"));
    }
}
