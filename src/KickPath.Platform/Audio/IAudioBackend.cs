namespace KickPath.Platform.Audio;

/// <summary>
/// What plays sound: the desktop host's device, or a silent one that records what was started (headless tests).
/// Sounds are played as voices: each <see cref="Play"/> starts one and returns its id, which later calls name.
/// A backend never throws for what it cannot do (no device, a missing file): it logs once and stays silent.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>True when sound really reaches a device.</summary>
    bool IsAudible { get; }

    /// <summary>Called once per frame so streams and voices can be serviced (looping voices restart here).</summary>
    void Update();

    /// <summary>Prepares a clip so its first play does not stall; false when it cannot be heard (missing file, no device).</summary>
    bool Load(AudioClip clip);

    /// <summary>Starts the clip from its beginning; returns the new voice's id (above 0), or 0 when nothing plays.</summary>
    int Play(AudioClip clip, float volume, bool loop);

    /// <summary>Stops a voice at once; an id that ended already is ignored.</summary>
    void Stop(int voice);

    /// <summary>True while the voice is sounding: a looping voice until it is stopped, another until its clip ends.</summary>
    bool IsPlaying(int voice);

    /// <summary>Changes a playing voice's volume, 0..1.</summary>
    void SetVolume(int voice, float volume);

    /// <summary>Turns looping of a playing voice on or off; off lets it end at the end of its current pass.</summary>
    void SetLoop(int voice, bool loop);
}
