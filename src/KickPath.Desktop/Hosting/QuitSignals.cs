using System.Runtime.InteropServices;

namespace KickPath.Desktop.Hosting;

/// <summary>
/// Turns the signals that ask a program to end (SIGTERM from the session or a service manager, SIGINT from Ctrl+C,
/// SIGHUP when the terminal goes) into a close of the window, so the game shuts down as from its close button and
/// saves what it keeps. A second signal while the first is still being served ends the program at once.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = [];

    private QuitSignals(DesktopHost host)
    {
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try
            {
                _registrations.Add(PosixSignalRegistration.Create(signal, context =>
                {
                    // Cancelled, the signal does not end the program; the frame loop ends it the usual way.
                    context.Cancel = !host.QuitAsked;
                    host.RequestQuit();
                }));
            }
            catch (PlatformNotSupportedException)
            {
                // Not every system knows every signal (SIGHUP elsewhere than Unix); the others still serve.
            }
        }
    }

    /// <summary>Starts serving the quit signals for <paramref name="host"/> until disposed.</summary>
    public static QuitSignals Register(DesktopHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        return new QuitSignals(host);
    }

    public void Dispose()
    {
        foreach (var registration in _registrations)
        {
            registration.Dispose();
        }

        _registrations.Clear();
    }
}
