/*
 * Walks the main scene through its screens: menu to play, goal to win screen to next level, and
 * used-up tries to fail screen to restart. Buttons are tapped at their place on screen, so layout
 * and pointer blocking are tested along with the handlers. Kicks and their outcomes are reported
 * straight to the controller instead, and frames are run afterwards so that the panels can change
 * and fade.
 */
using System.Numerics;
using KickPath.Game.GameFlow;
using KickPath.Game.UI;
using KickPath.Platform.Diagnostics;
using KickPath.Platform.UI;

namespace KickPath.Game.Tests.UI;

/// <summary>The shipped screens in the shipped main scene, driven by taps on their buttons where they stand on screen.</summary>
public sealed class MenuPanelTests
{
    [Fact]
    public void The_game_opens_on_the_main_menu_over_the_first_level_and_start_begins_play()
    {
        using var s = new MainUiScene();
        var start = s.MainMenu.Owner.FindInChildren<Button>()!;

        // The main menu and the play screen under it are open; the end screens are closed and off.
        Assert.Equal(UIManager.State.Play, s.Ui.CurState);
        Assert.Equal(Panel.State.Opened, s.MainMenu.CurState);
        Assert.Equal(Panel.State.Opened, s.Progress.CurState);
        Assert.False(s.Win.Owner.ActiveSelf);
        Assert.False(s.Failed.Owner.ActiveSelf);
        Assert.Equal(GameStatus.Cutscene, s.Controller.CurrentGameStatus);
        Assert.Equal("KickPath", s.MainMenu.Owner.FindChild("Title")!.Get<TextLabel>()!.Text);
        s.RunFor(0.5f);

        int starts = 0;
        // Subscribing only now leaves out any restart raised while the scene was being built, so
        // the count belongs to the taps.
        s.Controller.levelRestartEvent += () => starts++;
        s.Tap(start);

        Assert.Equal(Panel.State.Closed, s.MainMenu.CurState);
        Assert.Equal(UIManager.State.Play, s.Ui.CurState);
        Assert.Equal(GameStatus.WaitingForKick, s.Controller.CurrentGameStatus);
        Assert.Equal(1, starts);

        // A second tap while the menu fades out neither lands on it nor starts the level again.
        s.Tap(start);
        Assert.Equal(1, starts);
        // A closed panel stays active while it fades; only after the fade is its object switched
        // off.
        s.RunFor(1.2f);
        Assert.False(s.MainMenu.Owner.ActiveSelf);
        Assert.True(s.Progress.Owner.ActiveSelf);
        Assert.DoesNotContain(s.Host.LogLines, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void A_tap_beside_the_start_button_starts_nothing()
    {
        using var s = new MainUiScene();
        var start = s.MainMenu.Owner.FindInChildren<Button>()!;
        var centre = MainUiScene.ScreenCentre(start);
        // The rectangle's size is in canvas units, and the scale factor turns it into the screen
        // pixels that the pointer calls use.
        var size = start.Owner.Get<RectTransform>()!.Size * s.Ui.mainCanvas!.ScaleFactor;
        // A big target: at least a fifth of the screen's width and some 40 pixels tall at the default window size.
        Assert.True(size.X >= s.Scene.Screen.Width / 5f && size.Y >= 40f, $"start button of {size} px");

        // One full height from the centre is half a height beyond the edge: for a button 40 pixels
        // tall the tap lands 40 from the centre, and the edge is at 20.
        var beside = centre + new Vector2(0f, size.Y);
        s.Host.PointerDown(beside.X, beside.Y);
        s.Step();
        s.Host.PointerUp(beside.X, beside.Y);
        s.Step();

        Assert.Equal(Panel.State.Opened, s.MainMenu.CurState);
        Assert.Equal(GameStatus.Cutscene, s.Controller.CurrentGameStatus);
    }

    [Fact]
    public void After_a_goal_the_win_screen_shows_and_next_places_the_next_level_on_the_play_screen()
    {
        using var s = new MainUiScene();
        s.Tap(s.MainMenu.Owner.FindInChildren<Button>()!);
        Kick(s);
        s.Controller.BallReachedGates();
        s.RunFor(0.8f);

        Assert.Equal(UIManager.State.Win, s.Ui.CurState);
        Assert.Equal(Panel.State.Opened, s.Win.CurState);
        Assert.Equal(Panel.State.Closed, s.Progress.CurState);
        s.RunFor(1.2f);
        Assert.False(s.Progress.Owner.ActiveSelf);

        s.Tap(s.Win.Owner.FindInChildren<Button>()!);

        // The level just placed is read as the last child of the level manager.
        Assert.Equal("Level2", s.Controller.LevelManager!.Transform.GetChild(s.Controller.LevelManager.Transform.ChildCount - 1).Object.Name);
        Assert.Equal(1, s.Controller.LevelManager.CurrentLevelIndex);
        Assert.Equal(UIManager.State.Play, s.Ui.CurState);
        Assert.False(s.Win.Owner.ActiveSelf);
        Assert.Equal(Panel.State.Opened, s.Progress.CurState);
        Assert.Equal(GameStatus.WaitingForKick, s.Controller.CurrentGameStatus);
    }

    [Fact]
    public void With_the_tries_used_up_the_fail_screen_shows_and_restart_starts_the_same_level_again()
    {
        // Starting from stored index 1 makes the final check meaningful: a restart that fell back
        // to the first level would give index 0.
        using var s = new MainUiScene(storedLevel: 1);
        s.Tap(s.MainMenu.Owner.FindInChildren<Button>()!);
        for (int i = 0; i < 3; i++)
        {
            Kick(s);
            s.Controller.BallMissed(0f);
            // The pause after a miss gives the game time to get ready for the next kick, and after
            // the third miss to open the fail screen.
            s.RunFor(0.8f);
        }

        Assert.Equal(UIManager.State.Failed, s.Ui.CurState);
        Assert.Equal(Panel.State.Opened, s.Failed.CurState);
        Assert.Equal(3, s.Controller.TriesDone);
        var restart = s.Failed.Owner.FindInChildren<Button>()!;
        Assert.True(restart.Owner.ActiveInHierarchy);
        int starts = 0;
        s.Controller.levelRestartEvent += () => starts++;

        s.Tap(restart);
        // The second tap arrives while the fail screen is closing and must not restart the level
        // again, so starts stays at 1.
        s.Tap(restart);

        Assert.Equal(1, starts);
        Assert.Equal(UIManager.State.Play, s.Ui.CurState);
        Assert.Equal(Panel.State.Closed, s.Failed.CurState);
        Assert.Equal(Panel.State.Opened, s.Progress.CurState);
        Assert.Equal(0, s.Controller.TriesDone);
        // The counter shows tries left, not tries used, so zero done of three reads as 3.
        Assert.Equal(3, s.Controller.TriesCounter!.Count);
        Assert.Equal(1, s.Controller.LevelManager!.CurrentLevelIndex);
        s.RunFor(1.2f);
        Assert.False(s.Failed.Owner.ActiveSelf);
    }

    /// <summary>
    /// Puts the game into the state after a kick, from which a goal or a miss can be reported. The
    /// stroke is a straight line of 10 units along Z, and StartKick comes before BallHasKicked.
    /// </summary>
    private static void Kick(MainUiScene s)
    {
        s.Controller.StartKick([Vector3.Zero, new Vector3(0f, 0f, 5f), new Vector3(0f, 0f, 10f)]);
        s.Controller.BallHasKicked();
        s.Step();
    }
}
