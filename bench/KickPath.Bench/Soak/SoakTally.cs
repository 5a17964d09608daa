using System.Globalization;
using System.Text.Json.Serialization;

namespace KickPath.Bench.Soak;

/// <summary>
/// What one stretch of play (or a whole soak, once merged) counted: the work done, and every kind of fault with the first
/// example of it. Faults must all be zero.
/// </summary>
public sealed class SoakTally
{
    public int Attempts { get; set; }

    public double GameSeconds { get; set; }

    public long Frames { get; set; }

    public int Kicks { get; set; }

    public int Goals { get; set; }

    public int Misses { get; set; }

    public int Wins { get; set; }

    public int Fails { get; set; }

    public int NextPresses { get; set; }

    public int RestartPresses { get; set; }

    /// <summary>Faults logged by the scene (an exception thrown from a hook), and exceptions out of a whole frame.</summary>
    public int Exceptions { get; set; }

    /// <summary>Attempts after which the game did not come back to the player within the limit of game time.</summary>
    public int Stuck { get; set; }

    /// <summary>Objects seen with a position, rotation or scale that is not a finite number.</summary>
    public int NanPoses { get; set; }

    /// <summary>Balls seen below the pitch's surface while over the pitch (each ball once an attempt).</summary>
    public int BallsUnderGround { get; set; }

    /// <summary>Outcomes (goal, miss, stage, victory, defeat) reported in an attempt whose ball was never kicked.</summary>
    public int OutcomesWithoutKick { get; set; }

    /// <summary>Error lines logged that are not faults (content errors and the like); shown, not counted as a failure.</summary>
    public int OtherErrors { get; set; }

    /// <summary>The first example of each kind of fault, by kind.</summary>
    public Dictionary<string, string> Examples { get; set; } = [];

    /// <summary>Attempts played on each level, by the level's name.</summary>
    public Dictionary<string, int> AttemptsByLevel { get; set; } = [];

    [JsonIgnore]
    public int Faults => Exceptions + Stuck + NanPoses + BallsUnderGround + OutcomesWithoutKick;

    public void Note(string kind, string example) => Examples.TryAdd(kind, example);

    /// <summary>Adds another tally; the examples already kept come first, so merging in a fixed order keeps the result fixed.</summary>
    public void Add(SoakTally other)
    {
        ArgumentNullException.ThrowIfNull(other);
        Attempts += other.Attempts;
        GameSeconds += other.GameSeconds;
        Frames += other.Frames;
        Kicks += other.Kicks;
        Goals += other.Goals;
        Misses += other.Misses;
        Wins += other.Wins;
        Fails += other.Fails;
        NextPresses += other.NextPresses;
        RestartPresses += other.RestartPresses;
        Exceptions += other.Exceptions;
        Stuck += other.Stuck;
        NanPoses += other.NanPoses;
        BallsUnderGround += other.BallsUnderGround;
        OutcomesWithoutKick += other.OutcomesWithoutKick;
        OtherErrors += other.OtherErrors;
        foreach (var (kind, example) in other.Examples)
        {
            Examples.TryAdd(kind, example);
        }

        foreach (var (level, n) in other.AttemptsByLevel)
        {
            AttemptsByLevel[level] = AttemptsByLevel.GetValueOrDefault(level) + n;
        }
    }

    /// <summary>The figures as printed at the end of a soak.</summary>
    public IEnumerable<string> Report()
    {
        var c = CultureInfo.InvariantCulture;
        yield return string.Create(c, $"attempts: {Attempts} ({Kicks} kicks, {Goals} goals, {Misses} misses; {Wins} levels won, {Fails} lost; NEXT pressed {NextPresses} times, RESTART {RestartPresses})");
        yield return string.Create(c, $"game time: {GameSeconds:F0} s in {Frames} frames of 1/60 s");
        yield return "levels: " + string.Join(", ", AttemptsByLevel.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => string.Create(c, $"{p.Key} {p.Value}")));
        yield return string.Create(c, $"exceptions: {Exceptions}");
        yield return string.Create(c, $"stuck attempts (over {SoakSession.StuckLimitSeconds:F0} s of game time): {Stuck}");
        yield return string.Create(c, $"NaN poses: {NanPoses}");
        yield return string.Create(c, $"balls under the ground: {BallsUnderGround}");
        yield return string.Create(c, $"outcomes without a kick: {OutcomesWithoutKick}");
        yield return string.Create(c, $"other error lines (not counted): {OtherErrors}");
        foreach (var (kind, example) in Examples.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            yield return $"  first {kind}: {example}";
        }
    }
}
