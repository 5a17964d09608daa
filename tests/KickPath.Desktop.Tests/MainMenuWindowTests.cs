using System.Diagnostics;
using System.Numerics;
using KickPath.Desktop.Hosting;
using KickPath.Game.GameFlow;
using KickPath.Game.UI;
using KickPath.Platform.UI;

namespace KickPath.Desktop.Tests;

/// <summary>The main scene's screens in the real window, pressed with the real mouse.</summary>
[Collection(WindowCollection.Name)]
public sealed class MainMenuWindowTests
{
    private const string UiTemplate = "UIPrefs/MainUI";

    [SkippableFact]
    public void The_start_button_pressed_with_the_mouse_closes_the_main_menu_and_play_begins()
    {
        using var host = TestWindow.Open(scene =>
        {
            var root = GameBootstrap.BuildMainScene(scene)!;
            // Until the main scene places the screens itself, they join it here.
            if (scene.FindComponent<PanelStartMenu>() is null)
            {
                scene.Assets.Instantiate(UiTemplate, root.Transform);
            }
        });
        var before = TestWindow.Settle(host, 20);
        var menu = UIManager.Default!.MainMenuPanel!;
        var start = menu.Owner.FindInChildren<Button>()!;
        var rt = start.Owner.Get<RectTransform>()!;
        var centre = Vector2.Transform(rt.Rect.Center, rt.LocalToScreen);
        int x = (int)centre.X;
        int y = (int)centre.Y;
        var (r, g, b, _) = before[x, y + 25];
        Assert.True(r > 200 && g > 90 && b < 80, $"expected the orange start button at {x},{y + 25}, saw ({r},{g},{b})");
        Assert.Equal(Panel.State.Opened, menu.CurState);

        Skip.If(!Xdotool("search --sync --name KickPath", out string ids), "xdotool is not installed");
        string window = ids.Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
        Xdotool($"mousemove --window {window} {x} {y}", out _);
        StepFor(host, 50);
        Xdotool("mousedown 1", out _);
        // Held across a few frames: a press and release in the same poll is lost.
        StepFor(host, 60);
        Assert.True(start.LooksPressed, "the held button looks pressed");
        Xdotool("mouseup 1", out _);
        for (int i = 0; i < 120 && menu.CurState != Panel.State.Closed; i++)
        {
            host.Step();
        }

        Assert.Equal(Panel.State.Closed, menu.CurState);
        Assert.Equal(GameStatus.WaitingForKick, GameManager.Current!.CurrentGameStatus);
        for (int i = 0; i < 600 && menu.Owner.ActiveSelf; i++)
        {
            host.Step();
        }

        Assert.False(menu.Owner.ActiveSelf);
        var after = host.CaptureFrame();
        (r, g, b, _) = after[x, y + 25];
        Assert.False(r > 200 && g > 90 && b < 80, $"the start button still shows at {x},{y + 25}: ({r},{g},{b})");
    }

    private static void StepFor(DesktopHost host, int milliseconds)
    {
        var watch = Stopwatch.StartNew();
        do
        {
            host.Step();
        }
        while (watch.ElapsedMilliseconds < milliseconds);
    }

    private static bool Xdotool(string args, out string output)
    {
        output = string.Empty;
        try
        {
            using var p = Process.Start(new ProcessStartInfo("xdotool", args) { RedirectStandardOutput = true, UseShellExecute = false })!;
            output = p.StandardOutput.ReadToEnd();
            p.WaitForExit(10_000);
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
