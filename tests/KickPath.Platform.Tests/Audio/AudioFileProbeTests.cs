/*
 * Checks how the length of a sound is worked out from the bytes of its file. The samples are built
 * in memory: Wav writes a complete 16-bit PCM file, while Ogg joins two pages made by Page with
 * filler between them. Each goes to the probe as a stream, and the result is compared with frames
 * divided by sample rate. Input that is not a sound must give false and a length of 0.
 */
using System.Buffers.Binary;
using KickPath.Platform.Audio;

namespace KickPath.Platform.Tests.Audio;

public sealed class AudioFileProbeTests
{
    [Theory]
    [InlineData(22050, 1, 11025, 0.5f)]
    [InlineData(44100, 2, 44100, 1f)]
    [InlineData(48000, 2, 12000, 0.25f)]
    public void AWavFilesLengthComesFromItsHeader(int rate, int channels, int frames, float seconds)
    {
        using var stream = new MemoryStream(Wav(rate, channels, frames, withListChunk: true));
        Assert.True(AudioFileProbe.TryReadLength(stream, out float length));
        Assert.Equal(seconds, length, 4);
    }

    /// <summary>
    /// The last page's granule position counts samples from the start, so 66150 / 44100 gives 1.5
    /// s.
    /// </summary>
    [Fact]
    public void AnOggVorbisFilesLengthComesFromItsLastPage()
    {
        using var stream = new MemoryStream(Ogg(sampleRate: 44100, lastGranule: 66150));
        Assert.True(AudioFileProbe.TryReadLength(stream, out float length));
        Assert.Equal(1.5f, length, 4);
    }

    /// <summary>
    /// The last case has a valid RIFF/WAVE opening but no format or data chunk after it.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not a sound file at all")]
    [InlineData("RIFF\0\0\0\0WAVEjunk")]
    public void SomethingElseHasNoLength(string text)
    {
        using var stream = new MemoryStream(System.Text.Encoding.ASCII.GetBytes(text));
        Assert.False(AudioFileProbe.TryReadLength(stream, out float length));
        Assert.Equal(0f, length);
    }

    [Fact]
    public void AClipFromAMissingFileIsMadeWithUnknownLength()
    {
        var clip = AudioClip.FromFile("Audio/nothing", "Audio/nothing.wav", Path.Combine(Path.GetTempPath(), "kickpath-no-such-file.wav"));
        Assert.Equal("Audio/nothing", clip.Name);
        Assert.Equal(0f, clip.Length);
    }

    internal static byte[] Wav(int rate, int channels, int frames, bool withListChunk = false)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        // Two bytes per sample: 11025 mono frames take 22050 bytes, which at 44100 bytes per
        // second last 0.5 s.
        int data = frames * channels * 2;
        // The chunk declares 3 bytes of content and is padded to an even length, so a reader that
        // skips only 3 bytes misses the data chunk.
        byte[] list = withListChunk ? "LIST\u0003\0\0\0abc\0"u8.ToArray() : [];
        w.Write("RIFF"u8);
        // The RIFF size counts what follows this field: 36 bytes of fixed headers, the optional
        // chunk and the samples.
        w.Write(36 + list.Length + data);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)channels);
        w.Write(rate);
        w.Write(rate * channels * 2);
        w.Write((short)(channels * 2));
        w.Write((short)16);
        w.Write(list);
        w.Write("data"u8);
        w.Write(data);
        w.Write(new byte[data]);
        return ms.ToArray();
    }

    private static byte[] Ogg(int sampleRate, long lastGranule)
    {
        var bytes = new List<byte>();
        bytes.AddRange(Page(0, [1, .. "vorbis"u8, 0, 0, 0, 0, 1, .. Le32(sampleRate), 0, 0, 0, 0]));
        // The filler keeps the two pages apart, so the last one has to be searched for.
        bytes.AddRange(new byte[500]);
        bytes.AddRange(Page(lastGranule, [5, 5, 5]));
        return [.. bytes];
    }

    private static byte[] Page(long granule, byte[] packet)
    {
        var page = new List<byte>();
        page.AddRange("OggS"u8.ToArray());
        page.Add(0);
        page.Add(0);
        var g = new byte[8];
        BinaryPrimitives.WriteInt64LittleEndian(g, granule);
        page.AddRange(g);
        page.AddRange(new byte[12]); // serial, sequence, checksum
        page.Add(1);
        // The packet is a single segment, so it must stay under 255 bytes; a value of 255 would
        // mean that it continues.
        page.Add((byte)packet.Length);
        page.AddRange(packet);
        return [.. page];
    }

    private static byte[] Le32(int v)
    {
        var b = new byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(b, v);
        return b;
    }
}
