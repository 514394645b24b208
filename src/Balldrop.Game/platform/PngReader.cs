using System.Buffers.Binary;
using System.IO.Compression;
using Balldrop.Engine;

namespace Balldrop.Game;

/// <summary>
/// Reads the PNG files the image cache loads, which come from outside and are checked before any pixel is made:
/// the signature, a first IHDR chunk within <see cref="MaxSide"/> pixels a side, chunks that fit the file, and an
/// IEND at the end. Only 8-bit, non-interlaced images are read (grey, grey with alpha, RGB, RGBA and palette:
/// what avatars are); the pixels are inflated no further than the header's size, so a small file that inflates
/// without end costs no more than an image of that size. A file that breaks any of this throws
/// <see cref="InvalidDataException"/> naming what is wrong.
/// </summary>
public static class PngReader
{
    /// <summary>Longest side read: 2048 pixels, 16 MiB of RGBA at most.</summary>
    public const int MaxSide = 2048;

    static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>Whether the bytes start as a PNG does (the signature), without reading further.</summary>
    public static bool HasSignature(ReadOnlySpan<byte> data) => data.StartsWith(Signature);

    public static PixelImage Decode(byte[] data)
    {
        if (!HasSignature(data)) throw new InvalidDataException("not a PNG (no signature)");
        int pos = Signature.Length, width = 0, height = 0, colorType = -1;
        byte[]? palette = null, paletteAlpha = null;
        var idat = new MemoryStream();
        bool ended = false;
        while (!ended)
        {
            if (pos + 8 > data.Length) throw new InvalidDataException("truncated: a chunk header is cut short");
            uint length = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(pos));
            if (length > data.Length - pos - 12) throw new InvalidDataException("truncated: a chunk runs past the end of the file");
            var type = data.AsSpan(pos + 4, 4);
            var body = data.AsSpan(pos + 8, (int)length);
            bool first = pos == Signature.Length;
            pos += 12 + (int)length;
            if (first != type.SequenceEqual("IHDR"u8)) throw new InvalidDataException("the first chunk is not IHDR");
            if (type.SequenceEqual("IHDR"u8))
            {
                if (length != 13) throw new InvalidDataException("IHDR of a wrong length");
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide)
                    throw new InvalidDataException($"{(uint)width} x {(uint)height} pixels, beyond {MaxSide} a side");
                colorType = body[9];
                if (body[8] != 8 || colorType is not (0 or 2 or 3 or 4 or 6) || body[10] != 0 || body[11] != 0 || body[12] != 0)
                    throw new InvalidDataException($"unsupported form (depth {body[8]}, colour type {colorType}, interlace {body[12]})");
            }
            else if (type.SequenceEqual("PLTE"u8)) palette = body.ToArray();
            else if (type.SequenceEqual("tRNS"u8)) paletteAlpha = body.ToArray();
            else if (type.SequenceEqual("IDAT"u8)) idat.Write(body);
            else if (type.SequenceEqual("IEND"u8)) ended = true;
        }
        if (colorType == 3 && (palette is null || palette.Length % 3 != 0)) throw new InvalidDataException("a palette image without its palette");
        int channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        int stride = width * channels;
        var rows = new byte[(long)height * (stride + 1)];
        idat.Position = 0;
        try
        {
            using var z = new ZLibStream(idat, CompressionMode.Decompress);
            z.ReadExactly(rows);
        }
        catch (EndOfStreamException)
        {
            throw new InvalidDataException("truncated: fewer pixels than the header says");
        }
        Unfilter(rows, height, stride, channels);
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            var row = rows.AsSpan(y * (stride + 1) + 1, stride);
            for (int x = 0; x < width; x++)
            {
                int o = (y * width + x) * 4;
                switch (colorType)
                {
                    case 0: rgba[o] = rgba[o + 1] = rgba[o + 2] = row[x]; rgba[o + 3] = 255; break;
                    case 4: rgba[o] = rgba[o + 1] = rgba[o + 2] = row[x * 2]; rgba[o + 3] = row[x * 2 + 1]; break;
                    case 2: row.Slice(x * 3, 3).CopyTo(rgba.AsSpan(o)); rgba[o + 3] = 255; break;
                    case 6: row.Slice(x * 4, 4).CopyTo(rgba.AsSpan(o)); break;
                    default:
                        int i = row[x];
                        if (i * 3 + 2 >= palette!.Length) throw new InvalidDataException("a pixel outside the palette");
                        palette.AsSpan(i * 3, 3).CopyTo(rgba.AsSpan(o));
                        rgba[o + 3] = paletteAlpha is not null && i < paletteAlpha.Length ? paletteAlpha[i] : (byte)255;
                        break;
                }
            }
        }
        return new PixelImage(width, height, rgba);
    }

    /// <summary>Undoes the per-row filters in place (each row starts with its filter byte).</summary>
    static void Unfilter(byte[] rows, int height, int stride, int bpp)
    {
        for (int y = 0; y < height; y++)
        {
            int start = y * (stride + 1);
            byte filter = rows[start];
            var row = rows.AsSpan(start + 1, stride);
            var up = y == 0 ? default : rows.AsSpan(start - stride, stride);
            for (int i = 0; i < stride; i++)
            {
                int a = i >= bpp ? row[i - bpp] : 0, b = y > 0 ? up[i] : 0, c = i >= bpp && y > 0 ? up[i - bpp] : 0;
                row[i] = filter switch
                {
                    0 => row[i],
                    1 => (byte)(row[i] + a),
                    2 => (byte)(row[i] + b),
                    3 => (byte)(row[i] + (a + b) / 2),
                    4 => (byte)(row[i] + Paeth(a, b, c)),
                    _ => throw new InvalidDataException($"unknown row filter {filter}"),
                };
            }
        }
    }

    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
