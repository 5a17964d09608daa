/*
 * Plays the main menu's start button through a real window: the scene is built, the button's
 * centre is turned into window pixels, and Xdotool clicks there. The host moves on just when the
 * test steps it, so StepFor and StepUntil keep frames running while the mouse events arrive. The
 * result is checked twice, in the menu and game state and in the pixels where the button stood.
 */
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
        // Samples 25 pixels below the button's centre; the same pixel is read again at the end, so
        // it must be orange now for its later change to mean anything.
        var (r, g, b, _) = before[x, y + 25];
        Assert.True(r > 200 && g > 90 && b < 80, $"expected the orange start button at {x},{y + 25}, saw ({r},{g},{b})");
        Assert.Equal(Panel.State.Opened, menu.CurState);

        string window = Xdotool.FindWindow();
        Xdotool.Run($"mousemove --window {window} {x} {y}");
        StepFor(host, 50);
        Xdotool.Run("mousedown 1");
        // Held across a few frames (a press and release in the same poll is lost), and on a busy machine until it lands.
        StepUntil(host, () => start.LooksPressed, 2000);
        Assert.True(start.LooksPressed, "the held button looks pressed");
        Xdotool.Run("mouseup 1");
        // Gives the menu at most 120 steps; running out is caught by the state check that follows.
        for (int i = 0; i < 120 && menu.CurState != Panel.State.Closed; i++)
        {
            host.Step();
        }

        Assert.Equal(Panel.State.Closed, menu.CurState);
        Assert.Equal(GameStatus.WaitingForKick, GameManager.Current!.CurrentGameStatus);
        // The closed state can come before the owner is switched off, so this second wait allows
        // up to 600 more steps.
        for (int i = 0; i < 600 && menu.Owner.ActiveSelf; i++)
        {
            host.Step();
        }

        Assert.False(menu.Owner.ActiveSelf);
        var after = host.CaptureFrame();
        (r, g, b, _) = after[x, y + 25];
        Assert.False(r > 200 && g > 90 && b < 80, $"the start button still shows at {x},{y + 25}: ({r},{g},{b})");
    }

    /// <summary>
    /// Steps at least once and tests the condition after each step. A timeout returns quietly, so
    /// the caller must assert the condition itself.
    /// </summary>
    private static void StepUntil(DesktopHost host, Func<bool> done, int milliseconds)
    {
        var watch = Stopwatch.StartNew();
        do
        {
            host.Step();
        }
        while (!done() && watch.ElapsedMilliseconds < milliseconds);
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

}
