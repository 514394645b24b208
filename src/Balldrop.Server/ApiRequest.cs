namespace Balldrop.Server;

/// <summary>One verified game-server request: its parameters, the player behind its token, and the server clock.</summary>
public sealed class ApiRequest
{
    public required string Path { get; init; }
    public required IReadOnlyDictionary<string, string> Params { get; init; }
    public required long Now { get; init; }
    /// <summary>The login token from the "authorization" header, when one was sent.</summary>
    public string? Token { get; init; }
    /// <summary>The player the token belongs to; set for endpoints that need a login.</summary>
    public long PlayerId { get; set; }

    public string? Get(string name) => Params.TryGetValue(name, out var v) ? v : null;

    public string Require(string name) =>
        Params.TryGetValue(name, out var v) ? v : throw new ApiException(ApiCode.BadRequest, $"缺少参数 {name}");
}
