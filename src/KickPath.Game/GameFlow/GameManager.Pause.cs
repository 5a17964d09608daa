using KickPath.Platform.Scene;

namespace KickPath.Game.GameFlow;

/// <summary>
/// The pause: game time stops (physics, animation, timers, timed sequences on game time) while real-time UI goes on, and
/// the attempt takes up exactly where it stood. A stroke still being drawn is no attempt yet: it is dropped and the
/// kicker goes back, so a lift during the pause can never kick a half-drawn path.
/// </summary>
public sealed partial class GameManager
{
    private float _timeScaleBeforePause = 1f;

    /// <summary>Stops game time and tells the pause listeners. Does nothing when already paused.</summary>
    public void StartPause()
    {
        if (Paused)
        {
            return;
        }

        var panel = LiveDrawPanel;
        if (panel is not null && panel.drawStep is > 0 and < 3)
        {
            panel.ResetData();
            if (PlayerController.IsAlive())
            {
                PlayerController!.ReturnToPosition();
            }
        }

        Paused = true;
        _timeScaleBeforePause = Scene.Clock.TimeScale;
        Scene.Clock.TimeScale = 0f;
        onPauseStart?.Invoke();
    }

    /// <summary>Ends a pause: game time runs again at the speed it had.</summary>
    public void StopPause()
    {
        if (Paused && Scene.Clock.TimeScale == 0f)
        {
            Scene.Clock.TimeScale = _timeScaleBeforePause;
        }

        Paused = false;
        onPauseEnd?.Invoke();
    }

    /// <summary>
    /// Leaves play for the main menu: the level in the scene is placed afresh in its opening pose, as at start-up, and
    /// the main menu opens over it. Progress is not touched.
    /// </summary>
    public void BackToMainMenu()
    {
        if (Paused)
        {
            StopPause();
        }

        CurrentGameStatus = GameStatus.WaitBeforeStart;
        if (_levelManager.IsAlive())
        {
            _levelManager!.PlaceAgain();
        }

        var menu = _uimanager.IsAlive() ? _uimanager!.MainMenuPanel : null;
        if (menu.IsAlive())
        {
            menu!.OpenPanel();
        }
    }

    /// <summary>Starts the level in the scene again from the pause panel, as the fail screen's restart does.</summary>
    public void RestartFromPause()
    {
        if (Paused)
        {
            StopPause();
        }

        if (CurrentGameStatus != GameStatus.WaitBeforeStart)
        {
            CurrentGameStatus = GameStatus.WaitingForKick;
        }

        if (PlayerController.IsAlive())
        {
            PlayerController!.ReturnToPosition();
        }

        LevelRestart();
    }
}
