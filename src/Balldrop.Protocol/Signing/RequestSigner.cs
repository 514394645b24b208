using System.Security.Cryptography;
using System.Text;

namespace Balldrop.Protocol;

/// <summary>
/// The game-server request signature: every parameter but "signature", ordered by name (ordinal),
/// written name=value and joined with "&amp;", the shared key appended, the login token (when one is
/// sent) prepended, SHA-1 of the UTF-8 text as 40 lower-case hex digits.
/// </summary>
public static class RequestSigner
{
    public const string SignatureName = "signature";

    /// <summary>The parameter string P: the sorted name=value entries joined with "&amp;".</summary>
    public static string ParameterString(IEnumerable<KeyValuePair<string, string>> parameters)
    {
        var list = new List<KeyValuePair<string, string>>();
        foreach (var p in parameters)
        {
            if (p.Key != SignatureName) list.Add(p);
        }
        list.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        var sb = new StringBuilder();
        for (int i = 0; i < list.Count; i++)
        {
            if (i > 0) sb.Append('&');
            sb.Append(list[i].Key).Append('=').Append(list[i].Value);
        }
        return sb.ToString();
    }

    /// <summary>Signature of the parameters with the shared key and the token (empty or null for none).</summary>
    public static string Sign(IEnumerable<KeyValuePair<string, string>> parameters, string key, string? token)
    {
        string text = (token ?? "") + ParameterString(parameters) + key;
        return Sha1Hex(text);
    }

    public static string Sha1Hex(string text)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(text);
        Span<byte> hash = stackalloc byte[20];
        SHA1.HashData(bytes, hash);
        return Convert.ToHexStringLower(hash);
    }

    /// <summary>Constant-time check of a received signature against the expected one.</summary>
    public static bool Verify(IEnumerable<KeyValuePair<string, string>> parameters, string key, string? token, string? signature)
    {
        if (signature is null) return false;
        string expected = Sign(parameters, key, token);
        return CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(expected), Encoding.UTF8.GetBytes(signature));
    }
}
