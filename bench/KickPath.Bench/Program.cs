/*
 * Picks a benchmark by the first argument, matched exactly and case-sensitively, and runs it to
 * completion. Frame and soak receive the arguments after their name, and together with startup
 * they set the process exit code from their result. Anything else, including no arguments, goes
 * whole to BenchmarkDotNet's switcher over this assembly.
 */
using BenchmarkDotNet.Running;

namespace KickPath.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        switch (args)
        {
            case ["physics", ..]:
                Physics.PhysicsStepTiming.Run();
                return;
            case ["formation", ..]:
                Physics.FormationTiming.Run();
                return;
            case ["frame", ..]:
                Environment.ExitCode = Frame.FrameBenchmark.Run(args[1..]);
                return;
            case ["startup", ..]:
                Environment.ExitCode = Frame.StartupTiming.Run();
                return;
            case ["attempt", ..]:
                Game.AttemptTiming.Run();
                return;
            case ["soak", ..]:
                Environment.ExitCode = Soak.SoakBenchmark.Run(args[1..]);
                return;
            case ["copies", ..]:
                Game.CopiesTiming.Run(args.Contains("--trace"));
                return;
            default:
                BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
                return;
        }
    }
}
