using System.Diagnostics;
using System.Numerics;
using KickPath.Game.GameFlow;
using KickPath.Platform.Hosting;
using KickPath.Platform.Rendering;

namespace KickPath.Bench.Game;

/// <summary>
/// Headless simulation speed of whole attempts on the first shipped level: a stroke drawn with the injected pointer,
/// the kick, the ball's flight into the net, its stop, the miss and the restart, in frames of 1/60 s. Reports simulated
/// seconds per wall second (the aim is at least 100) and what the frames of an attempt allocate. A player's session runs
/// for minutes, so the timed attempts follow enough untimed ones for the runtime to have compiled the hot code fully.
/// The main scene is the shipped one with the real ball and drawing panel in it.
/// Run: dotnet run -c Release --project bench/KickPath.Bench -- attempt
/// </summary>
public static class AttemptTiming
{
    private const float FrameTime = 1f / 60f;
    private const int WarmUpAttempts = 40;
    private const int Attempts = 100;

    public static void Run()
    {
        using var host = new HeadlessHost(GameBootstrap.AddGameContent(new HostOptions()));
        if (GameBootstrap.BuildMainScene(host.Scene) is null)
        {
            Console.WriteLine("The main scene could not be built.");
            return;
        }

        host.Step(FrameTime);
        var gm = GameManager.Current!;
        gm.StartGame();
        host.Step(FrameTime);

        for (int i = 0; i < WarmUpAttempts; i++)
        {
            Attempt(host, gm);
        }

        var speeds = new List<double>();
        double simulated = 0;
        double wall = 0;
        long allocated = 0;
        long frames = 0;
        for (int i = 0; i < Attempts; i++)
        {
            var (sim, seconds, bytes, count) = Attempt(host, gm);
            speeds.Add(sim / seconds);
            simulated += sim;
            wall += seconds;
            allocated += bytes;
            frames += count;
        }

        speeds.Sort();
        Console.WriteLine($"{Attempts} attempts, {simulated / Attempts:F2} s of game each ({frames / Attempts} frames of 1/60 s)");
        Console.WriteLine($"simulation speed: {simulated / wall:F0}x real time overall, median attempt {speeds[Attempts / 2]:F0}x, slowest {speeds[0]:F0}x");
        Console.WriteLine($"allocated: {allocated / (double)frames:F0} bytes per frame on average (the stroke's path and the level's restart included)");
        Console.WriteLine($"at least 100x real time: {(simulated / wall >= 100 ? "yes" : "no")}");
    }

    /// <summary>One attempt from the touch-down to the restart; its game time, wall time, bytes allocated and frames.</summary>
    private static (double Simulated, double Wall, long Bytes, long Frames) Attempt(HeadlessHost host, GameManager gm)
    {
        var camera = Camera.FindMain(host.Scene)!;
        var ball = gm.ball!;
        Vector2 Screen(Vector3 w)
        {
            var p = camera.WorldToScreenPoint(w);
            return new Vector2(p.X, p.Y);
        }

        var stroke = new[]
        {
            Screen(ball.Transform.Position), Screen(new Vector3(0.6f, 0f, 3f)), Screen(new Vector3(0.9f, 0f, 6f)),
            Screen(new Vector3(0.5f, 0f, 9f)), Screen(new Vector3(0f, 0f, 13.4f)),
        };
        int restarts = 0;
        void OnRestart() => restarts++;
        gm.restartEvent += OnRestart;

        double t0 = host.Scene.Clock.TimePrecise;
        long frame0 = host.Scene.Clock.FrameCount;
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        host.Drag(stroke, FrameTime);
        gm.BallHasKicked();
        for (int i = 0; i < 60 * 10 && restarts == 0 && gm.CurrentGameStatus != GameStatus.Cutscene; i++)
        {
            host.Step(FrameTime);
        }

        watch.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        gm.restartEvent -= OnRestart;
        double simulated = host.Scene.Clock.TimePrecise - t0;
        long frames = host.Scene.Clock.FrameCount - frame0;

        // Tries are limited on the level: start it again so the next attempt is like this one.
        gm.LevelRestart();
        host.Step(FrameTime);
        return (simulated, watch.Elapsed.TotalSeconds, bytes, frames);
    }

}
