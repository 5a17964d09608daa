using KickPath.Game.GameFlow;
using KickPath.Platform.Scene;
using KickPath.Platform.UI;

namespace KickPath.Game.UI;

/// <summary>The win screen's next button: the next level is placed and the win screen goes at once.</summary>
public sealed class PanelWin : Component
{
#pragma warning disable CS0649 // Set from the UI template.
    internal Panel? panel;
    internal Button? buttonNext;
#pragma warning restore CS0649

    private Button? _subscribed;

    /// <summary>
    /// The next button was pressed: the next level is placed (its start sets the screen state to play, which closes the
    /// win screen and opens the play screen), then this object is switched off at once. A press on a win screen that is
    /// already closing does nothing.
    /// </summary>
    public void HandleButtonNextClick()
    {
        if (panel.IsAlive() && panel!.CurState == Panel.State.Closed)
        {
            return;
        }

        GameManager.Instance?.NextLevel();
        Owner.SetActive(false);
    }

    /// <summary>Runs before the first frame: listens to the next button.</summary>
    protected override void OnFirstFrame()
    {
        if (buttonNext.IsAlive())
        {
            _subscribed = buttonNext;
            buttonNext!.Clicked += HandleButtonNextClick;
        }
    }

    /// <summary>Runs whenever it stops taking part: its timed sequences stop.</summary>
    protected override void OnDisabled() => StopAllSequences();

    /// <summary>Runs at destruction: stops listening.</summary>
    protected override void OnDestroyed()
    {
        if (_subscribed is not null)
        {
            _subscribed.Clicked -= HandleButtonNextClick;
            _subscribed = null;
        }
    }
}
