/*
 * Turns the command line into one run of the game window and a process exit code. Main answers the
 * version and help requests first, then parses the options, probes for a display, and only then
 * builds the host and hands control to its Run, whose result becomes the exit code. Messages for a
 * failed start go to standard error, while version and help text go to standard output.
 */
using KickPath.Desktop.Hosting;
using KickPath.Game.Replays;

namespace KickPath.Desktop;

/// <summary>The desktop executable: opens the KickPath window and runs the game in it.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        StartTrace.Mark("main");
        // Tested before parsing, so "--version --nonsense" still prints the version and returns
        // ExitOk.
        if (args.Contains("--version"))
        {
            Console.Out.WriteLine($"KickPath {typeof(Program).Assembly.GetName().Version}");
            return DesktopOptions.ExitOk;
        }

        if (DesktopOptions.AsksForHelp(args))
        {
            Console.Out.Write(DesktopOptions.HelpText());
            return DesktopOptions.ExitOk;
        }

        if (!DesktopOptions.TryParse(args, out var options, out string error))
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine("Run with --help to see the options.");
            return DesktopOptions.ExitBadArguments;
        }

        StartTrace.Mark("options read");
        string? problem = DesktopHost.FindDisplayProblem();
        StartTrace.Mark("display probed");
        if (problem is not null)
        {
            Console.Error.WriteLine(problem);
            return DesktopOptions.ExitNoDisplay;
        }

        try
        {
            using var host = new DesktopHost(options);
            // Declared after the host, so it is disposed first: the registration ends while the
            // host it was given still exists.
            using var signals = QuitSignals.Register(host);
            return host.Run();
        }
        catch (UnknownLevelException e)
        {
            Console.Error.WriteLine(e.Message);
            return DesktopOptions.ExitBadArguments;
        }
        catch (StrokeTapeException e)
        {
            Console.Error.WriteLine($"KickPath cannot replay {e.FileName}: {e.Place}: {e.Problem}");
            return DesktopOptions.ExitBadArguments;
        }
        catch (DesktopUnavailableException e)
        {
            Console.Error.WriteLine(e.Message);
            return DesktopOptions.ExitNoDisplay;
        }
        catch (DllNotFoundException e)
        {
            Console.Error.WriteLine($"KickPath could not load its graphics library: {e.Message}");
            return DesktopOptions.ExitNoDisplay;
        }
        catch (Exception e)
        {
            // The game logs and survives faults in its own hooks; what reaches here stopped the window itself.
            Console.Error.WriteLine($"KickPath stopped on a fault: {e.GetType().Name}: {e.Message}");
            // This general handler has to stay last, because the ones above give known causes
            // their own message and exit code.
            return DesktopOptions.ExitFault;
        }
    }
}
