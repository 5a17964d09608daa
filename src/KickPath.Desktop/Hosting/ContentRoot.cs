namespace KickPath.Desktop.Hosting;

/// <summary>
/// Finds the game's content folder: the one given, content/ beside the executable (a release folder), or content/
/// beside KickPath.sln above the executable (a build from the source tree).
/// </summary>
public static class ContentRoot
{
    public const string SolutionFile = "KickPath.sln";

    /// <summary>A file every content folder has; a folder named content without it is someone else's.</summary>
    public const string MarkerFile = "Scenes/Main.json";

    /// <summary>The content folder, or none when it cannot be found.</summary>
    public static string? Find(string? given = null, string? startDirectory = null)
    {
        if (!string.IsNullOrWhiteSpace(given))
        {
            return Directory.Exists(given) ? Path.GetFullPath(given) : null;
        }

        var dir = new DirectoryInfo(startDirectory ?? AppContext.BaseDirectory);
        string beside = Path.Combine(dir.FullName, "content");
        if (File.Exists(Path.Combine(beside, MarkerFile)))
        {
            return beside;
        }

        while (dir is not null)
        {
            if (File.Exists(Path.Combine(dir.FullName, SolutionFile)))
            {
                string content = Path.Combine(dir.FullName, "content");
                return Directory.Exists(content) ? content : null;
            }

            dir = dir.Parent;
        }

        return null;
    }
}
