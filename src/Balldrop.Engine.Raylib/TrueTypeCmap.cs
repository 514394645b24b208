/*
 * Parses a font's bytes into the set of codepoints that lead to a real glyph. Read wraps
 * ReadMapped, which finds the character map, picks one Unicode subtable and passes it to
 * ReadFormat4 or ReadFormat12. Offsets from the file are followed without length checks of their
 * own: U16 and U32 slice the span, and a slice out of range becomes the InvalidDataException that
 * Read throws.
 */
using System.Buffers.Binary;

namespace Balldrop.Engine.Raylib;

/// <summary>
/// The Unicode character map of a TrueType font: which codepoints the face has a glyph for.
/// Read straight from the file (formats 4 and 12 of the 'cmap' table), so a font's coverage can be
/// checked before, and without, a window.
/// </summary>
public sealed class TrueTypeCmap
{
    private readonly HashSet<int> _mapped;

    private TrueTypeCmap(HashSet<int> mapped) => _mapped = mapped;

    public int Count => _mapped.Count;

    public bool Contains(int codepoint) => _mapped.Contains(codepoint);

    public static TrueTypeCmap Read(ReadOnlySpan<byte> font)
    {
        try
        {
            return new TrueTypeCmap(ReadMapped(font));
        }
        catch (ArgumentOutOfRangeException)
        {
            throw new InvalidDataException("font file is truncated or damaged");
        }
    }

    private static HashSet<int> ReadMapped(ReadOnlySpan<byte> font)
    {
        var version = U32(font, 0);
        if (version == 0x74746366) // 'ttcf'
            throw new InvalidDataException("font file is a collection (.ttc); one face is needed");
        if (version != 0x00010000 && version != 0x4F54544F && version != 0x74727565)
            throw new InvalidDataException("not a TrueType or OpenType font");

        int numTables = U16(font, 4);
        var cmap = -1;
        for (var i = 0; i < numTables; i++)
        {
            // The table directory follows a 12-byte header in 16-byte records, with the table's
            // offset 8 bytes into each; record 2 starts at byte 44.
            var record = 12 + 16 * i;
            if (U32(font, record) == 0x636D6170) // 'cmap'
                cmap = (int)U32(font, record + 8);
        }
        if (cmap < 0)
            throw new InvalidDataException("font has no character map");

        // Prefer a full-Unicode subtable (format 12), else the BMP one (format 4).
        int best = -1, bestFormat = 0;
        int subtables = U16(font, cmap + 2);
        for (var i = 0; i < subtables; i++)
        {
            var record = cmap + 4 + 8 * i;
            int platform = U16(font, record), encoding = U16(font, record + 2);
            // Subtable offsets count from the start of the character map, not of the file.
            var offset = cmap + (int)U32(font, record + 4);
            var unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode)
                continue;
            int format = U16(font, offset);
            // Format 12 replaces an earlier format 4 choice but never the reverse; among equals
            // the first wins, and other formats are passed over.
            if ((format == 12 && bestFormat != 12) || (format == 4 && bestFormat == 0))
            {
                best = offset;
                bestFormat = format;
            }
        }
        if (best < 0)
            throw new InvalidDataException("font has no Unicode character map");
        return bestFormat == 12 ? ReadFormat12(font, best) : ReadFormat4(font, best);
    }

    private static HashSet<int> ReadFormat4(ReadOnlySpan<byte> font, int table)
    {
        var mapped = new HashSet<int>();
        // The field stores twice the segment count.
        var segments = U16(font, table + 6) / 2;
        var ends = table + 14;
        // Two padding bytes separate the end codes from the start codes. With 3 segments, ends lie
        // at +14, starts at +22, deltas at +28 and range offsets at +34.
        var starts = ends + 2 * segments + 2;
        var deltas = starts + 2 * segments;
        var rangeOffsets = deltas + 2 * segments;
        for (var s = 0; s < segments; s++)
        {
            int end = U16(font, ends + 2 * s), start = U16(font, starts + 2 * s);
            int delta = U16(font, deltas + 2 * s), rangeOffset = U16(font, rangeOffsets + 2 * s);
            // 0xFFFF is left out because the format's closing segment uses it as an end marker.
            for (var c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (rangeOffset == 0)
                    glyph = (c + delta) & 0xFFFF;
                else
                {
                    // A range offset counts from its own position in the file, so that position is
                    // part of the address.
                    glyph = U16(font, rangeOffsets + 2 * s + rangeOffset + 2 * (c - start));
                    // Zero means no glyph; adding the delta to it would make a missing character
                    // look mapped.
                    if (glyph != 0)
                        glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0)
                    mapped.Add(c);
            }
        }
        return mapped;
    }

    private static HashSet<int> ReadFormat12(ReadOnlySpan<byte> font, int table)
    {
        var mapped = new HashSet<int>();
        var groups = U32(font, table + 12);
        for (var g = 0; g < groups; g++)
        {
            var group = table + 16 + 12 * g;
            uint start = U32(font, group), end = U32(font, group + 4), glyph = U32(font, group + 8);
            // The upper bound also lets the loop below end, since an unsigned counter could never
            // pass the largest uint, and keeps the cast to int exact.
            if (end > 0x10FFFF || start > end)
                throw new InvalidDataException("font character map is damaged");
            // Glyph numbers rise with the codepoints, so a group from 65 with first glyph 0 skips
            // 65 but maps 66 to glyph 1.
            for (var c = start; c <= end; c++, glyph++)
                if (glyph != 0)
                    mapped.Add((int)c);
        }
        return mapped;
    }

    /// <summary>
    /// Font files are big-endian whatever the machine's own byte order.
    /// </summary>
    private static ushort U16(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadUInt16BigEndian(data.Slice(at, 2));

    private static uint U32(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadUInt32BigEndian(data.Slice(at, 4));
}
