using System.Diagnostics;
using System.Globalization;
using KickPath.ContentMutate;
using KickPath.Platform.Hosting;

// Usage: dotnet run -c Release --project tools/KickPath.ContentMutate -- [--cases N] [--seed S] [--content DIR] [--verbose]
// Breaks the shipped content one file and one way at a time (seeds S .. S+N-1) and runs each case through the game and
// the content checker. Exit code 0 when no case is a finding, 1 otherwise, 2 for bad arguments.
int cases = 3000;
int seed = 0;
bool verbose = false;
string? content = HostOptions.FindContentRoot(AppContext.BaseDirectory);
for (int i = 0; i < args.Length; i++)
{
    string? next = i + 1 < args.Length ? args[i + 1] : null;
    switch (args[i])
    {
        case "--cases" when int.TryParse(next, NumberStyles.None, CultureInfo.InvariantCulture, out cases):
        case "--seed" when int.TryParse(next, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out seed):
            i++;
            break;
        case "--content" when next is not null:
            content = next;
            i++;
            break;
        case "--verbose":
            verbose = true;
            break;
        default:
            Console.Error.WriteLine($"content mutation: unknown argument '{args[i]}'");
            return 2;
    }
}

if (content is null || !Directory.Exists(content))
{
    Console.Error.WriteLine("content mutation: no content folder");
    return 2;
}

var clock = Stopwatch.StartNew();
using var run = new MutationRun(content);
run.Run(seed, cases, (mutation, verdict) =>
{
    if (verbose || !(verdict == "harmless" || verdict.StartsWith("reported", StringComparison.Ordinal)))
    {
        Console.WriteLine($"{mutation}: {ContentMutator.Shorten(verdict)}");
    }
});

foreach (var finding in run.Findings)
{
    Console.Error.WriteLine($"finding: {finding}");
}

Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"content mutation: {run.Cases} cases from seed {seed} in {clock.Elapsed.TotalSeconds:0} s: {run.Reported} reported by the checker, " +
    $"{run.Harmless} harmless, {run.Findings.Count} findings; longest case {run.LongestCase.TotalSeconds:0.00} s, " +
    $"process growth at most {run.PeakGrowth >> 20} MB"));
return run.Findings.Count == 0 ? 0 : 1;
