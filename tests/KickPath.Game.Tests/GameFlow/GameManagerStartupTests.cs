/*
 * Checks how the game controller is created and registered, and how the other parts of the scene
 * attach to it. Reading GameManager.Instance creates a controller during play if none is
 * registered, while GameManager.Current only reports the registered one. Tests that need to
 * control this moment build the scene with withController set to false; the others use the
 * controller SpineScene provides.
 */
using KickPath.Game.AudioEffects;
using KickPath.Game.GameFlow;
using KickPath.Game.PathBall;
using KickPath.Game.UI;

namespace KickPath.Game.Tests.GameFlow;

/// <summary>Creation of the controller, its single registered instance, and the parts registering with it.</summary>
public sealed class GameManagerStartupTests
{
    [Fact]
    public void Instance_creates_one_named_GameManager_only_when_none_is_registered()
    {
        using var s = new SpineScene(withController: false);
        // Both values differ from those expected below, so the checks on 60 and 0.02 pass only if
        // the controller's setup overwrites them.
        s.Scene.App.PhysicsStep = 0.05f;
        s.Scene.App.TargetFrameRate = 30;

        var first = GameManager.Instance;
        var second = GameManager.Instance;

        Assert.NotNull(first);
        Assert.Same(first, second);
        Assert.Single(s.Scene.Roots, r => r.Name == "GameManager");
        Assert.Equal(GameStatus.WaitBeforeStart, first.CurrentGameStatus);
        // Instance has been read twice by now, so a count of one shows that setup ran only for the
        // first read.
        Assert.Equal(1, s.Scene.Log.Count("Hubkit.Setup"));
        Assert.Equal(1, s.Scene.Log.Count("game data not set. Switching to default"));
        Assert.Same(first.Owner.Get<EffectsMaster>(), first.EffectsMaster);
        Assert.Equal(60, s.Scene.App.TargetFrameRate);
        Assert.Equal(0.02f, s.Scene.App.PhysicsStep);
        Assert.Equal(7f, first.DataGameMain.RoundTime);
        Assert.Equal(25f, first.BallSettings.StartSpeed);
        Assert.Equal(0.3f, first.PlayerSettings.ReturnToKickPositionTime);
    }

    [Fact]
    public void Instance_outside_play_creates_nothing()
    {
        using var s = new SpineScene(withController: false);
        s.Scene.App.IsPlaying = false;

        Assert.Null(GameManager.Instance);
        Assert.Empty(s.Scene.Roots);
    }

    /// <summary>
    /// The newest controller takes over the registration, and an older one must not clear it on its
    /// way out. A frame runs after each Destroy before the registration is read.
    /// </summary>
    [Fact]
    public void A_placed_controller_replaces_the_created_one_and_destroying_the_stale_one_keeps_it_registered()
    {
        using var s = new SpineScene(withController: false);
        var created = GameManager.Instance!;

        var placed = s.Scene.CreateObject("PlacedController").Add<GameManager>();
        Assert.Same(placed, GameManager.Current);

        // Only the registered controller's destruction clears the registration.
        created.Owner.Destroy();
        s.Step();
        Assert.Same(placed, GameManager.Current);

        placed.Owner.Destroy();
        s.Step();
        Assert.Null(GameManager.Current);
    }

    [Fact]
    public void A_controller_of_a_finished_scene_is_not_the_registered_one()
    {
        // Declared outside the using block so that it can be compared after its host has been
        // disposed.
        GameManager? old;
        using (var first = new KickPath.Platform.Hosting.HeadlessHost())
        {
            // The host goes away with its controller still in it.
            old = GameManager.Instance;
            Assert.NotNull(old);
        }

        using var s = new SpineScene(withController: false);
        // Current has to be read before Instance, because reading Instance registers a new
        // controller and would hide a leftover one.
        Assert.Null(GameManager.Current);
        var fresh = GameManager.Instance;
        Assert.NotSame(old, fresh);
        Assert.Same(s.Scene, fresh!.Scene);
    }

    [Fact]
    public void Parts_of_the_play_scene_register_and_the_drawing_panel_waits_for_play()
    {
        using var s = new SpineScene();
        var gm = s.Controller;

        Assert.Same(s.Ball, gm.ball);
        Assert.Same(s.Camera, gm.CameraController);
        Assert.Same(s.Player, gm.PlayerController);
        Assert.Same(s.Ui, gm.UIManager);
        Assert.Same(s.LevelManager, gm.LevelManager);
        Assert.Same(s.DrawPanel, gm.DrawPanel);
        Assert.Same(s.Ui, UIManager.Default);
        Assert.Same(s.LevelManager, LevelManagement.Default);
        Assert.True(s.DrawPanel.ActivityStopped);
        Assert.Equal("camera okay", gm.debug_string);
    }

    /// <summary>
    /// A level manager hands itself over when it is made, and a later controller does not look for
    /// it. Code that needs the link must create the controller first; LevelManagement.Default finds
    /// the manager either way.
    /// </summary>
    [Fact]
    public void A_level_manager_made_before_any_controller_is_not_handed_to_the_later_one()
    {
        using var s = new SpineScene(withController: false);
        var lm = s.Scene.CreateObject("Levels").Add<LevelManagement>();
        var gm = GameManager.Instance!;

        Assert.Null(gm.LevelManager);
        Assert.Same(lm, LevelManagement.Default);
    }

    /// <summary>
    /// The newer panel replaces the scene's own as the registered one. Unlike a panel registered
    /// before play, it is not stopped.
    /// </summary>
    [Fact]
    public void A_drawing_panel_registering_after_play_began_stays_active()
    {
        using var s = new SpineScene();
        s.Play(s.Level());

        var panel = s.Scene.CreateObject("SecondPanel").Add<DrawPanel>();
        s.Step();

        Assert.Same(panel, s.Controller.DrawPanel);
        Assert.False(panel.ActivityStopped);
    }

    [Fact]
    public void Pause_end_clears_the_flag_and_reaches_the_drawing_panel()
    {
        using var s = new SpineScene();
        // The flag and the panel's pause are set separately here, so StopPause has to clear both.
        // The single event expected below also shows that setting the flag raised none.
        s.Controller.Paused = true;
        s.DrawPanel.OnPauseStart();

        s.Controller.StopPause();

        Assert.False(s.Controller.Paused);
        Assert.False(s.DrawPanel.GamePaused);
        Assert.Equal(["pauseEnd"], s.EventNames);
    }

    [Fact]
    public void Quitting_stops_a_running_end_sequence()
    {
        using var s = new SpineScene();
        s.Play(s.Level());
        s.Controller.BallReachedGates();

        s.Scene.App.Quit();
        // The goal was reported with no frame before the quit, so the win was still pending. One
        // second runs past the 0.6 s at which it would have appeared.
        s.RunFor(1.0);

        Assert.NotEqual(UIManager.State.Win, s.Ui.CurState);
        Assert.Equal(0f, s.OverlayAlpha);
    }
}
