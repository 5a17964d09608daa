using System.Numerics;
using KickPath.Game.AudioEffects;
using KickPath.Game.GameFlow;
using KickPath.Platform.Mathematics;
using KickPath.Platform.Physics;
using KickPath.Platform.Scene;
using KickPath.Platform.Splines;

namespace KickPath.Game.PathBall;

/// <summary>The flight: carried along the curve in the physics steps, then watched under physics until it is lost.</summary>
public partial class Ball
{
    /// <summary>Below this height the ball has fallen out of the world, metres.</summary>
    private const float FALL_HEIGHT = -20f;

    /// <summary>Under physics, slower than this counts as stopped, m/s.</summary>
    private const float STOP_SPEED = 1f;

    /// <summary>How long the ball may head away from the goal under physics before it counts as lost, seconds.</summary>
    private const float BACK_TRACE_TIME = 0.5f;

    /// <summary>The wait before the miss of a ball knocked off course by an obstacle, seconds.</summary>
    private const float OBSTACLE_STOP_TIME = 0.1f;

    /// <summary>Degrees the spinning model turns per physics step for each metre per second of speed.</summary>
    private const float SPIN_PER_SPEED = 100f;

    /// <summary>An obstacle hit closer than this to the finish direction (cosine; 60 degrees) keeps the attempt going.</summary>
    private const float ON_COURSE_DOT = 0.5f;

    /// <summary>Origins at or above this height are raised objects that end the curve on contact, metres.</summary>
    private const float RAISED_OBJECT_HEIGHT = 0.2f;

    private const string OBSTACLE_TAG = "Obstacle";

    /// <summary>
    /// Runs every physics step, before the world step: moves the ball along its curve (the move is swept, so triggers and
    /// obstacles in the way are met), hands it to physics at the curve's end, tracks its movement direction and reports a
    /// ball fallen out of the world.
    /// </summary>
    protected override void OnPhysicsStep()
    {
        if (IsFollowing)
        {
            FollowStep(Scene.Clock.PhysicsStep);
        }
        else if (_waitingAtStart && !InMotion)
        {
            HoldAtStart();
        }

        var position = Transform.Position;
        if (Vector3.Distance(position, savedPreviousPosition) > 0f)
        {
            lastDirection = Vector3.Normalize(position - savedPreviousPosition);
            savedPreviousPosition = position;
        }

        MoveDirection = lastDirection;

        if (position.Y < FALL_HEIGHT)
        {
            if (rigidbody.IsAlive())
            {
                rigidbody!.UseGravity = false;
            }

            InMotion = false;
            ReportMiss();
        }
    }

    /// <summary>
    /// Runs every frame: counts down to the miss once it is due, and under physics starts the count-down when the ball
    /// has slowed below 1 m/s or has headed away from the goal for 0.5 s.
    /// </summary>
    protected override void OnFrame()
    {
        if (!InMotion)
        {
            return;
        }

        float dt = Scene.Clock.DeltaTime;
        if (_stopTimer > 0f)
        {
            _stopTimer -= dt;
            if (_stopTimer <= 0f)
            {
                Lose();
            }

            return;
        }

        if (FollowTrajectory || rigidbody.IsNullOrDestroyed())
        {
            // While carried only an obstacle starts the count-down; without a body there is no free flight to watch.
            return;
        }

        var velocity = rigidbody!.Velocity;
        if (velocity.Length() < STOP_SPEED)
        {
            StartStopTimer(GameManager.BallLoseTime);
        }
        else if (IsHeadingAway(velocity))
        {
            _backTrace += dt;
            if (_backTrace >= BACK_TRACE_TIME)
            {
                StartStopTimer(GameManager.BallLoseTime);
            }
        }
        else
        {
            _backTrace = 0f;
        }
    }

    /// <summary>
    /// Runs after the physics step in which the ball touched a solid collider. An "Obstacle" ends the curve and, unless
    /// the ball was heading within 60 degrees of the goal, loses it 0.1 s later; any other object whose origin stands
    /// 0.2 m or more above the ground ends the curve, except the ball's own copies; the ground itself does not.
    /// </summary>
    protected override void OnContactBegan(Contact contact)
    {
        var other = contact.Other;
        if (other.IsNullOrDestroyed() || other.Owner is null || !InMotion)
        {
            // A ball at rest is not in play: a prop brushing it at its spot must not cost the next attempt.
            return;
        }

        if (other.Owner.CompareTag(OBSTACLE_TAG))
        {
            if (FollowTrajectory)
            {
                StopTrajectoring(false);
            }

            AudioMaster.PlayEffect(AudioEffectType.BallHitObstacle);
            var velocity = GetMoveVector();
            var heading = velocity.LengthSquared() > 0f ? Vector3.Normalize(velocity) : Vector3.Zero;
            if (Vector3.Dot(heading, FinishDirection) < ON_COURSE_DOT)
            {
                StartStopTimer(OBSTACLE_STOP_TIME);
                _stoppedByObstacle = true;
            }

            if (_gameManager.IsAlive() && _gameManager!.CameraController.IsAlive())
            {
                _gameManager.CameraController!.StopLooking();
            }
        }
        else if (FollowTrajectory && other.Owner.Transform.Position.Y >= RAISED_OBJECT_HEIGHT &&
                 !other.Owner.CompareTag(BallCopy.TAG_NAME))
        {
            // The ball's own copies ride close around it and grow back to full size against it: they are no raised
            // object in its way.
            StopTrajectoring(false);
        }
    }

    private Vector3 FinishDirection => _gameManager.IsAlive() ? _gameManager!.FinishDirection : Vector3.Zero;

    private void FollowStep(float dt)
    {
        if (_spline is null || _spline.PointCount == 0)
        {
            // Kicked with no path: nothing to follow, physics takes the ball as it is.
            StopTrajectoring(false);
            return;
        }

        prevPc = _spline.Travel(prevPc, dt * _speed, TravelDirection.Forward, out _);
        var position = _spline.Evaluate(prevPc).Position;
        // A curve through a bend far to the side, on its way to a high end, can swing below its start; the ball is
        // carried along the grass there rather than under it.
        float floor = GameConstants.GROUND_HEIGHT + height;
        if (position.Y < floor)
        {
            position.Y = floor;
        }

        _speed = StepMath.MoveTowards(_speed, _ballSettings.NormalSpeed, dt * _ballSettings.SpeedDeceleration);
        savedPreviousIdealPosition = position;
        Transform.Position = position;
        if (Transform.ChildCount > 0)
        {
            Transform.GetChild(0).Rotate(new Vector3(0f, 0f, SPIN_PER_SPEED * _speed));
        }

        if (prevPc == 1.0)
        {
            // The hand-over uses the direction of the step before this one and the speed after this step's slowing.
            StopTrajectoring(false);
        }
    }

    /// <summary>
    /// Keeps a ball that waits for its kick on its spot: the physics may still act on it in the step after it was put
    /// back (contacts from where it was), and the next attempt must start from exactly the same place.
    /// </summary>
    private void HoldAtStart()
    {
        if (Transform.Position == _savedStartPos)
        {
            return;
        }

        Transform.Position = _savedStartPos;
        savedPreviousPosition = _savedStartPos;
        if (rigidbody.IsAlive())
        {
            rigidbody!.Velocity = Vector3.Zero;
            rigidbody.AngularVelocity = Vector3.Zero;
        }
    }

    /// <summary>The angle between the velocity and the finish direction is 90 degrees or more.</summary>
    private bool IsHeadingAway(Vector3 velocity)
    {
        var finish = FinishDirection;
        return finish.LengthSquared() > 0f && Vector3.Dot(velocity, finish) <= 0f;
    }

    /// <summary>Starts the count-down to the miss; a wait of nothing reports it at once.</summary>
    private void StartStopTimer(float seconds)
    {
        if (seconds > 0f)
        {
            _stopTimer = seconds;
        }
        else
        {
            Lose();
        }
    }

    /// <summary>The ball is out of play: the miss is reported.</summary>
    private void Lose()
    {
        InMotion = false;
        if (_spline is not null)
        {
            _spline.Enabled = false;
        }

        _stopTimer = 0f;
        ReportMiss();
    }

    private void ReportMiss()
    {
        if (InCurrentAttempt)
        {
            _gameManager!.BallMissed(0f);
        }
    }
}
