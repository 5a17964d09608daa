using KickPath.Platform.Audio;

namespace KickPath.Platform.Hosting;

public sealed partial class HostOptions
{
    /// <summary>The sound device to play through; none gives a silent backend that records the sounds started.</summary>
    public IAudioBackend? AudioBackend { get; set; }
}
