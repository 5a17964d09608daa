using System.Numerics;
using KickPath.Game.AudioEffects;
using KickPath.Game.GameFlow;
using KickPath.Game.PathBall;
using KickPath.Platform.Mathematics;

namespace KickPath.Game.Tests.GameFlow;

/// <summary>Objects that return to the level's start pose at every level (re)start.</summary>
public sealed class ResettableObjectTests
{
    [Fact]
    public void An_object_with_a_height_starts_that_far_above_the_spawn_point_at_every_level_start()
    {
        using var s = new SpineScene();
        var obj = s.Scene.CreateObject("Prop", null, false);
        var prop = obj.Add<EffectsMaster>();
        prop.StartHeight = 0.5f;
        obj.SetActive(true);
        var turned = Rotations.FromEuler(0f, 45f, 0f);

        s.Controller.LevelChanged(s.Level(spawn: new Vector3(3f, 1f, 2f), spawnRotation: turned));
        Assert.Equal(new Vector3(3f, 1.5f, 2f), obj.Transform.Position);
        Assert.True(Rotations.ApproximatelyEqual(turned, obj.Transform.Rotation));

        // A restart from the fail panel moves it back to the pose learnt last.
        obj.Transform.Position = new Vector3(9f, 9f, 9f);
        s.Controller.LevelRestart();
        Assert.Equal(new Vector3(3f, 1.5f, 2f), obj.Transform.Position);

        // A level without a spawn point: straight above the origin, no rotation.
        s.Controller.LevelChanged(s.Level(withSpawn: false));
        Assert.Equal(new Vector3(0f, 0.5f, 0f), obj.Transform.Position);
        Assert.Equal(Quaternion.Identity, obj.Transform.Rotation);
    }

    [Fact]
    public void The_ball_returns_to_its_start_at_every_new_attempt_and_the_controllers_effects_follow_the_spawn()
    {
        using var s = new SpineScene();
        s.Play(s.Level(tries: -1, spawn: new Vector3(0f, 0f, 4f)));
        Assert.Equal(new Vector3(0f, 0f, 4f), s.Controller.Owner.Transform.Position);
        s.Kick();
        s.Ball.Transform.Position = new Vector3(0f, 0f, 30f);

        s.Controller.BallMissed(0f);
        s.RunFor(0.35);

        Assert.Equal(new Vector3(0f, 0f, 4f), s.Ball.Transform.Position);
        Assert.False(s.Ball.InMotion);
    }

    [Fact]
    public void A_destroyed_object_no_longer_hears_the_level_events_and_outliving_the_controller_is_fine()
    {
        using var s = new SpineScene();
        var ball = s.Scene.CreateObject("SecondBall").Add<Ball>();
        ball.Owner.Destroy();
        s.Step();

        // Its handlers are gone: a level start does not touch it (a destroyed handler would still move it).
        s.Controller.LevelChanged(s.Level(spawn: new Vector3(5f, 0f, 0f)));
        Assert.NotEqual(new Vector3(5f, 0f, 0f), ball.Transform.Position);

        var late = s.Scene.CreateObject("LateBall").Add<Ball>();
        s.Controller.Owner.Destroy();
        s.Step();
        late.Owner.Destroy();
        s.Step();
        Assert.True(late.IsDestroyed);
        Assert.Null(GameManager.Current);
    }
}
