namespace KickPath.Platform.Audio;

/// <summary>
/// A sound to play, known by its asset path ("Audio/victory"). The file it comes from lives under content/Audio/ as WAV
/// or OGG; the desktop backend loads the samples, headless the clip is data.
/// </summary>
public sealed class AudioClip
{
    /// <summary>The file kinds a clip can come from, in the order a loader tries them.</summary>
    public static readonly IReadOnlyList<string> FileExtensions = [".wav", ".ogg"];

    public AudioClip(string name, string? sourceFile = null, float length = 0f)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
        SourceFile = string.IsNullOrEmpty(sourceFile) ? null : sourceFile.Replace('\\', '/');
        Length = float.IsFinite(length) && length > 0f ? length : 0f;
    }

    /// <summary>The asset path it is asked for by ("Audio/victory").</summary>
    public string Name { get; }

    /// <summary>
    /// The file, relative to the content root ("Audio/victory.wav"); none lets the backend try the name with each of
    /// <see cref="FileExtensions"/>.
    /// </summary>
    public string? SourceFile { get; }

    /// <summary>Seconds of sound; 0 when not known.</summary>
    public float Length { get; }

    /// <summary>
    /// A clip for a file on disk, its length read from the file's header (0 when the header cannot be read; the clip is
    /// still made, and the backend reports the file if it cannot play it).
    /// </summary>
    /// <param name="name">The asset path ("Audio/victory").</param>
    /// <param name="sourceFile">The file relative to the content root ("Audio/victory.wav").</param>
    /// <param name="fullPath">Where the file is on disk.</param>
    public static AudioClip FromFile(string name, string sourceFile, string fullPath)
    {
        float length = 0f;
        try
        {
            using var stream = File.OpenRead(fullPath);
            AudioFileProbe.TryReadLength(stream, out length);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }

        return new AudioClip(name, sourceFile, length);
    }

    public override string ToString() => Name;
}
