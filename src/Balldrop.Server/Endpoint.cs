namespace Balldrop.Server;

/// <summary>What a handler answers: the "data" payload and, for logins, the player's registration time for "tag".</summary>
public readonly record struct Reply(byte[] Data, long? RegisterTime = null);

/// <summary>One game-server endpoint: its method, whether it needs a login token, and its handler (run inside the request's transaction).</summary>
public sealed record Endpoint(string Method, bool NeedsLogin, Func<ApiRequest, GameStore.StoreSession, Reply> Handler);
