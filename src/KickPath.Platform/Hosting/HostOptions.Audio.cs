using KickPath.Platform.Audio;

namespace KickPath.Platform.Hosting;

public sealed partial class HostOptions
{
    /// <summary>
    /// The sound device to play through; none gives a silent backend that records the sounds started. The scene's
    /// <see cref="AudioSystem"/> owns it from then on: disposing that system closes the backend.
    /// </summary>
    public IAudioBackend? AudioBackend { get; set; }

    /// <summary>
    /// Builds the sound device once the scene exists (a device backend logs to the scene's log); used when
    /// <see cref="AudioBackend"/> is none.
    /// </summary>
    public Func<Scene.GameScene, IAudioBackend>? AudioBackendFactory { get; set; }
}
