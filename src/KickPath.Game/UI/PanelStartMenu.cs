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
#pragma warning restore CS0649

    private Button? _subscribed;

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
    }

    /// <summary>Runs at destruction: stops listening.</summary>
    protected override void OnDestroyed()
    {
        if (_subscribed is not null)
        {
            _subscribed.Clicked -= HandleButtonStartClick;
            _subscribed = null;
        }
    }
}
