namespace KickPath.Platform.Content;

/// <summary>
/// Asset paths and the files they name. A path is relative to the content root, uses "/" and never leaves the root:
/// "..", absolute or rooted paths and links that lead outside are refused.
/// </summary>
internal static class ContentPaths
{
    private const int MaxLinkHops = 40;

    private static readonly StringComparison FileNames =
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;

    /// <summary>Cleans an asset path ("Prefs//ballCopy" → "Prefs/ballCopy") or says why it is refused.</summary>
    public static bool TryNormalize(string? path, out string normalized, out string error)
    {
        normalized = string.Empty;
        error = string.Empty;
        if (string.IsNullOrWhiteSpace(path))
        {
            error = "the path is empty";
            return false;
        }

        if (path.Length > 1024 || path.Contains('\0', StringComparison.Ordinal))
        {
            error = "not a content path";
            return false;
        }

        if (path[0] is '/' or '\\' or '~' || Path.IsPathRooted(path) || path.Contains(':', StringComparison.Ordinal))
        {
            error = "absolute and rooted paths leave content/";
            return false;
        }

        if (path.Contains('\\', StringComparison.Ordinal))
        {
            error = "content paths use '/'";
            return false;
        }

        var parts = new List<string>();
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0 || part == ".")
            {
                continue;
            }

            if (part == "..")
            {
                error = "'..' leaves content/";
                return false;
            }

            parts.Add(part);
        }

        if (parts.Count == 0)
        {
            error = "the path is empty";
            return false;
        }

        normalized = string.Join('/', parts);
        return true;
    }

    /// <summary>True when <paramref name="fullPath"/>, with every link on the way followed, lies inside <paramref name="realRoot"/>.</summary>
    public static bool IsInside(string realRoot, string fullPath)
    {
        string? real = RealPath(fullPath);
        return real is not null && IsUnder(realRoot, real);
    }

    public static bool IsUnder(string root, string path) =>
        path.Length > root.Length && path.StartsWith(root, FileNames) &&
        (path[root.Length] == Path.DirectorySeparatorChar || root.EndsWith(Path.DirectorySeparatorChar));

    /// <summary>The path with every symbolic link along it followed, or none when links loop.</summary>
    public static string? RealPath(string fullPath)
    {
        int hops = 0;
        return RealPath(Path.GetFullPath(fullPath), ref hops);
    }

    private static string? RealPath(string fullPath, ref int hops)
    {
        string? root = Path.GetPathRoot(fullPath);
        if (string.IsNullOrEmpty(root))
        {
            return null;
        }

        string current = root;
        foreach (var segment in fullPath[root.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
        {
            string next = Path.Combine(current, segment);
            var info = new FileInfo(next);
            if (info.LinkTarget is null)
            {
                current = next;
                continue;
            }

            if (++hops > MaxLinkHops)
            {
                return null;
            }

            string target = info.LinkTarget;
            target = Path.GetFullPath(Path.IsPathRooted(target) ? target : Path.Combine(current, target));
            string? resolved = RealPath(target, ref hops);
            if (resolved is null)
            {
                return null;
            }

            current = resolved;
        }

        return current;
    }
}
