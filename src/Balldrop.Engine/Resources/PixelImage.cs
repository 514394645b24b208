namespace Balldrop.Engine;

/// <summary>A picture in memory: width x height pixels, 4 bytes each (R, G, B, A), rows from the top.</summary>
public sealed class PixelImage
{
    /// <summary>Creates a transparent image.</summary>
    public PixelImage(int width, int height)
        : this(width, height, new byte[checked(width * height * 4)])
    {
    }

    /// <summary>Wraps existing RGBA bytes (length must be width x height x 4).</summary>
    public PixelImage(int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "Image sides must be positive.");
        if (rgba.Length != width * height * 4) throw new ArgumentException("Pixel data does not match the size.", nameof(rgba));
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>The pixels, row-major from the top-left, RGBA.</summary>
    public byte[] Rgba { get; }

    /// <summary>Sets one pixel (ignored outside the image).</summary>
    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        int i = (y * Width + x) * 4;
        Rgba[i] = Color.ToByte(c.R);
        Rgba[i + 1] = Color.ToByte(c.G);
        Rgba[i + 2] = Color.ToByte(c.B);
        Rgba[i + 3] = Color.ToByte(c.A);
    }

    /// <summary>Reads one pixel (transparent outside the image).</summary>
    public Color GetPixel(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return Color.Clear;
        int i = (y * Width + x) * 4;
        return Color.FromBytes(Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
    }
}
