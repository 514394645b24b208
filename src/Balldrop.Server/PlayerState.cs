using System.Text.Json.Serialization;
using Balldrop.Protocol;
using Balldrop.Rules;

namespace Balldrop.Server;

/// <summary>
/// The server's authoritative copy of one player's game: the rules' state (board, queues, pot stages, ball
/// clock and daily counters) and what the server keeps beside it to apply each sync exactly once. Stored as
/// compact binary in the player row (<see cref="StoredStateTool"/>) and replayed over by every sync.
/// </summary>
public sealed class PlayerState : RuleState
{
    public int LastChange { get; set; }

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
        DeepenClone(copy);
        copy.Marks = [.. Marks];
        return copy;
    }

    /// <summary>Longest "users_fruit" text.</summary>
    public const int FruitTextMax = FruitCodec.MaxTextLength;

    /// <summary>Writes the fruit counts as "users_fruit" and returns its length.</summary>
    public int FruitText(Span<char> text) => FruitCodec.Format(Fruit, text);

    /// <summary>Writes the board as "desktop_stage", one character per cell.</summary>
    public void StageText(Span<char> text) => StageCodec.Encode(Stage, text);

    public string StageText() => StageCodec.Encode(Stage);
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
