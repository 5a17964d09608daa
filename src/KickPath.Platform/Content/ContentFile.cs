namespace KickPath.Platform.Content;

/// <summary>
/// A file under content/ handed to the code that reads one kind of asset: where it is, its bytes, and a way to report
/// problems in the standard form (file, place, what is wrong) and to load the other assets it names.
/// </summary>
public sealed class ContentFile
{
    internal ContentFile(AssetLoader loader, string assetPath, string relativePath, string fullPath)
    {
        Loader = loader;
        AssetPath = assetPath;
        RelativePath = relativePath;
        FullPath = fullPath;
    }

    /// <summary>The loader, to load assets this file names (a material's texture, say).</summary>
    public AssetLoader Loader { get; }

    /// <summary>The asset path asked for ("Textures/em0").</summary>
    public string AssetPath { get; }

    /// <summary>The file relative to the content root ("Textures/em0.png").</summary>
    public string RelativePath { get; }

    /// <summary>The file on disk; checked to lie inside the content root.</summary>
    public string FullPath { get; }

    /// <summary>True once a problem that makes the asset unusable was reported.</summary>
    public bool HasErrors { get; private set; }

    /// <summary>How many problems were reported, fatal or not.</summary>
    public int ProblemCount { get; private set; }

    public byte[] ReadAllBytes() => File.ReadAllBytes(FullPath);

    public string ReadAllText() => File.ReadAllText(FullPath);

    public Stream OpenRead() => File.OpenRead(FullPath);

    /// <summary>Reports a problem that makes this asset unusable; the reader should then return none.</summary>
    public void Error(string place, string message) => Report(place, message, fatal: true);

    /// <summary>
    /// Reports a problem that leaves the asset usable (a named asset that is missing: the field stays empty). The content
    /// checker still counts it.
    /// </summary>
    public void Problem(string place, string message) => Report(place, message, fatal: false);

    /// <summary>
    /// Reports a value the loader corrected (held inside its bounds): a warning line, the asset stays usable, and the
    /// content checker still counts it.
    /// </summary>
    public void Warning(string place, string message)
    {
        ProblemCount++;
        Loader.ReportError(new ContentError(RelativePath, place, message) { IsWarning = true });
    }

    private void Report(string place, string message, bool fatal)
    {
        HasErrors |= fatal;
        ProblemCount++;
        Loader.ReportError(new ContentError(RelativePath, place, message));
    }
}
