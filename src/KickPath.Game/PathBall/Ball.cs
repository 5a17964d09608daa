using System.Numerics;
using GameSettingsNamespace;
using KickPath.Game.AudioEffects;
using KickPath.Game.GameFlow;
using KickPath.Platform.Effects;
using KickPath.Platform.Mathematics;
using KickPath.Platform.Physics;
using KickPath.Platform.Scene;
using KickPath.Platform.Splines;

namespace KickPath.Game.PathBall;

/// <summary>
/// The kicked ball. It takes the drawn path before the kick and reduces it to a three-point curve; from the moment the
/// foot meets it, it is carried along that curve in the physics steps at a speed that falls from the start speed to the
/// cruising speed, then handed to physics at the end of the curve, at the goal or on touching an obstacle or a raised
/// object. It watches its own flight and reports a miss when it slows down, heads away from the goal, is knocked off
/// course or falls out of the world, and returns to its start pose at every new attempt and level start.
/// Split by concern: this file holds the state, the path and the kick; the flight, the contacts and the resets have
/// files of their own.
/// </summary>
public partial class Ball : ResettableObject
{
    /// <summary>Tag of the ball's object; triggers and props tell the ball from its copies by it.</summary>
    public const string TAG_NAME = "Ball";

    /// <summary>The attempt number of a ball or copy that is not in play: no attempt is ever numbered so.</summary>
    public const int NOT_IN_PLAY = -1;

    /// <summary>Path points closer than this to the straight line from the ball to the target lie on it, metres.</summary>
    private const float ON_LINE_DISTANCE = 1e-5f;

    private double prevPc;
    private float _stopTimer;
    private float _speed;
    private float _backTrace;
    private bool _stoppedByObstacle;
    private Spline? _spline;
    private SceneObject? _splineObject;
    private EffectsMaster? _effectsMaster;
    private Vector3 lastDirection;
    private GameManager? _gameManager;
    private BallSettings _ballSettings = new();
    private Vector3 savedPreviousPosition;
    private Vector3 savedPreviousIdealPosition;
    private Vector3[] _trajectory = [];

    /// <summary>Put back at its start pose and not kicked since: it stays there.</summary>
    private bool _waitingAtStart;

    /// <summary>Raised each time the ball stops being carried along its curve. Ball copies listen.</summary>
    public event Action? stopTrajectoryEvent;

    /// <summary>The ball is being carried along its curve (true after creation; the kick sets it again).</summary>
    public bool FollowTrajectory { get; set; } = true;

    /// <summary>The ball is in play, from the kick until a miss is reported or the attempt restarts.</summary>
    public bool InMotion { get; set; }

    /// <summary>The ball has entered the goal zone in this attempt.</summary>
    public bool ReachedGates { get; set; }

    /// <summary>The ball has left the play zone in this attempt.</summary>
    public bool OutOfZone { get; set; }

    /// <summary>
    /// The ball's radius, metres: its sphere collider's, taken at creation (the drawing panel raises bend points by it).
    /// Without a sphere collider the value content gave is kept.
    /// </summary>
    public float height { get; set; }

    /// <summary>Unit direction of the ball's last movement.</summary>
    public Vector3 MoveDirection { get; set; }

    /// <summary>Last control point of the current curve; ball copies aim at it.</summary>
    public Vector3 EndPos { get; set; }

    /// <summary>The ball's own physics body, or none.</summary>
    public RigidBody? rigidbody { get; private set; }

    /// <summary>The visible trail behind the ball, or none.</summary>
    public TrailRenderer? trailRenderer { get; private set; }

    /// <summary>Speed along the curve, m/s; kept unchanged once the ball is under physics.</summary>
    public float Speed => _speed;

    /// <summary>Where the ball is on its curve, as a fraction from 0 to 1.</summary>
    public double CurvePosition => prevPc;

    /// <summary>Seconds left before the ball reports its miss; 0 when it is not counting down.</summary>
    public float StopTimeLeft => _stopTimer;

    /// <summary>True when an obstacle sent the ball off course in this attempt.</summary>
    public bool StoppedByObstacle => _stoppedByObstacle;

    /// <summary>The drawn path last handed over.</summary>
    public IReadOnlyList<Vector3> Trajectory => _trajectory;

    /// <summary>The curve the ball follows: three control points once a path was given. Made at creation.</summary>
    public Spline? Curve => _spline;

    /// <summary>How many times the ball was kicked.</summary>
    public int KickCount { get; private set; }

    /// <summary>The controller's attempt the ball was last kicked in; <see cref="NOT_IN_PLAY"/> while it waits for a kick.</summary>
    public int Attempt { get; private set; } = NOT_IN_PLAY;

    /// <summary>True when the ball was kicked in the controller's attempt in play, so what it meets decides that attempt.</summary>
    public bool InCurrentAttempt => Attempt != NOT_IN_PLAY && _gameManager.IsAlive() && _gameManager!.IsCurrentAttempt(Attempt);

    /// <summary>True while the ball is in play and still carried along its curve.</summary>
    private bool IsFollowing => InMotion && FollowTrajectory;

    /// <summary>
    /// Takes the drawn path (the ball, the bend points, the target) and builds the curve [start, middle, end] the kick
    /// will follow; the ball does not move yet. The middle point is the path point farthest from the line from the ball
    /// to the target; middle and end are never lower than the ball (they are raised to 0.1 m above it).
    /// </summary>
    public void SetTrajectory(Vector3[] points)
    {
        if (points is null || points.Length == 0)
        {
            return;
        }

        _trajectory = points;
        var f = points[0];
        var l = points[^1];
        var u = l - f;
        u = u.LengthSquared() > 0f ? Vector3.Normalize(u) : Vector3.Zero;

        // Score: the length of (p minus its projection on u) minus F, that is sqrt(d² + (F·u)²) with d the distance of p
        // from the line F–L. Worked out from d, with distances below a hundredth of a millimetre taken as none, so that
        // points on the line tie as they should (the first, F itself, then wins) instead of by rounding.
        float along = Vector3.Dot(f, u);
        float best = 0f;
        var peak = l;
        foreach (var p in points)
        {
            var r = p - f;
            float d = (r - (Vector3.Dot(r, u) * u)).Length();
            if (d < ON_LINE_DISTANCE)
            {
                d = 0f;
            }

            float score = MathF.Sqrt((d * d) + (along * along));
            if (score > best)
            {
                best = score;
                peak = p;
            }
        }

        float hp = peak.Y >= f.Y ? peak.Y : f.Y + 0.1f;
        float he = l.Y >= f.Y ? l.Y : f.Y + 0.1f;
        var m = new Vector3(peak.X, hp, peak.Z);
        var e = new Vector3(l.X, he, l.Z);

        if (m - f != Vector3.Zero)
        {
            // Multiplier gates look at which way the ball that enters them faces.
            Transform.Rotation = Rotations.LookRotation(Vector3.Normalize(m - f));
        }

        if (_spline is not null)
        {
            ReadOnlySpan<Vector3> curve = [f, m, e];
            _spline.SetPoints(curve);
            _spline.SampleMode = SplineSampleMode.Optimized;
            _spline.Enabled = true;
        }

        EndPos = e;
    }

    /// <summary>The foot met the ball: it starts along its curve at the start speed.</summary>
    public void Kick()
    {
        KickCount++;
        Attempt = _gameManager.IsAlive() ? _gameManager!.Attempt : NOT_IN_PLAY;
        _waitingAtStart = false;
        FollowTrajectory = true;
        InMotion = true;
        prevPc = 0;
        if (_gameManager.IsAlive())
        {
            _ballSettings = _gameManager!.BallSettings;
        }

        _speed = _ballSettings.StartSpeed;
        savedPreviousPosition = Transform.Position;
        if (_effectsMaster.IsAlive())
        {
            _effectsMaster!.BallKickEffect(Transform.Position);
        }

        AudioMaster.PlayEffect(AudioEffectType.BallKicked);
    }

    /// <summary>
    /// Hands the ball to physics: it leaves along its last movement direction at its curve speed, with gravity. The goal
    /// zone calls it with <paramref name="hasReachedGates"/> set, also when the ball is already under physics, which
    /// gives it that velocity again.
    /// </summary>
    public void StopTrajectoring(bool hasReachedGates)
    {
        if (hasReachedGates)
        {
            ReachedGates = true;
        }

        FollowTrajectory = false;
        if (rigidbody.IsAlive())
        {
            rigidbody!.Velocity = MoveDirection * _speed;
            rigidbody.UseGravity = true;
        }

        stopTrajectoryEvent?.Invoke();
    }

    /// <summary>The ball's velocity: along its curve while carried, its body's under physics.</summary>
    public Vector3 GetMoveVector() =>
        IsFollowing || rigidbody.IsNullOrDestroyed() ? MoveDirection * _speed : rigidbody!.Velocity;

    /// <summary>Gives <paramref name="r"/> the ball's motion: velocity, turning, centre of mass and inertia.</summary>
    public void CopyPhysicsData(RigidBody r)
    {
        if (r.IsNullOrDestroyed())
        {
            return;
        }

        rigidbody ??= Owner.Get<RigidBody>();
        r.Velocity = GetMoveVector();
        if (rigidbody.IsAlive())
        {
            r.AngularVelocity = rigidbody!.AngularVelocity;
            r.CenterOfMass = rigidbody.CenterOfMass;
            r.InertiaTensor = rigidbody.InertiaTensor;
        }
    }

    /// <summary>Bounces the ball off a surface with the given normal at its present speed.</summary>
    public void Reflect(Vector3 normal) => Reflect(normal, 1f);

    /// <summary>
    /// Bounces the ball: it leaves in the mirror image of its movement about <paramref name="normal"/>, at its speed
    /// times <paramref name="force"/>, under physics.
    /// </summary>
    public void Reflect(Vector3 normal, float force)
    {
        var m = GetMoveVector();
        var n = normal.LengthSquared() > 0f ? Vector3.Normalize(normal) : Vector3.Zero;
        var r = m.LengthSquared() > 0f ? Vector3.Reflect(Vector3.Normalize(m), n) : Vector3.Zero;
        if (IsFollowing)
        {
            StopTrajectoring(false);
        }

        if (rigidbody.IsAlive())
        {
            rigidbody!.Velocity = r * rigidbody.Velocity.Length() * force;
            rigidbody.ResetCenterOfMass();
            rigidbody.ResetInertiaTensor();
        }
    }

    /// <summary>The ball has left the play zone.</summary>
    public void ReachedOutOfZone() => OutOfZone = true;
}
