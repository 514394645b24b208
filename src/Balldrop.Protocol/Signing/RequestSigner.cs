using System.Buffers;
using System.Security.Cryptography;
using System.Text;

namespace Balldrop.Protocol;

/// <summary>
/// The game-server request signature: SHA-1, as 40 lower-case hex digits, of the UTF-8 text
/// token + method + " " + path + "\n" + P + key. The token is the login token when one is sent (else
/// nothing), the method upper-case ("GET", "POST"), the path that of the address the request is sent to
/// ("/api/user/guest"), P every parameter but "signature" ordered by name (ordinal), written name=value
/// and joined with "&amp;", and the key the shared signing key. The method and path bind a signature to
/// its endpoint: a request signed for one cannot be replayed at another that takes the same parameters.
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

    /// <summary>Signature of a request to <paramref name="method"/> <paramref name="path"/> with the shared key and the token (empty or null for none).</summary>
    public static string Sign(string method, string path, IEnumerable<KeyValuePair<string, string>> parameters, string key, string? token)
    {
        Span<byte> hash = stackalloc byte[HashBytes];
        Hash(method, path, parameters, key, token, hash);
        return Convert.ToHexStringLower(hash);
    }

    public static string Sha1Hex(string text)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(text);
        Span<byte> hash = stackalloc byte[HashBytes];
        SHA1.HashData(bytes, hash);
        return Convert.ToHexStringLower(hash);
    }

    /// <summary>Constant-time check of a received signature against the expected one.</summary>
    public static bool Verify(string method, string path, IEnumerable<KeyValuePair<string, string>> parameters, string key, string? token, string? signature)
    {
        if (signature is null) return false;
        Span<byte> hash = stackalloc byte[HashBytes];
        Hash(method, path, parameters, key, token, hash);
        Span<byte> expected = stackalloc byte[HashBytes * 2];
        for (int i = 0; i < hash.Length; i++)
        {
            expected[2 * i] = HexDigit(hash[i] >> 4);
            expected[2 * i + 1] = HexDigit(hash[i] & 15);
        }
        // Only a text of 40 characters can be 40 hex digits; longer ones are not encoded at all.
        if (signature.Length != expected.Length) return false;
        Span<byte> received = stackalloc byte[Encoding.UTF8.GetMaxByteCount(expected.Length)];
        int n = Encoding.UTF8.GetBytes(signature, received);
        return CryptographicOperations.FixedTimeEquals(expected, received[..n]);
    }

    private const int HashBytes = 20;

    private static byte HexDigit(int v) => (byte)(v < 10 ? '0' + v : 'a' + v - 10);

    /// <summary>
    /// SHA-1 of token + method + " " + path + "\n" + P + key, encoded straight into one pooled buffer:
    /// signing runs for every request and a body can carry a long journal, so no intermediate texts are built.
    /// </summary>
    private static void Hash(string method, string path, IEnumerable<KeyValuePair<string, string>> parameters, string key, string? token, Span<byte> hash)
    {
        var entries = ArrayPool<KeyValuePair<string, string>>.Shared.Rent(64);
        int count = 0;
        int length = Encoding.UTF8.GetByteCount(token ?? "") + Encoding.UTF8.GetByteCount(method) + Encoding.UTF8.GetByteCount(path) + 2 +
            Encoding.UTF8.GetByteCount(key);
        foreach (var p in parameters)
        {
            if (p.Key == SignatureName) continue;
            if (count == entries.Length)
            {
                var larger = ArrayPool<KeyValuePair<string, string>>.Shared.Rent(count * 2);
                entries.AsSpan(0, count).CopyTo(larger);
                ArrayPool<KeyValuePair<string, string>>.Shared.Return(entries, clearArray: true);
                entries = larger;
            }
            entries[count++] = p;
            length += Encoding.UTF8.GetByteCount(p.Key) + Encoding.UTF8.GetByteCount(p.Value) + 2;
        }
        var sorted = entries.AsSpan(0, count);
        sorted.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        byte[] text = ArrayPool<byte>.Shared.Rent(length);
        int at = Encoding.UTF8.GetBytes(token ?? "", text);
        at += Encoding.UTF8.GetBytes(method, text.AsSpan(at));
        text[at++] = (byte)' ';
        at += Encoding.UTF8.GetBytes(path, text.AsSpan(at));
        text[at++] = (byte)'\n';
        for (int i = 0; i < sorted.Length; i++)
        {
            if (i > 0) text[at++] = (byte)'&';
            at += Encoding.UTF8.GetBytes(sorted[i].Key, text.AsSpan(at));
            text[at++] = (byte)'=';
            at += Encoding.UTF8.GetBytes(sorted[i].Value, text.AsSpan(at));
        }
        at += Encoding.UTF8.GetBytes(key, text.AsSpan(at));
        SHA1.HashData(text.AsSpan(0, at), hash);
        ArrayPool<byte>.Shared.Return(text);
        ArrayPool<KeyValuePair<string, string>>.Shared.Return(entries, clearArray: true);
    }
}
