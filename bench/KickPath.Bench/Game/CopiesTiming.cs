using System.Diagnostics;
using System.Numerics;
using KickPath.Game.GameFlow;
using KickPath.Game.PathBall;
using KickPath.Platform.Hosting;

namespace KickPath.Bench.Game;

/// <summary>
/// Headless simulation speed of attempts through multiplier gates that reach 300 balls: the shipped level whose gates
/// are x3, x10 and x10 (3, 30, then 300 balls) alone in the main scene, kicked straight through them as the window's
/// frame benchmark kicks it; the copies ride with the ball, fly free, time out and the miss ends the attempt. Frames of 1/60 s. Reports simulated seconds per wall second
/// (the aim is at least 10) and the most balls in play.
/// Run: dotnet run -c Release --project bench/KickPath.Bench -- copies
/// With <c>--trace</c> each attempt prints a fingerprint; runs in separate processes must print the same lines.
/// </summary>
public static class CopiesTiming
{
    private const float FrameTime = 1f / 60f;
    private const int WarmUpAttempts = 2;
    private const int Attempts = 10;

    /// <param name="trace">
    /// Also print a fingerprint of each attempt: its frames with 300 balls and a hash of where the ball and every copy
    /// are at fixed frames, so runs in separate processes can be compared line by line.
    /// </param>
    public static void Run(bool trace = false)
    {
        using var host = new HeadlessHost(GameBootstrap.AddGameContent(new HostOptions()));
        if (GameBootstrap.BuildMainScene(host.Scene) is null)
        {
            Console.WriteLine("The main scene could not be built.");
            return;
        }

        GateLevel.PlayOnly(host.Scene, GateLevel.Name);

        host.Step(FrameTime);
        var gm = GameManager.Current!;
        gm.StartGame();
        host.Step(FrameTime);
        if (Multiplier.Current is null)
        {
            Console.WriteLine("The gate level has no Multiplier.");
            return;
        }

        for (int i = 0; i < WarmUpAttempts; i++)
        {
            var w = Attempt(host, gm);
            if (trace)
            {
                Console.WriteLine($"warm-up {i}: {w.HeavyFrames} frames with 300 balls, {w.Frames} frames, poses {w.Poses:X16}");
            }
        }

        double simulated = 0;
        double wall = 0;
        long frames = 0;
        int most = 0;
        double slowest = double.MaxValue;
        double frameWall = 0;
        long heavyFrames = 0;
        for (int i = 0; i < Attempts; i++)
        {
            var r = Attempt(host, gm);
            if (trace)
            {
                Console.WriteLine($"attempt {i}: {r.HeavyFrames} frames with 300 balls, {r.Frames} frames, poses {r.Poses:X16}");
            }

            simulated += r.Simulated;
            wall += r.Wall;
            frames += r.Frames;
            most = Math.Max(most, r.MostBalls);
            slowest = Math.Min(slowest, r.Simulated / r.Wall);
            frameWall += r.HeavyWall;
            heavyFrames += r.HeavyFrames;
        }

        Console.WriteLine($"{Attempts} attempts, {simulated / Attempts:F2} s of game each ({frames / Attempts} frames of 1/60 s), up to {most} balls in play");
        Console.WriteLine($"simulation speed: {simulated / wall:F1}x real time overall, slowest attempt {slowest:F1}x");
        Console.WriteLine($"frames with 300 balls: {frameWall * 1000 / Math.Max(1, heavyFrames):F2} ms each on average ({heavyFrames} frames)");
        Console.WriteLine($"at least 10x real time: {(simulated / wall >= 10 ? "yes" : "no")}");
    }

    private static (double Simulated, double Wall, long Frames, int MostBalls, double HeavyWall, long HeavyFrames, ulong Poses) Attempt(
        HeadlessHost host, GameManager gm)
    {
        var ball = gm.ball!;
        var host2 = Multiplier.Current!;
        // The kick goes through the goal: with the goal off the copies fly on, time out and the miss ends the attempt,
        // instead of the first ball in the net ending it before the 300 balls fly free.
        foreach (var goal in host.Scene.FindComponents<GateTriggerZone>())
        {
            goal.Enabled = false;
        }

        int restarts = 0;
        void OnRestart() => restarts++;
        gm.restartEvent += OnRestart;

        double t0 = host.Scene.Clock.TimePrecise;
        long frame0 = host.Scene.Clock.FrameCount;
        int most = 0;
        double heavy = 0;
        long heavyFrames = 0;
        var watch = Stopwatch.StartNew();
        GateLevel.Kick(gm);
        var frameWatch = new Stopwatch();
        ulong poses = 14695981039346656037UL;
        for (int i = 0; i < 60 * 15 && restarts == 0 && gm.CurrentGameStatus != GameStatus.Cutscene; i++)
        {
            bool full = host2.BallsInPlay >= Multiplier.MAX_BALLS;
            frameWatch.Restart();
            host.Step(FrameTime);
            frameWatch.Stop();
            if (full)
            {
                heavy += frameWatch.Elapsed.TotalSeconds;
                heavyFrames++;
            }

            most = Math.Max(most, host2.BallsInPlay);
            if (i % 30 == 29)
            {
                poses = Fold(poses, ball.Transform.Position);
                foreach (var copy in host2.AddedBalls)
                {
                    poses = Fold(poses, copy.Transform.Position);
                }
            }
        }

        watch.Stop();
        gm.restartEvent -= OnRestart;
        double simulated = host.Scene.Clock.TimePrecise - t0;
        long frames = host.Scene.Clock.FrameCount - frame0;

        // Tries are limited on the level: start it again so the next attempt is like this one.
        gm.LevelRestart();
        host.Step(FrameTime);
        return (simulated, watch.Elapsed.TotalSeconds, frames, most, heavy, heavyFrames, poses);
    }

    private static ulong Fold(ulong hash, Vector3 v)
    {
        foreach (float f in (ReadOnlySpan<float>)[v.X, v.Y, v.Z])
        {
            hash = (hash ^ BitConverter.SingleToUInt32Bits(f)) * 1099511628211UL;
        }

        return hash;
    }
}
