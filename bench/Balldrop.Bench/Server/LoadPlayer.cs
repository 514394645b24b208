using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Balldrop.Protocol;
using Balldrop.Rules;
using Balldrop.Server;

namespace Balldrop.Bench;

/// <summary>
/// One simulated player for the load run: keeps its board, pot queues and ball clock from the login
/// answer and writes sync bodies of exactly N valid commands (balls, refills and hits, pot payouts), each with the
/// server time it takes an honest player to make them (<see cref="PlaySeconds"/>).
/// </summary>
public sealed class LoadPlayer
{
    private static readonly string[] QueueNames = [.. SyncBodyMembers.Queues, SyncBodyMembers.JarStage, SyncBodyMembers.JarFruitStage];

    private static readonly byte[][] QueueNamesUtf8 = Array.ConvertAll(QueueNames, Encoding.UTF8.GetBytes);

    public string Token { get; }

    private static readonly GameRules Rules = new(GameDesign.Rules);

    /// <summary>This player's request buffer, reused: one request of a player is in flight at a time.</summary>
    public ArrayBufferWriter<byte> Body { get; } = new(16 * 1024);
    private readonly RuleState _s = new();
    /// <summary>
    /// _last is the last acknowledged command index, _cell the board cell the hits have reached,
    /// _pot the next pot counted from 0, and _free the number of empty cells, which NextBody
    /// adjusts as it fills and hits.
    /// </summary>
    private int _last, _cell, _pot, _free;
    private readonly StringBuilder _cmd = new();
    /// <summary>
    /// Grows over the player's whole life; NextBody reports the differences from its values at the
    /// start of the body.
    /// </summary>
    private RulePay _pay;

    /// <summary>Server time (Unix seconds) of the login or of the last accepted sync: where the next body's play begins.</summary>
    public long SyncedAt { get; set; }

    /// <summary>
    /// Seconds of server time the last body's play needs since <see cref="SyncedAt"/>: its contacts, pay and thorn
    /// balls at the rates the server's play bounds allow over time.
    /// </summary>
    public long PlaySeconds { get; private set; }

    /// <summary>The server's answer to the sync it refused, if any.</summary>
    public string? Refused { get; private set; }

    public LoadPlayer(string token, JsonNode gameInfo, long syncedAt)
    {
        Token = token;
        SyncedAt = syncedAt;
        StageCodec.Decode(gameInfo["desktop_stage"]!.GetValue<string>(), _s.Stage);
        if (!FruitCodec.TryDecode(gameInfo["users_fruit"]!.GetValue<string>(), _s.Fruit)) throw new FormatException("users_fruit");
        foreach (var q in QueueNames) SetQueue(q, gameInfo[q]!.GetValue<string>());
        _s.BallLifeStamp = long.Parse(gameInfo["ball_lifestamp"]!.GetValue<string>());
        _s.BallExtra = int.Parse(gameInfo["ball_extra"]!.GetValue<string>());
        _last = int.Parse(gameInfo["last_change"]!.GetValue<string>());
        _s.FixSlots = int.Parse(gameInfo["fix_slots"]!.GetValue<string>());
        _s.DailyOutput = gameInfo["daily_output"]!.GetValue<int>();
        _s.BoardSeed = ulong.Parse(gameInfo["board_seed"]!.GetValue<string>());
        _s.BoardDraws = int.Parse(gameInfo["board_draws"]!.GetValue<string>());
        _s.BallsInPlay = gameInfo["balls_in_play"]!.GetValue<int>();
        _s.BallsUnpassed = gameInfo["balls_unpassed"]!.GetValue<int>();
        _s.SpinsOwed = gameInfo["spins_owed"]!.GetValue<int>();
        _s.BallsSpent = gameInfo["balls_spent"]!.GetValue<int>();
        _s.BalloonsDue = gameInfo["balloons_due"]!.GetValue<int>();
        _s.SplitBallsDue = gameInfo["split_balls_due"]!.GetValue<int>();
        foreach (int v in _s.Stage)
        {
            if (v == StageCodec.Empty) _free++;
        }
    }

    /// <summary>A body of <paramref name="count"/> commands continuing from the last acknowledged index.</summary>
    public List<KeyValuePair<string, string>> NextBody(int count)
    {
        var cmd = _cmd.Clear();
        char type = '?';
        int n = 0, contacts = 0, thornBalls = 0;
        decimal money0 = _pay.Money, chips0 = _pay.Chips;
        string stageBegin = StageCodec.Encode(_s.Stage);
        void Push(in RuleCommand c)
        {
            JournalWriter.Begin(cmd, ref type, c.Type);
            c.AppendValueTo(cmd);
            n++;
            if (c.Type is JournalAlphabet.Hit or JournalAlphabet.Kill) contacts++;
        }
        while (n < count)
        {
            int left = count - n;
            // A pot pays only for a ball in play.
            if (left >= 3 && n % 10 == 0 && _s.QueueLength(RuleQueue.Jar) > 0 && _s.BallsInPlay > 0)
            {
                int pot = _pot + 1;
                _pot = (_pot + 1) % 4;
                if (Rules.PotReward(_s, pot)?.Type == RewardKind.Fruit && GameRules.PotFruitIndex(_s, pot) < 0)
                {
                    Check(GameRules.PotFruit(_s, pot, out var fruit));
                    Push(fruit);
                }
                int balls = _pay.Balls;
                Check(Rules.PotCast(_s, pot, ref _pay, out var cast));
                // Extra balls keep the clock where it is.
                if (_pay.Balls > balls)
                {
                    _s.BallExtra += _pay.Balls - balls;
                    Push(GameRules.AddBallExtra(_pay.Balls - balls));
                }
                Push(cast);
                continue;
            }
            if (n % 4 == 0)
            {
                _s.BallExtra--;
                BoardEventRules.BallSpent(_s);
                Push(GameRules.CostBall(BallClock.Max + _s.BallExtra));
                continue;
            }
            // The board refills from the server's draws while ten cells are free; else a ball hits the next item.
            // The free cells are counted as they change, so the draw is asked for only when it can fill.
            var terms = new RefillTerms(1, _pay.Money);
            if (_free >= RefillRules.MinFreeCells && RefillRules.Next(_s, terms, out int fillCell, out int fillValue))
            {
                Check(GameRules.Fill(_s, fillCell, fillValue, partyTime: false, terms, out var fill));
                Push(fill);
                if (SpecialRules.KindOf(fillValue) == ItemKind.ThornBall) thornBalls++;
                _free--;
                continue;
            }
            // Obstacles only bounce ordinary balls.
            while (_s.Stage[_cell] is StageCodec.Empty or StageCodec.Obstacle) _cell = (_cell + 1) % BoardLayout.Cells;
            Check(Rules.Hit(_s, _cell, 1, ref _pay, out var hit));
            Push(hit);
            if (_s.Stage[_cell] == StageCodec.Empty) _free++;
        }
        PlaySeconds = SecondsOfPlay(contacts, _pay.Money - money0, _pay.Chips - chips0, thornBalls);
        int begin = _last + 1, end = _last + count;
        var body = new List<KeyValuePair<string, string>>
        {
            new(SyncBodyMembers.StageBegin, stageBegin),
            new(SyncBodyMembers.StageEnd, StageCodec.Encode(_s.Stage)),
            new(SyncBodyMembers.ChangeBeginTime, SyncedAt.ToString(CultureInfo.InvariantCulture)),
            new(SyncBodyMembers.ChangeBegin, begin.ToString(CultureInfo.InvariantCulture)),
            new(SyncBodyMembers.ChangeEnd, end.ToString(CultureInfo.InvariantCulture)),
            new(SyncBodyMembers.FixSlotsBegin, _s.FixSlots.ToString(CultureInfo.InvariantCulture)),
            new(SyncBodyMembers.FixSlotsEnd, _s.FixSlots.ToString(CultureInfo.InvariantCulture)),
            new(SyncBodyMembers.Command, cmd.ToString()),
            new(SyncBodyMembers.MoneyChange, Figure(end, _pay.Money - money0, 2)),
            new(SyncBodyMembers.ChipsChange, Figure(end, _pay.Chips - chips0, 1)),
        };
        foreach (var q in QueueNames) body.Add(new(q, Queue(q)));
        body.Add(new(SyncBodyMembers.BallLifeStamp, _s.BallLifeStamp.ToString(CultureInfo.InvariantCulture)));
        body.Add(new(SyncBodyMembers.BallExtra, _s.BallExtra.ToString(CultureInfo.InvariantCulture)));
        body.Add(new(SyncBodyMembers.AdInfo, ""));
        body.Add(new(SyncBodyMembers.UsersFruit, FruitCodec.Encode(_s.Fruit)));
        return body;
    }

    /// <summary>
    /// The server time that play of these figures takes at the bounds' rates, a second more for the server's
    /// rounding; a body that waits this long after the last sync fits the time budgets however full they were.
    /// </summary>
    private static long SecondsOfPlay(int contacts, decimal money, decimal chips, int thornBalls)
    {
        decimal seconds = Math.Max(Math.Max((decimal)contacts / PlayBounds.ContactsPerSecond, money * 3600 / PlayBounds.MoneyPerHour),
            Math.Max(chips * 3600 / PlayBounds.ChipsPerHour, thornBalls * PlayBounds.ThornBallSeconds));
        return (long)Math.Ceiling(seconds) + 1;
    }

    /// <summary>
    /// The rule calls return null when they accept a move. Stopping at the first refusal keeps a
    /// body with a refused move from being returned.
    /// </summary>
    private static void Check(string? refusal)
    {
        if (refusal != null) throw new InvalidOperationException("the load player made a move the rules refuse: " + refusal);
    }

    private string Queue(string name)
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

    /// <summary>
    /// Takes an accepted answer: the queues it extended and the new last index. Read forward in one pass,
    /// the way a load client would, so that the client's share of the machine stays small. A refused sync
    /// leaves the player out of step with the server: the answer is returned and the player plays no more.
    /// </summary>
    public string? Acknowledge(ReadOnlySpan<byte> reply)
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
        if (code != 0 || !seen) Refused = Encoding.UTF8.GetString(reply);
        return Refused;
    }

    /// <summary>
    /// Enters with the reader on the object's opening brace and leaves it on the closing one. The
    /// reader is a struct, so without ref the caller's position would not move.
    /// </summary>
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
            else SetQueue(queue, r.GetString()!);
        }
    }

    /// <summary>
    /// Builds a one-entry JSON object keyed by the body's last index. Halves round to the even
    /// digit, so end 65 and value 0.125 at two places give {"65":"0.12"}.
    /// </summary>
    private static string Figure(int end, decimal value, int places) =>
        "{\"" + end.ToString(CultureInfo.InvariantCulture) + "\":\"" +
        Math.Round(value, places, MidpointRounding.ToEven).ToString(CultureInfo.InvariantCulture) + "\"}";
}
