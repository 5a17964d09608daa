using KickPath.Platform.Scene;

namespace KickPath.Platform.Audio;

/// <summary>
/// Plays one clip at a time on its object: start it from the beginning (cutting off what was sounding), stop it, ask
/// whether it still sounds. Sounds are not placed in space; the volume is all there is. Disabling the source, or
/// deactivating or destroying its object, stops it.
/// </summary>
public sealed class AudioSource : Component
{
    private AudioClip? _clip;
    private float _volume = 1f;
    private bool _loop;
    private int _voice;
    private AudioSystem? _system;
    private bool _warnedInactive;

    /// <summary>The clip <see cref="Play"/> starts; changing it stops what is sounding.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value))
            {
                return;
            }

            StopVoice();
            _clip = value;
        }
    }

    /// <summary>Loudness, 0..1; other values are clamped, a value that is not a number is refused. Applies at once.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            if (!float.IsFinite(value))
            {
                return;
            }

            _volume = Math.Clamp(value, 0f, 1f);
            if (_voice != 0 && Audio is { } s)
            {
                s.Backend.SetVolume(_voice, _volume);
            }
        }
    }

    /// <summary>Starts the clip again whenever it ends, until stopped. Applies to a sound already playing too.</summary>
    public bool Loop
    {
        get => _loop;
        set
        {
            if (_loop == value)
            {
                return;
            }

            _loop = value;
            if (_voice != 0 && Audio is { } s)
            {
                s.Backend.SetLoop(_voice, value);
            }
        }
    }

    /// <summary>Plays the clip each time the source becomes enabled on an active object.</summary>
    public bool PlayOnEnable { get; set; }

    /// <summary>True while the clip sounds.</summary>
    public bool IsPlaying => _voice != 0 && Audio is { } s && s.Backend.IsPlaying(_voice);

    private AudioSystem? Audio
    {
        get
        {
            if (_system is null && Owner is not null)
            {
                _system = Scene.GetSystem<AudioSystem>();
            }

            return _system is { IsDisposed: false } ? _system : null;
        }
    }

    /// <summary>
    /// Starts the clip from its beginning; a sound already playing on this source is cut off. Without a clip the source
    /// just falls silent. On a disabled source or an inactive object nothing plays (a warning, once per source).
    /// </summary>
    public void Play()
    {
        StopVoice();
        if (_clip is null || Owner is null)
        {
            return;
        }

        if (!IsActiveAndEnabled)
        {
            if (!_warnedInactive)
            {
                _warnedInactive = true;
                Scene.Log.Warning($"AudioSource on '{GameScene.PathOf(Owner)}' was asked to play '{_clip.Name}' while disabled; nothing plays.");
            }

            return;
        }

        var system = Audio;
        if (system is null)
        {
            Scene.Log.Once("audio-no-system", Diagnostics.LogLevel.Warning, "The scene has no open audio system; sounds are silent.");
            return;
        }

        _voice = system.Backend.Play(_clip, _volume, _loop);
    }

    /// <summary>Stops the sound at once; nothing happens when none plays.</summary>
    public void Stop() => StopVoice();

    /// <summary>Runs each time the source becomes enabled: plays the clip when <see cref="PlayOnEnable"/> is set.</summary>
    protected internal override void OnEnabled()
    {
        if (PlayOnEnable)
        {
            Play();
        }
    }

    /// <summary>Runs when the source stops taking part: the sound stops with it.</summary>
    protected internal override void OnDisabled() => StopVoice();

    /// <summary>Runs when the source is destroyed: the sound stops with it.</summary>
    protected internal override void OnDestroyed() => StopVoice();

    private void StopVoice()
    {
        if (_voice == 0)
        {
            return;
        }

        int voice = _voice;
        _voice = 0;
        Audio?.Backend.Stop(voice);
    }
}
