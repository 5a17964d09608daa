/*
 * Lists four waveform choices and holds no synthesis code; Sine, being first, is the default
 * value.
 */
namespace KickPath.SoundGen;

/// <summary>Oscillator shapes.</summary>
public enum Wave
{
    Sine,
    Square,
    Saw,
    Triangle,
}
