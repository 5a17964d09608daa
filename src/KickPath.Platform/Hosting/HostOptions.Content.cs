using System.Reflection;

namespace KickPath.Platform.Hosting;

/// <summary>Where content and saved values live.</summary>
public sealed partial class HostOptions
{
    /// <summary>
    /// The content folder. By default the content/ folder beside KickPath.sln, found by walking up from the program's
    /// folder; none when there is no such folder (then only generated assets load).
    /// </summary>
    public string? ContentRoot { get; set; } = FindContentRoot(AppContext.BaseDirectory);

    /// <summary>
    /// The folder the persistent store is saved in, or none for a store kept in memory (the headless host's default).
    /// The desktop host passes <see cref="Storage.FileStore.DefaultFolder"/>.
    /// </summary>
    public string? StoreFolder { get; set; }

    /// <summary>Assemblies whose components and settings records content may name, besides the platform's (the game's).</summary>
    public IList<Assembly> ContentAssemblies { get; } = [];

    /// <summary>
    /// The content/ folder beside the nearest KickPath.sln above <paramref name="start"/> (a source checkout), else a
    /// content/ folder in <paramref name="start"/> itself (an installed game), else none.
    /// </summary>
    public static string? FindContentRoot(string start)
    {
        ArgumentException.ThrowIfNullOrEmpty(start);
        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "KickPath.sln")))
            {
                string content = Path.Combine(dir.FullName, "content");
                return Directory.Exists(content) ? content : null;
            }
        }

        string beside = Path.Combine(start, "content");
        return Directory.Exists(beside) ? Path.GetFullPath(beside) : null;
    }
}
