using System.Numerics;
using KickPath.Game.AudioEffects;
using KickPath.Game.PathBall;
using KickPath.Game.PlayerCamera;
using KickPath.Game.UI;
using KickPath.Platform.Scene;
using KickPath.Platform.Sequences;

namespace KickPath.Game.GameFlow;

/// <summary>
/// Outcome reports (miss, goal, riddle stage, riddle solved, victory, defeat), the tries accounting and the timed
/// sequences that follow them: a new attempt, or the victory or defeat cinematic. Every report passes a gate that the
/// first step of each sequence closes, so one attempt has one outcome.
/// </summary>
public sealed partial class GameManager
{
    /// <summary>Wait before the victory cinematic, seconds.</summary>
    private const float VICTORY_WAIT = 0.3f;

    /// <summary>Wait before the defeat cinematic, before any extra time, seconds.</summary>
    private const float FAIL_WAIT = 0.3f;

    /// <summary>How long the black screen holds after the sequence's action, seconds.</summary>
    private const float BLACK_HOLD_TIME = 0.1f;

    /// <summary>Delay of the victory effects after the victory cinematic begins, seconds.</summary>
    private const float VICTORY_EFFECTS_DELAY = 0.9f;

    private static readonly Vector3 WorldBackward = new(0f, 0f, -1f);

    private bool TriesCounterShown => _ballCounterCanvasInUse && _ballCounterDisplay.IsAlive();

    /// <summary>The ball missed (from a miss zone): a new attempt after the tuned wait.</summary>
    public void BallMissed() => BallMissed(DataGameMain.BallLoseTime, false);

    /// <summary>The ball missed: a new attempt after <paramref name="awaitTime"/> seconds.</summary>
    public void BallMissed(float awaitTime) => BallMissed(awaitTime, false);

    /// <summary>
    /// The attempt failed to score. Unless <paramref name="forced"/>, a level with ball copies waits for the last copy
    /// (the report is dropped while any is still in play). Costs a try; the last try loses the level.
    /// </summary>
    public void BallMissed(float awaitTime, bool forced)
    {
        if (!_handleWinFailMessages)
        {
            return;
        }

        CurrentGameStatus = GameStatus.WaitingWhenBallStops;

        if (HasMultipliersOnScene && !forced && CopiesStillInPlay())
        {
            return;
        }

        if (test_trackEndEvents)
        {
            Scene.Log.Info("ball missed");
        }

        _triesDone++;
        ShowTriesLeft();
        ShowMiss();

        var riddle = ActiveRiddle;
        if (riddle is not null)
        {
            if (_unlimitedTries)
            {
                if (riddle.UseSpecialRestartAction())
                {
                    riddle.RestartAction();
                }
                else
                {
                    StartWaitForRestart(NewHitRestart, awaitTime, false);
                }
            }
            else if (_triesDone >= _savedLevelSettings!.TriesCount)
            {
                DecideWithRiddleOrFail(riddle);
            }
            else
            {
                // Tries remain: another attempt, as on a plain level.
                StartWaitForRestart(NewHitRestart, awaitTime, false);
            }

            return;
        }

        if (!_unlimitedTries && _savedLevelSettings is not null && _triesDone >= _savedLevelSettings.TriesCount)
        {
            Fail();
        }
        else
        {
            StartWaitForRestart(NewHitRestart, awaitTime, false);
        }
    }

    /// <summary>The ball entered the goal: a praise word, a try counted, and a win unless the riddle decides.</summary>
    public void BallReachedGates()
    {
        if (!_handleWinFailMessages)
        {
            return;
        }

        CurrentGameStatus = GameStatus.WaitingWhenBallStops;

        var riddle = _savedLevelSettings?.RiddleMaster;
        var live = ActiveRiddle;
        if ((live is null || !live.ControlWowLabels()) && _wowLabelDisplay.IsAlive())
        {
            _wowLabelDisplay!.Activate();
        }

        if (test_trackEndEvents)
        {
            Scene.Log.Info("ball reached gates");
        }

        _triesDone++;

        if (riddle is null || !riddle.SpecialWinCondition)
        {
            Victory();
            return;
        }

        int triesCount = _savedLevelSettings!.TriesCount;
        bool triesRemain = _unlimitedTries || _triesDone <= triesCount;
        if (live is null)
        {
            // The riddle is gone: plain rules.
            if (triesRemain)
            {
                StartWaitForRestart(NewHitRestart, DataGameMain.GoalDisableTime, false);
            }
            else
            {
                Fail();
            }

            return;
        }

        if (triesRemain)
        {
            live.BallInGateZone();
        }
        else
        {
            DecideWithRiddleOrFail(live);
        }
    }

    /// <summary>A riddle stage is over without a win: a new attempt after <paramref name="t"/> seconds.</summary>
    public void NextStage(float t) => NextStage(t, false);

    /// <summary>
    /// A riddle stage is over without a win: counts a try; when not <paramref name="forced"/> and the tries are used up
    /// the level is lost, otherwise a new attempt begins after <paramref name="t"/> seconds.
    /// </summary>
    public void NextStage(float t, bool forced)
    {
        if (!_handleWinFailMessages)
        {
            return;
        }

        if (test_trackEndEvents)
        {
            Scene.Log.Info("next stage");
        }

        _triesDone++;
        if (!forced && !_unlimitedTries && _savedLevelSettings is not null && _savedLevelSettings.TriesCount < _triesDone)
        {
            Fail();
        }
        else
        {
            StartWaitForRestart(NewHitRestart, t, false);
        }
    }

    /// <summary>The riddle is solved: the level is won.</summary>
    public void RiddleVictory()
    {
        if (!_handleWinFailMessages)
        {
            return;
        }

        if (test_trackEndEvents)
        {
            Scene.Log.Info("riddle victory");
        }

        Victory();
    }

    /// <summary>The level is won: the victory cinematic after a short darkening.</summary>
    public void Victory()
    {
        if (!_handleWinFailMessages)
        {
            return;
        }

        // Won is won: the progress is saved now, before the cinematic, so a quit or a kill cannot take it back.
        if (_levelManager.IsAlive())
        {
            _levelManager!.LevelPassed();
        }

        StartWaitForRestart(SYSTEM_VictoryAction, VICTORY_WAIT, true);
    }

    /// <summary>The level is lost: the defeat cinematic after the wait and any extra time.</summary>
    public void Fail()
    {
        if (!_handleWinFailMessages)
        {
            return;
        }

        if (test_trackEndEvents)
        {
            Scene.Log.Info("Fail");
        }

        var riddle = ActiveRiddle;
        bool darkening = riddle is null || riddle.UseDarkeningBeforeEndCinematic();
        StartWaitForRestart(SYSTEM_FailAction, _additionalWaitingTime + FAIL_WAIT, darkening);
    }

    /// <summary>Adds <paramref name="x"/> seconds to the wait before the defeat cinematic; reset at every level start.</summary>
    public void AddWaitingTime(float x) => _additionalWaitingTime += x;

    /// <summary>A new attempt on the same level: everything resets for it and outcome reports are accepted again.</summary>
    public void NewHitRestart()
    {
        _attempt++;
        restartEvent?.Invoke();
        LiveDrawPanel?.Reactivate();

        _handleWinFailMessages = true;
        ShowTriesLeft();
    }

    /// <summary>The victory cinematic: win panel, the kicker's victory pose, effects and the level banner.</summary>
    public void SYSTEM_VictoryAction()
    {
        _handleWinFailMessages = false;
        CurrentGameStatus = GameStatus.Cutscene;
        // Strokes over a cinematic are no attempt.
        LiveDrawPanel?.StopActivity();
        if (_uimanager.IsAlive())
        {
            _uimanager!.CurState = UIManager.State.Win;
        }

        _savedLevelSettings?.SetHidedForCinematicHosterActivity(false);
        SetPlayerToCinematicPosition(CharacterStatus.Winning);
        StartSequence(VictoryDelay());
        if (_levelPassedDisplay.IsAlive() && _levelManager.IsAlive())
        {
            _levelPassedDisplay!.ShowLabel(_levelManager!.LevelNumber);
        }
    }

    /// <summary>The defeat cinematic: fail panel and the kicker's defeat pose.</summary>
    public void SYSTEM_FailAction()
    {
        _handleWinFailMessages = false;
        if (_levelManager.IsAlive())
        {
            _levelManager!.LevelFailed();
        }

        CurrentGameStatus = GameStatus.Cutscene;
        LiveDrawPanel?.StopActivity();
        if (_uimanager.IsAlive())
        {
            _uimanager!.CurState = UIManager.State.Failed;
        }

        _savedLevelSettings?.SetHidedForCinematicHosterActivity(false);
        SetPlayerToCinematicPosition(CharacterStatus.Defeated);
        ActiveRiddle?.OnDefeated();
    }

    /// <summary>
    /// A cinematic pose begins: the kicker stands at the level's cinematic point (or the goal, facing back) and the
    /// cinematic camera looks at it, unless the riddle keeps a defeat to itself.
    /// </summary>
    public void SetPlayerToCinematicPosition(CharacterStatus drawStatus)
    {
        endCinematicEvent?.Invoke();

        var riddle = ActiveRiddle;
        riddle?.OnCinematicStart();

        bool allowed = true;
        if (drawStatus == CharacterStatus.Defeated && riddle is not null)
        {
            allowed = riddle.EndCinematicAllowed();
        }

        if (allowed)
        {
            riddle?.SetUIElementsVisibility(false);
            PoseForCinematic(drawStatus);
        }
        else if (CameraController.IsAlive())
        {
            riddle!.ControlCinematicCamera(CameraController!);
        }

        if (_wowLabelDisplay.IsAlive())
        {
            _wowLabelDisplay!.Stop();
        }

        if (TriesCounterShown)
        {
            _ballCounterDisplay!.Owner.SetActive(false);
        }

        if (drawStatus == CharacterStatus.Winning)
        {
            AudioMaster.PlayEffect(AudioEffectType.Victory);
        }
        else if (drawStatus == CharacterStatus.Defeated)
        {
            AudioMaster.PlayEffect(AudioEffectType.Failure);
        }
    }

    /// <summary>
    /// The timed sequence after every outcome: closes the gate at once, waits <paramref name="f"/> seconds, darkens the
    /// screen over 0.3 s when asked, runs <paramref name="a"/>, and clears the overlay 0.1 s later.
    /// </summary>
    public IEnumerator<Wait> WaitForRestart(Action a, float f, bool darkening)
    {
        _handleWinFailMessages = false;
        _gameTimer = 0f;
        CurrentGameStatus = GameStatus.WaitingForRestart;
        if (CameraController.IsAlive())
        {
            CameraController!.ChangeViewMode(ViewMode.BackView, false);
        }

        if (a == NewHitRestart && PlayerController.IsAlive())
        {
            // The kicker jogs back to its spot while the next attempt is made ready, clear of the ball.
            PlayerController!.ReturnToPosition();
        }

        if (!(f > 0f))
        {
            f = 0f;
        }

        if (f > 0f)
        {
            yield return Wait.Seconds(f);
        }

        if (darkening)
        {
            _screenDarkening = true;
            _darkenTimer = DARKEN_TIME;
        }

        yield return Wait.Seconds(DARKEN_TIME);

        a?.Invoke();
        yield return Wait.Seconds(BLACK_HOLD_TIME);

        if (darkening)
        {
            PaintOverlay(0f);
        }
    }

    /// <summary>The victory effects, 0.9 s after the victory cinematic begins.</summary>
    public IEnumerator<Wait> VictoryDelay()
    {
        yield return Wait.Seconds(VICTORY_EFFECTS_DELAY);
        if (EffectsMaster.IsAlive() && PlayerController.IsAlive())
        {
            EffectsMaster!.VictoryEffects(PlayerController!.Transform);
        }
    }

    private void StartWaitForRestart(Action a, float f, bool darkening) => StartSequence(WaitForRestart(a, f, darkening));

    /// <summary>
    /// Tries are used up on a riddle level: the riddle decides. A riddle that leaves the level undecided (neither a new
    /// attempt nor an end) would leave the player stuck, so the level is lost then.
    /// </summary>
    private void DecideWithRiddleOrFail(Puzzles.RiddleMaster riddle)
    {
        riddle.CheckFailCondition();
        if (_handleWinFailMessages && CurrentGameStatus == GameStatus.WaitingWhenBallStops)
        {
            Fail();
        }
    }

    private void PoseForCinematic(CharacterStatus drawStatus)
    {
        Vector3 point;
        Vector3 direction;
        var ls = _savedLevelSettings;
        var cinematicPoint = ls?.CinematicPointTransform;
        if (ls is null || ls.useDefaultCinematicPoint || cinematicPoint is null || cinematicPoint.Object.IsDestroyed)
        {
            point = FinishPosition;
            direction = WorldBackward;
        }
        else
        {
            point = cinematicPoint.Position;
            direction = cinematicPoint.Forward;
        }

        if (!PlayerController.IsAlive())
        {
            return;
        }

        PlayerController!.MoveToCinematicPose(point, direction, drawStatus);
        if (CameraController.IsAlive())
        {
            var player = PlayerController.Transform;
            CameraController!.LookAt(
                player.TransformPoint(PlayerSettings.LookingCamPos),
                player.TransformDirection(PlayerSettings.LookingCamDir),
                true);
            CameraController.SetTransitionsBlock(true);
        }
    }

    private bool CopiesStillInPlay()
    {
        bool ballInPlay = ball.IsAlive() && ball!.InMotion && !ball.OutOfZone;
        var host = Multiplier.Current;
        return ballInPlay || (host is not null && host.unstoppedBallsCount > 0);
    }

    /// <summary>The miss shows at once: its word over the pitch and its sound, before the wait for the next attempt.</summary>
    private void ShowMiss()
    {
        var riddle = ActiveRiddle;
        if ((riddle is null || !riddle.ControlWowLabels()) && _wowLabelDisplay.IsAlive())
        {
            _wowLabelDisplay!.ShowMiss();
        }

        AudioMaster.PlayEffect(AudioEffectType.BallMissed);
    }

    private void ShowTriesLeft()
    {
        if (TriesCounterShown && _savedLevelSettings is not null)
        {
            _ballCounterDisplay!.SetCount(_savedLevelSettings.TriesCount - _triesDone, false);
        }
    }
}
