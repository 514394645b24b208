/*
 * Checks how ConfigManager answers lookups from a loosely typed JSON document. Load parses a small
 * document and passes it to Init, after which the getters read paths, reward tables, fruit ranks,
 * cash options and other settings from it. Numbers may arrive as text, and a missing or misshapen
 * member gives null, zero, an empty list or the caller's fallback instead of an exception. The
 * last tests cover the ABTestTool tag lookup and the GameConfig fruit ids, which need no document.
 */
using System.Text.Json.Nodes;
using Balldrop.Game;
using MyJsonData;

namespace Balldrop.Game.Tests;

public class ConfigManagerTests
{
    /// <summary>
    /// Makes a new manager for each document, so nothing loaded by one test can answer in another.
    /// </summary>
    private static ConfigManager Load(string json)
    {
        var config = new ConfigManager();
        config.Init(JsonNode.Parse(json));
        return config;
    }

    [Fact]
    public void LooksUpPathsAndRewardTables()
    {
        var config = Load("""
        {"reward_configs": {"jar_reward": [{"order": 2, "type": 3, "amount": "5"}, {"order": 1, "type": 1, "amount": 0.1}, {"order": 2, "type": 9}]},
         "flags": {"level": "7", "bad": {}}, "list": [1]}
        """);
        // The '#' separates member names, and a path leads through objects only: an array has no
        // member "0" or "order", so both such paths give null just like a missing name.
        Assert.Null(config.ConfigAt("reward_configs#slots_reward"));
        Assert.Null(config.GetRewardConfig("reward_configs#slots_reward", 1));
        Assert.Null(config.GetRewardConfigList("reward_configs#slots_reward"));
        Assert.Null(config.ConfigAt("list#0"));
        Assert.Null(config.ConfigAt("reward_configs#jar_reward#order"));

        var list = config.GetRewardConfigList("reward_configs#jar_reward")!;
        // The list keeps document order and repeated orders. The third entry has no amount and
        // reads as 0, and its type 9 comes out as TOKEN_DOUBLE.
        Assert.Equal(new[] { (2, ITEM_ID.BALL, 5f), (1, ITEM_ID.COIN, 0.1f), (2, ITEM_ID.TOKEN_DOUBLE, 0f) }, list.Select(r => (r.order, r.type, r.amount)));
        // Two entries have order 2; the first in the document wins, so the amount is 5 and not the
        // later entry's 0.
        var first = config.GetRewardConfig("reward_configs#jar_reward", 2)!;
        Assert.Equal((ITEM_ID.BALL, 5f), (first.type, first.amount));
        Assert.Null(config.GetRewardConfig("reward_configs#jar_reward", 3));

        Assert.Equal(7, config.GetInt("flags", "level", 0));
        // The default 4 comes back for a value that is an object, for a section that is an array
        // and for a section that is missing.
        Assert.Equal(4, config.GetInt("flags", "bad", 4));
        Assert.Equal(4, config.GetInt("list", "level", 4));
        Assert.Equal(4, config.GetInt("missing", "level", 4));
    }

    [Fact]
    public void NothingLoadedGivesNeutralAnswers()
    {
        // Init is not called, so each getter has to cope with having no document at all.
        // GetChargeValue gives 0 here, not the 10 passed in.
        var config = new ConfigManager();
        Assert.Null(config.ConfigAt("reward_configs"));
        Assert.Equal(0, config.GetHitValue(1));
        Assert.Equal(0m, config.GetChargeValue(10m, 1));
        Assert.Equal(0m, config.GetFirstChargeValue());
        Assert.Null(config.GetSignInItemWithDay(1));
        Assert.Empty(config.GetCashList(1));
        Assert.Null(config.GetFruitConfig(1));
        Assert.Equal(0, config.GetTimesPassDay(100));
        Assert.Equal(new[] { "fallback" }, config.GetAdUnits("video", null, new[] { "fallback" }));
    }

    /// <summary>
    /// Expected values are doubles because C# attributes cannot carry decimals; the cast in the
    /// test turns 0.01 into exactly 0.01m. Types 0 and 6 lie just outside the known range of 1 to 5
    /// and are worth 0.
    /// </summary>
    [Theory]
    [InlineData(1, 0.01)]
    [InlineData(2, 100)]
    [InlineData(3, 50)]
    [InlineData(4, 300)]
    [InlineData(5, 0.05)]
    [InlineData(6, 0)]
    [InlineData(0, 0)]
    public void HitValues(int type, double value)
    {
        var config = new ConfigManager();
        Assert.Equal(0m, config.GetHitAmount(type));
        config.Init(TestConfig.Document());
        Assert.Equal(value, config.GetHitValue(type));
        Assert.Equal((decimal)value, config.GetHitAmount(type));
        // A second Init on the same manager must replace the first document's figures: type 1 goes
        // from 0.01 to 1, so an amount kept from before would show.
        config.Init(JsonNode.Parse("""{"hit_configs": {"coin": 1, "token": 1, "obstacle": 1, "bagtoken": 1, "bagcoin": 1}}"""));
        Assert.Equal(type is >= 1 and <= 5 ? 1m : 0m, config.GetHitAmount(type));
    }

    [Fact]
    public void FruitCatalogueRanksEachLevelInDocumentOrder()
    {
        var config = Load("""
        {"fruit_configs": {"1": {"level": 1, "name": "a"}, "2": {"level": "2"}, "3": {"level": 1}, "4": {"level": 0}, "5": {"level": 3}, "6": 5}}
        """);
        // Entry 4 has level 0 and entry 6 is no object, so neither enters the catalogue.
        Assert.Equal(new[] { "1", "2", "3", "5" }, config.mFruits.Select(p => p.Key));
        // The second number is the fruit's place among those of its level so far: entries 1 and 3
        // both have level 1 and get places 1 and 2, while entry 2 starts level 2 at 1.
        Assert.Equal((1, 1), config.GetFruitLevelAndOrder(1));
        Assert.Equal((2, 1), config.GetFruitLevelAndOrder(2));
        Assert.Equal((1, 2), config.GetFruitLevelAndOrder(3));
        Assert.Equal((3, 1), config.GetFruitLevelAndOrder(5));
        Assert.Equal((0, 0), config.GetFruitLevelAndOrder(4));
        Assert.Null(config.GetFruitConfig(4));
        Assert.Equal("a", (string)config.GetFruitConfig(1)!["name"]!);
        // The place is kept apart from the document, whose nodes must not gain an "order" member.
        Assert.False(config.ConfigAt("fruit_configs#1")!.AsObject().ContainsKey("order"));
    }

    /// <summary>
    /// The first step whose limit is at least the ads watched sets the multiple, limit included: 5
    /// ads give 10 × 2 = 20, 7 ads give 10 × 1.5 = 15, and 11 ads pass the last limit and give 0.
    /// </summary>
    [Theory]
    [InlineData(0, 20)]
    [InlineData(5, 20)]
    [InlineData(7, 15)]
    [InlineData(10, 15)]
    [InlineData(11, 0)]
    public void PiggyBankValueFollowsTheFirstStepThatCoversTheAdsWatched(int ads, decimal expected)
    {
        var config = Load("""{"money_box_configs": [{"limit": 5, "first_extra": 0.5, "multiple": 2}, {"limit": 10, "multiple": "1.5"}]}""");
        Assert.Equal(expected, config.GetChargeValue(10m, ads));
        Assert.Equal(0.5m, config.GetFirstChargeValue());
    }

    [Fact]
    public void SignInRewardsByDay()
    {
        var config = Load("""{"sign_reward_configs": {"day_1": {"type": 2, "amount": "300"}, "day_7": {"type": 1, "amount": 0.5}}}""");
        Assert.Equal((2, 300.0), (config.GetSignInItemWithDay(1)!.type, config.GetSignInItemWithDay(1)!.amount));
        Assert.Equal(0.5, config.GetSignInItemWithDay(7)!.amount);
        // Day n is looked up as "day_n", so a gap in the table, a day past it and day 0 are all
        // answered with null.
        Assert.Null(config.GetSignInItemWithDay(2));
        Assert.Null(config.GetSignInItemWithDay(8));
        Assert.Null(config.GetSignInItemWithDay(0));
    }

    [Fact]
    public void AMemberThatDoesNotMapLeavesItsRecordEmpty()
    {
        // Three kinds of mismatch: text that is no number, an object where a list belongs and a
        // list where an object belongs. Init must not throw, and the record left null then counts
        // as not loaded.
        var config = Load("""{"hit_configs": {"coin": "abc"}, "money_box_configs": {"limit": 1}, "sign_reward_configs": []}""");
        Assert.Null(config.mHit);
        Assert.Null(config.mBox);
        Assert.Null(config.mSignin);
        Assert.Equal(0, config.GetHitValue(1));
    }

    [Fact]
    public void CashOptionsOfOneKindSortedByAmount()
    {
        var config = Load("""
        {"cash": [
          {"id": 1, "in_type": 2, "out_amount": "10", "name": "Hyper Wallet"},
          {"id": 2, "in_type": "1", "out_amount": "5"},
          {"id": 3, "in_type": 2, "out_amount": 0.3},
          {"id": 4, "in_type": "2", "out_amount": "1"}
        ]}
        """);
        var tokens = config.GetCashList(2);
        // The in_type matches as number or text, and amounts sort by value: 0.3, 1, 10. The
        // numeric ids come out as text.
        Assert.Equal(new[] { "3", "4", "1" }, tokens.Select(c => c.id));
        Assert.True(tokens[2].IsHyperWallet());
        Assert.Equal(new[] { "2" }, config.GetCashList(1).Select(c => c.id));
        // A "cash" member that is one object instead of a list gives no options, even though that
        // object has an id.
        Assert.Empty(Load("""{"cash": {"id": 1}}""").GetCashList(1));
    }

    /// <summary>
    /// Without a tag the first list in the document is used: A for "video", X for "pic_inter". A
    /// tag with no list of its own, such as C, goes to the caller's fallback and not to another
    /// tag's list.
    /// </summary>
    [Theory]
    [InlineData(null, new[] { "a1", "a2" })]
    [InlineData("X", new[] { "x1" })]
    [InlineData("C", new[] { "fallback" })]
    public void AdUnitsByVideoTag(string? tag, string[] expected)
    {
        var config = Load("""{"ad_unit": {"video": {"custom": {"A": ["a1", "a2"], "X": ["x1"]}}, "pic_inter": {"custom": {"X": [7]}}}}""");
        Assert.Equal(expected, config.GetAdUnits("video", tag, new[] { "fallback" }));
        Assert.Equal(new[] { "7" }, config.GetAdUnits("pic_inter", null, new[] { "fallback" }));
        Assert.Equal(new[] { "fallback" }, config.GetAdUnits("banner", null, new[] { "fallback" }));
    }

    /// <summary>
    /// The first entry, 1300, gives 300 seconds at 1000 and 0 once reached. The second entry is not
    /// used afterwards: at 2000 the answer is 0, not 3000.
    /// </summary>
    [Theory]
    [InlineData(1000, 300)]
    [InlineData(1300, 0)]
    [InlineData(2000, 0)]
    public void SecondsToTheNextDailyRelogin(long now, long expected)
    {
        var config = Load("""{"refresh": {"login": ["1300", 5000]}}""");
        Assert.Equal(expected, config.GetTimesPassDay(now));
    }

    [Fact]
    public void TagsByTest()
    {
        // A different letter in each field makes a mix-up visible, which matters where names
        // differ: fruitRedeem reads fruit_to_chips and v13 reads daily_task_and_ball.
        var tags = new ABtextTag { video = "B", fruit_to_chips = "F", ads_features = "S", ad_to_fruit_full = "T", party_time = "P", daily_task_and_ball = "D" };
        Assert.Equal("B", ABTestTool.GetServerABTestInfo(ABTestType.video, tags));
        Assert.Equal("F", ABTestTool.GetServerABTestInfo(ABTestType.fruitRedeem, tags));
        Assert.Equal("S", ABTestTool.GetServerABTestInfo(ABTestType.ads_features, tags));
        Assert.Equal("T", ABTestTool.GetServerABTestInfo(ABTestType.ad_to_fruit, tags));
        Assert.Equal("P", ABTestTool.GetServerABTestInfo(ABTestType.party_time, tags));
        Assert.Equal("D", ABTestTool.GetServerABTestInfo(ABTestType.v13, tags));
        Assert.Null(ABTestTool.GetServerABTestInfo(ABTestType.v12, tags));
        Assert.Null(ABTestTool.GetServerABTestInfo(ABTestType.video, null));
    }

    /// <summary>
    /// An id is level × 100 + order, so level 1 with order 12 gives 112. Levels outside 1 to 3 and
    /// order 0 give 0.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 101)]
    [InlineData(1, 12, 112)]
    [InlineData(2, 11, 211)]
    [InlineData(3, 2, 302)]
    [InlineData(0, 1, 0)]
    [InlineData(4, 1, 0)]
    [InlineData(1, 0, 0)]
    public void FruitIds(int level, int order, int id) => Assert.Equal(id, GameConfig.GetFruitID(level, order));

    [Fact]
    public void AcceptedFruitIds()
    {
        // The count fits 12 ids of level 1, 11 of level 2 and 4 of level 3; 113 and 212 are the
        // first numbers past the first two runs.
        Assert.Equal(27, GameConfig.FRUITS_CONFIG.Count);
        Assert.Contains(304, GameConfig.FRUITS_CONFIG);
        Assert.DoesNotContain(113, GameConfig.FRUITS_CONFIG);
        Assert.DoesNotContain(212, GameConfig.FRUITS_CONFIG);
    }
}
