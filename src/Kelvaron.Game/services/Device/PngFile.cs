using System.Buffers.Binary;

namespace Kelvaron.Game;

/// <summary>Recognises a PNG image: its signature, a well-formed header chunk first and an end chunk last.</summary>
public static class PngFile
{
    private static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    private static ReadOnlySpan<byte> End => [0, 0, 0, 0, (byte)'I', (byte)'E', (byte)'N', (byte)'D', 0xAE, 0x42, 0x60, 0x82];

    public static bool IsPng(ReadOnlySpan<byte> data, out int width, out int height)
    {
        width = height = 0;
        // Signature, the 25-byte header chunk, the 12-byte end chunk.
        if (data.Length < 8 + 25 + 12 || !data.StartsWith(Signature)) return false;
        var header = data.Slice(8, 25);
        if (BinaryPrimitives.ReadUInt32BigEndian(header) != 13 || !header.Slice(4, 4).SequenceEqual("IHDR"u8)) return false;
        uint w = BinaryPrimitives.ReadUInt32BigEndian(header.Slice(8, 4));
        uint h = BinaryPrimitives.ReadUInt32BigEndian(header.Slice(12, 4));
        if (w == 0 || h == 0 || w > int.MaxValue || h > int.MaxValue) return false;
        if (!data.EndsWith(End)) return false;
        width = (int)w;
        height = (int)h;
        return true;
    }
}
