using System.Numerics;
using KickPath.Game.AudioEffects;
using KickPath.Game.GameFlow;
using KickPath.Game.Mechanisms;
using KickPath.Platform.Audio;
using KickPath.Platform.Mathematics;
using KickPath.Platform.Scene;

namespace KickPath.Game.Puzzles;

/// <summary>
/// A big wheel turns slowly in front of the goal. One segment is breakable: a ball that strikes it shatters it and opens
/// a gap, for the rest of the level run. A ball that passes through the gap and then reaches the goal wins; striking a
/// solid part ends the attempt, and a goal round the wheel only counts a try. The icons on the wheel stay upright, and
/// the wheel ticks as its segments pass its pointer. Its level sets the special win condition.
/// </summary>
public class FortuneWheelRiddleMaster : RiddleMaster
{
    /// <summary>How fast the wheel turns, degrees per second.</summary>
    public const float ROTATE_SPEED = 15f;

    /// <summary>Wait before the next attempt after a solid part is struck, seconds.</summary>
    private const float WRONG_PART_WAIT = 0.5f;

    /// <summary>Wait before the next attempt after a goal that did not pass the gap, seconds.</summary>
    private const float NO_GAP_GOAL_WAIT = 0.5f;

    /// <summary>Wait before the next attempt once the tries are used up, seconds.</summary>
    private const float TRIES_USED_WAIT = 0.2f;

    // Set by the level designer.
#pragma warning disable CS0649 // Set from the level template.
    internal TriggerPlate? _breakingPartTrigger;
    internal TriggerPlate? _mainPartTrigger1;
    internal TriggerPlate? _mainPartTrigger2;
    internal TriggerZone? _brokenPartZone;
    internal Transform? wheelModel;
    internal SceneObject? _disablingPart;
    internal Transform?[] _icons = [];

    /// <summary>Plays the pointer's tick each time <see cref="_tickAngle"/> degrees of the wheel have passed it; none is silent.</summary>
    internal AudioSource? _tickSource;
    internal float _tickAngle = 30f;
#pragma warning restore CS0649

    private bool _ballWasInZone;
    private float _turnedSinceTick;
    private GameManager? _subscribedTo;

    /// <summary>The turning wheel.</summary>
    public Transform? TurningWheel => wheelModel;

    /// <summary>The ball passed through the gap in this attempt.</summary>
    public bool BallWasInZone => _ballWasInZone;

    /// <summary>The breakable segment is gone and the gap open.</summary>
    public bool Broken => _disablingPart.IsAlive() && !_disablingPart!.ActiveSelf;

    /// <summary>Ticks played so far.</summary>
    public int Ticks { get; private set; }

    /// <summary>Wires the plates and the gap, starts the level whole and tells the controller there are no copies to wait for.</summary>
    protected override void OnFirstFrame()
    {
        var gm = GameManager.Instance;
        if (gm is not null)
        {
            gm.levelRestartEvent += LevelRestartHandler;
            _subscribedTo = gm;
            gm.HasMultipliersOnScene = false;
        }

        _breakingPartTrigger?.AssignAction(BallHitCorrectPart);
        _mainPartTrigger1?.AssignAction(BallHitWrongPart);
        _mainPartTrigger2?.AssignAction(BallHitWrongPart);
        _brokenPartZone?.AssignAction(BallTouchZone);
        // The level start that placed this level came before this first frame.
        LevelRestartHandler();
    }

    /// <summary>Every level start: the segment whole again, the gap shut.</summary>
    public void LevelRestartHandler()
    {
        if (_disablingPart.IsAlive())
        {
            _disablingPart!.SetActive(true);
        }

        if (_brokenPartZone.IsAlive())
        {
            _brokenPartZone!.Owner.SetActive(false);
        }
    }

    /// <summary>Every new attempt: the ball has not crossed the gap yet.</summary>
    public override void RestartHandler() => _ballWasInZone = false;

    /// <summary>The breakable segment was struck: it shatters and the gap opens, for the rest of the level run.</summary>
    public void BallHitCorrectPart()
    {
        var gm = GameManager.Instance;
        if (_disablingPart.IsAlive())
        {
            if (gm?.EffectsMaster is { } effects && effects.IsAlive())
            {
                effects.MultiplierHitEffect(_disablingPart!.Transform);
            }

            _disablingPart!.SetActive(false);
        }

        if (_brokenPartZone.IsAlive())
        {
            _brokenPartZone!.Owner.SetActive(true);
        }
    }

    /// <summary>A solid part was struck: the attempt ends, never the level.</summary>
    public void BallHitWrongPart() => GameManager.Instance?.NextStage(WRONG_PART_WAIT, true);

    /// <summary>The ball is in the gap.</summary>
    public void BallTouchZone() => _ballWasInZone = true;

    /// <summary>A goal: through the gap it wins with a praise word; round the wheel it only counts a try.</summary>
    public override void BallInGateZone()
    {
        var gm = GameManager.Instance;
        if (gm is null)
        {
            return;
        }

        if (!_ballWasInZone)
        {
            gm.NextStage(NO_GAP_GOAL_WAIT, false);
            return;
        }

        gm.ActivateWowLabel();
        gm.RiddleVictory();
    }

    /// <summary>The tries are used up: yet another attempt follows, the level is not lost here.</summary>
    public override void CheckFailCondition() => GameManager.Instance?.NextStage(TRIES_USED_WAIT, true);

    /// <summary>The wheel shows its own praise word when it wins.</summary>
    public override bool ControlWowLabels() => true;

    protected override void OnFrame()
    {
        if (wheelModel is null || wheelModel.Object.IsDestroyed)
        {
            return;
        }

        float turn = ROTATE_SPEED * Scene.Clock.DeltaTime;
        wheelModel.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, turn * MathF.PI / 180f);
        var upright = Rotations.LookRotation(wheelModel.Forward, Vector3.UnitY);
        foreach (var icon in _icons)
        {
            if (icon is not null && !icon.Object.IsDestroyed)
            {
                icon.Rotation = upright;
            }
        }

        _turnedSinceTick += turn;
        if (_tickAngle > 0f && _turnedSinceTick >= _tickAngle)
        {
            _turnedSinceTick -= _tickAngle;
            Ticks++;
            if (_tickSource.IsAlive())
            {
                _tickSource!.Volume = AudioMaster.Default?.GetEffectsVolume() ?? 1f;
                _tickSource.Play();
            }
        }
    }

    /// <summary>Removes the level-start subscription as well as those every riddle makes.</summary>
    public override void DestroyFunc()
    {
        base.DestroyFunc();
        if (_subscribedTo is not null && GameManager.Current == _subscribedTo)
        {
            _subscribedTo.levelRestartEvent -= LevelRestartHandler;
        }

        _subscribedTo = null;
    }
}
