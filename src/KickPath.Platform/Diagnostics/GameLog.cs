namespace KickPath.Platform.Diagnostics;

/// <summary>How serious a log line is.</summary>
public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>One line of the game log, stamped with the frame it was written in.</summary>
public readonly record struct LogLine(LogLevel Level, string Text, long Frame)
{
    public override string ToString() => Level == LogLevel.Info ? Text : $"{Level}: {Text}";
}

/// <summary>
/// The game's log. Lines are kept (the newest <see cref="MaxKeptLines"/>) so tests can read them, and are handed to
/// <see cref="Written"/> so a host can print them (the desktop host writes them to stderr).
/// </summary>
public sealed class GameLog
{
    private readonly List<LogLine> _lines = [];
    private readonly HashSet<string> _onceKeys = [];
    private readonly Func<long> _frame;
    private int _maxKeptLines = 10_000;

    public GameLog(Func<long>? frameSource = null)
    {
        _frame = frameSource ?? (() => 0);
    }

    /// <summary>Raised for every line written, after it is kept.</summary>
    public event Action<LogLine>? Written;

    /// <summary>How many lines are kept before the oldest are dropped (at least one).</summary>
    public int MaxKeptLines
    {
        get => _maxKeptLines;
        set => _maxKeptLines = Math.Max(1, value);
    }

    /// <summary>The kept lines, oldest first.</summary>
    public IReadOnlyList<LogLine> Lines => _lines;

    public void Info(string text) => Write(LogLevel.Info, text);

    public void Warning(string text) => Write(LogLevel.Warning, text);

    public void Error(string text) => Write(LogLevel.Error, text);

    /// <summary>Writes a line the first time <paramref name="key"/> is seen, and never again for that key.</summary>
    public bool Once(string key, LogLevel level, string text)
    {
        if (!_onceKeys.Add(key))
        {
            return false;
        }

        Write(level, text);
        return true;
    }

    public void Write(LogLevel level, string text)
    {
        var line = new LogLine(level, text, _frame());
        if (_lines.Count >= _maxKeptLines)
        {
            // Drop a tenth at a time so a chatty frame does not shift the whole list for every line, and at least enough
            // to get back under a limit that was just lowered.
            int drop = Math.Max(_lines.Count - _maxKeptLines + 1, _maxKeptLines / 10);
            _lines.RemoveRange(0, Math.Min(drop, _lines.Count));
        }

        _lines.Add(line);
        Written?.Invoke(line);
    }

    /// <summary>True when some kept line has exactly this text.</summary>
    public bool Contains(string text)
    {
        foreach (var line in _lines)
        {
            if (line.Text == text)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>How many kept lines have exactly this text.</summary>
    public int Count(string text)
    {
        int n = 0;
        foreach (var line in _lines)
        {
            if (line.Text == text)
            {
                n++;
            }
        }

        return n;
    }

    public void Clear() => _lines.Clear();
}
