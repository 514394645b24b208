/*
 * Turns journal text into a flat list of commands, and rejects the whole text if any part of it is
 * malformed. Control runs from Parse through TryParse, which cuts the text at commas, to
 * ParseSegment, which reads a type letter and then either one value or a run of fixed-width values
 * under that letter. Each value passes a per-type check before its command is added. The running
 * change index is passed by reference, so numbering continues across segments. Value texts come
 * from two static tables shared by all calls.
 */
namespace Balldrop.Protocol;

/// <summary>
/// Splits a journal text (segments joined with ",") back into its commands, numbering them from
/// the section's begin index: the first command has change index <c>beginIndex + 1</c>.
/// Every value is checked against its type's format; pot positions are single digits 1–9.
/// </summary>
public static class JournalParser
{
    /// <summary>The commands of <paramref name="text"/>; throws <see cref="FormatException"/> when it is malformed.</summary>
    public static List<JournalCommand> Parse(string text, int beginIndex)
    {
        var commands = new List<JournalCommand>();
        if (!TryParse(text, beginIndex, commands, out string? error))
            throw new FormatException(error);
        return commands;
    }

    /// <summary>
    /// Appends the commands of <paramref name="text"/> to <paramref name="commands"/>. On a malformed
    /// text returns false with the reason, and <paramref name="commands"/> is left as it was.
    /// An empty text holds no command.
    /// </summary>
    public static bool TryParse(string? text, int beginIndex, List<JournalCommand> commands, out string? error)
    {
        error = null;
        // Returns before the split, which would hand ParseSegment one empty segment and so report
        // an error.
        if (string.IsNullOrEmpty(text))
            return true;
        // The list may already hold the caller's commands, so this marks where a rollback must
        // stop.
        int start = commands.Count;
        int index = beginIndex;
        int segmentNo = 0;
        foreach (var range in text.AsSpan().Split(','))
        {
            segmentNo++;
            var segment = text.AsSpan()[range];
            error = ParseSegment(segment, ref index, commands);
            if (error != null)
            {
                error = $"segment {segmentNo} \"{segment}\": {error}";
                // Also drops the commands that the failing segment added before its bad value.
                commands.RemoveRange(start, commands.Count - start);
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Returns null on success, otherwise the reason. It may already have added commands and
    /// advanced the index when it fails, so the caller has to undo the additions.
    /// </summary>
    private static string? ParseSegment(ReadOnlySpan<char> segment, ref int index, List<JournalCommand> commands)
    {
        if (segment.Length == 0)
            return "empty segment";
        char type = segment[0];
        if (!JournalAlphabet.IsKnownType(type))
            return $"unknown command type '{type}'";
        var rest = segment[1..];
        if (!JournalAlphabet.IsMerge(type))
        {
            // A non-merging type takes the whole rest as one value, and that rest may be empty
            // where the type allows it.
            if (!IsValidSingle(type, rest))
                return $"bad value \"{rest}\"";
            // The index is raised before use: with a begin index of 10, the first command gets 11.
            commands.Add(new JournalCommand(type, Value(rest), ++index));
            return null;
        }
        // Without this check the loop below would not run, and a bare type letter would pass as
        // valid while yielding no command.
        if (rest.Length == 0)
            return "no value";
        int width = ValueWidth(type);
        int pos = 0;
        while (pos < rest.Length)
        {
            // With width 2 and three characters left, the first pass takes two and the second
            // stops here, reporting the single leftover character.
            if (pos + width > rest.Length)
                return $"truncated value \"{rest[pos..]}\"";
            var value = rest.Slice(pos, width);
            if (!IsValidMerged(type, value))
                return $"bad value \"{value}\"";
            commands.Add(new JournalCommand(type, Value(value), ++index));
            pos += width;
        }
        return null;
    }

    /// <summary>
    /// Must agree with IsValidMerged, which reads a second character for exactly these two-wide
    /// types.
    /// </summary>
    private static int ValueWidth(char type) => type switch
    {
        JournalAlphabet.Fill or JournalAlphabet.FillPartyTime or JournalAlphabet.PotCast or JournalAlphabet.Multiplied => 2,
        _ => 1,
    };

    /// <summary>
    /// The alphabet test comes first, so only index characters are converted and compared with the
    /// board size.
    /// </summary>
    private static bool IsCell(char c) => IndexCodec.IsIndexChar(c) && IndexCodec.CharToIndex(c) < StageCodec.CellCount;

    private static bool IsPot(char c) => c >= '1' && c <= '9';

    private const char ValueFirst = '0', ValueLast = 'z';
    /// <summary>
    /// 75 characters, from '0' (48) to 'z' (122) inclusive, which makes 5,625 slots in the
    /// two-character table.
    /// </summary>
    private const int ValueSpread = ValueLast - ValueFirst + 1;
    private static readonly string[] OneCharValues = new string[ValueSpread];
    private static readonly string[] TwoCharValues = new string[ValueSpread * ValueSpread];

    private static bool IsValueChar(char c) => c >= ValueFirst && c <= ValueLast;

    /// <summary>
    /// The value as a text. Journals repeat the same few short values thousands of times, so these are
    /// shared instead of allocated per command (a race only builds an equal text twice).
    /// </summary>
    private static string Value(ReadOnlySpan<char> v)
    {
        if (v.Length == 1 && IsValueChar(v[0]))
            return OneCharValues[v[0] - ValueFirst] ??= new string(v);
        // The first character picks a row of 75 and the second a column, so no two pairs share a
        // slot: "1a" gives 1 * 75 + 49 = 124.
        if (v.Length == 2 && IsValueChar(v[0]) && IsValueChar(v[1]))
            return TwoCharValues[(v[0] - ValueFirst) * ValueSpread + v[1] - ValueFirst] ??= new string(v);
        return v.Length == 0 ? "" : new string(v);
    }

    /// <summary>
    /// Expects a value of exactly ValueWidth characters. A merging type without a case here is
    /// refused by the default.
    /// </summary>
    private static bool IsValidMerged(char type, ReadOnlySpan<char> v)
    {
        switch (type)
        {
            case JournalAlphabet.Hit:
            case JournalAlphabet.HitDouble:
            case JournalAlphabet.Kill:
            case JournalAlphabet.KillDouble:
            case JournalAlphabet.ToToken:
            case JournalAlphabet.ToCoin:
                return IsCell(v[0]);
            case JournalAlphabet.Fill:
            case JournalAlphabet.FillPartyTime:
                return IsCell(v[0]) && StageCodec.IsKnownValue(StageCodec.CharToValue(v[1]));
            case JournalAlphabet.PotCast:
                return IsPot(v[0]) && IndexCodec.IsIndexChar(v[1]);
            case JournalAlphabet.PotFruit:
                return IsPot(v[0]);
            case JournalAlphabet.CostBall:
                // Zero is accepted directly; any other value must be an index character standing
                // for 1 to 30.
                if (v[0] == '0')
                    return true;
                int left = IndexCodec.CharToIndex(v[0]);
                return IndexCodec.IsIndexChar(v[0]) && left >= 1 && left <= 30;
            case JournalAlphabet.AddBall:
                // Accepts indexes 0 to 29, unlike the 1 to 30 above.
                return IndexCodec.IsIndexChar(v[0]) && IndexCodec.CharToIndex(v[0]) < 30;
            case JournalAlphabet.Event:
                return v[0] is JournalAlphabet.EventRecoverBall or JournalAlphabet.EventBallThroughSlots
                    or JournalAlphabet.EventCastSlots or JournalAlphabet.EventCastSlotsWithAd
                    or JournalAlphabet.EventSkillBegin or JournalAlphabet.EventSkillEnd
                    or JournalAlphabet.EventSkillIgnored or JournalAlphabet.EventCastSlotsSuper
                    or JournalAlphabet.EventCastSlotsSuperWithAd;
            case JournalAlphabet.Multiplied:
                return v[0] >= JournalAlphabet.MultipliedHit3 && v[0] <= JournalAlphabet.MultipliedKill5 && IsCell(v[1]);
            default:
                return false;
        }
    }

    /// <summary>
    /// The digit and length checks run before the parse, so it can't throw. Leading zeros pass, so
    /// "07" counts as 7.
    /// </summary>
    private static bool IsValidSingle(char type, ReadOnlySpan<char> v) => type switch
    {
        JournalAlphabet.AddBallExtra => IsDecimal(v),
        JournalAlphabet.AdFruit => IsDecimal(v) && v.Length <= 2 && int.Parse(v) is >= 1 and <= FruitCodec.Count,
        JournalAlphabet.Multiple => v is "" or "a",
        JournalAlphabet.Balloon => v is "a" or "b",
        _ => false,
    };

    private static bool IsDecimal(ReadOnlySpan<char> v)
    {
        // Nine digits reach at most 999,999,999, which fits an int; ten could overflow it.
        if (v.Length == 0 || v.Length > 9)
            return false;
        foreach (char c in v)
            if (c < '0' || c > '9')
                return false;
        return true;
    }
}
