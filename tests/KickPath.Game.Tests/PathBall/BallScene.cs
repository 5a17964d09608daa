using System.Numerics;
using KickPath.Game.GameFlow;
using KickPath.Game.PathBall;
using KickPath.Game.PlayerCamera;
using KickPath.Platform.Hosting;
using KickPath.Platform.Rendering;
using KickPath.Platform.Scene;

namespace KickPath.Game.Tests.PathBall;

/// <summary>
/// The shipped main scene with the real ball and drawing panel in it (the ball template where the main scene has its
/// ball, the play UI where it has its drawing panel), on a copy of the shipped content, playing a shipped level.
/// Frames are 0.02 s long, so each frame runs exactly one physics step.
/// </summary>
public sealed class BallScene : IDisposable
{
    public const float Dt = 0.02f;


    /// <param name="level">Index of the shipped level to play.</param>
    /// <param name="start">Press the start button (else the scene waits in its opening pose).</param>
    /// <param name="setUp">Runs once the level is placed, before play starts: add props to the level here.</param>
    public BallScene(int level = 0, bool start = true, Action<BallScene>? setUp = null)
    {
        Host = new HeadlessHost(GameBootstrap.AddGameContent(new HostOptions { RethrowFaults = true }));
        Scene.Store.SetInt(LevelManagement.PREFS_KEY_LAST_PLAYED_INDEX, level);
        Assert.NotNull(GameBootstrap.BuildMainScene(Scene));
        Controller = GameManager.Current!;
        Controller.test_trackEndEvents = true;
        Step();
        Ball = Controller.ball!;
        Panel = Controller.DrawPanel!;
        Player = Controller.PlayerController!;
        Camera = Platform.Rendering.Camera.FindMain(Scene)!;
        setUp?.Invoke(this);
        if (start)
        {
            PressStart();
        }
    }

    /// <summary>Where the shipped catalogue lists a level ("Levels/CurveWall"), so tests follow it when the order changes.</summary>
    public static int IndexOf(string levelPath)
    {
        using var host = new HeadlessHost(GameBootstrap.AddGameContent(new HostOptions { RethrowFaults = true }));
        Assert.NotNull(GameBootstrap.BuildMainScene(host.Scene));
        int index = LevelManagement.Default!.Levels.FindIndex(l => l.LevelPrefab?.Path == levelPath);
        Assert.True(index >= 0, $"{levelPath} is not in the shipped catalogue");
        return index;
    }

    /// <summary>What the start button does: its menu closes (so strokes reach the drawing panel), then play begins.</summary>
    public void PressStart()
    {
        KickPath.Game.UI.UIManager.Default?.MainMenuPanel?.ClosePanel();
        Controller.StartGame();
        Step();
    }

    public HeadlessHost Host { get; }

    public GameScene Scene => Host.Scene;

    public GameManager Controller { get; }

    public Ball Ball { get; }

    public DrawPanel Panel { get; }

    public PlayerController Player { get; }

    public Camera Camera { get; }

    /// <summary>The placed level's root.</summary>
    public SceneObject LevelRoot => Controller.LevelSettings!.Owner;

    public double Now => Scene.Clock.TimePrecise;

    /// <summary>Where a world point is on the screen, pixels.</summary>
    public Vector2 ScreenOf(Vector3 world)
    {
        var p = Camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>A stroke through screen points: down at the first, one move per frame, up at the last.</summary>
    public void Stroke(params Vector2[] points) => Host.Drag(points, Dt);

    /// <summary>A stroke from the ball through world points (each seen on the screen), ending over the last.</summary>
    private int? _kicksAtStroke;

    public void StrokeOver(params Vector3[] world)
    {
        _kicksAtStroke = Ball.KickCount;
        var points = new List<Vector2> { ScreenOf(Ball.Transform.Position) };
        points.AddRange(world.Select(ScreenOf));
        Stroke([.. points]);
    }

    /// <summary>
    /// The strike: the kicker's run-up (or fast kick) releases the ball itself at its hand-over; wait for that, and kick
    /// by hand only when no kick is coming.
    /// </summary>
    public void Kick()
    {
        // Counted from the start of the last stroke: the kicker may already have struck during its last frames.
        int before = _kicksAtStroke ?? Ball.KickCount;
        _kicksAtStroke = null;
        if (!RunUntil(() => Ball.KickCount > before, 3))
        {
            Controller.BallHasKicked();
        }
    }

    /// <summary>Hands a drawn path to the controller and kicks, as the panel and the run-up hook do.</summary>
    public void KickAlong(params Vector3[] points)
    {
        Controller.StartKick(points);
        Kick();
    }

    public void Step(int frames = 1) => Host.Step(frames, Dt);

    /// <summary>Runs frames until the condition holds; false when it never did within <paramref name="seconds"/>.</summary>
    public bool RunUntil(Func<bool> condition, double seconds = 10) =>
        Host.RunUntil(condition, (int)Math.Ceiling(seconds / Dt), Dt);

    /// <summary>The frame count at which the first log line <paramref name="text"/> was written, or null.</summary>
    public long? LogFrame(string text)
    {
        foreach (var line in Host.LogLines)
        {
            if (line.Text == text)
            {
                return line.Frame;
            }
        }

        return null;
    }

    /// <summary>Frames run so far.</summary>
    public long Frame => Scene.Clock.FrameCount;

    public void Dispose() => Host.Dispose();

}
