using System.Diagnostics;
using System.Numerics;
using KickPath.Game.Replays;

namespace KickPath.Solver;

/// <summary>What the solver found for one level.</summary>
internal sealed record LevelFigures(
    string Level, double RandomWinShare, double WideWinShare, double RobustShare, double Seconds, StrokeTape? Solution, int Trials);

/// <summary>
/// Searches kick shapes for one level, each played headless in a scene of its own on a worker thread: first random
/// strokes aimed at the goal (their win share), then wider and local searches, then the winner whose neighbourhood
/// wins most, so a player's hand that wavers still scores.
/// </summary>
internal sealed class LevelSolver(SolverOptions options, Action<string> progress)
{
    /// <summary>How far the robustness figure moves every point of the solution, pixels.</summary>
    public const float RobustRadius = 10f;

    public LevelFigures Solve(string level)
    {
        var watch = Stopwatch.StartNew();
        var start = LevelStart.Find(level, options.ContentRoot);
        var random = new Random(options.Seed);
        int trials = 0;

        // The share of random strokes aimed at the goal that win.
        var aimed = Enumerable.Range(0, options.RandomStrokes).Select(_ => Aimed(start, random)).ToArray();
        var aimedKicks = Run(start, aimed, "random strokes", ref trials);
        double randomShare = aimedKicks.Count(k => k > 0) / (double)Math.Max(1, aimed.Length);
        var winners = new List<(StrokeShape Shape, int Kicks)>();
        Collect(winners, aimed, aimedKicks);

        // The share of wilder strokes that win: bent far out, lifted anywhere around the goal. It tells easy levels apart.
        var wild = Enumerable.Range(0, options.RandomStrokes).Select(_ => Wide(start, random)).ToArray();
        var wildKicks = Run(start, wild, "wild strokes", ref trials);
        double wideShare = wildKicks.Count(k => k > 0) / (double)Math.Max(1, wild.Length);
        Collect(winners, wild, wildKicks);

        // More of them until some win or the budget is spent.
        int budget = options.Budget;
        while (winners.Count < 8 && trials < budget + (2 * options.RandomStrokes))
        {
            var wide = Enumerable.Range(0, Math.Min(options.Workers * 8, budget)).Select(_ => Wide(start, random)).ToArray();
            Collect(winners, wide, Run(start, wide, "wide search", ref trials));
        }

        if (winners.Count == 0)
        {
            return new LevelFigures(level, randomShare, wideShare, 0, watch.Elapsed.TotalSeconds, null, trials);
        }

        // Round the winners: the region they mark grows, and its middle shows.
        var local = Enumerable.Range(0, budget / 2).Select(_ => Near(winners[random.Next(winners.Count)].Shape, random, 25f)).ToArray();
        Collect(winners, local, Run(start, local, "local search", ref trials));

        // Candidates: winners on the fewest tries (a later try hangs on how the ones before it ended), those with most
        // winning neighbours first, and the middle of each one's neighbourhood.
        int fewest = winners.Min(w => w.Kicks);
        var pool = winners.Count(w => w.Kicks == fewest) >= 3 ? winners.Where(w => w.Kicks == fewest).ToList() : winners;
        var shapes = winners.Select(w => w.Shape).ToList();
        var ranked = pool
            .Select(w => (w.Shape, Neighbours: shapes.Where(o => o.DistanceTo(w.Shape) < 30f).ToList()))
            .OrderByDescending(x => x.Neighbours.Count)
            .Take(6)
            .SelectMany(x => new[] { x.Shape, Centre(x.Neighbours) })
            .ToArray();
        StrokeShape best = ranked[0];
        double bestShare = -1;
        foreach (var candidate in ranked)
        {
            double share = Robustness(start, candidate, 16, random, ref trials, "picking the middle");
            if (share > bestShare)
            {
                best = candidate;
                bestShare = share;
            }
        }

        double robust = Robustness(start, best, options.RobustStrokes, random, ref trials, "robustness");
        var (won, tape) = KickTrial.Play(start, best, options.ContentRoot);
        // The tape must win as a plain replay too: that is what is stored and checked.
        var replay = TapePlayback.Play(tape, options.ContentRoot);
        var solution = won && replay.Won ? tape : null;
        return new LevelFigures(level, randomShare, wideShare, robust, watch.Elapsed.TotalSeconds, solution, trials + 2);
    }

    private static void Collect(List<(StrokeShape Shape, int Kicks)> winners, StrokeShape[] shapes, int[] kicks)
    {
        for (int i = 0; i < shapes.Length; i++)
        {
            if (kicks[i] > 0)
            {
                winners.Add((shapes[i], kicks[i]));
            }
        }
    }

    /// <summary>
    /// The share of replays of the shape's tape, every point of its kicks moved up to 10 px, that still win. The tape's
    /// frames stay as stored, as CI replays them.
    /// </summary>
    private double Robustness(LevelStart start, StrokeShape shape, int count, Random random, ref int trials, string what)
    {
        var (won, tape) = KickTrial.Play(start, shape, options.ContentRoot);
        trials++;
        if (!won)
        {
            return 0;
        }

        var seeds = Enumerable.Range(0, count).Select(_ => random.Next()).ToArray();
        var wins = new bool[count];
        Parallel.For(0, count, Workers(), i =>
        {
            var r = new Random(seeds[i]);
            var strokes = tape.Strokes.Select((s, n) => n == 0 ? s : new Stroke(s.Frame, StrokeShape.Perturb(s.Points, RobustRadius, r))).ToList();
            wins[i] = TapePlayback.Play(new StrokeTape(tape.Level, tape.Seed, strokes), options.ContentRoot).Won;
        });
        trials += count;
        progress($"{start.Level}: {what}, {trials} plays");
        return wins.Count(w => w) / (double)Math.Max(1, count);
    }

    /// <summary>Plays each shape; for each, the tries it took to win, 0 when it did not.</summary>
    private int[] Run(LevelStart start, StrokeShape[] shapes, string what, ref int trials)
    {
        var wins = new int[shapes.Length];
        int done = 0;
        int before = trials;
        Parallel.For(0, shapes.Length, Workers(), i =>
        {
            var (won, tape) = KickTrial.Play(start, shapes[i], options.ContentRoot);
            wins[i] = won ? tape.Strokes.Count - 1 : 0;
            int n = Interlocked.Increment(ref done);
            if (n % Math.Max(1, options.Workers * 4) == 0)
            {
                progress($"{start.Level}: {what}, {before + n} plays, {wins.Count(w => w > 0)} won");
            }
        });
        trials += shapes.Length;
        return wins;
    }

    private ParallelOptions Workers() => new() { MaxDegreeOfParallelism = options.Workers };

    /// <summary>A stroke a casual player draws at the goal: from the ball, perhaps bent a little, lifted inside the mouth.</summary>
    private static StrokeShape Aimed(LevelStart s, Random r)
    {
        var start = s.Ball + Disc(r, 15f);
        var end = s.Mouth(r.NextSingle(), r.NextSingle());
        return Bent(start, end, r, r.Next(3) == 0 ? 0f : 0.3f, r);
    }

    /// <summary>A stroke from anywhere near the ball, bent far out, lifted around the goal, above it or to its sides.</summary>
    private static StrokeShape Wide(LevelStart s, Random r)
    {
        var start = s.Ball + Disc(r, 25f);
        var end = s.Mouth((r.NextSingle() * 1.6f) - 0.3f, (r.NextSingle() * 2.4f) - 0.4f);
        return Bent(start, end, r, 0.8f, r);
    }

    private static StrokeShape Bent(Vector2 start, Vector2 end, Random r, float bend, Random speed)
    {
        var chord = end - start;
        var side = Vector2.Normalize(new Vector2(-chord.Y, chord.X));
        float length = chord.Length();
        var b1 = Vector2.Lerp(start, end, 0.2f + (0.3f * r.NextSingle())) + (side * length * bend * ((r.NextSingle() * 2f) - 1f));
        var b2 = Vector2.Lerp(start, end, 0.55f + (0.3f * r.NextSingle())) + (side * length * bend * ((r.NextSingle() * 2f) - 1f));
        float v = StrokeShape.MinSpeed + ((StrokeShape.MaxSpeed - StrokeShape.MinSpeed) * speed.NextSingle());
        return new StrokeShape(start, b1, b2, end, v).Clamped();
    }

    private static StrokeShape Near(StrokeShape s, Random r, float radius)
    {
        var v = s.ToVector();
        for (int i = 0; i < v.Length - 1; i++)
        {
            v[i] += radius * Gaussian(r);
        }

        v[^1] += 4f * Gaussian(r);
        return StrokeShape.FromVector(v);
    }

    private static StrokeShape Centre(List<StrokeShape> shapes)
    {
        var sum = new float[9];
        foreach (var s in shapes)
        {
            var v = s.ToVector();
            for (int i = 0; i < sum.Length; i++)
            {
                sum[i] += v[i] / shapes.Count;
            }
        }

        return StrokeShape.FromVector(sum);
    }

    private static Vector2 Disc(Random r, float radius)
    {
        float d = radius * MathF.Sqrt(r.NextSingle());
        float a = r.NextSingle() * MathF.Tau;
        return new Vector2(d * MathF.Cos(a), d * MathF.Sin(a));
    }

    private static float Gaussian(Random r) =>
        MathF.Sqrt(-2f * MathF.Log(1f - r.NextSingle())) * MathF.Cos(MathF.Tau * r.NextSingle());
}
