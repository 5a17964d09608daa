using KickPath.Game.GameFlow;
using KickPath.Platform.Scene;

namespace KickPath.Game.UI;

/// <summary>
/// The "Level N passed!" banner of a victory. Registers with the controller before the first frame. Its animation is
/// filled in by the UI subsystem; for now it keeps the text it shows.
/// </summary>
public class LevelPassedDisplay : Component
{
    private readonly List<int> _shown = [];
    /// <summary>True while the banner is showing.</summary>
    public bool IsShowing { get; private set; }

    /// <summary>The banner's text while it shows, else empty.</summary>
    public string Text { get; private set; } = string.Empty;

    /// <summary>Every level number shown, oldest first.</summary>
    public IReadOnlyList<int> Shown => _shown;

    /// <summary>Shows the banner for level <paramref name="x"/>.</summary>
    public void ShowLabel(int x)
    {
        _shown.Add(x);
        Text = "Level " + x.ToString(System.Globalization.CultureInfo.InvariantCulture) + " passed!";
        IsShowing = true;
    }

    /// <summary>Hides the banner.</summary>
    public void Stop()
    {
        IsShowing = false;
        Text = string.Empty;
    }

    /// <summary>On every level start: the banner is hidden.</summary>
    public void RestartHandler() => Stop();

    /// <summary>Runs before the first frame: registers with the controller and follows its level starts.</summary>
    protected override void OnFirstFrame()
    {
        var gm = GameManager.Instance;
        if (gm is null)
        {
            return;
        }

        gm.AssignLevelPassedDisplay(this);
        gm.levelRestartEvent += RestartHandler;
        RestartHandler();
    }

    /// <summary>Runs at destruction: removes its subscription while a controller is registered.</summary>
    protected override void OnDestroyed()
    {
        var gm = GameManager.Current;
        if (gm is not null)
        {
            gm.levelRestartEvent -= RestartHandler;
        }
    }
}
