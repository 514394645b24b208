/*
 * Draw turns the leading bytes of an identity into a colour and a mirrored cell pattern, painted
 * into an RGBA buffer. Encode wraps such a buffer as a PNG, writing its signature and passing each
 * section to Chunk for framing. Nothing is kept between calls, so equal input draws the same
 * picture.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;

namespace Balldrop.Server;

/// <summary>An identity's avatar: a symmetric 5 × 5 pattern in a colour taken from the identity's bytes, as a PNG.</summary>
public static class AvatarPng
{
    /// <summary>
    /// Reads identity bytes 0 to 4, so a shorter span throws; a size of 1 to 5 makes the cell width
    /// zero and the division below throws.
    /// </summary>
    public static byte[] Draw(ReadOnlySpan<byte> identity, int size)
    {
        // Each channel lands in 64–223, always darker than the 240 grey background.
        byte r = (byte)(64 + identity[0] % 160), g = (byte)(64 + identity[1] % 160), b = (byte)(64 + identity[2] % 160);
        var rgba = new byte[size * size * 4];
        // Size 100 gives cells of 16 and a margin of 10, so the pattern covers pixels 10 to 89.
        int cell = size / 6, margin = (size - cell * 5) / 2;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                int cx = (x - margin) / cell, cy = (y - margin) / cell;
                // Division truncates toward zero, so pixels just before the margin also get cell
                // 0; only comparing with the margin excludes them.
                bool inside = x >= margin && y >= margin && cx < 5 && cy < 5;
                // Columns mirror around the middle one; each of the 15 cells takes one bit of the identity.
                bool on = inside && (identity[3 + (cy * 3 + Math.Min(cx, 4 - cx)) / 8] >> ((cy * 3 + Math.Min(cx, 4 - cx)) % 8) & 1) == 1;
                int i = (y * size + x) * 4;
                (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = on ? (r, g, b, (byte)255) : ((byte)240, (byte)240, (byte)240, (byte)255);
            }
        }
        return Encode(size, size, rgba);
    }

    /// <summary>An 8-bit RGBA PNG of the pixels, rows from the top.</summary>
    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgba)
    {
        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8;
        // Colour type 6 is RGBA; the three bytes after it stay zero, for standard compression and
        // filtering without interlace.
        header[9] = 6;
        Chunk(png, "IHDR"u8, header);
        using (var raw = new MemoryStream())
        {
            // Disposed before raw is read, because closing writes the end of the compressed data.
            using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
            {
                for (int y = 0; y < height; y++)
                {
                    // Every PNG row starts with its filter type; 0 means unfiltered.
                    z.WriteByte(0);
                    z.Write(rgba.Slice(y * width * 4, width * 4));
                }
            }
            Chunk(png, "IDAT"u8, raw.ToArray());
        }
        Chunk(png, "IEND"u8, []);
        return png.ToArray();
    }

    /// <summary>
    /// The length counts the data alone, while the CRC covers type and data.
    /// </summary>
    private static void Chunk(Stream s, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        s.Write(word);
        var crc = new Crc32();
        crc.Append(type);
        crc.Append(data);
        s.Write(type);
        s.Write(data);
        BinaryPrimitives.WriteUInt32BigEndian(word, crc.GetCurrentHashAsUInt32());
        s.Write(word);
    }
}
