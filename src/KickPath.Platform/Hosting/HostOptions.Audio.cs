using KickPath.Platform.Audio;

namespace KickPath.Platform.Hosting;

public sealed partial class HostOptions
{
    /// <summary>
    /// The sound device to play through; none gives a silent backend that records the sounds started. The scene's
    /// <see cref="AudioSystem"/> owns it from then on: disposing that system closes the backend.
    /// </summary>
    public IAudioBackend? AudioBackend { get; set; }
}
