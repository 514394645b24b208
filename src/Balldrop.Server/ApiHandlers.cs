using Microsoft.AspNetCore.Http;

namespace Balldrop.Server;

/// <summary>
/// Turns game-server handlers into the request delegates of their routes. Each takes the request that
/// <see cref="ApiRequestFilter"/> verified and leaves its answer on it; the filter sends the envelope.
/// </summary>
public sealed class ApiHandlers(GameStore store)
{
    /// <summary>A handler that runs inside one store transaction; a refusal it throws rolls the transaction back.</summary>
    public RequestDelegate InTransaction(Func<ApiRequest, GameStore.StoreSession, Reply> handler) =>
        async ctx =>
        {
            var r = ApiRequest.Of(ctx);
            r.Reply = await store.RunAsync(s => handler(r, s)).ConfigureAwait(false);
        };

    /// <summary>A handler that manages its own store access, or needs none.</summary>
    public RequestDelegate Custom(Func<ApiRequest, Task<Reply>> handler) =>
        async ctx =>
        {
            var r = ApiRequest.Of(ctx);
            r.Reply = await handler(r).ConfigureAwait(false);
        };
}
