using KickPath.Game.GameFlow;
using KickPath.Game.PlayerCamera;
using KickPath.Platform.Scene;

namespace KickPath.Game.Puzzles;

/// <summary>
/// Base of a level's puzzle. The game controller asks it what to do, or tells it what happened, at fixed points of the
/// attempt and level flow through the hooks below; a puzzle overrides the ones it needs. A level without a puzzle
/// plays by the plain rules: a goal wins, a miss costs a try.
/// A puzzle lives in its level's template and hears the level-restart, restart and kick events from creation to
/// destruction, also when it is not the puzzle of the level in play (a goal counter that another puzzle uses).
/// </summary>
public abstract class RiddleMaster : Component
{
    // Set by the level designer.
#pragma warning disable CS0649 // Set from the level template.
    internal bool _limitedTriesCount;
    internal bool _specialWinCondition;
    internal bool _specialFailCondition;
#pragma warning restore CS0649

    /// <summary>When true, the level's tries limit applies; when false, tries are unlimited.</summary>
    public bool LimitedTriesCount => _limitedTriesCount;

    /// <summary>When true, a goal does not win by itself: the puzzle decides.</summary>
    public bool SpecialWinCondition => _specialWinCondition;

    /// <summary>Designer flag; nothing consults it.</summary>
    public bool SpecialFailCondtion => _specialFailCondition;

    /// <summary>Sets the two flags the controller reads.</summary>
    public void SYSTEM_ChangeMainValues(bool n_limitedTries, bool n_specialWinCondition)
    {
        _limitedTriesCount = n_limitedTries;
        _specialWinCondition = n_specialWinCondition;
    }

    /// <summary>Called by the creation hook: subscribes the level-restart, restart and kick hooks to the controller.</summary>
    public virtual void AwakeFunc()
    {
        var gm = GameManager.Instance;
        if (gm is null)
        {
            return;
        }

        gm.levelRestartEvent += RestartRiddle;
        gm.restartEvent += RestartHandler;
        gm.ballKickedEvent += OnPlayerKick;
    }

    /// <summary>On every level start: reset to the level's starting state.</summary>
    public virtual void RestartRiddle()
    {
    }

    /// <summary>On every new attempt on the same level: reset per-attempt state.</summary>
    public virtual void RestartHandler()
    {
    }

    /// <summary>A goal on a special-win level with tries remaining.</summary>
    public virtual void BallInGateZone()
    {
    }

    /// <summary>A kick ended with the tries used up: end the level or grant another attempt.</summary>
    public virtual void CheckFailCondition()
    {
    }

    /// <summary>After the level-start actions of a level start that begins play.</summary>
    public virtual void GameStarted()
    {
    }

    /// <summary>In place of the ordinary new attempt after a miss, when <see cref="UseSpecialRestartAction"/> says so.</summary>
    public virtual void RestartAction()
    {
    }

    /// <summary>A cinematic pose begins (win, fail, or the opening pose).</summary>
    public virtual void OnCinematicStart()
    {
    }

    /// <summary>The kicker is back at its spot after a fast kick.</summary>
    public virtual void OnPlayerReturnedToPosition()
    {
    }

    /// <summary>On the ball-kicked event.</summary>
    public virtual void OnPlayerKick()
    {
    }

    /// <summary>The defeat cinematic has begun.</summary>
    public virtual void OnDefeated()
    {
    }

    /// <summary>False keeps the kicker where it is at a defeat and hands the camera to the puzzle.</summary>
    public virtual bool EndCinematicAllowed() => true;

    /// <summary>True when the puzzle shows praise labels itself.</summary>
    public virtual bool ControlWowLabels() => false;

    /// <summary>True when the kicker uses the fast kick on this level.</summary>
    public virtual bool UseFastKick() => false;

    /// <summary>True when a miss with unlimited tries goes to <see cref="RestartAction"/>.</summary>
    public virtual bool UseSpecialRestartAction() => false;

    /// <summary>True when the screen darkens before the defeat cinematic.</summary>
    public virtual bool UseDarkeningBeforeEndCinematic() => true;

    /// <summary>Given the camera when the defeat cinematic is not allowed.</summary>
    public virtual void ControlCinematicCamera(CameraController cc)
    {
    }

    /// <summary>Shows or hides the puzzle's own UI (counters).</summary>
    public virtual void SetUIElementsVisibility(bool x)
    {
    }

    /// <summary>Called by the destruction hook: removes what <see cref="AwakeFunc"/> added, while a controller is registered.</summary>
    public virtual void DestroyFunc()
    {
        var gm = GameManager.Current;
        if (gm is null)
        {
            return;
        }

        gm.levelRestartEvent -= RestartRiddle;
        gm.restartEvent -= RestartHandler;
        gm.ballKickedEvent -= OnPlayerKick;
    }

    /// <summary>Runs at creation; only calls <see cref="AwakeFunc"/>.</summary>
    protected sealed override void OnCreated() => AwakeFunc();

    /// <summary>Runs at destruction; only calls <see cref="DestroyFunc"/>.</summary>
    protected sealed override void OnDestroyed() => DestroyFunc();
}
