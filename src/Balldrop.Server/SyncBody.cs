/*
 * Turns the name-to-text pairs of one sync request into typed values, checking their form and
 * stopping at the first fault with an ApiException. Read settles the index range first, because
 * the expected command count, the parser's starting index and the key looked up in the money and
 * chips figures all come from it. Text, Int, Long and Figure each fetch one member and refuse a
 * missing one; Read looks up the two optional members, FixSlotsEnd and StageEnd, itself.
 */
using System.Globalization;
using System.Text.Json;
using Balldrop.Protocol;
using Balldrop.Rules;

namespace Balldrop.Server;

/// <summary>A sync body read and checked for form: indexes, commands, end state and figures. Reading needs no player state.</summary>
public sealed class SyncBody
{
    /// <summary>Largest number of commands one body may carry.</summary>
    public const int MaxCommands = 100_000;

    /// <summary>
    /// Begin and End are both inclusive; Read keeps 1 &lt;= Begin &lt;= End.
    /// </summary>
    public int Begin { get; private init; }
    public int End { get; private init; }
    public long BeginTime { get; private init; }
    public List<JournalCommand> Commands { get; private init; } = [];
    /// <summary>
    /// Entries stand in the order of SyncBodyMembers.Queues, so a position here means the name at
    /// that position there.
    /// </summary>
    public string[] Queues { get; private init; } = [];
    public string JarStage { get; private init; } = "";
    public string JarFruitStage { get; private init; } = "";
    public int[] Fruit { get; private init; } = [];
    /// <summary>
    /// Null when the member is absent or empty, which keeps "not given" apart from a given 0.
    /// </summary>
    public int? FixSlotsEnd { get; private init; }
    public long BallLifeStamp { get; private init; }
    public int BallExtra { get; private init; }
    public string StageEnd { get; private init; } = "";
    /// <summary>The body's cumulative money and chips figures for <see cref="End"/>.</summary>
    public decimal? MoneyClaim { get; private init; }
    public decimal? ChipsClaim { get; private init; }

    /// <summary>Reads a body; a malformed one throws <see cref="ApiException"/>.</summary>
    public static SyncBody Read(IReadOnlyDictionary<string, string> body)
    {
        int begin = Int(body, SyncBodyMembers.ChangeBegin, 1, int.MaxValue);
        int end = Int(body, SyncBodyMembers.ChangeEnd, 1, int.MaxValue);
        // Both ends are at least 1, so the subtraction cannot overflow. The range is inclusive:
        // 5..7 holds three commands, and a difference of 99,999 is the largest accepted. Checking
        // here also bounds the list capacity reserved next.
        if (end < begin || end - begin >= MaxCommands) throw new ApiException(ApiCode.BadRequest, "change_begin 与 change_end 不匹配");
        var commands = new List<JournalCommand>(end - begin + 1);
        if (!JournalParser.TryParse(Text(body, SyncBodyMembers.Command), begin - 1, commands, out string? error))
            throw new ApiException(ApiCode.SyncBadCommand, "命令无法解析: " + error);
        // Without this match End would not be the index of the last command; 5..7 must yield
        // exactly three.
        if (commands.Count != end - begin + 1)
            throw new ApiException(ApiCode.SyncBadCommand, $"命令数 {commands.Count} 与 change_begin..change_end 不符");

        var queues = new string[SyncBodyMembers.Queues.Length];
        for (int i = 0; i < queues.Length; i++) queues[i] = Text(body, SyncBodyMembers.Queues[i]);
        var fruit = new int[FruitCodec.Count];
        if (!FruitCodec.TryDecode(Text(body, SyncBodyMembers.UsersFruit), fruit))
            throw new ApiException(ApiCode.BadRequest, "users_fruit 不是25个数");
        // Absent or empty text leaves null, but text that is present and unparsable is refused
        // rather than taken as absent.
        int? fixEnd = null;
        if (body.TryGetValue(SyncBodyMembers.FixSlotsEnd, out string? fix) && fix.Length > 0)
            fixEnd = int.TryParse(fix, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int f) ? f
                : throw new ApiException(ApiCode.BadRequest, "fix_slots_end 无效");

        return new SyncBody
        {
            Begin = begin,
            End = end,
            BeginTime = Long(body, SyncBodyMembers.ChangeBeginTime),
            Commands = commands,
            Queues = queues,
            JarStage = Text(body, SyncBodyMembers.JarStage),
            JarFruitStage = Text(body, SyncBodyMembers.JarFruitStage),
            Fruit = fruit,
            FixSlotsEnd = fixEnd,
            BallLifeStamp = Long(body, SyncBodyMembers.BallLifeStamp),
            BallExtra = Int(body, SyncBodyMembers.BallExtra, 0, 1_000_000),
            StageEnd = body.TryGetValue(SyncBodyMembers.StageEnd, out var st) ? st : "",
            MoneyClaim = Figure(body, SyncBodyMembers.MoneyChange, end),
            ChipsClaim = Figure(body, SyncBodyMembers.ChipsChange, end),
        };
    }

    /// <summary>The cumulative figure the body gives for its last index; null when it gives none.</summary>
    private static decimal? Figure(IReadOnlyDictionary<string, string> body, string name, int end)
    {
        // The member itself must be present; only its text may be empty.
        string text = Text(body, name);
        if (text.Length == 0) return null;
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new ApiException(ApiCode.BadRequest, $"{name} 不是JSON对象");
            // Only the entry keyed by the last index counts: with end 7, {"6":"1.2","7":"1.5"}
            // gives 1.5.
            if (!doc.RootElement.TryGetProperty(end.ToString(CultureInfo.InvariantCulture), out var figure)) return null;
            // A figure may be a JSON string or a bare number. The number's raw text goes straight
            // to decimal, so no digits are lost through a double; raw text such as true or null
            // fails the parse below.
            string raw = figure.ValueKind == JsonValueKind.String ? figure.GetString()! : figure.GetRawText();
            return decimal.TryParse(raw, NumberStyles.Float, CultureInfo.InvariantCulture, out decimal claim)
                ? claim : throw new ApiException(ApiCode.BadRequest, $"{name} 的数额无效");
        }
        catch (JsonException)
        {
            throw new ApiException(ApiCode.BadRequest, $"{name} 不是JSON");
        }
        catch (InvalidOperationException)
        {
            throw new ApiException(ApiCode.BadRequest, $"{name} 的文本不是有效的Unicode");
        }
    }

    private static string Text(IReadOnlyDictionary<string, string> body, string name) =>
        body.TryGetValue(name, out var v) ? v : throw new ApiException(ApiCode.BadRequest, $"缺少 {name}");

    /// <summary>
    /// Both bounds are inclusive, and the number style admits a leading sign but no spaces or group
    /// separators.
    /// </summary>
    private static int Int(IReadOnlyDictionary<string, string> body, string name, int min, int max) =>
        int.TryParse(Text(body, name), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) && n >= min && n <= max
            ? n : throw new ApiException(ApiCode.BadRequest, $"{name} 无效");

    /// <summary>
    /// The limit is exclusive: 1,099,511,627,775 passes and 1,099,511,627,776 is refused, with
    /// either sign.
    /// </summary>
    private static long Long(IReadOnlyDictionary<string, string> body, string name) =>
        long.TryParse(Text(body, name), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long n) && Math.Abs(n) < 1L << 40
            ? n : throw new ApiException(ApiCode.BadRequest, $"{name} 无效");
}
