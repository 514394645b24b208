using System.Security.Cryptography;
using System.Text;

namespace Balldrop.Server;

/// <summary>Login tokens: 256 random bits as hex for the client; only their SHA-256 is stored.</summary>
public static class TokenTool
{
    public static string NewToken() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32));

    public static byte[] Hash(string token) => SHA256.HashData(Encoding.UTF8.GetBytes(token));
}
