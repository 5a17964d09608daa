using System.Collections.Concurrent;
using KickPath.Game.GameFlow;
using KickPath.Game.Replays;
using KickPath.Platform.Hosting;

namespace KickPath.Game.Tests.Replays;

/// <summary>
/// Every level of the shipped catalogue is proven winnable: its stored winning play replays to a win headless, and
/// still wins, mostly, when a hand that wavers draws it.
/// </summary>
public sealed class SolutionTests
{
    /// <summary>How far a wavering hand moves every point of a stored stroke, pixels.</summary>
    private const float Waver = 8f;

    /// <summary>The hands that waver: one seed each, the same on every run.</summary>
    private static readonly int[] WaverSeeds = [11, 23, 37, 41, 53, 67, 79, 83, 97, 101, 113, 127];

    private static readonly string Content = HostOptions.FindContentRoot(AppContext.BaseDirectory)!;

    [Fact]
    public void Every_catalogue_level_has_a_stored_solution()
    {
        var missing = Catalogue().Where(level => !File.Exists(SolutionFile(level))).ToList();

        Assert.True(missing.Count == 0,
            $"no stored solution for {string.Join(", ", missing)}: run `dotnet run --project tools/KickPath.Solver -- --all` to write content/Solutions");
    }

    [Fact]
    public void Every_stored_solution_replays_to_a_win()
    {
        var failures = new ConcurrentBag<string>();
        Parallel.ForEach(StoredSolutions(), entry =>
        {
            var result = TapePlayback.Play(entry.Tape, Content);
            if (!result.Won)
            {
                failures.Add($"{entry.Level}: {Describe(result)}");
            }
        });

        Assert.True(failures.IsEmpty, Advice(failures));
    }

    [Fact]
    public void Stored_solutions_mostly_win_when_every_point_wavers_by_up_to_8_px()
    {
        var failures = new ConcurrentBag<string>();
        var plays = StoredSolutions().SelectMany(entry => WaverSeeds.Select(seed => (entry, seed))).ToList();
        var wins = new ConcurrentDictionary<string, int>();
        Parallel.ForEach(plays, play =>
        {
            if (TapePlayback.Play(Wavered(play.entry.Tape, play.seed), Content).Won)
            {
                wins.AddOrUpdate(play.entry.Level, 1, (_, n) => n + 1);
            }
        });

        foreach (var entry in StoredSolutions())
        {
            int won = wins.GetValueOrDefault(entry.Level);
            // Most: three in four, so no level asks for a pixel-perfect stroke.
            if (won * 4 < WaverSeeds.Length * 3)
            {
                failures.Add($"{entry.Level}: only {won} of {WaverSeeds.Length} wavering replays won");
            }
        }

        Assert.True(failures.IsEmpty, Advice(failures));
    }

    [Fact]
    public void A_stored_play_runs_pose_for_pose_the_same_on_threads_side_by_side()
    {
        // The gate level: copies spread by random numbers and ride in formation, where hidden shared state would show.
        var tape = StrokeTape.Load(SolutionFile("Levels/Level5"));
        var traces = new List<string>[3];
        Parallel.For(0, traces.Length, i =>
        {
            var trace = new List<string>();
            var result = TapePlayback.Play(tape, Content, afterFrame: scene =>
            {
                var ball = GameManager.Current!.ball!;
                trace.Add($"{scene.Clock.FrameCount} {ball.Transform.Position} {GameManager.Current.CurrentGameStatus}");
            });
            trace.Add(result.ToString());
            traces[i] = trace;
        });

        Assert.True(traces[0].Count > 100);
        Assert.Equal(traces[0], traces[1]);
        Assert.Equal(traces[0], traces[2]);
    }

    /// <summary>Every point of every stroke moved by up to <see cref="Waver"/> pixels, the direction and length drawn from a seed.</summary>
    private static StrokeTape Wavered(StrokeTape tape, int seed)
    {
        var random = new Random(seed);
        var strokes = tape.Strokes.Select(s => new Stroke(s.Frame, [.. s.Points.Select(p =>
        {
            float r = Waver * MathF.Sqrt(random.NextSingle());
            float a = random.NextSingle() * MathF.Tau;
            return p with
            {
                X = Math.Clamp(p.X + (r * MathF.Cos(a)), 0f, StrokeTape.ReferenceWidth),
                Y = Math.Clamp(p.Y + (r * MathF.Sin(a)), 0f, StrokeTape.ReferenceHeight),
            };
        })])).ToList();
        return new StrokeTape(tape.Level, tape.Seed, strokes);
    }

    private static string Describe(PlaybackResult result) =>
        result.Problem ?? (result.Outcome == PlayOutcome.Lost ? $"the level was lost (frame {result.Frames})" : $"no win or loss by frame {result.Frames}");

    private static string Advice(IEnumerable<string> failures) =>
        string.Join("\n", failures.Order(StringComparer.Ordinal)) +
        "\nThe level or the game changed since it was solved: re-run `dotnet run --project tools/KickPath.Solver -- --level NAME` " +
        "for the level (or `-- --all`), check its figures, and commit content/Solutions.";

    private static string SolutionFile(string level) => Path.Combine(Content, StrokeTape.SolutionPathFor(level) + ".json");

    private static List<(string Level, StrokeTape Tape)> StoredSolutions() =>
        [.. Catalogue().Where(l => File.Exists(SolutionFile(l))).Select(l => (l, StrokeTape.Load(SolutionFile(l))))];

    /// <summary>The main scene's level list, in play order.</summary>
    private static List<string> Catalogue()
    {
        using var host = new HeadlessHost(GameBootstrap.AddGameContent(new HostOptions { ContentRoot = Content, StoreFolder = null }));
        GameBootstrap.BuildMainScene(host.Scene);
        var levels = LevelManagement.Default!.Levels.Select(l => l.LevelPrefab?.Path).OfType<string>().ToList();
        Assert.NotEmpty(levels);
        return levels;
    }
}
