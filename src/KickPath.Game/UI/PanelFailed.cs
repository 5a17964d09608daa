using KickPath.Game.GameFlow;
using KickPath.Platform.Scene;
using KickPath.Platform.UI;

namespace KickPath.Game.UI;

/// <summary>The fail screen's restart button: the screen state goes back to play and the level starts again.</summary>
public sealed class PanelFailed : Component
{
#pragma warning disable CS0649 // Set from the UI template.
    internal Panel? panel;
    internal Button? buttonRestart;
    internal Button? buttonSkip;
#pragma warning restore CS0649

    private Button? _subscribed;
    private Action? _unsubscribeSkip;

    /// <summary>
    /// The skip button, offered once the same level was lost three times in a row: the progress moves on past the level
    /// and the next one is placed, so no level keeps a player stuck for good.
    /// </summary>
    public void HandleButtonSkipClick()
    {
        if ((panel.IsAlive() && panel!.CurState == Panel.State.Closed) || LevelManagement.Default is not { CanSkip: true })
        {
            return;
        }

        GameManager.Instance?.SkipLevel();
        panel?.PanelFade(Panel.FadeMode.Out);
    }

    /// <summary>
    /// The restart button was pressed: the screen state is play (the fail screen closes, the play screen opens), the
    /// level starts again, and the fail screen is closed should the state change not have done it. A press on a fail
    /// screen that is already closing does nothing, so a double tap never restarts twice.
    /// </summary>
    public void HandleButtonRestartClick()
    {
        if (panel.IsAlive() && panel!.CurState == Panel.State.Closed)
        {
            return;
        }

        // The manager of this scene only: a stale one from a world that has gone must not be driven.
        var ui = UIManager.Default;
        if (ui.IsAlive() && ui!.Scene == Scene)
        {
            ui.CurState = UIManager.State.Play;
        }

        GameManager.Instance?.LevelRestart();
        panel?.PanelFade(Panel.FadeMode.Out);
    }

    /// <summary>Runs before the first frame: listens to the restart button.</summary>
    protected override void OnFirstFrame()
    {
        if (buttonRestart.IsAlive())
        {
            _subscribed = buttonRestart;
            buttonRestart!.Clicked += HandleButtonRestartClick;
        }

        _unsubscribeSkip = MenuButtons.Listen(buttonSkip, HandleButtonSkipClick);
        ShowSkip();
    }

    /// <summary>Runs whenever it becomes enabled on an active object: the restart button shows.</summary>
    protected override void OnEnabled()
    {
        if (buttonRestart.IsAlive())
        {
            buttonRestart!.Owner.SetActive(true);
        }

        ShowSkip();
    }

    /// <summary>Runs every frame while the fail screen shows: the skip shows once it is offered.</summary>
    protected override void OnFrame() => ShowSkip();

    /// <summary>Runs whenever it stops taking part: its timed sequences stop.</summary>
    protected override void OnDisabled() => StopAllSequences();

    /// <summary>Runs at destruction: stops listening.</summary>
    protected override void OnDestroyed()
    {
        _unsubscribeSkip?.Invoke();
        _unsubscribeSkip = null;
        if (_subscribed is not null)
        {
            _subscribed.Clicked -= HandleButtonRestartClick;
            _subscribed = null;
        }
    }

    private void ShowSkip()
    {
        bool offered = LevelManagement.Default is { CanSkip: true };
        if (buttonSkip.IsAlive() && buttonSkip!.Owner.ActiveSelf != offered)
        {
            buttonSkip.Owner.SetActive(offered);
        }
    }
}
