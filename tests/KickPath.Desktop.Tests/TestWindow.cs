using KickPath.Desktop.Hosting;
using KickPath.Platform.Scene;

namespace KickPath.Desktop.Tests;

/// <summary>Opens the real window on the display from the environment, or skips the test when there is none.</summary>
internal static class TestWindow
{
    /// <param name="build">Fills the scene; none lets the window build what its options ask for.</param>
    /// <param name="storeFolder">Saved progress of the test's own; none shares <see cref="StoreFolder"/>.</param>
    /// <param name="configure">Further options (a recording, a replay).</param>
    public static DesktopHost Open(
        Action<GameScene>? build, int width = 540, int height = 960, string? storeFolder = null, Action<DesktopOptions>? configure = null)
    {
        // Held before the display is probed: the probe's own connection closing would otherwise be the last client
        // leaving, and the window would open while the virtual display resets.
        DisplayKeeper.Hold();
        string? problem = DesktopHost.FindDisplayProblem();
        Skip.If(problem is not null, problem);
        // Silent, and a store of its own: window tests never touch the player's sound device or saved progress.
        var options = new DesktopOptions { Width = width, Height = height, Silent = true, StoreFolder = storeFolder ?? StoreFolder };
        configure?.Invoke(options);
        var host = new DesktopHost(options, build);
        host.Open();
        return host;
    }

    /// <summary>A folder for the window tests' saved progress, apart from the player's.</summary>
    public static readonly string StoreFolder = Path.Combine(Path.GetTempPath(), "kickpath-window-tests");

    /// <summary>Runs a few frames (the first ones settle the window and the uploads), then returns the next frame's pixels.</summary>
    public static FrameCapture Settle(DesktopHost host, int frames = 5)
    {
        for (int i = 0; i < frames; i++)
        {
            host.Step();
        }

        return host.CaptureFrame();
    }
}
