namespace KickPath.Game.Diagnostics;

/// <summary>
/// The archive utility. The game packs and unpacks nothing today (it reads and writes no files of its own): each
/// operation is kept so callers have one place to go, and does nothing.
/// </summary>
public static class ZipUtil
{
    /// <summary>Would pack the files of <paramref name="sourceFolder"/> into <paramref name="archivePath"/>; does nothing.</summary>
    public static void Compress(string sourceFolder, string archivePath)
    {
    }

    /// <summary>Would unpack the whole of <paramref name="archivePath"/> into <paramref name="targetFolder"/>; does nothing.</summary>
    public static void Decompress(string archivePath, string targetFolder)
    {
    }

    /// <summary>Would copy the entry <paramref name="entryName"/> of <paramref name="archivePath"/> to <paramref name="targetPath"/>; does nothing.</summary>
    public static void Extract(string archivePath, string entryName, string targetPath)
    {
    }
}
