namespace Balldrop.Game;

/// <summary>What a login token must be to travel in the "authorization" header and in the request signature.</summary>
public static class LoginTokenTool
{
    /// <summary>Longest token kept; the server's are 32 characters.</summary>
    public const int MaxLength = 512;

    /// <summary>True for 1–512 printable ASCII characters without spaces (a header value keeps them as they are).</summary>
    public static bool IsSendable(string? token)
    {
        if (string.IsNullOrEmpty(token) || token.Length > MaxLength) return false;
        foreach (char c in token)
        {
            if (c < '!' || c > '~') return false;
        }
        return true;
    }
}
