/*
 * Checks which codepoints TrueTypeCmap.Read finds in a font file, and how it refuses bad data. One
 * test reads the real font; two others build a small big-endian subtable by hand, wrap it with
 * Font and count the resulting codepoints. The damaged inputs must all end in the same exception
 * type.
 */
using System.Buffers.Binary;
using Balldrop.Engine.Raylib;

namespace Balldrop.Engine.Raylib.Tests;

public class TrueTypeCmapTests
{
    /// <summary>
    /// Resolved against the test output folder, so the font has to be copied there; GlyphSetTests
    /// reads the same path.
    /// </summary>
    internal static readonly string FontPath = Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "wqy-microhei.ttf");

    [Fact]
    public void ShippedFontMapsChineseLatinAndCurrency()
    {
        var cmap = TrueTypeCmap.Read(File.ReadAllBytes(FontPath));

        Assert.True(cmap.Count > 20000, $"only {cmap.Count} codepoints mapped");
        foreach (var c in "当前现金¥元Az09，。")
            Assert.True(cmap.Contains(c), $"'{c}' missing");
        // GlyphSetTests relies on U+1F600 being absent too, so a font that gains it breaks both
        // tests.
        Assert.False(cmap.Contains(0x1F600));
        Assert.False(cmap.Contains(0xE000));
    }

    [Fact]
    public void ReadsFormat4SegmentsWithDeltaAndGlyphArray()
    {
        // Segment 1: 'A'..'C' by delta; segment 2: 'a'..'c' through the glyph array, where 'b' maps
        // to glyph 0 (absent); the closing 0xFFFF segment is never a character.
        var table = new List<byte>();
        // Writes the high byte first. The casts keep only the low 16 bits, so a negative delta is
        // stored in two's complement: -'A' + 10 = -55 becomes 0xFFC9.
        void U16(int v) { table.Add((byte)(v >> 8)); table.Add((byte)v); }
        // Format, length, language, twice the segment count, then three search hints. The length
        // and hints stay 0, so the reader must work without them.
        U16(4); U16(0); U16(0); U16(3 * 2); U16(0); U16(0); U16(0);
        U16('C'); U16('c'); U16(0xFFFF);   // ends
        U16(0);
        U16('A'); U16('a'); U16(0xFFFF);   // starts
        // Deltas are added modulo 65536: 'A' is 65, and 65 - 55 gives glyph 10, so 'A' to 'C' map
        // to 10 to 12.
        U16(-'A' + 10); U16(0); U16(1);    // deltas
        // A range offset counts bytes from its own slot: 4 skips the second and third slots and
        // lands on the first glyph entry.
        U16(0); U16(4); U16(0);            // range offsets: segment 2 points just past the array
        U16(20); U16(0); U16(22);          // glyph array for 'a', 'b', 'c'

        var cmap = TrueTypeCmap.Read(Font(table.ToArray()));

        // Three from the delta segment plus 'a' and 'c'.
        Assert.Equal(5, cmap.Count);
        Assert.All("ABCac", c => Assert.True(cmap.Contains(c), $"'{c}' missing"));
        Assert.False(cmap.Contains('b'));
        Assert.False(cmap.Contains(0xFFFF));
    }

    [Fact]
    public void ReadsFormat12GroupsBeyondTheBasicPlane()
    {
        // A 16-byte header, then two groups of 12 bytes: first codepoint, last codepoint, first
        // glyph. The group count sits at offset 12.
        var table = new byte[16 + 12 * 2];
        BinaryPrimitives.WriteUInt16BigEndian(table, 12);
        BinaryPrimitives.WriteUInt32BigEndian(table.AsSpan(12), 2);
        BinaryPrimitives.WriteUInt32BigEndian(table.AsSpan(16), 0x4E00);
        BinaryPrimitives.WriteUInt32BigEndian(table.AsSpan(20), 0x4E02);
        BinaryPrimitives.WriteUInt32BigEndian(table.AsSpan(24), 5);
        BinaryPrimitives.WriteUInt32BigEndian(table.AsSpan(28), 0x20000);
        BinaryPrimitives.WriteUInt32BigEndian(table.AsSpan(32), 0x20000);
        BinaryPrimitives.WriteUInt32BigEndian(table.AsSpan(36), 9);

        var cmap = TrueTypeCmap.Read(Font(table, encoding: 10));

        // The range 0x4E00 to 0x4E02 includes its end and gives three; the single 0x20000 makes
        // four.
        Assert.Equal(4, cmap.Count);
        Assert.True(cmap.Contains(0x4E01));
        Assert.True(cmap.Contains(0x20000));
        Assert.False(cmap.Contains(0x4E03));
    }

    public static TheoryData<string, byte[]> Damaged => new()
    {
        { "empty", [] },
        { "collection", [(byte)'t', (byte)'t', (byte)'c', (byte)'f', 0, 1, 0, 0, 0, 0, 0, 0] },
        { "not a font", "hello, this is plain text"u8.ToArray() },
        { "truncated", File.ReadAllBytes(FontPath)[..43100] },
        { "no cmap", [0, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0] },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void DamagedFontIsAClearError(string why, byte[] data)
    {
        // Assert.Throws accepts only this exact type, so an IndexOutOfRangeException from reading
        // past the end fails the test.
        var error = Assert.Throws<InvalidDataException>(() => TrueTypeCmap.Read(data));
        Assert.False(string.IsNullOrEmpty(error.Message), why);
    }

    // A one-table font: the table directory with a 'cmap' whose only subtable is `subtable`.
    private static byte[] Font(byte[] subtable, int encoding = 1)
    {
        // Header, one directory record, cmap header and one encoding record: 12 + 16 + 4 + 8 = 40
        // bytes before the subtable.
        var font = new byte[12 + 16 + 4 + 8 + subtable.Length];
        BinaryPrimitives.WriteUInt32BigEndian(font, 0x00010000);
        BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(4), 1);
        BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(12), 0x636D6170);
        // The cmap table starts right after the directory, at 12 + 16 = 28.
        BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(20), 28);
        BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(24), (uint)(font.Length - 28));
        BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(30), 1);
        BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(32), 3);
        BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(34), (ushort)encoding);
        // This offset counts from the start of the cmap table, not of the file: 28 + 12 = 40,
        // where the subtable is copied.
        BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(36), 12);
        subtable.CopyTo(font, 40);
        return font;
    }
}
