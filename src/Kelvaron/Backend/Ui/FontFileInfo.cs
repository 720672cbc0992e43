/*
 * Walks the table directory of a font held in memory, takes the metrics from head and hhea, and
 * expands one cmap subtable into a set of codepoints. Read loads the bytes and hands them to
 * Parse, which locates the tables and calls ReadCmap before the private constructor stores the
 * results. FontCache then uses the metrics to turn an em size into a raster height, and the
 * codepoints to choose which glyphs to load. Missing tables, a missing Unicode map and truncated
 * data surface as InvalidDataException, which FontCache logs before treating the face as
 * unavailable.
 */
using System.Buffers.Binary;

namespace Kelvaron.Backend.Ui;

/// <summary>
/// What the UI needs to know of a TrueType or OpenType file before rasterising it: the vertical metrics the
/// rasteriser scales by (hhea ascender and descender), the em size, and which codepoints it has glyphs for.
/// </summary>
internal sealed class FontFileInfo
{
    private readonly HashSet<int> codepoints;

    private FontFileInfo(int unitsPerEm, int ascender, int descender, int lineGap, HashSet<int> codepoints)
    {
        UnitsPerEm = unitsPerEm;
        Ascender = ascender;
        Descender = descender;
        LineGap = lineGap;
        this.codepoints = codepoints;
    }

    public int UnitsPerEm { get; }

    public int Ascender { get; }

    /// <summary>Negative below the baseline.</summary>
    public int Descender { get; }

    public int LineGap { get; }

    public int CodepointCount => codepoints.Count;

    /// <summary>Every codepoint with a glyph, in increasing order.</summary>
    public int[] SortedCodepoints()
    {
        var all = codepoints.ToArray();
        Array.Sort(all);
        return all;
    }

    public bool HasGlyph(int codepoint) => codepoints.Contains(codepoint);

    public static FontFileInfo Read(string path) => Parse(File.ReadAllBytes(path), path);

    public static FontFileInfo Parse(ReadOnlySpan<byte> data, string name)
    {
        // Offsets are not checked one by one: slicing past the end of the span, or reading from
        // too few bytes, throws ArgumentOutOfRangeException, which the catch below converts.
        try
        {
            int numTables = U16(data, 4);
            int head = -1, hhea = -1, cmap = -1;
            for (int i = 0; i < numTables; i++)
            {
                // Records are 16 bytes each after a 12-byte header, so record 2 starts at 12 + 2 *
                // 16 = 44.
                int record = 12 + i * 16;
                uint tag = BinaryPrimitives.ReadUInt32BigEndian(data[record..]);
                int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(data[(record + 8)..]);
                switch (tag)
                {
                    case 0x68656164: head = offset; break; // head
                    case 0x68686561: hhea = offset; break; // hhea
                    case 0x636D6170: cmap = offset; break; // cmap
                }
            }
            if (head < 0 || hhea < 0 || cmap < 0) throw new InvalidDataException($"{name}: missing head, hhea or cmap table");
            return new FontFileInfo(U16(data, head + 18), S16(data, hhea + 4), S16(data, hhea + 6), S16(data, hhea + 8), ReadCmap(data, cmap, name));
        }
        catch (ArgumentOutOfRangeException)
        {
            throw new InvalidDataException($"{name}: truncated font file");
        }
    }

    private static HashSet<int> ReadCmap(ReadOnlySpan<byte> data, int cmap, string name)
    {
        int count = U16(data, cmap + 2);
        int best = -1, bestRank = 0;
        for (int i = 0; i < count; i++)
        {
            int rec = cmap + 4 + i * 8;
            int platform = U16(data, rec), encoding = U16(data, rec + 2);
            // Subtable offsets count from the start of the cmap table, not of the file.
            int sub = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(data[(rec + 4)..]);
            int format = U16(data, sub);
            // Prefer a full Unicode table (format 12) over the basic plane (format 4).
            int rank = (platform, encoding, format) switch
            {
                (3, 10, 12) or (0, 4, 12) or (0, 6, 12) => 3,
                (3, 1, 4) or (0, 3, 4) => 2,
                (0, _, 4) => 1,
                _ => 0,
            };
            // The strict comparison keeps the first of equally ranked subtables and never picks
            // one of rank 0.
            if (rank > bestRank)
            {
                bestRank = rank;
                best = sub;
            }
        }
        if (best < 0) throw new InvalidDataException($"{name}: no Unicode character map");
        var set = new HashSet<int>();
        if (U16(data, best) == 12)
        {
            int groups = (int)BinaryPrimitives.ReadUInt32BigEndian(data[(best + 12)..]);
            for (int g = 0; g < groups; g++)
            {
                int at = best + 16 + g * 12;
                int start = (int)BinaryPrimitives.ReadUInt32BigEndian(data[at..]);
                int end = (int)BinaryPrimitives.ReadUInt32BigEndian(data[(at + 4)..]);
                uint glyph = BinaryPrimitives.ReadUInt32BigEndian(data[(at + 8)..]);
                // Glyph ids rise with the codepoint: a group starting at 65 with glyph 36 gives 67
                // glyph 38. Id 0 means no glyph, and the cap stops a huge end value at the last
                // Unicode codepoint.
                for (int c = start; c <= end && c <= 0x10FFFF; c++)
                    if (glyph + (uint)(c - start) != 0) set.Add(c);
            }
            return set;
        }
        int segCount = U16(data, best + 6) / 2;
        // Four parallel arrays of 2-byte entries; the extra 2 skips a padding word after the end
        // codes. With 3 segments they begin at 14, 22, 28 and 34 from the subtable.
        int ends = best + 14, starts = ends + segCount * 2 + 2, deltas = starts + segCount * 2, ranges = deltas + segCount * 2;
        for (int s = 0; s < segCount; s++)
        {
            int end = U16(data, ends + s * 2), start = U16(data, starts + s * 2);
            int delta = S16(data, deltas + s * 2);
            int rangeAt = ranges + s * 2, range = U16(data, rangeAt);
            // 0xFFFF belongs to the closing segment and is no character.
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (range == 0)
                {
                    // The sum wraps at 16 bits: codepoint 65 with delta -29 gives glyph 36.
                    glyph = (c + delta) & 0xFFFF;
                }
                else
                {
                    // The range offset counts bytes from its own position in the file. A stored 0
                    // means no glyph, so the delta must not be added to it.
                    glyph = U16(data, rangeAt + range + (c - start) * 2);
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) set.Add(c);
            }
        }
        return set;
    }

    private static int U16(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d[at..]);

    private static int S16(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadInt16BigEndian(d[at..]);
}
