using System.Globalization;

namespace KickPath.Bench.Frame;

/// <summary>Median, 95th percentile and worst of a run of frame times in milliseconds.</summary>
public sealed class FrameStats
{
    public FrameStats(IReadOnlyList<double> millis, int skipForWorst)
    {
        Times = millis.ToArray();
        var sorted = millis.ToArray();
        Array.Sort(sorted);
        Median = sorted[sorted.Length / 2];
        P95 = sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(sorted.Length * 0.95) - 1)];
        WorstAfterFirstSecond = millis.Skip(skipForWorst).DefaultIfEmpty(0).Max();
        Count = sorted.Length;
    }

    /// <summary>The frame times in the order they were taken.</summary>
    public IReadOnlyList<double> Times { get; }

    public double Median { get; }

    public double P95 { get; }

    public double WorstAfterFirstSecond { get; }

    public int Count { get; }

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"median {Median:F2} ms, p95 {P95:F2} ms, worst after 1 s {WorstAfterFirstSecond:F2} ms ({Count} frames)");
}
