using BenchmarkDotNet.Running;

namespace KickPath.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        if (args is ["frame", ..])
        {
            Environment.ExitCode = Frame.FrameBenchmark.Run(args[1..]);
            return;
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
