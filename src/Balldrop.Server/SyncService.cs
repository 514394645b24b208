using Microsoft.Extensions.Logging;

namespace Balldrop.Server;

public sealed class SyncService(ILogger log)
{
    public void Register(Dictionary<string, Endpoint> endpoints)
    {
        endpoints["sync/sync"] = new("POST", true, (_, _) => throw new ApiException(ApiCode.NotAvailable, "同步暂未开放"));
    }

    public void ApplyCached(GameStore.StoreSession s, PlayerRecord p, string body, long now) =>
        log.LogWarning("player {Id}: cached sync body ignored", p.Id);
}
