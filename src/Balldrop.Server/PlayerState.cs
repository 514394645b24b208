using System.Text.Json.Serialization;

namespace Balldrop.Server;

/// <summary>
/// The server's authoritative copy of one player's game: board, queues, pot stages, ball clock and
/// daily counters. Stored as JSON in the player row and replayed over by every sync.
/// </summary>
public sealed class PlayerState
{
    public const int Cells = 49;
    public const int FruitCount = 25;
    public const int BallMax = 30;
    public const int BallCd = 600;

    public int[] Stage { get; set; } = new int[Cells];
    public int[] Fruit { get; set; } = new int[FruitCount];

    public string JarReserve { get; set; } = "";
    public string JarFruitReserve { get; set; } = "";
    public string SkillReserve { get; set; } = "";
    public string SlotsCommonReserve { get; set; } = "";
    public string SlotsAdReserve { get; set; } = "";
    public string Fruit1Reserve { get; set; } = "";
    public string Fruit2Reserve { get; set; } = "";
    public string SuperSlotsReserve { get; set; } = "";
    public string JarStage { get; set; } = "";
    public string JarFruitStage { get; set; } = "";

    public int LastChange { get; set; }
    public int FixSlots { get; set; }
    public long BallLifeStamp { get; set; }
    public int BallExtra { get; set; }

    public int DailyOutput { get; set; }
    public int DailyBoom { get; set; }
    public int DailyBigDollar { get; set; }
    public int DailyBigCoin { get; set; }
    public int DailySplitBall { get; set; }
    public int OpportunityFloatRedBag { get; set; }
    public int OpportunityPopupRedBag { get; set; }
    public int OpportunitySpecialRedBag { get; set; }
    public int OpportunityAdBall { get; set; }
    public int TotalSlotsCommon { get; set; }
    public int DailyAdMultiple { get; set; }
    public int DailyAdMultipleFree { get; set; }
    public int BalloonNum { get; set; }
    public int OpportunityEcpmSpan { get; set; }
    public int EcpmSpanRate { get; set; }
    public int OpportunityEcpmFruit { get; set; }
    public int OpportunityEcpmSpanFree { get; set; }

    /// <summary>Order character of the ad skill in effect, empty when none.</summary>
    public string CurrentSkill { get; set; } = "";

    /// <summary>
    /// Cells that slot, pot and skill results have allowed to turn into coin bricks and that the
    /// journal has not converted yet (the board converts them a few frames after the result).
    /// </summary>
    public int PendingCoinCells { get; set; }

    /// <summary>Server time when the ball clock was last checked, the earliest moment the next body's balls can regenerate from.</summary>
    public long ClockCheckedAt { get; set; }

    /// <summary>Money and chips that sync has credited up to <see cref="LastChange"/>, summed over the player's life.</summary>
    public decimal SyncMoney { get; set; }
    public decimal SyncChips { get; set; }

    /// <summary>
    /// The most recent applied bodies' end points, oldest first: a body whose answer was lost is sent
    /// again joined with newer play, and its figures count from one of these points.
    /// </summary>
    public List<SyncMark> Marks { get; set; } = [];

    /// <summary>How many end points are kept; a body reaching further back is refused.</summary>
    public const int MarksKept = 16;

    /// <summary>State of the player's own random source (queue and board generation).</summary>
    public ulong Rng { get; set; }

    public PlayerState Clone()
    {
        var copy = (PlayerState)MemberwiseClone();
        copy.Stage = (int[])Stage.Clone();
        copy.Fruit = (int[])Fruit.Clone();
        copy.Marks = [.. Marks];
        return copy;
    }

    /// <summary>Longest "users_fruit" text: every count an int with its sign, comma-separated.</summary>
    public const int FruitTextMax = FruitCount * 12;

    /// <summary>Writes the fruit counts as "users_fruit" ("3,0,...") and returns its length.</summary>
    public int FruitText(Span<char> text)
    {
        int at = 0;
        for (int i = 0; i < FruitCount; i++)
        {
            if (i > 0) text[at++] = ',';
            Fruit[i].TryFormat(text[at..], out int n, default, System.Globalization.CultureInfo.InvariantCulture);
            at += n;
        }
        return at;
    }

    /// <summary>Writes the board as "desktop_stage", one character per cell.</summary>
    public void StageText(Span<char> text)
    {
        for (int i = 0; i < Cells; i++) text[i] = (char)(Stage[i] + 48);
    }

    public string StageText()
    {
        Span<char> chars = stackalloc char[Cells];
        StageText(chars);
        return new string(chars);
    }

    /// <summary>Balls the clock holds at <paramref name="now"/> (the same rule the client uses).</summary>
    public int BallCount(long now)
    {
        if (BallExtra > 0) return BallMax + BallExtra;
        int d = unchecked((int)(now - BallLifeStamp));
        if (d <= -BallCd) return 0;
        return Math.Clamp(d / BallCd, 0, BallMax);
    }

    /// <summary>
    /// What the clock is worth at <paramref name="now"/> in ball-seconds: extra balls count whole,
    /// a regenerating clock counts the time it has accumulated, capped at a full clock.
    /// </summary>
    public static long ClockWorth(long lifeStamp, int extra, long now)
    {
        if (extra > 0) return (long)(BallMax + extra) * BallCd;
        return Math.Clamp(now - lifeStamp, 0, (long)BallMax * BallCd);
    }
}

/// <summary>
/// An applied body's end: its change index, the sync totals up to it, and how many entries its answer
/// appended to each queue.
/// </summary>
public sealed record SyncMark(int Index, decimal Money, decimal Chips, int[] Tails);

[JsonSerializable(typeof(PlayerState))]
[JsonSerializable(typeof(Dictionary<string, string>))]
[JsonSerializable(typeof(Dictionary<string, string>[]))]
internal sealed partial class ServerJsonContext : JsonSerializerContext;
