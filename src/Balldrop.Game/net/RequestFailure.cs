using System.Text;
using System.Text.RegularExpressions;

namespace Balldrop.Game;

/// <summary>
/// A request that failed: its path, the code its failure callbacks got (the server's refusal code, or 1000
/// for no readable reply) and the reason (the server's first error text, else why the reply could not be read or
/// the transfer's error). The reason is kept to one short line with tokens and signatures masked: it is printed,
/// written into reports and shown in logs, and a damaged reply can be kilobytes long and hold the login token.
/// </summary>
public sealed record RequestFailure(string Path, long Code, string Reason)
{
    /// <summary>Longest <see cref="ToString"/>: short enough for one line of a terminal or a report after its prefix.</summary>
    public const int MaxText = 200;

    public string Path { get; init; } = SecretMask.OneLine(Path, 80);

    public string Reason { get; init; } = SecretMask.OneLine(Reason, MaxText);

    public override string ToString()
    {
        string text = Path + ": code " + Code + (Reason.Length > 0 ? ": " + Reason : "");
        return text.Length <= MaxText ? text : text[..(MaxText - 1)] + "…";
    }
}

/// <summary>Masks login tokens and request signatures in text that goes to a log, a report or the screen.</summary>
public static class SecretMask
{
    // "authorization" and "signature" as JSON members, as query parameters, as a header line; and the stored token.
    static readonly Regex Secrets = new(
        "(\"(?:authorization|signature|token)\"\\s*:\\s*\")(?:[^\"\\\\]|\\\\.)*(\")" +
        "|((?:authorization|signature|token)=)[^&\\s\"]*" +
        "|((?:authorization|signature|token)\\s*:\\s*)(?!\")[^\\s,;}]+",
        RegexOptions.IgnoreCase | RegexOptions.CultureInvariant);

    /// <summary><paramref name="text"/> with every token and signature replaced by "***".</summary>
    public static string Mask(string text)
    {
        string masked = Secrets.Replace(text, m => m.Groups[1].Success ? m.Groups[1].Value + "***" + m.Groups[2].Value
            : m.Groups[3].Success ? m.Groups[3].Value + "***"
            : m.Groups[4].Value + "***");
        string token = PlayerData.GetAuth();
        return token.Length >= 8 ? masked.Replace(token, "***", StringComparison.Ordinal) : masked;
    }

    /// <summary>Masked, with line breaks and control characters turned into spaces, cut to <paramref name="max"/> characters.</summary>
    public static string OneLine(string text, int max)
    {
        // Masking looks at more than is kept, so a token cut in half is still masked first.
        string masked = Mask(text.Length <= 4 * max ? text : text[..(4 * max)]);
        var line = new StringBuilder(Math.Min(masked.Length, max));
        foreach (char c in masked)
        {
            if (line.Length >= max) break;
            line.Append(char.IsControl(c) ? ' ' : c);
        }
        if (masked.Length > max && line.Length == max) line[max - 1] = '…';
        return line.ToString();
    }
}
