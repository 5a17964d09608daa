namespace KickPath.Platform.Audio;

/// <summary>
/// What plays sound: the desktop host's device, or a silent one that records what was started (headless tests).
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>True when sound really reaches a device.</summary>
    bool IsAudible { get; }

    /// <summary>Called once per frame so streams and voices can be serviced.</summary>
    void Update();
}
