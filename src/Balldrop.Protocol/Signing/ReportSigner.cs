using System.Net;
using System.Security.Cryptography;
using System.Text;

namespace Balldrop.Protocol;

/// <summary>
/// The reporting backend's form signature: fields ordered by name (ordinal) as name=URL-encoded value,
/// then "app_key=" + the application key, joined with "&amp;", lower-cased, the secret appended,
/// MD5 as 32 upper-case hex digits.
/// </summary>
public static class ReportSigner
{
    public const string AppKeyName = "app_key";
    public const string SignatureName = "signature";

    public static string Sign(IEnumerable<KeyValuePair<string, string>> fields, string appKey, string secret)
    {
        var list = new List<KeyValuePair<string, string>>();
        foreach (var f in fields)
        {
            if (f.Key != AppKeyName && f.Key != SignatureName) list.Add(f);
        }
        list.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        var sb = new StringBuilder();
        foreach (var f in list) sb.Append(f.Key).Append('=').Append(WebUtility.UrlEncode(f.Value)).Append('&');
        sb.Append(AppKeyName).Append('=').Append(appKey);
        string text = sb.ToString().ToLowerInvariant() + secret;
        return Convert.ToHexString(MD5.HashData(Encoding.UTF8.GetBytes(text)));
    }

    /// <summary>Constant-time check of a received signature.</summary>
    public static bool Verify(IEnumerable<KeyValuePair<string, string>> fields, string appKey, string secret, string? signature)
    {
        if (signature is null) return false;
        return CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(Sign(fields, appKey, secret)), Encoding.UTF8.GetBytes(signature));
    }
}
