using KickPath.Game.AudioEffects;
using KickPath.Game.Diagnostics;
using KickPath.Platform.Diagnostics;
using KickPath.Platform.Input;
using KickPath.Platform.Scene;

namespace KickPath.Game.GameFlow;

/// <summary>
/// The player's own settings: sound effects on or off and their volume, the music's volume, full screen and the
/// frame-rate read-out. Kept in the persistent store beside the progress, one integer each; a value the store holds
/// that makes no sense (out of range, or not a number) reads as its default, once logged. F11 toggles full screen,
/// and the read-out's own F3 is remembered. The window host applies full screen; the audio master reads the volumes.
/// </summary>
public sealed class PlayerPreferences : Component
{
    public const string PREFS_KEY_SOUND_EFFECTS = "SoundEffects";
    public const string PREFS_KEY_EFFECTS_VOLUME = "EffectsVolume";
    public const string PREFS_KEY_MUSIC_VOLUME = "MusicVolume";
    public const string PREFS_KEY_FULL_SCREEN = "FullScreen";
    public const string PREFS_KEY_FRAME_RATE = "ShowFrameRate";

    /// <summary>Volumes are kept in percent and changed in steps of this many.</summary>
    public const int VOLUME_STEP = 10;

    /// <summary>A fresh player hears the game as it was tuned.</summary>
    public const int DEFAULT_VOLUME = 100;

    /// <summary>The key that toggles full screen.</summary>
    public const Key FULL_SCREEN_KEY = Key.F11;

    private static PlayerPreferences? _default;

    private FPSCounter? _fps;

    public PlayerPreferences()
    {
        _default = this;
    }

    /// <summary>Raised after any setting changed.</summary>
    public event Action? Changed;

    /// <summary>The instance of the running scene, or none.</summary>
    public static PlayerPreferences? Default =>
        _default.IsAlive() && (GameScene.Current is null || _default!.Scene == GameScene.Current) ? _default : null;

    public bool SoundEffects => ReadInt(PREFS_KEY_SOUND_EFFECTS, 1, 0, 1) == 1;

    /// <summary>Sound-effect volume, percent (0 to 100).</summary>
    public int EffectsVolume => ReadInt(PREFS_KEY_EFFECTS_VOLUME, DEFAULT_VOLUME, 0, 100);

    /// <summary>Music volume, percent (0 to 100).</summary>
    public int MusicVolume => ReadInt(PREFS_KEY_MUSIC_VOLUME, DEFAULT_VOLUME, 0, 100);

    public bool FullScreen => ReadInt(PREFS_KEY_FULL_SCREEN, 0, 0, 1) == 1;

    public bool ShowFrameRate => ReadInt(PREFS_KEY_FRAME_RATE, 0, 0, 1) == 1;

    /// <summary>What sound effects are multiplied by: 0 when they are off.</summary>
    public float EffectsScale => SoundEffects ? EffectsVolume / 100f : 0f;

    /// <summary>What the music is multiplied by.</summary>
    public float MusicScale => MusicVolume / 100f;

    /// <summary>What sound effects are multiplied by in the running scene: 1 when it keeps no preferences.</summary>
    public static float CurrentEffectsScale => Default?.EffectsScale ?? 1f;

    /// <summary>What the music is multiplied by in the running scene: 1 when it keeps no preferences.</summary>
    public static float CurrentMusicScale => Default?.MusicScale ?? 1f;

    public void SetSoundEffects(bool on) => Write(PREFS_KEY_SOUND_EFFECTS, on ? 1 : 0);

    public void SetEffectsVolume(int percent) => Write(PREFS_KEY_EFFECTS_VOLUME, Math.Clamp(percent, 0, 100));

    public void SetMusicVolume(int percent) => Write(PREFS_KEY_MUSIC_VOLUME, Math.Clamp(percent, 0, 100));

    public void SetFullScreen(bool on) => Write(PREFS_KEY_FULL_SCREEN, on ? 1 : 0);

    public void SetShowFrameRate(bool on)
    {
        Write(PREFS_KEY_FRAME_RATE, on ? 1 : 0);
        if (FindFps() is { } fps && fps.Visible != on)
        {
            fps.SetVisible(on);
        }
    }

    /// <summary>Runs before the first frame: the read-out shows as it was left, the volumes reach the sound.</summary>
    protected override void OnFirstFrame()
    {
        if (FindFps() is { } fps)
        {
            fps.SetVisible(ShowFrameRate);
        }

        AudioMaster.Default?.ApplyVolumes();
    }

    /// <summary>Runs every frame: F11 toggles full screen; the read-out's F3 is remembered.</summary>
    protected override void OnFrame()
    {
        if (Scene.Input.IsKeyPressed(FULL_SCREEN_KEY))
        {
            SetFullScreen(!FullScreen);
        }

        if (FindFps() is { } fps && fps.Visible != ShowFrameRate)
        {
            Write(PREFS_KEY_FRAME_RATE, fps.Visible ? 1 : 0);
        }
    }

    protected override void OnDestroyed()
    {
        if (_default == this)
        {
            _default = null;
        }
    }

    private FPSCounter? FindFps()
    {
        if (_fps.IsNullOrDestroyed())
        {
            _fps = Scene.FindComponent<FPSCounter>();
        }

        return _fps;
    }

    private int ReadInt(string key, int fallback, int min, int max)
    {
        int value = Scene.Store.GetInt(key, fallback);
        if (value >= min && value <= max)
        {
            return value;
        }

        Scene.Log.Once("prefs:" + key, LogLevel.Warning, $"Settings: '{key}' holds {value}, outside {min} to {max}; using {fallback}");
        return fallback;
    }

    private void Write(string key, int value)
    {
        if (Scene.Store.HasKey(key) && Scene.Store.GetInt(key) == value)
        {
            return;
        }

        Scene.Store.SetInt(key, value);
        AudioMaster.Default?.ApplyVolumes();
        Changed?.Invoke();
    }
}
