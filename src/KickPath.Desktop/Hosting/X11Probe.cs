using System.Runtime.InteropServices;

namespace KickPath.Desktop.Hosting;

/// <summary>
/// Reaches the X display named by DISPLAY before the window library tries it. The window library cannot be trusted
/// with a display it fails to reach: it takes the whole process down (a segmentation fault) instead of reporting it.
/// A virtual display also resets for a moment whenever its last client leaves, and a probe that connected and left
/// just before the window opened was such a last client; so the window is opened while <see cref="Hold"/> keeps a
/// connection of its own, and the display cannot reset under it.
/// </summary>
internal static partial class X11Probe
{
    /// <summary>Waits between tries to reach a display that refused, milliseconds: about 1.5 s in all.</summary>
    internal static readonly int[] RetryDelays = [50, 100, 200, 400, 800];

    /// <summary>True when the display answers, or when there is no X library to ask (then the window library decides).</summary>
    public static bool DisplayAnswers()
    {
        using var hold = Hold();
        return hold.Reached || hold.NoLibrary;
    }

    /// <summary>A connection to the display, kept until disposed; tried again after each of <see cref="RetryDelays"/>.</summary>
    public static DisplayHold Hold()
    {
        try
        {
            return new DisplayHold(Reach(static () => XOpenDisplay(0), Thread.Sleep), noLibrary: false);
        }
        catch (DllNotFoundException)
        {
            return new DisplayHold(0, noLibrary: true);
        }
        catch (EntryPointNotFoundException)
        {
            return new DisplayHold(0, noLibrary: true);
        }
    }

    /// <summary>The first connection <paramref name="open"/> gives, waiting longer after each refusal; 0 when all failed.</summary>
    internal static nint Reach(Func<nint> open, Action<int> wait)
    {
        for (int attempt = 0; ; attempt++)
        {
            nint display = open();
            if (display != 0 || attempt == RetryDelays.Length)
            {
                return display;
            }

            wait(RetryDelays[attempt]);
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    /// <summary>An open connection to the display (or the lack of one); closing it lets the display go.</summary>
    internal sealed class DisplayHold : IDisposable
    {
        private nint _display;

        public DisplayHold(nint display, bool noLibrary)
        {
            _display = display;
            NoLibrary = noLibrary;
        }

        /// <summary>The display answered and the connection is open.</summary>
        public bool Reached => _display != 0;

        /// <summary>There is no X library here to reach a display with.</summary>
        public bool NoLibrary { get; }

        public void Dispose()
        {
            if (_display != 0)
            {
                _ = XCloseDisplay(_display);
                _display = 0;
            }
        }
    }
}
