using Balldrop.Protocol;
using Balldrop.Rules;

namespace Balldrop.Server;

/// <summary>Where a replay's pay came from, by the command that paid it.</summary>
public enum PaySource
{
    /// <summary>Coin and token bricks and obstacles.</summary>
    Bricks,
    /// <summary>Token, coin and super bags.</summary>
    Bags,
    PopCoins,
    /// <summary>Small bombs, split balls and thorn balls.</summary>
    OtherSpecials,
    /// <summary>Items that party time rained in during the same sync.</summary>
    PartyTime,
    Pots,
    SlotMachines,
    /// <summary>The commands an advertisement pays for: refills, bought multipliers, ad spins and skills, ad fruits.</summary>
    AdOffers,
}

/// <summary>
/// Adds up a replay's pay by <see cref="PaySource"/>, for an observer of replays. A hit is put down to the item it met
/// (read from the board before the command), an item party time rained in to party time until the cell is filled again.
/// </summary>
public sealed class PaySplit
{
    public const int Sources = (int)PaySource.AdOffers + 1;

    private readonly bool[] _rainedIn = new bool[BoardLayout.Cells];

    public decimal[] Money { get; } = new decimal[Sources];
    public decimal[] Chips { get; } = new decimal[Sources];

    /// <summary>The source of what <paramref name="c"/> pays, read from <paramref name="s"/> before it is replayed.</summary>
    public PaySource SourceOf(JournalCommand c, RuleState s)
    {
        if (JournalReplayer.IsAdPaid(c)) return PaySource.AdOffers;
        switch (c.Type)
        {
            case JournalAlphabet.Hit or JournalAlphabet.HitDouble or JournalAlphabet.Kill or JournalAlphabet.KillDouble when c.Value.Length >= 1:
                return ItemAt(IndexCodec.CharToIndex(c.Value[0]), s);
            case JournalAlphabet.Multiplied when c.Value.Length >= 2:
                return ItemAt(IndexCodec.CharToIndex(c.Value[1]), s);
            case JournalAlphabet.Fill or JournalAlphabet.FillPartyTime when c.Value.Length >= 1:
                int cell = IndexCodec.CharToIndex(c.Value[0]);
                if ((uint)cell < BoardLayout.Cells) _rainedIn[cell] = c.Type == JournalAlphabet.FillPartyTime;
                return PaySource.Bricks;
            case JournalAlphabet.PotCast or JournalAlphabet.PotFruit:
                return PaySource.Pots;
            default:
                return c.Type == JournalAlphabet.Event ? PaySource.SlotMachines : PaySource.Bricks;
        }
    }

    public void Add(PaySource source, decimal money, decimal chips)
    {
        Money[(int)source] += money;
        Chips[(int)source] += chips;
    }

    private PaySource ItemAt(int cell, RuleState s)
    {
        if ((uint)cell >= BoardLayout.Cells) return PaySource.Bricks;
        if (_rainedIn[cell]) return PaySource.PartyTime;
        return SpecialRules.KindOf(s.Stage[cell]) switch
        {
            4 or 5 or 10 => PaySource.Bags,
            6 => PaySource.PopCoins,
            7 or 8 or 9 => PaySource.OtherSpecials,
            _ => PaySource.Bricks,
        };
    }
}
