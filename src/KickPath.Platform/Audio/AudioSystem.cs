using KickPath.Platform.Scene;

namespace KickPath.Platform.Audio;

/// <summary>
/// The scene's sound: owns the backend the host chose and services it once a frame. Audio sources play through it.
/// Disposing it closes the backend (the host does that when it shuts down).
/// </summary>
public sealed class AudioSystem : SceneSystem, IDisposable
{
    private bool _disposed;

    public AudioSystem(IAudioBackend backend)
    {
        ArgumentNullException.ThrowIfNull(backend);
        Backend = backend;
    }

    public IAudioBackend Backend { get; }

    /// <summary>The recording backend when the scene runs headless; none with a real device.</summary>
    public RecordingAudioBackend? Recording => Backend as RecordingAudioBackend;

    /// <summary>True once the backend was closed; sources are silent from then on.</summary>
    public bool IsDisposed => _disposed;

    /// <summary>Prepares a clip so its first play does not stall; false when it cannot be heard.</summary>
    public bool Preload(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        return !_disposed && Backend.Load(clip);
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        Backend.Dispose();
    }

    /// <summary>Runs when the system joins the scene: a recording backend without a clock is timed by the scene's.</summary>
    protected internal override void OnAdded()
    {
        if (Backend is RecordingAudioBackend { Clock: null } recording)
        {
            recording.Clock = Scene.Clock;
        }
    }

    /// <summary>Runs every frame just before drawing: looping voices restart and ended ones are let go.</summary>
    protected internal override void OnFrameFinished(float deltaTime)
    {
        if (!_disposed)
        {
            Backend.Update();
        }
    }
}
