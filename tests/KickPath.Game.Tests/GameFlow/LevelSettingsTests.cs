/*
 * Pins down the rules of the level settings component and the default numbers of the tuning
 * objects. Most tests add a bare LevelSettings or take a level from SpineScene, change a field or
 * the riddle, and read the flags that the controller and level manager rely on. The tuning
 * defaults are compared exactly, so changing one on purpose means changing it here as well.
 */
using System.Numerics;
using GameSettingsNamespace;
using KickPath.Game.GameFlow;
using KickPath.Platform.Rendering;

namespace KickPath.Game.Tests.GameFlow;

/// <summary>The level's settings component and the tuning assets' defaults.</summary>
public sealed class LevelSettingsTests
{
    [Fact]
    public void Check_data_falls_back_to_defaults_for_what_the_level_lacks_and_never_clears_a_flag()
    {
        using var s = new SpineScene();
        var ls = s.Scene.CreateObject("Level").Add<LevelSettings>();
        ls._skyboxMaterial = new Material(Color.White);
        ls._localSun = s.Scene.CreateObject("LocalSun").Add<Light>();

        // CheckData can only raise a flag: sky and sun are assigned, so theirs stay false, while
        // the missing cinematic point turns its flag on.
        ls.CheckData();
        Assert.False(ls.useDefaultSkybox);
        Assert.False(ls.useDefaultSun);
        Assert.True(ls.useDefaultCinematicPoint);

        ls._cinematicPoint = s.Scene.CreateObject("Pose").Transform;
        // Assigning the point later does not lower the flag again; a second CheckData leaves it
        // true, so a level needs its parts in place before the first call.
        ls.CheckData();
        Assert.True(ls.useDefaultCinematicPoint);

        // Unlike CheckData, SetDefaultValues raises all three flags even though sky, sun and point
        // are all assigned.
        ls.SetDefaultValues();
        Assert.True(ls.useDefaultSkybox && ls.useDefaultSun && ls.useDefaultCinematicPoint);
    }

    [Fact]
    public void Defaults_of_a_fresh_level_settings_component()
    {
        using var s = new SpineScene();
        var ls = s.Scene.CreateObject("Level").Add<LevelSettings>();

        Assert.Equal(1, ls.TriesCount);
        Assert.False(ls.ShowTriesLeft);
        Assert.False(ls.FixedCamera);
        Assert.False(ls.UseCustomBallSettings);
        Assert.False(ls.UseStartCameraShift);
        Assert.False(ls.riddleMasterSet);
        Assert.True(ls.triesCountIsLimited);
        Assert.False(ls.specialVictoryCondition);
        // With no spawn point set, the getters answer with the origin and no rotation instead of
        // failing.
        Assert.Equal(Vector3.Zero, ls.GetSpawnPosition());
        Assert.Equal(Quaternion.Identity, ls.GetSpawnRotation());
        // Nothing to show or hide: no fault.
        ls.SetHidedForCinematicHosterActivity(false);
    }

    [Fact]
    public void Riddle_flags_and_a_destroyed_riddle_as_the_level_sees_them()
    {
        using var s = new SpineScene();
        var level = s.Level();
        var riddle = s.Riddle<ScriptedRiddle>(level, limitedTries: false, specialWin: true);

        Assert.True(level.riddleMasterSet);
        Assert.False(level.triesCountIsLimited);
        Assert.True(level.specialVictoryCondition);

        // The flags follow the riddle as it is now: once it is destroyed and the frame has ended,
        // the level reads as one that never had a riddle, with limited tries and the ordinary win.
        riddle.Destroy();
        s.Step();
        Assert.False(level.riddleMasterSet);
        Assert.True(level.triesCountIsLimited);
        Assert.False(level.specialVictoryCondition);
    }

    [Fact]
    public void Fixed_camera_reaches_the_camera_through_the_controller()
    {
        using var s = new SpineScene();
        // Read before any level is given, so the controller must answer false without level
        // settings.
        Assert.False(s.Controller.CameraFixed);
        var level = s.Level();
        level._fixedCamera = true;

        s.Controller.LevelChanged(level);

        Assert.True(s.Controller.CameraFixed);
    }

    [Fact]
    public void Fresh_tuning_assets_carry_their_defaults()
    {
        var data = new DataGameMain();
        // Values are matched by position, so the two lists must keep the same order when a setting
        // is added or moved.
        Assert.Equal(
            [3f, 1f, 0.5f, 0.5f, 1f, 1f, 7f, 1f, 1f],
            [data.WowLabelTime, data.TargetShowTime, data.BallLoseTime, data.GoalDisableTime, data.EnemyHitForce,
             data.PlayerHitForce, data.RoundTime, data.SoundVolume_Background, data.SoundVolume_Effects]);

        var ball = new BallSettings();
        Assert.Equal(
            [25f, 5f, 20f, 2f, 0.1f, 1.5f, 0.3f, 1f],
            [ball.StartSpeed, ball.NormalSpeed, ball.SpeedDeceleration, ball.CopiedBallLifetime, ball.CopiedBallStartScale,
             ball.CopiedBallEnlargeSpeed, ball.CopiedBallDispersion, ball.CopiedBallTargetingSpeed]);

        var player = new PlayerSettings();
        Assert.Equal(
            [new(-1f, 0f, -1f), new(-1f, 0f, -1f), new(-0.3f, -0.9f, 0f), new(0.6f, 1f, 2.2f), new(-0.2f, 0f, -1f),
             new(0f, 2.4f, -1.6f), new(2f, 0f, 0f), new(0f, 0f, -3.2f), new Vector3(0.852f, 0.763f, 0.8702f)],
            [player.PositionCorrection, player.FastKickPositionCorrection, player.KickPosition, player.LookingCamPos,
             player.LookingCamDir, player.BackCamPos, player.BackCamRot, player.FlyCamPosition, player.KickAnimationShiftVector]);
        Assert.Equal(0.3f, player.ReturnToKickPositionTime);
    }

    [Fact]
    public void The_static_waits_read_the_registered_controllers_tuning()
    {
        // The scene is needed although the test never calls it: building it registers the
        // controller through which the static properties read their 0.5 s defaults.
        using var s = new SpineScene();
        Assert.Equal(0.5f, GameManager.BallLoseTime);
        Assert.Equal(0.5f, GameManager.GoalDisableTime);
    }
}
