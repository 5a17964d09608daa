using System.Numerics;
using KickPath.Game.GameFlow;
using KickPath.Platform.Content;
using KickPath.Platform.Physics;
using KickPath.Platform.Scene;

namespace KickPath.Game.PathBall;

/// <summary>
/// A copy of the ball made by a multiplier gate (or by a riddle that throws balls). It rides in formation with the
/// ball while the ball follows its curve, then flies free under physics for a limited lifetime, steered towards the
/// ball's target while the ball is still on its curve. Its host counts it as a ball in play until it scores, hits an
/// obstacle, goes the wrong way for a second or leaves play.
/// </summary>
public partial class BallCopy : Component, IBallCopyContacts
{
    /// <summary>The tag of every copy.</summary>
    public const string TAG_NAME = "BallCopy";

    /// <summary>The copy template's asset path.</summary>
    public const string PREFAB_PATH = "Prefs/ballCopy";

    /// <summary>Seconds of going the wrong way after which a copy stops counting.</summary>
    public const float WRONG_DIRECTION_TIME = 1f;

    /// <summary>Below this speed towards the goal, metres per second, a copy goes the wrong way.</summary>
    public const float ONWARD_SPEED = 0.1f;

    /// <summary>Degrees the spinning child turns per frame for each metre per second of the ball's speed.</summary>
    public const float SPIN_PER_SPEED = 100f;

    private const string OBSTACLE_TAG = "Obstacle";

    private float _timer;
    private float _wrongDirTimer;
    private bool _follow = true;
    private bool _linksReady;
    private bool _scaleChanges;
    private Ball? _ball;
    private Transform? _ballTransform;
    private RigidBody? _rigidbody;
    private SphereCollider? _collider;
    private bool _landingFast;
    private IBallsCopiesHost? _host;

    // Read from the ball settings in force each time the copy is prepared.
    private float _scaleRestoreSpeed = 1.5f;
    private float _lifetime = 2f;
    private float _correctionSpeed = 1f;

    /// <summary>Current state.</summary>
    public BallCopyStatus status { get; set; }

    /// <summary>The copy no longer counts as a ball in play (it scored, hit an obstacle or went the wrong way).</summary>
    public bool Counted { get; set; }

    /// <summary>The controller's attempt the copy was brought into play for; <see cref="Ball.NOT_IN_PLAY"/> before.</summary>
    public int Attempt { get; private set; } = Ball.NOT_IN_PLAY;

    /// <summary>True when the copy was brought into play in the controller's attempt in play, so what it meets decides that attempt.</summary>
    public bool InCurrentAttempt =>
        Attempt != Ball.NOT_IN_PLAY && GameManager.Current is { } gm && gm.IsCurrentAttempt(Attempt);

    /// <summary>Point the copy is steered towards: the ball's end point when the copy was made.</summary>
    public Vector3 target { get; set; }

    /// <summary>The copy's position in the ball's local frame while it rides in formation.</summary>
    public Vector3 LocalPosition { get; private set; }

    /// <summary>Seconds of free flight left.</summary>
    public float LifeTimeLeft => _timer;

    /// <summary>The copy rides with the ball.</summary>
    public bool Following => _follow;

    /// <summary>The copy is growing back to full size.</summary>
    public bool Growing => _scaleChanges;

    /// <summary>Seconds of free flight a copy gets (plus up to one more at random), from the last preparation.</summary>
    public float Lifetime => _lifetime;

    /// <summary>The host that made the copy.</summary>
    public IBallsCopiesHost? Host => _host;

    /// <summary>The copy template, loaded through the scene's asset loader; none (with a log line) when missing.</summary>
    public static ObjectTemplate? GetPrefabLink(GameScene scene) => scene.Assets.Load<ObjectTemplate>(PREFAB_PATH);

    /// <summary>
    /// Brings the copy into play for <paramref name="i_host"/>: in formation when the ball follows its curve, else in
    /// free flight with the ball's motion; steered towards <paramref name="i_target"/>.
    /// </summary>
    public void Prepare(IBallsCopiesHost i_host, Vector3 i_target)
    {
        var gm = GameManager.Current;
        if (gm is not null)
        {
            var settings = gm.BallSettings;
            _scaleRestoreSpeed = settings.CopiedBallEnlargeSpeed;
            _lifetime = settings.CopiedBallLifetime;
            _correctionSpeed = settings.CopiedBallTargetingSpeed;
        }

        _host = i_host;
        Attempt = gm?.Attempt ?? Ball.NOT_IN_PLAY;
        if (!_linksReady)
        {
            _ball = gm?.ball;
            if (_ball.IsAlive())
            {
                _ballTransform = _ball!.Transform;
                _ball.stopTrajectoryEvent += TrajectoryStopped;
            }

            _rigidbody = Owner.Get<RigidBody>();
            _collider = Owner.Get<SphereCollider>();
            _linksReady = true;
        }

        _follow = _ball.IsAlive() && _ball!.FollowTrajectory;
        if (_rigidbody.IsAlive())
        {
            _rigidbody!.UseGravity = !_follow;
        }

        if (_follow)
        {
            status = BallCopyStatus.Following;
            LocalPosition = _ballTransform!.InverseTransformPoint(Transform.Position);
        }
        else
        {
            _timer = _lifetime + Scene.Random.Value();
            status = BallCopyStatus.FreeFly;
            if (_ball.IsAlive())
            {
                CopyData(_ball!);
            }
        }

        Counted = false;
        _wrongDirTimer = 0f;
        target = i_target;
    }

    /// <summary>Puts the copy in free flight with the ball's motion (velocity, turning, mass distribution).</summary>
    public void CopyData(Ball b)
    {
        _follow = false;
        status = BallCopyStatus.FreeFly;
        _rigidbody ??= Owner.Get<RigidBody>();
        if (_rigidbody.IsAlive())
        {
            _rigidbody!.UseGravity = true;
            b.CopyPhysicsData(_rigidbody);
        }
    }

    /// <summary>Shrinks the copy to <paramref name="x"/> of its size; it then grows back to full size.</summary>
    public void SetScale(float x)
    {
        if (x == 1f)
        {
            return;
        }

        Transform.LocalScale = new Vector3(x, x, x);
        _scaleChanges = true;
    }

    /// <summary>Sets the seconds of free flight left.</summary>
    public void SetLifeTimer(float t) => _timer = t;

    /// <summary>The ball left its curve (or the copy must leave the formation): free flight along the ball's motion.</summary>
    public void TrajectoryStopped()
    {
        if (!_follow)
        {
            return;
        }

        _follow = false;
        if (_rigidbody.IsAlive())
        {
            _rigidbody!.Velocity = _ball.IsAlive() ? _ball!.GetMoveVector() : Vector3.Zero;
            _rigidbody.UseGravity = true;
        }

        _timer = _lifetime + Scene.Random.Value();
        status = BallCopyStatus.FreeFly;
        // Handed over in the ball's step, which may come after this copy's own: swept from this step on if it dives.
        SweepWhileFallingFast();
    }

    /// <summary>The copy entered the goal: it flies on freely and stops counting (once).</summary>
    public void ReachedGates()
    {
        if (Counted)
        {
            return;
        }

        TrajectoryStopped();
        Counted = true;
        ReportStopCounting();
    }

    /// <summary>The copy is lost (a miss zone, or it left the play zone): back to its pool.</summary>
    public void OutOfZone()
    {
        if (status == BallCopyStatus.Disabled)
        {
            return;
        }

        _host?.ReturnBallToPool(Owner);
        status = BallCopyStatus.Disabled;
    }

    /// <summary>Bounces the copy off a surface with the given normal at its present speed.</summary>
    public void Reflect(Vector3 normal) => Reflect(normal, 1f);

    /// <summary>
    /// Bounces the copy: it leaves in the mirror image of its movement about <paramref name="normal"/>, at its speed
    /// times <paramref name="force"/>, in free flight.
    /// </summary>
    public void Reflect(Vector3 normal, float force)
    {
        Vector3 s;
        Vector3 f;
        if (_follow)
        {
            f = Transform.Forward;
            s = f * (_ball.IsAlive() ? _ball!.Speed : 0f);
            TrajectoryStopped();
        }
        else
        {
            s = _rigidbody.IsAlive() ? _rigidbody!.Velocity : Vector3.Zero;
            f = s.LengthSquared() > 0f ? Vector3.Normalize(s) : Vector3.Zero;
        }

        if (_rigidbody.IsNullOrDestroyed())
        {
            return;
        }

        var n = normal.LengthSquared() > 0f ? Vector3.Normalize(normal) : Vector3.Zero;
        _rigidbody!.Velocity = Vector3.Reflect(f, n) * s.Length() * force;
        _rigidbody.ResetCenterOfMass();
        _rigidbody.ResetInertiaTensor();
    }

    /// <summary>
    /// Tells the host the copy no longer counts as a ball in play; a copy of an earlier attempt or level (still there
    /// until the end of the frame it goes in) takes no part in the count of the attempt in play.
    /// </summary>
    private void ReportStopCounting()
    {
        if (InCurrentAttempt)
        {
            _host?.StopCountMe();
        }
    }

    /// <summary>Stops the copy's body: no velocity or turning, centre of mass and inertia back to the shape's.</summary>
    public void ClearPhysicsData()
    {
        _rigidbody ??= Owner.Get<RigidBody>();
        if (_rigidbody.IsNullOrDestroyed())
        {
            return;
        }

        _rigidbody!.Velocity = Vector3.Zero;
        _rigidbody.AngularVelocity = Vector3.Zero;
        _rigidbody.ResetCenterOfMass();
        _rigidbody.ResetInertiaTensor();
        // A copy that went out of play while falling fast comes back from the pool unswept, as every copy starts.
        _rigidbody.ContinuousDetection = false;
        _landingFast = false;
    }
}
