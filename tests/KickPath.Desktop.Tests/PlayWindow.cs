using System.Diagnostics;
using System.Numerics;
using KickPath.Desktop.Hosting;
using KickPath.Game.GameFlow;
using KickPath.Game.PathBall;
using KickPath.Game.PlayerCamera;
using KickPath.Game.UI;
using KickPath.Platform.Animation;
using KickPath.Platform.Audio;
using KickPath.Platform.Rendering;
using KickPath.Platform.Scene;
using KickPath.Platform.UI;

namespace KickPath.Desktop.Tests;

/// <summary>
/// The shipped game in the real window, on a shipped level of the main scene's catalogue, played with the real mouse.
/// Saved progress goes to a folder of its own, removed at the end. Every wait is a loop of frames with a wall-clock limit,
/// so a machine busy with other work only makes the test slower.
/// </summary>
internal sealed class PlayWindow : IDisposable
{
    /// <summary>Least distance between two points of a stroke the panel takes as samples (it needs more than 15 px).</summary>
    private const float SampleSpacing = 20f;

    private readonly string? _store;

    private PlayWindow(DesktopHost host, string? store)
    {
        Host = host;
        _store = store;
    }

    /// <summary>Runs after every frame the fixture steps: tests watch the attempt frame by frame through it.</summary>
    public event Action? Stepped;

    public DesktopHost Host { get; }

    public GameScene Scene => Host.Scene;

    public string Window { get; private set; } = string.Empty;

    public GameManager Controller => GameManager.Current!;

    public Ball Ball => Controller.ball!;

    public DrawPanel Panel => Controller.DrawPanel!;

    public PlayerController Player => Controller.PlayerController!;

    public AnimationController Animator => Player.animator!;

    public Camera Camera => Camera.FindMain(Scene)!;

    /// <summary>The sounds the game started (the window is silent, so its sound system records them).</summary>
    public RecordingAudioBackend Sounds => Scene.GetSystem<AudioSystem>()!.Recording!;

    /// <summary>
    /// Opens the main scene on the catalogue's level built from <paramref name="levelPath"/> ("Levels/Level1"), or on the
    /// stored level when none is named. A <paramref name="store"/> of the caller's keeps the progress after the window
    /// closes; without one the window has a folder of its own, removed at the end.
    /// </summary>
    public static PlayWindow Open(string? levelPath, string? store = null, Action<DesktopOptions>? configure = null)
    {
        bool own = store is null;
        store ??= Path.Combine(Path.GetTempPath(), "kickpath-play-" + Guid.NewGuid().ToString("N"));
        var host = TestWindow.Open(scene =>
        {
            Assert.NotNull(GameBootstrap.BuildMainScene(scene));
            if (levelPath is null)
            {
                return;
            }

            int index = LevelManagement.Default!.Levels.FindIndex(l => l.LevelPrefab?.Path == levelPath);
            Assert.True(index >= 0, $"{levelPath} is not in the main scene's catalogue");
            // The level manager places the stored level on its first frame.
            scene.Store.SetInt(LevelManagement.PREFS_KEY_LAST_PLAYED_INDEX, index);
        }, storeFolder: store, configure: configure);
        var play = new PlayWindow(host, own ? store : null);
        play.Controller.test_trackEndEvents = true;
        Assert.True(play.Until(() => play.Controller.LevelSettings is not null && (levelPath is null || play.Controller.LevelSettings.Owner.Name == levelPath["Levels/".Length..]), 5), "the level was not placed");
        play.Window = Xdotool.FindWindow();
        return play;
    }

    /// <summary>The level in play.</summary>
    public SceneObject Level => Controller.LevelSettings!.Owner;

    /// <summary>Presses the main menu's start button and waits until a stroke can be drawn under a camera at rest.</summary>
    public void PressPlay()
    {
        var menu = UIManager.Default!.MainMenuPanel!;
        Click(menu.Owner.FindInChildren<Button>()!);
        Assert.True(Until(() => !menu.Owner.ActiveSelf, 8), "the main menu did not go");
        Assert.True(Until(() => !Panel.ActivityStopped && Controller.CurrentGameStatus == GameStatus.WaitingForKick, 5), "play did not begin");
        WaitForStillCamera();
    }

    /// <summary>
    /// Clicks a button with the mouse once it takes clicks and has come to rest (a screen slides in as it fades, and a
    /// press aimed at where the button was a few frames ago lands on whatever lies beneath): the press is held until the
    /// button feels it, then released.
    /// </summary>
    public void Click(Button button)
    {
        Assert.True(Until(() => button.IsInteractable, 3), $"{button.Owner.Name} never became clickable");
        var rt = button.Owner.Get<RectTransform>()!;
        Vector2 Centre() => Vector2.Transform(rt.Rect.Center, rt.LocalToScreen);
        var last = Centre();
        int still = 0;
        Assert.True(Until(() =>
        {
            var now = Centre();
            still = Vector2.Distance(now, last) < 0.5f ? still + 1 : 0;
            last = now;
            return still >= 5;
        }, 3), $"{button.Owner.Name} never came to rest");
        var at = Vector2.Round(Centre());
        MoveTo(at);
        var ui = Scene.GetSystem<UiSystem>()!;
        Assert.True(ui.ElementAt(at)?.Transform.IsChildOf(button.Transform) == true, $"{button.Owner.Name} is not under the pointer at {at}: {ui.ElementAt(at)?.Name}");
        Xdotool.Run("mousedown 1");
        Assert.True(Until(() => button.LooksPressed, 3), $"{button.Owner.Name} never looked pressed; the press went to {ui.PressReceiver?.Name ?? "none"}");
        Up();
    }

    /// <summary>Where a world point shows in the window, pixels from the top-left corner.</summary>
    public Vector2 ScreenOf(Vector3 world)
    {
        var p = Camera.WorldToScreenPoint(world);
        return new Vector2(MathF.Round(p.X), MathF.Round(p.Y));
    }

    /// <summary>A stroke from the ball through world points, as seen on the screen now.</summary>
    public Vector2[] StrokeFromBall(params Vector3[] world) =>
        [ScreenOf(Ball.Transform.Position), .. world.Select(ScreenOf)];

    /// <summary>
    /// Draws a stroke with the mouse: down on the first point, each further point one move that the panel takes as a
    /// sample before the next move, up on the last. <paramref name="sampled"/> runs after each sample lands, with its index.
    /// </summary>
    public void Draw(Vector2[] points, Action<int>? sampled = null)
    {
        MoveTo(points[0]);
        Down();
        Assert.True(Until(() => Panel.ScreenTouched, 3), "the panel did not take the press");
        sampled?.Invoke(0);
        for (int i = 1; i < points.Length; i++)
        {
            Assert.True(Vector2.Distance(points[i], points[i - 1]) >= SampleSpacing, $"stroke point {i} is too close to the last");
            int samples = Panel.touchPositions.Count;
            MoveTo(points[i]);
            Assert.True(Until(() => Panel.touchPositions.Count > samples, 3), $"stroke point {i} was not sampled");
            sampled?.Invoke(i);
        }

        Up();
    }

    /// <summary>A press and a release on one spot.</summary>
    public void Tap(Vector2 at)
    {
        MoveTo(at);
        Down();
        Up();
    }

    /// <summary>Moves the mouse and waits until the game sees it there.</summary>
    public void MoveTo(Vector2 at)
    {
        Xdotool.Run($"mousemove --window {Window} {(int)at.X} {(int)at.Y}");
        Assert.True(Until(() => Vector2.Distance(Scene.Input.PointerPosition, at) < 1f, 3), $"the pointer did not reach {at}");
    }

    /// <summary>The button goes down and stays down until the game has seen it held.</summary>
    public void Down()
    {
        Xdotool.Run("mousedown 1");
        Assert.True(Until(() => Scene.Input.PointerHeld, 3), "the press did not reach the game");
    }

    /// <summary>The button comes up once the game has seen it.</summary>
    public void Up()
    {
        Xdotool.Run("mouseup 1");
        Assert.True(Until(() => !Scene.Input.PointerHeld, 3), "the release did not reach the game");
        Step();
    }

    /// <summary>
    /// Frames until the condition holds; false when it did not within about <paramref name="seconds"/> of game time. The
    /// limit is on the wall clock and generous, as frames run at the game's rate or slower.
    /// </summary>
    public bool Until(Func<bool> done, double seconds)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            if (watch.Elapsed.TotalSeconds > (seconds * 4) + 5)
            {
                return false;
            }

            Step();
        }

        return true;
    }

    /// <summary>Frames for at least <paramref name="seconds"/> of game time.</summary>
    public void For(double seconds)
    {
        double end = Scene.Clock.TimePrecise + seconds;
        Until(() => Scene.Clock.TimePrecise >= end, seconds);
    }

    public void Step()
    {
        Host.Step();
        Stepped?.Invoke();
    }

    /// <summary>The frame's pixels as drawn.</summary>
    public FrameCapture Capture()
    {
        var frame = Host.CaptureFrame();
        Stepped?.Invoke();
        return frame;
    }

    /// <summary>The camera has stopped moving (the level's opening slide or a transition is over).</summary>
    public void WaitForStillCamera()
    {
        var last = Camera.Transform.Position;
        int still = 0;
        Assert.True(Until(() =>
        {
            var now = Camera.Transform.Position;
            still = Vector3.Distance(now, last) < 1e-4f ? still + 1 : 0;
            last = now;
            return still >= 5;
        }, 5), "the camera never came to rest");
    }

    public void Dispose()
    {
        Xdotool.Run("mouseup 1");
        Host.Dispose();
        if (_store is not null && Directory.Exists(_store))
        {
            Directory.Delete(_store, true);
        }
    }
}
