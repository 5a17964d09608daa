using System.Numerics;
using KickPath.Game.GameFlow;
using KickPath.Platform.Content;
using KickPath.Platform.Effects;
using KickPath.Platform.Rendering;
using KickPath.Platform.Scene;

namespace KickPath.Game.AudioEffects;

/// <summary>
/// The game's few reusable particle effects and the target marker. Each effect is one copy of its template, made on
/// first need, kept for the whole run and moved to wherever it is asked to burst; only the victory confetti is made per
/// victory (and cleared at the next attempt). The controller adds it to its own object at creation.
/// </summary>
public class EffectsMaster : ResettableObject
{
    /// <summary>Particles of one kick puff.</summary>
    public const int BALL_KICK_COUNT = 10;

    /// <summary>Particles of one multiplier-gate burst.</summary>
    public const int MULTIPLIER_HIT_COUNT = 30;

    /// <summary>How far the target marker sits towards the camera from the path's end, metres.</summary>
    public const float TARGET_TOWARDS_CAMERA = 0.5f;

    /// <summary>How long the target marker stays, seconds.</summary>
    public const float TARGET_DISPLAY_TIME = 1f;

    /// <summary>Smallest share of its size the target marker shrinks to.</summary>
    public const float TARGET_MIN_SCALE = 0.1f;

    private SceneObject? _targetMarker;
    private SceneObject? _confetti;
    private ParticleSystem? ballKickEffect;
    private ParticleSystem? _riddleHitEffect;
    private ParticleSystem? _riddleCompleteEffect;
    private ParticleSystem? _multiplierHitEffect;
    private bool _riddlesPackLoaded;
    private bool _multiplierPELoaded;
    private int _riddleHitCount;
    private int _riddleCompleteCount;
    private float _targetTimer;
    private float TARGET_TIME = 1f;
    private bool _targetMarkerLoaded;
    private bool _ballKickLoaded;
    private GameManager? _restartSubscribedTo;

    /// <summary>The target marker, hidden when not shown; none until it was made.</summary>
    public SceneObject? TargetMarker => _targetMarker;

    /// <summary>Seconds the target marker is still shown; 0 when hidden.</summary>
    public float TargetTimer => _targetTimer;

    /// <summary>The marker's shrink time, from the tuning.</summary>
    public float TargetTime => TARGET_TIME;

    /// <summary>The confetti of the last victory while it is shown, or none.</summary>
    public SceneObject? Confetti => _confetti.IsAlive() && !_confetti!.IsDestroyPending ? _confetti : null;

    /// <summary>The kick puff, once made.</summary>
    public ParticleSystem? BallKickParticles => ballKickEffect;

    /// <summary>The riddle-cube hit sparkles, once the riddles pack was loaded.</summary>
    public ParticleSystem? RiddleHitParticles => _riddleHitEffect;

    /// <summary>The riddle-solved sparkles, once the riddles pack was loaded.</summary>
    public ParticleSystem? RiddleCompleteParticles => _riddleCompleteEffect;

    /// <summary>The multiplier-gate burst, once used.</summary>
    public ParticleSystem? MultiplierHitParticles => _multiplierHitEffect;

    /// <summary>True once both riddle effects exist.</summary>
    public bool RiddlesPackLoaded => _riddlesPackLoaded;

    /// <summary>Particles emitted per riddle-cube hit (the first burst of its template).</summary>
    public int RiddleHitCount => _riddleHitCount;

    /// <summary>Particles emitted per riddle solved (the first burst of its template).</summary>
    public int RiddleCompleteCount => _riddleCompleteCount;

    /// <summary>Shows the target marker at the end of a drawn path, half a metre towards the camera and facing it.</summary>
    public void TargetLockedEffect(Vector3 pos)
    {
        var marker = EnsureTargetMarker();
        if (marker is null)
        {
            return;
        }

        marker.Transform.LocalScale = Vector3.One;
        var camera = Camera.FindMain(Scene);
        var at = pos;
        if (camera is not null)
        {
            var c = camera.Transform.Position;
            var toCamera = c - pos;
            if (toCamera.LengthSquared() > 1e-12f)
            {
                at = pos + (Vector3.Normalize(toCamera) * TARGET_TOWARDS_CAMERA);
            }

            marker.Transform.Position = at;
            if ((c - at).LengthSquared() > 1e-12f)
            {
                marker.Transform.LookAt(c);
            }
        }
        else
        {
            marker.Transform.Position = at;
        }

        marker.SetActive(true);
        _targetTimer = TARGET_DISPLAY_TIME;
    }

    /// <summary>A puff at the ball as it is kicked.</summary>
    public void BallKickEffect(Vector3 pos)
    {
        var ps = EnsureBallKickEffect();
        if (ps is null)
        {
            return;
        }

        ps.Transform.Position = pos;
        ps.Emit(BALL_KICK_COUNT);
    }

    /// <summary>Sparkles where the ball hit a riddle cube.</summary>
    public void RiddleHitEffect(Vector3 pos)
    {
        if (!_riddlesPackLoaded)
        {
            LoadRiddlesPack();
        }

        Burst(_riddleHitEffect, pos, _riddleHitCount);
    }

    /// <summary>Sparkles where the cube puzzle was solved.</summary>
    public void RiddleCompleteEffect(Vector3 pos)
    {
        if (!_riddlesPackLoaded)
        {
            LoadRiddlesPack();
        }

        Burst(_riddleCompleteEffect, pos, _riddleCompleteCount);
    }

    /// <summary>Confetti at the character for a victory. A confetti still shown from before stays.</summary>
    public void VictoryEffects(Transform playerModel)
    {
        if (playerModel is null || playerModel.Object.IsDestroyed)
        {
            return;
        }

        var template = Scene.Assets.Load<ObjectTemplate>("Prefs/Confetti");
        var confetti = Scene.Assets.Instantiate(template, playerModel.Position, playerModel.Rotation);
        if (confetti is not null)
        {
            _confetti = confetti;
        }
    }

    /// <summary>A burst at a multiplier gate (or the fortune wheel's right part), in that transform's pose.</summary>
    public void MultiplierHitEffect(Transform t)
    {
        if (t is null || t.Object.IsDestroyed)
        {
            return;
        }

        if (!_multiplierPELoaded)
        {
            _multiplierPELoaded = true;
            _multiplierHitEffect = LoadEffect("Prefs/multiplierHitPE");
        }

        if (_multiplierHitEffect.IsAlive())
        {
            _multiplierHitEffect!.Transform.SetPositionAndRotation(t.Position, t.Rotation);
            _multiplierHitEffect.Emit(MULTIPLIER_HIT_COUNT);
        }
    }

    /// <summary>Where a pooled ball copy or a timed object goes away. Nothing is shown there.</summary>
    public void DisappearEffect(Vector3 pos)
    {
    }

    /// <summary>Makes the two riddle effects (world-space, so their sparkles stay where they burst).</summary>
    public void LoadRiddlesPack()
    {
        _riddleHitEffect ??= LoadEffect("Prefs/riddleHitPE");
        _riddleCompleteEffect ??= LoadEffect("Prefs/riddleCompletedPE");
        _riddleHitCount = Prepare(_riddleHitEffect);
        _riddleCompleteCount = Prepare(_riddleCompleteEffect);
        _riddlesPackLoaded = true;
    }

    /// <summary>Back to the start pose; the target marker is hidden and the confetti of a victory cleared. Also runs at
    /// every new attempt.</summary>
    public override void HandleLevelRestartEvent()
    {
        base.HandleLevelRestartEvent();
        if (_targetMarker.IsAlive())
        {
            _targetMarker!.SetActive(false);
        }

        _targetTimer = 0f;
        if (_confetti.IsAlive())
        {
            _confetti!.Destroy();
        }

        _confetti = null;
    }

    /// <summary>Runs before the first frame: makes the target marker (hidden) and the kick puff, reads the marker's
    /// shrink time and joins the attempt-restart event.</summary>
    protected override void OnFirstFrame()
    {
        EnsureTargetMarker();
        TARGET_TIME = GameManager.Current?.DataGameMain.TargetShowTime ?? TARGET_TIME;
        EnsureBallKickEffect();
        var gm = GameManager.Instance;
        if (gm is not null && _restartSubscribedTo is null)
        {
            gm.restartEvent += HandleLevelRestartEvent;
            _restartSubscribedTo = gm;
        }
    }

    /// <summary>Runs every frame: the target marker shrinks while shown and hides when its time is up.</summary>
    protected override void OnFrame()
    {
        if (_targetTimer <= 0f)
        {
            return;
        }

        _targetTimer -= Scene.Clock.DeltaTime;
        if (!_targetMarker.IsAlive())
        {
            _targetTimer = 0f;
            return;
        }

        if (_targetTimer <= 0f)
        {
            _targetTimer = 0f;
            _targetMarker!.SetActive(false);
            return;
        }

        // A shrink time of zero or less keeps the marker at full size until it hides.
        float share = TARGET_TIME > 0f ? Math.Clamp(_targetTimer / TARGET_TIME, 0f, 1f) : 1f;
        _targetMarker!.Transform.LocalScale = new Vector3(TARGET_MIN_SCALE + ((1f - TARGET_MIN_SCALE) * share));
    }

    /// <summary>Runs at destruction: leaves the controller's events and removes the effects it made.</summary>
    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        var gm = GameManager.Current;
        if (gm is not null && gm == _restartSubscribedTo)
        {
            gm.restartEvent -= HandleLevelRestartEvent;
        }

        _restartSubscribedTo = null;
        DestroyOwned(_targetMarker);
        DestroyOwned(ballKickEffect?.Owner);
        DestroyOwned(_riddleHitEffect?.Owner);
        DestroyOwned(_riddleCompleteEffect?.Owner);
        DestroyOwned(_multiplierHitEffect?.Owner);
        DestroyOwned(_confetti);
    }

    private static void DestroyOwned(SceneObject? obj)
    {
        if (obj.IsAlive())
        {
            obj!.Destroy();
        }
    }

    /// <summary>The first burst's count of a riddle effect, truncated; world space so sparkles stay put.</summary>
    private static int Prepare(ParticleSystem? ps)
    {
        if (!ps.IsAlive())
        {
            return 0;
        }

        ps!.SimulationSpace = ParticleSimulationSpace.World;
        return ps.Bursts.Count > 0 ? (int)ps.Bursts[0].Count.Min : 0;
    }

    private static void Burst(ParticleSystem? ps, Vector3 pos, int count)
    {
        if (!ps.IsAlive())
        {
            return;
        }

        ps!.Transform.Position = pos;
        ps.Emit(count);
    }

    private SceneObject? EnsureTargetMarker()
    {
        if (!_targetMarkerLoaded)
        {
            _targetMarkerLoaded = true;
            _targetMarker = Scene.Assets.Instantiate("Prefs/targetMarker");
            _targetMarker?.SetActive(false);
        }

        return _targetMarker.IsAlive() ? _targetMarker : null;
    }

    private ParticleSystem? EnsureBallKickEffect()
    {
        if (!_ballKickLoaded)
        {
            _ballKickLoaded = true;
            ballKickEffect = LoadEffect("Prefs/ballKickPE");
        }

        return ballKickEffect.IsAlive() ? ballKickEffect : null;
    }

    /// <summary>A copy of an effect template and the particle system on its root; a template without one is reported once.</summary>
    private ParticleSystem? LoadEffect(string path)
    {
        var obj = Scene.Assets.Instantiate(path);
        if (obj is null)
        {
            return null;
        }

        var ps = obj.Get<ParticleSystem>();
        if (ps is null)
        {
            Scene.Log.Warning($"{path} has no particle system on its root; the effect is not shown.");
            obj.Destroy();
        }

        return ps;
    }
}
