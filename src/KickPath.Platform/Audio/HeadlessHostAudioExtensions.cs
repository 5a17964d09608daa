using KickPath.Platform.Hosting;

namespace KickPath.Platform.Audio;

/// <summary>What a headless host heard: the sounds the scene started, from its recording backend.</summary>
public static class HeadlessHostAudioExtensions
{
    /// <summary>The recording backend of the host's scene; none when the host was given a real device.</summary>
    public static RecordingAudioBackend? Sounds(this HeadlessHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        return host.Scene.GetSystem<AudioSystem>()?.Recording;
    }

    /// <summary>Every sound the scene started, oldest first (empty with a real device).</summary>
    public static IReadOnlyList<StartedSound> SoundsStarted(this HeadlessHost host) => host.Sounds()?.Started ?? [];
}
