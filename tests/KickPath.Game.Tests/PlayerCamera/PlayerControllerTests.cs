/*
 * Drives the shipped kicker through its statuses in the main scene and checks what each request
 * does to its status, animation, position and ragdoll. Each test builds its own
 * PlayerControllerScene, which by default has already started the level, so the kicker begins
 * ready for a stroke. Requests go either straight to the controller or through the game manager,
 * and a frame is usually stepped before the animation state is read. The scene logs events and
 * state changes as it steps, and several tests wait on that log for the ball to leave.
 */
using System.Numerics;
using KickPath.Game.GameFlow;
using KickPath.Game.PlayerCamera;
using KickPath.Platform.Mathematics;
using KickPath.Platform.Physics;
using KickPath.Platform.Rendering;
using KickPath.Platform.Scene;

namespace KickPath.Game.Tests.PlayerCamera;

/// <summary>The shipped kicker's statuses, cinematic poses, ragdoll and restarts, in the shipped main scene.</summary>
public sealed class PlayerControllerTests
{
    [Fact]
    public void The_shipped_kicker_stands_at_its_start_spot_with_its_model_first_and_skinned_in_its_kit()
    {
        using var s = new PlayerControllerScene(level: 1);
        var ls = s.Gm.LevelSettings!;

        Assert.Same(s.Player, s.Gm.PlayerController);
        Assert.Equal(CharacterStatus.StandReady, s.Player.status);
        Assert.False(s.Player.InCinematic);
        // The correction is in the spawn point's own space, so it is rotated by the spawn rotation
        // before being added to the spawn position.
        Assert.True(Vector3.Distance(s.Position, ls.GetSpawnPosition() + ls.GetSpawnRotation().Rotate(s.Gm.PlayerSettings.PositionCorrection)) < 1e-4f);
        Assert.Equal("Idle", s.Animator.CurrentStateName());

        // The model is the first child: the body skinned to its bones (hair merged in), the face with its blink shape.
        var model = s.Player.Model!;
        Assert.Equal("Kicker", model.Name);
        var body = model.FindChild("Body")!.Get<SkinnedMeshRenderer>()!;
        Assert.Equal(13, body.Bones.Length);
        // The comparison is ordered, so the materials must keep this sequence, with the merged
        // hair last. The separate hair renderer is then expected to be off, or the hair would be
        // drawn twice.
        Assert.Equal(["KickerShirt", "KickerShorts", "KickerSkin", "KickerBoots", "KickerHair"], body.Materials.Select(m => m.Name));
        Assert.False(model.FindChild("Hair")!.Get<SkinnedMeshRenderer>()!.Enabled);
        var face = model.FindChild("Face")!.Get<SkinnedMeshRenderer>()!;
        // The next test reads the eyelid weight by index 0, so the shape has to stay first.
        Assert.Equal(0, face.BlendShapeIndex("Eyelids"));
        Assert.Empty(s.Scene.Assets.Errors);
    }

    [Fact]
    public void The_eyes_blink_and_the_run_up_bends_the_skinned_legs()
    {
        using var s = new PlayerControllerScene(level: 0);
        var face = s.Player.Model!.FindChild("Face")!.Get<SkinnedMeshRenderer>()!;
        var body = s.Player.Model!.FindChild("Body")!.Get<SkinnedMeshRenderer>()!;
        // Baseline for the run-up check: the smallest z of the body's vertices while the kicker
        // stands idle.
        float lowest = body.Mesh!.Vertices.Min(v => v.Z);

        float closed = 0f;
        // 360 frames of 1/60 s make six seconds, which has to include at least one blink. The
        // highest weight is kept because the eyes may be open again by the last frame.
        for (int i = 0; i < 60 * 6; i++)
        {
            s.Step();
            closed = MathF.Max(closed, face.GetBlendShapeWeight(0));
        }

        Assert.True(closed > 50f, $"the eyelids closed at most to {closed}");

        s.Player.StartKickAnimation();
        s.RunFor(0.3);
        // The same mesh is read again after 18 frames of run-up. A vertex more than 0.1 below the
        // earlier minimum shows that the bones really deform the skin.
        Assert.True(body.Mesh!.Vertices.Min(v => v.Z) < lowest - 0.1f);
    }

    [Fact]
    public void Requests_that_do_not_fit_the_status_are_ignored()
    {
        using var s = new PlayerControllerScene(level: 0);

        // A path accepted with no run-up (not a fast-kick level) changes nothing.
        s.Player.ContinueKickAnimation();
        Assert.Equal(CharacterStatus.StandReady, s.Player.status);

        s.Player.StartKickAnimation();
        s.Step(10);
        // The scene logs a state when its name changes across a frame, so an equal count after the
        // second request means "KickA" was not left and entered anew.
        double runUp = s.Events.Count(e => e.Name == "KickA");
        s.Player.StartKickAnimation();
        s.Step();
        Assert.Equal(CharacterStatus.PrepareForKicking, s.Player.status);
        Assert.Equal(runUp, s.Events.Count(e => e.Name == "KickA"));

        // A fall is accepted during the run-up. Once falling, the kicker refuses a run-up, a
        // return and a second fall alike.
        s.Player.FallDown();
        s.Step();
        Assert.Equal(CharacterStatus.FallingDown, s.Player.status);
        Assert.Equal("Fall", s.Animator.CurrentStateName());
        s.Player.StartKickAnimation();
        s.Player.ReturnToPosition();
        s.Player.FallDown();
        s.Step();
        Assert.Equal(CharacterStatus.FallingDown, s.Player.status);
        Assert.Equal("Fall", s.Animator.CurrentStateName());
    }

    [Theory]
    [InlineData(CharacterStatus.Winning, "Victory")]
    [InlineData(CharacterStatus.Defeated, "Defeat")]
    [InlineData(CharacterStatus.FirstStartLook, "Idle")]
    public void A_cinematic_pose_stands_the_kicker_at_the_goal_facing_back_and_refuses_the_kick_until_the_restart(CharacterStatus pose, string state)
    {
        using var s = new PlayerControllerScene(level: 0);
        // Starting from the run-up shows that the pose breaks off a kick already in progress. It
        // also gives the "Idle" row meaning, since the kicker is not idle beforehand.
        s.Player.StartKickAnimation();
        s.Step(5);

        s.Gm.SetPlayerToCinematicPosition(pose);
        s.Step();

        Assert.Equal(pose, s.Player.status);
        Assert.True(s.Player.InCinematic);
        Assert.Equal(state, s.Animator.CurrentStateName());
        Assert.True(Vector3.Distance(s.Position, s.Gm.FinishPosition) < 1e-4f);
        Assert.True(Vector3.Distance(s.Player.Transform.Forward, -Vector3.UnitZ) < 1e-4f);

        // Every request is made while the pose holds, including the hit, which would otherwise
        // hide the model and create a ragdoll. Status, state and the missing ragdoll are checked
        // together afterwards.
        s.Player.StartKickAnimation();
        s.Player.ContinueKickAnimation();
        s.Player.ReturnToPosition();
        s.Player.FallDown();
        s.Player.HitByEnemy(null);
        s.Step(3);
        Assert.Equal(pose, s.Player.status);
        Assert.Equal(state, s.Animator.CurrentStateName());
        Assert.Null(s.Player.Ragdoll);

        // The next attempt ends the cinematic; only the end poses go back to idle at once.
        s.Player.HandleRestartEvent();
        s.Step();
        Assert.False(s.Player.InCinematic);
        Assert.Equal(CharacterStatus.StandReady, s.Player.status);
        Assert.Equal("Idle", s.Animator.CurrentStateName());
    }

    [Fact]
    public void The_opening_pose_keeps_the_current_animation_and_a_restart_away_from_the_start_spot_stands_the_kicker_there_idle()
    {
        using var s = new PlayerControllerScene(level: 0);
        s.Stroke(0.3f);
        Assert.True(s.RunUntil(() => s.EventNames.Contains("ballKicked")));

        // StandReady moves the kicker without choosing an animation, unlike the poses in the
        // theory above, so "KickB" is still playing a frame later.
        s.Player.MoveToCinematicPose(s.Gm.FinishPosition, -Vector3.UnitZ, CharacterStatus.StandReady);
        s.Step();
        Assert.Equal("KickB", s.Animator.CurrentStateName());

        // The kicker now stands at the finish, away from its start spot. In that case the restart
        // moves it back, switches to "Idle" and clears the kick flag.
        s.Player.HandleRestartEvent();
        s.Step();
        Assert.Equal("Idle", s.Animator.CurrentStateName());
        Assert.False(s.Animator.GetBool(PlayerController.KICK_KEY));
        Assert.True(Vector3.Distance(s.Position, s.Player.GetStartPos()) < 1e-5f);
    }

    [Fact]
    public void A_restart_at_the_start_spot_leaves_the_animation_to_the_graph()
    {
        using var s = new PlayerControllerScene(level: 0);
        s.Player.StartKickAnimation();
        s.Step();
        Assert.Equal("KickA", s.Animator.CurrentStateName());
        // Puts the kicker back by hand after a frame of run-up, so the restart finds it already at
        // the start spot. The running "KickA" is then left alone, where a kicker standing
        // elsewhere would be switched to "Idle".
        s.Player.Transform.Position = s.Player.GetStartPos();

        s.Player.HandleRestartEvent();
        s.Step();
        Assert.Equal("KickA", s.Animator.CurrentStateName());
    }

    [Fact]
    public void Hit_by_an_enemy_the_kicker_gives_way_to_a_ragdoll_in_its_pose_the_level_fails_and_the_restart_clears_it()
    {
        using var s = new PlayerControllerScene(level: 0);
        s.Player.StartKickAnimation();
        // Twenty frames, a third of a second, take the legs out of the standing pose, so a
        // matching foot position shows that the pose was copied to the ragdoll.
        s.Step(20);
        var footBefore = s.Bone("FootR");

        s.Player.HitByEnemy(null);
        var ragdoll = s.Player.Ragdoll!;
        Assert.NotNull(ragdoll);
        Assert.Equal(CharacterStatus.ModelHided, s.Player.status);
        Assert.False(s.Player.Model!.ActiveSelf);
        Assert.Equal(s.Position, ragdoll.Transform.Position);
        // No frame is stepped between the hit and these checks, so physics has not yet moved the
        // parts. Hiding the model, posing the ragdoll and failing the level therefore all happen
        // inside the call.
        Assert.True(Vector3.Distance(ragdoll.FindByPath("Hips/ThighR/ShinR/FootR")!.Transform.Position, footBefore) < 1e-4f);
        Assert.Equal(GameStatus.WaitingForRestart, s.Gm.CurrentGameStatus);

        // A second hit before the restart does nothing.
        int bodies = s.Scene.FindComponents<RigidBody>().Count;
        // The body count would rise if the second hit created another ragdoll, even one the
        // controller did not keep.
        s.Player.HitByEnemy(null);
        Assert.Same(ragdoll, s.Player.Ragdoll);
        Assert.Equal(bodies, s.Scene.FindComponents<RigidBody>().Count);

        // The first body (the hips) takes the hit backwards and stands for the body's position as it falls.
        s.Step(30);
        var hips = ragdoll.FindChild("Hips")!.Get<RigidBody>()!;
        // While a ragdoll exists, the body position comes from its hips and not from the kicker's
        // own transform, which stays behind. After the restart below it is the kicker's position
        // again.
        Assert.Equal(hips.Transform.Position, s.Player.GetBodyPosition());
        Assert.NotEqual(s.Position, s.Player.GetBodyPosition());

        // The defeat cinematic shows the model again beside the ragdoll.
        Assert.True(s.RunUntil(() => s.Gm.CurrentGameStatus == GameStatus.Cutscene));
        Assert.Equal(CharacterStatus.Defeated, s.Player.status);
        Assert.True(s.Player.Model.ActiveSelf);
        // The cinematic brings the model back but leaves the ragdoll lying there; only the restart
        // removes it.
        Assert.True(ragdoll.IsAlive());

        s.Gm.LevelRestart();
        s.Step();
        Assert.Null(s.Player.Ragdoll);
        Assert.False(ragdoll.IsAlive());
        Assert.Equal(s.Position, s.Player.GetBodyPosition());
        Assert.Equal(CharacterStatus.StandReady, s.Player.status);
    }

    [Fact]
    public void The_ragdoll_is_flung_backwards_from_a_standing_kicker()
    {
        using var s = new PlayerControllerScene(level: 0);
        // Taken before the hit, while the kicker still faces its starting direction.
        var back = -s.Player.Transform.Forward;
        s.Player.HitByEnemy(null);
        var hips = s.Player.Ragdoll!.FindChild("Hips")!.Get<RigidBody>()!;

        // Read without a step in between, so the push must already show in the velocity. The dot
        // product is the speed along the backward direction, and sideways motion does not count.
        Assert.True(Vector3.Dot(hips.Velocity, back) > 0.1f, $"hips velocity {hips.Velocity}");
        // Two seconds are enough for the hips to come down below half a unit.
        s.Step(120);
        Assert.True(s.Player.GetBodyPosition().Y < 0.5f, $"the ragdoll's hips are still at {s.Player.GetBodyPosition()}");
        Assert.Equal(Layers.Ragdoll, hips.Owner.Layer);
    }

    [Fact]
    public void A_level_restart_and_a_new_attempt_both_stand_the_kicker_at_its_start_spot()
    {
        using var s = new PlayerControllerScene(level: 0);
        var start = s.Position;
        s.Stroke(0.3f);
        Assert.True(s.RunUntil(() => s.EventNames.Contains("ballKicked")));
        // Makes sure the kick really carried the kicker away; otherwise the return checks below
        // would pass even if the restart moved nothing.
        Assert.True(Vector3.Distance(s.Position, start) > 0.5f);

        // Left where it kicked, the kicker would stand right behind the ball and hide it from the camera.
        s.Gm.NewHitRestart();
        s.Step();
        Assert.Equal(CharacterStatus.StandReady, s.Player.status);
        Assert.True(Vector3.Distance(s.Position, start) < 1e-5f);
        Assert.Equal("Idle", s.Animator.CurrentStateName());
        // A second stroke proves that the kicker can kick again after a new attempt, and takes it
        // off the start spot before the level restart is tried. The ball's count runs on across
        // the attempt, hence 2.
        s.Stroke(0.3f);
        Assert.True(s.RunUntil(() => s.Ball.KickCount == 2));

        s.Gm.LevelRestart();
        s.Step();
        Assert.True(Vector3.Distance(s.Position, start) < 1e-5f);
        // The position noted at the beginning and the controller's own start spot must agree, so
        // both are compared.
        Assert.True(Vector3.Distance(s.Position, s.Player.GetStartPos()) < 1e-5f);
    }
}
