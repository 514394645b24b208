using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Balldrop.Engine.Raylib;

/// <summary>A font that cannot serve the game's texts: unreadable, or missing glyphs it needs.</summary>
public sealed class FontLoadException(string message) : Exception(message);

/// <summary>
/// The CJK font rasterised once into a texture atlas holding exactly the codepoints of a
/// <see cref="GlyphSet"/>, and the text drawing and measuring built on it. Glyphs are looked up by
/// codepoint in a table of our own (raylib's lookup is a linear scan per character), and text is
/// walked as UTF-16 so that drawing a label allocates nothing.
/// </summary>
public sealed unsafe class FontAtlas : IDisposable
{
    /// <summary>Pixel height the glyphs are rasterised at; labels scale from it.</summary>
    public const int AtlasSize = 48;

    private readonly Font _font;
    private readonly Dictionary<int, int> _index;
    private readonly int _fallback;
    private readonly HashSet<int> _reportedMissing = [];
    private readonly Action<string> _log;

    private FontAtlas(Font font, Action<string> log)
    {
        _font = font;
        _log = log;
        _index = new Dictionary<int, int>(font.GlyphCount);
        for (var i = 0; i < font.GlyphCount; i++)
            _index[font.Glyphs[i].Value] = i;
        _fallback = _index.GetValueOrDefault('?', 0);
    }

    public int GlyphCount => _font.GlyphCount;

    /// <summary>
    /// Checks, without a window, that the font file is readable and has a glyph for every codepoint
    /// of <paramref name="glyphs"/>; returns the file's bytes.
    /// </summary>
    public static byte[] CheckCoverage(string path, GlyphSet glyphs)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new FontLoadException($"cannot read font '{path}': {e.Message}");
        }

        TrueTypeCmap cmap;
        try
        {
            cmap = TrueTypeCmap.Read(data);
        }
        catch (InvalidDataException e)
        {
            throw new FontLoadException($"font '{path}' is unusable: {e.Message}");
        }

        var missing = glyphs.Missing(cmap);
        if (missing.Count > 0)
            throw new FontLoadException(
                $"font '{path}' lacks {missing.Count} of the characters the game shows: {GlyphSet.Describe(missing)}");
        return data;
    }

    /// <summary>Builds the atlas; needs an open window (the atlas is uploaded as a texture).</summary>
    public static FontAtlas Load(string path, GlyphSet glyphs, Action<string> log)
    {
        var data = CheckCoverage(path, glyphs);
        var codepoints = glyphs.ToArray();
        var font = LoadFontFromMemory(".ttf", data, AtlasSize, codepoints, codepoints.Length);
        if (!IsFontValid(font) || font.Texture.Id == 0 || font.GlyphCount != codepoints.Length)
        {
            var count = font.GlyphCount;
            if (font.Texture.Id != 0)
                UnloadFont(font);
            throw new FontLoadException(
                $"font '{path}' built {count} glyphs of the {codepoints.Length} requested");
        }

        GenTextureMipmaps(ref font.Texture);
        SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return new FontAtlas(font, log);
    }

    /// <summary>Width and height of one line of <paramref name="text"/> at <paramref name="size"/> pixels.</summary>
    public Vector2 Measure(ReadOnlySpan<char> text, float size, float spacing = 0)
    {
        var scale = size / _font.BaseSize;
        float width = 0, widest = 0;
        var lines = 1;
        for (var i = 0; i < text.Length; i++)
        {
            var codepoint = NextCodepoint(text, ref i);
            if (codepoint == '\n')
            {
                widest = MathF.Max(widest, width);
                width = 0;
                lines++;
                continue;
            }
            width += Advance(Glyph(codepoint), scale) + spacing;
        }
        return new Vector2(MathF.Max(widest, width), lines * size);
    }

    /// <summary>Draws <paramref name="text"/> with its top-left corner at <paramref name="origin"/>.</summary>
    public void Draw(ReadOnlySpan<char> text, Vector2 origin, float size, Color color, float spacing = 0)
    {
        var scale = size / _font.BaseSize;
        var pen = origin;
        for (var i = 0; i < text.Length; i++)
        {
            var codepoint = NextCodepoint(text, ref i);
            if (codepoint == '\n')
            {
                pen = new Vector2(origin.X, pen.Y + size);
                continue;
            }
            var glyph = Glyph(codepoint);
            if (codepoint != ' ' && codepoint != '\u3000')
                DrawGlyph(glyph, pen, scale, color);
            pen.X += Advance(glyph, scale) + spacing;
        }
    }

    public void Dispose() => UnloadFont(_font);

    private void DrawGlyph(int glyph, Vector2 pen, float scale, Color color)
    {
        var rec = _font.Recs[glyph];
        var info = _font.Glyphs[glyph];
        float pad = _font.GlyphPadding;
        var source = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
        var target = new Rectangle(
            pen.X + (info.OffsetX - pad) * scale, pen.Y + (info.OffsetY - pad) * scale,
            source.Width * scale, source.Height * scale);
        DrawTexturePro(_font.Texture, source, target, Vector2.Zero, 0, color);
    }

    private float Advance(int glyph, float scale)
    {
        var advance = _font.Glyphs[glyph].AdvanceX;
        return (advance == 0 ? _font.Recs[glyph].Width : advance) * scale;
    }

    private int Glyph(int codepoint)
    {
        if (_index.TryGetValue(codepoint, out var glyph))
            return glyph;
        // A text from outside the game's assemblies (a server message, say) may bring a character
        // the atlas was not built with: draw the fallback and say so once per character.
        if (_reportedMissing.Add(codepoint))
            _log($"font atlas has no glyph for U+{codepoint:X4}; drawn as '?'");
        return _fallback;
    }

    private static int NextCodepoint(ReadOnlySpan<char> text, ref int i)
    {
        var c = text[i];
        if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            return char.ConvertToUtf32(c, text[++i]);
        return c;
    }
}
