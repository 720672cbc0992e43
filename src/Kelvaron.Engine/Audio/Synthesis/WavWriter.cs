/*
 * Builds the header and the converted samples in one array, then hands it to the stream in a
 * single write. The path overload wraps the stream overload: it creates the directory, fills a
 * temporary file beside the target and moves it into place. The stream overload leaves its stream
 * open for the caller.
 */
using System.Buffers.Binary;

namespace Kelvaron.Engine.Audio.Synthesis;

/// <summary>Writes mono float samples as a 16-bit PCM RIFF/WAVE file.</summary>
public static class WavWriter
{
    public const int HeaderSize = 44;

    public static void Write(string path, ReadOnlySpan<float> samples, int sampleRate)
    {
        string? dir = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // Written aside and renamed, so a reader never sees half a file.
        string temp = path + ".tmp";
        // The braceless using closes the file before the move. If writing throws, the move is
        // skipped and an existing target keeps its contents.
        using (var f = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            Write(f, samples, sampleRate);
        File.Move(temp, path, overwrite: true);
    }

    public static void Write(Stream stream, ReadOnlySpan<float> samples, int sampleRate)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "the sample rate must be positive");
        // Widened before multiplying so the size cannot overflow; the check below keeps both
        // header size fields within an int.
        long dataBytes = (long)samples.Length * 2;
        if (dataBytes > int.MaxValue - HeaderSize) throw new ArgumentException("too many samples for one WAV file", nameof(samples));

        var buf = new byte[HeaderSize + dataBytes];
        var h = buf.AsSpan();
        "RIFF"u8.CopyTo(h);
        // Counts everything after the first 8 bytes: 100 samples give 200 data bytes and 236 here.
        BinaryPrimitives.WriteInt32LittleEndian(h[4..], (int)(36 + dataBytes));
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(h[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(h[22..], 1); // mono
        BinaryPrimitives.WriteInt32LittleEndian(h[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(h[28..], sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(h[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(h[34..], 16);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[40..], (int)dataBytes);

        for (int i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(h[(HeaderSize + 2 * i)..], ToPcm16(samples[i]));
        stream.Write(buf);
    }

    /// <summary>Rounds to the nearest 16-bit step; out-of-range values are held at full scale, NaN becomes silence.</summary>
    public static short ToPcm16(float v)
    {
        if (float.IsNaN(v)) return 0;
        // Scaling by 32767 keeps both signs symmetric: −1 gives −32767, and 0.5 gives 16383.5,
        // which rounds to 16384.
        double s = Math.Round(Math.Clamp(v, -1f, 1f) * 32767.0, MidpointRounding.AwayFromZero);
        return (short)s;
    }
}
