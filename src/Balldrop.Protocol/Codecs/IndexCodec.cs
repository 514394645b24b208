namespace Balldrop.Protocol;

/// <summary>
/// One-character codes for small indexes, used for cell indexes in journal commands and for every
/// queue entry: 0–25 are 'a'–'z', 26–51 are 'A'–'Z'. A queue entry holds a 1-based configuration
/// order n as <c>IndexToChar(n - 1)</c>.
/// </summary>
public static class IndexCodec
{
    /// <summary>Largest index with a letter code.</summary>
    public const int MaxIndex = 51;

    public static char IndexToChar(int index) => index < 26 ? (char)('a' + index) : (char)(39 + index);

    /// <summary>The index of a letter; any other character decodes to its own character code (callers log it).</summary>
    public static int CharToIndex(char c)
    {
        if (c >= 'a' && c <= 'z')
            return c - 'a';
        if (c >= 'A' && c <= 'Z')
            return c - 'A' + 26;
        return c;
    }

    /// <summary>True for the letters 'a'–'z' and 'A'–'Z'.</summary>
    public static bool IsIndexChar(char c) => (c >= 'a' && c <= 'z') || (c >= 'A' && c <= 'Z');
}
