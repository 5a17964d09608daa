using KickPath.Platform.Timing;

namespace KickPath.Platform.Audio;

/// <summary>
/// The headless backend: plays nothing and records every sound started, so tests can ask which sounds a scene made.
/// Voices keep "playing" for their clip's length in game time (a clip of unknown length ends with the frame it started
/// in); looping voices play until stopped.
/// </summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    private readonly List<StartedSound> _started = [];
    private readonly Dictionary<int, Voice> _voices = [];
    private readonly List<int> _ended = [];
    private int _nextVoice;

    /// <param name="clock">The clock voices are timed by; the audio system supplies its scene's when none is given.</param>
    public RecordingAudioBackend(GameClock? clock = null)
    {
        Clock = clock;
    }

    /// <summary>The clock voices are timed by.</summary>
    public GameClock? Clock { get; internal set; }

    public bool IsAudible => false;

    /// <summary>Every sound started, oldest first.</summary>
    public IReadOnlyList<StartedSound> Started => _started;

    /// <summary>Voices sounding now.</summary>
    public int PlayingCount
    {
        get
        {
            int n = 0;
            foreach (var id in _voices.Keys)
            {
                if (IsPlaying(id))
                {
                    n++;
                }
            }

            return n;
        }
    }

    private double Now => Clock?.TimePrecise ?? 0.0;

    private long Frame => Clock?.FrameCount ?? 0;

    /// <summary>How many times the clip with this asset path was started.</summary>
    public int CountStarted(string clipName)
    {
        int n = 0;
        foreach (var s in _started)
        {
            if (s.Clip == clipName)
            {
                n++;
            }
        }

        return n;
    }

    /// <summary>True while some voice of the clip with this asset path is sounding.</summary>
    public bool IsClipPlaying(string clipName)
    {
        foreach (var (id, voice) in _voices)
        {
            if (voice.Clip.Name == clipName && IsPlaying(id))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The volume a voice plays at now; 0 when it is not playing.</summary>
    public float VolumeOf(int voice) => IsPlaying(voice) ? _voices[voice].Volume : 0f;

    /// <summary>The volume the newest sounding voice of the clip with this asset path plays at now; 0 when none sounds.</summary>
    public float VolumeOfClip(string clipName)
    {
        int newest = 0;
        foreach (var (id, voice) in _voices)
        {
            if (voice.Clip.Name == clipName && IsPlaying(id) && id > newest)
            {
                newest = id;
            }
        }

        return newest == 0 ? 0f : _voices[newest].Volume;
    }

    /// <summary>Forgets the record of sounds started (voices keep playing).</summary>
    public void ClearRecord() => _started.Clear();

    public bool Load(AudioClip clip) => clip is not null;

    public int Play(AudioClip clip, float volume, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        volume = Math.Clamp(float.IsFinite(volume) ? volume : 0f, 0f, 1f);
        int id = ++_nextVoice;
        _voices[id] = new Voice(clip, Now, Frame, volume, loop);
        _started.Add(new StartedSound(clip.Name, volume, loop, Frame, Now));
        return id;
    }

    public void Stop(int voice) => _voices.Remove(voice);

    public bool IsPlaying(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v))
        {
            return false;
        }

        if (v.Loop)
        {
            return true;
        }

        if (v.Clip.Length <= 0f)
        {
            // Unknown length: it sounds for the frame it was started in.
            return Frame == v.StartFrame;
        }

        return Now < v.Start + v.Clip.Length;
    }

    public void SetVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out var v) && float.IsFinite(volume))
        {
            _voices[voice] = v with { Volume = Math.Clamp(volume, 0f, 1f) };
        }
    }

    public void SetLoop(int voice, bool loop)
    {
        if (!_voices.TryGetValue(voice, out var v) || v.Loop == loop)
        {
            return;
        }

        if (loop)
        {
            _voices[voice] = v with { Loop = true };
            return;
        }

        // The pass under way finishes: count the start from the beginning of that pass.
        double len = v.Clip.Length;
        double start = v.Start;
        if (len > 0)
        {
            start += Math.Floor((Now - v.Start) / len) * len;
        }

        _voices[voice] = v with { Loop = false, Start = start, StartFrame = Frame };
    }

    /// <summary>Forgets voices that have ended.</summary>
    public void Update()
    {
        foreach (var id in _voices.Keys)
        {
            if (!IsPlaying(id))
            {
                _ended.Add(id);
            }
        }

        foreach (var id in _ended)
        {
            _voices.Remove(id);
        }

        _ended.Clear();
    }

    public void Dispose() => _voices.Clear();

    private readonly record struct Voice(AudioClip Clip, double Start, long StartFrame, float Volume, bool Loop);
}
