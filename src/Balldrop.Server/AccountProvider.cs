using System.Buffers.Text;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Balldrop.Server;

/// <summary>
/// The stand-in for the messaging app's accounts on the desktop, under its own base path. An account is a name
/// and a password (kept as a salted PBKDF2 hash) with a random identity ("openid"); the first consent with a
/// new name opens the account. The consent step ("account/authorize", signed like the game's requests and with
/// the player's login token) checks the password and issues an authorisation code: the identity, the player
/// whose consent made it, an expiry <see cref="CodeSeconds"/> ahead and a one-time id, signed with the
/// provider's own key. "user/bind/wechat" exchanges it (<see cref="Read"/>). Each identity has an avatar,
/// a PNG drawn from it ("account/avatar/ID.png").
/// </summary>
public sealed class AccountProvider(GameStore store, string signingKey, TimeProvider time, ILogger log)
{
    public const string BasePath = "account";
    public const long CodeSeconds = 300;
    public const int AvatarSize = 96;
    private const int Iterations = 60_000;

    private readonly byte[] _key = Encoding.UTF8.GetBytes(signingKey);
    private readonly LoginThrottle _throttle = new(time, log);

    /// <summary>Root address the avatars are served from, ending in "/"; set once the host listens.</summary>
    public string PublicUrl { get; set; } = "http://127.0.0.1/";

    public string AvatarUrl(string openId) => PublicUrl + BasePath + "/avatar/" + openId + ".png";

    /// <summary>A verified, unexpired code of this player's consent step.</summary>
    public readonly record struct Code(string CodeId, long PlayerId, string OpenId, string Nickname, long Expires);

    public void Map(WebApplication app, ApiHandlers run, ApiRequestFilter filter)
    {
        app.MapGroup(BasePath).AddEndpointFilter(filter)
            .MapPost("authorize", run.Custom(AuthorizeAsync)).WithMetadata(EndpointParameters.AccountAuthorize);
        app.MapGet(BasePath + "/avatar/{name}", Avatar);
    }

    /// <summary>The consent step: the account's password checked (or a new account opened), then a code for this player.</summary>
    public async Task<Reply> AuthorizeAsync(ApiRequest r)
    {
        string account = r.Require("account"), password = r.Require("password");
        string throttleKey = "account:" + account;
        if (_throttle.WaitSeconds(throttleKey) > 0) throw new ApiException(ApiCode.AccountRefused, "密码错误次数过多，请稍后再试");
        var found = await store.RunAsync(s => s.FindProviderAccount(account)).ConfigureAwait(false);
        string openId;
        if (found is null)
        {
            byte[] salt = RandomNumberGenerator.GetBytes(16);
            var created = new ProviderAccount(account, Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16)), salt, Hash(password, salt));
            if (!await store.RunAsync(s => s.AddProviderAccount(created, r.Now)).ConfigureAwait(false))
                throw new ApiException(ApiCode.AccountRefused, "账号正在创建，请重试");
            log.LogInformation("account provider: account opened by player {Player}", r.PlayerId);
            openId = created.OpenId;
        }
        else if (CryptographicOperations.FixedTimeEquals(Hash(password, found.Salt), found.PasswordHash))
        {
            _throttle.Succeeded(throttleKey);
            openId = found.OpenId;
        }
        else
        {
            _throttle.Failed(throttleKey);
            throw new ApiException(ApiCode.AccountRefused, "账号或密码错误");
        }
        string code = Issue(new Code(Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16)), r.PlayerId, openId, account, r.Now + CodeSeconds));
        return new(w =>
        {
            w.WriteStartObject();
            w.WriteString("code", code);
            w.WriteNumber("expires_in", CodeSeconds);
            w.WriteEndObject();
        });
    }

    /// <summary>Writes a code: its fields, then the HMAC of them under the provider's key.</summary>
    public string Issue(Code c)
    {
        byte[] payload = Encoding.UTF8.GetBytes(string.Join('|', c.CodeId, c.PlayerId.ToString(CultureInfo.InvariantCulture), c.OpenId,
            c.Expires.ToString(CultureInfo.InvariantCulture), c.Nickname));
        return Base64Url.EncodeToString(payload) + "." + Base64Url.EncodeToString(HMACSHA256.HashData(_key, payload));
    }

    /// <summary>
    /// The code's fields when it is signed with this provider's key, made by <paramref name="playerId"/>'s consent
    /// step and not expired at <paramref name="now"/>; otherwise a refusal. Whether it was used before is the store's.
    /// </summary>
    public Code Read(string text, long playerId, long now)
    {
        int dot = text.IndexOf('.');
        byte[] payload, mac;
        try
        {
            if (dot <= 0) throw new FormatException();
            payload = Base64Url.DecodeFromChars(text.AsSpan(0, dot));
            mac = Base64Url.DecodeFromChars(text.AsSpan(dot + 1));
        }
        catch (FormatException)
        {
            throw new ApiException(ApiCode.BindBadCode, "授权码无效");
        }
        if (!CryptographicOperations.FixedTimeEquals(HMACSHA256.HashData(_key, payload), mac)) throw new ApiException(ApiCode.BindBadCode, "授权码无效");
        string[] f = Encoding.UTF8.GetString(payload).Split('|', 5);
        var code = new Code(f[0], long.Parse(f[1], CultureInfo.InvariantCulture), f[2], f[4], long.Parse(f[3], CultureInfo.InvariantCulture));
        if (code.PlayerId != playerId) throw new ApiException(ApiCode.BindOtherPlayer, "授权码不属于当前玩家");
        if (now > code.Expires) throw new ApiException(ApiCode.BindCodeExpired, "授权码已过期，请重新授权");
        return code;
    }

    private static byte[] Hash(string password, byte[] salt) =>
        Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, Iterations, HashAlgorithmName.SHA256, 32);

    private static async Task Avatar(HttpContext ctx, string name)
    {
        if (name.Length != 36 || !name.EndsWith(".png", StringComparison.Ordinal) || name.AsSpan(0, 32).ContainsAnyExcept("0123456789abcdef"))
        {
            ctx.Response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }
        ctx.Response.ContentType = "image/png";
        ctx.Response.Headers.CacheControl = "public, max-age=86400";
        await ctx.Response.Body.WriteAsync(AvatarPng.Draw(Convert.FromHexString(name.AsSpan(0, 32)), AvatarSize)).ConfigureAwait(false);
    }
}
