using System.Security.Cryptography;
using System.Text;
using Balldrop.Protocol;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;

namespace Balldrop.Server;

/// <summary>
/// One verified game-server request: its parameters, the player behind its token and the server clock,
/// and the handler's answer. <see cref="ApiRequestFilter"/> puts it among the request's features.
/// </summary>
public sealed class ApiRequest
{
    public required IReadOnlyDictionary<string, string> Params { get; init; }
    public required long Now { get; init; }
    /// <summary>The login token from the "authorization" header, when one was sent.</summary>
    public string? Token { get; init; }
    /// <summary>The player the token belongs to; set for routes that need a login.</summary>
    public long PlayerId { get; set; }
    /// <summary>Set by the route's handler; the filter sends it once the player's turn is over.</summary>
    public Reply Reply { get; set; }

    public static ApiRequest Of(HttpContext ctx) => ctx.Features.GetRequiredFeature<ApiRequest>();

    public string? Get(string name) => Params.TryGetValue(name, out var v) ? v : null;

    /// <summary>
    /// What identifies this request among the player's: the hash of its signature. A client that lost an answer
    /// sends the same signed body again, so a claim kept under this key is found by the retry.
    /// </summary>
    public byte[] RequestKey() => SHA256.HashData(Encoding.ASCII.GetBytes(Require(RequestSigner.SignatureName)));

    public string Require(string name) =>
        Params.TryGetValue(name, out var v) ? v : throw new ApiException(ApiCode.BadRequest, $"缺少参数 {name}");
}
