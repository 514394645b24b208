namespace Balldrop.Protocol;

/// <summary>
/// The change journal's command types and value formats. A command is a type character and a
/// value; consecutive commands of a merging type share one segment (the type character once, then
/// the values), a non-merging type always opens its own segment, and a section's text is its
/// segments joined with ",". Every command raises the change index by one.
/// A cell is written <see cref="IndexCodec.IndexToChar"/> of its server index, a cell value as its
/// stage character, numbers as plain decimal digits.
/// </summary>
public static class JournalAlphabet
{
    /// <summary>Hit without multiplier, or on a token bag; value: cell.</summary>
    public const char Hit = '1';
    /// <summary>The board created an item; value: cell, new cell value.</summary>
    public const char Fill = '2';
    /// <summary>A pot paid out and took the next jar entry; value: pot position (1-based digit), new pot reward character.</summary>
    public const char PotCast = '3';
    /// <summary>Hit under multiplier 2; value: cell.</summary>
    public const char HitDouble = '4';
    /// <summary>Kill without multiplier, or of a token bag; value: cell.</summary>
    public const char Kill = '5';
    /// <summary>Kill under multiplier 2; value: cell.</summary>
    public const char KillDouble = '6';
    /// <summary>A ball was spent; value: "0" when 30 or more remain, else <c>IndexToChar(remaining + 1)</c>.</summary>
    public const char CostBall = '9';
    /// <summary>A pot took a fruit from the jar fruit queue; value: pot position (1-based digit).</summary>
    public const char PotFruit = 'a';
    /// <summary>A cell became a full token brick; value: cell.</summary>
    public const char ToToken = 'b';
    /// <summary>A cell became a coin brick; value: cell.</summary>
    public const char ToCoin = 'c';
    /// <summary>Balls added below the cap; value: <c>IndexToChar(amount - 1)</c>.</summary>
    public const char AddBall = 'd';
    /// <summary>Balls added above the cap (non-merging); value: amount in decimal.</summary>
    public const char AddBallExtra = 'e';
    /// <summary>A game event; value: one event letter.</summary>
    public const char Event = 'f';
    /// <summary>A fruit granted for an advertisement (non-merging); value: fruit index 1–25 in decimal.</summary>
    public const char AdFruit = 'j';
    /// <summary>Hit or kill under multiplier 3–5; value: letter (<see cref="MultipliedHit3"/>…), then cell.</summary>
    public const char Multiplied = 'k';
    /// <summary>A multiplier was taken (non-merging); value: empty when bought with an advertisement, "a" when free.</summary>
    public const char Multiple = 'l';
    /// <summary>Balloon event (non-merging); value: "a" created, "b" hit.</summary>
    public const char Balloon = 'o';
    /// <summary>An item created during party time; value: cell, new cell value.</summary>
    public const char FillPartyTime = 'p';

    public const char EventRecoverBall = 'a';
    /// <summary>A ball passed the slot machine's channel (once per ball, in super-slot time too); it owes one spin.</summary>
    public const char EventBallThroughSlots = 'c';
    public const char EventCastSlots = 'd';
    public const char EventCastSlotsWithAd = 'e';
    public const char EventSkillBegin = 'f';
    public const char EventSkillEnd = 'g';
    public const char EventSkillIgnored = 'h';
    public const char EventCastSlotsSuper = 'i';
    public const char EventCastSlotsSuperWithAd = 'j';

    public const char MultipliedHit3 = 'a';
    public const char MultipliedHit4 = 'b';
    public const char MultipliedHit5 = 'c';
    public const char MultipliedKill3 = 'd';
    public const char MultipliedKill4 = 'e';
    public const char MultipliedKill5 = 'f';

    public const char MultipleFree = 'a';
    public const char BalloonCreate = 'a';
    public const char BalloonCollision = 'b';

    /// <summary>The value of <see cref="CostBall"/> for the balls left after the cost.</summary>
    public static char BallsLeftChar(int remaining) => remaining >= 30 ? '0' : IndexCodec.IndexToChar(remaining + 1);

    /// <summary>The value of <see cref="AddBall"/> for 1–30 balls.</summary>
    public static char BallsAddedChar(int amount) => IndexCodec.IndexToChar(amount - 1);

    /// <summary>False for the types that always open their own segment: 'e', 'j', 'l', 'o'.</summary>
    public static bool IsMerge(char type) =>
        type != AddBallExtra && type != AdFruit && type != Multiple && type != Balloon;

    public static bool IsKnownType(char type) => type switch
    {
        Hit or Fill or PotCast or HitDouble or Kill or KillDouble or CostBall or PotFruit or ToToken or ToCoin
            or AddBall or AddBallExtra or Event or AdFruit or Multiplied or Multiple or Balloon or FillPartyTime => true,
        _ => false,
    };

    /// <summary>True for the event letters that carry an advertisement record.</summary>
    public static bool EventHasAd(char letter) =>
        letter is EventRecoverBall or EventCastSlotsWithAd or EventSkillBegin or EventCastSlotsSuperWithAd;
}
