namespace Balldrop.Engine.Raylib;

using Raylib_cs;
using static Raylib_cs.Raylib;

/// <summary>
/// A font's glyphs rasterised and packed into one atlas picture with its mipmaps: the slow part of building a
/// <see cref="FontAtlas"/>, which needs no window and runs on any thread, so it can overlap the window's opening.
/// <see cref="ToFont"/> then uploads the picture as the font's texture.
/// </summary>
public sealed unsafe class FontRaster : IDisposable
{
    // raylib's padding around each TrueType glyph in the atlas (FONT_TTF_DEFAULT_CHARS_PADDING).
    private const int Padding = 4;

    private GlyphInfo* _glyphs;
    private Rectangle* _recs;
    private Image _atlas;

    private FontRaster(int[] codepoints, int size)
    {
        Codepoints = codepoints;
        Size = size;
    }

    /// <summary>The codepoints rasterised, in the order of the glyphs.</summary>
    public int[] Codepoints { get; }

    /// <summary>Pixel height of the glyphs.</summary>
    public int Size { get; }

    /// <summary>Rasterises <paramref name="codepoints"/> of the TrueType font in <paramref name="data"/>; null when raylib cannot.</summary>
    public static FontRaster? Make(byte[] data, int[] codepoints, int size)
    {
        var raster = new FontRaster(codepoints, size);
        fixed (byte* font = data)
        fixed (int* points = codepoints)
        {
            raster._glyphs = LoadFontData(font, data.Length, size, points, codepoints.Length, FontType.Default);
            if (raster._glyphs == null)
                return null;
            Rectangle* recs = null;
            raster._atlas = GenImageFontAtlas(raster._glyphs, &recs, codepoints.Length, size, Padding, 0);
            raster._recs = recs;
        }
        if (raster._atlas.Data == null)
        {
            raster.Dispose();
            return null;
        }
        // Labels draw the glyphs smaller than they are rasterised: the atlas is filtered through its mipmaps.
        ImageMipmaps(ref raster._atlas);
        return raster;
    }

    /// <summary>The font with the atlas uploaded as its texture (needs the window); the glyphs move into it.</summary>
    public Font ToFont()
    {
        var font = new Font
        {
            BaseSize = Size,
            GlyphCount = Codepoints.Length,
            GlyphPadding = Padding,
            Texture = LoadTextureFromImage(_atlas),
            Recs = _recs,
            Glyphs = _glyphs,
        };
        UnloadImage(_atlas);
        _atlas = default;
        _recs = null;
        _glyphs = null;
        return font;
    }

    public void Dispose()
    {
        if (_atlas.Data != null)
            UnloadImage(_atlas);
        if (_glyphs != null)
            UnloadFontData(_glyphs, Codepoints.Length);
        if (_recs != null)
            MemFree(_recs);
        _atlas = default;
        _glyphs = null;
        _recs = null;
    }
}
