using System.Numerics;
using KickPath.Game.AudioEffects;
using KickPath.Game.GameFlow;
using KickPath.Game.Mechanisms;
using KickPath.Game.PathBall;
using KickPath.Platform.Animation;
using KickPath.Platform.Content;
using KickPath.Platform.Mathematics;
using KickPath.Platform.Physics;
using KickPath.Platform.Rendering;
using KickPath.Platform.Scene;

namespace KickPath.Game.Puzzles;

/// <summary>
/// A goalkeeper guarding the goal. Between kicks it sidesteps along its protection line; once the ball is kicked it
/// follows it sideways and, with the ball close, jumps for a high one or kicks a low one away. A goal counts only when
/// a burst of balls knocked it down in the same attempt; its goal counter declares the win.
/// </summary>
public class Goalkeeper : RiddleMaster
{
    /// <summary>Within this distance of the ball the goalkeeper goes for it, metres.</summary>
    public const float CATCH_DISTANCE = 5f;

    /// <summary>How fast it moves during a save, m/s.</summary>
    public const float CATCH_SPEED = 10f;

    /// <summary>How fast it follows the ball along its line, m/s.</summary>
    public const float FOLLOW_SPEED = 3f;

    /// <summary>The highest it rises for a ball, metres.</summary>
    public const float MAX_HEIGHT = 1.5f;

    /// <summary>Wait from a save, a goal or the close of a hit window to the attempt's outcome, seconds.</summary>
    public const float END_TIME = 0.5f;

    /// <summary>A high ball arriving sooner than this is jumped for, seconds.</summary>
    public const float CATCH_TIME = 0.5833333f;

    /// <summary>A low ball arriving sooner than this is kicked away, seconds.</summary>
    public const float BALL_KICK_TIME = 1.5f;

    /// <summary>The animation state of the sidestep.</summary>
    public const string ANIM_SIDESTEP_KEY = "GoalkeeperSidestep";

    /// <summary>The animation state of the jump for a high ball.</summary>
    public const string ANIM_CATCH_KEY = "GoalkeeperCatch";

    /// <summary>The animation state of the clearance of a low ball.</summary>
    public const string ANIM_BALL_KICK_KEY = "BallKick";

    /// <summary>The float that paces the clearance.</summary>
    public const string BALL_KICK_SPEED_KEY = "ballKickSpeed";

    /// <summary>Where the emoji pictures are.</summary>
    public const string LABELS_PATH = "Textures/losers";

    /// <summary>The name of the emoji's object.</summary>
    public const string EMOJI_NAME = "spiritEmoji";

    /// <summary>Above a ball this high (over the line) it jumps rather than kicks, metres.</summary>
    private const float JUMP_HEIGHT = 1f;

    /// <summary>How long a hit window stays open after each hit, seconds.</summary>
    private const float HIT_WINDOW = 0.3f;

    /// <summary>From the start of a save move to the caught state, seconds.</summary>
    private const float SAVE_TIME = 0.2f;

    /// <summary>How fast it drops back to the ground after a save, m/s.</summary>
    private const float DROP_SPEED = 9.8f;

    /// <summary>The clearance's pace for a ball on its drawn path, one under physics, and one that left it mid-save.</summary>
    private const float KICK_SPEED_ON_PATH = 1f;
    private const float KICK_SPEED_FREE = 0.82f;
    private const float KICK_SPEED_LEFT_PATH = 0.75f;

    /// <summary>How high over the goalkeeper the emoji shows, and how far it may stand forward, metres.</summary>
    private const float EMOJI_HEIGHT = 3f;
    private const float EMOJI_FORWARD = 0.1f;

    /// <summary>The emoji's fade-in, hold and fade-out, seconds.</summary>
    private const float EMOJI_START = 0.2f;
    private const float EMOJI_EXIST = 0.5f;
    private const float EMOJI_DISAPPEAR = 0.1f;

    /// <summary>The emoji's size, metres.</summary>
    private static readonly Vector2 EmojiSize = new(1.2f, 1.2f);

    // Set by the level designer.
#pragma warning disable CS0649 // Set from the level template.
    internal float _speed = 5f;
    internal int _hitsToDisable = 3;
    internal float _protectionZoneWidth = 3f;
    internal float _startPosition = 0.5f;
    internal float _hitForce = 20f;
    internal float _ballHitForce = 1f;
    internal AnimationController? _animator;
    internal Transform? _goalkeeper;
    internal ObjectTemplate? _ragdollPref;
    internal SceneObject? _gatesTrigger;
    internal TriggerZone? _goalkeeperColliderTrigger;
    internal BallsCounter? _ballCounter;
    internal BallReflector? _ballReflector;
    internal bool _noob = true;
#pragma warning restore CS0649

    private float _protectionPosition;
    private float _hitTimer;
    private float _endTimer;
    private float _gravityTimer;
    private float _startTime;
    private int _hits;
    private int _ballsReachedGates;
    private GoalkeeperState _state = GoalkeeperState.Stand;
    private ProtectAction _protectAction = ProtectAction.Nothing;
    private Transform? _ballTransform;
    private SceneObject? _ragdoll;
    private Vector3 _pointA;
    private Vector3 _pointB;
    private Ball? _ball;
    private IReadOnlyList<Texture>? s_labels;
    private bool _labelsLoaded;
    private float _emojisTimer;

    /// <summary>What it is doing.</summary>
    public GoalkeeperState State => _state;

    /// <summary>The save move chosen in this attempt.</summary>
    public ProtectAction Action => _protectAction;

    /// <summary>Hits in the hit window open now.</summary>
    public int Hits => _hits;

    /// <summary>Hits it takes without falling within one window.</summary>
    public int HitsToDisable => _hitsToDisable;

    /// <summary>Balls that reached the goal in this attempt, not yet counted.</summary>
    public int BallsReachedGates => _ballsReachedGates;

    /// <summary>The ragdoll lying in its place, while it is down.</summary>
    public SceneObject? Ragdoll => _ragdoll;

    /// <summary>The model that moves.</summary>
    public Transform? Model => _goalkeeper;

    /// <summary>Its goal counter.</summary>
    public BallsCounter? Counter => _ballCounter;

    /// <summary>The ends of its protection line.</summary>
    public Vector3 PointA => _pointA;

    /// <inheritdoc cref="PointA"/>
    public Vector3 PointB => _pointB;

    /// <summary>Its phase along the line while sidestepping, 0 at point A.</summary>
    public float ProtectionPosition => _protectionPosition;

    /// <summary>Each new attempt: on its feet, sidestepping, nothing counted.</summary>
    public override void RestartHandler()
    {
        _startTime = Now;
        _state = GoalkeeperState.Protecting;
        if (_ragdoll.IsAlive())
        {
            _ragdoll!.Destroy();
        }

        _ragdoll = null;
        if (KeeperAlive)
        {
            _goalkeeper!.Object.SetActive(true);
        }

        Play(ANIM_SIDESTEP_KEY);
        _protectAction = ProtectAction.Nothing;
        _hits = 0;
        _ballsReachedGates = 0;
        _hitTimer = 0f;
        _endTimer = 0f;
        _gravityTimer = 0f;
        _emojisTimer = 0f;
    }

    /// <summary>
    /// Each level start as well: a player who starts the level again after a defeat meets a keeper on its feet, not the
    /// one still lying where the last attempt left it.
    /// </summary>
    public override void RestartRiddle()
    {
        base.RestartRiddle();
        RestartHandler();
    }

    /// <summary>A ball or copy reached the goal: counted at the outcome, which waits for more.</summary>
    public override void BallInGateZone()
    {
        _endTimer = END_TIME;
        _ballsReachedGates++;
    }

    /// <summary>A miss ends the attempt now, unless its outcome is already given.</summary>
    public override void RestartAction()
    {
        if (_state != GoalkeeperState.RoundFinished)
        {
            RoundResults();
        }
    }

    /// <summary>The ball is kicked: it follows the ball.</summary>
    public override void OnPlayerKick() => _state = GoalkeeperState.FollowBall;

    /// <summary>Its goal counter is its UI.</summary>
    public override void SetUIElementsVisibility(bool x) => _ballCounter?.SetUIElementsVisibility(x);

    /// <summary>It shows its own emoji instead of praise words.</summary>
    public override bool ControlWowLabels() => true;

    /// <summary>A miss ends the attempt through <see cref="RestartAction"/>.</summary>
    public override bool UseSpecialRestartAction() => true;

    /// <summary>
    /// A ball entered its trigger volume. Hits within one window add up; the hit that takes the count past
    /// <c>_hitsToDisable</c> knocks it down as a ragdoll. A keeper already down takes no more hits.
    /// </summary>
    public void GoalkeeperHit()
    {
        if (_state == GoalkeeperState.Fallen)
        {
            return;
        }

        _hitTimer = HIT_WINDOW;
        _hits++;
        if (_hits > _hitsToDisable)
        {
            Fall();
        }
    }

    /// <summary>
    /// The attempt's outcome: goals scored while it is down are counted (which may win), then the attempt ends. Goals
    /// scored past a keeper on its feet are dropped.
    /// </summary>
    public void RoundResults()
    {
        if (_ballsReachedGates > 0 && _state == GoalkeeperState.Fallen)
        {
            _ballCounter?.CountGoals(_ballsReachedGates);
            _ballsReachedGates = 0;
        }

        _state = GoalkeeperState.RoundFinished;
        GameManager.Instance?.NextStage(0f, false);
    }

    /// <summary>At most once an attempt: an emoji pops up over <paramref name="pos"/>, the pictures taking turns, with a jeer.</summary>
    public void ShowEmoji(Vector3 pos)
    {
        if (!_labelsLoaded)
        {
            s_labels = Scene.Assets.LoadAll<Texture>(LABELS_PATH);
            _labelsLoaded = true;
        }

        if (_emojisTimer > 0f)
        {
            return;
        }

        var forward = Vector3.UnitZ;
        var emoji = Scene.CreateObject(EMOJI_NAME, Transform);
        emoji.Layer = Layers.IgnoreRaycast;
        emoji.Transform.Position = pos + new Vector3(0f, EMOJI_HEIGHT, 0f) + (forward * (EMOJI_FORWARD * Scene.Random.Value()));
        emoji.Transform.Rotation = Rotations.LookRotation(forward);
        var sprite = emoji.Add<SpriteRenderer>();
        sprite.Size = EmojiSize;
        int index = _noob ? 1 : 3;
        sprite.Texture = s_labels is not null && index < s_labels.Count ? s_labels[index] : null;
        _noob = !_noob;
        emoji.Add<SpiritEffect>().Set(EMOJI_START, EMOJI_EXIST, EMOJI_DISAPPEAR);
        _emojisTimer = 1f;
        AudioMaster.PlayEffect(AudioEffectType.BoxerGloveLevel_Fail);
    }

    /// <summary>Before the first frame: sidestepping along a line across its start, its hit volume and bounce wired up.</summary>
    protected override void OnFirstFrame()
    {
        _state = GoalkeeperState.Protecting;
        Play(ANIM_SIDESTEP_KEY);
        _ball = GameManager.Instance?.ball;
        _ballTransform = _ball.IsAlive() ? _ball!.Transform : null;
        _protectionPosition = _startPosition;
        var g0 = KeeperAlive ? _goalkeeper!.Position : Transform.Position;
        var half = Vector3.UnitX * (_protectionZoneWidth / 2f);
        _pointA = g0 + half;
        _pointB = g0 - half;
        _goalkeeperColliderTrigger?.AssignAction(GoalkeeperHit);
        _ballReflector?.SetValue(_ballHitForce);
    }

    /// <summary>Every frame: moves by its state, then runs down the save, hit-window and outcome timers.</summary>
    protected override void OnFrame()
    {
        float dt = Scene.Clock.DeltaTime;
        Move(dt);

        if (_gravityTimer > 0f)
        {
            _gravityTimer -= dt;
            if (_gravityTimer <= 0f)
            {
                _gravityTimer = 0f;
                if (_state is not (GoalkeeperState.Fallen or GoalkeeperState.RoundFinished))
                {
                    Saved();
                }
            }
        }

        if (_hitTimer > 0f)
        {
            _hitTimer -= dt;
            if (_hitTimer <= 0f)
            {
                _hitTimer = 0f;
                _hits = 0;
                if (_endTimer == 0f)
                {
                    _endTimer = END_TIME;
                }
            }
        }

        if (_endTimer > 0f)
        {
            _endTimer -= dt;
            if (_endTimer <= 0f)
            {
                _endTimer = 0f;
                if (_state != GoalkeeperState.RoundFinished)
                {
                    RoundResults();
                }
            }
        }
    }

    private float Now => Scene.Clock.Time;

    private bool KeeperAlive => _goalkeeper is not null && !_goalkeeper.Object.IsDestroyed;

    private void Move(float dt)
    {
        if (!KeeperAlive)
        {
            return;
        }

        var keeper = _goalkeeper!;
        var c = (_pointA + _pointB) * 0.5f;
        float w = _protectionZoneWidth / 2f;
        switch (_state)
        {
            case GoalkeeperState.Protecting:
                {
                    float p = StepMath.PingPong(((Now - _startTime) * _speed) + _startPosition, 1f);
                    _protectionPosition = p;
                    keeper.Position = Vector3.Lerp(_pointA, _pointB, p);
                    break;
                }

            case GoalkeeperState.FollowBall:
                {
                    if (!BallAlive(out var ball))
                    {
                        break;
                    }

                    var v = Project(ball - c, _pointA - _pointB);
                    var target = c + new Vector3(Math.Clamp(v.X, -w, w), v.Y, v.Z);
                    keeper.Position = StepMath.MoveTowards(keeper.Position, target, FOLLOW_SPEED * dt);
                    if (Vector3.Distance(ball, keeper.Position) <= CATCH_DISTANCE)
                    {
                        _state = GoalkeeperState.Catching;
                    }

                    break;
                }

            case GoalkeeperState.Catching:
                Catching(keeper, c, w, dt);
                break;

            case GoalkeeperState.Catched:
                if (_gravityTimer == 0f)
                {
                    var p = keeper.Position;
                    keeper.Position = StepMath.MoveTowards(p, new Vector3(p.X, 0f, p.Z), DROP_SPEED * dt);
                }

                break;
        }
    }

    /// <summary>Goes for the close ball: picks its one save move of the attempt when the ball is due soon enough.</summary>
    private void Catching(Transform keeper, Vector3 c, float w, float dt)
    {
        if (!BallAlive(out var ball))
        {
            return;
        }

        var d = ProjectOnPlane(ball - c, keeper.Forward);
        float h = Math.Clamp(d.Y, 0f, MAX_HEIGHT);
        float s = Math.Clamp(d.X, -w, w);
        float f = d.Z;
        bool onPath = _ball!.FollowTrajectory;
        switch (_protectAction)
        {
            case ProtectAction.Kick:
                if (!onPath)
                {
                    _animator?.SetFloat(BALL_KICK_SPEED_KEY, KICK_SPEED_LEFT_PATH);
                }

                h = 0f;
                break;

            case ProtectAction.Nothing:
                {
                    float speed = _ball.GetMoveVector().Length();
                    // A ball at rest never arrives.
                    float t = speed > 0f ? Vector3.Distance(keeper.Position, ball) / speed : float.PositiveInfinity;
                    if (h > JUMP_HEIGHT)
                    {
                        if (t < CATCH_TIME)
                        {
                            Play(ANIM_CATCH_KEY);
                            _protectAction = ProtectAction.Jump;
                            _gravityTimer = SAVE_TIME;
                        }
                    }
                    else
                    {
                        if (t < BALL_KICK_TIME)
                        {
                            Play(ANIM_BALL_KICK_KEY);
                            _protectAction = ProtectAction.Kick;
                            _gravityTimer = SAVE_TIME;
                            _animator?.SetFloat(BALL_KICK_SPEED_KEY, onPath ? KICK_SPEED_ON_PATH : KICK_SPEED_FREE);
                        }

                        h = 0f;
                    }

                    break;
                }
        }

        keeper.Position = StepMath.MoveTowards(keeper.Position, c + new Vector3(s, h, f), CATCH_SPEED * dt);
    }

    /// <summary>The save is made: it stops going for the ball, jeers, and sidesteps later from where it stands.</summary>
    private void Saved()
    {
        _state = GoalkeeperState.Catched;
        if (_endTimer == 0f)
        {
            _endTimer = END_TIME;
        }

        var position = KeeperAlive ? _goalkeeper!.Position : Transform.Position;
        ShowEmoji(position);
        var line = _pointA - _pointB;
        float length = line.Length();
        if (length > 0f)
        {
            _startPosition = Project(position - _pointA, line).Length() / length;
        }
    }

    /// <summary>Down: a ragdoll in its place and pose takes the blow, on the copies' layer, and the model goes.</summary>
    private void Fall()
    {
        _state = GoalkeeperState.Fallen;
        if (!KeeperAlive)
        {
            return;
        }

        var keeper = _goalkeeper!;
        var ragdoll = Scene.Assets.Instantiate(_ragdollPref, keeper.Position, keeper.Rotation, Transform);
        _ragdoll = ragdoll;
        if (ragdoll is not null)
        {
            ragdoll.Transform.LocalScale = keeper.LocalScale;
            CopyPose(ragdoll.Transform, keeper);
            var bodies = ragdoll.FindAllInChildren<RigidBody>();
            foreach (var body in bodies)
            {
                body.Owner.Layer = Layers.BallCopy;
            }

            if (bodies.Count > 0)
            {
                bodies[0].AddImpulse(-keeper.Forward * _hitForce);
            }
        }

        keeper.Object.SetActive(false);
    }

    private bool BallAlive(out Vector3 position)
    {
        if (_ballTransform is null || _ballTransform.Object.IsDestroyed || _ball.IsNullOrDestroyed())
        {
            position = default;
            return false;
        }

        position = _ballTransform.Position;
        return true;
    }

    private void Play(string state)
    {
        if (_animator.IsAlive())
        {
            _animator!.Play(state);
        }
    }

    private static Vector3 Project(Vector3 v, Vector3 onto)
    {
        float l2 = onto.LengthSquared();
        return l2 > 0f ? onto * (Vector3.Dot(v, onto) / l2) : Vector3.Zero;
    }

    private static Vector3 ProjectOnPlane(Vector3 v, Vector3 normal) => v - Project(v, normal);

    /// <summary>Each ragdoll part named like a bone of the model takes that bone's pose, so it falls from the pose it was struck in.</summary>
    private static void CopyPose(Transform part, Transform model)
    {
        var children = part.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var bone = model.FindDescendant(child.Object.Name);
            if (bone is not null)
            {
                child.SetPositionAndRotation(bone.Position, bone.Rotation);
            }

            CopyPose(child, model);
        }
    }
}
