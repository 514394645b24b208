using System.Text.Json.Nodes;

namespace Balldrop.Server.Tests;

/// <summary>A logged-in guest with a model of its game, and the calls a test makes on its behalf.</summary>
public sealed class PlayerSession
{
    public ServerHarness H { get; }
    public string Token { get; }
    public ClientModel Model { get; }
    public JsonObject Config { get; }

    private PlayerSession(ServerHarness h, string token, ClientModel model, JsonObject config)
    {
        H = h;
        Token = token;
        Model = model;
        Config = config;
    }

    public static async Task<PlayerSession> StartAsync(ServerHarness h)
    {
        var (token, data) = await h.GuestAsync();
        var config = (await h.GetAsync("configs", token))["data"]!.AsObject();
        return new PlayerSession(h, token, new ClientModel(data["game_info"]!, config, h.Clock.Now), config);
    }

    public Task<JsonObject> SyncAsync(IEnumerable<KeyValuePair<string, string>> body) => H.PostAsync("sync/sync", Token, body);

    /// <summary>Sends a body that must be accepted and lets the model take the answer.</summary>
    public async Task<JsonObject> SyncAcceptedAsync()
    {
        var reply = await SyncAsync(Model.Body());
        Assert.True(ServerHarness.Code(reply) == 0, reply.ToJsonString());
        Model.Acknowledge(reply["data"]!["game_info"]!, H.Clock.Now);
        return reply;
    }

    /// <summary>Balance and last applied index as the server holds them now.</summary>
    public async Task<(decimal Money, decimal Chips, int LastChange)> ServerStateAsync()
    {
        var d = (await H.LoginAsync("user/auto_login", Token))["data"]!;
        return (decimal.Parse(d["balance"]!["money"]!.GetValue<string>()), decimal.Parse(d["balance"]!["chips"]!.GetValue<string>()),
            int.Parse(d["game_info"]!["last_change"]!.GetValue<string>()));
    }
}
