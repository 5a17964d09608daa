using System.Numerics;
using KickPath.Game.AudioEffects;
using KickPath.Game.GameFlow;
using KickPath.Game.Mechanisms;
using KickPath.Platform.Animation;
using KickPath.Platform.Content;
using KickPath.Platform.Effects;
using KickPath.Platform.Mathematics;
using KickPath.Platform.Physics;
using KickPath.Platform.Rendering;
using KickPath.Platform.Scene;
using KickPath.Platform.Sequences;

namespace KickPath.Game.Puzzles;

/// <summary>
/// A row of pins stands before the goal and a boxing glove on a spring arm waits beside them. Striking the glove's
/// plate makes it punch: the arm stretches and knocks the pins over one after another, each turned into a body that
/// flies off. A goal after the punch wins; a goal before it only ends the attempt. The pins fidget, react to kicks and
/// to the ball with animations and a picture over their heads.
/// Its level sets the special win condition, so every goal is handed here.
/// </summary>
public class BoxerGloveRiddleMaster : RiddleMaster
{
    /// <summary>Punch duration, seconds.</summary>
    public const float HIT_TIME = 0.3f;

    /// <summary>Push of the glove on each knocked-over pin's body, newtons through its blow.</summary>
    public const float FORCE = 250f;

    /// <summary>The arm's length at rest, in arm units.</summary>
    public const float ARMATURE_START_SCALE = 40f;

    /// <summary>The arm's length at the end of the punch, in arm units.</summary>
    public const float ARMATURE_NORMAL_SCALE = 100f;

    /// <summary>The arm's length once it has pulled back after the punch, in arm units.</summary>
    public const float ARMATURE_END_SCALE = 30f;

    /// <summary>How fast the arm pulls back, arm units per second.</summary>
    public const float RETURN_SPEED = 60f;

    /// <summary>Wait between the punch's sound and its closing one, seconds.</summary>
    private const float SECOND_SOUND_DELAY = 0.5f;

    /// <summary>Wait before the next attempt after a goal scored before the punch, seconds.</summary>
    private const float EARLY_GOAL_WAIT = 0.3f;

    /// <summary>Least time between two pictures over the pins, seconds.</summary>
    private const float EMOJI_COOLDOWN = 1f;

    /// <summary>How long the glove's blow on one pin lasts, seconds.</summary>
    private const float BLOW_TIME = 0.08f;

    /// <summary>How far above a pin's centre of mass the glove meets it, metres.</summary>
    private const float PUSH_HEIGHT = 0.5f;

    private const string LABELS_PATH = "Textures/losers";
    private static readonly string[] KickReactions = ["Block", "Jump", "Catch"];

    // Set by the level designer.
#pragma warning disable CS0649 // Set from the level template.
    internal TriggerPlate? _targetPlate;
    internal AnimationController? _gloveAnimator;
    internal Transform? _armature;

    /// <summary>The glove itself, carried at the end of the arm as it stretches.</summary>
    internal Transform? _fist;

    /// <summary>Metres of arm per arm unit: the arm's local z scale is its length in units times this.</summary>
    internal float _armUnitLength = 0.05f;

    internal SceneObject?[] _pins = [];
    internal ObjectTemplate? _ragdollPref;
    internal ParticleSystem? _effectEmitter;
#pragma warning restore CS0649

    private int _prevHitIndex = -1;
    private bool _hit;
    private bool _afterhit;
    private bool _ragdollsReady;
    private bool _noob;
    private float _progress;
    private SceneObject?[]? _preparedRagdolls;
    private Texture?[] s_labels = [];
    private bool _labelsLoaded;
    private float _emojisTimer;

    /// <summary>The plate that makes the glove punch.</summary>
    public TriggerPlate? TargetPlate => _targetPlate;

    /// <summary>The pins, in the order the glove knocks them over.</summary>
    public IReadOnlyList<SceneObject?> Pins => _pins;

    /// <summary>The punch is under way.</summary>
    public bool Hitting => _hit;

    /// <summary>The arm is pulling back after the punch.</summary>
    public bool Retracting => _afterhit;

    /// <summary>A fresh set of pin bodies waits: the punch has not finished in this level run.</summary>
    public bool RagdollsReady => _ragdollsReady;

    /// <summary>Punch progress, 0..1.</summary>
    public float Progress => _progress;

    /// <summary>The bodies that replace the pins, one per pin in the same order.</summary>
    public IReadOnlyList<SceneObject?> PreparedRagdolls => _preparedRagdolls ?? [];

    /// <summary>The arm's length in arm units, as its scale shows it.</summary>
    public float ArmLength => _armature is null || !(_armUnitLength > 0f) ? 0f : _armature.LocalScale.Z / _armUnitLength;

    /// <summary>Wires the plate, makes the pins' bodies ready and sets the pins fidgeting out of step.</summary>
    protected override void OnFirstFrame()
    {
        _targetPlate?.AssignAction(TargetHit);
        if (!_ragdollsReady)
        {
            PrepareRagdolls();
        }

        MakeAnimationsDelay();
        foreach (var pin in _pins)
        {
            if (pin.IsAlive())
            {
                pin!.Get<Reaction>()?.AssignEmojiAction(ShowEmoji);
            }
        }

        SetArm(ARMATURE_START_SCALE);
    }

    /// <summary>Makes one inactive body per pin, where the pin stands, unless a set exists.</summary>
    public void PrepareRagdolls()
    {
        if (_preparedRagdolls is null)
        {
            _preparedRagdolls = new SceneObject?[_pins.Length];
            for (int i = 0; i < _pins.Length; i++)
            {
                var pin = _pins[i];
                if (!pin.IsAlive() || _ragdollPref is null)
                {
                    continue;
                }

                var body = Scene.Assets.Instantiate(_ragdollPref, pin!.Transform.Position, pin.Transform.Rotation, Transform);
                body?.SetActive(false);
                _preparedRagdolls[i] = body;
            }
        }

        _ragdollsReady = true;
    }

    /// <summary>Starts every pin's stand at a random point and varies some, so the pins do not move in step.</summary>
    public void MakeAnimationsDelay()
    {
        foreach (var pin in _pins)
        {
            var animator = pin.IsAlive() ? pin!.FindInChildren<AnimationController>() : null;
            if (animator is null)
            {
                continue;
            }

            animator.PlayFrom("StandWide", 0, Scene.Random.Value());
            if (Scene.Random.Value() > 0.6f)
            {
                animator.SetInt("standState", Scene.Random.Value() > 0.5f ? 1 : 2);
            }
        }
    }

    /// <summary>The kick: most pins flinch, each a moment later than the last.</summary>
    public override void OnPlayerKick()
    {
        foreach (var pin in _pins)
        {
            if (Scene.Random.Value() > 0.4f)
            {
                var animator = pin.IsAlive() ? pin!.FindInChildren<AnimationController>() : null;
                if (animator is not null)
                {
                    StartSequence(Action(animator, KickReactions[Scene.Random.Range(0, KickReactions.Length)]));
                }
            }
        }
    }

    /// <summary>Plays <paramref name="s"/> on <paramref name="a"/> after a random wait of up to a second.</summary>
    public IEnumerator<Wait> Action(AnimationController a, string s)
    {
        yield return Wait.Seconds(Scene.Random.Value());
        if (a.IsAlive())
        {
            a.Play(s);
        }
    }

    /// <summary>The plate was struck: the glove punches, once a level run; a strike during or after the punch is ignored.</summary>
    public void TargetHit()
    {
        if (_hit || !_ragdollsReady)
        {
            return;
        }

        _gloveAnimator?.Play("Hit");
        _hit = true;
        _effectEmitter?.Play();
        AudioMaster.PlayEffect(AudioEffectType.BoxerGloveLevel_Explode);
        StartSequence(SecondSound());
    }

    /// <summary>The punch's closing sound, half a second after it began.</summary>
    public IEnumerator<Wait> SecondSound()
    {
        yield return Wait.Seconds(SECOND_SOUND_DELAY);
        AudioMaster.PlayEffect(AudioEffectType.BoxerGloveLevel_End);
    }

    /// <summary>A goal: it wins once the punch has finished, and before that only ends the attempt, never losing the level.</summary>
    public override void BallInGateZone()
    {
        var gm = GameManager.Instance;
        if (gm is null)
        {
            return;
        }

        if (_ragdollsReady)
        {
            gm.NextStage(EARLY_GOAL_WAIT, true);
        }
        else
        {
            gm.RiddleVictory();
        }
    }

    /// <summary>
    /// The tries are used up: a goal is decided as any goal is (before the punch it only ends the attempt, so a goal never
    /// loses the level), and a miss loses the level.
    /// </summary>
    public override void CheckFailCondition()
    {
        var gm = GameManager.Instance;
        var ball = gm?.ball;
        if (ball.IsAlive() && ball!.ReachedGates)
        {
            BallInGateZone();
        }
        else
        {
            gm?.Fail();
        }
    }

    /// <summary>
    /// Every level start: the pins stand again with a fresh set of bodies, and the glove is armed again (its arm back
    /// at rest and its animation on), so a punch after a restart knocks the pins over one by one as the first did.
    /// </summary>
    public override void RestartRiddle()
    {
        StopAllSequences();
        if (!_ragdollsReady)
        {
            if (_preparedRagdolls is not null)
            {
                foreach (var body in _preparedRagdolls)
                {
                    if (body.IsAlive())
                    {
                        body!.Destroy();
                    }
                }

                _preparedRagdolls = null;
            }

            PrepareRagdolls();
        }

        foreach (var pin in _pins)
        {
            if (pin.IsAlive())
            {
                pin!.SetActive(true);
            }
        }

        _prevHitIndex = -1;
        _hit = false;
        _afterhit = false;
        _progress = 0f;
        if (_gloveAnimator.IsAlive())
        {
            _gloveAnimator!.Enabled = true;
            _gloveAnimator.Play("Idle");
        }

        SetArm(ARMATURE_START_SCALE);
        MakeAnimationsDelay();
    }

    /// <summary>A pin was touched: a picture over it, at most one a second, the two pictures in turn.</summary>
    public void ShowEmoji(Vector3 pos)
    {
        if (!_labelsLoaded)
        {
            s_labels = [.. Scene.Assets.LoadAll<Texture>(LABELS_PATH)];
            _labelsLoaded = true;
        }

        if (_emojisTimer > 0f)
        {
            return;
        }

        var forward = Vector3.UnitZ;
        var emoji = Scene.CreateObject("spiritEmoji");
        emoji.Transform.SetPositionAndRotation(pos + new Vector3(0f, 3f, 0f) + (forward * (0.1f * Scene.Random.Value())), Quaternion.Identity);
        var sprite = emoji.Add<SpriteRenderer>();
        int index = _noob ? 1 : 3;
        sprite.Texture = index < s_labels.Length ? s_labels[index] : null;
        _noob = !_noob;
        emoji.Add<SpiritEffect>().Set(1f, 2f, 1f);
        _emojisTimer = EMOJI_COOLDOWN;
        AudioMaster.PlayEffect(AudioEffectType.BoxerGloveLevel_Fail);
    }

    protected override void OnFrame()
    {
        float dt = Scene.Clock.DeltaTime;
        if (_hit)
        {
            Punch(dt);
        }
        else if (_afterhit)
        {
            float y = ArmLength;
            if (y > ARMATURE_END_SCALE)
            {
                y -= RETURN_SPEED * dt;
            }

            SetArm(y);
            if (y <= ARMATURE_END_SCALE)
            {
                _afterhit = false;
            }
        }

        if (_emojisTimer > 0f)
        {
            _emojisTimer -= dt;
        }
    }

    private void Punch(float dt)
    {
        _progress = StepMath.MoveTowards(_progress, 1f, dt / HIT_TIME);
        SetArm(ARMATURE_START_SCALE + ((ARMATURE_NORMAL_SCALE - ARMATURE_START_SCALE) * _progress));

        int end = (int)(_progress * _pins.Length);
        if (_prevHitIndex < end && _pins.Length > 0 && _pins[0].IsAlive())
        {
            var d = _pins[0]!.Transform.Position - Transform.Position;
            d = d.LengthSquared() > 0f ? Vector3.Normalize(d) : Vector3.Zero;
            for (int i = _prevHitIndex + 1; i < end; i++)
            {
                KnockOver(i, d);
            }

            _prevHitIndex = end - 1;
        }

        if (_progress >= 1f)
        {
            _hit = false;
            _afterhit = true;
            _ragdollsReady = false;
            if (_gloveAnimator.IsAlive())
            {
                _gloveAnimator!.Enabled = false;
            }
        }
    }

    /// <summary>Pin <paramref name="i"/> gives way to its body, which is pushed along <paramref name="d"/>.</summary>
    private void KnockOver(int i, Vector3 d)
    {
        var body = _preparedRagdolls is not null && i < _preparedRagdolls.Length ? _preparedRagdolls[i] : null;
        if (body.IsAlive())
        {
            body!.SetActive(true);
            var bodies = body.FindAllInChildren<RigidBody>();
            var rb = bodies.Count switch
            {
                0 => null,
                1 => bodies[0],
                _ => bodies[Scene.Random.Range(0, bodies.Count)],
            };

            // The glove pushes with FORCE newtons through its blow, where it meets the pin so the pin topples as it
            // flies: a pin flies a few metres clear of the goal's mouth rather than out of sight.
            rb?.AddImpulseAtPosition(d * (FORCE * BLOW_TIME), rb.WorldCenterOfMass + new Vector3(0f, PUSH_HEIGHT, 0f));
        }

        if (_pins[i].IsAlive())
        {
            _pins[i]!.SetActive(false);
        }
    }

    /// <summary>Stretches the arm to <paramref name="units"/> and keeps the glove at its end.</summary>
    private void SetArm(float units)
    {
        if (_armature is null || _armature.Object.IsDestroyed)
        {
            return;
        }

        float length = units * _armUnitLength;
        var scale = _armature.LocalScale;
        _armature.LocalScale = new Vector3(scale.X, scale.Y, length);
        if (_fist is not null && !_fist.Object.IsDestroyed)
        {
            var p = _fist.LocalPosition;
            _fist.LocalPosition = new Vector3(p.X, p.Y, length);
        }
    }
}
