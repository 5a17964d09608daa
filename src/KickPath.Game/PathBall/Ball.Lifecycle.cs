using System.Numerics;
using KickPath.Game.GameFlow;
using KickPath.Platform.Effects;
using KickPath.Platform.Physics;
using KickPath.Platform.Scene;
using KickPath.Platform.Splines;

namespace KickPath.Game.PathBall;

/// <summary>Creation, destruction and the returns to the start pose.</summary>
public partial class Ball
{
    /// <summary>
    /// Back to rest at the start pose, at every level start and every new attempt: out of play, no gravity, no motion,
    /// the trail cleared. The curve is kept; the next kick starts it again.
    /// </summary>
    public override void HandleLevelRestartEvent()
    {
        InMotion = false;
        Attempt = NOT_IN_PLAY;
        prevPc = 0;
        _stopTimer = 0f;
        _stoppedByObstacle = false;
        _backTrace = 0f;

        if (rigidbody.IsAlive())
        {
            rigidbody!.UseGravity = false;
            rigidbody.Velocity = Vector3.Zero;
            rigidbody.AngularVelocity = Vector3.Zero;
            rigidbody.ResetInertiaTensor();
            rigidbody.ResetCenterOfMass();
        }

        ReachedGates = false;
        OutOfZone = false;

        base.HandleLevelRestartEvent();

        lastDirection = Transform.Forward;
        MoveDirection = Vector3.Zero;
        // Being put back is no movement: the next step keeps the facing as the last direction.
        savedPreviousPosition = Transform.Position;
        _waitingAtStart = true;

        if (trailRenderer.IsAlive())
        {
            trailRenderer!.Clear();
        }
    }

    /// <summary>Learns the new level's start pose and clears the trail.</summary>
    public override void HandleLevelChange(LevelSettings ls)
    {
        base.HandleLevelChange(ls);
        if (trailRenderer.IsAlive())
        {
            trailRenderer!.Clear();
        }
    }

    /// <summary>
    /// Runs at creation: takes its body, trail and radius, registers with the controller, subscribes to the level events
    /// and to new attempts, and makes the curve it will follow (one for the ball's whole life).
    /// </summary>
    protected override void OnCreated()
    {
        rigidbody = Owner.Get<RigidBody>();
        _gameManager = GameManager.Instance;
        if (_gameManager is not null)
        {
            _gameManager.AssignBall(this);
            _effectsMaster = _gameManager.EffectsMaster;
        }

        DoSubscriptions();
        if (_gameManager is not null)
        {
            _gameManager.restartEvent += HandleLevelRestartEvent;
            _ballSettings = _gameManager.BallSettings;
        }

        _splineObject = Scene.CreateObject($"{Owner.Name} Curve");
        _spline = _splineObject.Add<Spline>();
        _spline.Enabled = false;
        _spline.Space = SplineSpace.World;

        FollowTrajectory = true;
        InMotion = false;
        var sphere = Owner.Get<SphereCollider>();
        if (sphere is not null)
        {
            height = sphere.Radius;
        }

        trailRenderer = Owner.Get<TrailRenderer>();
        lastDirection = Transform.Forward;
        savedPreviousPosition = Transform.Position;
    }

    /// <summary>Runs at destruction: removes its subscriptions while a controller is registered, and its curve.</summary>
    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        var gm = GameManager.Current;
        if (gm is not null)
        {
            gm.restartEvent -= HandleLevelRestartEvent;
        }

        if (_splineObject.IsAlive())
        {
            _splineObject!.Destroy();
        }
    }
}
