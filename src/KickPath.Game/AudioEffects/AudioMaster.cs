using KickPath.Platform.Scene;

namespace KickPath.Game.AudioEffects;

/// <summary>
/// Plays the game's sounds. Every part of the game asks through <see cref="PlayEffect"/>; the audio master creates
/// itself on the first request. Clips and sources are filled in by the audio-and-effects subsystem; for now it records
/// the ids it was asked for.
/// </summary>
public class AudioMaster : Component
{
    private static AudioMaster? _default;

    private readonly List<AudioEffectType> _requests = [];

    /// <summary>Becomes the instance as soon as it is built.</summary>
    public AudioMaster()
    {
        _default = this;
    }

    /// <summary>The instance of the running scene, or none before the first sound request.</summary>
    public static AudioMaster? Default => IsLive(_default) ? _default : null;

    /// <summary>Every id asked for, oldest first.</summary>
    public IReadOnlyList<AudioEffectType> Requests => _requests;

    /// <summary>Plays the sound of <paramref name="id"/>, creating the audio master on first use.</summary>
    public static void PlayEffect(AudioEffectType id)
    {
        if (!IsLive(_default))
        {
            var scene = GameScene.Current;
            if (scene is null || !scene.App.IsPlaying)
            {
                return;
            }

            _default = scene.CreateObject("AudioMaster").Add<AudioMaster>();
        }

        _default!._requests.Add(id);
    }

    /// <summary>Runs at destruction: stops being the instance.</summary>
    protected override void OnDestroyed()
    {
        if (_default == this)
        {
            _default = null;
        }
    }

    private static bool IsLive(AudioMaster? master) =>
        master.IsAlive() && master!.Owner is not null && master.Scene == GameScene.Current;
}
