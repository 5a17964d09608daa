using System.Runtime.InteropServices;

namespace KickPath.Desktop.Tests;

/// <summary>
/// Holds one connection to the X display for the whole test run. A virtual display resets when its last client leaves;
/// a window opened during that reset takes the test process down, and windows here open and close one after another.
/// </summary>
internal static partial class DisplayKeeper
{
    private static readonly Lock Gate = new();
    private static nint _connection;

    public static void Hold()
    {
        lock (Gate)
        {
            if (_connection != 0 || !OperatingSystem.IsLinux())
            {
                return;
            }

            try
            {
                _connection = XOpenDisplay(0);
            }
            catch (DllNotFoundException)
            {
            }
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(nint name);
}
