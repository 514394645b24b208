using System.Text.Json.Nodes;

namespace Balldrop.Server.Tests;

/// <summary>The ad service's calls as the desktop ad provider makes them: signed, with the player's token, under "ads/".</summary>
public static class AdCalls
{
    /// <summary>The ad service sits beside the game API, so its endpoints are reached from the API's base address.</summary>
    private static string Path(string endpoint) => "../ads/" + endpoint;

    public static Task<JsonObject> ServeAsync(ServerHarness h, string token, string placement, string format = "reward") =>
        h.PostAsync(Path("serve"), token, [new("placement", placement), new("format", format)]);

    public static Task<JsonObject> CompleteAsync(ServerHarness h, string token, string impression, string outcome) =>
        h.PostAsync(Path("complete"), token, [new("impression_id", impression), new("outcome", outcome)]);

    /// <summary>Serves an ad at <paramref name="placement"/> that must fill; its impression id.</summary>
    public static async Task<string> ServedAsync(ServerHarness h, string token, string placement, string format = "reward")
    {
        var reply = await ServeAsync(h, token, placement, format);
        Assert.True(ServerHarness.Code(reply) == 0, reply.ToJsonString());
        return reply["data"]!["impression_id"]!.GetValue<string>();
    }

    /// <summary>A rewarded video at <paramref name="placement"/> watched to its end; its impression id.</summary>
    public static async Task<string> WatchedAsync(ServerHarness h, string token, string placement)
    {
        string impression = await ServedAsync(h, token, placement);
        var done = await CompleteAsync(h, token, impression, "rewarded");
        Assert.True(done["data"]?["rewarded"]?.GetValue<bool>() == true, done.ToJsonString());
        return impression;
    }

    /// <summary>"ecpm/reward" as the ad dialogs send it, with the client's own network figures.</summary>
    public static Task<JsonObject> RewardAsync(ServerHarness h, string token, int type, string impression, string revenue = "35.5", int fruit = 1) =>
        h.PostAsync("ecpm/reward", token,
        [
            new("network_id", "house"), new("network_name", "GDT"), new("revenue", revenue), new("type", type.ToString()),
            new("task_id", "1"), new("fruit_id", fruit.ToString()), new("impression_id", impression),
        ]);
}
