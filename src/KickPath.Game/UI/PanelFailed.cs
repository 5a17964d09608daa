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
#pragma warning restore CS0649

    private Button? _subscribed;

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
    }

    /// <summary>Runs whenever it becomes enabled on an active object: the restart button shows.</summary>
    protected override void OnEnabled()
    {
        if (buttonRestart.IsAlive())
        {
            buttonRestart!.Owner.SetActive(true);
        }
    }

    /// <summary>Runs whenever it stops taking part: its timed sequences stop.</summary>
    protected override void OnDisabled() => StopAllSequences();

    /// <summary>Runs at destruction: stops listening.</summary>
    protected override void OnDestroyed()
    {
        if (_subscribed is not null)
        {
            _subscribed.Clicked -= HandleButtonRestartClick;
            _subscribed = null;
        }
    }
}
