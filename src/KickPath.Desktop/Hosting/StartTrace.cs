using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace KickPath.Desktop.Hosting;

/// <summary>
/// Where the time to the first frame goes: with KICKPATH_START_TRACE set, each step of the start is stamped with the
/// milliseconds since the process started and the list is printed (standard error) once the first frame is on screen.
/// Without it a stamp costs a flag check.
/// </summary>
internal static class StartTrace
{
    private static readonly bool s_on = Environment.GetEnvironmentVariable("KICKPATH_START_TRACE") is { Length: > 0 };
    private static readonly List<(string Step, long At)> s_marks = [];
    private static readonly long s_first = Stopwatch.GetTimestamp();
    private static double s_firstSinceStart = -1;
    private static bool s_printed;

    /// <summary>Milliseconds from the process's start to now, read from the system's process table.</summary>
    public static double SinceProcessStart() =>
        (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;

    /// <summary>Stamps the end of a step (with the runtime's compile count so far: compiling is much of a start).</summary>
    public static void Mark(string step)
    {
        // The stamps in the frame loop stop once the first frame's list is out.
        if (!s_on || s_printed)
        {
            return;
        }

        lock (s_marks)
        {
            if (s_firstSinceStart < 0)
            {
                s_firstSinceStart = SinceProcessStart() - Stopwatch.GetElapsedTime(s_first).TotalMilliseconds;
            }

            s_marks.Add(($"{step} [jit {System.Runtime.JitInfo.GetCompiledMethodCount()} methods, {System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds:F0} ms]", Stopwatch.GetTimestamp()));
        }
    }

    /// <summary>Prints the stamps so far and forgets them; later stamps are not kept.</summary>
    public static void Print()
    {
        if (!s_on || s_printed)
        {
            return;
        }

        var text = new StringBuilder();
        lock (s_marks)
        {
            double last = 0;
            foreach (var (step, at) in s_marks)
            {
                double ms = s_firstSinceStart + Stopwatch.GetElapsedTime(s_first, at).TotalMilliseconds;
                text.Append(CultureInfo.InvariantCulture, $"start: {ms,7:F1} ms (+{ms - last,6:F1}) {step}\n");
                last = ms;
            }

            s_marks.Clear();
            s_printed = true;
        }

        Console.Error.Write(text.ToString());
    }
}
