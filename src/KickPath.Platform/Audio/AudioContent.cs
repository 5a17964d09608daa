using KickPath.Platform.Content;

namespace KickPath.Platform.Audio;

/// <summary>
/// Teaches the asset loader the audio clip kind: "Audio/victory" is content/Audio/victory.wav (or .ogg), its length read
/// from the file's header. One clip per path is shared by every caller. Installed with every scene.
/// </summary>
public static class AudioContent
{
    public static void Install(AssetLoader assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        assets.RegisterKind(AudioClip.FileExtensions, file => AudioClip.FromFile(file.AssetPath, file.RelativePath, file.FullPath));
    }
}
