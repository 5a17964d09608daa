using System.Buffers.Binary;

namespace KickPath.Platform.Audio;

/// <summary>Reads how long a WAV or OGG Vorbis file plays from its headers, without decoding it.</summary>
public static class AudioFileProbe
{
    /// <summary>Seconds of sound in the file; false (and 0) when it is neither a readable WAV nor an OGG Vorbis file.</summary>
    public static bool TryReadLength(Stream stream, out float seconds)
    {
        ArgumentNullException.ThrowIfNull(stream);
        seconds = 0f;
        Span<byte> head = stackalloc byte[12];
        if (!stream.CanSeek || stream.ReadAtLeast(head, 12, throwOnEndOfStream: false) < 12)
        {
            return false;
        }

        if (head[..4].SequenceEqual("RIFF"u8) && head[8..12].SequenceEqual("WAVE"u8))
        {
            return TryReadWav(stream, out seconds);
        }

        if (head[..4].SequenceEqual("OggS"u8))
        {
            return TryReadOgg(stream, out seconds);
        }

        return false;
    }

    private static bool TryReadWav(Stream stream, out float seconds)
    {
        seconds = 0f;
        Span<byte> chunk = stackalloc byte[8];
        Span<byte> fmt = stackalloc byte[16];
        int sampleRate = 0;
        int blockAlign = 0;
        while (stream.ReadAtLeast(chunk, 8, throwOnEndOfStream: false) == 8)
        {
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
            long next = stream.Position + size + (size & 1);
            if (chunk[..4].SequenceEqual("fmt "u8) && size >= 16)
            {
                if (stream.ReadAtLeast(fmt, 16, throwOnEndOfStream: false) < 16)
                {
                    return false;
                }

                sampleRate = BinaryPrimitives.ReadInt32LittleEndian(fmt[4..]);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(fmt[12..]);
            }
            else if (chunk[..4].SequenceEqual("data"u8))
            {
                if (sampleRate <= 0 || blockAlign <= 0)
                {
                    return false;
                }

                // A streamed file may leave the size unset or too large; what is really there counts.
                long available = Math.Min(size, stream.Length - stream.Position);
                seconds = (float)(available / blockAlign / (double)sampleRate);
                return true;
            }

            if (next > stream.Length)
            {
                return false;
            }

            stream.Position = next;
        }

        return false;
    }

    private static bool TryReadOgg(Stream stream, out float seconds)
    {
        seconds = 0f;

        // First page: header (27 bytes) + segment table, then the Vorbis identification packet.
        stream.Position = 26;
        int segments = stream.ReadByte();
        if (segments < 0)
        {
            return false;
        }

        stream.Position = 27 + segments;
        Span<byte> id = stackalloc byte[16];
        if (stream.ReadAtLeast(id, 16, throwOnEndOfStream: false) < 16 || id[0] != 1 || !id[1..7].SequenceEqual("vorbis"u8))
        {
            return false;
        }

        int sampleRate = BinaryPrimitives.ReadInt32LittleEndian(id[12..]);
        if (sampleRate <= 0)
        {
            return false;
        }

        // The last page's granule position is the number of the last sample.
        int tail = (int)Math.Min(stream.Length, 65_536);
        byte[] buffer = new byte[tail];
        stream.Position = stream.Length - tail;
        stream.ReadExactly(buffer);
        for (int i = tail - 14; i >= 0; i--)
        {
            if (buffer.AsSpan(i, 4).SequenceEqual("OggS"u8))
            {
                long granule = BinaryPrimitives.ReadInt64LittleEndian(buffer.AsSpan(i + 6));
                if (granule <= 0)
                {
                    return false;
                }

                seconds = (float)(granule / (double)sampleRate);
                return true;
            }
        }

        return false;
    }
}
