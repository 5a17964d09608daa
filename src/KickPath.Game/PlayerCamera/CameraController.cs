using System.Numerics;
using GameSettingsNamespace;
using KickPath.Game.GameFlow;
using KickPath.Platform.Mathematics;
using KickPath.Platform.Rendering;
using KickPath.Platform.Scene;

namespace KickPath.Game.PlayerCamera;

/// <summary>
/// Chooses what the main camera shows: the view from behind the kicker, a cinematic shot, the chase of the kicked ball
/// and the opening slide back to the view behind the kicker. Two virtual cameras (back and cinematic) drive the camera
/// while one of them is enabled; during a transition, the chase or the slide both are off and this component moves its
/// own object (the real camera) after all per-frame work.
/// </summary>
public partial class CameraController : ResettableObject
{
    /// <summary>Default length of a transition, seconds.</summary>
    public const float CAM_TRANSITION_TIME = 0.8f;

    /// <summary>Speed of the opening slide, metres per second.</summary>
    public const float START_SHIFT_SPEED = 10f;

    /// <summary>Rate of the ball chase against a plain transition: the chase follows the ball ten times as long.</summary>
    private const float CHASE_RATE = 0.1f;

    private VirtualCamera? _backCam;
    private VirtualCamera? _cinematicCam;
    private bool _transitionsBlocked;
    private float _transitionState;
    private float _camTransitionTime = CAM_TRANSITION_TIME;
    private ViewMode _viewMode = ViewMode.BackView;
    private ViewMode _targetMode;
    private Transform? _ball;
    private Camera? _cam;
    private Vector3 _savedPos;
    private Vector3 _fovCorrectionVector;
    private GameManager? _gameManager;

    // Virtual cameras this component had to make because the scene gave none; removed with it.
    private SceneObject? _madeBackCam;
    private SceneObject? _madeCinematicCam;

    // The tuning used when no controller is registered.
    private PlayerSettings? _fallbackSettings;

    /// <summary>While set, every view-mode change request is refused.</summary>
    public bool TransitionsBlocked => _transitionsBlocked;

    /// <summary>The current view mode.</summary>
    public ViewMode Mode => _viewMode;

    /// <summary>The mode the running transition ends in.</summary>
    public ViewMode TargetMode => _targetMode;

    /// <summary>Progress of the running transition, from 0; it ends at 1.</summary>
    public float TransitionState => _transitionState;

    /// <summary>Nominal length of the running transition, seconds.</summary>
    public float TransitionTime => _camTransitionTime;

    /// <summary>The view from behind the kicker.</summary>
    public VirtualCamera? BackCamera => _backCam;

    /// <summary>The camera of cinematic shots.</summary>
    public VirtualCamera? CinematicCamera => _cinematicCam;

    /// <summary>The real camera on this object, if any.</summary>
    public Camera? Camera => _cam;

    /// <summary>The field of view for the current screen, degrees.</summary>
    public float FieldOfView { get; private set; } = 60f;

    /// <summary>How far the back camera is moved back on wide screens, in its own axes.</summary>
    public Vector3 FovCorrection => _fovCorrectionVector;

    /// <summary>Asks for a view mode, at once or by a transition of the default length.</summary>
    public void ChangeViewMode(ViewMode i_vmode, bool immediately)
    {
        if (IsRefused(i_vmode))
        {
            return;
        }

        if (!immediately)
        {
            ChangeViewMode(i_vmode, CAM_TRANSITION_TIME);
            return;
        }

        _viewMode = i_vmode;
        switch (i_vmode)
        {
            case ViewMode.BackView:
                SetLive(_cinematicCam, false);
                SetLive(_backCam, true);
                break;
            case ViewMode.CinematicView:
                SetLive(_backCam, false);
                SetLive(_cinematicCam, true);
                break;
            case ViewMode.MovingView:
                SetLive(_backCam, false);
                SetLive(_cinematicCam, false);
                break;
        }
    }

    /// <summary>Starts a transition to <paramref name="i_viewMode"/> lasting <paramref name="time"/> seconds (nominal).</summary>
    public void ChangeViewMode(ViewMode i_viewMode, float time)
    {
        if (IsRefused(i_viewMode))
        {
            return;
        }

        _targetMode = i_viewMode;
        SetLive(_backCam, false);
        SetLive(_cinematicCam, false);
        _transitionState = 0f;
        _viewMode = ViewMode.Interpolation;
        _camTransitionTime = time;
    }

    /// <summary>Places the cinematic camera at <paramref name="pos"/> looking along <paramref name="viewDir"/> and moves there over <paramref name="time"/> seconds.</summary>
    public void LookAt(Vector3 pos, Vector3 viewDir, float time)
    {
        SetLive(_cinematicCam, false);
        PlaceCinematicCamera(pos, viewDir);
        ChangeViewMode(ViewMode.CinematicView, time);
    }

    /// <summary>Places the cinematic camera at <paramref name="pos"/> looking along <paramref name="viewDir"/> and shows it.</summary>
    public void LookAt(Vector3 pos, Vector3 viewDir, bool immediately)
    {
        if (!immediately)
        {
            SetLive(_cinematicCam, false);
        }

        PlaceCinematicCamera(pos, viewDir);
        ChangeViewMode(ViewMode.CinematicView, immediately);
    }

    /// <summary>
    /// Begins the opening slide: the camera jumps to the world point <paramref name="dir"/>, looking the way the back
    /// camera looks, and glides back to the back camera. Not subject to the block.
    /// </summary>
    public void StartShift(Vector3 dir)
    {
        SetLive(_backCam, false);
        if (_backCam.IsAlive())
        {
            _savedPos = _backCam!.Transform.Position;
            Transform.Forward = _backCam.Transform.Forward;
        }
        else
        {
            _savedPos = Transform.Position;
        }

        // A broken start point would leave the slide unfinished and drawing off for good: slide from where it ends.
        Transform.Position = IsFinite(dir) ? dir : _savedPos;
        _viewMode = ViewMode.StartShift;
    }

    /// <summary>Ends a running transition (the ball chase) early and goes back to the back view; the ball calls it on an obstacle hit.</summary>
    public void StopLooking()
    {
        var ball = _gameManager.IsAlive() ? _gameManager!.ball : null;
        if (ball.IsAlive() && ball!.OutOfZone)
        {
            return;
        }

        if (_viewMode == ViewMode.Interpolation)
        {
            ChangeViewMode(ViewMode.BackView, false);
        }
    }

    /// <summary>Blocks or unblocks view-mode changes around cinematic shots.</summary>
    public void SetTransitionsBlock(bool x) => _transitionsBlocked = x;

    /// <summary>On every new attempt: an unfinished transition (the chase) snaps to the back view.</summary>
    public void NewKickRestart()
    {
        if (_viewMode == ViewMode.Interpolation)
        {
            ChangeViewMode(ViewMode.BackView, true);
        }
    }

    /// <summary>
    /// A new level: the back camera goes behind its spawn point (moved back on wide screens) and takes the tuned angles.
    /// The camera's own object keeps its pose.
    /// </summary>
    public override void HandleLevelChange(LevelSettings ls)
    {
        if (ls.IsNullOrDestroyed() || !_backCam.IsAlive())
        {
            return;
        }

        var settings = Settings;
        var back = _backCam!.Transform;
        // The correction follows the back camera's axes as they stand before this level's angles are applied.
        back.Position = settings.BackCamPos + ls.GetSpawnPosition();
        back.Translate(_fovCorrectionVector, inLocalAxes: true);
        back.Rotation = Rotations.FromEuler(settings.BackCamRot);
    }

    /// <summary>A level (re)starts: the ball to chase is taken again and the back view comes at once.</summary>
    public override void HandleLevelRestartEvent()
    {
        var ball = _gameManager.IsAlive() ? _gameManager!.ball : null;
        _ball = ball.IsAlive() ? ball!.Transform : null;
        ChangeViewMode(ViewMode.BackView, true);
    }

    /// <summary>Runs at creation: subscribes to the level events, registers, takes the real camera and sets the lens for the screen.</summary>
    protected override void OnCreated()
    {
        DoSubscriptions();
        _gameManager = GameManager.Instance;
        _gameManager?.AssignCameraController(this);
        _cam = Owner.Get<Camera>();
        EnsureRig();
        ApplyScreenRatio();
    }

    /// <summary>Runs before the first frame: the back camera waits for the first level; the kick starts the chase.</summary>
    protected override void OnFirstFrame()
    {
        SetLive(_backCam, false);
        var gm = _gameManager.IsAlive() ? _gameManager : GameManager.Instance;
        if (gm is null)
        {
            return;
        }

        _gameManager = gm;
        gm.ballKickedEvent += OnBallKicked;
        gm.restartEvent += NewKickRestart;
        gm.debug_string = "camera okay";
    }

    /// <summary>Runs at destruction: removes its subscriptions while a controller is registered, and the cameras it made.</summary>
    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        var gm = GameManager.Current;
        if (gm is not null)
        {
            gm.ballKickedEvent -= OnBallKicked;
            gm.restartEvent -= NewKickRestart;
        }

        if (_madeBackCam.IsAlive())
        {
            _madeBackCam!.Destroy();
        }

        if (_madeCinematicCam.IsAlive())
        {
            _madeCinematicCam!.Destroy();
        }
    }

    private static void SetLive(VirtualCamera? camera, bool live)
    {
        if (camera.IsAlive())
        {
            camera!.Enabled = live;
        }
    }

    private PlayerSettings Settings => _gameManager.IsAlive() ? _gameManager!.PlayerSettings : _fallbackSettings ??= new();

    private bool IsRefused(ViewMode mode) =>
        _transitionsBlocked || (mode == ViewMode.MovingView && _gameManager.IsAlive() && _gameManager!.CameraFixed);

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private void OnBallKicked() => ChangeViewMode(ViewMode.MovingView, false);

    private void PlaceCinematicCamera(Vector3 pos, Vector3 viewDir)
    {
        if (!_cinematicCam.IsAlive() || !IsFinite(pos))
        {
            return;
        }

        var t = _cinematicCam!.Transform;
        t.Position = pos;
        t.Forward = viewDir;
    }
}
