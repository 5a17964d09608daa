/*
 * Pins down how the log keeps, stamps, delivers and trims lines. Each test builds its own GameLog,
 * writes to it and reads Lines back. The frame number comes from a delegate, so a test moves time
 * on by changing a local variable.
 */
using KickPath.Platform.Diagnostics;

namespace KickPath.Platform.Tests.Diagnostics;

public sealed class GameLogTests
{
    [Fact]
    public void LinesAreKeptInOrderStampedAndHandedToTheHost()
    {
        // The lambda captures the variable itself, so setting it to 4 later affects only lines
        // written after that: the stamps are 3, 4, 4.
        long frame = 3;
        var log = new GameLog(() => frame);
        var written = new List<string>();
        log.Written += l => written.Add(l.ToString());

        log.Info("hello");
        frame = 4;
        log.Warning("careful");
        log.Error("broken");

        Assert.Equal(["hello", "Warning: careful", "Error: broken"], written);
        Assert.Equal([3L, 4L, 4L], log.Lines.Select(l => l.Frame));
        Assert.True(log.Contains("careful"));
        // The level prefix is added by ToString; Contains searches the bare text.
        Assert.False(log.Contains("Warning: careful"));
    }

    [Fact]
    public void OnceWritesAKeyOnlyTheFirstTime()
    {
        var log = new GameLog();

        Assert.True(log.Once("k", LogLevel.Warning, "first"));
        Assert.False(log.Once("k", LogLevel.Warning, "second"));

        Assert.Equal(["first"], log.Lines.Select(l => l.Text));
    }

    /// <summary>
    /// The last case shows that a limit of 0 still keeps one line, the newest.
    /// </summary>
    [Theory]
    [InlineData(100, 250, 100)]
    [InlineData(1, 5, 1)]
    [InlineData(0, 5, 1)]
    public void OldestLinesGoWhenTheLimitIsReached(int limit, int written, int atMost)
    {
        var log = new GameLog { MaxKeptLines = limit };
        for (int i = 0; i < written; i++)
        {
            log.Info($"line {i}");
        }

        // A range and not an exact count, which leaves the log free to drop several old lines at
        // once.
        Assert.InRange(log.Lines.Count, 1, atMost);
        Assert.Equal($"line {written - 1}", log.Lines[^1].Text);
    }

    [Fact]
    public void LoweringTheLimitTrimsAtTheNextLine()
    {
        var log = new GameLog();
        for (int i = 0; i < 500; i++)
        {
            log.Info($"line {i}");
        }

        // The count is checked only after the next write, which must bring 500 old lines plus the
        // new one down to 20 at most.
        log.MaxKeptLines = 20;
        log.Info("last");

        Assert.InRange(log.Lines.Count, 1, 20);
        Assert.Equal("last", log.Lines[^1].Text);
    }
}
