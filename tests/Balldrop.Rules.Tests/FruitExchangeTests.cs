using Balldrop.Protocol;

namespace Balldrop.Rules.Tests;

/// <summary>The daily fruit exchange both sides apply: what an ad fruit leaves, what an exchange takes, and the day's fruit.</summary>
public class FruitExchangeTests
{
    [Theory]
    [InlineData(0, 10)]
    [InlineData(3, 10)]
    [InlineData(9, 10)]
    [InlineData(10, 11)]
    [InlineData(25, 26)]
    public void An_ad_fruit_completes_the_offer_at_once_and_adds_one_beyond_it(int count, int after)
    {
        Assert.Equal(after, FruitExchange.AfterAdFruit(count));
        // The journal's replay gives the same count the client set.
        var s = new RuleState();
        s.Fruit[4] = count;
        var replay = new JournalReplayer(new GameRules(RuleConfig.Empty), s, 0, 0, _ => true);
        Assert.Null(replay.Apply(Assert.Single(JournalParser.Parse("j5", 1))));
        Assert.Equal(after, s.Fruit[4]);
    }

    /// <summary>Fruits held, chances left, the fruit named: what the exchange leaves, or that it refuses and changes nothing.</summary>
    [Theory]
    [InlineData(10, 1, 7, 0, 0, true)]
    [InlineData(23, 4, 7, 13, 3, true)]
    [InlineData(9, 1, 7, 9, 1, false)]
    [InlineData(10, 0, 7, 10, 0, false)]
    [InlineData(10, 1, 0, 10, 1, false)]
    [InlineData(10, 1, 26, 10, 1, false)]
    public void An_exchange_takes_ten_of_the_fruit_and_one_chance_or_nothing(int held, int chances, int fruit, int heldAfter, int chancesAfter, bool made)
    {
        var s = new RuleState { OpportunityEcpmFruit = chances };
        s.Fruit[6] = held;
        Assert.Equal(made, FruitExchange.Take(s, fruit) is null);
        Assert.Equal((heldAfter, chancesAfter), (s.Fruit[6], s.OpportunityEcpmFruit));
    }

    [Fact]
    public void Every_fruit_takes_its_turn_one_a_day_also_before_1970()
    {
        var days = Enumerable.Range(-30, 60).Select(d => FruitExchange.FruitOf(d)).ToArray();
        Assert.All(days, f => Assert.InRange(f, 1, FruitCodec.Count));
        for (int i = 1; i < days.Length; i++) Assert.Equal(days[i - 1] % FruitCodec.Count + 1, days[i]);
    }

    [Fact]
    public void The_catalogue_names_25_distinct_fruits_in_level_order()
    {
        var ids = Enumerable.Range(1, FruitCodec.Count).Select(FruitCatalogue.IdOf).ToArray();
        Assert.Equal(FruitCodec.Count, ids.Distinct().Count());
        Assert.Equal([101, 112, 201, 211, 301, 302], new[] { ids[0], ids[11], ids[12], ids[22], ids[23], ids[24] });
    }
}
