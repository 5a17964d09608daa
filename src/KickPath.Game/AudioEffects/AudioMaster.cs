using System.Numerics;
using GameSettingsNamespace;
using KickPath.Game.GameFlow;
using KickPath.Platform.Audio;
using KickPath.Platform.Content;
using KickPath.Platform.Scene;

namespace KickPath.Game.AudioEffects;

/// <summary>
/// Plays the game's sound effects and its looping crowd background. Every part of the game asks through
/// <see cref="PlayEffect"/>; the audio master creates itself on the first request, loads each clip on first use and keeps
/// it for the rest of the run, and sends each id to one of four sources: the ball's, the kicker's, the "backwards" one
/// (victory and failure tunes) and the background loop. The background is lowered while a closing cinematic plays and
/// raised again when a level (re)starts.
/// </summary>
public class AudioMaster : Component
{
    /// <summary>Background volume before any tuning is applied.</summary>
    public const float DEFAULT_BACKGROUND_VOLUME = 0.5f;

    /// <summary>How fast the background fades, volume per second.</summary>
    public const float BACKGROUND_SILENCING_SPEED = 1.0f;

    /// <summary>Share of the background volume kept while a closing cinematic plays.</summary>
    public const float BACKGROUND_SILENCING = 0.4f;

    /// <summary>How many of the latest requests <see cref="Requests"/> keeps.</summary>
    public const int REQUESTS_KEPT = 64;

    // One per thread: each scene lives on the thread that plays it.
    [ThreadStatic]
    private static AudioMaster? _default;

    /// <summary>Clips by id, kept for the whole run (they outlive the audio master's object). An id whose clip was not
    /// found holds none, so it is asked for once.</summary>
    private static Dictionary<AudioEffectType, AudioClip?>? _clips;

    /// <summary>The loader the cache was filled from: a fresh world (another content root) starts a fresh cache.</summary>
    private static AssetLoader? _clipsLoader;

    private readonly List<AudioEffectType> _requests = new(REQUESTS_KEPT);

    private bool _changeBackgroundVolume;
    private bool _silenced;
    private float _targetBackgroundVolume = DEFAULT_BACKGROUND_VOLUME;
    private AudioSource? _ballSource;
    private AudioSource? _playerSource;
    private AudioSource? _backwardSource;
    private AudioSource? _background;
    private AudioEffectType _backwardSourcePlayingClip = AudioEffectType.Empty;
    private AudioListener? _listener;
    private GameManager? _subscribedTo;

    /// <summary>Becomes the instance as soon as it is built.</summary>
    public AudioMaster()
    {
        _default = this;
    }

    /// <summary>The instance of the running scene, or none before the first sound request.</summary>
    public static AudioMaster? Default => IsLive(_default) ? _default : null;

    /// <summary>The latest ids asked for (up to <see cref="REQUESTS_KEPT"/>), oldest first; silent ids included.</summary>
    public IReadOnlyList<AudioEffectType> Requests => _requests;

    /// <summary>The source the ball's sounds play on.</summary>
    public AudioSource? BallSource => _ballSource;

    /// <summary>The source of the kicker's and the level's short sounds.</summary>
    public AudioSource? PlayerSource => _playerSource;

    /// <summary>The source of the victory and failure tunes.</summary>
    public AudioSource? BackwardSource => _backwardSource;

    /// <summary>The looping crowd background.</summary>
    public AudioSource? Background => _background;

    /// <summary>The listener on the audio master's own object.</summary>
    public AudioListener? Listener => _listener;

    /// <summary>The volume the background is fading towards.</summary>
    public float TargetBackgroundVolume => _targetBackgroundVolume;

    /// <summary>True while the background fades.</summary>
    public bool BackgroundFading => _changeBackgroundVolume;

    /// <summary>The tune last sent to the backward source (<see cref="AudioEffectType.Failure"/> or
    /// <see cref="AudioEffectType.Victory"/>), or <see cref="AudioEffectType.Empty"/>.</summary>
    public AudioEffectType BackwardSourcePlayingClip => _backwardSourcePlayingClip;

    /// <summary>Plays the sound of <paramref name="et"/>, creating the audio master on first use.</summary>
    public static void PlayEffect(AudioEffectType et)
    {
        if (!IsLive(_default))
        {
            var scene = GameScene.Current;
            if (scene is null || !scene.App.IsPlaying)
            {
                return;
            }

            var obj = scene.CreateObject("audioMaster");
            obj.Transform.Position = Vector3.Zero;
            _default = obj.Add<AudioMaster>();
            if (_clips is null || _clipsLoader != scene.Assets)
            {
                _clips = [];
                _clipsLoader = scene.Assets;
            }

            _default.Prepare();
        }

        _default!.Play(et);
    }

    /// <summary>The clip name of <paramref name="et"/> under "Audio/", or none for a silent id.</summary>
    public static string? ClipName(AudioEffectType et) => et switch
    {
        AudioEffectType.BallKicked => "ballKicked",
        AudioEffectType.Failure => "failure",
        AudioEffectType.MobNoise => "mobNoise",
        AudioEffectType.Victory => "victory",
        AudioEffectType.BoxerGloveLevel_Explode => "boxerGloveExplode",
        AudioEffectType.BoxerGloveLevel_Fail => "boxerGloveFail",
        AudioEffectType.BoxerGloveLevel_End => "boxerGloveEnd",
        AudioEffectType.BallMissed => "miss",
        _ => null,
    };

    /// <summary>Builds the listener and the four sources and joins the controller's level-start and cinematic events.</summary>
    public void Prepare()
    {
        if (_background is not null)
        {
            return;
        }

        _listener = Owner.Get<AudioListener>() ?? Owner.Add<AudioListener>();
        float bg = GetBackgroundVolume();
        float fx = GetEffectsVolume();
        _backwardSource = MakeSource("backwards", fx, false, new Vector3(0f, 1f, -2f));
        _ballSource = MakeSource("ballSource", fx, false, new Vector3(0f, 0f, 2f));
        _playerSource = MakeSource("player", fx, false, Vector3.Zero);
        _background = MakeSource("background", bg, true, new Vector3(0f, 1f, -2f));
        _targetBackgroundVolume = _background.Volume;

        var gm = GameManager.Instance;
        if (gm is not null)
        {
            gm.levelRestartEvent += LevelStarts;
            gm.endCinematicEvent += LevelEnds;
            _subscribedTo = gm;
        }
    }

    /// <summary>Starts the clip of <paramref name="et"/> from its beginning on its source, cutting off what that source
    /// was playing; an id without a clip leaves the source silent.</summary>
    public void Play(AudioEffectType et)
    {
        if (_requests.Count == REQUESTS_KEPT)
        {
            _requests.RemoveAt(0);
        }

        _requests.Add(et);
        if (_background is null)
        {
            Prepare();
        }

        AudioSource? source;
        switch (et)
        {
            case AudioEffectType.BallKicked:
            case AudioEffectType.BoxerGloveLevel_Explode:
            case AudioEffectType.BoxerGloveLevel_Fail:
            case AudioEffectType.BoxerGloveLevel_End:
                source = _ballSource;
                break;
            case AudioEffectType.Failure:
            case AudioEffectType.Victory:
                source = _backwardSource;
                _backwardSourcePlayingClip = et;
                break;
            case AudioEffectType.MobNoise:
                source = _background;
                break;
            default:
                source = _playerSource;
                break;
        }

        var clip = _clips is not null && _clips.TryGetValue(et, out var cached) ? cached : LoadClip(et);
        if (source is null)
        {
            return;
        }

        source.Clip = clip;
        source.Play();
    }

    /// <summary>Loads the clip of <paramref name="et"/> and keeps it in the cache, also when it was not found (so a
    /// missing clip is asked for once). A silent id gives none without touching the loader or the cache.</summary>
    public AudioClip? LoadClip(AudioEffectType et)
    {
        string? name = ClipName(et);
        if (name is null)
        {
            return null;
        }

        var clip = Scene.Assets.Load<AudioClip>("Audio/" + name);
        if (_clips is null || _clipsLoader != Scene.Assets)
        {
            _clips = [];
            _clipsLoader = Scene.Assets;
        }

        _clips[et] = clip;
        return clip;
    }

    /// <summary>Music volume: the tuned background volume at half strength, times the player's music setting.</summary>
    public float GetBackgroundVolume() =>
        Tuning().SoundVolume_Background * DEFAULT_BACKGROUND_VOLUME * PlayerPreferences.CurrentMusicScale;

    /// <summary>Sound-effect volume, as tuned, times the player's setting (none while effects are off).</summary>
    public float GetEffectsVolume() => Tuning().SoundVolume_Effects * PlayerPreferences.CurrentEffectsScale;

    /// <summary>
    /// The player changed a volume: every source takes the new one at once, sounds already playing included; the
    /// background keeps its lowering under a closing cinematic.
    /// </summary>
    public void ApplyVolumes()
    {
        float fx = GetEffectsVolume();
        foreach (var source in new[] { _ballSource, _playerSource, _backwardSource })
        {
            if (source.IsAlive())
            {
                source!.Volume = fx;
            }
        }

        if (_background.IsAlive())
        {
            _targetBackgroundVolume = GetBackgroundVolume() * (_silenced ? BACKGROUND_SILENCING : 1f);
            _background!.Volume = _targetBackgroundVolume;
            _changeBackgroundVolume = false;
        }
    }

    /// <summary>Runs on the controller's level-restart event: the background comes back up, and a failure tune stops (a
    /// victory tune is left to finish).</summary>
    public void LevelStarts()
    {
        _silenced = false;
        _targetBackgroundVolume = GetBackgroundVolume();
        _changeBackgroundVolume = true;
        if (_backwardSourcePlayingClip == AudioEffectType.Failure)
        {
            _backwardSource?.Stop();
            _backwardSourcePlayingClip = AudioEffectType.Empty;
        }
    }

    /// <summary>Runs on the controller's end-cinematic event: the background goes down under the closing pose.</summary>
    public void LevelEnds()
    {
        _silenced = true;
        _changeBackgroundVolume = true;
        _targetBackgroundVolume = GetBackgroundVolume() * BACKGROUND_SILENCING;
    }

    /// <summary>Runs every frame: moves the background volume towards its target while a fade runs.</summary>
    protected override void OnFrame()
    {
        if (!_changeBackgroundVolume || _background is null)
        {
            return;
        }

        float volume = _background.Volume;
        float target = Math.Clamp(_targetBackgroundVolume, 0f, 1f);
        if (volume != target)
        {
            float step = BACKGROUND_SILENCING_SPEED * Scene.Clock.DeltaTime;
            _background.Volume = volume < target ? MathF.Min(volume + step, target) : MathF.Max(volume - step, target);
        }

        if (_background.Volume == target)
        {
            _changeBackgroundVolume = false;
        }
    }

    /// <summary>Runs at destruction: stops being the instance and leaves the controller's events.</summary>
    protected override void OnDestroyed()
    {
        if (_default == this)
        {
            _default = null;
        }

        var gm = GameManager.Current;
        if (_subscribedTo is not null && gm == _subscribedTo)
        {
            gm.levelRestartEvent -= LevelStarts;
            gm.endCinematicEvent -= LevelEnds;
        }

        _subscribedTo = null;
    }

    private static bool IsLive(AudioMaster? master) =>
        master.IsAlive() && master!.Owner is not null && !master.Owner.IsDestroyed && master.Scene == GameScene.Current;

    private static DataGameMain Tuning() => GameManager.Current?.DataGameMain ?? new DataGameMain();

    private AudioSource MakeSource(string name, float volume, bool loop, Vector3 localPosition)
    {
        var obj = Scene.CreateObject(name, Transform);
        obj.Transform.LocalPosition = localPosition;
        var source = obj.Add<AudioSource>();
        source.PlayOnEnable = false;
        source.Volume = volume;
        source.Loop = loop;
        return source;
    }
}
