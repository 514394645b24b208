namespace Balldrop.Server.Tests;

/// <summary>
/// Signed bodies that a client holding the key could send, each journaling what honest play cannot: every one is
/// refused over HTTP and no balance moves.
/// </summary>
public class CheatingBodyTests
{
    /// <summary><paramref name="cycle"/> repeated <paramref name="times"/> times, as one journal.</summary>
    private static string Repeat(string cycle, int times) => string.Join(",", Enumerable.Repeat(cycle, times));

    public static TheoryData<string, string, int, string> Bodies => new()
    {
        { "party-time fills outside party time, then kills", Repeat("pav,5a", 200), ApiCode.SyncBadCommand, "outside party time" },
        { "free multipliers past today's one", "la,la,la,la", ApiCode.SyncBadCommand, "free multiplier" },
        { "coin bricks past today's allowance", Repeat("2a6,1a", 301), ApiCode.SyncBadCommand, "allowance" },
        { "an ad fruit without a rewarded view", "j3", ApiCode.SyncBadCommand, "rewarded view" },
        { "ad ball refills without a rewarded view", "dD,fa", ApiCode.SyncBadCommand, "rewarded view" },
        { "a bought multiplier without a rewarded view", "l", ApiCode.SyncBadCommand, "rewarded view" },
        { "token-brick conversions nothing paid for", "babcd", ApiCode.SyncBadCommand, "token brick conversion" },
        { "coin-brick conversions nothing paid for", "cabcd", ApiCode.SyncBadCommand, "coin brick conversion" },
        { "more hits than the balls spent can make", Repeat("2a5,1aaaaa", 500), ApiCode.SyncBeyondBounds, "contacts" },
    };

    [Theory]
    [MemberData(nameof(Bodies))]
    public async Task A_cheating_body_is_refused_and_pays_nothing(string what, string journal, int code, string reason)
    {
        await using var h = await ServerHarness.StartAsync();
        var player = await PlayerSession.StartAsync(h);
        var before = await player.ServerStateAsync();

        int commands = Balldrop.Protocol.JournalParser.Parse(journal, 0).Count;
        var body = player.Model.Body().ToDictionary(kv => kv.Key, kv => kv.Value);
        body["command"] = journal;
        body["change_end"] = commands.ToString();
        body["money_change"] = $$"""{"{{commands}}":"1000"}""";
        body["chips_change"] = $$"""{"{{commands}}":"1000000"}""";

        var reply = await player.SyncAsync(body);
        Assert.True(code == ServerHarness.Code(reply), $"{what}: {reply.ToJsonString()}");
        Assert.Contains(reason, reply["errors"]![0]!.GetValue<string>());
        Assert.Equal(before, await player.ServerStateAsync());
    }
}
