/*
 * Drives the game controller through a level's life in a scene built by SpineScene, calling its
 * entry points by hand and then reading back events, status, UI state, camera and riddle calls. A
 * level object made with s.Level goes to LevelChanged; the very first one stops in an opening pose
 * until StartGame, while a later one goes straight into play. Event names and riddle calls pile up
 * in lists, so a test clears them before the step it wants to look at alone. Nothing here places
 * levels by itself: where a next level is needed, the test makes it and passes it to LevelChanged.
 */
using System.Numerics;
using KickPath.Game.AudioEffects;
using KickPath.Game.GameFlow;
using KickPath.Game.PathBall;
using KickPath.Game.UI;
using KickPath.Platform.Mathematics;

namespace KickPath.Game.Tests.GameFlow;

/// <summary>Level change, level start, game start, restart and next level.</summary>
public sealed class LevelFlowTests
{
    /// <summary>
    /// Splits the first level into two halves. LevelChanged must leave the game waiting in a
    /// cutscene with drawing and camera transitions blocked, and StartGame must undo each of those
    /// blocks and give the riddle its start.
    /// </summary>
    [Fact]
    public void First_level_shows_the_opening_pose_after_the_level_events_and_the_start_button_begins_play()
    {
        using var s = new SpineScene();
        var level = s.Level(spawn: new Vector3(1f, 0f, 2f), finish: new Vector3(1f, 0f, 12f));
        var riddle = s.Riddle<ScriptedRiddle>(level);
        // Taken before the level change because the same object is checked twice: hidden during
        // the opening pose, shown again once play begins.
        var holder = level._hidedForCinematicsHoster!;

        s.Controller.LevelChanged(level);

        // The order counts as well as the names: listeners hear of the new level first, then of
        // its restart, and the cinematic ends last.
        Assert.Equal(["levelChange", "levelRestart", "endCinematic"], s.EventNames);
        Assert.Equal(GameStatus.Cutscene, s.Controller.CurrentGameStatus);
        Assert.Equal(UIManager.State.Play, s.Ui.CurState);
        Assert.True(s.DrawPanel.ActivityStopped);
        Assert.True(s.Camera.TransitionsBlocked);
        Assert.False(holder.ActiveSelf);
        Assert.Equal(new Vector3(1f, 0f, 2f), s.Controller.SpawnPosition);
        Assert.Equal(new Vector3(1f, 0f, 12f), s.Controller.FinishPosition);
        Assert.True(Rotations.ApproximatelyEqual(Vector3.UnitZ, s.Controller.FinishDirection));
        // The opening pose: at the goal, facing back, the camera looking at the kicker; no riddle start yet.
        Assert.Equal(new Vector3(1f, 0f, 12f), s.Player.Transform.Position);
        Assert.True(Rotations.ApproximatelyEqual(new Vector3(0f, 0f, -1f), s.Player.Transform.Forward));
        Assert.Equal(KickPath.Game.PlayerCamera.ViewMode.CinematicView, s.Camera.Mode);
        // The expected camera place is computed from the player's own transform, which already
        // stands at the goal facing back, so a pose applied after the camera was placed would fail
        // here.
        Assert.True(Rotations.ApproximatelyEqual(s.Player.Transform.TransformPoint(s.Controller.PlayerSettings.LookingCamPos), s.Camera.CinematicCamera!.Transform.Position));
        Assert.DoesNotContain("GameStarted", riddle.Calls);
        Assert.Empty(s.Sounds);

        // Both lists still hold what LevelChanged caused; without clearing them the exact
        // comparisons below would also see those entries.
        s.ClearEvents();
        riddle.Calls.Clear();
        s.Controller.StartGame();

        // StartGame raises levelRestart a second time but no levelChange, so a listener of
        // levelRestart runs twice before the first kick of the first level.
        Assert.Equal(["levelRestart"], s.EventNames);
        Assert.Equal(GameStatus.WaitingForKick, s.Controller.CurrentGameStatus);
        Assert.Equal("game started", s.Controller.debug_string);
        Assert.False(s.DrawPanel.ActivityStopped);
        Assert.False(s.Camera.TransitionsBlocked);
        Assert.True(holder.ActiveSelf);
        Assert.Equal(["RestartRiddle", "GameStarted", "SetUIElementsVisibility(True)"], riddle.Calls);
        Assert.Equal([AudioEffectType.MobNoise], s.Sounds);
    }

    /// <summary>
    /// Columns: has a spawn point, has a finish object, expected spawn, expected finish. The
    /// expected direction is not listed, since the test derives it from the two positions.
    /// </summary>
    public static TheoryData<bool, bool, Vector3, Vector3> FinishCases => new()
    {
        // With a spawn point, no finish object: 5 m ahead along the spawn rotation.
        { true, false, new Vector3(2f, 0f, 0f), new Vector3(7f, 0f, 0f) },
        // With a finish object: its position.
        { true, true, new Vector3(2f, 0f, 0f), new Vector3(2f, 0f, 20f) },
        // No spawn point, no finish: the origin and straight ahead.
        { false, false, Vector3.Zero, new Vector3(0f, 0f, 5f) },
    };

    [Theory]
    [MemberData(nameof(FinishCases))]
    public void Finish_position_comes_from_the_Finish_object_or_5_m_ahead_of_the_spawn(
        bool withSpawn, bool withFinish, Vector3 expectedSpawn, Vector3 expectedFinish)
    {
        using var s = new SpineScene();
        // A yaw of 90 degrees turns forward from +Z to +X, so a spawn at (2, 0, 0) without a
        // finish gives (2, 0, 0) + 5 x (1, 0, 0) = (7, 0, 0). Without a spawn point this rotation
        // must have no effect, hence (0, 0, 5) in the last case.
        var turnedRight = Rotations.FromEuler(0f, 90f, 0f);
        var level = s.Level(
            spawn: new Vector3(2f, 0f, 0f),
            spawnRotation: turnedRight,
            withSpawn: withSpawn,
            finish: withFinish ? new Vector3(2f, 0f, 20f) : null);

        s.Controller.LevelChanged(level);

        Assert.Equal(expectedSpawn, s.Controller.SpawnPosition);
        Assert.True(Rotations.ApproximatelyEqual(expectedFinish, s.Controller.FinishPosition));
        Assert.True(Rotations.ApproximatelyEqual(
            Vector3.Normalize(expectedFinish - expectedSpawn), s.Controller.FinishDirection));
    }

    /// <summary>
    /// Destroyed objects stay in the scene until the frame ends, so a plain search during the
    /// change could still find the old goal at z = 30 and the old multiplier. No frame is stepped
    /// between Destroy and LevelChanged, to keep that overlap.
    /// </summary>
    [Fact]
    public void Placing_the_next_level_in_the_same_frame_ignores_the_outgoing_levels_goal_and_multiplier()
    {
        using var s = new SpineScene();
        var first = s.Level(finish: new Vector3(0f, 0f, 30f));
        first.Owner.Add<Multiplier>();
        s.Play(first);
        Assert.True(s.Controller.HasMultipliersOnScene);

        // The level manager destroys the old level and places the new one in one frame.
        first.Owner.Destroy();
        var second = s.Level(spawn: new Vector3(10f, 0f, 0f), finish: new Vector3(10f, 0f, 8f));
        s.Controller.LevelChanged(second);

        Assert.Equal(new Vector3(10f, 0f, 8f), s.Controller.FinishPosition);
        Assert.False(s.Controller.HasMultipliersOnScene);
    }

    /// <summary>
    /// A last column of -1 means that no counter may be visible; 0 is a real limit with a visible
    /// counter. A riddle hides the counter in both of its cases, yet the limit of 3 is lifted only
    /// when the riddle does not keep it.
    /// </summary>
    public static TheoryData<int, bool, bool, bool, bool, int> TriesCases => new()
    {
        // tries, show tries, riddle, riddle keeps the limit -> unlimited, counter shown (max)
        { -1, true, false, false, true, -1 },
        { 0, true, false, false, false, 0 },
        { 3, true, false, false, false, 3 },
        { 3, false, false, false, false, -1 },
        { 3, true, true, false, true, -1 },
        { 3, true, true, true, false, -1 },
    };

    [Theory]
    [MemberData(nameof(TriesCases))]
    public void Tries_limit_and_counter_follow_the_level_and_its_riddle(
        int tries, bool showTries, bool withRiddle, bool riddleLimits, bool expectUnlimited, int expectedCounterMax)
    {
        using var s = new SpineScene();
        var level = s.Level(tries: tries, showTries: showTries);
        if (withRiddle)
        {
            s.Riddle<ScriptedRiddle>(level, limitedTries: riddleLimits);
        }

        s.Play(level);

        Assert.Equal(expectUnlimited, s.Controller.UnlimitedTries);
        var counter = s.Controller.TriesCounter;
        if (expectedCounterMax < 0)
        {
            // Either form of absence passes: a counter that was never made, or one that exists but
            // is switched off.
            Assert.True(counter is null || !counter.Owner.ActiveSelf);
        }
        else
        {
            Assert.NotNull(counter);
            Assert.True(counter.Owner.ActiveInHierarchy);
            Assert.Equal(expectedCounterMax, counter.MaxValue);
            Assert.Equal(expectedCounterMax, counter.Count);
        }
    }

    [Fact]
    public void The_tries_counter_is_hidden_on_the_next_level_that_does_not_show_tries()
    {
        using var s = new SpineScene();
        // The first level has to show its tries so that a counter exists; otherwise the second
        // level would have nothing to hide.
        s.Play(s.Level(tries: 2, showTries: true));
        var counter = s.Controller.TriesCounter!;
        Assert.True(counter.Owner.ActiveSelf);

        s.Controller.LevelChanged(s.Level(tries: 2));

        Assert.False(counter.Owner.ActiveSelf);
    }

    [Fact]
    public void Level_ball_settings_replace_the_global_ones_only_on_that_level()
    {
        using var s = new SpineScene();
        var global = s.Controller.BallSettings;
        var own = new GameSettingsNamespace.BallSettings();
        var level = s.Level();
        level._customBallSettings = own;

        s.Controller.LevelChanged(level);
        Assert.Same(own, s.Controller.BallSettings);

        // The level without its own settings must bring back the very same global instance, not an
        // equal copy, so the override may not be written into the global settings.
        s.Controller.LevelChanged(s.Level());
        Assert.Same(global, s.Controller.BallSettings);
    }

    [Fact]
    public void A_start_camera_shift_holds_input_until_the_camera_returns()
    {
        using var s = new SpineScene();
        // A plain level goes first to use up the opening pose, which would otherwise put the
        // camera in its cinematic view.
        s.Controller.LevelChanged(s.Level());
        var level = s.Level(spawn: new Vector3(0f, 0f, 10f), spawnRotation: Rotations.FromEuler(0f, 90f, 0f));
        level._startCameraShift = new Vector3(0f, 3f, 4f);
        s.Controller.LevelChanged(level);
        s.Controller.StartGame();

        Assert.True(s.DrawPanel.ActivityStopped);
        Assert.True(s.Camera.TransitionsBlocked);
        Assert.Equal(KickPath.Game.PlayerCamera.ViewMode.StartShift, s.Camera.Mode);
        // The shift is relative to the spawn: (0, 3, 4) turned by 90 degrees becomes (4, 3, 0),
        // and adding the spawn (0, 0, 10) gives (4, 3, 10).
        Assert.True(Rotations.ApproximatelyEqual(new Vector3(4f, 3f, 10f), s.Camera.Transform.Position));

        // The test reports the camera's return itself instead of letting time pass, which shows
        // that input is released by this call.
        s.Controller.CameraReturnedFromStartShift();

        Assert.False(s.DrawPanel.ActivityStopped);
        Assert.False(s.Camera.TransitionsBlocked);
    }

    [Fact]
    public void A_zero_start_camera_shift_means_no_shift()
    {
        using var s = new SpineScene();
        s.Play(s.Level());

        Assert.Equal(KickPath.Game.PlayerCamera.ViewMode.BackView, s.Camera.Mode);
        Assert.False(s.DrawPanel.ActivityStopped);
    }

    [Fact]
    public void Next_level_leaves_the_cutscene_and_the_new_level_starts_its_riddle_without_an_opening_pose()
    {
        using var s = new SpineScene();
        s.Play(s.Level());
        // The win is not checked at once: 0.7 s of game time runs first, longer than the 0.5 s
        // defaults of the ball and goal delays.
        s.Controller.BallReachedGates();
        s.RunFor(0.7);
        Assert.Equal(GameStatus.Cutscene, s.Controller.CurrentGameStatus);

        // NextLevel alone already resets the status and stores progress 1, before any new level
        // exists.
        s.Controller.NextLevel();
        Assert.Equal(GameStatus.WaitingForKick, s.Controller.CurrentGameStatus);
        Assert.Equal(1, s.Scene.Store.GetInt(LevelManagement.PREFS_KEY_LAST_PLAYED_INDEX));

        // The level manager places the next level.
        var next = s.Level();
        var riddle = s.Riddle<ScriptedRiddle>(next);
        s.ClearEvents();
        s.Controller.LevelChanged(next);

        Assert.Equal(["levelChange", "levelRestart"], s.EventNames);
        // The riddle is started by LevelChanged itself, with no StartGame call in between, unlike
        // on the first level.
        Assert.Equal(["RestartRiddle", "GameStarted"], riddle.Calls);
        Assert.Equal(GameStatus.WaitingForKick, s.Controller.CurrentGameStatus);
        Assert.Equal(UIManager.State.Play, s.Ui.CurState);
        Assert.False(s.Banner.IsShowing);
    }

    [Fact]
    public void Restart_after_a_fail_starts_the_level_again_and_keeps_the_cutscene_status()
    {
        using var s = new SpineScene();
        var level = s.Level(tries: 2, showTries: true);
        var riddle = s.Riddle<ScriptedRiddle>(level, limitedTries: true);
        s.Play(level);
        s.Controller.Fail();
        s.RunFor(0.7);
        Assert.Equal(UIManager.State.Failed, s.Ui.CurState);
        riddle.Calls.Clear();
        s.ClearEvents();

        s.Controller.LevelRestart();

        Assert.Equal(["levelRestart"], s.EventNames);
        Assert.Equal(["RestartRiddle", "GameStarted"], riddle.Calls);
        // The status stays at Cutscene although the UI is back in Play and the riddle has started,
        // so code that runs after a restart cannot take WaitingForKick for granted.
        Assert.Equal(GameStatus.Cutscene, s.Controller.CurrentGameStatus);
        Assert.Equal(UIManager.State.Play, s.Ui.CurState);
        Assert.True(s.Controller.HandlesWinFailMessages);
        Assert.Equal(0, s.Controller.TriesDone);
        Assert.False(s.Player.InCinematic);
    }

    [Fact]
    public void The_kick_point_puts_the_animation_foot_on_the_ball()
    {
        using var s = new SpineScene();
        s.Controller.LevelChanged(s.Level(spawn: new Vector3(0f, 1f, 0f), spawnRotation: Rotations.FromEuler(0f, 90f, 0f)));
        // The player is turned differently from the spawn so that mixing up the two rotations
        // would show. The terms add up to (0, 0.1, 0.3) - (-0.852, 0.763, -0.8702) = (0.852,
        // -0.663, 1.1702).
        s.Player.Transform.Rotation = Rotations.FromEuler(0f, 180f, 0f);

        var kick = s.Controller.GetKickPosition();

        // Spawn + spawn rotation x (-0.3, -0.9, 0) - player rotation x (0.852, 0.763, 0.8702).
        var expected = new Vector3(0f, 1f, 0f) + new Vector3(0f, -0.9f, 0.3f) - new Vector3(-0.852f, 0.763f, -0.8702f);
        Assert.True(Rotations.ApproximatelyEqual(expected, kick), $"{kick} vs {expected}");
    }

    /// <summary>
    /// StartGame is called before any LevelChanged, so the controller has no level settings and
    /// must return without events or a UI change.
    /// </summary>
    [Fact]
    public void Level_start_without_level_settings_changes_nothing()
    {
        using var s = new SpineScene();

        s.Controller.StartGame();

        Assert.Empty(s.EventNames);
        Assert.Equal(UIManager.State.None, s.Ui.CurState);
        Assert.Equal(GameStatus.WaitingForKick, s.Controller.CurrentGameStatus);
    }
}
