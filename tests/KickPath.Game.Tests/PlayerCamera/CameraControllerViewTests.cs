/*
 * Checks what the main camera shows once it has settled, and which requests the controller refuses
 * while transitions are blocked. Most tests build the shipped scene through CameraControllerScene,
 * change the game or the controller, step at least one frame so the live virtual camera can place
 * the view, and then compare modes, poses and screen positions. The block is the state they share:
 * the opening shot and the victory shot set it, and pressing start releases it. The last test
 * leaves the shipped scene out and uses a bare host to check set-up and clean-up.
 */
using System.Numerics;
using KickPath.Game.GameFlow;
using KickPath.Game.PlayerCamera;
using KickPath.Platform.Mathematics;
using KickPath.Platform.Rendering;

namespace KickPath.Game.Tests.PlayerCamera;

/// <summary>What the camera shows at rest: the opening shot, the back view, the victory shot, and refused requests.</summary>
public sealed class CameraControllerViewTests
{
    [Fact]
    public void The_first_level_opens_on_the_kicker_with_transitions_blocked_until_the_start_button()
    {
        using var s = new CameraControllerScene(start: false);

        Assert.Equal(ViewMode.CinematicView, s.Controller.Mode);
        Assert.Same(s.Controller.CinematicCamera, s.Live);
        Assert.True(s.Controller.TransitionsBlocked);
        // A point 1.6 m above the kicker's feet, so the shot has to take in the upper body and not
        // just the ground.
        Assert.True(s.IsVisible(s.Kicker.Position + new Vector3(0f, 1.6f, 0f)));

        // Refused because of the block: the mode stays as it was, and the request is not an error.
        s.Controller.ChangeViewMode(ViewMode.BackView, true);
        Assert.Equal(ViewMode.CinematicView, s.Controller.Mode);

        s.Game.StartGame();
        s.Step();
        Assert.Equal(ViewMode.BackView, s.Controller.Mode);
        Assert.False(s.Controller.TransitionsBlocked);
        Assert.Same(s.Controller.BackCamera, s.Live);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void The_back_view_shows_the_ball_and_the_kickers_legs_low_in_the_picture_and_the_goal_ahead(int level)
    {
        // The level index goes into the store before the main scene is built, so each case opens
        // on its own level.
        using var s = new CameraControllerScene(level: level);

        Assert.Equal(ViewMode.BackView, s.Controller.Mode);
        Assert.True(Vector3.Distance(s.BackViewPosition, s.View.Transform.Position) < 1e-4f);
        Assert.True(Rotations.ApproximatelyEqual(Rotations.FromEuler(s.Game.PlayerSettings.BackCamRot), s.View.Transform.Rotation));

        // OnScreen measures Y from the top edge, so larger values are lower in the picture. The
        // ball must lie in the bottom 40 %, the feet in the bottom 30 %, and the goal in the upper
        // half.
        var ball = s.OnScreen(s.Ball.Position);
        var feet = s.OnScreen(s.Kicker.Position);
        var knees = s.OnScreen(s.Kicker.Position + new Vector3(0f, 0.45f, 0f));
        var goal = s.OnScreen(s.Game.FinishPosition + new Vector3(0f, 1f, 0f));
        Assert.True(s.IsVisible(s.Ball.Position) && ball.Y > 0.6f, $"ball at {ball}");
        Assert.True(s.IsVisible(s.Kicker.Position) && feet.Y > 0.7f, $"feet at {feet}");
        Assert.True(s.IsVisible(s.Kicker.Position + new Vector3(0f, 0.45f, 0f)), $"knees at {knees}");
        Assert.True(s.IsVisible(s.Game.FinishPosition + new Vector3(0f, 1f, 0f)) && goal.Y < 0.5f, $"goal at {goal}");
    }

    [Fact]
    public void A_victory_cuts_to_the_cinematic_camera_framing_the_kicker_and_blocks_the_return()
    {
        using var s = new CameraControllerScene();

        s.Game.BallReachedGates();
        s.RunFor(1.0);

        Assert.Equal(ViewMode.CinematicView, s.Controller.Mode);
        Assert.Same(s.Controller.CinematicCamera, s.Live);
        Assert.True(s.Controller.TransitionsBlocked);
        var settings = s.Game.PlayerSettings;
        // The offset is turned with the kicker through TransformPoint, so the shot keeps its side
        // of the kicker whichever way he faces.
        Assert.True(Vector3.Distance(s.Kicker.TransformPoint(settings.LookingCamPos), s.View.Transform.Position) < 1e-4f);
        // The whole kicker, head to feet, in the middle of the picture.
        var head = s.OnScreen(s.Kicker.Position + new Vector3(0f, 1.8f, 0f));
        var feet = s.OnScreen(s.Kicker.Position);
        Assert.True(s.IsVisible(s.Kicker.Position + new Vector3(0f, 1.8f, 0f)) && s.IsVisible(s.Kicker.Position), $"head {head}, feet {feet}");
        // The difference is the kicker's height as a share of the picture: under 0.3 he would be
        // too small, over 0.9 he would nearly fill it.
        Assert.InRange(feet.Y - head.Y, 0.3f, 0.9f);
        Assert.InRange((head.X + feet.X) / 2f, 0.3f, 0.7f);

        // Blocked: neither a mode change nor a restart of the level's view moves it.
        var pose = s.View.Transform.Position;
        // Both values of the second argument are tried, because neither may get past the block.
        s.Controller.ChangeViewMode(ViewMode.BackView, false);
        s.Controller.ChangeViewMode(ViewMode.MovingView, true);
        s.RunFor(1.0);
        Assert.Equal(ViewMode.CinematicView, s.Controller.Mode);
        Assert.Equal(pose, s.View.Transform.Position);
    }

    [Fact]
    public void A_look_at_while_blocked_still_moves_the_cinematic_camera_but_not_the_view()
    {
        using var s = new CameraControllerScene();
        s.Controller.SetTransitionsBlock(true);
        var cinematic = s.Controller.CinematicCamera!;
        // Switched on by hand so that the check below, which expects it off, cannot pass just
        // because it was off from the start.
        cinematic.Enabled = true;
        s.Controller.ChangeViewMode(ViewMode.BackView, true);
        var target = new Vector3(5f, 2f, 3f);

        s.Controller.LookAt(target, new Vector3(-1f, 0f, 0f), false);

        // Checked without stepping a frame: LookAt places the cinematic camera during the call
        // itself, even though the view change is refused.
        Assert.Equal(ViewMode.BackView, s.Controller.Mode);
        Assert.Equal(target, cinematic.Transform.Position);
        Assert.True(Rotations.ApproximatelyEqual(new Vector3(-1f, 0f, 0f), cinematic.Transform.Forward));
        Assert.False(cinematic.Enabled);

        // The same request with the last argument true is refused as well; the step lets the rig
        // choose its live camera again before the check.
        s.Controller.LookAt(target + Vector3.UnitY, Vector3.UnitZ, true);
        s.Step();
        Assert.Equal(ViewMode.BackView, s.Controller.Mode);
        Assert.Same(s.Controller.BackCamera, s.Live);
    }

    [Fact]
    public void An_overlay_camera_joins_the_main_cameras_stack_once_and_its_set_up_goes_away()
    {
        using var s = new CameraControllerScene();
        var overlayObject = s.Scene.CreateObject("UI Camera");
        var overlay = overlayObject.Add<Camera>();
        overlayObject.Add<OverlayCameraAutoset>();
        var again = s.Scene.CreateObject("Again");
        // Lets the first set-up do its work and go away before the next two are added.
        s.Step();
        // This object has no Camera, so the set-up has nothing to put on the stack but must still
        // remove itself.
        again.Attach(new OverlayCameraAutoset());
        // A second set-up on a camera that is already stacked; the list must still hold it only
        // once.
        overlayObject.Add<OverlayCameraAutoset>();
        s.Step(2);

        Assert.Equal([overlay], s.View.OverlayCameras);
        Assert.True(overlay.IsOverlay);
        Assert.Null(overlayObject.Get<OverlayCameraAutoset>());
        Assert.Null(again.Get<OverlayCameraAutoset>());
        Assert.Same(s.View, Camera.FindMain(s.Scene));
    }

    [Fact]
    public void A_new_level_places_the_back_camera_behind_its_spawn_point_in_world_axes()
    {
        using var s = new CameraControllerScene();
        var spawn = s.Game.LevelSettings!._spawnPoint!;
        spawn.Position = new Vector3(3f, 0f, 5f);
        // A quarter turn makes a mistake visible: if the offset followed the spawn point's axes,
        // the back camera would swing round to its side.
        spawn.Rotation = Rotations.FromEuler(0f, 90f, 0f);

        // The same settings object is passed again, so the controller has to read the moved spawn
        // point anew.
        s.Game.LevelChanged(s.Game.LevelSettings);
        s.Step();

        var settings = s.Game.PlayerSettings;
        Assert.True(Vector3.Distance(s.BackViewPosition, s.Controller.BackCamera!.Transform.Position) < 1e-4f);
        // The limit of one metre leaves room for the lens correction, about 0.32 m on this 1080 by
        // 1920 screen, which BackViewPosition includes and the plain sum does not.
        Assert.True(Vector3.Distance(new Vector3(3f, 0f, 5f) + settings.BackCamPos, s.BackViewPosition) < 1f);
        // The spawn's turn is not applied: the back view keeps its tuned angles.
        Assert.True(Rotations.ApproximatelyEqual(Rotations.FromEuler(settings.BackCamRot), s.View.Transform.Rotation));
        Assert.Equal(ViewMode.BackView, s.Controller.Mode);
    }

    [Fact]
    public void A_camera_controller_on_a_bare_object_still_shows_every_view_and_cleans_up_after_itself()
    {
        // No level, ball or kicker exists here, so the controller has to make both of its virtual
        // cameras itself.
        using var host = new KickPath.Platform.Hosting.HeadlessHost();
        var controllerObject = host.Scene.CreateObject("GameManager");
        var gm = controllerObject.Add<GameManager>();
        var camera = host.Scene.CreateObject("Main Camera").Add<CameraController>();
        host.Step();

        Assert.NotNull(camera.BackCamera);
        Assert.NotNull(camera.CinematicCamera);
        camera.LookAt(new Vector3(1f, 1f, 1f), Vector3.UnitZ, true);
        host.Step();
        // The controller sits on the main camera's object, so its own transform is the view, and
        // one frame is enough to bring it to the requested point.
        Assert.Equal(new Vector3(1f, 1f, 1f), camera.Transform.Position);

        // Gone after the controller: nothing fails, and the cameras it made go with it.
        controllerObject.Destroy();
        // The game manager is fully gone before the camera is destroyed, so the controller's
        // clean-up has to work without it.
        host.Step();
        camera.Owner.Destroy();
        host.Step();
        // The controller still holds its references after being destroyed, which lets the test ask
        // the cameras themselves. The search by name then confirms that the scene has let go of
        // the back camera.
        Assert.True(camera.BackCamera!.IsDestroyed);
        Assert.True(camera.CinematicCamera!.IsDestroyed);
        Assert.Null(host.Scene.FindByName("Back Camera"));
        Assert.True(gm.IsDestroyed);
    }
}
