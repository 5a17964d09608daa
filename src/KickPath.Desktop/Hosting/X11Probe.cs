using System.Runtime.InteropServices;

namespace KickPath.Desktop.Hosting;

/// <summary>
/// Checks that the X display named by DISPLAY answers before the window library tries it: a window library that fails
/// to reach the display can take the process down instead of reporting it.
/// </summary>
internal static partial class X11Probe
{
    /// <summary>
    /// True when the display answers, or when there is no X library to ask (then the window library decides). A virtual
    /// display resets for a moment after its last window closes, so a refusal is tried again for about a second.
    /// </summary>
    public static bool DisplayAnswers()
    {
        try
        {
            for (int attempt = 0; attempt < 10; attempt++)
            {
                nint display = XOpenDisplay(0);
                if (display != 0)
                {
                    _ = XCloseDisplay(display);
                    return true;
                }

                Thread.Sleep(100);
            }

            return false;
        }
        catch (DllNotFoundException)
        {
            return true;
        }
        catch (EntryPointNotFoundException)
        {
            return true;
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
