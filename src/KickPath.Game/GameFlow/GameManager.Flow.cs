using System.Numerics;
using KickPath.Game.AudioEffects;
using KickPath.Game.PathBall;
using KickPath.Game.PlayerCamera;
using KickPath.Game.Puzzles;
using KickPath.Game.UI;
using KickPath.Platform.Mathematics;
using KickPath.Platform.Scene;

namespace KickPath.Game.GameFlow;

/// <summary>Level flow: level change, level start, game start, restart, next level, the kick and the attempt timer.</summary>
public sealed partial class GameManager
{
    private const string FINISH_TAG = "Finish";

    /// <summary>How far ahead of the spawn point a level without a "Finish" object has its goal, metres.</summary>
    private const float DEFAULT_FINISH_DISTANCE = 5f;

    /// <summary>
    /// A path may start a kick: no outcome is being played out or shown. The gate is open from every level start and
    /// new attempt until the attempt's outcome, and stays closed over the win and fail screens.
    /// </summary>
    public bool AcceptsKick => _handleWinFailMessages;

    /// <summary>The registered drawing panel while it is alive, else none.</summary>
    private DrawPanel? LiveDrawPanel => DrawPanel.IsAlive() ? DrawPanel : null;

    /// <summary>The riddle of the level in play when it is assigned and alive, else none.</summary>
    private RiddleMaster? ActiveRiddle =>
        _savedLevelSettings is not null && _savedLevelSettings.riddleMasterSet ? _savedLevelSettings.RiddleMaster : null;

    /// <summary>
    /// A level template was placed: its settings come into force (<see cref="levelChangeEvent"/>), then the level-start
    /// actions run. The first level after start-up is shown in its opening pose.
    /// </summary>
    public void LevelChanged(LevelSettings ls)
    {
        if (ls.IsNullOrDestroyed())
        {
            return;
        }

        _savedLevelSettings = ls;
        _useCustomBallSettings = ls.UseCustomBallSettings;
        SpawnPosition = ls.GetSpawnPosition();

        levelChangeEvent?.Invoke(ls);
        LevelStartActions();

        switch (CurrentGameStatus)
        {
            case GameStatus.Cutscene:
                break;
            case GameStatus.WaitBeforeStart:
                LiveDrawPanel?.StopActivity();
                ls.SetHidedForCinematicHosterActivity(false);
                SetPlayerToCinematicPosition(CharacterStatus.StandReady);
                CurrentGameStatus = GameStatus.Cutscene;
                if (CameraController.IsAlive())
                {
                    CameraController!.ChangeViewMode(ViewMode.CinematicView, true);
                    CameraController.SetTransitionsBlock(true);
                }

                break;
            default:
                ActiveRiddle?.GameStarted();
                break;
        }

        CheckStartCameraShift();
    }

    /// <summary>The start button: play begins on the level in the scene.</summary>
    public void StartGame()
    {
        SetCameraTransitionsBlocked(false);
        LevelStartActions();
        CurrentGameStatus = GameStatus.WaitingForKick;
        debug_string = "game started";
        _savedLevelSettings?.SetHidedForCinematicHosterActivity(true);
        ActiveRiddle?.GameStarted();
        AudioMaster.PlayEffect(AudioEffectType.MobNoise);
        ActiveRiddle?.SetUIElementsVisibility(true);
        CheckStartCameraShift();
    }

    /// <summary>The fail panel's restart button: the level starts again. The status is left as it is.</summary>
    public void LevelRestart()
    {
        LevelStartActions();
        ActiveRiddle?.GameStarted();
        _gameTimer = 0f;
    }

    /// <summary>The win panel's next button: the level manager places the next level, which calls <see cref="LevelChanged"/>.</summary>
    public void NextLevel()
    {
        if (CurrentGameStatus == GameStatus.Cutscene)
        {
            CurrentGameStatus = GameStatus.WaitingForKick;
        }

        if (_levelManager.IsAlive())
        {
            _levelManager!.NextLevel();
        }
    }

    /// <summary>The fail screen's skip: the level manager moves on past the lost level, which calls <see cref="LevelChanged"/>.</summary>
    public void SkipLevel()
    {
        if (!_levelManager.IsAlive() || !_levelManager!.CanSkip)
        {
            return;
        }

        if (CurrentGameStatus == GameStatus.Cutscene)
        {
            CurrentGameStatus = GameStatus.WaitingForKick;
        }

        _levelManager.SkipLevel();
    }

    /// <summary>
    /// The level select: a level the player has been through is placed and played again at once; the progress stays.
    /// </summary>
    public bool PlayLevelAgain(int levelIndex)
    {
        if (!_levelManager.IsAlive())
        {
            return false;
        }

        if (Paused)
        {
            StopPause();
        }

        if (!_levelManager!.ReplayLevel(levelIndex))
        {
            return false;
        }

        StartGame();
        return true;
    }

    /// <summary>Where the kicker must stand so that its kick animation's foot meets the ball.</summary>
    public Vector3 GetKickPosition()
    {
        var spawnPos = _savedLevelSettings?.GetSpawnPosition() ?? Vector3.Zero;
        var spawnRot = _savedLevelSettings?.GetSpawnRotation() ?? Quaternion.Identity;
        var playerRot = PlayerController.IsAlive() ? PlayerController!.Transform.Rotation : Quaternion.Identity;
        return spawnPos + spawnRot.Rotate(PlayerSettings.KickPosition) - playerRot.Rotate(PlayerSettings.KickAnimationShiftVector);
    }

    /// <summary>The drawing panel handed over a path: the ball takes it, the kick goes on and the attempt timer starts.</summary>
    public void StartKick(Vector3[] points)
    {
        if (!AcceptsKick)
        {
            // A stroke drawn while an outcome plays out or over a cinematic is no attempt: the kicker goes back.
            if (PlayerController.IsAlive())
            {
                PlayerController!.ReturnToPosition();
            }

            return;
        }

        if (ball.IsAlive())
        {
            ball!.SetTrajectory(points);
        }

        if (PlayerController.IsAlive())
        {
            PlayerController!.ContinueKickAnimation();
        }

        CurrentGameStatus = GameStatus.DrawingTajectory;
        _gameTimer = DataGameMain.RoundTime;
    }

    /// <summary>The foot met the ball: the ball starts along its curve.</summary>
    public void BallHasKicked()
    {
        if (ball.IsAlive())
        {
            ball!.Kick();
        }

        CurrentGameStatus = GameStatus.BallFly;
        ballKickedEvent?.Invoke();
    }

    /// <summary>The camera's opening slide is over: input is accepted and the camera may change views again.</summary>
    public void CameraReturnedFromStartShift()
    {
        LiveDrawPanel?.Reactivate();
        SetCameraTransitionsBlocked(false);
    }

    /// <summary>Shows a praise word.</summary>
    public void ActivateWowLabel()
    {
        if (_wowLabelDisplay.IsAlive())
        {
            _wowLabelDisplay!.Activate();
        }
    }

    /// <summary>Forgets the level's multiplier host.</summary>
    public void SYSTEM_YouHaveNoMultipliers() => HasMultipliersOnScene = false;

    /// <summary>Runs every frame: the debug keys, then the attempt timer.</summary>
    protected override void OnFrame()
    {
        HandleDebugKeys();
        UpdateAttemptTimer();
    }

    private void UpdateAttemptTimer()
    {
        if (_gameTimer <= 0f)
        {
            return;
        }

        _gameTimer -= Scene.Clock.DeltaTime;
        if (_gameTimer <= 0f)
        {
            BallMissed(DataGameMain.BallLoseTime, true);
        }
    }

    /// <summary>What every level start does: placement, the start button and a restart after a fail.</summary>
    private void LevelStartActions()
    {
        StopAllSequences();
        // A sequence stopped mid-darkening would never clear the overlay; a level always starts on a clear screen.
        ClearDarkening();

        var ls = _savedLevelSettings;
        if (ls is null)
        {
            return;
        }

        _handleWinFailMessages = true;
        _attempt++;
        _triesDone = 0;
        _ballCounterCanvasInUse = false;

        if (ls.riddleMasterSet)
        {
            _unlimitedTries = !ls.RiddleMaster!.LimitedTriesCount;
        }
        else
        {
            _unlimitedTries = ls.TriesCount < 0;
            if (ls.TriesCount >= 0 && ls.ShowTriesLeft)
            {
                _ballCounterCanvasInUse = true;
                if (_ballCounterDisplay.IsNullOrDestroyed())
                {
                    _ballCounterDisplay = BallCounterUI.GetInstance(Transform);
                }

                _ballCounterDisplay!.SetCaption(BallCounterUI.TRIES_CAPTION);
                _ballCounterDisplay.SetMaxVal(ls.TriesCount);
                _ballCounterDisplay.SetCount(ls.TriesCount, false);
            }
        }

        if (_ballCounterDisplay.IsAlive())
        {
            _ballCounterDisplay!.Owner.SetActive(_ballCounterCanvasInUse);
        }

        var spawnPos = ls.GetSpawnPosition();
        var finish = FindLive(Scene.FindAllByTag(FINISH_TAG));
        FinishPosition = finish is not null
            ? finish.Transform.Position
            : spawnPos + ls.GetSpawnRotation().Rotate(new Vector3(0f, 0f, DEFAULT_FINISH_DISTANCE));
        var toFinish = FinishPosition - spawnPos;
        FinishDirection = toFinish == Vector3.Zero ? Vector3.Zero : Vector3.Normalize(toFinish);

        HasMultipliersOnScene = HasLiveMultiplier();

        if (_uimanager.IsAlive())
        {
            _uimanager!.CurState = UIManager.State.Play;
        }

        SetCameraTransitionsBlocked(false);
        levelRestartEvent?.Invoke();
        LiveDrawPanel?.Reactivate();
        ls.SetHidedForCinematicHosterActivity(true);
        _additionalWaitingTime = 0f;
        _gameTimer = 0f;
    }

    private void CheckStartCameraShift()
    {
        var ls = _savedLevelSettings;
        if (ls is null || !ls.UseStartCameraShift)
        {
            return;
        }

        LiveDrawPanel?.StopActivity();
        if (CameraController.IsAlive())
        {
            CameraController!.StartShift(ls.GetSpawnPosition() + ls.GetSpawnRotation().Rotate(ls.GetStartCameraShift()));
        }

        SetCameraTransitionsBlocked(true);
    }

    private void SetCameraTransitionsBlocked(bool blocked)
    {
        if (CameraController.IsAlive())
        {
            CameraController!.SetTransitionsBlock(blocked);
        }
    }

    private bool HasLiveMultiplier()
    {
        foreach (var m in Scene.FindComponents<Multiplier>())
        {
            if (!IsGoing(m.Owner))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The first object that is not on its way out (the previous level is destroyed only at the end of the frame).</summary>
    private static SceneObject? FindLive(List<SceneObject> candidates)
    {
        foreach (var obj in candidates)
        {
            if (!IsGoing(obj))
            {
                return obj;
            }
        }

        return null;
    }

    /// <summary>True when the object or one above it has been asked to go at the end of this frame.</summary>
    private static bool IsGoing(SceneObject obj)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            if (t.Object.IsDestroyPending || t.Object.IsDestroyed)
            {
                return true;
            }
        }

        return false;
    }
}
