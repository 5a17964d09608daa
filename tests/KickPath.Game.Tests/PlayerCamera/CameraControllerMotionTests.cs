/*
 * Drives the shipped scene frame by frame and checks how the main camera moves between its resting
 * views. Each test builds its own CameraControllerScene, starts a motion through the game manager
 * or the controller, steps frames, and then compares the controller's mode, the live virtual
 * camera and the position of the drawn view. In the chase tests the ball is placed by hand:
 * MoveBallByHand has to come before the kick, and the ball is moved before each step so that the
 * frame sees its new place. Durations are checked by running to just before and just after the
 * expected end.
 */
using System.Numerics;
using KickPath.Game.PlayerCamera;
using KickPath.Platform.Mathematics;

namespace KickPath.Game.Tests.PlayerCamera;

/// <summary>The camera on the move: the chase of the kicked ball, the opening slide and the transitions between views.</summary>
public sealed class CameraControllerMotionTests
{
    /// <summary>
    /// Metres per second, mostly down the pitch along Z. One second of flight moves the ball by
    /// (0.5, 1, 12), a speed of about 12.05.
    /// </summary>
    private static readonly Vector3 BallVelocity = new(0.5f, 1f, 12f);

    [Fact]
    public void The_kick_starts_a_chase_that_follows_the_ball_for_eight_seconds_and_then_holds()
    {
        using var s = new CameraControllerScene();
        var start = s.View.Transform.Position;

        s.MoveBallByHand();
        s.Game.BallHasKicked();
        Assert.Equal(ViewMode.Interpolation, s.Controller.Mode);
        // The mode is Interpolation for the chase and for the transition back alike, so only the
        // target mode tells which of the two is running.
        Assert.Equal(ViewMode.MovingView, s.Controller.TargetMode);
        // No virtual camera is live while the controller itself moves the view.
        Assert.Null(s.Live);

        // The ball flies for a second (moved by hand), then lies in the net.
        for (int i = 0; i < 60; i++)
        {
            s.Ball.Position += BallVelocity * CameraControllerScene.Dt;
            s.Step();
            Assert.True(s.IsVisible(s.Ball.Position), $"frame {i}: the ball left the picture at {s.OnScreen(s.Ball.Position)}");
        }

        Assert.True(s.View.Transform.Position.Z > start.Z + 1f, "the camera did not follow the ball forward");
        // One second has passed in the loop, so this reaches about 7.8 s, just inside the
        // eight-second chase. The 0.3 s after it goes past the end, to about 8.1 s.
        s.RunFor(6.8);
        Assert.Equal(ViewMode.Interpolation, s.Controller.Mode);
        s.RunFor(0.3);

        // At the end it sits at the tuned offset from the ball, looking straight down the pitch, and stays there.
        Assert.Equal(ViewMode.MovingView, s.Controller.Mode);
        Assert.Null(s.Live);
        // Taken before the ball is moved again below, so it stays the fixed point the camera must
        // keep.
        var end = s.Ball.Position + s.Game.PlayerSettings.FlyCamPosition;
        Assert.True(Vector3.Distance(end, s.View.Transform.Position) < 1e-3f);
        Assert.True(Rotations.ApproximatelyEqual(Vector3.UnitZ, s.View.Transform.Forward));
        // With the chase over, neither a ball five metres farther on nor a request to stop looking
        // may move the view or change its mode.
        s.Ball.Position += new Vector3(0f, 0f, 5f);
        s.Controller.StopLooking();
        s.RunFor(1.0);
        Assert.Equal(ViewMode.MovingView, s.Controller.Mode);
        Assert.True(Vector3.Distance(end, s.View.Transform.Position) < 1e-3f);

        // The next attempt brings back the back view.
        s.Game.LevelRestart();
        s.Step();
        Assert.Equal(ViewMode.BackView, s.Controller.Mode);
        Assert.True(Vector3.Distance(s.BackViewPosition, s.View.Transform.Position) < 1e-4f);
    }

    [Fact]
    public void The_chase_keeps_up_with_the_ball_as_well_at_a_slow_frame_rate_as_at_sixty_frames_a_second()
    {
        // One second of the same flight, in frames of 1/60 s and of 1/12 s (a slow machine): the camera ends where it
        // did at sixty, give or take the ball's travel in one slow frame (it aims at where the ball is at each frame).
        Vector3 ChaseFor(float frame)
        {
            // Disposed when the local function returns, so the first scene and its game manager
            // are gone before the second run builds its own. GameManager.Current is shared, and
            // two scenes alive at once would compete for it.
            using var s = new CameraControllerScene();
            s.MoveBallByHand();
            s.Game.BallHasKicked();
            // Rounding gives 60 or 12 whole frames; a plain cast could lose one if the float
            // division came out just under the whole number.
            for (int i = 0; i < (int)MathF.Round(1f / frame); i++)
            {
                s.Ball.Position += BallVelocity * frame;
                // Goes to the host directly because the scene's own Step always uses 1/60 s.
                s.Host.Step(1, frame);
            }

            return s.View.Transform.Position;
        }

        var fast = ChaseFor(1f / 60f);
        var slow = ChaseFor(1f / 12f);
        // The tolerance is the ball's travel in one slow frame: 12.05 / 12, or about one metre.
        Assert.True(Vector3.Distance(fast, slow) < BallVelocity.Length() / 12f, $"at 60 frames a second the camera got to {fast}, at 12 only to {slow}");
    }

    [Fact]
    public void On_a_fixed_camera_level_the_kick_leaves_the_back_view_alone()
    {
        using var s = new CameraControllerScene();
        // Set before the kick, since the kick is what would start the chase.
        s.Game.LevelSettings!._fixedCamera = true;
        var pose = s.View.Transform.Position;

        s.MoveBallByHand();
        s.Game.BallHasKicked();
        for (int i = 0; i < 30; i++)
        {
            s.Ball.Position += BallVelocity * CameraControllerScene.Dt;
            s.Step();
        }

        Assert.Equal(ViewMode.BackView, s.Controller.Mode);
        Assert.Same(s.Controller.BackCamera, s.Live);
        // Compared without a tolerance: the view must not have moved at all, even though the ball
        // travelled for half a second.
        Assert.Equal(pose, s.View.Transform.Position);
    }

    [Theory]
    [InlineData(false, ViewMode.BackView)]
    [InlineData(true, ViewMode.Interpolation)]
    public void An_obstacle_hit_ends_the_chase_by_a_transition_back_unless_the_ball_is_out_of_the_zone(bool outOfZone, ViewMode after)
    {
        using var s = new CameraControllerScene();
        s.MoveBallByHand();
        s.Game.BallHasKicked();
        for (int i = 0; i < 30; i++)
        {
            s.Ball.Position += BallVelocity * CameraControllerScene.Dt;
            s.Step();
        }

        // Has to be set before StopLooking, which picks its course by this flag: when false it
        // turns to the back view, when true the chase goes on.
        s.Game.ball!.OutOfZone = outOfZone;
        s.Controller.StopLooking();
        Assert.Equal(ViewMode.Interpolation, s.Controller.Mode);
        Assert.Equal(outOfZone ? ViewMode.MovingView : ViewMode.BackView, s.Controller.TargetMode);
        // Long enough for the transition back to finish. A chase that goes on is then only about
        // 1.35 s into its eight seconds, so it is still interpolating.
        s.RunFor(0.85);

        Assert.Equal(after, s.Controller.Mode);
        if (after == ViewMode.BackView)
        {
            Assert.Same(s.Controller.BackCamera, s.Live);
            Assert.True(Vector3.Distance(s.BackViewPosition, s.View.Transform.Position) < 1e-4f);
        }
    }

    [Fact]
    public void A_new_attempt_during_the_chase_snaps_back_to_the_back_view()
    {
        using var s = new CameraControllerScene();
        s.MoveBallByHand();
        s.Game.BallHasKicked();
        for (int i = 0; i < 30; i++)
        {
            s.Ball.Position += BallVelocity * CameraControllerScene.Dt;
            s.Step();
        }

        s.Game.NewHitRestart();
        // One frame is enough here: a new attempt cuts straight to the back view, whereas
        // StopLooking goes there by a timed transition.
        s.Step();

        Assert.Equal(ViewMode.BackView, s.Controller.Mode);
        Assert.Same(s.Controller.BackCamera, s.Live);
        Assert.True(Vector3.Distance(s.BackViewPosition, s.View.Transform.Position) < 1e-4f);
    }

    [Fact]
    public void A_start_shift_slides_in_at_ten_metres_a_second_and_then_hands_drawing_back()
    {
        // The start button is held back so that the shift can be written into the level settings
        // before StartGame reads them.
        using var s = new CameraControllerScene(start: false);
        var shift = new Vector3(0f, 4f, 10f);
        s.Game.LevelSettings!._startCameraShift = shift;

        s.Game.StartGame();
        var from = s.Game.SpawnPosition + shift;
        Assert.Equal(ViewMode.StartShift, s.Controller.Mode);
        Assert.True(s.Game.DrawPanel!.ActivityStopped);
        Assert.True(s.Controller.TransitionsBlocked);
        s.Step();
        Assert.Null(s.Live);
        // The slide changes only the position; the view already has the back camera's angles on
        // its first frame.
        Assert.True(Rotations.ApproximatelyEqual(Rotations.FromEuler(s.Game.PlayerSettings.BackCamRot).Rotate(Vector3.UnitZ), s.View.Transform.Forward));
        Assert.Equal(CameraController.START_SHIFT_SPEED * CameraControllerScene.Dt, Vector3.Distance(from, s.View.Transform.Position), 3);

        // A view change asked for during the slide is refused: the slide holds the block.
        s.Controller.ChangeViewMode(ViewMode.CinematicView, true);
        Assert.Equal(ViewMode.StartShift, s.Controller.Mode);

        float distance = Vector3.Distance(from, s.BackViewPosition);
        // The step above already used one frame and RunFor can overshoot by almost another. The
        // 0.05 s margin is three frames, so the slide is still at least a frame short of its end
        // here.
        s.RunFor((distance / CameraController.START_SHIFT_SPEED) - 0.05);
        Assert.Equal(ViewMode.StartShift, s.Controller.Mode);
        // Makes up the margin and adds one frame, which takes the total past the distance divided
        // by the speed.
        s.RunFor(0.05 + CameraControllerScene.Dt);

        Assert.Equal(ViewMode.BackView, s.Controller.Mode);
        Assert.Same(s.Controller.BackCamera, s.Live);
        Assert.False(s.Game.DrawPanel.ActivityStopped);
        Assert.False(s.Controller.TransitionsBlocked);
        Assert.True(Vector3.Distance(s.BackViewPosition, s.View.Transform.Position) < 1e-4f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_start_shift_of_no_length_or_from_a_broken_point_ends_on_the_next_frame(bool broken)
    {
        using var s = new CameraControllerScene();
        // Starting the game may already have reactivated the panel, so the test counts from here
        // instead of from zero.
        int reactivations = s.Game.DrawPanel!.ReactivateCount;
        // Blocked by hand so that the unblocked state checked at the end can only come from the
        // slide finishing.
        s.Controller.SetTransitionsBlock(true);

        // Starting at the back camera's own place gives a distance of zero, and a NaN start gives
        // a distance of NaN. Neither can be divided into a usable duration, yet both must end in
        // the back view and give drawing back.
        s.Controller.StartShift(broken ? new Vector3(float.NaN, 0f, 0f) : s.Controller.BackCamera!.Transform.Position);
        Assert.Equal(ViewMode.StartShift, s.Controller.Mode);
        s.Step();

        Assert.Equal(ViewMode.BackView, s.Controller.Mode);
        Assert.Equal(reactivations + 1, s.Game.DrawPanel.ReactivateCount);
        Assert.False(s.Controller.TransitionsBlocked);
    }

    /// <summary>
    /// Frames are the time multiplied by 60: 0.8 s gives 48 and 0.25 s gives 15. Zero and negative
    /// times finish on the first frame.
    /// </summary>
    [Theory]
    [InlineData(0.8f, 48)]
    [InlineData(0.25f, 15)]
    [InlineData(0f, 1)]
    [InlineData(-1f, 1)]
    public void A_transition_to_the_cinematic_camera_takes_its_time_and_ends_on_the_camera(float time, int frames)
    {
        using var s = new CameraControllerScene();
        var from = s.View.Transform.Position;
        var target = s.Kicker.Position + new Vector3(2f, 1.5f, 3f);
        var look = Vector3.Normalize(s.Kicker.Position - target);

        s.Controller.LookAt(target, look, time);
        Assert.Equal(ViewMode.Interpolation, s.Controller.Mode);
        s.Step();
        if (frames > 1)
        {
            // Eased in: the first frame moves the camera only a little of the way.
            float gone = Vector3.Distance(from, s.View.Transform.Position);
            // At a constant pace the 15-frame case would cover 1/15 of the way, about 6.7 %, and
            // break the 5 % limit. The lower bound shows that the camera has started to move.
            Assert.InRange(gone, 1e-5f, 0.05f * Vector3.Distance(from, target));
        }

        // Starts at one for the step already taken above. The limit of 200 ends the loop if the
        // transition never finishes, and the range check then fails.
        int taken = 1;
        while (s.Controller.Mode == ViewMode.Interpolation && taken < 200)
        {
            s.Step();
            taken++;
        }

        // One frame of slack: the progress is summed frame by frame.
        Assert.InRange(taken, frames, frames + 1);
        Assert.Equal(ViewMode.CinematicView, s.Controller.Mode);
        Assert.Same(s.Controller.CinematicCamera, s.Live);
        Assert.True(Vector3.Distance(target, s.View.Transform.Position) < 1e-4f);
        Assert.True(Rotations.ApproximatelyEqual(look, s.View.Transform.Forward));
    }
}
