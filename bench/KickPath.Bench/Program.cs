using BenchmarkDotNet.Running;

namespace KickPath.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "physics")
        {
            Physics.PhysicsStepTiming.Run();
            return;
        }

        if (args.Length > 0 && args[0] == "attempt")
        {
            Game.AttemptTiming.Run();
            return;
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
