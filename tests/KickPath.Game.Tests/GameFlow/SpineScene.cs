using System.Numerics;
using KickPath.Game.AudioEffects;
using KickPath.Game.GameFlow;
using KickPath.Game.PathBall;
using KickPath.Game.PlayerCamera;
using KickPath.Game.Puzzles;
using KickPath.Game.UI;
using KickPath.Platform.Hosting;
using KickPath.Platform.Scene;

namespace KickPath.Game.Tests.GameFlow;

/// <summary>
/// A headless play scene built the way the main scene must be: the controller first, then the ball, camera, player and UI
/// manager, then the drawing panel, praise label and level banner (they register before their first frame), and the level
/// manager last.
/// Records the controller's events with the game time they were raised at.
/// </summary>
public sealed class SpineScene : IDisposable
{
    /// <summary>Frame length of every step, seconds.</summary>
    public const float Dt = 0.01f;

    private readonly List<(string Name, double Time)> _events = [];

    /// <param name="options">Host options (content root, store); by default the repository's content and a store in memory.</param>
    /// <param name="beforeFirstFrame">Runs after every component is created and before the first frame (the level
    /// manager's catalogue and the stored progress are set here).</param>
    public SpineScene(
        bool withController = true,
        bool trackEndEvents = true,
        bool useKeys = false,
        int seed = 0,
        HostOptions? options = null,
        Action<SpineScene>? beforeFirstFrame = null)
    {
        // The game's types are registered as the game does it, so content such as the tries counter's template builds.
        Host = new HeadlessHost(options ?? GameBootstrap.AddGameContent(new HostOptions { Seed = seed, RethrowFaults = true }));
        if (withController)
        {
            var obj = Scene.CreateObject("GameManager", null, false);
            var gm = obj.Add<GameManager>();
            gm.test_trackEndEvents = trackEndEvents;
            gm.test_useKeys = useKeys;
            obj.SetActive(true);
            Controller = gm;
            Subscribe(gm);
            Ball = Scene.CreateObject("Ball").Add<Ball>();
            Camera = Scene.CreateObject("Main Camera").Add<CameraController>();
            Player = Scene.CreateObject("Player").Add<PlayerController>();
            Ui = Scene.CreateObject("UI").Add<UIManager>();
            DrawPanel = Scene.CreateObject("DrawPanel").Add<DrawPanel>();
            WowLabel = Scene.CreateObject("WowLabel").Add<WowLabelDisplay>();
            Banner = Scene.CreateObject("LevelPassed").Add<LevelPassedDisplay>();
            // Last: first-frame hooks run in creation order, and the level manager places the first level in its own,
            // after the drawing panel has registered in its.
            LevelManager = Scene.CreateObject("Levels").Add<LevelManagement>();
            beforeFirstFrame?.Invoke(this);
            Step();
        }
    }

    public HeadlessHost Host { get; }

    public GameScene Scene => Host.Scene;

    public GameManager Controller { get; } = null!;

    public Ball Ball { get; } = null!;

    public CameraController Camera { get; } = null!;

    public PlayerController Player { get; } = null!;

    public UIManager Ui { get; } = null!;

    public LevelManagement LevelManager { get; } = null!;

    public DrawPanel DrawPanel { get; } = null!;

    public WowLabelDisplay WowLabel { get; } = null!;

    public LevelPassedDisplay Banner { get; } = null!;

    /// <summary>Name of the level the level manager holds (not one on its way out), or none.</summary>
    public string? PlacedLevel =>
        LevelManager.Transform.Children.Select(c => c.Object).FirstOrDefault(o => !o.IsDestroyPending && !o.IsDestroyed)?.Name;

    /// <summary>Game time now, seconds.</summary>
    public double Now => Scene.Clock.TimePrecise;

    /// <summary>The controller's events in the order raised, with the game time of each.</summary>
    public IReadOnlyList<(string Name, double Time)> Events => _events;

    public IEnumerable<string> EventNames => _events.Select(e => e.Name);

    /// <summary>Sounds asked for so far.</summary>
    public IReadOnlyList<AudioEffectType> Sounds => AudioMaster.Default?.Requests ?? [];

    /// <summary>Alpha of the darkening overlay as the drawing panel's image shows it.</summary>
    public float OverlayAlpha => DrawPanel.OverlayColor.A;

    /// <summary>Game time of the first <paramref name="name"/> event raised at or after <paramref name="from"/>, or null.</summary>
    public double? TimeOf(string name, double from = 0)
    {
        foreach (var e in _events)
        {
            if (e.Name == name && e.Time >= from - 1e-9)
            {
                return e.Time;
            }
        }

        return null;
    }

    public int CountOf(string name) => _events.Count(e => e.Name == name);

    public void ClearEvents() => _events.Clear();

    /// <summary>
    /// Builds a level under the level manager: settings at the root, a spawn point (unless <paramref name="spawn"/> is
    /// null), a "Finish" object when <paramref name="finish"/> is given, and a holder of parts hidden in cinematics.
    /// </summary>
    public LevelSettings Level(
        int tries = 1,
        bool showTries = false,
        Vector3? spawn = default,
        Quaternion? spawnRotation = null,
        Vector3? finish = null,
        bool withSpawn = true,
        Transform? cinematicPoint = null)
    {
        var root = Scene.CreateObject("Level", LevelManager?.Transform);
        var ls = root.Add<LevelSettings>();
        ls._triesAvailable = tries;
        ls._showTriesLeft = showTries;
        if (withSpawn)
        {
            var sp = Scene.CreateObject("SpawnPoint", root.Transform);
            sp.Transform.Position = spawn ?? Vector3.Zero;
            sp.Transform.Rotation = spawnRotation ?? Quaternion.Identity;
            ls._spawnPoint = sp.Transform;
        }

        if (finish is { } f)
        {
            var goal = Scene.CreateObject("Goal", root.Transform);
            goal.Tag = "Finish";
            goal.Transform.Position = f;
        }

        ls._hidedForCinematicsHoster = Scene.CreateObject("HiddenInCinematics", root.Transform);
        ls._cinematicPoint = cinematicPoint;
        ls.CheckData();
        return ls;
    }

    /// <summary>Adds a riddle of type <typeparamref name="T"/> to the level and makes it the level's riddle.</summary>
    public T Riddle<T>(LevelSettings level, bool limitedTries = false, bool specialWin = false)
        where T : RiddleMaster, new()
    {
        var riddle = level.Owner.Add<T>();
        riddle.SYSTEM_ChangeMainValues(limitedTries, specialWin);
        level._riddleMaster = riddle;
        return riddle;
    }

    /// <summary>Places the level as the level manager does and starts play with the start button.</summary>
    public LevelSettings Play(LevelSettings level)
    {
        Controller.LevelChanged(level);
        Controller.StartGame();
        Step();
        return level;
    }

    /// <summary>A drawn path handed over and the ball kicked, as the drawing panel and the kick hook do it.</summary>
    public void Kick()
    {
        Controller.StartKick([Vector3.Zero, new Vector3(0f, 0f, 5f), new Vector3(0f, 0f, 10f)]);
        Controller.BallHasKicked();
    }

    public void Step(int frames = 1) => Host.Step(frames, Dt);

    /// <summary>Runs frames until at least <paramref name="seconds"/> of game time have passed.</summary>
    public void RunFor(double seconds)
    {
        double end = Now + seconds - 1e-7;
        while (Now < end)
        {
            Step();
        }
    }

    public void Dispose()
    {
        var gm = GameManager.Current;
        if (gm is not null && gm.Scene == Scene)
        {
            gm.Owner.Destroy();
            Step();
        }

        Host.Dispose();
    }

    private void Subscribe(GameManager gm)
    {
        gm.levelChangeEvent += _ => Record("levelChange");
        gm.levelRestartEvent += () => Record("levelRestart");
        gm.restartEvent += () => Record("restart");
        gm.ballKickedEvent += () => Record("ballKicked");
        gm.endCinematicEvent += () => Record("endCinematic");
        gm.onPauseEnd += () => Record("pauseEnd");
    }

    private void Record(string name) => _events.Add((name, Now));
}
