namespace KickPath.Desktop.Hosting;

/// <summary>The window cannot be opened here (no display, no OpenGL 3.3); the message says why, for the player.</summary>
public sealed class DesktopUnavailableException : Exception
{
    public DesktopUnavailableException()
    {
    }

    public DesktopUnavailableException(string message)
        : base(message)
    {
    }

    public DesktopUnavailableException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
