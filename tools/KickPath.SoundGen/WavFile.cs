/*
 * Writes a 44-byte RIFF header, then the samples; a looped signal stops at LoopLength, leaving out
 * the tail MakeLoop cleared.
 */
namespace KickPath.SoundGen;

/// <summary>Writes 16-bit PCM mono WAV files.</summary>
public static class WavFile
{
    public static void Write(string path, Signal signal)
    {
        int count = signal.LoopLength > 0 ? signal.LoopLength : signal.Length;
        using var stream = File.Create(path);
        using var w = new BinaryWriter(stream);
        int data = count * 2;
        w.Write("RIFF"u8);
        // Counts the bytes after this field: 4 for "WAVE", 24 for the format chunk, 8 for the data
        // header, then the samples.
        w.Write(36 + data);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(Signal.SampleRate);
        w.Write(Signal.SampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(data);
        for (int i = 0; i < count; i++)
        {
            // Clamping before the cast keeps samples beyond ±1 from wrapping round.
            w.Write((short)Math.Clamp((int)MathF.Round(signal.Samples[i] * 32767f), -32768, 32767));
        }
    }
}
