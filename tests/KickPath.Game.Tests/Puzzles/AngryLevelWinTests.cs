using KickPath.Game.GameFlow;
using KickPath.Game.Puzzles;
using KickPath.Game.Replays;
using KickPath.Platform.Hosting;

namespace KickPath.Game.Tests.Puzzles;

/// <summary>
/// Each angry level won by its stored strokes (content/Solutions, on the 540x960 reference screen): the falls are
/// counted one by one up to the target, the last one wins, and on the gate level one stroke fells several at once.
/// </summary>
public sealed class AngryLevelWinTests
{
    private static readonly string Content = HostOptions.FindContentRoot(AppContext.BaseDirectory)!;

    [Theory]
    [InlineData("AngryCharge", false)]
    [InlineData("AngryGates", true)]
    public void The_stored_strokes_win_the_level_on_its_last_fall(string level, bool severalAtOnce)
    {
        var tape = StrokeTape.Load(Path.Combine(Content, "Solutions", level + ".json"));
        var counts = new List<int>();
        var atStrokes = new List<int>();
        var strokeFrames = tape.Strokes.Select(st => st.Frame).ToHashSet();
        AngryRagdollRiddleMaster? riddle = null;
        string? counterAtWin = null;
        var result = TapePlayback.Play(tape, Content, afterFrame: scene =>
        {
            riddle ??= GameManager.Current?.RiddleMaster as AngryRagdollRiddleMaster;
            if (riddle is not null && strokeFrames.Contains(scene.Clock.FrameCount))
            {
                atStrokes.Add(riddle.KillsCount);
            }

            if (riddle is not null && (counts.Count == 0 || counts[^1] != riddle.KillsCount))
            {
                counts.Add(riddle.KillsCount);
                counterAtWin = riddle.KillCounter?.Label?.Text;
            }
        });

        Assert.True(result.Won, $"{level}: {result}");
        Assert.NotNull(riddle);
        int target = riddle!.KillsToWin;
        Assert.Equal(target, counts[^1]);
        Assert.Equal($"{target}/{target}", counterAtWin);
        // Never more falls counted than enemies brought down, and never one counted back.
        Assert.Equal(counts.OrderBy(c => c), counts);
        // Falls between one stroke and the next: on the gate level one ball's copies fell more than one.
        atStrokes.Add(counts[^1]);
        bool several = atStrokes.Zip(atStrokes.Skip(1), (a, b) => b - a).Any(step => step > 1);
        Assert.True(!severalAtOnce || several, $"{level}: no stroke felled several enemies at once ({string.Join(", ", atStrokes)})");
    }
}
