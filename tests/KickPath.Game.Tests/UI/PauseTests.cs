/*
 * Plays the shipped game headlessly through ShippedGame and checks what a pause stops, what it
 * drops and what it leaves alone. The usual path is to wait until a stroke is possible, draw one
 * with Bend towards the finish, run until the ball's kick count rises, and then pause by key or by
 * loss of focus. Flight packs one such kick into a recorded path so that two runs can be compared.
 * Each test owns its game through a using declaration and picks the saved progress with the stored
 * argument.
 */
using System.Numerics;
using KickPath.Game.GameFlow;
using KickPath.Game.PlayerCamera;
using KickPath.Game.Tests.GameFlow;
using KickPath.Game.UI;
using KickPath.Platform.Input;
using KickPath.Platform.UI;

namespace KickPath.Game.Tests.UI;

/// <summary>The pause in the shipped game: game time stops under the pause screen and the attempt goes on unchanged.</summary>
public sealed class PauseTests
{
    /// <summary>
    /// Shared by all strokes here, so that the plain and the paused flight are drawn alike and can
    /// differ by the pause alone.
    /// </summary>
    private static readonly Vector3 Bend = new(3f, 0f, 5f);

    [Fact]
    public void A_ball_paused_in_flight_goes_on_exactly_as_one_never_paused()
    {
        var plain = Flight(pauseFrames: 0);
        var paused = Flight(pauseFrames: 150);
        Assert.Equal(plain.Outcome, paused.Outcome);
        Assert.Equal(plain.Path.Count, paused.Path.Count);
        for (int i = 0; i < plain.Path.Count; i++)
        {
            // Vector3 equality is exact, with no tolerance: even a sliver of game time leaking
            // through the pause would shift a position and fail the frame named in the message.
            Assert.True(plain.Path[i] == paused.Path[i], $"frame {i} after the kick: {plain.Path[i]} against {paused.Path[i]}");
        }
    }

    [Fact]
    public void Escape_pauses_under_the_pause_screen_with_game_time_stopped_and_real_time_ui_running()
    {
        using var game = new ShippedGame(stored: 0);
        game.WaitForStroke();
        game.Stroke(Bend, game.Controller.FinishPosition);
        Assert.True(game.RunUntil(() => game.Controller.ball!.KickCount > 0, 3));
        // Ten more frames put the ball well into its flight, so one that kept moving under the
        // pause would show up in the position check.
        game.Step(10);
        var pause = game.Scene.FindComponent<PanelPause>()!;

        game.Host.PressKey(Key.Escape, ShippedGame.Dt);
        game.Step();
        Assert.True(game.Controller.Paused);
        Assert.Equal(0f, game.Scene.Clock.TimeScale);
        Assert.Equal(Panel.State.Opened, pause.OwnPanel!.CurState);
        // These values are read only after the pause holds, because the frame that takes the key
        // still runs on game time. After 120 more frames they must match exactly.
        var ball = game.Controller.ball!.Transform.Position;
        double time = game.Scene.Clock.TimePrecise;
        float timer = game.Controller.AttemptTimeLeft;
        var status = game.Controller.CurrentGameStatus;
        game.Step(120);

        Assert.Equal(ball, game.Controller.ball.Transform.Position);
        Assert.Equal(time, game.Scene.Clock.TimePrecise);
        Assert.Equal(timer, game.Controller.AttemptTimeLeft);
        Assert.Equal(status, game.Controller.CurrentGameStatus);
        // The pause screen faded in on real time, and its buttons take presses.
        Assert.Equal(1f, pause.OwnPanel.Owner.Get<UiGroup>()!.Alpha);
        Assert.True(pause.OwnPanel.Owner.FindInChildren<Button>()!.IsInteractable);

        // P ends the pause here, while Flight uses Escape for both ways, so between them both keys
        // are covered.
        game.Host.PressKey(Key.P, ShippedGame.Dt);
        game.Step();
        Assert.False(game.Controller.Paused);
        Assert.Equal(1f, game.Scene.Clock.TimeScale);
        Assert.Equal(Panel.State.Closed, pause.OwnPanel.CurState);
        game.Step(5);
        Assert.NotEqual(ball, game.Controller.ball.Transform.Position);
    }

    [Fact]
    public void A_stroke_under_way_is_dropped_by_a_pause_and_the_next_one_kicks()
    {
        using var game = new ShippedGame(stored: 0);
        game.WaitForStroke();
        var panel = game.Controller.DrawPanel!;
        var from = game.ScreenOf(game.Controller.ball!.Transform.Position);
        // The pointer goes down on the ball and moves without being lifted, which leaves an
        // unfinished stroke and a drawStep other than 0.
        game.Host.PointerDown(from.X, from.Y);
        game.Step();
        game.Host.PointerMove(from.X + 40f, from.Y - 120f);
        game.Step(2);
        Assert.NotEqual(0, panel.drawStep);

        // Loss of focus pauses the game with no key pressed, and that pause must set drawStep back
        // to 0 at once.
        game.Scene.App.HasFocus = false;
        game.Step();
        Assert.True(game.Controller.Paused);
        Assert.Equal(0, panel.drawStep);
        // The finger lifts over the pause screen: no kick comes of it, then or after the pause.
        game.Host.PointerUp(from.X + 40f, from.Y - 200f);
        game.Step(30);
        game.Scene.App.HasFocus = true;
        game.Tap(game.Scene.FindComponent<PanelPause>()!.OwnPanel!.Owner.FindInChildren<Button>()!);
        Assert.False(game.Controller.Paused);
        // A second of play gives a kick left over from the dropped stroke time to appear before
        // the count is checked.
        game.RunFor(1f);
        Assert.Equal(0, game.Controller.ball.KickCount);
        Assert.Equal(GameStatus.WaitingForKick, game.Controller.CurrentGameStatus);
        Assert.NotEqual(CharacterStatus.PrepareForKicking, game.Controller.PlayerController!.status);

        // A whole new stroke must still work, which shows that the dropped one left the drawing
        // input usable. The count goes from 0 to exactly 1.
        game.WaitForStroke();
        game.Stroke(Bend, game.Controller.FinishPosition);
        Assert.True(game.RunUntil(() => game.Controller.ball.KickCount == 1, 3), "the stroke after the pause did not kick");
    }

    [Theory]
    [InlineData("ButtonRestart")]
    [InlineData("ButtonMainMenu")]
    public void Restart_and_main_menu_leave_the_pause_with_the_level_at_its_start(string buttonName)
    {
        using var game = new ShippedGame(stored: 1);
        game.WaitForStroke();
        game.Stroke(Bend, game.Controller.FinishPosition);
        Assert.True(game.RunUntil(() => game.Controller.ball!.KickCount > 0, 3));
        game.Step(20);
        // Read before leaving the pause, so the later check shows that neither button moves the
        // stored progress on.
        int progress = game.Scene.Store.GetInt(LevelManagement.PREFS_KEY_LAST_PLAYED_INDEX);
        game.Host.PressKey(Key.Escape, ShippedGame.Dt);
        game.Step();
        var pause = game.Scene.FindComponent<PanelPause>()!.OwnPanel!;
        game.Tap(Find(pause, buttonName));

        Assert.False(game.Controller.Paused);
        Assert.Equal(1f, game.Scene.Clock.TimeScale);
        Assert.Equal(0, game.Controller.TriesDone);
        Assert.Equal("Level2", game.Level);
        Assert.Equal(progress, game.Scene.Store.GetInt(LevelManagement.PREFS_KEY_LAST_PLAYED_INDEX));
        // The main menu button ends at the open menu, whose first button has to be tapped before a
        // stroke is possible. Restart leads straight back to play.
        if (buttonName == "ButtonMainMenu")
        {
            var menu = game.Ui.MainMenuPanel!;
            Assert.Equal(Panel.State.Opened, menu.CurState);
            game.Tap(menu.Owner.FindInChildren<Button>()!);
        }

        game.WaitForStroke();
        // The count is taken afresh and the next kick checked as one more, so the test does not
        // assume that leaving the pause resets the ball's counter.
        var kicks = game.Controller.ball!.KickCount;
        game.Stroke(Bend, game.Controller.FinishPosition);
        Assert.True(game.RunUntil(() => game.Controller.ball.KickCount == kicks + 1, 3), "no kick after leaving the pause");
        Assert.True(game.RunUntil(() => !game.Controller.HandlesWinFailMessages, 12), "the kick decided nothing");
    }

    [Fact]
    public void The_main_menu_from_a_pause_on_the_win_screen_goes_on_past_the_won_level_and_keeps_the_progress()
    {
        using var game = new ShippedGame(stored: 0);
        game.Win();
        game.Host.PressKey(Key.Escape, ShippedGame.Dt);
        game.Step();
        Assert.True(game.Controller.Paused);
        game.Tap(Find(game.Scene.FindComponent<PanelPause>()!.OwnPanel!, "ButtonMainMenu"));

        Assert.Equal("Level2", game.Level);
        // The level number counts from 1 and the stored index from 0, so level 2 goes with index
        // 1. One level has been passed.
        Assert.Equal(2, game.Levels.LevelNumber);
        Assert.Equal(1, game.Scene.Store.GetInt(LevelManagement.PREFS_KEY_LAST_PLAYED_INDEX));
        Assert.Equal(1, game.Scene.Store.GetInt(LevelManagement.PREFS_KEY_LEVELS_PASSED));
        // Tearing down all root objects and running a frame gives any saving done on destruction
        // its chance to act; the stored index must still be 1 afterwards.
        foreach (var root in game.Scene.Roots)
        {
            root.Destroy();
        }

        game.Step();
        Assert.Equal(1, game.Scene.Store.GetInt(LevelManagement.PREFS_KEY_LAST_PLAYED_INDEX));
    }

    /// <summary>
    /// Single throws when no button or more than one has the name, so a renamed or doubled button
    /// fails here and not in a later check.
    /// </summary>
    private static Button Find(Panel panel, string name) =>
        panel.Owner.FindAllInChildren<Button>().Single(b => b.Owner.Name == name);

    /// <summary>One kick on the first level, watched for two seconds of game time after it; paused a while in flight.</summary>
    private static (List<Vector3> Path, int Outcome) Flight(int pauseFrames)
    {
        using var game = new ShippedGame(stored: 0);
        game.WaitForStroke();
        game.Stroke(Bend, game.Controller.FinishPosition);
        Assert.True(game.RunUntil(() => game.Controller.ball!.KickCount > 0, 3));
        var path = new List<Vector3>();
        for (int frame = 0; frame < 150; frame++)
        {
            // This whole branch uses up one frame of game time, the one that takes the first key,
            // just as the plain step does. Both runs therefore add 150 positions and entry 25
            // means the same moment in each, however many paused frames lie in between.
            if (frame == 25 && pauseFrames > 0)
            {
                // The frame the key is taken in still runs on game time; the pause holds from the next one, and the
                // frame that ends it has none.
                game.Host.PressKey(Key.Escape, ShippedGame.Dt);
                game.Step(pauseFrames);
                game.Host.PressKey(Key.Escape, ShippedGame.Dt);
                // Confirms that the second key ended the pause; otherwise the rest of the path
                // would repeat one position.
                Assert.False(game.Controller.Paused);
            }
            else
            {
                game.Step();
            }
            path.Add(game.Controller.ball!.Transform.Position);
        }

        return (path, game.OutcomeCount);
    }
}
