using System.Globalization;
using System.Numerics;
using KickPath.Game.GameFlow;
using KickPath.Platform.UI;
using Raylib_cs;
using UiColor = KickPath.Platform.Rendering.Color;
using UiImage = KickPath.Platform.UI.Image;

namespace KickPath.Desktop.Hosting;

/// <summary>
/// What a desktop player expects of the window: the game pauses when the window loses its focus, full screen follows
/// the player's setting (F11), the window opens where and as large as it was left, the run's log is kept in a file in
/// the data folder (the last few runs), and a screenshot says on screen where it went.
/// </summary>
public sealed partial class DesktopHost
{
    /// <summary>Store keys of the window's place and size when the player last closed it.</summary>
    public const string WindowXKey = "WindowX", WindowYKey = "WindowY", WindowWidthKey = "WindowWidth", WindowHeightKey = "WindowHeight";

    /// <summary>The log file's name in the data folder; older runs' logs are kickpath.1.log to kickpath.4.log.</summary>
    public const string LogFileName = "kickpath.log";

    /// <summary>How many runs' logs are kept, this one included.</summary>
    public const int LogsKept = 5;

    /// <summary>Seconds the screenshot's note stays on screen.</summary>
    public const float ToastTime = 2.5f;

    private const int ToastSortingOrder = 990;

    private bool _seenFocus;
    private bool _fullScreen;
    private StreamWriter? _logFile;
    private TextLabel? _toast;
    private double _toastUntil;

    /// <summary>True while the window covers the screen.</summary>
    public bool IsFullScreen => _fullScreen;

    /// <summary>The file this run's log goes to, or none when it could not be opened.</summary>
    public string? LogFilePath { get; private set; }

    /// <summary>The text of the note shown on screen now, or none.</summary>
    public string? ToastText => _toast is { Enabled: true } t && t.Owner.ActiveSelf ? t.Text : null;

    /// <summary>Opens this run's log file in <paramref name="folder"/>, moving the older ones along and dropping the oldest.</summary>
    private void OpenLogFile(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            string Numbered(int n) => Path.Combine(folder, n == 0 ? LogFileName : $"kickpath.{n}.log");
            File.Delete(Numbered(LogsKept - 1));
            for (int n = LogsKept - 2; n >= 0; n--)
            {
                if (File.Exists(Numbered(n)))
                {
                    File.Move(Numbered(n), Numbered(n + 1), overwrite: true);
                }
            }

            LogFilePath = Numbered(0);
            var stream = new FileStream(LogFilePath, FileMode.Create, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            _logFile = new StreamWriter(stream) { AutoFlush = true };
            _logFile.WriteLine($"KickPath {typeof(DesktopHost).Assembly.GetName().Version} started {DateTime.UtcNow.ToString("u", CultureInfo.InvariantCulture)}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            LogFilePath = null;
            Console.Error.WriteLine($"KickPath: the log file in {folder} could not be opened ({e.Message}); logging to the terminal only");
        }
    }

    private void WriteLogFile(string text)
    {
        try
        {
            _logFile?.WriteLine(text);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            _logFile = null;
        }
    }

    private void CloseLogFile()
    {
        _logFile?.Dispose();
        _logFile = null;
    }

    /// <summary>Places the game on the level the command line named, or throws when the catalogue has none such.</summary>
    private void StartOnNamedLevel(string name)
    {
        var levels = LevelManagement.Default;
        if (levels is null || levels.Scene != Scene)
        {
            return;
        }

        int index = levels.FindLevel(name);
        if (index < 0)
        {
            var names = levels.Levels.Select(l => l?.LevelPrefab?.Path).Where(p => p is not null).Select(p => p!["Levels/".Length..]);
            throw new UnknownLevelException($"KickPath: there is no level called '{name}'; the levels are {string.Join(", ", names)}.");
        }

        levels.StartOn(index);
    }

    /// <summary>Right after the window opened: back to the size and place the player left it at.</summary>
    private void RestoreWindow()
    {
        if (!Options.RememberWindow)
        {
            return;
        }

        var store = Scene.Store;
        int w = store.GetInt(WindowWidthKey, 0);
        int h = store.GetInt(WindowHeightKey, 0);
        if (w is >= 200 and <= 8192 && h is >= 200 and <= 8192)
        {
            Raylib.SetWindowSize(w, h);
        }

        if (store.HasKey(WindowXKey) && store.HasKey(WindowYKey))
        {
            int x = store.GetInt(WindowXKey);
            int y = store.GetInt(WindowYKey);
            // Only onto a screen that is there: a monitor unplugged since must not leave the window out of sight.
            var monitor = Raylib.GetCurrentMonitor();
            int mw = Raylib.GetMonitorWidth(monitor);
            int mh = Raylib.GetMonitorHeight(monitor);
            if (x >= -100 && y >= 0 && (mw <= 0 || x < mw - 100) && (mh <= 0 || y < mh - 100))
            {
                Raylib.SetWindowPosition(x, y);
            }
        }
    }

    /// <summary>At shutdown: the window's place and size are kept for the next start (not while full screen).</summary>
    private void RememberWindow()
    {
        if (!_open || !Options.RememberWindow || _fullScreen)
        {
            return;
        }

        var at = Raylib.GetWindowPosition();
        Scene.Store.SetInts(
            new(WindowXKey, (int)at.X),
            new(WindowYKey, (int)at.Y),
            new(WindowWidthKey, Raylib.GetScreenWidth()),
            new(WindowHeightKey, Raylib.GetScreenHeight()));
    }

    /// <summary>Before the frame's update: the window's focus reaches the game, and full screen follows the setting.</summary>
    private void UpdateWindowComforts()
    {
        // A window that never had the focus (a display without a window manager) is not taken to have lost it.
        // A replay plays its tape through whatever else the desktop does meanwhile.
        bool focused = Raylib.IsWindowFocused();
        _seenFocus |= focused;
        Scene.App.HasFocus = focused || !_seenFocus || Options.ReplayPath is not null;

        bool wanted = PlayerPreferences.Default is { } prefs && prefs.Scene == Scene && prefs.FullScreen;
        if (wanted != _fullScreen)
        {
            Raylib.ToggleBorderlessWindowed();
            _fullScreen = wanted;
            Scene.Screen.Resize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        }

        if (_toast is not null && _toast.Owner.ActiveSelf && Scene.Clock.UnscaledTimePrecise >= _toastUntil)
        {
            _toast.Owner.SetActive(false);
        }
    }

    /// <summary>A short note along the bottom of the screen, over the game and under the darkening, for a moment.</summary>
    private void ShowToast(string text)
    {
        if (_toast is null || _toast.IsDestroyed)
        {
            var canvasObject = Scene.CreateObject("Toast");
            canvasObject.Layer = KickPath.Platform.Scene.Layers.NameToLayer("UI");
            canvasObject.Add<Canvas>().SortingOrder = ToastSortingOrder;
            var strip = Scene.CreateObject("Note", canvasObject.Transform);
            var rt = strip.Add<RectTransform>();
            rt.SetAnchors(new Vector2(0f, 0f), new Vector2(1f, 0f));
            rt.Pivot = new Vector2(0.5f, 0f);
            rt.SizeDelta = new Vector2(-60f, 150f);
            rt.AnchoredPosition = new Vector2(0f, 40f);
            var back = strip.Add<UiImage>();
            back.Color = new UiColor(0.05f, 0.06f, 0.12f, 0.75f);
            back.CornerRadius = 40f;
            back.CatchesPointer = false;
            var labelObject = Scene.CreateObject("Text", strip.Transform);
            var lrt = labelObject.Add<RectTransform>();
            lrt.SetAnchors(Vector2.Zero, Vector2.One);
            lrt.SizeDelta = new Vector2(-40f, -20f);
            _toast = labelObject.Add<TextLabel>();
            _toast.FontSize = 44f;
            _toast.MinFontSize = 20f;
            _toast.ShrinkToFit = true;
            _toast.Wrap = true;
            _toast.OutlineWidth = 0.1f;
        }

        _toast.Text = text;
        _toast.Owner.SetActive(true);
        _toastUntil = Scene.Clock.UnscaledTimePrecise + ToastTime;
    }
}
