namespace Balldrop.Rules.Tests;

/// <summary>The small bomb's trigger: the whole tokens each hit or kill pays count down, and the win that reaches 0 owes one.</summary>
public class SmallBombTriggerTests
{
    // tokens left, tokens a win paid → tokens left after, whether the win owed a small bomb
    [Theory]
    [InlineData(250, "100.9", 150, false)]
    [InlineData(150, "-5", 150, false)]
    [InlineData(150, "0", 150, false)]
    [InlineData(150, "150", SpecialRules.SmallBombEvery, true)]
    [InlineData(150, "149.99", 1, false)]
    [InlineData(1, "79228162514264337593543950335", SpecialRules.SmallBombEvery, true)]
    public void Tokens_count_down_and_the_win_that_reaches_zero_owes_a_bomb(int left, string tokens, int after, bool owes)
    {
        var s = new RuleState { SmallBombTokens = left };
        Assert.Equal(owes, SpecialRules.TokensWon(s, decimal.Parse(tokens, System.Globalization.CultureInfo.InvariantCulture)));
        Assert.Equal((after, owes ? 1 : 0), (s.SmallBombTokens, s.SmallBombsDue));
    }

    [Fact]
    public void At_most_one_small_bomb_is_owed_and_placing_it_uses_it()
    {
        var s = new RuleState { SmallBombTokens = 1, DailyBoom = 3 };
        SpecialRules.TokensWon(s, 1m);
        s.SmallBombTokens = 1;
        SpecialRules.TokensWon(s, 1m);
        Assert.Equal(1, s.SmallBombsDue);
        int cell = SpecialRules.NextCell(s, ItemKind.SmallBomb);
        Assert.Null(GameRules.Fill(s, cell, Balldrop.Protocol.StageCodec.SmallBombFull, false, default, out _));
        Assert.Equal(0, s.SmallBombsDue);
        // Standing on the board, it is not the reason the next is refused: none is owed.
        s.Stage[cell] = Balldrop.Protocol.StageCodec.Empty;
        Assert.Contains("small bomb before", GameRules.Fill(s, SpecialRules.NextCell(s, ItemKind.SmallBomb), Balldrop.Protocol.StageCodec.SmallBombFull, false, default, out _));
    }
}
