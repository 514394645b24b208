using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Balldrop.Protocol;
using Balldrop.Rules;

namespace Balldrop.Server.Tests;

/// <summary>
/// A client's view of its game, built from a login answer and the configuration document, that plays
/// a few kinds of moves the way the client's rules do and writes the journal and the sync body for them.
/// </summary>
public sealed class ClientModel
{
    public int[] Stage = new int[49];
    public int[] Fruit = new int[25];
    public Dictionary<string, string> Queues = new();
    public int FixSlots, OppAdBall, LastChange;
    public long BallStamp;
    public int BallExtra;
    public decimal Money, Chips;
    private readonly JsonObject _config;

    // The open body: commands since the last acknowledged point.
    private readonly List<(char Type, string Value)> _commands = [];
    private readonly List<(int End, decimal Money, decimal Chips)> _sections = [];
    private int _beginIndex;
    private long _beginTime;
    private string _beginStage = "";
    private int _beginFixSlots;
    private decimal _beginMoney, _beginChips;

    /// <summary>The queues and the pot stages, as the body and the game state name them.</summary>
    public static readonly string[] QueueNames = [.. SyncBodyMembers.Queues, SyncBodyMembers.JarStage, SyncBodyMembers.JarFruitStage];

    public ClientModel(JsonNode gameInfo, JsonObject config, long now)
    {
        _config = config;
        var g = gameInfo.AsObject();
        StageCodec.Decode(g["desktop_stage"]!.GetValue<string>(), Stage);
        Fruit = g["users_fruit"]!.GetValue<string>().Split(',').Select(int.Parse).ToArray();
        foreach (var q in QueueNames) Queues[q] = g[q]!.GetValue<string>();
        FixSlots = int.Parse(g["fix_slots"]!.GetValue<string>());
        OppAdBall = g["opportunity_ad_ball"]!.GetValue<int>();
        LastChange = int.Parse(g["last_change"]!.GetValue<string>());
        BallStamp = long.Parse(g["ball_lifestamp"]!.GetValue<string>());
        BallExtra = int.Parse(g["ball_extra"]!.GetValue<string>());
        Open(now);
    }

    public int ChangeIndex => _beginIndex + _commands.Count;

    // Balls the model has in play, and how many contacts their share still allows; a pot, a spin or a hit with
    // none spends a ball first, as an honest player's ball comes before what it touches.
    private int _inPlay, _contacts;
    private long _now;

    private void EnsureBall(bool contact)
    {
        if (contact ? _contacts > 0 : _inPlay > 0) return;
        CostBall(_now);
    }

    private void Open(long now)
    {
        _now = now;
        _commands.Clear();
        _sections.Clear();
        _beginIndex = LastChange;
        _beginTime = now;
        _beginStage = StageCodec.Encode(Stage);
        _beginFixSlots = FixSlots;
        _beginMoney = Money;
        _beginChips = Chips;
    }

    /// <summary>Closes a section inside the open body (the client closes one per sync attempt).</summary>
    public void CloseSection() => _sections.Add((ChangeIndex, Money - _beginMoney, Chips - _beginChips));

    /// <summary>The server acknowledged everything sent: take its queue extensions and start a new body.</summary>
    public void Acknowledge(JsonNode serverGameInfo, long now)
    {
        foreach (var q in QueueNames)
        {
            string fromServer = serverGameInfo[q]!.GetValue<string>();
            Assert.StartsWith(Queues[q], fromServer);
            Queues[q] = fromServer;
        }
        LastChange = int.Parse(serverGameInfo["last_change"]!.GetValue<string>());
        Open(now);
    }

    private void Push(char type, string value) => _commands.Add((type, value));

    // The ball clock is the rule core's, as the client keeps it.
    public int BallCount(long now) => BallClock.Count(BallStamp, BallExtra, now);

    public void CostBall(long now)
    {
        Assert.True(BallCount(now) >= 1, "the model has no ball to spend");
        BallClock.Cost(ref BallStamp, ref BallExtra, now);
        _inPlay++;
        _contacts += PlayBounds.ContactsPerBall;
        Push(JournalAlphabet.CostBall, JournalAlphabet.BallsLeftChar(BallCount(now)).ToString());
    }

    public void AddBall(int amount, long now)
    {
        var (normal, extra) = BallClock.Add(ref BallStamp, ref BallExtra, BallCount(now), amount);
        if (normal > 0) Push(JournalAlphabet.AddBall, JournalAlphabet.BallsAddedChar(normal).ToString());
        if (extra > 0) Push(JournalAlphabet.AddBallExtra, extra.ToString(CultureInfo.InvariantCulture));
    }

    private double Hit(string kind) => _config["hit_configs"]![kind]!.GetValue<double>();

    /// <summary>Hits the first cell holding a token or coin brick; returns the cell.</summary>
    public int HitBrick(bool coin = false)
    {
        int cell = Array.FindIndex(Stage, v => coin ? v == 6 : v is >= 1 and <= 5);
        Assert.True(cell >= 0, "no brick to hit");
        HitCell(cell);
        return cell;
    }

    public void HitCell(int cell)
    {
        EnsureBall(contact: true);
        _contacts--;
        int v = Stage[cell];
        if (v == 6)
        {
            Money += (decimal)Hit("coin");
            Stage[cell] = 0;
        }
        else
        {
            Assert.InRange(v, 1, 5);
            Chips += (decimal)Hit("token");
            Stage[cell] = v - 1;
        }
        Push(JournalAlphabet.Hit, IndexCodec.IndexToChar(cell).ToString());
    }

    /// <summary>The board puts a new item into a cell.</summary>
    public void Fill(int cell, int value)
    {
        Stage[cell] = value;
        Push(JournalAlphabet.Fill, $"{IndexCodec.IndexToChar(cell)}{StageCodec.ValueToChar(value)}");
    }

    private JsonObject? Entry(string table, char c) =>
        _config["reward_configs"]![table]!.AsArray().Select(e => e!.AsObject())
            .FirstOrDefault(e => e["order"]!.GetValue<int>() == IndexCodec.CharToIndex(c) + 1);

    private static decimal Amount(JsonObject e) => (decimal)(double)e["amount"]!.GetValue<float>();

    /// <summary>A ball lands in pot <paramref name="pot"/> (1-based): it pays its reward and takes the next jar entry.</summary>
    public void PotCast(int pot, long now)
    {
        EnsureBall(contact: false);
        _inPlay--;
        string jarStage = Queues["jar_stage"];
        var entry = Entry("jar_reward", jarStage[pot - 1])!;
        int type = entry["type"]!.GetValue<int>();
        if (type == 4 && Queues["jar_fruit_stage"][pot - 1] == '0')
        {
            Queues["jar_fruit_stage"] = Set(Queues["jar_fruit_stage"], pot - 1, Queues["jar_fruit_reserve"][0]);
            Queues["jar_fruit_reserve"] = Queues["jar_fruit_reserve"][1..];
            Push(JournalAlphabet.PotFruit, pot.ToString());
        }
        switch (type)
        {
            case 1: Money += Amount(entry); break;
            case 2: Chips += Amount(entry); break;
            case 3: AddBall((int)Amount(entry), now); break;
            case 4:
                Fruit[IndexCodec.CharToIndex(Queues["jar_fruit_stage"][pot - 1])] += (int)Amount(entry);
                Queues["jar_fruit_stage"] = Set(Queues["jar_fruit_stage"], pot - 1, '0');
                break;
        }
        char next = Queues["jar_reserve"][0];
        Queues["jar_reserve"] = Queues["jar_reserve"][1..];
        Queues["jar_stage"] = Set(jarStage, pot - 1, next);
        Push(JournalAlphabet.PotCast, $"{pot}{next}");
    }

    /// <summary>A free slot spin: pays coins, a fruit or five balls.</summary>
    public void SlotCast(long now)
    {
        // The ball that spins the machine passes its channel first.
        CostBall(now);
        Push(JournalAlphabet.Event, JournalAlphabet.EventBallThroughSlots.ToString());
        var entry = Entry("slots_reward", Queues["slots_common_reserve"][0])!;
        int type = entry["type"]!.GetValue<int>();
        Queues["slots_common_reserve"] = Queues["slots_common_reserve"][1..];
        if (FixSlots > 0) FixSlots--;
        Push(JournalAlphabet.Event, JournalAlphabet.EventCastSlots.ToString());
        if (type == 1) Money += Amount(entry);
        if (type == 4)
        {
            string q = Amount(entry) == 1 ? "fruit_1_reserve" : "fruit_2_reserve";
            Fruit[IndexCodec.CharToIndex(Queues[q][0])]++;
            Queues[q] = Queues[q][1..];
        }
        if (type == 3) AddBall(5, now);
    }

    /// <summary>A multiplier bought with a rewarded video.</summary>
    public void BuyMultiplier() => Push(JournalAlphabet.Multiple, "");

    /// <summary>A ball refill paid by a rewarded video: <paramref name="balls"/> balls, then the refill event.</summary>
    public void RefillWithAd(int balls, long now)
    {
        AddBall(balls, now);
        Push(JournalAlphabet.Event, JournalAlphabet.EventRecoverBall.ToString());
        OppAdBall--;
    }

    /// <summary>
    /// A fruit granted for a rewarded video: fruit <paramref name="fruit"/> (1–25) counts one more, and at least the
    /// ten a fruit exchange needs.
    /// </summary>
    public void AdFruit(int fruit)
    {
        Fruit[fruit - 1] = Math.Max(Fruit[fruit - 1] + 1, 10);
        Push(JournalAlphabet.AdFruit, fruit.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>A short burst of play: balls dropped, bricks hit, pots and a slot spin.</summary>
    public void Play(int moves, long now, Random rng)
    {
        for (int i = 0; i < moves; i++)
        {
            switch (rng.Next(10))
            {
                case < 3 when BallCount(now) > 0: CostBall(now); break;
                case < 6 when Array.Exists(Stage, v => v is >= 1 and <= 6): HitCell(Array.FindIndex(Stage, v => v is >= 1 and <= 6)); break;
                case < 9: PotCast(rng.Next(1, 5), now); break;
                default: SlotCast(now); break;
            }
        }
    }

    public string CommandText()
    {
        var sb = new StringBuilder();
        char current = '?';
        foreach (var (type, value) in _commands)
        {
            if (type != current || !JournalAlphabet.IsMerge(type))
            {
                if (sb.Length > 0) sb.Append(',');
                sb.Append(type);
                current = type;
            }
            sb.Append(value);
        }
        return sb.ToString();
    }

    private static string Round(decimal d, int places) => Math.Round(d, places, MidpointRounding.ToEven).ToString(CultureInfo.InvariantCulture);

    /// <summary>The sync body of everything since the last acknowledged point, as request parameters.</summary>
    public List<KeyValuePair<string, string>> Body()
    {
        var sections = new List<(int End, decimal Money, decimal Chips)>(_sections);
        if (sections.Count == 0 || sections[^1].End != ChangeIndex) sections.Add((ChangeIndex, Money - _beginMoney, Chips - _beginChips));
        string Figures(Func<(int End, decimal Money, decimal Chips), string> pick) =>
            new JsonObject(sections.Select(s => KeyValuePair.Create(s.End.ToString(), (JsonNode?)JsonValue.Create(pick(s))))).ToJsonString();
        var body = new List<KeyValuePair<string, string>>
        {
            new(SyncBodyMembers.StageBegin, _beginStage),
            new(SyncBodyMembers.StageEnd, StageCodec.Encode(Stage)),
            new(SyncBodyMembers.ChangeBeginTime, _beginTime.ToString()),
            new(SyncBodyMembers.ChangeBegin, (_beginIndex + 1).ToString()),
            new(SyncBodyMembers.ChangeEnd, ChangeIndex.ToString()),
            new(SyncBodyMembers.FixSlotsBegin, _beginFixSlots.ToString()),
            new(SyncBodyMembers.FixSlotsEnd, FixSlots.ToString()),
            new(SyncBodyMembers.Command, CommandText()),
            new(SyncBodyMembers.MoneyChange, Figures(s => Round(s.Money, 2))),
            new(SyncBodyMembers.ChipsChange, Figures(s => Round(s.Chips, 1))),
        };
        foreach (var q in QueueNames) body.Add(new(q, Queues[q]));
        body.Add(new(SyncBodyMembers.BallLifeStamp, BallStamp.ToString()));
        body.Add(new(SyncBodyMembers.BallExtra, BallExtra.ToString()));
        body.Add(new(SyncBodyMembers.AdInfo, ""));
        body.Add(new(SyncBodyMembers.UsersFruit, string.Join(',', Fruit)));
        return body;
    }

    /// <summary>The body as the client caches it for a login's "sync_data" (slot counters as JSON numbers).</summary>
    public string CachedBody()
    {
        var o = new JsonObject();
        foreach (var p in Body())
            o[p.Key] = p.Key.StartsWith("fix_slots_") ? JsonValue.Create(int.Parse(p.Value)) : JsonValue.Create(p.Value);
        return o.ToJsonString();
    }

    private static string Set(string s, int i, char c) => s[..i] + c + s[(i + 1)..];
}
