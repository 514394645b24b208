/*
 * Sends a thousand randomly damaged sync bodies to a test server and checks each answer and the
 * player's state after it. A refused body must leave the state as it was, so the same player and
 * base body serve again. An accepted body must be paid exactly as it claims, and then a fresh
 * player and body take over. All random draws come from one seeded generator passed through the
 * helpers, so adding or removing a draw changes every later mutation.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Balldrop.Server.Tests;

public class SyncMutationTests
{
    /// <summary>
    /// Besides letters and digits this holds the punctuation of JSON and of the figures, so that a
    /// changed character can leave a text that still parses.
    /// </summary>
    private const string Alphabet = "abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789,{}\":-.";

    [Fact]
    public async Task Mutated_bodies_get_well_formed_answers_and_pay_only_when_they_replay()
    {
        await using var h = await ServerHarness.StartAsync();
        var rng = new Random(20260310);
        var (player, original) = await NewBaseAsync(h, rng);
        var before = await player.ServerStateAsync();
        int accepted = 0;

        for (int i = 0; i < 1000; i++)
        {
            // Mutate works on a copy, which leaves the original intact for the next round after a
            // refusal.
            var body = Mutate(original, rng);
            var reply = await player.SyncAsync(body);
            int code = ServerHarness.Code(reply);
            Assert.True(reply["time"]!.GetValue<long>() > 0);
            // Data is an object exactly when the code is 0; a refusal must carry an error text
            // instead.
            Assert.Equal(code == 0, reply["data"] is JsonObject);
            if (code != 0) Assert.False(string.IsNullOrEmpty(reply["errors"]![0]!.GetValue<string>()));

            var after = await player.ServerStateAsync();
            if (code != 0)
            {
                Assert.Equal(before, after);
                continue;
            }
            // Accepted: the body replays, so the credit is exactly what the body itself claims.
            accepted++;
            // Mutate changes values and removes entries but adds no keys, so building the
            // dictionary meets no duplicates.
            var sent = body.ToDictionary(kv => kv.Key, kv => kv.Value);
            int end = int.Parse(sent["change_end"]);
            Assert.Equal(end, after.LastChange);
            // The change in balance may differ from the claimed figure by half a hundredth at
            // most; chips below get a wider margin of 0.05.
            Assert.InRange(Math.Abs(after.Money - before.Money - Figure(sent["money_change"], end)), 0m, 0.005m);
            Assert.InRange(Math.Abs(after.Chips - before.Chips - Figure(sent["chips_change"], end)), 0m, 0.05m);
            foreach (string q in ClientModel.QueueNames) Assert.StartsWith(sent[q], reply["data"]!["game_info"]![q]!.GetValue<string>());
            (player, original) = await NewBaseAsync(h, rng);
            before = await player.ServerStateAsync();
        }
        // At least one acceptance shows that the payment checks ran at all, and at most half shows
        // that the mutations really do damage.
        Assert.InRange(accepted, 1, 500);
    }

    private static async Task<(PlayerSession, List<KeyValuePair<string, string>>)> NewBaseAsync(ServerHarness h, Random rng)
    {
        var p = await PlayerSession.StartAsync(h);
        p.Model.HitBrick(coin: true);
        p.Model.Play(30, h.Clock.Now, rng);
        return (p, p.Model.Body());
    }

    /// <summary>
    /// Reads the figure filed under the body's last change: {"12":"0.35"} with end 12 gives 0.35. A
    /// missing key throws and fails the test.
    /// </summary>
    private static decimal Figure(string json, int end)
    {
        using var doc = JsonDocument.Parse(json);
        return decimal.Parse(doc.RootElement.GetProperty(end.ToString()).GetString()!, CultureInfo.InvariantCulture);
    }

    private static List<KeyValuePair<string, string>> Mutate(List<KeyValuePair<string, string>> original, Random rng)
    {
        var body = new List<KeyValuePair<string, string>>(original);
        // The upper bound is exclusive, so a body gets one or two mutations.
        int times = rng.Next(1, 3);
        for (int t = 0; t < times; t++)
        {
            // Half of the mutations go to the journal itself.
            int at = rng.Next(2) == 0 ? body.FindIndex(kv => kv.Key == "command") : -1;
            // This covers both the other half of the draws and a journal that the first mutation
            // already removed, where FindIndex gives -1.
            if (at < 0) at = rng.Next(body.Count);
            string key = body[at].Key, v = body[at].Value;
            // A case whose guard fails falls to the default: an empty value drawn for case 0 or 1
            // is replaced by an absurd one.
            switch (rng.Next(7))
            {
                case 0 when v.Length > 0:
                    int i = rng.Next(v.Length);
                    v = v[..i] + Alphabet[rng.Next(Alphabet.Length)] + v[(i + 1)..];
                    break;
                case 1 when v.Length > 0:
                    int d = rng.Next(v.Length);
                    v = v.Remove(d, 1);
                    break;
                case 2:
                    int p = rng.Next(v.Length + 1);
                    v = v.Insert(p, Alphabet[rng.Next(Alphabet.Length)].ToString());
                    break;
                case 3:
                    body.RemoveAt(at);
                    // The write-back after the switch must be skipped, since at now points to the
                    // next entry or past the end.
                    continue;
                case 4 when long.TryParse(v, out long n):
                    // Moves a number by up to 3 steps of 1 or 600, so 1000 may become 998 or 2200.
                    // A step count of 0 leaves it unchanged.
                    v = (n + rng.Next(-3, 4) * (rng.Next(2) == 0 ? 1 : 600)).ToString();
                    break;
                case 5 when v.Length > 1:
                    int a = rng.Next(v.Length), b = rng.Next(v.Length);
                    var chars = v.ToCharArray();
                    (chars[a], chars[b]) = (chars[b], chars[a]);
                    v = new string(chars);
                    break;
                default:
                    string[] absurd = ["", "-1", "99999999999999999999999", "null", new string('z', 5000), "{\"1\":\"1e30\"}", "1.5"];
                    v = absurd[rng.Next(absurd.Length)];
                    break;
            }
            body[at] = new(key, v);
        }
        return body;
    }
}
