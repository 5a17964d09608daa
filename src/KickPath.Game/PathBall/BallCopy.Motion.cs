using System.Numerics;
using KickPath.Game.GameFlow;
using KickPath.Platform.Mathematics;
using KickPath.Platform.Physics;
using KickPath.Platform.Scene;

namespace KickPath.Game.PathBall;

/// <summary>The copy's per-step steering, per-frame formation, lifetime and growth, and its contacts.</summary>
public partial class BallCopy
{
    /// <summary>
    /// Runs every physics step: a free copy falling fast is swept; while the ball is still on its curve, the copy's
    /// heading bends towards its target at the correction speed, its speed unchanged.
    /// </summary>
    protected override void OnPhysicsStep()
    {
        if (status == BallCopyStatus.FreeFly)
        {
            SweepWhileFallingFast();
        }

        if (status == BallCopyStatus.Disabled || _follow || !_ball.IsAlive() || !_ball!.FollowTrajectory
            || _rigidbody.IsNullOrDestroyed())
        {
            return;
        }

        var v = _rigidbody!.Velocity;
        float speed = v.Length();
        if (speed <= 0f)
        {
            return;
        }

        var u = v / speed;
        var toTarget = target - Transform.Position;
        var w = toTarget.LengthSquared() > 0f ? Vector3.Normalize(toTarget) : u;
        _rigidbody.Velocity = StepMath.MoveTowards(u, w, _correctionSpeed * Scene.Clock.PhysicsStep) * speed;
    }

    /// <summary>
    /// Runs after every other frame update: a riding copy keeps its place in the formation and spins; a free copy
    /// spends its lifetime and stops counting after a second of going the wrong way; a shrunk copy grows back.
    /// </summary>
    protected override void OnLateFrame()
    {
        float dt = Scene.Clock.DeltaTime;
        if (_follow && status == BallCopyStatus.Following && _ballTransform is not null && !_ball.IsNullOrDestroyed())
        {
            Transform.Position = _ballTransform.TransformPoint(LocalPosition);
            if (Transform.ChildCount > 0)
            {
                Transform.GetChild(0).Rotate(new Vector3(0f, 0f, SPIN_PER_SPEED * _ball!.Speed));
            }
        }
        else if (!_follow && status != BallCopyStatus.Disabled)
        {
            _timer -= dt;
            if (_timer <= 0f)
            {
                status = BallCopyStatus.Disabled;
                _host?.ReturnBallToPool(Owner);
                return;
            }

            if (!Counted && HeadingAway())
            {
                _wrongDirTimer += dt;
                if (_wrongDirTimer >= WRONG_DIRECTION_TIME)
                {
                    Counted = true;
                    ReportStopCounting();
                }
            }
            else
            {
                _wrongDirTimer = 0f;
            }
        }

        // A change of size drops the copy's contacts, and one that drops them as it strikes the pitch at speed lets it
        // through for a step, swept or not: a copy about to land fast grows once it has landed.
        if (_scaleChanges && !_landingFast)
        {
            var scale = Transform.LocalScale;
            if (scale != Vector3.One)
            {
                float x = StepMath.MoveTowards(scale.X, 1f, _scaleRestoreSpeed * dt);
                Transform.LocalScale = new Vector3(x, x, x);
            }
            else
            {
                _scaleChanges = false;
            }
        }

        if (_follow && status == BallCopyStatus.Following)
        {
            KeepAboveGround();
        }
    }

    /// <summary>
    /// A copy falling more than its own radius in a step would sink into the pitch for a step before the contact pushed
    /// it back out (small copies handed over on a curve that dives fall at 8-15 m/s); only then is its motion swept,
    /// which costs, so the hundreds of copies rolling about the net are not. Within two such steps of the pitch it is
    /// also about to land, and holds its size until it has.
    /// </summary>
    private void SweepWhileFallingFast()
    {
        if (_rigidbody.IsNullOrDestroyed())
        {
            return;
        }

        float radius = _collider.IsAlive() ? _collider!.WorldRadius : 0f;
        float fall = -_rigidbody!.Velocity.Y * Scene.Clock.PhysicsStep;
        bool fast = fall > radius;
        if (fast != _rigidbody.ContinuousDetection)
        {
            _rigidbody.ContinuousDetection = fast;
        }

        _landingFast = fast && Transform.Position.Y - radius - GameConstants.GROUND_HEIGHT < 2f * fall;
    }

    /// <summary>
    /// The ring was laid out around the ball where it met the gate; a slot below a ball that then comes down to skim
    /// the grass would carry its copy under the pitch, so a riding copy keeps to the surface there (at its size after
    /// this frame's growth).
    /// </summary>
    private void KeepAboveGround()
    {
        float floor = GameConstants.GROUND_HEIGHT + (_collider.IsAlive() ? _collider!.WorldRadius : 0f);
        var place = Transform.Position;
        if (place.Y < floor)
        {
            Transform.Position = place with { Y = floor };
        }
    }

    /// <summary>Touching an obstacle stops the copy counting (once).</summary>
    protected override void OnContactBegan(Contact contact)
    {
        if (!Counted && contact.OtherTag == OBSTACLE_TAG)
        {
            Counted = true;
            ReportStopCounting();
        }
    }

    /// <summary>A copy taken out of play stops moving and turns back to no rotation.</summary>
    protected override void OnDisabled()
    {
        ClearPhysicsData();
        Transform.Rotation = Quaternion.Identity;
    }

    /// <summary>Runs at destruction: leaves the ball's stop event.</summary>
    protected override void OnDestroyed()
    {
        if (_ball is not null)
        {
            _ball.stopTrajectoryEvent -= TrajectoryStopped;
        }
    }

    private bool HeadingAway()
    {
        var gm = GameManager.Current;
        var finish = gm is null ? Vector3.Zero : gm.FinishDirection;
        var v = _rigidbody.IsAlive() ? _rigidbody!.Velocity : Vector3.Zero;
        return Vector3.Dot(v, finish) < ONWARD_SPEED;
    }
}
