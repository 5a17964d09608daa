using KickPath.Game.GameFlow;
using KickPath.Platform.Scene;
using KickPath.Platform.UI;

namespace KickPath.Game.UI;

/// <summary>The main menu's start button: the menu closes and play begins on the level in the scene.</summary>
public sealed class PanelStartMenu : Component
{
#pragma warning disable CS0649 // Set from the UI template.
    internal Panel? panel;
    internal Button? buttonStart;
    internal Button? buttonLevels;
    internal Button? buttonSettings;
    internal Button? buttonQuit;
    internal TextLabel? resumeLabel;
    internal PanelLevelSelect? levelSelect;
    internal PanelSettings? settings;
#pragma warning restore CS0649

    private readonly List<Action> _unsubscribe = [];
    private Button? _subscribed;

    /// <summary>What the line under the title says PLAY goes on with, e.g. "PLAY goes on at level 4".</summary>
    public static string ResumeText(int levelNumber) => levelNumber <= 1
        ? "PLAY starts level 1"
        : "PLAY goes on at level " + levelNumber.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The levels button: the level select opens over the menu.</summary>
    public void HandleButtonLevelsClick()
    {
        if (MenuButtons.IsOpen(panel) && levelSelect.IsAlive())
        {
            levelSelect!.Open();
        }
    }

    /// <summary>The settings button: the settings open over the menu.</summary>
    public void HandleButtonSettingsClick()
    {
        if (MenuButtons.IsOpen(panel) && settings.IsAlive())
        {
            settings!.Open();
        }
    }

    /// <summary>
    /// The start button was pressed: the menu closes, the screen state is play (it usually is already) and the game
    /// starts. A press while the menu is on its way out does nothing, so a double tap never starts the level twice.
    /// </summary>
    public void HandleButtonStartClick()
    {
        if (panel.IsAlive() && panel!.CurState == Panel.State.Closed)
        {
            return;
        }

        panel?.PanelFade(Panel.FadeMode.Out);
        // The manager of this scene only: a stale one from a world that has gone must not be driven.
        var ui = UIManager.Default;
        if (ui.IsAlive() && ui!.Scene == Scene)
        {
            ui.CurState = UIManager.State.Play;
        }

        // The menu reached from a level played again goes on with the player's own progress.
        LevelManagement.Default?.ReturnToProgress();
        GameManager.Instance?.StartGame();
    }

    /// <summary>Runs before the first frame: listens to the start button.</summary>
    protected override void OnFirstFrame()
    {
        if (buttonStart.IsAlive())
        {
            _subscribed = buttonStart;
            buttonStart!.Clicked += HandleButtonStartClick;
        }

        _unsubscribe.Add(MenuButtons.Listen(buttonLevels, HandleButtonLevelsClick));
        _unsubscribe.Add(MenuButtons.Listen(buttonSettings, HandleButtonSettingsClick));
        _unsubscribe.Add(MenuButtons.Listen(buttonQuit, () => Scene.App.Quit()));
    }

    /// <summary>Runs every frame while the menu shows: the resume line names the level PLAY goes on with.</summary>
    protected override void OnFrame()
    {
        if (MenuButtons.IsOpen(panel) && LevelManagement.Default is { } levels)
        {
            MenuButtons.Say(resumeLabel, ResumeText(levels.ResumeLevelNumber));
        }
    }

    /// <summary>Runs at destruction: stops listening.</summary>
    protected override void OnDestroyed()
    {
        foreach (var undo in _unsubscribe)
        {
            undo();
        }

        _unsubscribe.Clear();
        if (_subscribed is not null)
        {
            _subscribed.Clicked -= HandleButtonStartClick;
            _subscribed = null;
        }
    }
}
