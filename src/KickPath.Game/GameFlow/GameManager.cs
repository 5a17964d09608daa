using System.Numerics;
using GameSettingsNamespace;
using KickPath.Game.AudioEffects;
using KickPath.Game.PathBall;
using KickPath.Game.PlayerCamera;
using KickPath.Game.Puzzles;
using KickPath.Game.UI;
using KickPath.Platform.Scene;

namespace KickPath.Game.GameFlow;

/// <summary>
/// The hub of the game. One registered instance, reached through <see cref="Instance"/>, holds the tuning assets and
/// the settings of the level in play, keeps the parts of the play scene that register with it, owns the game status,
/// the attempt timer, the tries and the darkening overlay, and publishes the events through which the rest of the game
/// learns what happens. Split by concern: level flow, outcomes and end sequences, darkening, debug keys.
/// </summary>
public sealed partial class GameManager : Component
{
    /// <summary>Length of the overlay darkening, seconds.</summary>
    public const float DARKEN_TIME = 0.3f;

    // One per thread: each scene lives on the thread that plays it.
    [ThreadStatic]
    private static GameManager? _current;

    // Tuning assets, set by the designer; defaults are made at creation for the missing ones.
    internal DataGameMain? _mainGameData;
    internal BallSettings? _ballSettings;
    internal PlayerSettings? _playerSettings;

#pragma warning disable CS0649 // Set from the main scene.
    /// <summary>On-screen diagnostic text; the controller never writes to it.</summary>
    internal SceneObject? _debugLabel;
#pragma warning restore CS0649

    /// <summary>Write each outcome report to the log.</summary>
    public bool test_trackEndEvents;

    /// <summary>Enable the debug keys r, f, w, x and n.</summary>
    public bool test_useKeys;

    /// <summary>Last diagnostic note; several components write short notes here, nothing displays it.</summary>
    public string debug_string = string.Empty;

    private bool _handleWinFailMessages = true;
    private bool _unlimitedTries;
    private bool _screenDarkening;
    private bool _useCustomBallSettings;
    private int _triesDone;
    private int _attempt;
    private float _darkenTimer;
    private float _additionalWaitingTime;
    private float _gameTimer;
    private UIManager? _uimanager;
    private LevelManagement? _levelManager;
    private LevelSettings? _savedLevelSettings;
    private DrawPanel? _darkenWindow;
    private WowLabelDisplay? _wowLabelDisplay;
    private LevelPassedDisplay? _levelPassedDisplay;
    private BallCounterUI? _ballCounterDisplay;
    private bool _ballCounterCanvasInUse;
    private bool _quitSubscribed;

    /// <summary>Pause began (<see cref="StartPause"/>).</summary>
    public event Action? onPauseStart;

    /// <summary>Pause ended.</summary>
    public event Action? onPauseEnd;

    /// <summary>A level starts or starts again from the beginning.</summary>
    public event Action? levelRestartEvent;

    /// <summary>A new attempt begins on the same level.</summary>
    public event Action? restartEvent;

    /// <summary>The ball has been kicked.</summary>
    public event Action? ballKickedEvent;

    /// <summary>A cinematic pose begins.</summary>
    public event Action? endCinematicEvent;

    /// <summary>A new level's settings are in force; raised before the level-start actions.</summary>
    public event Action<LevelSettings>? levelChangeEvent;

    /// <summary>
    /// The registered controller. When none is registered and the game is playing, a "GameManager" object is created
    /// in the running scene and its controller registers itself.
    /// </summary>
    public static GameManager? Instance
    {
        get
        {
            if (Current is null)
            {
                var scene = GameScene.Current;
                if (scene is not null && scene.App.IsPlaying)
                {
                    // Its creation step registers it.
                    _current = scene.CreateObject("GameManager").Add<GameManager>();
                }
            }

            return Current;
        }
    }

    /// <summary>The registered controller, or none; never creates one.</summary>
    /// <remarks>A controller left behind by a scene that is no longer the running one does not count.</remarks>
    public static GameManager? Current =>
        _current.IsAlive() && (GameScene.Current is null || _current!.Scene == GameScene.Current) ? _current : null;

    /// <summary>Wait before a new attempt after a miss, from the registered controller's tuning.</summary>
    public static float BallLoseTime => Current?.DataGameMain.BallLoseTime ?? DefaultTuning.BallLoseTime;

    /// <summary>Wait before a new attempt after a goal that does not end the level.</summary>
    public static float GoalDisableTime => Current?.DataGameMain.GoalDisableTime ?? DefaultTuning.GoalDisableTime;

    /// <summary>Pause flag; the drawing panel copies it before its first frame.</summary>
    public bool Paused { get; set; }

    /// <summary>The level holds a multiplier host; worked out at every level start.</summary>
    public bool HasMultipliersOnScene { get; set; }

    /// <summary>World position of the level's spawn point, copied at each level change.</summary>
    public Vector3 SpawnPosition { get; set; }

    /// <summary>World position of the goal, worked out at each level start.</summary>
    public Vector3 FinishPosition { get; set; }

    /// <summary>Unit vector from the spawn position to the finish position.</summary>
    public Vector3 FinishDirection { get; set; }

    public PlayerController? PlayerController { get; set; }

    public Ball? ball { get; set; }

    /// <summary>Particle effects; added by the controller to its own object.</summary>
    public EffectsMaster? EffectsMaster { get; set; }

    public CameraController? CameraController { get; set; }

    public GameStatus CurrentGameStatus { get; set; } = GameStatus.WaitBeforeStart;

    public DrawPanel? DrawPanel { get; set; }

    public DataGameMain DataGameMain => _mainGameData ??= new DataGameMain();

    /// <summary>The level's own ball settings when it brings them, else the global ones.</summary>
    public BallSettings BallSettings =>
        _useCustomBallSettings && _savedLevelSettings?.CustomBallSettings is { } custom
            ? custom
            : (_ballSettings ??= new BallSettings());

    public PlayerSettings PlayerSettings => _playerSettings ??= new PlayerSettings();

    /// <summary>True when the level keeps the camera out of its moving view.</summary>
    public bool CameraFixed => _savedLevelSettings is not null && _savedLevelSettings.FixedCamera;

    /// <summary>The level's riddle, or none without level settings.</summary>
    public RiddleMaster? RiddleMaster => _savedLevelSettings?.RiddleMaster;

    /// <summary>Settings of the level in play.</summary>
    public LevelSettings? LevelSettings => _savedLevelSettings;

    /// <summary>The level manager handed to the controller.</summary>
    public LevelManagement? LevelManager => _levelManager;

    /// <summary>The UI manager handed to the controller.</summary>
    public UIManager? UIManager => _uimanager;

    /// <summary>The tries counter, once one was made.</summary>
    public BallCounterUI? TriesCounter => _ballCounterDisplay;

    /// <summary>Attempts used on this level.</summary>
    public int TriesDone => _triesDone;

    /// <summary>
    /// Number of the attempt in play: a new one at every level start and every new attempt. The ball and its copies
    /// carry the number of the attempt they were put in play for, and the triggers only pass on what the balls of the
    /// attempt in play report, so a ball, copy or trigger left over from an earlier attempt or level decides nothing.
    /// </summary>
    public int Attempt => _attempt;

    /// <summary>Seconds left on the attempt timer; 0 or less when it is not running.</summary>
    public float AttemptTimeLeft => _gameTimer;

    /// <summary>True while outcome reports are acted on.</summary>
    public bool HandlesWinFailMessages => _handleWinFailMessages;

    /// <summary>True when the level has no tries limit.</summary>
    public bool UnlimitedTries => _unlimitedTries;

    private static DataGameMain DefaultTuning { get; } = new();

    /// <summary>True when a ball or copy put in play for <paramref name="attempt"/> may report the outcome of the attempt in play.</summary>
    public bool IsCurrentAttempt(int attempt) => attempt == _attempt;

    public void AssignLevelManager(LevelManagement lv) => _levelManager = lv;

    public void AssignPlayerController(PlayerController pc) => PlayerController = pc;

    public void AssignBall(Ball b) => ball = b;

    /// <summary>Takes the drawing panel and its full-screen image as the darkening overlay; input waits until play starts.</summary>
    public void AssignDrawPanel(DrawPanel dp)
    {
        DrawPanel = dp;
        _darkenWindow = dp;
        if (CurrentGameStatus == GameStatus.WaitBeforeStart)
        {
            dp?.StopActivity();
        }
    }

    public void AssignCameraController(CameraController cc) => CameraController = cc;

    public void AssignUIManager(UIManager uim) => _uimanager = uim;

    public void AssignWowLabelDisplay(WowLabelDisplay d) => _wowLabelDisplay = d;

    public void AssignLevelPassedDisplay(LevelPassedDisplay d) => _levelPassedDisplay = d;

    /// <summary>
    /// Runs at creation: sets up the publisher's kit, registers, fills in missing tuning with defaults, adds the effects
    /// component and asks for 60 frames per second and the 0.02 s physics step.
    /// </summary>
    protected override void OnCreated()
    {
        Hubkit.Setup();
        Scene.Log.Info("Hubkit.Setup");

        _current = this;
        CurrentGameStatus = GameStatus.WaitBeforeStart;

        if (_mainGameData is null)
        {
            Scene.Log.Info("game data not set. Switching to default");
            _mainGameData = new DataGameMain();
        }

        _ballSettings ??= new BallSettings();
        _playerSettings ??= new PlayerSettings();

        EffectsMaster = Owner.Add<EffectsMaster>();

        Scene.App.TargetFrameRate = 60;
        Scene.App.PhysicsStep = 0.02f;

        Scene.App.Quitting += HandleQuitting;
        _quitSubscribed = true;
    }

    /// <summary>Runs at destruction: the registration is cleared when this is the registered controller.</summary>
    protected override void OnDestroyed()
    {
        if (_quitSubscribed)
        {
            Scene.App.Quitting -= HandleQuitting;
            _quitSubscribed = false;
        }

        if (_current == this)
        {
            _current = null;
        }
    }

    private void HandleQuitting() => StopAllSequences();
}
