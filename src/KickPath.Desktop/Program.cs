using KickPath.Desktop.Hosting;
using KickPath.Game.Replays;

namespace KickPath.Desktop;

/// <summary>The desktop executable: opens the KickPath window and runs the game in it.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (!DesktopOptions.TryParse(args, out var options, out string error))
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(DesktopOptions.Usage);
            return 2;
        }

        string? problem = DesktopHost.FindDisplayProblem();
        if (problem is not null)
        {
            Console.Error.WriteLine(problem);
            return 3;
        }

        try
        {
            using var host = new DesktopHost(options);
            return host.Run();
        }
        catch (StrokeTapeException e)
        {
            Console.Error.WriteLine($"KickPath cannot replay {e.FileName}: {e.Place}: {e.Problem}");
            return 2;
        }
        catch (DesktopUnavailableException e)
        {
            Console.Error.WriteLine(e.Message);
            return 3;
        }
        catch (DllNotFoundException e)
        {
            Console.Error.WriteLine($"KickPath could not load its graphics library: {e.Message}");
            return 3;
        }
    }
}
