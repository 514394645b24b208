/*
 * Turns a RuleConfig into an indented JSON document and reads such a document back. Write walks
 * the two name tables, while Read asks for the same members by name and checks each one as it
 * goes. Nothing is filled in by default: a missing or wrong member ends the reading with a
 * DesignDocumentException that gives the file and the place.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Balldrop.Rules;

namespace Balldrop.Economy;

/// <summary>A design document that cannot be read; the message names the file and the member.</summary>
public sealed class DesignDocumentException(string message) : Exception(message);

/// <summary>
/// The design a population plays with, as a JSON document a designer edits: the hit values ("hit_configs") and the
/// pot, slot and ad-skill tables ("reward_configs", each entry with its draw weight), in the members of the
/// configuration document the server sends.
/// </summary>
public static class DesignDocument
{
    /// <summary>
    /// The member names under "hit_configs", used by Write. Read spells the same names out itself,
    /// so a new hit value has to be added in both places.
    /// </summary>
    private static readonly (string Name, Func<RuleConfig, decimal> Get)[] Hits =
    [
        ("coin", c => c.HitCoin), ("token", c => c.HitToken), ("bagtoken", c => c.HitBagToken), ("bagcoin", c => c.HitBagCoin),
        ("obstacle", c => c.HitObstacle),
    ];

    /// <summary>
    /// The same for the lists under "reward_configs"; these names too must agree with the ones Read
    /// asks for.
    /// </summary>
    private static readonly (string Name, Func<RuleConfig, RewardRule[]> Get)[] Tables =
        [("jar_reward", c => c.JarReward), ("slots_reward", c => c.SlotsReward), ("skill_reward", c => c.SkillReward)];

    public static string Write(RuleConfig config)
    {
        var hits = new JsonObject();
        foreach (var (name, get) in Hits) hits[name] = get(config);
        var tables = new JsonObject();
        foreach (var (name, get) in Tables)
        {
            var rows = new JsonArray();
            // The rows keep the order of the array. Read accepts them only if "order" counts up
            // from 1.
            foreach (var e in get(config)) rows.Add(new JsonObject { ["order"] = e.Order, ["type"] = e.Type, ["amount"] = e.Amount, ["weight"] = e.Weight });
            tables[name] = rows;
        }
        var doc = new JsonObject { ["hit_configs"] = hits, ["reward_configs"] = tables };
        return doc.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n";
    }

    public static RuleConfig Read(string path)
    {
        JsonNode? doc;
        try
        {
            doc = JsonNode.Parse(File.ReadAllText(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            throw new DesignDocumentException($"{path}: {e.Message}");
        }
        // A missing member is no JsonValue and a text value cannot be read as decimal, so both end
        // as "is not a number". The minimum itself is allowed: with min 0, 0 passes and -0.5 is
        // refused.
        decimal Number(JsonNode? node, string where, decimal min)
        {
            decimal v;
            try
            {
                v = node is JsonValue value ? value.GetValue<decimal>() : throw new FormatException();
            }
            catch (Exception e) when (e is FormatException or InvalidOperationException or OverflowException)
            {
                throw new DesignDocumentException($"{path}: {where} is not a number");
            }
            return v >= min ? v : throw new DesignDocumentException($"{path}: {where} is below {min}");
        }
        // A file holding just null, a list or a single value is valid JSON but stops here.
        if (doc is not JsonObject root) throw new DesignDocumentException($"{path}: not a JSON object");
        var hits = root["hit_configs"] as JsonObject ?? throw new DesignDocumentException($"{path}: no \"hit_configs\" object");
        var tables = root["reward_configs"] as JsonObject ?? throw new DesignDocumentException($"{path}: no \"reward_configs\" object");
        decimal Hit(string name) => Number(hits[name], "hit_configs." + name, 0);
        RewardRule[] Table(string name)
        {
            var rows = tables[name] as JsonArray ?? throw new DesignDocumentException($"{path}: reward_configs.{name} is not a list");
            var table = new RewardRule[rows.Count];
            for (int i = 0; i < rows.Count; i++)
            {
                string where = $"reward_configs.{name}[{i}]";
                int order = (int)Number(rows[i]?["order"], where + ".order", 1);
                // The order must equal the position counted from 1: the third row, i = 2, has to
                // say 3. Gaps, repeats and swapped rows are thus refused.
                if (order != i + 1) throw new DesignDocumentException($"{path}: {where}.order must be {i + 1}");
                table[i] = new RewardRule(order, (int)Number(rows[i]?["type"], where + ".type", 0), Number(rows[i]?["amount"], where + ".amount", 0),
                    (int)Number(rows[i]?["weight"], where + ".weight", 0));
            }
            // Single weights of 0 are allowed, but not all of them. An empty list also sums to 0
            // and is refused here.
            if (table.Sum(e => e.Weight) <= 0) throw new DesignDocumentException($"{path}: reward_configs.{name} has no weight to draw from");
            return table;
        }
        // The members are read in the order written here, so a document with several mistakes
        // reports the first one met.
        return new RuleConfig
        {
            HitCoin = Hit("coin"), HitToken = Hit("token"), HitBagToken = Hit("bagtoken"), HitBagCoin = Hit("bagcoin"), HitObstacle = Hit("obstacle"),
            JarReward = Table("jar_reward"), SlotsReward = Table("slots_reward"), SkillReward = Table("skill_reward"),
        };
    }
}
