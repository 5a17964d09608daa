using System.Collections.Concurrent;

namespace KickPath.Platform.Rendering.Models;

/// <summary>A model file read and checked, or where and why it could not be.</summary>
internal readonly record struct DecodedModel(Model? Model, string Place, string Problem)
{
    public static DecodedModel Failed(string place, string problem) => new(null, place, problem);
}

/// <summary>
/// Model files read ahead on worker threads, so the game thread finds them decoded when it first asks: reading and
/// checking the kicker's file alone takes a tenth of a second, which a window host spends opening its window instead.
/// A read ahead is used once, and only while its file is unchanged since; anything else is read as before, on the spot.
/// </summary>
public static class ModelPrefetch
{
    private static readonly ConcurrentDictionary<(string FullPath, string AssetPath), Pending> s_pending = new();

    /// <summary>
    /// Starts reading every model file under <paramref name="contentRoot"/> on one worker thread, those named in
    /// <paramref name="first"/> ("Models/Kicker") first, the rest in name order: the later levels' models are then ready
    /// too, so placing a level reads none mid-play. Files already being read are left alone.
    /// </summary>
    public static void Start(string contentRoot, IReadOnlyList<string> first)
    {
        ArgumentNullException.ThrowIfNull(contentRoot);
        ArgumentNullException.ThrowIfNull(first);
        string root = Path.GetFullPath(contentRoot);
        List<string> files;
        try
        {
            files = Directory.Exists(root)
                ? [.. Directory.EnumerateFiles(root, "*" + Content.AssetLoader.ModelExtension, SearchOption.AllDirectories).Order(StringComparer.Ordinal)]
                : [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }

        var reads = new List<(string File, string Asset, TaskCompletionSource<DecodedModel> Done)>();
        foreach (string file in files.OrderBy(f => Rank(AssetOf(root, f), first)))
        {
            string asset = AssetOf(root, file);
            var stamp = Stamp(file);
            var done = new TaskCompletionSource<DecodedModel>(TaskCreationOptions.RunContinuationsAsynchronously);
            if (stamp is not null && s_pending.TryAdd((file, asset), new Pending(stamp.Value, done.Task)))
            {
                reads.Add((file, asset, done));
            }
        }

        if (reads.Count == 0)
        {
            return;
        }

        // One thread, one file after another: beside a window opening and a scene being built, more threads only
        // contend for the processor, and the first file is the one wanted first.
        var thread = new Thread(() =>
        {
            foreach (var (file, asset, done) in reads)
            {
                done.SetResult(GltfModelReader.Decode(file, asset));
            }
        })
        {
            IsBackground = true,
            Name = "Model read-ahead",
        };
        thread.Start();
    }

    private static string AssetOf(string root, string file)
    {
        string relative = Path.GetRelativePath(root, file).Replace('\\', '/');
        return relative[..^Content.AssetLoader.ModelExtension.Length];
    }

    private static int Rank(string asset, IReadOnlyList<string> first)
    {
        for (int i = 0; i < first.Count; i++)
        {
            if (string.Equals(first[i], asset, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return first.Count;
    }

    /// <summary>The read-ahead of this file under this asset path, when one was started and the file is unchanged since.</summary>
    internal static DecodedModel? Take(string fullPath, string assetPath)
    {
        if (s_pending.IsEmpty || !s_pending.TryRemove((Path.GetFullPath(fullPath), assetPath), out var pending))
        {
            return null;
        }

        // A read still going on is waited for: it is further along than a fresh read would be.
        var decoded = pending.Read.GetAwaiter().GetResult();
        return Stamp(fullPath) == pending.Stamp ? decoded : null;
    }

    private static (long Length, DateTime Written)? Stamp(string file)
    {
        try
        {
            var info = new FileInfo(file);
            return info.Exists ? (info.Length, info.LastWriteTimeUtc) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private sealed record Pending((long Length, DateTime Written) Stamp, Task<DecodedModel> Read);
}
