using KickPath.Game.GameFlow;
using KickPath.Platform.Rendering;
using KickPath.Platform.Scene;

namespace KickPath.Game.PathBall;

/// <summary>
/// The full-screen panel the player draws the ball's path on. Its full-screen image doubles as the controller's
/// darkening overlay: <see cref="OverlayColor"/> is the colour that image shows. Stroke sampling is filled in by the
/// path-and-ball subsystem; for now the panel keeps whether input is accepted and counts the controller's requests.
/// </summary>
public class DrawPanel : Component
{
    private bool _gamePaused;
    private bool _activityStopped;

    /// <summary>Colour of the panel's full-screen image: transparent black at rest, painted by the controller's darkening.</summary>
    public Color OverlayColor { get; set; } = Color.Clear;

    /// <summary>True while input is refused (until the next <see cref="Reactivate"/>).</summary>
    public bool ActivityStopped => _activityStopped;

    /// <summary>True while the game is paused.</summary>
    public bool GamePaused => _gamePaused;

    /// <summary>How many times <see cref="StopActivity"/> was called.</summary>
    public int StopActivityCount { get; private set; }

    /// <summary>How many times <see cref="Reactivate"/> was called.</summary>
    public int ReactivateCount { get; private set; }

    /// <summary>Clears the stroke and refuses input until <see cref="Reactivate"/>.</summary>
    public void StopActivity()
    {
        StopActivityCount++;
        _activityStopped = true;
    }

    /// <summary>Accepts input again, with a clear stroke.</summary>
    public void Reactivate()
    {
        ReactivateCount++;
        _activityStopped = false;
    }

    /// <summary>On the controller's pause-start event.</summary>
    public void OnPauseStart() => _gamePaused = true;

    /// <summary>On the controller's pause-end event.</summary>
    public void OnPauseEnd() => _gamePaused = false;

    /// <summary>Runs before the first frame: copies the pause flag, subscribes to the pause events and registers.</summary>
    protected override void OnFirstFrame()
    {
        var gm = GameManager.Instance;
        if (gm is null)
        {
            return;
        }

        _gamePaused = gm.Paused;
        gm.onPauseStart += OnPauseStart;
        gm.onPauseEnd += OnPauseEnd;
        gm.AssignDrawPanel(this);
    }
}
