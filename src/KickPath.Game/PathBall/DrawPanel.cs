using System.Numerics;
using KickPath.Game.GameFlow;
using KickPath.Platform.Effects;
using KickPath.Platform.Rendering;
using KickPath.Platform.Scene;
using KickPath.Platform.UI;

namespace KickPath.Game.PathBall;

/// <summary>
/// The full-screen panel of the play screen the player draws the ball's path on. While a finger is down it samples the
/// finger, draws a fading stroke under it and asks the kicker to start its run-up; at the lift it turns the stroke into
/// the drawn path (the ball, the bend points over the terrain, the target under the lift point) and starts the kick.
/// After a kick it refuses input until the controller reactivates it. The panel's full-screen image is also the
/// controller's darkening overlay (or it hands the darkening to <see cref="overlayImage"/>): <see cref="OverlayColor"/> is
/// the colour it shows.
/// Split by concern: input and stroke here, the path in its own file.
/// </summary>
public partial class DrawPanel : Component, IPointerPressHandler, IPointerReleaseHandler, IPointerDragHandler,
    IPointerEnterHandler, IPointerExitHandler, IPauseHandler
{
    /// <summary>A movement sample is taken only when the finger is more than this far from the last one, pixels.</summary>
    public const float MIN_TOUCH_DISTANCE = 15f;

    /// <summary>How far in front of the lines camera the stroke is drawn, metres.</summary>
    private const float STROKE_DISTANCE = 1f;

#pragma warning disable CS0649 // Set by content.
    /// <summary>Camera the stroke is placed in front of; the main camera when none is set.</summary>
    public Camera? linesCamera;

    /// <summary>Object carrying the trail renderers that draw the visible stroke.</summary>
    public Transform? trailDrawer;

    /// <summary>
    /// The full-screen image the darkening paints; the panel's own image when none is set. The shipped play screen sets
    /// one on a layer above every other screen, so that the fade covers the praise word, the counters and the win screen
    /// opening under it as well as the world, and the black hold is black.
    /// </summary>
    public Image? overlayImage;
#pragma warning restore CS0649

    /// <summary>Size of a drawn point. Kept for the designers; the stroke's look is the trail's.</summary>
    public float DRAWLINE_SIZE = 3f;

    /// <summary>Most samples one stroke takes (touch-down and movement samples); the lift is always taken.</summary>
    public int MAX_POINTS = 500;

    /// <summary>Stage of the current stroke: 0 none, 1 started, 2 drawing, 3 finished.</summary>
    public byte drawStep;

    /// <summary>Half the screen width, pixels, as it was before the first frame.</summary>
    public float halfWidth;

    /// <summary>Movement samples of the current stroke, screen pixels (z = 0), in stroke order.</summary>
    public List<Vector3> touchPositions = [];

    private readonly List<TrailRenderer> _trails = [];
    private int _terrainLayermask;
    private int _lineSupportLayermask;
    private int _lastPositionIndex;
    private bool _screenTouched;
    private bool _cursorInWriteZone;
    private bool _gamePaused;
    private bool _activityStopped;
    private Vector2 _startPos;
    private Vector2 _endPos;
    private Vector2 _fingerPos;
    private Vector3 _prevPos;
    private RectTransform? _rectTransform;
    private GameManager? _gameManager;
    private TrailRenderer? _trailRenderer;
    private Image? _overlayImage;
    private Color _overlayColor = Color.Clear;

    /// <summary>Colour of the panel's full-screen image: transparent black at rest, painted by the controller's darkening.</summary>
    public Color OverlayColor
    {
        get => _overlayColor;
        set
        {
            _overlayColor = value;
            if (OverlayImage is { } image)
            {
                image.Color = value;
            }
        }
    }

    /// <summary>True while input is refused (until the next <see cref="Reactivate"/>).</summary>
    public bool ActivityStopped => _activityStopped;

    /// <summary>True while the game is paused.</summary>
    public bool GamePaused => _gamePaused;

    /// <summary>True while a stroke is in progress.</summary>
    public bool ScreenTouched => _screenTouched;

    /// <summary>True while the pointer is over the panel.</summary>
    public bool CursorInWriteZone => _cursorInWriteZone;

    /// <summary>How many times <see cref="StopActivity"/> was called.</summary>
    public int StopActivityCount { get; private set; }

    /// <summary>How many times <see cref="Reactivate"/> was called.</summary>
    public int ReactivateCount { get; private set; }

    /// <summary>The trail that draws the stroke, or none.</summary>
    public TrailRenderer? StrokeTrail => _trailRenderer;

    /// <summary>The panel's rect transform, or none.</summary>
    public RectTransform? RectTransform => _rectTransform;

    private Image? OverlayImage => _overlayImage.IsAlive() ? _overlayImage
        : (_overlayImage = overlayImage.IsAlive() ? overlayImage : Owner?.Get<Image>());

    /// <summary>Clears the stroke and refuses input until <see cref="Reactivate"/>.</summary>
    public void StopActivity()
    {
        StopActivityCount++;
        ResetData();
        _activityStopped = true;
    }

    /// <summary>Accepts input again, with a clear stroke.</summary>
    public void Reactivate()
    {
        ReactivateCount++;
        _activityStopped = false;
        ResetData();
    }

    /// <summary>On the controller's pause-start event: input waits, the stroke is kept.</summary>
    public void OnPauseStart() => _gamePaused = true;

    /// <summary>On the controller's pause-end event.</summary>
    public void OnPauseEnd() => _gamePaused = false;

    /// <summary>A finger went down on the panel: a stroke starts, unless input waits or a stroke is still open.</summary>
    public void OnPointerPressed(UiPointerEvent e)
    {
        if (_gamePaused || _activityStopped || drawStep != 0)
        {
            return;
        }

        ResetData();
        _screenTouched = true;
        _fingerPos = e.Position;
        WritePosition(e.Position, TouchPhase.Began);
    }

    /// <summary>The finger that pressed the panel moved; the per-frame sampling reads where it is.</summary>
    public void OnPointerDragged(UiPointerEvent e) => _fingerPos = e.Position;

    /// <summary>The finger that pressed the panel lifted, wherever it is: the stroke ends.</summary>
    public void OnPointerReleased(UiPointerEvent e)
    {
        if (_gamePaused || _activityStopped || drawStep == 0)
        {
            return;
        }

        _fingerPos = e.Position;
        WritePosition(e.Position, TouchPhase.Ended);
        StopDrawing(true);
    }

    /// <summary>
    /// The pointer came over the panel. Tracked even while input waits, so a panel that was entered while stopped
    /// samples as soon as it is reactivated.
    /// </summary>
    public void OnPointerEntered(UiPointerEvent e) => _cursorInWriteZone = true;

    /// <summary>The pointer left the panel: no samples until it comes back.</summary>
    public void OnPointerExited(UiPointerEvent e) => _cursorInWriteZone = false;

    /// <summary>
    /// Records one sample: asks for the run-up on the first of a stroke, moves the stroke's pen under it, and keeps it
    /// as the touch-down, a movement sample or the lift. Beyond <see cref="MAX_POINTS"/> samples only the lift is taken.
    /// </summary>
    public void WritePosition(Vector2 pos, TouchPhase tphase)
    {
        if (_lastPositionIndex >= MAX_POINTS && tphase != TouchPhase.Ended)
        {
            return;
        }

        if (_lastPositionIndex == 0 && _gameManager.IsAlive() && _gameManager!.PlayerController.IsAlive())
        {
            _gameManager.PlayerController!.StartKickAnimation();
        }

        _lastPositionIndex++;
        _prevPos = new Vector3(pos.X, pos.Y, 0f);
        MovePen(pos);

        switch (tphase)
        {
            case TouchPhase.Ended:
                _endPos = pos;
                drawStep = 3;
                break;
            case TouchPhase.Began:
                _startPos = pos;
                ClearStroke();
                SetStrokeVisible(true);
                drawStep = 1;
                break;
            default:
                touchPositions.Add(new Vector3(pos.X, pos.Y, 0f));
                drawStep = 2;
                break;
        }
    }

    /// <summary>Clears the stroke: no samples, stage 0, the trail emptied (it stays enabled).</summary>
    public void ResetData()
    {
        touchPositions.Clear();
        _lastPositionIndex = 0;
        // A stroke cut short by a reset is over: the finger has to lift and press again.
        _screenTouched = false;
        ClearStroke();
        drawStep = 0;
    }

    /// <summary>
    /// Runs before the first frame: takes its rect transform and the stroke's trails (hidden until a stroke starts),
    /// follows the controller's pause, works out the ray masks and registers with the controller.
    /// </summary>
    protected override void OnFirstFrame()
    {
        _rectTransform = Owner.Get<RectTransform>();
        _trails.Clear();
        if (trailDrawer is not null && trailDrawer.Object.IsAlive())
        {
            trailDrawer!.Object.GetAll(_trails);
        }

        _trailRenderer = _trails.Count > 0 ? _trails[0] : null;
        SetStrokeVisible(false);

        _gameManager = GameManager.Instance;
        if (_gameManager is not null)
        {
            _gamePaused = _gameManager.Paused;
            _gameManager.onPauseStart += OnPauseStart;
            _gameManager.onPauseEnd += OnPauseEnd;
        }

        halfWidth = Scene.Screen.Width * 0.5f;
        touchPositions ??= [];
        if (touchPositions.Capacity < MAX_POINTS)
        {
            touchPositions.Capacity = Math.Max(0, MAX_POINTS);
        }

        _terrainLayermask = Layers.Mask("Terrain");
        _lineSupportLayermask = ~Layers.Mask("Trigger", "UI", "Ignore Raycast");

        _gameManager?.AssignDrawPanel(this);
    }

    /// <summary>Runs at creation: the full-screen image starts out showing the overlay's colour.</summary>
    protected override void OnCreated() => OverlayColor = _overlayColor;

    /// <summary>Runs every frame: while a stroke is drawn over the panel, takes one sample when the finger has moved far enough.</summary>
    protected override void OnFrame()
    {
        if (_gamePaused || _activityStopped || !_screenTouched || !_cursorInWriteZone)
        {
            return;
        }

        if (Vector2.Distance(_fingerPos, new Vector2(_prevPos.X, _prevPos.Y)) > MIN_TOUCH_DISTANCE)
        {
            WritePosition(_fingerPos, TouchPhase.Moved);
        }
    }

    /// <summary>Puts the stroke's pen at the screen point, a metre in front of the lines camera.</summary>
    private void MovePen(Vector2 pos)
    {
        if (trailDrawer is null || trailDrawer.Object.IsNullOrDestroyed())
        {
            return;
        }

        var camera = linesCamera.IsAlive() ? linesCamera : Camera.FindMain(Scene);
        if (camera is null)
        {
            return;
        }

        var ray = camera.ScreenPointToRay(pos);
        trailDrawer!.Position = ray.Origin + (ray.Direction * STROKE_DISTANCE);
    }

    private void ClearStroke()
    {
        foreach (var trail in _trails)
        {
            if (trail.IsAlive())
            {
                trail.Clear();
            }
        }
    }

    private void SetStrokeVisible(bool visible)
    {
        foreach (var trail in _trails)
        {
            if (trail.IsAlive())
            {
                trail.Enabled = visible;
            }
        }
    }
}
