using System.Numerics;
using KickPath.Platform.Mathematics;
using KickPath.Platform.Scene;

namespace KickPath.Game.PlayerCamera;

/// <summary>The per-frame step: the opening slide and the transitions (the ball chase among them).</summary>
public partial class CameraController
{
    /// <summary>The frame rate the transitions' easing was tuned at.</summary>
    private const float REFERENCE_FRAME_RATE = 60f;

    /// <summary>
    /// Runs every frame after all per-frame work, before the camera rig places the camera from a live virtual camera:
    /// follows a changed screen ratio, then moves the camera for the slide or the running transition.
    /// </summary>
    protected override void OnLateFrame()
    {
        FollowScreenRatio();
        float dt = Scene.Clock.DeltaTime;
        switch (_viewMode)
        {
            case ViewMode.StartShift:
                StepStartShift(dt);
                break;
            case ViewMode.Interpolation:
                StepTransition(dt);
                break;
        }
    }

    private void StepStartShift(float dt)
    {
        var position = StepMath.MoveTowards(Transform.Position, _savedPos, START_SHIFT_SPEED * dt);
        Transform.Position = position;
        if (!Rotations.ApproximatelyEqual(position, _savedPos))
        {
            return;
        }

        _viewMode = ViewMode.BackView;
        if (_gameManager.IsAlive())
        {
            _gameManager!.CameraReturnedFromStartShift();
        }

        SetLive(_backCam, true);
    }

    private void StepTransition(float dt)
    {
        var p = Transform.Position;
        var f = Transform.Forward;
        var targetPosition = p;
        var targetForward = f;
        float rate = 1f;
        switch (_targetMode)
        {
            case ViewMode.CinematicView when _cinematicCam.IsAlive():
                targetPosition = _cinematicCam!.Transform.Position;
                targetForward = _cinematicCam.Transform.Forward;
                break;
            case ViewMode.MovingView:
                rate = CHASE_RATE;
                if (_ball is not null && !_ball.Object.IsDestroyed)
                {
                    targetPosition = _ball.Position + Settings.FlyCamPosition;
                    targetForward = Vector3.UnitZ;
                }

                break;
            case ViewMode.BackView when _backCam.IsAlive():
                targetPosition = _backCam!.Transform.Position;
                targetForward = _backCam.Transform.Forward;
                break;
        }

        // A transition of no length (or a broken one) ends in this step instead of dividing by zero.
        _transitionState = _camTransitionTime > 0f && float.IsFinite(_camTransitionTime)
            ? _transitionState + (rate * dt / _camTransitionTime)
            : 1f;
        float h = Math.Clamp(_transitionState, 0f, 1f);
        h = h * h * (3f - (2f * h));

        // Each frame closes the fraction h of what is left: p is where the camera is now. The fraction is the one of a
        // 60 Hz frame, spread over this frame's length, so a slow machine's camera keeps up with the ball as a fast one's.
        if (h < 1f)
        {
            h = 1f - MathF.Pow(1f - h, dt * REFERENCE_FRAME_RATE);
        }

        Transform.Position = p + ((targetPosition - p) * h);
        Transform.Forward = f + ((targetForward - f) * h);

        if (_transitionState < 1f)
        {
            return;
        }

        _viewMode = _targetMode;
        if (_targetMode == ViewMode.CinematicView)
        {
            SetLive(_cinematicCam, true);
        }
        else if (_targetMode == ViewMode.BackView)
        {
            SetLive(_backCam, true);
        }
    }
}
