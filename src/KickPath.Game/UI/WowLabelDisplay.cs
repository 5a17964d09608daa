using KickPath.Game.GameFlow;
using KickPath.Platform.Scene;

namespace KickPath.Game.UI;

/// <summary>
/// The praise word shown after a goal. Registers with the controller before the first frame. Its words and animation are
/// filled in by the UI subsystem; for now it keeps whether a word is showing and counts the requests.
/// </summary>
public class WowLabelDisplay : Component
{
    /// <summary>True while a word is showing.</summary>
    public bool IsShowing { get; private set; }

    public int ActivateCount { get; private set; }

    public int StopCount { get; private set; }

    /// <summary>Shows a word.</summary>
    public void Activate()
    {
        ActivateCount++;
        IsShowing = true;
    }

    /// <summary>Hides the word at once.</summary>
    public void Stop()
    {
        StopCount++;
        IsShowing = false;
    }

    /// <summary>On every new attempt: the label is reset and hidden.</summary>
    public void RestartHandler() => IsShowing = false;

    /// <summary>Runs before the first frame: registers with the controller and follows its attempt restarts.</summary>
    protected override void OnFirstFrame()
    {
        var gm = GameManager.Instance;
        if (gm is null)
        {
            return;
        }

        gm.AssignWowLabelDisplay(this);
        gm.restartEvent += RestartHandler;
        RestartHandler();
    }

    /// <summary>Runs at destruction: removes its subscription while a controller is registered.</summary>
    protected override void OnDestroyed()
    {
        var gm = GameManager.Current;
        if (gm is not null)
        {
            gm.restartEvent -= RestartHandler;
        }
    }
}
