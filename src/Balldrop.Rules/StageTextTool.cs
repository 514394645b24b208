using System.Collections.Concurrent;

namespace Balldrop.Rules;

/// <summary>
/// Writes one character of a short stage text (the pots' reward and fruit stages). Every pot payout writes one,
/// and the texts come from a small alphabet, so each distinct text is made once and shared; the cache is safe for
/// the server's threads and stops growing at <see cref="Capacity"/> texts.
/// </summary>
public static class StageTextTool
{
    public const int Capacity = 4096;
    const int MaxLength = 8;

    static readonly ConcurrentDictionary<long, string> Texts = new();

    /// <summary><paramref name="s"/> with <paramref name="c"/> at <paramref name="index"/>.</summary>
    public static string WithChar(string s, int index, char c)
    {
        if (s[index] == c) return s;
        if (Key(s, index, c) is not { } key) return Make(s, index, c);
        if (Texts.TryGetValue(key, out var text)) return text;
        text = Make(s, index, c);
        if (Texts.Count < Capacity) Texts.TryAdd(key, text);
        return text;
    }

    // Up to eight 7-bit characters and the length, packed; none for a longer text or a wider character.
    static long? Key(string s, int index, char c)
    {
        if (s.Length > MaxLength) return null;
        long key = s.Length;
        for (int i = 0; i < s.Length; i++)
        {
            char ch = i == index ? c : s[i];
            if (ch > 127) return null;
            key |= (long)ch << (4 + 7 * i);
        }
        return key;
    }

    static string Make(string s, int index, char c) =>
        string.Create(s.Length, (s, index, c), static (span, st) =>
        {
            st.s.AsSpan().CopyTo(span);
            span[st.index] = st.c;
        });
}
