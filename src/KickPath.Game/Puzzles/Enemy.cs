using System.Numerics;
using KickPath.Game.AudioEffects;
using KickPath.Game.GameFlow;
using KickPath.Game.PathBall;
using KickPath.Platform.Animation;
using KickPath.Platform.Content;
using KickPath.Platform.Effects;
using KickPath.Platform.Mathematics;
using KickPath.Platform.Physics;
using KickPath.Platform.Scene;
using KickPath.Platform.Sequences;

namespace KickPath.Game.Puzzles;

/// <summary>
/// An angry enemy that charges the kicker. Its host (the angry-enemies puzzle) moves it; it plays its own run, kick and
/// celebration, trails dust while it runs, and falls as a ragdoll body when a ball strikes it hard enough.
/// </summary>
public class Enemy : Component
{
    /// <summary>The dust trail template, made once per enemy.</summary>
    public const string TRACE_EMITTER_PATH = "Prefs/EnemyTraceEmitter";

    /// <summary>The angry face that pops up where an enemy falls.</summary>
    public const string EMOJI_PATH = "Prefs/angryEmoji";

    /// <summary>The bool that turns the run into the charge.</summary>
    public const string ATTACK_KEY = "attack";

    private const string RUN_STATE = "Run";
    private const string KICK_STATE = "Kick";
    private const string VICTORY_STATE = "Victory";

    /// <summary>How far above a fallen enemy its emoji appears, metres.</summary>
    private const float EMOJI_HEIGHT = 2f;

    /// <summary>Largest random tilt of the hit direction about each axis, degrees.</summary>
    private const float HIT_SPREAD = 30f;

    // Set by the level designer.
#pragma warning disable CS0649 // Set from the template.
    internal AnimationController? _animator;
    internal ObjectTemplate? _rigidbodyPref;
    internal float _corpseDisappearTime = 4f;
    internal float _toughness = 10f;
#pragma warning restore CS0649

    private bool _inRagdoll;
    private bool _emissionModuleLoaded;
    private bool _emissionModulePlaying;
    private bool _kicking;
    private IEnemiesHost? _host;
    private ParticleSystem? _traceEmitter;

    /// <summary>A ball or copy brings the enemy down only when faster than this, m/s; 0 means any touch.</summary>
    public float Toughness
    {
        get => _toughness;
        set => _toughness = value;
    }

    /// <summary>Already brought down: further hits are ignored.</summary>
    public bool InRagdoll => _inRagdoll;

    /// <summary>Playing the kick at the kicker.</summary>
    public bool Kicking => _kicking;

    /// <summary>The dust trail is playing.</summary>
    public bool TracePlaying => _emissionModulePlaying;

    /// <summary>The owner of the enemy pool.</summary>
    public IEnemiesHost? Host => _host;

    /// <summary>The ragdoll body left by the last fall, or none.</summary>
    public SceneObject? LastRagdoll { get; private set; }

    /// <summary>Comes into play for <paramref name="host"/>; the first time it also makes its dust trail.</summary>
    public void SetHost(IEnemiesHost host)
    {
        _host = host;
        _inRagdoll = false;
        if (_emissionModuleLoaded)
        {
            return;
        }

        var trace = Scene.Assets.Instantiate(TRACE_EMITTER_PATH, Transform);
        _traceEmitter = trace?.Get<ParticleSystem>() ?? trace?.FindInChildren<ParticleSystem>();
        _emissionModuleLoaded = true;
        _emissionModulePlaying = false;
    }

    /// <summary>Starts the charge: dust at once, the charging run a random moment within a second later.</summary>
    public void StartAttacking()
    {
        if (_traceEmitter.IsAlive())
        {
            _traceEmitter!.Play();
        }

        _emissionModulePlaying = true;
        StartSequence(SwitchToAttack());
    }

    /// <summary>Within reach of the kicker: the kick, once.</summary>
    public void PlayKickAnimation()
    {
        if (_kicking)
        {
            return;
        }

        if (_traceEmitter.IsAlive())
        {
            _traceEmitter!.Stop();
        }

        Play(KICK_STATE);
        _kicking = true;
    }

    /// <summary>The kicker is down: a celebration a random moment within a second later, unless this one is kicking.</summary>
    public void PlayVictory()
    {
        if (!_kicking)
        {
            StartSequence(SwitchToVictory());
        }
    }

    /// <summary>Back to the plain run with no dust and nothing pending, ready to be pooled or reused.</summary>
    public void PrepareToDisabling()
    {
        StopTrace();
        Animator?.SetBool(ATTACK_KEY, false);
        Play(RUN_STATE);
        _kicking = false;
        StopAllSequences();
    }

    /// <summary>Waits a random moment within a second, then turns the run into the charge.</summary>
    public IEnumerator<Wait> SwitchToAttack()
    {
        yield return Wait.Seconds(Scene.Random.Value());
        Animator?.SetBool(ATTACK_KEY, true);
    }

    /// <summary>Waits a random moment within a second, then stops the dust and celebrates.</summary>
    public IEnumerator<Wait> SwitchToVictory()
    {
        yield return Wait.Seconds(Scene.Random.Value());
        StopTrace();
        Play(VICTORY_STATE);
    }

    /// <summary>
    /// A ball or one of its copies touched the enemy: when fast enough (or the enemy has no toughness) the enemy gives
    /// way to a ragdoll flung along the hit, leaves play through its host, and an angry face pops up where it fell.
    /// </summary>
    protected override void OnContactBegan(Contact contact)
    {
        if (_inRagdoll)
        {
            return;
        }

        var other = contact.OtherObject;
        bool isBall = other.CompareTag(Ball.TAG_NAME);
        if (!isBall && !other.CompareTag(BallCopy.TAG_NAME))
        {
            return;
        }

        if (_toughness != 0f && !(ImpactSpeed(contact, isBall) > _toughness))
        {
            return;
        }

        FallAsRagdoll(contact);
        PrepareToDisabling();
        _host?.ReturnEnemyToPool(Owner);
        _inRagdoll = true;

        var parent = Transform.Parent;
        var emoji = Scene.Assets.Instantiate(Scene.Assets.Load<ObjectTemplate>(EMOJI_PATH), Transform.Position, Transform.Rotation, parent);
        if (emoji is not null)
        {
            emoji.Transform.Translate(new Vector3(0f, EMOJI_HEIGHT, 0f), inLocalAxes: true);
        }

        AudioMaster.PlayEffect(AudioEffectType.EnemyHit);
    }

    /// <summary>
    /// How fast the ball or copy met the enemy: the ball's own movement, a copy's body velocity as the step began (the
    /// notice comes after the solver has already bounced the copy off the immovable body, which would halve its speed).
    /// </summary>
    private static float ImpactSpeed(in Contact contact, bool isBall)
    {
        if (isBall)
        {
            var ball = contact.OtherObject.Get<Ball>() ?? contact.OtherObject.FindInParents<Ball>();
            if (ball is not null)
            {
                return ball.GetMoveVector().Length();
            }
        }

        var body = contact.OtherBody;
        return body.IsAlive() ? body!.StepStartVelocity.Length() : 0f;
    }

    private void FallAsRagdoll(in Contact contact)
    {
        var hostTransform = _host?.GetPoolHostTransform();
        var ragdoll = Scene.Assets.Instantiate(_rigidbodyPref, Transform.Position, Transform.Rotation, hostTransform);
        LastRagdoll = ragdoll;
        if (ragdoll is null)
        {
            return;
        }

        var timer = ragdoll.Add<DestructionTimer>();
        var bodies = ragdoll.FindAllInChildren<RigidBody>();
        if (bodies.Count > 0)
        {
            var body = bodies.Count == 1 ? bodies[0] : bodies[Scene.Random.Range(0, bodies.Count)];
            var point = contact.FirstPoint;
            var tilt = Rotations.FromEuler(HIT_SPREAD * Scene.Random.Value(), HIT_SPREAD * Scene.Random.Value(), 0f);
            float force = GameManager.Current?.DataGameMain.EnemyHitForce ?? 1f;
            body.AddImpulseAtPosition(force * tilt.Rotate(point.Normal), point.Point);
        }

        timer.SetTime(_corpseDisappearTime, true);
    }

    private AnimationController? Animator => _animator.IsAlive() ? _animator : null;

    private void Play(string state) => Animator?.Play(state);

    private void StopTrace()
    {
        if (!_emissionModulePlaying)
        {
            return;
        }

        if (_traceEmitter.IsAlive())
        {
            _traceEmitter!.Stop();
            _traceEmitter.Clear();
        }

        _emissionModulePlaying = false;
    }

    /// <summary>Runs at creation: the animation controller on this object when none was set.</summary>
    protected override void OnCreated()
    {
        if (_animator.IsNullOrDestroyed())
        {
            _animator = Owner.Get<AnimationController>();
        }
    }
}
