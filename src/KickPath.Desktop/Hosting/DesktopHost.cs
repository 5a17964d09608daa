using System.Numerics;
using System.Runtime.InteropServices;
using KickPath.Desktop.Audio;
using KickPath.Desktop.Rendering;
using KickPath.Desktop.Ui;
using KickPath.Game.GameFlow;
using KickPath.Game.Replays;
using KickPath.Platform.Audio;
using KickPath.Platform.Diagnostics;
using KickPath.Platform.Hosting;
using KickPath.Platform.Rendering.Models;
using KickPath.Platform.Scene;
using KickPath.Platform.Storage;
using Raylib_cs;

namespace KickPath.Desktop.Hosting;

/// <summary>
/// Runs a scene in the desktop window: the same scene setup and frame loop as the headless host, with the mouse as the
/// finger, the keyboard for debug keys, the world drawn by <see cref="SceneRenderer"/> and the UI on top.
/// </summary>
public sealed partial class DesktopHost : IDisposable
{
    private SceneRenderer? _renderer;
    private CanvasPainter? _painter;
    private bool _open;
    private bool _pointerDown;
    private Vector2 _lastPointer;
    private bool _captureNext;
    private FrameCapture? _lastCapture;
    private long _frames;

    // The last frame's drawing is handed to the driver but not yet on screen (see Step), and whether the window
    // library's own F12 copy is to be removed once it is.
    private bool _presentPending;
    private bool _strayShotPending;

    // Set from a signal handler's thread; the game thread reads it at the start of a frame.
    private volatile bool _quitAsked;

    /// <param name="options">Window size, frames, screenshot and content folder.</param>
    /// <param name="buildScene">Fills the scene; none shows the scene named in the options (the demo by default).</param>
    public DesktopHost(DesktopOptions options, Action<GameScene>? buildScene = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        StartTrace.Mark("host made");
        Options = options;
        ContentPath = ContentRoot.Find(options.ContentPath) ?? options.ContentPath ?? Path.Combine(AppContext.BaseDirectory, "content");
        string dataFolder = options.StoreFolder ?? FileStore.DefaultFolder();
        OpenLogFile(dataFolder);
        var tape = LoadReplay(options);
        // The scene the window shows is built once the window is open. Until then the scene is made and the main
        // scene's file read on a worker while this thread opens the window (a fifth of a second on a software driver);
        // nothing else touches the scene meanwhile, and the window's thread takes it over once it is open.
        bool madeAside = buildScene is null && tape is null && options.LevelName is null;
        if (buildScene is null && !madeAside)
        {
            StartReadingModels();
        }

        var hostOptions = new HostOptions
        {
            Seed = tape?.Seed ?? options.Seed,
            ScreenWidth = options.Width,
            ScreenHeight = options.Height,
            ContentRoot = ContentPath,
            // The player's progress lives in their data folder; tests pass a folder of their own.
            // A replay starts from the tape's level and leaves the player's progress alone.
            StoreFolder = tape is not null ? null : dataFolder,
            AudioBackendFactory = options.Silent ? null : scene => new RaylibAudioBackend(ContentPath, scene.Log),
        };
        GameBootstrap.AddGameContent(hostOptions);
        StartTrace.Mark("host options");
        if (madeAside)
        {
            _buildPending = true;
            bool game = options.SceneName is null or GameSceneName;
            _sceneMaking = Task.Run(() =>
            {
                StartReadingModels();
                return MakeScene(hostOptions, readMainScene: game);
            });
            return;
        }

        TakeScene(MakeScene(hostOptions, readMainScene: false));
        if (buildScene is null && tape is not null)
        {
            BuildReplay(tape);
        }
        else if (buildScene is not null)
        {
            buildScene(Scene);
        }
        else if (options.LevelName is { } level && options.SceneName is null or GameSceneName)
        {
            // Asked for a level by name: built at once, so an unknown name is refused before any window opens.
            if (GameBootstrap.BuildMainScene(Scene) is null)
            {
                Scene.Log.Error("The game's main scene could not be built; showing the demo pitch instead.");
                Demo.DemoScenes.TryBuild(null, Scene);
            }
            else
            {
                try
                {
                    StartOnNamedLevel(level);
                }
                catch (UnknownLevelException)
                {
                    Scene.Log.Written -= WriteLogLine;
                    CloseLogFile();
                    GameScene.Current = null;
                    throw;
                }
            }
        }
    }

    /// <summary>The name of the game itself among the scenes the window can show (the default).</summary>
    public const string GameSceneName = "game";

    public DesktopOptions Options { get; }

    /// <summary>The scene the window plays (waits for it while it is still being made).</summary>
    public GameScene Scene => _scene ?? TakeMadeScene();

    /// <summary>The content folder textures and fonts are read from.</summary>
    public string ContentPath { get; }

    /// <summary>The world renderer, once the window is open.</summary>
    public SceneRenderer? Renderer => _renderer;

    /// <summary>Time the last frame spent in input and the scene's update (hooks, physics, animation).</summary>
    public double LastUpdateMilliseconds { get; private set; }

    /// <summary>Time the last frame spent issuing its drawing, before the buffer swap.</summary>
    public double LastDrawMilliseconds { get; private set; }

    /// <summary>How long the last step waited to put the frame before it on screen (the driver finishing its picture).</summary>
    public double LastPresentMilliseconds { get; private set; }

    /// <summary>
    /// Whether a frame wholly covered by an opaque image of the UI leaves out the world and the canvases under it (on by
    /// default; the picture is the same either way).
    /// </summary>
    public bool LeaveOutCovered { get; set; } = true;

    /// <summary>Frames drawn so far.</summary>
    public long FrameCount => _frames;

    /// <summary>Why no window can be opened here (no display), or none when one can be tried.</summary>
    public static string? FindDisplayProblem() =>
        MissingDisplay() ?? (UsesX11 && !X11Probe.DisplayAnswers() ? UnreachableDisplay : null);

    private static string? MissingDisplay() =>
        RuntimeInformation.IsOSPlatform(OSPlatform.Linux) &&
        string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
        string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
            ? "KickPath needs a display to open its window (DISPLAY and WAYLAND_DISPLAY are not set); " +
              "run it on a desktop, or under a virtual display: xvfb-run -a dotnet run --project src/KickPath.Desktop"
            : null;

    /// <summary>The window goes through an X display (Linux without Wayland).</summary>
    private static bool UsesX11 =>
        RuntimeInformation.IsOSPlatform(OSPlatform.Linux) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    private static string UnreachableDisplay =>
        $"KickPath cannot reach the display '{Environment.GetEnvironmentVariable("DISPLAY")}' to open its window; " +
        "check DISPLAY, or run under a virtual display: xvfb-run -a dotnet run --project src/KickPath.Desktop";

    /// <summary>Opens the window. Throws <see cref="DesktopUnavailableException"/> with a clear message when it cannot.</summary>
    public void Open()
    {
        if (_open)
        {
            return;
        }

        string? problem = MissingDisplay();
        if (problem is not null)
        {
            throw new DesktopUnavailableException(problem);
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;
        if (Options.Antialiasing)
        {
            flags |= ConfigFlags.Msaa4xHint;
        }

        Raylib.SetConfigFlags(flags);
        // The window library crashes on a display it cannot reach, so it only meets one this process holds open: a
        // virtual display cannot reset under a client that stays (a probe that had just left could make it reset).
        using (var hold = UsesX11 ? X11Probe.Hold() : null)
        {
            StartTrace.Mark("display held");
            if (hold is { Reached: false, NoLibrary: false })
            {
                throw new DesktopUnavailableException(UnreachableDisplay);
            }

            StartTrace.Mark("window asked");
            Raylib.InitWindow(Options.Width, Options.Height, "KickPath");
            StartTrace.Mark("window open");
        }

        if (!Raylib.IsWindowReady())
        {
            throw new DesktopUnavailableException("KickPath could not open its window: the display refused an OpenGL 3.3 window.");
        }

        _open = true;
        // The scene made meanwhile on a worker (see the constructor) is this thread's from here on.
        _ = Scene;
        Raylib.SetExitKey(KeyboardKey.Null);
        RestoreWindow();
        ApplyFrameRate();
        Scene.Screen.Resize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        StartTrace.Mark("window set up");
        try
        {
            _renderer = new SceneRenderer(ContentPath, Scene.Log);
        }
        catch (InvalidOperationException e)
        {
            Close();
            throw new DesktopUnavailableException($"KickPath could not start drawing: {e.Message}");
        }

        StartTrace.Mark("world renderer");
        _painter = new CanvasPainter(ContentPath);
        StartTrace.Mark("canvas painter");
        BuildPendingScene();
        StartTrace.Mark("scene built");
    }

    /// <summary>Runs one frame: input, update, drawing, end of frame. False once the window or the game asked to close.</summary>
    public bool Step()
    {
        if (!_open)
        {
            Open();
        }

        if (Raylib.WindowShouldClose() || _quitAsked)
        {
            Scene.App.Quit();
        }

        if (Scene.App.QuitRequested)
        {
            return false;
        }

        if (Raylib.IsWindowResized())
        {
            Scene.Screen.Resize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        }

        if (Scene.App.TargetFrameRate != _appliedFps)
        {
            ApplyFrameRate();
        }

        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        UpdateWindowComforts();
        PostInput();
        float dt = _frames == 0 || Options.FixedFrameTime ? StrokeTape.FrameTime : Raylib.GetFrameTime();
        Scene.UpdateFrame(dt);
        AfterTapeFrame();
        long updated = System.Diagnostics.Stopwatch.GetTimestamp();
        StartTrace.Mark("frame updated");
        // A full-screen opaque image on top (the fade at full black) hides the world: only its bookkeeping is kept.
        bool covered = _painter!.Prepare(Scene, LeaveOutCovered);
        _renderer!.Gather(Scene);
        long gathered = System.Diagnostics.Stopwatch.GetTimestamp();
        // The frame before goes on screen only now: the software driver drew its picture on its own threads while this
        // frame's update and the layout and collecting above ran, which otherwise waited for it in the swap.
        PresentPending();
        long presented = System.Diagnostics.Stopwatch.GetTimestamp();
        // With the driver idle, label pictures are made and copied, and the sun's map bound, without waiting for
        // a world's drawing.
        _painter.MakePictures();
        _renderer.BindShadowMapAhead();
        Raylib.BeginDrawing();
        if (covered)
        {
            _renderer!.DrawCovered(Scene);
        }
        else
        {
            _renderer!.Draw(Scene);
        }

        StartTrace.Mark("world drawn");
        _renderer.Stats.Mark();
        _painter!.Recording = _renderer.Recording;
        _painter.Draw(Scene);
        Rlgl.DrawRenderBatchActive();
        StartTrace.Mark("canvases drawn");
        _renderer.Stats.EndUi();
        long drawn = System.Diagnostics.Stopwatch.GetTimestamp();
        LastUpdateMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(start, updated).TotalMilliseconds;
        LastPresentMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(gathered, presented).TotalMilliseconds;
        LastDrawMilliseconds = (System.Diagnostics.Stopwatch.GetElapsedTime(updated, gathered) +
            System.Diagnostics.Stopwatch.GetElapsedTime(presented, drawn)).TotalMilliseconds;
        bool f12 = Raylib.IsKeyPressed(KeyboardKey.F12);
        if (_captureNext || f12)
        {
            bool forTest = _captureNext;
            _captureNext = false;
            _lastCapture = ReadScreen();
            if (!forTest)
            {
                SaveScreenshot(_lastCapture);
            }
        }

        if (_frames == 0)
        {
            // The first frame goes on screen at once (the start is timed to it).
            Raylib.EndDrawing();
            if (f12)
            {
                RemoveLibraryScreenshot();
            }

            StartTrace.Mark("frame on screen");
            StartTrace.Print();
        }
        else
        {
            // Queued for the driver's threads now, put on screen at the next frame after its update (or at closing).
            GlDirect.Flush();
            _presentPending = true;
            _strayShotPending = f12;
        }

        if (_frames == 0 && Options.ReportStart)
        {
            Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"first frame on screen {StartTrace.SinceProcessStart():F0} ms after the process started"));
        }

        Scene.EndFrame();
        _frames++;
        return !Scene.App.QuitRequested;
    }

    /// <summary>
    /// Asks the window to close at the start of its next frame, as its close button does, so the game shuts down the
    /// usual way (the scene destroyed, the progress saved). Safe to call from any thread: a signal handler calls it.
    /// </summary>
    public void RequestQuit() => _quitAsked = true;

    /// <summary>True once <see cref="RequestQuit"/> was called.</summary>
    public bool QuitAsked => _quitAsked;

    /// <summary>Runs one frame and returns its pixels as drawn (world and UI).</summary>
    public FrameCapture CaptureFrame()
    {
        _captureNext = true;
        Step();
        _captureNext = false;
        return _lastCapture ?? throw new InvalidOperationException("The frame was not drawn (the window is closing).");
    }

    /// <summary>Runs until the window closes, the game quits or the frame limit is reached; returns the exit code.</summary>
    public int Run()
    {
        Open();
        Scene.App.IsPlaying = true;
        while (true)
        {
            bool last = Options.Frames > 0 && _frames + 1 >= Options.Frames;
            if (last && Options.ScreenshotPath is not null)
            {
                _captureNext = true;
            }

            if (!Step())
            {
                break;
            }

            if (last)
            {
                break;
            }
        }

        if (Options.ScreenshotPath is not null && _lastCapture is not null)
        {
            SavePng(_lastCapture, Options.ScreenshotPath);
        }

        return 0;
    }

    /// <summary>Resizes the window (tests); the scene's screen follows on the next frame.</summary>
    public void ResizeWindow(int width, int height)
    {
        if (_open)
        {
            Raylib.SetWindowSize(width, height);
        }
    }

    public void Dispose()
    {
        if (_scene is null)
        {
            // A scene still being made is waited for (it may have opened the sound device); one that could not be made
            // leaves only the window and the log file.
            _readAheadOver = true;
            var making = _sceneMaking;
            ((Task?)making)?.ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing).GetAwaiter().GetResult();
            if (making is not { IsCompletedSuccessfully: true })
            {
                Close();
                CloseLogFile();
                return;
            }
        }

        RememberWindow();
        SaveRecording();
        Scene.App.Quit();
        // Destroy the scene so objects that save on destruction (the level manager's progress) do so.
        foreach (var root in Scene.Roots)
        {
            root.Destroy();
        }

        Scene.EndFrame();
        Scene.GetSystem<AudioSystem>()?.Dispose();
        Scene.PhysicsOrNull?.Dispose();
        Close();
        Scene.Log.Written -= WriteLogLine;
        CloseLogFile();
        if (GameScene.Current == Scene)
        {
            GameScene.Current = null;
        }
    }

    private bool _buildPending;
    private GameScene? _scene;
    private Task<GameScene>? _sceneMaking;

    // The game's model files are read on a worker thread while the scene is made and the window opens; every level
    // opens on the kicker.
    private void StartReadingModels() => ModelPrefetch.Start(ContentPath, ["Models/Kicker"]);

    // Set once the window is open (or the scene is wanted before): the worker reads no further files ahead.
    private volatile bool _readAheadOver;

    private GameScene MakeScene(HostOptions hostOptions, bool readMainScene)
    {
        var scene = HostSetup.CreateScene(hostOptions);
        StartTrace.Mark("scene created");
        if (readMainScene)
        {
            // Read (and kept by the scene's loader) now; problems in it are logged and printed when the scene is taken.
            // The templates it names (every level of the catalogue among them) are read too while there is time: the
            // build would otherwise read them all on the window's thread.
            if (GameBootstrap.ReadMainScene(scene) is { } main)
            {
                StartTrace.Mark("main scene read");
                int read = scene.Assets.ReadNamedTemplates(main, () => _readAheadOver);
                StartTrace.Mark($"{read} named templates read");
            }
        }

        return scene;
    }

    private GameScene TakeMadeScene()
    {
        // A scene that could not be made throws here, as it would have from the constructor.
        _readAheadOver = true;
        var scene = _sceneMaking!.GetAwaiter().GetResult();
        TakeScene(scene);
        return scene;
    }

    // The scene becomes this host's and this thread's: its log so far is printed and the rest follows as it is written.
    private void TakeScene(GameScene scene)
    {
        _scene = scene;
        _sceneMaking = null;
        // Lines written while the scene was made (a corrupt store, a missing content folder) are printed first, in order.
        foreach (var line in scene.Log.Lines)
        {
            WriteLogLine(line);
        }

        scene.Log.Written += WriteLogLine;
        GameScene.Current = scene;
        StartRecording();
        StartTrace.Mark("host ready");
    }

    // The scene the options name: the game (by default) or a demo scene.
    private void BuildPendingScene()
    {
        if (!_buildPending)
        {
            return;
        }

        _buildPending = false;
        if (Options.SceneName is null or GameSceneName)
        {
            if (GameBootstrap.BuildMainScene(Scene) is null)
            {
                Scene.Log.Error("The game's main scene could not be built; showing the demo pitch instead.");
                Demo.DemoScenes.TryBuild(null, Scene);
            }
        }
        else if (!Demo.DemoScenes.TryBuild(Options.SceneName, Scene))
        {
            Scene.Log.Error($"There is no scene called '{Options.SceneName}'; the scenes are: {GameSceneName}, {string.Join(", ", Demo.DemoScenes.Names)}.");
            GameBootstrap.BuildMainScene(Scene);
        }
    }

    private int _appliedFps = int.MinValue;

    /// <summary>The game's frame rate; 0 or less is this host's own choice, 60 (the display's usual rate).</summary>
    public const int DefaultFrameRate = 60;

    private void ApplyFrameRate()
    {
        _appliedFps = Scene.App.TargetFrameRate;
        Raylib.SetTargetFPS(Options.Uncapped ? 0 : _appliedFps > 0 ? _appliedFps : DefaultFrameRate);
    }

    // Puts the frame drawn last on screen, when it is not yet (see Step).
    private void PresentPending()
    {
        if (!_presentPending)
        {
            return;
        }

        _presentPending = false;
        Raylib.EndDrawing();
        if (_strayShotPending)
        {
            _strayShotPending = false;
            RemoveLibraryScreenshot();
        }
    }

    private void Close()
    {
        if (_open)
        {
            PresentPending();
        }

        _painter?.Dispose();
        _painter = null;
        _renderer?.Dispose();
        _renderer = null;
        if (_open)
        {
            Raylib.CloseWindow();
            _open = false;
        }
    }

    private void WriteLogLine(LogLine line)
    {
        string text = line.ToString();
        Console.Error.WriteLine(text);
        WriteLogFile(text);
    }
}
