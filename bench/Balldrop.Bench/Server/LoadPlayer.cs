using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Balldrop.Protocol;
using Balldrop.Server;

namespace Balldrop.Bench;

/// <summary>
/// One simulated player for the load run: keeps its board, pot queues and ball clock from the login
/// answer and writes sync bodies of exactly N valid commands (balls, refills and hits, pot payouts).
/// </summary>
public sealed class LoadPlayer
{
    private static readonly string[] QueueNames =
    [
        "jar_reserve", "jar_fruit_reserve", "skill_reserve", "slots_common_reserve", "slots_ad_reserve",
        "fruit_1_reserve", "fruit_2_reserve", "super_slots_reserve", "jar_stage", "jar_fruit_stage",
    ];

    private static readonly byte[][] QueueNamesUtf8 = Array.ConvertAll(QueueNames, Encoding.UTF8.GetBytes);

    public string Token { get; }

    /// <summary>This player's request buffer, reused: one request of a player is in flight at a time.</summary>
    public ArrayBufferWriter<byte> Body { get; } = new(16 * 1024);
    private readonly int[] _stage = new int[StageCodec.CellCount];
    private readonly int[] _fruit;
    private readonly Dictionary<string, string> _q = new();
    private readonly long _stamp;
    private int _extra, _last, _fixSlots, _cell, _pot;
    // Entries taken from the front of the two pot queues since the last answer; cut once per body.
    private int _jarTaken, _jarFruitTaken;
    private readonly StringBuilder _cmd = new();
    private decimal _money, _chips;

    public LoadPlayer(string token, JsonNode gameInfo)
    {
        Token = token;
        StageCodec.Decode(gameInfo["desktop_stage"]!.GetValue<string>(), _stage);
        _fruit = gameInfo["users_fruit"]!.GetValue<string>().Split(',').Select(int.Parse).ToArray();
        foreach (var q in QueueNames) _q[q] = gameInfo[q]!.GetValue<string>();
        _stamp = long.Parse(gameInfo["ball_lifestamp"]!.GetValue<string>());
        _extra = int.Parse(gameInfo["ball_extra"]!.GetValue<string>());
        _last = int.Parse(gameInfo["last_change"]!.GetValue<string>());
        _fixSlots = int.Parse(gameInfo["fix_slots"]!.GetValue<string>());
    }

    /// <summary>A body of <paramref name="count"/> commands continuing from the last acknowledged index.</summary>
    public List<KeyValuePair<string, string>> NextBody(int count, long now)
    {
        var cmd = _cmd.Clear();
        char type = '?';
        int n = 0;
        decimal money0 = _money, chips0 = _chips;
        string stageBegin = StageCodec.Encode(_stage);
        void Push(char t, char v, char w)
        {
            if (t != type || !JournalAlphabet.IsMerge(t))
            {
                if (cmd.Length > 0) cmd.Append(',');
                cmd.Append(t);
                type = t;
            }
            cmd.Append(v);
            if (w != NoChar) cmd.Append(w);
            n++;
        }
        while (n < count)
        {
            int left = count - n;
            if (left >= 3 && _q["jar_reserve"].Length > _jarTaken && n % 10 == 0)
            {
                PotCast(Push);
                continue;
            }
            if (n % 4 == 0)
            {
                // Extra balls are spent first and keep the clock where it is.
                _extra--;
                Push(JournalAlphabet.CostBall, '0', NoChar);
                continue;
            }
            int cell = _cell;
            if (_stage[cell] is >= 1 and <= 5)
            {
                _chips += (decimal)GameDesign.HitToken;
                _stage[cell]--;
                Push(JournalAlphabet.Hit, IndexCodec.IndexToChar(cell), NoChar);
            }
            else
            {
                _stage[cell] = StageCodec.TokenFull;
                Push(JournalAlphabet.FillPartyTime, IndexCodec.IndexToChar(cell), StageCodec.ValueToChar(StageCodec.TokenFull));
                _cell = (_cell + 1) % StageCodec.CellCount;
            }
        }
        int begin = _last + 1, end = _last + count;
        var body = new List<KeyValuePair<string, string>>
        {
            new("stage_begin", stageBegin),
            new("stage_end", StageCodec.Encode(_stage)),
            new("change_begin_time", now.ToString(CultureInfo.InvariantCulture)),
            new("change_begin", begin.ToString(CultureInfo.InvariantCulture)),
            new("change_end", end.ToString(CultureInfo.InvariantCulture)),
            new("fix_slots_begin", _fixSlots.ToString(CultureInfo.InvariantCulture)),
            new("fix_slots_end", _fixSlots.ToString(CultureInfo.InvariantCulture)),
            new("command", cmd.ToString()),
            new("money_change", Figure(end, _money - money0, 2)),
            new("chips_change", Figure(end, _chips - chips0, 1)),
        };
        _q["jar_reserve"] = _q["jar_reserve"][_jarTaken..];
        _q["jar_fruit_reserve"] = _q["jar_fruit_reserve"][_jarFruitTaken..];
        _jarTaken = _jarFruitTaken = 0;
        foreach (var q in QueueNames) body.Add(new(q, _q[q]));
        body.Add(new("ball_lifestamp", _stamp.ToString(CultureInfo.InvariantCulture)));
        body.Add(new("ball_extra", _extra.ToString(CultureInfo.InvariantCulture)));
        body.Add(new("ad_info", ""));
        body.Add(new("users_fruit", string.Join(',', _fruit)));
        return body;
    }

    private const char NoChar = '\0';

    private void PotCast(Action<char, char, char> push)
    {
        int pot = _pot + 1;
        _pot = (_pot + 1) % 4;
        string stage = _q["jar_stage"];
        var entry = GameDesign.Find(GameDesign.JarReward, IndexCodec.CharToIndex(stage[pot - 1]) + 1)!.Value;
        string fruits = _q["jar_fruit_stage"];
        if (entry.Type == ItemKind.Fruit && fruits[pot - 1] == '0')
        {
            _q["jar_fruit_stage"] = fruits = Set(fruits, pot - 1, _q["jar_fruit_reserve"][_jarFruitTaken++]);
            push(JournalAlphabet.PotFruit, (char)('0' + pot), NoChar);
        }
        switch (entry.Type)
        {
            case ItemKind.Coin: _money += (decimal)(double)entry.Amount; break;
            case ItemKind.Token: _chips += (decimal)(double)entry.Amount; break;
            case ItemKind.Ball:
                _extra += (int)entry.Amount;
                if (entry.Amount is < 1 or > 9) throw new InvalidOperationException("a ball payout the load player cannot journal");
                push(JournalAlphabet.AddBallExtra, (char)('0' + (int)entry.Amount), NoChar);
                break;
            case ItemKind.Fruit:
                _fruit[IndexCodec.CharToIndex(fruits[pot - 1])] += (int)entry.Amount;
                _q["jar_fruit_stage"] = Set(fruits, pot - 1, '0');
                break;
        }
        char next = _q["jar_reserve"][_jarTaken++];
        _q["jar_stage"] = Set(stage, pot - 1, next);
        push(JournalAlphabet.PotCast, (char)('0' + pot), next);
    }

    /// <summary>
    /// Takes an accepted answer: the queues it extended and the new last index. Read forward in one pass,
    /// the way a load client would, so that the client's share of the machine stays small.
    /// </summary>
    public void Acknowledge(ReadOnlySpan<byte> reply)
    {
        var r = new Utf8JsonReader(reply);
        int code = -1;
        bool seen = false;
        r.Read();
        while (r.Read() && r.TokenType == JsonTokenType.PropertyName)
        {
            if (r.ValueTextEquals("code"u8))
            {
                r.Read();
                code = r.GetInt32();
            }
            else if (r.ValueTextEquals("data"u8) && code == 0)
            {
                r.Read();
                while (r.Read() && r.TokenType == JsonTokenType.PropertyName)
                {
                    bool info = r.ValueTextEquals("game_info"u8);
                    r.Read();
                    if (!info)
                    {
                        r.Skip();
                        continue;
                    }
                    ReadGameInfo(ref r);
                    seen = true;
                }
            }
            else
            {
                r.Read();
                r.Skip();
            }
        }
        if (code != 0 || !seen) throw new InvalidOperationException("sync/sync failed: " + Encoding.UTF8.GetString(reply));
    }

    private void ReadGameInfo(ref Utf8JsonReader r)
    {
        while (r.Read() && r.TokenType == JsonTokenType.PropertyName)
        {
            if (r.ValueTextEquals("last_change"u8))
            {
                r.Read();
                _last = int.Parse(r.GetString()!, CultureInfo.InvariantCulture);
                continue;
            }
            string? queue = null;
            for (int i = 0; i < QueueNames.Length && queue is null; i++)
            {
                if (r.ValueTextEquals(QueueNamesUtf8[i])) queue = QueueNames[i];
            }
            r.Read();
            if (queue is null) r.Skip();
            else _q[queue] = r.GetString()!;
        }
    }

    private static string Figure(int end, decimal value, int places) =>
        "{\"" + end.ToString(CultureInfo.InvariantCulture) + "\":\"" +
        Math.Round(value, places, MidpointRounding.ToEven).ToString(CultureInfo.InvariantCulture) + "\"}";

    private static string Set(string s, int i, char c) => s[..i] + c + s[(i + 1)..];
}
