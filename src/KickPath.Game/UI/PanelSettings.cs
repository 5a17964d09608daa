using System.Globalization;
using KickPath.Game.GameFlow;
using KickPath.Platform.Rendering;
using KickPath.Platform.Scene;
using KickPath.Platform.UI;

namespace KickPath.Game.UI;

/// <summary>
/// The settings screen, opened from the main menu and from the pause screen: sound effects on or off, the effects' and
/// the music's volume in steps, full screen and the frame-rate read-out. Every press is kept at once in the player's
/// preferences; BACK (or Escape) closes the screen over whatever opened it.
/// </summary>
public sealed class PanelSettings : Component
{
    private static readonly Color OnColor = new(0.2f, 0.78f, 0.32f, 1f);
    private static readonly Color OffColor = new(0.5f, 0.53f, 0.6f, 1f);

#pragma warning disable CS0649 // Set from the UI template.
    internal Panel? panel;
    internal Button? buttonSound;
    internal Button? buttonEffectsDown;
    internal Button? buttonEffectsUp;
    internal Button? buttonMusicDown;
    internal Button? buttonMusicUp;
    internal Button? buttonFullScreen;
    internal Button? buttonFrameRate;
    internal Button? buttonBack;
    internal TextLabel? effectsValue;
    internal TextLabel? musicValue;
#pragma warning restore CS0649

    private readonly List<Action> _unsubscribe = [];

    /// <summary>The settings screen's panel.</summary>
    public Panel? OwnPanel => panel;

    /// <summary>True while the screen is open.</summary>
    public bool IsOpen => MenuButtons.IsOpen(panel);

    private static PlayerPreferences? Prefs => PlayerPreferences.Default;

    public void Open()
    {
        Refresh();
        panel?.OpenPanel();
    }

    public void Close() => panel?.ClosePanel();

    public void ToggleSound() => Prefs?.SetSoundEffects(!Prefs.SoundEffects);

    public void StepEffects(int steps) => Prefs?.SetEffectsVolume(Prefs.EffectsVolume + (steps * PlayerPreferences.VOLUME_STEP));

    public void StepMusic(int steps) => Prefs?.SetMusicVolume(Prefs.MusicVolume + (steps * PlayerPreferences.VOLUME_STEP));

    public void ToggleFullScreen() => Prefs?.SetFullScreen(!Prefs.FullScreen);

    public void ToggleFrameRate() => Prefs?.SetShowFrameRate(!Prefs.ShowFrameRate);

    protected override void OnFirstFrame()
    {
        _unsubscribe.Add(MenuButtons.Listen(buttonSound, ToggleSound));
        _unsubscribe.Add(MenuButtons.Listen(buttonEffectsDown, () => StepEffects(-1)));
        _unsubscribe.Add(MenuButtons.Listen(buttonEffectsUp, () => StepEffects(1)));
        _unsubscribe.Add(MenuButtons.Listen(buttonMusicDown, () => StepMusic(-1)));
        _unsubscribe.Add(MenuButtons.Listen(buttonMusicUp, () => StepMusic(1)));
        _unsubscribe.Add(MenuButtons.Listen(buttonFullScreen, ToggleFullScreen));
        _unsubscribe.Add(MenuButtons.Listen(buttonFrameRate, ToggleFrameRate));
        _unsubscribe.Add(MenuButtons.Listen(buttonBack, Close));
        Refresh();
    }

    /// <summary>Runs every frame while open: the words follow the settings (F11 and F3 change them too).</summary>
    protected override void OnFrame()
    {
        if (IsOpen)
        {
            Refresh();
        }
    }

    protected override void OnDestroyed()
    {
        foreach (var undo in _unsubscribe)
        {
            undo();
        }

        _unsubscribe.Clear();
    }

    private static string Percent(int value) => value.ToString(CultureInfo.InvariantCulture) + "%";

    private static void ShowSwitch(Button? button, bool on)
    {
        MenuButtons.Say(MenuButtons.LabelOf(button), on ? "ON" : "OFF");
        var face = button.IsAlive() ? button!.TargetGraphic : null;
        if (face.IsAlive())
        {
            face!.Color = on ? OnColor : OffColor;
        }
    }

    private void Refresh()
    {
        var prefs = Prefs;
        if (prefs is null)
        {
            return;
        }

        ShowSwitch(buttonSound, prefs.SoundEffects);
        ShowSwitch(buttonFullScreen, prefs.FullScreen);
        ShowSwitch(buttonFrameRate, prefs.ShowFrameRate);
        MenuButtons.Say(effectsValue, prefs.SoundEffects ? Percent(prefs.EffectsVolume) : "OFF");
        MenuButtons.Say(musicValue, Percent(prefs.MusicVolume));
    }
}
