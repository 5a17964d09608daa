/*
 * Turns each Play call into a numbered voice: the clip's sound is looked up or loaded, a slot in a
 * fixed array is taken, and an alias from that sound's pool is started. Later calls find the slot
 * again by that number, so a number whose voice has gone matches nothing. Update must run
 * regularly, because it restarts loops and frees the slots of ended voices. Without a device Get
 * yields no sound, so no slot is filled and Play returns 0.
 */
using KickPath.Platform.Audio;
using KickPath.Platform.Diagnostics;
using Raylib_cs;

namespace KickPath.Desktop.Audio;

/// <summary>
/// Plays the game's sounds through the system's sound device; silent (one log line) without one.
/// Clips load from WAV or OGG files under the content root, once per file. Each voice plays on its own alias of the
/// loaded sound, so one clip can overlap itself; aliases are pooled and reused.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend
{
    /// <summary>Voices sounding at once; a new one beyond that cuts off the oldest.</summary>
    public const int MaxVoices = 32;

    /// <summary>
    /// A null value records a clip already found to be silent, so its search and its warning happen
    /// once per name.
    /// </summary>
    private readonly Dictionary<string, LoadedSound?> _byClip = [];
    /// <summary>
    /// Keyed by full path, so clips naming one file share a sound. Dispose unloads from here,
    /// because _byClip can hold that sound several times.
    /// </summary>
    private readonly Dictionary<string, LoadedSound?> _byFile = [];
    private readonly Voice[] _voices = new Voice[MaxVoices];
    private readonly string _root;
    /// <summary>
    /// The last number given out. It is raised before use, so the first voice is 1 and 0 stays free
    /// to mean no voice or an empty slot.
    /// </summary>
    private int _nextVoice;
    private bool _disposed;

    public RaylibAudioBackend(string contentRoot, GameLog log)
    {
        ArgumentNullException.ThrowIfNull(contentRoot);
        ArgumentNullException.ThrowIfNull(log);
        ContentRoot = contentRoot;
        Log = log;
        // The closing separator matters to the prefix test in Resolve: with the root
        // /game/content/ a path under /game/content2/ does not match.
        _root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(contentRoot)) + Path.DirectorySeparatorChar;
        Raylib.InitAudioDevice();
        IsAudible = Raylib.IsAudioDeviceReady();
        if (!IsAudible)
        {
            Log.Warning("No sound device could be opened; the game runs silent.");
        }
    }

    public string ContentRoot { get; }

    public GameLog Log { get; }

    public bool IsAudible { get; }

    public bool Load(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        return Get(clip) is not null;
    }

    public int Play(AudioClip clip, float volume, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var sound = Get(clip);
        if (sound is null)
        {
            return 0;
        }

        // Comes before the alias is picked: if this cuts off a voice of the same sound, its alias
        // lands in the pool and the next line reuses it.
        int slot = FreeSlot();
        var alias = sound.FreeAliases.Count > 0 ? sound.FreeAliases.Pop() : Raylib.LoadSoundAlias(sound.Source);
        // A pooled alias still has the volume of its last voice, so it is set before playing.
        Raylib.SetSoundVolume(alias, Volume01(volume));
        Raylib.PlaySound(alias);
        int id = ++_nextVoice;
        _voices[slot] = new Voice { Id = id, Sound = sound, Alias = alias, Loop = loop };
        return id;
    }

    public void Stop(int voice)
    {
        int slot = SlotOf(voice);
        if (slot >= 0)
        {
            Release(slot);
        }
    }

    public bool IsPlaying(int voice)
    {
        int slot = SlotOf(voice);
        // A looping voice counts as playing even in the gap between its end and the Update that
        // restarts it.
        return slot >= 0 && (_voices[slot].Loop || Raylib.IsSoundPlaying(_voices[slot].Alias));
    }

    public void SetVolume(int voice, float volume)
    {
        int slot = SlotOf(voice);
        if (slot >= 0)
        {
            Raylib.SetSoundVolume(_voices[slot].Alias, Volume01(volume));
        }
    }

    public void SetLoop(int voice, bool loop)
    {
        int slot = SlotOf(voice);
        if (slot >= 0)
        {
            _voices[slot].Loop = loop;
        }
    }

    /// <summary>Restarts looping voices that reached their end and hands ended voices' aliases back to the pool.</summary>
    public void Update()
    {
        if (_disposed || !IsAudible)
        {
            return;
        }

        for (int i = 0; i < _voices.Length; i++)
        {
            ref var v = ref _voices[i];
            if (v.Id == 0 || Raylib.IsSoundPlaying(v.Alias))
            {
                continue;
            }

            if (v.Loop)
            {
                Raylib.PlaySound(v.Alias);
            }
            else
            {
                Release(i);
            }
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        // Pushes the aliases in use onto their pools, so the loop below unloads them too. Aliases
        // share the sample data of their source, so they go first and the source last.
        for (int i = 0; i < _voices.Length; i++)
        {
            Release(i);
        }

        foreach (var sound in _byFile.Values)
        {
            if (sound is null)
            {
                continue;
            }

            while (sound.FreeAliases.Count > 0)
            {
                Raylib.UnloadSoundAlias(sound.FreeAliases.Pop());
            }

            Raylib.UnloadSound(sound.Source);
        }

        _byFile.Clear();
        _byClip.Clear();
        if (IsAudible)
        {
            Raylib.CloseAudioDevice();
        }
    }

    /// <summary>
    /// NaN would pass through Math.Clamp, so it is caught first. Infinity also gives 0, while 1.5
    /// gives 1.
    /// </summary>
    private static float Volume01(float volume) => float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 0f;

    /// <summary>The loaded sound of a clip, loading its file the first time; none when it cannot be heard.</summary>
    private LoadedSound? Get(AudioClip clip)
    {
        if (_disposed || !IsAudible)
        {
            return null;
        }

        if (_byClip.TryGetValue(clip.Name, out var known))
        {
            return known;
        }

        LoadedSound? sound = null;
        string? file = FindFile(clip);
        if (file is null)
        {
            Log.Warning($"Sound '{clip.Name}' has no WAV or OGG file under {ContentRoot}; it stays silent.");
        }
        else if (!_byFile.TryGetValue(file, out sound))
        {
            var loaded = Raylib.LoadSound(file);
            if (Raylib.IsSoundValid(loaded))
            {
                sound = new LoadedSound(loaded);
            }
            else
            {
                Log.Warning($"Sound file '{file}' could not be read; '{clip.Name}' stays silent.");
            }

            _byFile[file] = sound;
        }

        _byClip[clip.Name] = sound;
        return sound;
    }

    private string? FindFile(AudioClip clip)
    {
        if (clip.SourceFile is not null)
        {
            return Resolve(clip.SourceFile);
        }

        foreach (var ext in AudioClip.FileExtensions)
        {
            if (Resolve(clip.Name + ext) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>The full path of a content file that exists and stays inside the content root; none otherwise.</summary>
    private string? Resolve(string relative)
    {
        try
        {
            // GetFullPath folds away any .. steps before the prefix test, and an absolute input
            // replaces the root in Path.Combine, so both are judged by where they end up.
            string full = Path.GetFullPath(Path.Combine(_root, relative));
            return full.StartsWith(_root, StringComparison.Ordinal) && File.Exists(full) ? full : null;
        }
        catch (ArgumentException)
        {
            return null;
        }
    }

    private int SlotOf(int voice)
    {
        // Empty slots have Id 0, so looking up 0 would match one of them.
        if (voice <= 0)
        {
            return -1;
        }

        for (int i = 0; i < _voices.Length; i++)
        {
            if (_voices[i].Id == voice)
            {
                return i;
            }
        }

        return -1;
    }

    private int FreeSlot()
    {
        // A lower number means an earlier voice: if 9 is the lowest number in a full array, its
        // slot is the one cut off.
        int oldest = 0;
        for (int i = 0; i < _voices.Length; i++)
        {
            if (_voices[i].Id == 0)
            {
                return i;
            }

            if (_voices[i].Id < _voices[oldest].Id)
            {
                oldest = i;
            }
        }

        Release(oldest);
        return oldest;
    }

    private void Release(int slot)
    {
        ref var v = ref _voices[slot];
        if (v.Id == 0)
        {
            return;
        }

        Raylib.StopSound(v.Alias);
        v.Sound!.FreeAliases.Push(v.Alias);
        // Writes through the ref, so the array's own slot is emptied; a plain local would clear
        // only a copy.
        v = default;
    }

    private sealed class LoadedSound(Sound source)
    {
        public Sound Source { get; } = source;

        public Stack<Sound> FreeAliases { get; } = new();
    }

    private struct Voice
    {
        public int Id;
        public LoadedSound? Sound;
        public Sound Alias;
        public bool Loop;
    }
}
