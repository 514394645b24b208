using System.Numerics;

namespace Balldrop.Engine.Raylib;

using Raylib_cs;
using static Raylib_cs.Raylib;

/// <summary>A font that cannot serve the game's texts: unreadable, or missing glyphs it needs.</summary>
public sealed class FontLoadException(string message) : Exception(message);

/// <summary>
/// The CJK font rasterised into a texture atlas holding exactly the codepoints of a
/// <see cref="GlyphSet"/>, and the text drawing and measuring built on it. Glyphs are looked up by
/// codepoint in a table of our own (raylib's lookup is a linear scan per character), and text is
/// walked as UTF-16 so that drawing a label allocates nothing. A text from outside the game's
/// assemblies (a server message, say) may bring a character the atlas lacks: it is drawn as '?'
/// until the owner calls <see cref="Rebuild"/>, which adds every such character the font has.
/// </summary>
public sealed unsafe class FontAtlas : IDisposable
{
    /// <summary>Pixel height the glyphs are rasterised at; labels scale from it.</summary>
    public const int AtlasSize = 64;

    private readonly byte[] _data;
    private readonly string _path;
    private readonly TrueTypeCmap _cmap;
    private readonly GlyphSet _glyphs;
    private readonly Action<string> _log;
    private readonly Dictionary<int, int> _index = [];
    private readonly HashSet<int> _pending = [];
    private readonly HashSet<int> _reportedMissing = [];
    private Font _font;
    private int _fallback;
    private Task<(GlyphSet Glyphs, FontRaster? Raster)>? _growing;

    private FontAtlas(byte[] data, string path, GlyphSet glyphs, Action<string> log)
    {
        _data = data;
        _path = path;
        _cmap = TrueTypeCmap.Read(data);
        _glyphs = glyphs;
        _log = log;
    }

    /// <summary>Whether characters were met that the font has and the atlas still lacks.</summary>
    public bool NeedsRebuild => _pending.Count > 0;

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

    /// <summary>
    /// Builds the atlas from font data that passed <see cref="CheckCoverage"/>; needs an open window
    /// (the atlas is uploaded as a texture). The atlas keeps <paramref name="glyphs"/> and adds to it
    /// on <see cref="Rebuild"/>.
    /// </summary>
    public static FontAtlas Load(byte[] data, string path, GlyphSet glyphs, Action<string> log) =>
        Load(data, path, glyphs, log, Rasterize(data, glyphs));

    /// <summary>Rasterises the glyphs for <see cref="Load(byte[], string, GlyphSet, Action{string}, FontRaster?)"/>; needs no window.</summary>
    public static FontRaster? Rasterize(byte[] data, GlyphSet glyphs) => FontRaster.Make(data, glyphs.ToArray(), AtlasSize);

    /// <summary>Builds the atlas from glyphs <see cref="Rasterize"/> made (of this <paramref name="glyphs"/>); needs an open window.</summary>
    public static FontAtlas Load(byte[] data, string path, GlyphSet glyphs, Action<string> log, FontRaster? raster)
    {
        var atlas = new FontAtlas(data, path, glyphs, log);
        if (atlas.Build(raster) is { } problem)
            throw new FontLoadException(problem);
        return atlas;
    }

    /// <summary>
    /// Rasterises the atlas again on a worker thread, once <paramref name="more"/> is known, with its
    /// characters as well; <see cref="TakeGrown"/> swaps the new atlas in when it is ready. So a window can
    /// open with the few characters of its first screen while the rest are gathered and rasterised.
    /// </summary>
    public void Grow(Task<GlyphSet> more)
    {
        var all = new GlyphSet();
        all.Add(_glyphs);
        byte[] data = _data;
        string path = _path;
        _growing = more.ContinueWith(gathered =>
        {
            all.Add(gathered.GetAwaiter().GetResult());
            CheckCoverage(path, all);
            return (all, Rasterize(data, all));
        }, TaskScheduler.Default);
    }

    /// <summary>
    /// Swaps in the atlas <see cref="Grow"/> rasterised, once it is done (call it outside a frame's drawing);
    /// throws <see cref="FontLoadException"/> when the font cannot show the characters it was given.
    /// </summary>
    public void TakeGrown()
    {
        if (_growing is not { IsCompleted: true } growing)
            return;
        _growing = null;
        var (glyphs, raster) = growing.GetAwaiter().GetResult();
        if (Build(raster) is { } problem)
            _log(problem);
        else
            _glyphs.Add(glyphs);
    }

    /// <summary>
    /// Rasterises the atlas again with the characters met since the last build. Call it outside a
    /// frame's drawing. When raylib cannot build it, the old atlas stays and the new characters stay '?'.
    /// </summary>
    public void Rebuild()
    {
        if (_pending.Count == 0)
            return;
        foreach (var codepoint in _pending)
            _glyphs.Add(char.ConvertFromUtf32(codepoint));
        if (Build(Rasterize(_data, _glyphs)) is { } problem)
            _log(problem);
        else
            _log($"font atlas rebuilt with {_pending.Count} more characters");
        // Whatever is still missing (a failed build, a character that is never drawn as a glyph)
        // stays '?' rather than asking for a rebuild every frame.
        foreach (var codepoint in _pending)
            if (!_index.ContainsKey(codepoint))
                _reportedMissing.Add(codepoint);
        _pending.Clear();
    }

    // Uploads rasterised glyphs; on success swaps the new atlas in, else returns what went wrong.
    private string? Build(FontRaster? raster)
    {
        if (raster is null)
            return $"font '{_path}' could not be rasterised";
        var codepoints = raster.Codepoints;
        var font = raster.ToFont();
        if (!IsFontValid(font) || font.Texture.Id == 0)
        {
            UnloadFont(font);
            return $"font '{_path}' built no atlas for its {codepoints.Length} glyphs";
        }

        var index = new Dictionary<int, int>(font.GlyphCount);
        for (var i = 0; i < font.GlyphCount; i++)
            index[font.Glyphs[i].Value] = i;
        foreach (var codepoint in codepoints)
            if (!index.ContainsKey(codepoint))
            {
                UnloadFont(font);
                return $"font '{_path}' built no glyph for U+{codepoint:X4}";
            }

        SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        if (_font.Texture.Id != 0)
            UnloadFont(_font);
        _font = font;
        _index.Clear();
        foreach (var (codepoint, glyph) in index)
            _index[codepoint] = glyph;
        _fallback = _index.GetValueOrDefault('?', 0);
        return null;
    }

    /// <summary>
    /// Width of the widest line and height of all lines of <paramref name="text"/> at <paramref name="size"/>,
    /// with <paramref name="spacing"/> extra between consecutive characters of a line.
    /// </summary>
    public Vector2 Measure(ReadOnlySpan<char> text, float size, float spacing = 0)
    {
        float widest = 0;
        var lines = 0;
        foreach (var line in text.EnumerateLines())
        {
            widest = MathF.Max(widest, LineWidth(line, size, spacing));
            lines++;
        }
        return new Vector2(widest, Math.Max(lines, 1) * size);
    }

    /// <summary>
    /// Draws <paramref name="text"/> in a y-down text space whose top edge is y = 0 and whose box spans
    /// x = 0 to <paramref name="boxWidth"/>; each line sits in the box by <paramref name="align"/>
    /// (0 left, 0.5 centred, 1 right), widened by <paramref name="spacing"/> between consecutive characters.
    /// <paramref name="toWindow"/> maps the text space to window pixels.
    /// </summary>
    public void Draw(ReadOnlySpan<char> text, float size, float boxWidth, float align, Matrix3x2 toWindow, Color color,
        float spacing = 0)
    {
        var scale = size / _font.BaseSize;
        float top = 0;
        foreach (var line in text.EnumerateLines())
        {
            var x = (boxWidth - LineWidth(line, size, spacing)) * align;
            for (var i = 0; i < line.Length; i++)
            {
                var codepoint = NextCodepoint(line, ref i);
                var glyph = Glyph(codepoint);
                if (codepoint != ' ' && codepoint != '\u3000')
                    DrawGlyph(glyph, x, top, scale, toWindow, color);
                x += Advance(glyph, scale) + spacing;
            }
            top += size;
        }
    }

    public void Dispose()
    {
        if (_font.Texture.Id != 0)
            UnloadFont(_font);
        _font = default;
    }

    private float LineWidth(ReadOnlySpan<char> line, float size, float spacing)
    {
        var scale = size / _font.BaseSize;
        float width = 0;
        var characters = 0;
        for (var i = 0; i < line.Length; i++)
        {
            width += Advance(Glyph(NextCodepoint(line, ref i)), scale);
            characters++;
        }
        return characters > 1 ? width + spacing * (characters - 1) : width;
    }

    private void DrawGlyph(int glyph, float x, float y, float scale, Matrix3x2 toWindow, Color color)
    {
        var rec = _font.Recs[glyph];
        var info = _font.Glyphs[glyph];
        float pad = _font.GlyphPadding;
        var source = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
        var target = new Rectangle(
            x + (info.OffsetX - pad) * scale, y + (info.OffsetY - pad) * scale,
            source.Width * scale, source.Height * scale);
        Triangles.Quad(_font.Texture, source, target, toWindow, color);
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
        if (_cmap.Contains(codepoint) && !_reportedMissing.Contains(codepoint))
            _pending.Add(codepoint);
        else if (_reportedMissing.Add(codepoint))
            _log($"font has no glyph for U+{codepoint:X4}; drawn as '?'");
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
