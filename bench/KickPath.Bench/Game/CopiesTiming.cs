using System.Diagnostics;
using System.Numerics;
using KickPath.Game.GameFlow;
using KickPath.Game.PathBall;
using KickPath.Platform.Hosting;

namespace KickPath.Bench.Game;

/// <summary>
/// Headless simulation speed of attempts through multiplier gates that reach 300 balls: the shipped level whose gates
/// are x3, x10 and x10 (3, 30, then 300 balls) alone in the main scene, kicked straight through them as the window's
/// frame benchmark kicks it; the copies ride with the ball, fly free, time out and the miss ends the attempt. Frames of
/// 1/60 s. Reports simulated seconds per wall second (the aim is at least 10) and the most balls in play.
/// It also times the frames after the hand-over, from the end of the ball's curve, when the copies are handed to the
/// physics: in the attempts above (the first second of free flight), and in attempts played as a player plays them, the
/// goal on, from the hand-over to the goal, each begun again from the start button as the window's benchmark does.
/// Of the frames with 300 balls, those in which the copies still ride with the ball are reported on their own, and so is
/// the first frame of free flight, whose step finds the copies' pairs afresh.
/// Run: dotnet run -c Release --project bench/KickPath.Bench -- copies
/// With <c>--trace</c> each attempt prints a fingerprint; runs in separate processes must print the same lines.
/// </summary>
public static class CopiesTiming
{
    private const float FrameTime = 1f / 60f;
    private const int WarmUpAttempts = 2;
    private const int Attempts = 10;
    private const int GoalAttempts = 6;

    /// <summary>Frames after the hand-over timed in an attempt without the goal: one second of free flight.</summary>
    private const int FramesAfterHandOver = 60;

    /// <param name="trace">
    /// Also print a fingerprint of each attempt: its frames with 300 balls and a hash of where the ball and every copy
    /// are at fixed frames, so runs in separate processes can be compared line by line.
    /// </param>
    public static void Run(bool trace = false)
    {
        // The process's first attempt, as a player's first attempt after start: nothing compiled yet and the copies'
        // pool still to fill. A scene of its own, so the attempts below play as they always have.
        AttemptResult first;
        using (var cold = StartHost())
        {
            if (cold is null)
            {
                return;
            }

            first = Attempt(cold, GameManager.Current!, goal: true);
        }

        using var host = StartHost();
        if (host is null)
        {
            return;
        }

        var gm = GameManager.Current!;
        for (int i = 0; i < WarmUpAttempts; i++)
        {
            var w = Attempt(host, gm, goal: false);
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
        double rideWall = 0;
        long rideFrames = 0;
        var firstFree = new List<double>();
        var free = new List<AttemptResult>();
        for (int i = 0; i < Attempts; i++)
        {
            var r = Attempt(host, gm, goal: false);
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
            rideWall += r.RideWall;
            rideFrames += r.RideFrames;
            firstFree.Add(r.FirstFreeWall * 1000);
            free.Add(r);
        }

        var scored = new List<AttemptResult>();
        for (int i = 0; i < GoalAttempts; i++)
        {
            var r = Attempt(host, gm, goal: true);
            if (trace)
            {
                Console.WriteLine($"goal attempt {i}: {r.AfterFrames} frames from the hand-over to the end, poses {r.Poses:X16}");
            }

            scored.Add(r);
        }

        Console.WriteLine($"{Attempts} attempts, {simulated / Attempts:F2} s of game each ({frames / Attempts} frames of 1/60 s), up to {most} balls in play");
        Console.WriteLine($"simulation speed: {simulated / wall:F1}x real time overall, slowest attempt {slowest:F1}x");
        Console.WriteLine($"frames with 300 balls: {frameWall * 1000 / Math.Max(1, heavyFrames):F2} ms each on average ({heavyFrames} frames)");
        Console.WriteLine($"  of them riding with the ball on its curve: {rideWall * 1000 / Math.Max(1, rideFrames):F2} ms each on average ({rideFrames} frames)");
        Console.WriteLine($"first second after the hand-over: {AfterHandOver(free)}");
        firstFree.Sort();
        Console.WriteLine($"  the first frame that steps the physics after the hand-over: median {firstFree[firstFree.Count / 2]:F2} ms, worst {firstFree[^1]:F2} ms");
        Console.WriteLine($"with the goal on, from the hand-over to the end of the attempt (the goal and the wait after it; {GoalAttempts} attempts): {AfterHandOver(scored)}");
        Console.WriteLine($"  the first attempt after start: worst frame {first.AfterWorst * 1000:F1} ms, {first.AfterWall * 1000 / Math.Max(1, first.AfterFrames):F2} ms each on average ({first.AfterFrames} frames)");
        Console.WriteLine($"at least 10x real time: {(simulated / wall >= 10 ? "yes" : "no")}");
    }

    /// <summary>The main scene on the gate level, started as from the start button; none (with a line) when it fails.</summary>
    private static HeadlessHost? StartHost()
    {
        var host = new HeadlessHost(GameBootstrap.AddGameContent(new HostOptions()));
        if (GameBootstrap.BuildMainScene(host.Scene) is null)
        {
            Console.WriteLine("The main scene could not be built.");
            host.Dispose();
            return null;
        }

        GateLevel.PlayOnly(host.Scene, GateLevel.Name);
        host.Step(FrameTime);
        GameManager.Current!.StartGame();
        host.Step(FrameTime);
        if (Multiplier.Current is null)
        {
            Console.WriteLine("The gate level has no Multiplier.");
            host.Dispose();
            return null;
        }

        return host;
    }

    /// <summary>The worst frame after the hand-over, the median of the attempts' worst frames and the mean frame.</summary>
    private static string AfterHandOver(List<AttemptResult> attempts)
    {
        var worst = attempts.Select(a => a.AfterWorst * 1000).Order().ToList();
        long count = attempts.Sum(a => (long)a.AfterFrames);
        double mean = attempts.Sum(a => a.AfterWall) * 1000 / Math.Max(1, count);
        return worst.Count == 0
            ? "no attempts"
            : $"worst frame {worst[^1]:F1} ms, median attempt's worst {worst[worst.Count / 2]:F1} ms, {mean:F2} ms each on average ({count} frames)";
    }

    private static AttemptResult Attempt(HeadlessHost host, GameManager gm, bool goal)
    {
        var ball = gm.ball!;
        var host2 = Multiplier.Current!;
        // Without the goal the copies fly on, time out and the miss ends the attempt, instead of the first ball in the
        // net ending it before the 300 balls fly free. With it the attempt is played as a player's is.
        foreach (var zone in host.Scene.FindComponents<GateTriggerZone>())
        {
            zone.Enabled = goal;
        }

        int restarts = 0;
        void OnRestart() => restarts++;
        gm.restartEvent += OnRestart;

        double t0 = host.Scene.Clock.TimePrecise;
        long frame0 = host.Scene.Clock.FrameCount;
        var r = default(AttemptResult);
        var watch = Stopwatch.StartNew();
        GateLevel.Kick(gm);
        var frameWatch = new Stopwatch();
        ulong poses = 14695981039346656037UL;
        int afterLimit = goal ? int.MaxValue : FramesAfterHandOver;
        for (int i = 0; i < 60 * 15 && restarts == 0 && gm.CurrentGameStatus != GameStatus.Cutscene; i++)
        {
            bool full = host2.BallsInPlay >= Multiplier.MAX_BALLS;
            bool handedOver = !ball.FollowTrajectory;
            frameWatch.Restart();
            host.Step(FrameTime);
            frameWatch.Stop();
            double seconds = frameWatch.Elapsed.TotalSeconds;
            if (full)
            {
                r.HeavyWall += seconds;
                r.HeavyFrames++;
                if (!handedOver && ball.FollowTrajectory)
                {
                    r.RideWall += seconds;
                    r.RideFrames++;
                }
            }

            // The copies' first step in free flight, in the frame after the one in which the curve ended.
            if (handedOver && r.AfterFrames > 0 && !r.FirstFreeTimed && host.Scene.PhysicsStepsLastFrame > 0)
            {
                r.FirstFreeWall = seconds;
                r.FirstFreeTimed = true;
            }

            // The frame in which the curve ends is the first one timed: the hand-over happens in its physics steps.
            if ((handedOver || !ball.FollowTrajectory) && r.AfterFrames < afterLimit && host2.BallsInPlay > 1)
            {
                r.AfterWall += seconds;
                r.AfterWorst = Math.Max(r.AfterWorst, seconds);
                r.AfterFrames++;
            }

            r.MostBalls = Math.Max(r.MostBalls, host2.BallsInPlay);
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
        r.Simulated = host.Scene.Clock.TimePrecise - t0;
        r.Wall = watch.Elapsed.TotalSeconds;
        r.Frames = host.Scene.Clock.FrameCount - frame0;
        r.Poses = poses;

        if (gm.CurrentGameStatus == GameStatus.Cutscene)
        {
            // Won: the level starts again as from the start button, and a new attempt begins, the gates armed again
            // and every copy back in the pool.
            gm.StartGame();
            gm.NewHitRestart();
        }
        else
        {
            // Tries are limited on the level: start it again so the next attempt is like this one.
            gm.LevelRestart();
        }

        host.Step(FrameTime);
        return r;
    }

    private static ulong Fold(ulong hash, Vector3 v)
    {
        foreach (float f in (ReadOnlySpan<float>)[v.X, v.Y, v.Z])
        {
            hash = (hash ^ BitConverter.SingleToUInt32Bits(f)) * 1099511628211UL;
        }

        return hash;
    }

    private struct AttemptResult
    {
        public double Simulated;
        public double Wall;
        public long Frames;
        public int MostBalls;
        public double HeavyWall;
        public long HeavyFrames;

        /// <summary>Wall seconds and number of the frames with 300 balls in which the copies ride with the ball.</summary>
        public double RideWall;
        public long RideFrames;

        /// <summary>Wall seconds of the first frame after the hand-over frame that steps the physics.</summary>
        public double FirstFreeWall;
        public bool FirstFreeTimed;
        public ulong Poses;

        /// <summary>Wall seconds of the frames timed after the hand-over, the slowest of them and their number.</summary>
        public double AfterWall;
        public double AfterWorst;
        public int AfterFrames;
    }
}
