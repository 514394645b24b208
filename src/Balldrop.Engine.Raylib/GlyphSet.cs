using System.Globalization;
using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;
using System.Text;

namespace Balldrop.Engine.Raylib;

/// <summary>
/// The codepoints the font atlas must hold. Raylib only rasterises the glyphs it is given, so every
/// text the game can show has to be known before the window draws: the printable ASCII range, the
/// punctuation and currency signs that numbers and Chinese texts use, every non-ASCII character of
/// the string literals and constants in the game's assemblies, and any text added at run time.
/// </summary>
public sealed class GlyphSet
{
    /// <summary>Punctuation and signs that Chinese texts and money amounts use.</summary>
    public const string CommonSigns =
        "，。、；：？！“”‘’（）《》〈〉【】「」『』〔〕…—–·～×÷％＋－＝／¥￥元　";

    private readonly SortedSet<int> _codepoints = [];

    public GlyphSet()
    {
        for (var c = 0x20; c < 0x7F; c++)
            _codepoints.Add(c);
        for (var c = 0xFF01; c <= 0xFF5E; c++) // full-width ASCII forms
            _codepoints.Add(c);
        Add(CommonSigns);
    }

    public int Count => _codepoints.Count;

    public bool Contains(int codepoint) => _codepoints.Contains(codepoint);

    /// <summary>Adds every character of <paramref name="other"/>.</summary>
    public void Add(GlyphSet other) => _codepoints.UnionWith(other._codepoints);

    /// <summary>Adds every drawable character of <paramref name="text"/>.</summary>
    public void Add(string text)
    {
        foreach (var rune in text.EnumerateRunes())
            if (IsDrawable(rune))
                _codepoints.Add(rune.Value);
    }

    /// <summary>
    /// Adds the non-ASCII characters of every string literal (the user-string heap) and every string
    /// constant of <paramref name="assembly"/>, read from its metadata.
    /// </summary>
    public void AddAssemblyStrings(Assembly assembly)
    {
        if (string.IsNullOrEmpty(assembly.Location))
            throw new InvalidOperationException($"assembly {assembly.GetName().Name} has no file to read its strings from");
        using var stream = File.OpenRead(assembly.Location);
        using var pe = new PEReader(stream);
        AddMetadataStrings(pe.GetMetadataReader());
    }

    public void AddMetadataStrings(MetadataReader reader)
    {
        if (reader.GetHeapSize(HeapIndex.UserString) > 1)
        {
            var handle = MetadataTokens.UserStringHandle(1);
            while (!handle.IsNil)
            {
                AddNonAscii(reader.GetUserString(handle));
                handle = reader.GetNextHandle(handle);
            }
        }

        var constants = reader.GetTableRowCount(TableIndex.Constant);
        for (var row = 1; row <= constants; row++)
        {
            var constant = reader.GetConstant(MetadataTokens.ConstantHandle(row));
            if (constant.TypeCode != ConstantTypeCode.String || constant.Value.IsNil)
                continue;
            var blob = reader.GetBlobReader(constant.Value);
            AddNonAscii(blob.ReadUTF16(blob.Length));
        }
    }

    /// <summary>The codepoints in ascending order, as raylib's font loader takes them.</summary>
    public int[] ToArray()
    {
        var array = new int[_codepoints.Count];
        _codepoints.CopyTo(array);
        return array;
    }

    /// <summary>The codepoints of this set that <paramref name="font"/> has no glyph for.</summary>
    public List<int> Missing(TrueTypeCmap font)
    {
        var missing = new List<int>();
        foreach (var c in _codepoints)
            if (!font.Contains(c))
                missing.Add(c);
        return missing;
    }

    public static string Describe(IEnumerable<int> codepoints)
    {
        var text = new StringBuilder();
        foreach (var c in codepoints)
        {
            if (text.Length > 0)
                text.Append(", ");
            text.Append(CultureInfo.InvariantCulture, $"U+{c:X4} '{char.ConvertFromUtf32(c)}'");
        }
        return text.ToString();
    }

    private void AddNonAscii(string text)
    {
        foreach (var rune in text.EnumerateRunes())
            if (rune.Value >= 0x80 && IsDrawable(rune))
                _codepoints.Add(rune.Value);
    }

    // Control, format, separator and private-use characters never reach the screen as glyphs, and
    // lone surrogates (Rune replaces them with U+FFFD) are damage, not text.
    private static bool IsDrawable(Rune rune)
    {
        if (rune == Rune.ReplacementChar)
            return false;
        var category = Rune.GetUnicodeCategory(rune);
        return category is not (UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.LineSeparator
            or UnicodeCategory.ParagraphSeparator or UnicodeCategory.PrivateUse or UnicodeCategory.Surrogate
            or UnicodeCategory.OtherNotAssigned);
    }
}
