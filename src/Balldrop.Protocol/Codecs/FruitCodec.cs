using System.Globalization;

namespace Balldrop.Protocol;

/// <summary>
/// The fruit counts as text ("users_fruit"): the 25 counts in fruit order, each a signed decimal, separated
/// by ",". Fruit index n (1–25) is count n − 1.
/// </summary>
public static class FruitCodec
{
    /// <summary>Fruits a player collects.</summary>
    public const int Count = 25;

    public const char Separator = ',';

    /// <summary>Longest text: every count an int with its sign, and the separators.</summary>
    public const int MaxTextLength = Count * 12;

    /// <summary>Writes <paramref name="counts"/> into <paramref name="text"/> (at least <see cref="MaxTextLength"/> long) and returns the length written.</summary>
    public static int Format(ReadOnlySpan<int> counts, Span<char> text)
    {
        int at = 0;
        for (int i = 0; i < counts.Length; i++)
        {
            if (i > 0) text[at++] = Separator;
            counts[i].TryFormat(text[at..], out int n, default, CultureInfo.InvariantCulture);
            at += n;
        }
        return at;
    }

    public static string Encode(ReadOnlySpan<int> counts)
    {
        Span<char> text = stackalloc char[MaxTextLength];
        return new string(text[..Format(counts, text)]);
    }

    /// <summary>
    /// Reads exactly <see cref="Count"/> counts into <paramref name="counts"/>; false, leaving
    /// <paramref name="counts"/> as it was, for any other number of parts or a part that is no decimal int.
    /// </summary>
    public static bool TryDecode(ReadOnlySpan<char> text, Span<int> counts)
    {
        Span<int> parsed = stackalloc int[Count];
        int n = 0;
        foreach (var part in text.Split(Separator))
        {
            if (n == Count || !int.TryParse(text[part], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out parsed[n++]))
                return false;
        }
        if (n != Count) return false;
        parsed.CopyTo(counts);
        return true;
    }
}
