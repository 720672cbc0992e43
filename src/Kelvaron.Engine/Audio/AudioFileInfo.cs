/*
 * Measures a clip so that AudioSystem.LoadClip can choose between streaming and memory; a null
 * result there means memory. Read checks the first four bytes, rewinds, and passes the open stream
 * to ReadWav or ReadOgg, which both parse from position 0. WAV frames come from the data chunk's
 * byte count, Ogg frames from a page near the end.
 */
using System.Buffers.Binary;

namespace Kelvaron.Engine.Audio;

/// <summary>The format facts of an audio file read from its headers alone, without decoding: enough for a backend
/// without a device to know how long a clip lasts.</summary>
public readonly record struct AudioFileInfo(int SampleRate, int Channels, long Frames)
{
    public float Length => SampleRate > 0 ? (float)((double)Frames / SampleRate) : 0f;

    /// <summary>Reads a RIFF/WAVE (PCM or float) or Ogg Vorbis file; null when it is neither or is damaged.</summary>
    public static AudioFileInfo? Read(string path)
    {
        try
        {
            using var f = File.OpenRead(path);
            Span<byte> magic = stackalloc byte[4];
            if (f.Read(magic) != 4) return null;
            f.Position = 0;
            if (magic.SequenceEqual("RIFF"u8)) return ReadWav(f);
            if (magic.SequenceEqual("OggS"u8)) return ReadOgg(f);
            return null;
        }
        catch (IOException)
        {
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static AudioFileInfo? ReadWav(Stream f)
    {
        Span<byte> h = stackalloc byte[12];
        if (f.Read(h) != 12 || !h[8..12].SequenceEqual("WAVE"u8)) return null;
        int rate = 0, channels = 0, blockAlign = 0;
        Span<byte> chunk = stackalloc byte[8];
        Span<byte> fmt = stackalloc byte[16];
        while (f.Read(chunk) == 8)
        {
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
            // Chunks are padded to an even size: a size of 5 moves on 6 bytes.
            long next = f.Position + size + (size & 1);
            if (chunk[..4].SequenceEqual("fmt "u8))
            {
                if (size < 16 || f.Read(fmt) != 16) return null;
                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
                rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(fmt[4..]);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(fmt[12..]);
            }
            else if (chunk[..4].SequenceEqual("data"u8))
            {
                // Fails when data comes before fmt, and keeps the division below from dividing by
                // zero. A rate above int.MaxValue has turned negative and fails too.
                if (rate <= 0 || channels <= 0 || blockAlign <= 0) return null;
                // A declared size beyond the end of the file counts only the bytes present. With a
                // blockAlign of 4, 176400 bytes give 44100 frames.
                long available = Math.Min(size, f.Length - f.Position);
                return new AudioFileInfo(rate, channels, available / blockAlign);
            }
            if (next > f.Length) return null;
            // The seek also skips any fmt bytes after the 16 read.
            f.Position = next;
        }
        return null;
    }

    // The identification header (first packet) gives the rate; the granule position of the last page is the frame count.
    private static AudioFileInfo? ReadOgg(Stream f)
    {
        Span<byte> page = stackalloc byte[27 + 255];
        if (f.Read(page[..27]) != 27) return null;
        int segments = page[26];
        if (f.Read(page.Slice(27, segments)) != segments) return null;
        Span<byte> id = stackalloc byte[16];
        if (f.Read(id) != 16 || id[0] != 1 || !id[1..7].SequenceEqual("vorbis"u8)) return null;
        int channels = id[11];
        int rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(id[12..]);

        // An Ogg page is at most 65307 bytes, so this tail holds the last page's header.
        long tail = Math.Max(0, f.Length - 65536);
        f.Position = tail;
        var buf = new byte[f.Length - tail];
        f.ReadExactly(buf);
        // Searches backwards, so the last page wins; starting 27 bytes before the end keeps the
        // granule read inside the buffer.
        for (int i = buf.Length - 27; i >= 0; i--)
        {
            if (buf[i] != 'O' || buf[i + 1] != 'g' || buf[i + 2] != 'g' || buf[i + 3] != 'S') continue;
            long granule = BinaryPrimitives.ReadInt64LittleEndian(buf.AsSpan(i + 6));
            // A granule of -1 marks a page on which no packet ends, so the search goes on to an
            // earlier page.
            if (granule >= 0 && rate > 0) return new AudioFileInfo(rate, channels, granule);
        }
        return null;
    }
}
