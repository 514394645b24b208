using System.Text.Json;

namespace Balldrop.Server;

/// <summary>
/// What a handler answers: a writer of the "data" payload (run after the transaction committed, so it
/// must only read records nothing changes any more) and, for logins, the registration time for "tag".
/// </summary>
public readonly record struct Reply(Action<Utf8JsonWriter> Data, long? RegisterTime = null);

/// <summary>
/// One game-server endpoint: its method, whether it needs a login token, and its handler: either one
/// that runs inside the request's transaction, or one that manages its own store access.
/// </summary>
public sealed record Endpoint(
    string Method,
    bool NeedsLogin,
    Func<ApiRequest, GameStore.StoreSession, Reply>? InTransaction = null,
    Func<ApiRequest, Task<Reply>>? Custom = null);
