using System.Net;
using System.Security.Cryptography;
using System.Text;

namespace Balldrop.Protocol;

/// <summary>
/// The reporting backend's form signature: fields ordered by name (ordinal) as name=URL-encoded value,
/// then "app_key=" + the application key, joined with "&amp;", lower-cased, the secret appended,
/// MD5 as 32 upper-case hex digits. Being over lower-cased text, that signature leaves the letter case open; the
/// body's own MAC (<see cref="BodyMacHeader"/>) covers the exact bytes posted, and the "nonce" field makes each form single-use.
/// </summary>
public static class ReportSigner
{
    public const string AppKeyName = "app_key";
    public const string SignatureName = "signature";
    public const string NonceName = "nonce";

    /// <summary>The header that carries <see cref="BodyMac"/> of the posted form.</summary>
    public const string BodyMacHeader = "X-Balldrop-Report-Mac";

    /// <summary>A fresh nonce: 16 random bytes as 32 lower-case hex digits.</summary>
    public static string NewNonce() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));

    /// <summary>HMAC-SHA256 of the exact body bytes, keyed with the secret, as 64 lower-case hex digits.</summary>
    public static string BodyMac(ReadOnlySpan<byte> body, string secret) =>
        Convert.ToHexStringLower(HMACSHA256.HashData(Encoding.UTF8.GetBytes(secret), body));

    /// <summary>Constant-time check of a received body MAC.</summary>
    public static bool VerifyBodyMac(ReadOnlySpan<byte> body, string secret, string? mac) =>
        mac is not null && CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(BodyMac(body, secret)), Encoding.UTF8.GetBytes(mac));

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
