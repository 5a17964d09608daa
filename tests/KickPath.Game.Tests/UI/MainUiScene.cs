using System.Numerics;
using KickPath.Game.GameFlow;
using KickPath.Game.UI;
using KickPath.Platform.Hosting;
using KickPath.Platform.Scene;
using KickPath.Platform.UI;

namespace KickPath.Game.Tests.UI;

/// <summary>
/// The shipped main scene with the shipped screens, run headless at 60 frames a second. While the main scene still
/// holds a bare UI manager, it runs from a copy of the content whose main scene places "UIPrefs/MainUI" instead.
/// </summary>
public sealed class MainUiScene : IDisposable
{
    public const string UiTemplate = "UIPrefs/MainUI";

    private readonly string? _copy;

    public MainUiScene(int storedLevel = 0)
    {
        string content = HostOptions.FindContentRoot(AppContext.BaseDirectory)!;
        string main = File.ReadAllText(Path.Combine(content, "Scenes", "Main.json"));
        if (!main.Contains(UiTemplate, StringComparison.Ordinal))
        {
            _copy = Path.Combine(Path.GetTempPath(), "kickpath-ui-" + Guid.NewGuid().ToString("N"));
            CopyFolder(content, _copy);
            File.WriteAllText(Path.Combine(_copy, "Scenes", "Main.json"), WithUi(main));
            content = _copy;
        }

        Host = new HeadlessHost(GameBootstrap.AddGameContent(new HostOptions { ContentRoot = content, StoreFolder = null, RethrowFaults = true }));
        Host.Scene.Store.SetInt(LevelManagement.PREFS_KEY_LAST_PLAYED_INDEX, storedLevel);
        Root = GameBootstrap.BuildMainScene(Host.Scene)!;
        Assert.NotNull(Root);
        Step();
    }

    public HeadlessHost Host { get; }

    public GameScene Scene => Host.Scene;

    public SceneObject Root { get; }

    public GameManager Controller => GameManager.Current!;

    public UIManager Ui => UIManager.Default!;

    public Panel MainMenu => Ui.MainMenuPanel!;

    public Panel Progress => Ui.ProgressPanel!;

    public Panel Win => Ui.WinPanel!;

    public Panel Failed => Ui.FailedPanel!;

    /// <summary>The main scene's text with its bare UI object replaced by the screens' template.</summary>
    public static string WithUi(string main)
    {
        const string bare = """
            {
                    "name": "UI",
                    "components": [
                      {
                        "type": "UIManager"
                      }
                    ]
                  },
            """;
        string normalized = main.ReplaceLineEndings("\n");
        string pattern = bare.ReplaceLineEndings("\n");
        int at = normalized.IndexOf(pattern, StringComparison.Ordinal);
        Assert.True(at >= 0, "the main scene's UI object is not the bare one any more");
        return string.Concat(normalized.AsSpan(0, at), $$"""{ "template": "{{UiTemplate}}", "name": "UI" },""", normalized.AsSpan(at + pattern.Length));
    }

    public void Step(int frames = 1) => Host.Step(frames, HeadlessHost.DefaultFrameTime);

    /// <summary>Runs frames until at least <paramref name="seconds"/> of game time have passed.</summary>
    public void RunFor(float seconds) => Host.RunFor(seconds);

    /// <summary>Presses and releases the pointer at the middle of the button as it stands on screen, a frame apart.</summary>
    public void Tap(Button button)
    {
        var centre = ScreenCentre(button);
        Host.PointerDown(centre.X, centre.Y);
        Step();
        Host.PointerUp(centre.X, centre.Y);
        Step();
    }

    /// <summary>The centre of the element's rectangle in screen pixels.</summary>
    public static Vector2 ScreenCentre(Component element)
    {
        var rt = element.Owner.Get<RectTransform>()!;
        return Vector2.Transform(rt.Rect.Center, rt.LocalToScreen);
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
        if (_copy is not null)
        {
            Directory.Delete(_copy, recursive: true);
        }
    }

    private static void CopyFolder(string from, string to)
    {
        foreach (string dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(dir.Replace(from, to, StringComparison.Ordinal));
        }

        Directory.CreateDirectory(to);
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            File.Copy(file, file.Replace(from, to, StringComparison.Ordinal));
        }
    }
}
