/*
 * Checks the configuration document that the server gives a logged-in guest. One test fetches it
 * over HTTP and walks through its members, testing shapes and the relations between values that a
 * reader of the document depends on.
 */
using System.Text.Json.Nodes;

namespace Balldrop.Server.Tests;

public class ConfigTests
{
    [Fact]
    public async Task Configs_document_has_every_member_in_its_shape()
    {
        await using var h = await ServerHarness.StartAsync();
        var (token, _) = await h.GuestAsync();
        var reply = await h.GetAsync("configs", token);
        Assert.Equal(0, ServerHarness.Code(reply));
        var doc = reply["data"]!.AsObject();

        foreach (string k in (string[])["coin", "token", "bagtoken", "bagcoin", "obstacle"])
            Assert.True(doc["hit_configs"]![k]!.GetValue<double>() > 0, k);

        var rewards = doc["reward_configs"]!;
        int[] Types(string table) => rewards[table]!.AsArray().Select(e => e!["type"]!.GetValue<int>()).ToArray();
        // Each listed type must occur in its table; further types in the table do not fail the
        // check.
        Assert.Subset(Types("jar_reward").ToHashSet(), new HashSet<int> { 1, 2, 3, 4, 5, 6 });
        Assert.Subset(Types("slots_reward").ToHashSet(), new HashSet<int> { 1, 3, 4, 5, 7, 8, 16 });
        Assert.Subset(Types("skill_reward").ToHashSet(), new HashSet<int> { 8, 9, 10, 11, 12, 13, 14, 15, 17 });
        foreach (var table in (string[])["jar_reward", "slots_reward", "skill_reward"])
        {
            var orders = rewards[table]!.AsArray().Select(e => e!["order"]!.GetValue<int>()).ToList();
            // Orders must run 1, 2, 3 and so on in document order. `ClientModel.Entry` finds
            // rewards by this number, so a gap would leave a queue character without an entry.
            Assert.Equal(Enumerable.Range(1, orders.Count), orders);
        }

        var fruits = doc["fruit_configs"]!.AsObject();
        Assert.Equal(Enumerable.Range(1, 25).Select(i => i.ToString()), fruits.Select(f => f.Key));
        var levels = fruits.GroupBy(f => f.Value!["level"]!.GetValue<int>()).ToDictionary(g => g.Key, g => g.Count());
        // The level counts add up to the 25 fruits: 12 + 11 + 2.
        Assert.Equal(new Dictionary<int, int> { [1] = 12, [2] = 11, [3] = 2 }, levels);

        var limits = doc["money_box_configs"]!.AsArray().Select(b => b!["limit"]!.GetValue<int>()).ToList();
        // Comparing with a sorted copy proves ascending order; equal neighbours would pass.
        Assert.Equal(limits.Order(), limits);
        for (int d = 1; d <= 7; d++) Assert.NotNull(doc["sign_reward_configs"]!["day_" + d]!["amount"]);
        var cashTypes = doc["cash"]!.AsArray().Select(c => c!["in_type"]!.GetValue<string>()).ToHashSet();
        Assert.Equal(new HashSet<string> { "1", "2" }, cashTypes);
        Assert.NotNull(doc["screen_configs"]!["show"]);
        Assert.NotEmpty(doc["ad_unit"]!["video"]!["custom"]!["A"]!.AsArray());
        Assert.NotEmpty(doc["ad_unit"]!["pic_inter"]!["custom"]!["A"]!.AsArray());

        long login = doc["refresh"]!["login"]![0]!.GetValue<long>();
        Assert.InRange(login - h.Clock.Now, 1, 86400);
        // The refresh falls on midnight at UTC+8, which is 16:00 UTC: 57600 + 28800 = 86400,
        // remainder 0.
        Assert.Equal(0, (login + 8 * 3600) % 86400);
    }
}
