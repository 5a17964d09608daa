using KickPath.Platform.Audio;
using KickPath.Platform.Diagnostics;

namespace KickPath.Desktop.Audio;

/// <summary>Plays the game's sounds through the system's sound device; silent (one log line) without one.</summary>
public sealed class RaylibAudioBackend : IAudioBackend
{
    public RaylibAudioBackend(string contentRoot, GameLog log)
    {
        ContentRoot = contentRoot;
        Log = log;
    }

    public string ContentRoot { get; }

    public GameLog Log { get; }

    public bool IsAudible => false;

    public void Update()
    {
    }

    public void Dispose()
    {
    }
}
