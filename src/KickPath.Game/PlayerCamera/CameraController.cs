using System.Numerics;
using KickPath.Game.GameFlow;

namespace KickPath.Game.PlayerCamera;

/// <summary>
/// The game camera's view modes. Registers with the controller at creation. The virtual cameras, transitions, ball chase
/// and opening slide are filled in by the player-and-camera subsystem; for now it keeps its mode and the block flag and
/// records what it was asked.
/// </summary>
public class CameraController : ResettableObject
{
    private readonly List<(ViewMode Mode, bool Immediately)> _viewModeRequests = [];
    private readonly List<(Vector3 Position, Vector3 Direction, bool Immediately)> _lookAtRequests = [];
    private readonly List<Vector3> _startShifts = [];
    private bool _transitionsBlocked;
    private ViewMode _viewMode;

    /// <summary>While set, every view-mode change request is refused.</summary>
    public bool TransitionsBlocked => _transitionsBlocked;

    /// <summary>The current view mode.</summary>
    public ViewMode Mode => _viewMode;

    /// <summary>Every view-mode request, refused ones included, oldest first.</summary>
    public IReadOnlyList<(ViewMode Mode, bool Immediately)> ViewModeRequests => _viewModeRequests;

    /// <summary>Every cinematic look-at request, oldest first.</summary>
    public IReadOnlyList<(Vector3 Position, Vector3 Direction, bool Immediately)> LookAtRequests => _lookAtRequests;

    /// <summary>Every opening-slide start point, oldest first.</summary>
    public IReadOnlyList<Vector3> StartShifts => _startShifts;

    /// <summary>Asks for a view mode; refused while transitions are blocked.</summary>
    public void ChangeViewMode(ViewMode i_vmode, bool immediately)
    {
        _viewModeRequests.Add((i_vmode, immediately));
        if (!_transitionsBlocked)
        {
            _viewMode = i_vmode;
        }
    }

    /// <summary>Places the cinematic camera at <paramref name="pos"/> looking along <paramref name="viewDir"/>.</summary>
    public void LookAt(Vector3 pos, Vector3 viewDir, bool immediately)
    {
        _lookAtRequests.Add((pos, viewDir, immediately));
        ChangeViewMode(ViewMode.CinematicView, immediately);
    }

    /// <summary>Begins the opening slide from the world point <paramref name="dir"/>.</summary>
    public void StartShift(Vector3 dir)
    {
        _startShifts.Add(dir);
        _viewMode = ViewMode.StartShift;
    }

    /// <summary>Blocks or unblocks view-mode changes around cinematic shots.</summary>
    public void SetTransitionsBlock(bool x) => _transitionsBlocked = x;

    /// <summary>The camera keeps its own pose across level changes.</summary>
    public override void HandleLevelChange(LevelSettings ls)
    {
    }

    /// <summary>On every level start: straight to the back view.</summary>
    public override void HandleLevelRestartEvent() => ChangeViewMode(ViewMode.BackView, true);

    /// <summary>On every new attempt: an unfinished transition snaps to the back view.</summary>
    public void NewKickRestart()
    {
        if (_viewMode == ViewMode.Interpolation)
        {
            ChangeViewMode(ViewMode.BackView, true);
        }
    }

    /// <summary>Runs at creation: registers with the controller and subscribes to its level events.</summary>
    protected override void OnCreated()
    {
        GameManager.Instance?.AssignCameraController(this);
        DoSubscriptions();
    }

    /// <summary>Runs before the first frame: follows the kicked ball and snaps back at new attempts.</summary>
    protected override void OnFirstFrame()
    {
        var gm = GameManager.Instance;
        if (gm is null)
        {
            return;
        }

        gm.ballKickedEvent += OnBallKicked;
        gm.restartEvent += NewKickRestart;
        gm.debug_string = "camera okay";
    }

    /// <summary>Runs at destruction: removes its subscriptions while a controller is registered.</summary>
    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        var gm = GameManager.Current;
        if (gm is not null)
        {
            gm.ballKickedEvent -= OnBallKicked;
            gm.restartEvent -= NewKickRestart;
        }
    }

    private void OnBallKicked() => ChangeViewMode(ViewMode.MovingView, false);
}
