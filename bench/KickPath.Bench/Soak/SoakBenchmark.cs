using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using KickPath.Game.GameFlow;
using KickPath.Platform.Hosting;

namespace KickPath.Bench.Soak;

/// <summary>
/// Soak of the whole game as a careless player meets it: thousands of attempts of aimed and random strokes, taps,
/// strokes off the screen, very long strokes, strokes while the ball flies, and the screens' PLAY, NEXT and RESTART
/// buttons pressed where they stand, over every level of the catalogue and the random levels after it, headless at 60
/// frames a second. Counts exceptions, attempts stuck for over 30 s of game time, non-finite poses, balls under the
/// ground and outcomes that no kick caused; any of them makes the exit code 1.
/// The attempts are cut into chunks of fixed size, each a fresh game with its own seed starting on the next level of the
/// catalogue, and the chunks are shared among worker processes (the game keeps one scene per process), so a seed gives
/// the same figures whatever the number of workers.
/// Run: dotnet run -c Release --project bench/KickPath.Bench -- soak [--attempts N] [--seed S] [--workers W]
/// </summary>
public static class SoakBenchmark
{
    private const int ChunkAttempts = 10;
    private const string ResultPrefix = "soak-chunk ";

    public static int Run(string[] args)
    {
        int attempts = 2000;
        int seed = 1;
        int workers = Math.Clamp(Environment.ProcessorCount / 2, 1, 8);
        string? chunks = null;
        for (int i = 0; i < args.Length; i++)
        {
            string? next = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--attempts" when TryCount(next, out attempts):
                case "--seed" when int.TryParse(next, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out seed):
                case "--workers" when TryCount(next, out workers):
                    i++;
                    break;
                case "--chunks" when next is not null:
                    chunks = next;
                    i++;
                    break;
                default:
                    Console.Error.WriteLine($"soak: '{args[i]}' is not understood; usage: soak [--attempts N] [--seed S] [--workers W]");
                    return 2;
            }
        }

        int levels = CatalogueSize();
        if (chunks is not null)
        {
            return RunChunks(chunks, attempts, seed, levels);
        }

        int count = (attempts + ChunkAttempts - 1) / ChunkAttempts;
        workers = Math.Min(workers, count);
        Console.WriteLine($"soak: {attempts} attempts in {count} games of up to {ChunkAttempts} (seed {seed}, {workers} worker processes, {levels} catalogue levels)");
        var watch = Stopwatch.StartNew();
        var results = new SoakTally?[count];
        var failures = new List<string>();
        Parallel.For(0, workers, new ParallelOptions { MaxDegreeOfParallelism = workers }, w =>
        {
            var mine = Enumerable.Range(0, count).Where(c => c % workers == w);
            string? failure = RunWorker(string.Join(',', mine), attempts, seed, results);
            if (failure is not null)
            {
                lock (failures)
                {
                    failures.Add(failure);
                }
            }
        });
        watch.Stop();

        var total = new SoakTally();
        for (int c = 0; c < count; c++)
        {
            if (results[c] is { } r)
            {
                total.Add(r);
            }
            else
            {
                total.Exceptions++;
                total.Note("exception", $"chunk {c}: its worker gave no result");
            }
        }

        foreach (string line in total.Report())
        {
            Console.WriteLine(line);
        }

        foreach (string f in failures)
        {
            Console.WriteLine($"worker: {f}");
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"wall time: {watch.Elapsed.TotalSeconds:F1} s ({total.GameSeconds / Math.Max(0.001, watch.Elapsed.TotalSeconds):F0} s of game a second over {workers} workers)"));
        bool clean = total.Faults == 0 && failures.Count == 0 && total.Attempts >= attempts;
        Console.WriteLine(clean ? "soak: clean" : $"soak: FAILED ({total.Faults} faults)");
        return clean ? 0 : 1;
    }

    /// <summary>Plays the given chunks one after another in this process and prints each one's tally as a line.</summary>
    private static int RunChunks(string list, int attempts, int seed, int levels)
    {
        foreach (string item in list.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            int chunk = int.Parse(item, CultureInfo.InvariantCulture);
            int n = Math.Min(ChunkAttempts, attempts - (chunk * ChunkAttempts));
            SoakTally tally;
            using (var session = new SoakSession(chunk, ChunkSeed(seed, chunk), chunk % Math.Max(1, levels)))
            {
                tally = session.Play(n);
            }

            Console.WriteLine(ResultPrefix + chunk.ToString(CultureInfo.InvariantCulture) + " " + JsonSerializer.Serialize(tally));
        }

        return 0;
    }

    /// <summary>Runs one worker process over its chunks; an error text when it did not end well.</summary>
    private static string? RunWorker(string chunks, int attempts, int seed, SoakTally?[] results)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Started as "dotnet KickPath.Bench.dll": the worker needs the assembly named again.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet")
        {
            start.ArgumentList.Add(typeof(SoakBenchmark).Assembly.Location);
        }

        foreach (string a in new[] { "soak", "--chunks", chunks, "--attempts", attempts.ToString(CultureInfo.InvariantCulture), "--seed", seed.ToString(CultureInfo.InvariantCulture) })
        {
            start.ArgumentList.Add(a);
        }

        using var p = Process.Start(start)!;
        var errors = p.StandardError.ReadToEndAsync();
        string? line;
        while ((line = p.StandardOutput.ReadLine()) is not null)
        {
            if (!line.StartsWith(ResultPrefix, StringComparison.Ordinal))
            {
                continue;
            }

            string rest = line[ResultPrefix.Length..];
            int space = rest.IndexOf(' ', StringComparison.Ordinal);
            int chunk = int.Parse(rest.AsSpan(0, space), CultureInfo.InvariantCulture);
            results[chunk] = JsonSerializer.Deserialize<SoakTally>(rest[(space + 1)..]);
        }

        p.WaitForExit();
        string err = errors.Result;
        return p.ExitCode == 0 ? null : $"chunks {chunks} ended with exit code {p.ExitCode}: {LastLines(err, 5)}";
    }

    private static string LastLines(string text, int n) =>
        string.Join(" | ", text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).TakeLast(n));

    private static int ChunkSeed(int seed, int chunk) => unchecked((seed * 7919) + (chunk * 104729) + 17);

    private static bool TryCount(string? s, out int n) =>
        int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out n) && n > 0;

    /// <summary>The number of levels in the shipped main scene's catalogue (read once from a scene built for it).</summary>
    private static int CatalogueSize()
    {
        using var host = new HeadlessHost(GameBootstrap.AddGameContent(new HostOptions { StoreFolder = null }));
        if (GameBootstrap.BuildMainScene(host.Scene) is null)
        {
            return 1;
        }

        int n = host.Scene.FindComponents<LevelManagement>().FirstOrDefault()?.Levels.Count ?? 1;
        var gm = GameManager.Current;
        gm?.Owner.Destroy();
        host.Step();
        return n;
    }
}
