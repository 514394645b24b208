using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Balldrop.Protocol;
using Balldrop.Rules;

namespace Balldrop.Server.Tests;

/// <summary>
/// A client's view of its game, built from a login answer and the configuration document, that plays a few kinds
/// of moves through the rule core, as the client's state machine does, and writes the journal and the sync body for
/// them. The rules pay from the figures the client's configuration reads from the document.
/// </summary>
public sealed class ClientModel
{
    private readonly GameRules _rules;

    private readonly RuleState _s = new();
    private RulePay _pay;
    public int LastChange { get; private set; }

    // The open body: commands since the last acknowledged point.
    private readonly List<RuleCommand> _commands = [];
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
        var figures = new Balldrop.Game.ConfigManager();
        figures.Init(config);
        _rules = new GameRules(figures.Rules);
        var g = gameInfo.AsObject();
        string Text(string name) => g[name]!.GetValue<string>();
        StageCodec.Decode(Text("desktop_stage"), _s.Stage);
        Assert.True(FruitCodec.TryDecode(Text(SyncBodyMembers.UsersFruit), _s.Fruit));
        foreach (var q in QueueNames) SetQueue(q, Text(q));
        _s.FixSlots = int.Parse(Text("fix_slots"));
        _s.BallLifeStamp = long.Parse(Text(SyncBodyMembers.BallLifeStamp));
        _s.BallExtra = int.Parse(Text(SyncBodyMembers.BallExtra));
        _s.OpportunityAdBall = g["opportunity_ad_ball"]!.GetValue<int>();
        _s.DailyAdMultiple = g["daily_ad_multiple"]!.GetValue<int>();
        _s.DailyAdMultipleFree = g["daily_ad_multiple_free"]!.GetValue<int>();
        _s.BallsInPlay = g["balls_in_play"]!.GetValue<int>();
        _s.BallsUnpassed = g["balls_unpassed"]!.GetValue<int>();
        _s.SpinsOwed = g["spins_owed"]!.GetValue<int>();
        _s.BallsSpent = g["balls_spent"]!.GetValue<int>();
        _s.BalloonsDue = g["balloons_due"]!.GetValue<int>();
        _s.SplitBallsDue = g["split_balls_due"]!.GetValue<int>();
        _s.PartyMeter = g["party_meter"]!.GetValue<int>();
        _s.PartyStarts = g["party_starts"]!.GetValue<int>();
        LastChange = int.Parse(Text("last_change"));
        Open(now);
    }

    /// <summary>The board, one value per cell (the model's own: a test may change it to cheat).</summary>
    public int[] Stage => _s.Stage;

    /// <summary>Fruit held, one count per kind (the model's own: a test may change it to cheat).</summary>
    public int[] Fruit => _s.Fruit;

    /// <summary>Cash and tokens the model's play has earned since the login.</summary>
    public decimal Money => _pay.Money;
    public decimal Chips => _pay.Chips;

    /// <summary>
    /// Index of the newest command. With 40 acknowledged and three commands recorded it is 43.
    /// </summary>
    public int ChangeIndex => _beginIndex + _commands.Count;

    /// <summary>The text of the queue or pot stage <paramref name="name"/> (one of <see cref="QueueNames"/>).</summary>
    public string Queue(string name)
    {
        if (name == SyncBodyMembers.JarStage) return _s.JarStage;
        if (name == SyncBodyMembers.JarFruitStage) return _s.JarFruitStage;
        return _s.QueueEntries((RuleQueue)Array.IndexOf(SyncBodyMembers.Queues, name)).ToString();
    }

    private void SetQueue(string name, string text)
    {
        if (name == SyncBodyMembers.JarStage) _s.JarStage = text;
        else if (name == SyncBodyMembers.JarFruitStage) _s.JarFruitStage = text;
        else _s.SetQueue((RuleQueue)Array.IndexOf(SyncBodyMembers.Queues, name), text);
    }

    // How many contacts the balls spent still allow; a hit with none spends a ball first, as an honest player's
    // ball comes before what it touches.
    private int _contacts;
    private long _now;

    private void Open(long now)
    {
        _now = now;
        _commands.Clear();
        _sections.Clear();
        _beginIndex = LastChange;
        _beginTime = now;
        _beginStage = StageCodec.Encode(_s.Stage);
        _beginFixSlots = _s.FixSlots;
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
            Assert.StartsWith(Queue(q), fromServer);
            SetQueue(q, fromServer);
        }
        LastChange = int.Parse(serverGameInfo["last_change"]!.GetValue<string>());
        Open(now);
    }

    /// <summary>Records what a rule wrote; the model only makes moves the rules allow.</summary>
    private void Push(string? refusal, in RuleCommand command)
    {
        Assert.True(refusal is null, refusal);
        _commands.Add(command);
    }

    public int BallCount(long now) => BallClock.Count(_s.BallLifeStamp, _s.BallExtra, now);

    public void CostBall(long now)
    {
        Assert.True(BallCount(now) >= 1, "the model has no ball to spend");
        long anchor = _s.BallLifeStamp;
        int extra = _s.BallExtra;
        BallClock.Cost(ref anchor, ref extra, now);
        (_s.BallLifeStamp, _s.BallExtra) = (anchor, extra);
        BoardEventRules.BallSpent(_s);
        _contacts += PlayBounds.ContactsPerBall;
        Push(null, GameRules.CostBall(BallCount(now)));
    }

    public void AddBall(int amount, long now)
    {
        long anchor = _s.BallLifeStamp;
        int extra = _s.BallExtra;
        var (normal, extraAdded) = BallClock.Add(ref anchor, ref extra, BallCount(now), amount);
        (_s.BallLifeStamp, _s.BallExtra) = (anchor, extra);
        if (normal > 0) Push(null, GameRules.AddBall(normal));
        if (extraAdded > 0) Push(null, GameRules.AddBallExtra(extraAdded));
    }

    private static bool IsBrick(int value, bool coin) => SpecialRules.KindOf(value) == (coin ? ItemKind.Coin : ItemKind.Token);

    /// <summary>Hits the first cell holding a token or coin brick; returns the cell.</summary>
    public int HitBrick(bool coin = false)
    {
        int cell = Array.FindIndex(_s.Stage, v => IsBrick(v, coin));
        Assert.True(cell >= 0, "no brick to hit");
        HitCell(cell);
        return cell;
    }

    public void HitCell(int cell)
    {
        if (_contacts <= 0) CostBall(_now);
        _contacts--;
        Push(_rules.Hit(_s, cell, 1, ref _pay, out var hit), hit);
    }

    /// <summary>The board puts a new item into a cell, whether or not the board's draws would (a test may cheat with it).</summary>
    public void Fill(int cell, int value)
    {
        _s.Stage[cell] = value;
        Push(null, new RuleCommand(JournalAlphabet.Fill, IndexCodec.IndexToChar(cell), StageCodec.ValueToChar(value)));
    }

    /// <summary>A ball lands in pot <paramref name="pot"/> (1-based): it pays its reward and takes the next jar entry.</summary>
    public void PotCast(int pot, long now)
    {
        if (_s.BallsInPlay <= 0) CostBall(now);
        if (_rules.PotReward(_s, pot)?.Type == RewardKind.Fruit && GameRules.PotFruitIndex(_s, pot) < 0)
            Push(GameRules.PotFruit(_s, pot, out var fruit), fruit);
        int balls = _pay.Balls;
        string? refusal = _rules.PotCast(_s, pot, ref _pay, out var cast);
        AddBall(_pay.Balls - balls, now);
        Push(refusal, cast);
    }

    /// <summary>A free slot spin, by the ball that passes the machine's channel first.</summary>
    public void SlotCast(long now)
    {
        CostBall(now);
        Push(GameRules.BallThroughSlots(_s, out var pass), pass);
        int balls = _pay.Balls;
        Push(_rules.SlotCast(_s, ref _pay, out _, out var spin), spin);
        AddBall(_pay.Balls - balls, now);
    }

    /// <summary>A multiplier bought with a rewarded video.</summary>
    public void BuyMultiplier() => Push(GameRules.Multiple(_s, withAd: true, out var command), command);

    /// <summary>A ball refill paid by a rewarded video: <paramref name="balls"/> balls, then the refill event.</summary>
    public void RefillWithAd(int balls, long now)
    {
        AddBall(balls, now);
        Push(GameRules.RecoverBall(_s, out _, out var refill), refill);
    }

    /// <summary>A fruit granted for a rewarded video: fruit <paramref name="fruit"/> (1–25) counts one more, and at least the
    /// ten a fruit exchange needs.</summary>
    public void AdFruit(int fruit) => Push(GameRules.AdFruit(_s, fruit, FruitExchange.AfterAdFruit(_s.Fruit[fruit - 1]), out var command), command);

    /// <summary>A short burst of play: balls dropped, bricks hit, pots and a slot spin.</summary>
    public void Play(int moves, long now, Random rng)
    {
        for (int i = 0; i < moves; i++)
        {
            switch (rng.Next(10))
            {
                case < 3 when BallCount(now) > 0: CostBall(now); break;
                case < 6 when Array.Exists(_s.Stage, v => IsBrick(v, false) || IsBrick(v, true)):
                    HitCell(Array.FindIndex(_s.Stage, v => IsBrick(v, false) || IsBrick(v, true)));
                    break;
                case < 9: PotCast(rng.Next(1, _s.JarStageLength + 1), now); break;
                default: SlotCast(now); break;
            }
        }
    }

    public string CommandText()
    {
        var sb = new StringBuilder();
        char current = '?';
        foreach (var c in _commands)
        {
            JournalWriter.Begin(sb, ref current, c.Type);
            c.AppendValueTo(sb);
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
            new(SyncBodyMembers.StageEnd, StageCodec.Encode(_s.Stage)),
            new(SyncBodyMembers.ChangeBeginTime, _beginTime.ToString()),
            new(SyncBodyMembers.ChangeBegin, (_beginIndex + 1).ToString()),
            new(SyncBodyMembers.ChangeEnd, ChangeIndex.ToString()),
            new(SyncBodyMembers.FixSlotsBegin, _beginFixSlots.ToString()),
            new(SyncBodyMembers.FixSlotsEnd, _s.FixSlots.ToString()),
            new(SyncBodyMembers.Command, CommandText()),
            new(SyncBodyMembers.MoneyChange, Figures(s => Round(s.Money, 2))),
            new(SyncBodyMembers.ChipsChange, Figures(s => Round(s.Chips, 1))),
        };
        foreach (var q in QueueNames) body.Add(new(q, Queue(q)));
        body.Add(new(SyncBodyMembers.BallLifeStamp, _s.BallLifeStamp.ToString()));
        body.Add(new(SyncBodyMembers.BallExtra, _s.BallExtra.ToString()));
        body.Add(new(SyncBodyMembers.AdInfo, ""));
        body.Add(new(SyncBodyMembers.UsersFruit, FruitCodec.Encode(_s.Fruit)));
        return body;
    }

    /// <summary>The body as the client caches it for a login's "sync_data" (slot counters as JSON numbers).</summary>
    public string CachedBody()
    {
        var o = new JsonObject();
        foreach (var p in Body())
            o[p.Key] = p.Key is SyncBodyMembers.FixSlotsBegin or SyncBodyMembers.FixSlotsEnd ? JsonValue.Create(int.Parse(p.Value)) : JsonValue.Create(p.Value);
        return o.ToJsonString();
    }
}
