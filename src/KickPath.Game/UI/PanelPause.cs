using KickPath.Game.GameFlow;
using KickPath.Platform.Input;
using KickPath.Platform.Scene;
using KickPath.Platform.UI;

namespace KickPath.Game.UI;

/// <summary>
/// The pause screen and the keys of the menus. Escape or P during play, or the window losing its focus, pauses the game
/// under this screen (resume, restart the level, settings, main menu); Escape or P again resumes. Escape also closes
/// the settings or the level select when one of them is open, wherever it was opened from.
/// </summary>
public sealed class PanelPause : Component
{
#pragma warning disable CS0649 // Set from the UI template.
    internal Panel? panel;
    internal Button? buttonResume;
    internal Button? buttonRestart;
    internal Button? buttonSettings;
    internal Button? buttonMainMenu;
    internal PanelSettings? settings;
    internal PanelLevelSelect? levelSelect;
#pragma warning restore CS0649

    private readonly List<Action> _unsubscribe = [];
    private bool _hadFocus = true;
    private bool _resuming;

    /// <summary>The pause screen's panel.</summary>
    public Panel? OwnPanel => panel;

    /// <summary>True while the game is paused under this screen.</summary>
    public bool IsPaused => GameManager.Current is { Paused: true };

    /// <summary>True when a pause may begin now: a level is in play (not the main menu) and nothing is paused yet.</summary>
    public bool CanPause
    {
        get
        {
            var gm = GameManager.Current;
            var ui = UIManager.Default;
            if (gm is null || gm.Paused || gm.CurrentGameStatus == GameStatus.WaitBeforeStart || ui is null)
            {
                return false;
            }

            return !MenuButtons.IsOpen(ui.MainMenuPanel) && ui.CurState is UIManager.State.Play or UIManager.State.Win or UIManager.State.Failed;
        }
    }

    /// <summary>Pauses the game and opens the pause screen, when a pause may begin.</summary>
    public void Pause()
    {
        if (!CanPause)
        {
            return;
        }

        GameManager.Current!.StartPause();
        panel?.OpenPanel();
    }

    /// <summary>Closes the pause screen (and the settings over it) and lets game time run again.</summary>
    public void Resume()
    {
        _resuming = true;
        if (settings.IsAlive() && settings!.IsOpen)
        {
            settings.Close();
        }

        _resuming = false;
        panel?.ClosePanel();
        GameManager.Current?.StopPause();
    }

    /// <summary>The restart button: the level starts again from its first try.</summary>
    public void HandleButtonRestartClick()
    {
        if (!IsPaused)
        {
            return;
        }

        panel?.ClosePanel();
        GameManager.Current?.RestartFromPause();
    }

    /// <summary>The main menu button: the level goes back to its opening pose under the main menu.</summary>
    public void HandleButtonMainMenuClick()
    {
        if (!IsPaused)
        {
            return;
        }

        panel?.ClosePanel();
        GameManager.Current?.BackToMainMenu();
    }

    /// <summary>The settings button: the settings open over the pause screen.</summary>
    public void HandleButtonSettingsClick()
    {
        if (IsPaused && settings.IsAlive())
        {
            // The settings take the pause screen's place, which comes back when they close.
            settings!.Open();
            panel?.ClosePanel();
        }
    }

    protected override void OnFirstFrame()
    {
        _unsubscribe.Add(MenuButtons.Listen(buttonResume, HandleButtonResumeClick));
        _unsubscribe.Add(MenuButtons.Listen(buttonRestart, HandleButtonRestartClick));
        _unsubscribe.Add(MenuButtons.Listen(buttonSettings, HandleButtonSettingsClick));
        _unsubscribe.Add(MenuButtons.Listen(buttonMainMenu, HandleButtonMainMenuClick));
        if (settings.IsAlive() && settings!.OwnPanel is { } settingsPanel)
        {
            settingsPanel.OnPanelHide += HandleSettingsClosed;
            _unsubscribe.Add(() => settingsPanel.OnPanelHide -= HandleSettingsClosed);
        }
    }

    /// <summary>Runs every frame, paused or not: the menu keys and the window's focus.</summary>
    protected override void OnFrame()
    {
        var input = Scene.Input;
        bool back = input.IsKeyPressed(Key.Escape);
        bool pauseKey = back || input.IsKeyPressed(Key.P);
        bool focus = Scene.App.HasFocus;
        bool lostFocus = _hadFocus && !focus;
        _hadFocus = focus;

        if (back && settings.IsAlive() && settings!.IsOpen)
        {
            settings.Close();
            return;
        }

        if (back && levelSelect.IsAlive() && levelSelect!.IsOpen)
        {
            levelSelect.Close();
            return;
        }

        if (pauseKey && IsPaused)
        {
            Resume();
        }
        else if (pauseKey || lostFocus)
        {
            Pause();
        }
    }

    protected override void OnDestroyed()
    {
        foreach (var undo in _unsubscribe)
        {
            undo();
        }

        _unsubscribe.Clear();
    }

    private void HandleSettingsClosed()
    {
        if (IsPaused && !_resuming)
        {
            panel?.OpenPanel();
        }
    }

    private void HandleButtonResumeClick()
    {
        if (IsPaused)
        {
            Resume();
        }
    }
}
