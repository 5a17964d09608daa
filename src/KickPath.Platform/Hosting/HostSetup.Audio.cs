using KickPath.Platform.Audio;
using KickPath.Platform.Effects;

namespace KickPath.Platform.Hosting;

public static partial class HostSetup
{
    /// <summary>
    /// Sound and effects: the audio clip kind for the asset loader, the audio system over the host's backend (a
    /// recording, silent one when the host gives none), and the system that simulates particles and trails once a frame.
    /// </summary>
    static partial void InstallAudio(Scene.GameScene scene, HostOptions options)
    {
        AudioContent.Install(scene.Assets);
        var backend = options.AudioBackend ?? options.AudioBackendFactory?.Invoke(scene) ?? new RecordingAudioBackend(scene.Clock);
        scene.AddSystem(new AudioSystem(backend));
        scene.AddSystem(new EffectsSystem());
    }
}
