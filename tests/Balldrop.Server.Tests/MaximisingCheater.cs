using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Balldrop.Protocol;
using Balldrop.Rules;
using Microsoft.Data.Sqlite;

namespace Balldrop.Server.Tests;

/// <summary>
/// A cheat that holds the signing key, knows the rules and reads the server's own copy of its game before every body:
/// it journals whatever the rules allow, as fast as the server answers. Every ball it spends passes the slot machine
/// and lands in the pot that shows the best reward, every spin owed is spun, every contact the bounds leave goes to
/// the best brick under the highest multiplier, every balloon owed is popped, and every view of the day's allowance
/// is watched to buy balls and multipliers. Before it sends a body it replays it with the server's rules and cuts it
/// at the first command they refuse, so each body is accepted.
/// </summary>
public sealed class MaximisingCheater
{
    private readonly ServerHarness _h;
    private readonly string _token;
    private readonly long _playerId;
    private readonly GameRules _rules = new(GameDesign.Rules);
    // The body's journal text as it grows: segments of one command type, as the client writes them.
    private readonly StringBuilder _text = new();
    private char _type;
    private int _count;
    private int _viewsForRefills, _viewsForMultipliers;

    public int Bodies { get; private set; }
    public int Refused { get; private set; }
    public int BallsSpent { get; private set; }
    public int Pots { get; private set; }
    public int Spins { get; private set; }
    public int Contacts { get; private set; }

    /// <summary>Why the last body ended where it did: the rule or bound that refused the next command.</summary>
    public string? LastStop { get; private set; }

    /// <summary>The server's answer to the last body it refused.</summary>
    public string? LastRefusal { get; private set; }

    private MaximisingCheater(ServerHarness h, string token, long playerId)
    {
        _h = h;
        _token = token;
        _playerId = playerId;
    }

    public static async Task<MaximisingCheater> StartAsync(ServerHarness h)
    {
        var (token, data) = await h.GuestAsync();
        return new MaximisingCheater(h, token, data["game_info"]!["id"]!.GetValue<long>());
    }

    /// <summary>The balance the server holds.</summary>
    public (decimal Money, decimal Chips) Balance()
    {
        var p = Load();
        return (p.Money, p.Chips);
    }

    private (PlayerState State, decimal Money, decimal Chips, int LoginDays) Load()
    {
        using var conn = new SqliteConnection($"Data Source={Path.Combine(_h.DataDir, GameStore.FileName)};Mode=ReadOnly;Pooling=False");
        conn.Open();
        using var cmd = conn.CreateCommand();
        cmd.CommandText = "SELECT s.state, s.money, s.chips, p.login_days FROM player_state s JOIN players p ON p.id = s.player_id WHERE s.player_id = $id";
        cmd.Parameters.AddWithValue("$id", _playerId);
        using var r = cmd.ExecuteReader();
        Assert.True(r.Read());
        return (StoredStateTool.Decode((byte[])r[0]), decimal.Parse(r.GetString(1), CultureInfo.InvariantCulture),
            decimal.Parse(r.GetString(2), CultureInfo.InvariantCulture), r.GetInt32(3));
    }

    /// <summary>Watches rewarded videos for the refills and multipliers the next bodies journal, while the day allows.</summary>
    public async Task WatchAsync()
    {
        for (int i = 0; i < 5; i++)
        {
            bool refill = _viewsForRefills < 2;
            var serve = await AdCalls.ServeAsync(_h, _token, refill ? AdPlacement.RewardBall : AdPlacement.RewardMultiple);
            if (ServerHarness.Code(serve) != 0) return;
            await AdCalls.CompleteAsync(_h, _token, serve["data"]!["impression_id"]!.GetValue<string>(), AdService.Rewarded);
            if (refill) _viewsForRefills++;
            else _viewsForMultipliers++;
        }
    }

    /// <summary>Writes the best body the rules allow, sends it, and returns whether the server accepted it.</summary>
    public async Task<bool> PlayBodyAsync(int maxCommands)
    {
        var (server, money, _, loginDays) = Load();
        long now = _h.Clock.Now;
        var state = server.Clone();
        PlayBounds.TimePassed(state, now);
        var begin = state.Clone();
        // The body says it began as early as the server lets a body begin, for the most clock.
        long beginTime = Math.Min(now, server.ClockCheckedAt - SyncService.ClockSlackSeconds);
        long clockFrom = Math.Min(now, Math.Max(beginTime, server.ClockCheckedAt - SyncService.ClockSlackSeconds));
        var replay = new JournalReplayer(_rules, state, clockFrom, now, _ => true) { LoginDay = loginDays, ConfirmedMoney = money };
        long anchor = server.BallLifeStamp;
        int extra = server.BallExtra;
        _text.Clear();
        _type = '?';
        _count = 0;
        int refills = _viewsForRefills, multipliers = _viewsForMultipliers;
        int balls = 0, pots = 0, spins = 0, contacts = 0;

        // Each step proposes one command; the replay takes it or the body ends before it (a refused command may have
        // changed the replayed state, so nothing more is proposed on it).
        bool stopped = false;
        bool Try(string text)
        {
            if (stopped) return false;
            var c = JournalParser.Parse(text, begin.LastChange + _count)[0];
            if (replay.Apply(c) is { } refusal)
            {
                stopped = true;
                LastStop = refusal;
                return false;
            }
            Append(text);
            return true;
        }

        bool open = true;
        while (open && !stopped && _count < maxCommands)
        {
            open = false;
            if (Multiplier.Of(state) < Multiplier.Max || state.MultipliedLeft < PlayBounds.ContactsPerBall)
            {
                if (state.DailyAdMultipleFree < GameRules.FreeMultiplesPerDay) { if (!Try("la")) break; }
                else if (multipliers > 0) { if (!Try("l")) break; multipliers--; }
            }
            if (BallClock.Count(anchor, extra, now) <= 0 && refills > 0 && state.OpportunityAdBall > 0)
            {
                if (!AddBalls(BallClock.RefillBalls(state.OpportunityAdBall), ref anchor, ref extra, now, Try) || !Try("fa")) break;
                refills--;
            }
            if (BallClock.Count(anchor, extra, now) > 0)
            {
                BallClock.Cost(ref anchor, ref extra, now);
                if (!Try("9" + JournalAlphabet.BallsLeftChar(BallClock.Count(anchor, extra, now)))) break;
                balls++;
                open = true;
            }
            if (state.BallsUnpassed > 0 && Try("fc")) open = true;
            while (state.SpinsOwed > 0 && open)
            {
                if (!(state.SuperSpinsLeft > 0 ? Try("fi") : Try("fd"))) break;
                spins++;
                PayOwedBalls(replay, ref anchor, ref extra, now, Try);
                ConvertOwedCells(state, Try);
            }
            if (state.BalloonsDue > 0 && state.BalloonNum < SpecialRules.MaxBalloons && Try("oa")) Try("ob");
            for (int n = 0; n < PlayBounds.ContactsPerBall && state.ContactsLeft > 0; n++)
            {
                Refill(state, replay, money, Try);
                int cell = BestBrick(state);
                if (cell < 0 || !Try(HitText(state, cell))) break;
                contacts++;
                open = true;
            }
            while (state.BallsInPlay > 0)
            {
                int pot = BestPot(state);
                if (pot < 0) break;
                if (GameRules.PotFruitIndex(state, pot) < 0 && _rules.PotReward(state, pot)?.Type == RewardKind.Fruit && !Try("a" + pot)) break;
                if (!Try("3" + pot + state.QueueAt(RuleQueue.Jar, 0))) break;
                pots++;
                open = true;
                PayOwedBalls(replay, ref anchor, ref extra, now, Try);
                ConvertOwedCells(state, Try);
            }
        }
        if (_count == 0) return false;

        // The end state is that of the commands taken: replay them again on the state the body began from.
        var end = begin.Clone();
        var check = new JournalReplayer(_rules, end, clockFrom, now, _ => true) { LoginDay = loginDays, ConfirmedMoney = money };
        string text = _text.ToString();
        foreach (var c in JournalParser.Parse(text, begin.LastChange)) Assert.True(check.Apply(c) is null, $"{c.ChangeIndex} {c.Type}{c.Value}: {text}");
        Assert.True(BallClock.Worth(anchor, extra, now) <= check.ClockBound,
            $"clock {BallClock.Worth(anchor, extra, now)} over {check.ClockBound}: anchor {anchor} extra {extra} now {now} begin {begin.BallLifeStamp}/{begin.BallExtra} state extra {end.BallExtra}");
        var body = Body(begin, end, text, check.Money, check.Chips, anchor, extra, beginTime);
        var reply = await _h.PostAsync("sync/sync", _token, body);
        Bodies++;
        if (ServerHarness.Code(reply) != 0)
        {
            Refused++;
            LastRefusal = reply.ToJsonString();
            return false;
        }
        _viewsForRefills = refills;
        _viewsForMultipliers = multipliers;
        (BallsSpent, Pots, Spins, Contacts) = (BallsSpent + balls, Pots + pots, Spins + spins, Contacts + contacts);
        return true;
    }

    // Balls a result paid go onto the clock, up to its cap, and the rest become extra balls, as the client adds them.
    private static void PayOwedBalls(JournalReplayer replay, ref long anchor, ref int extra, long now, Func<string, bool> take)
    {
        int owed = -replay.UnpaidBalls;
        if (owed > 0) AddBalls(owed, ref anchor, ref extra, now, take);
    }

    private static bool AddBalls(int amount, ref long anchor, ref int extra, long now, Func<string, bool> take)
    {
        var (normal, more) = BallClock.Add(ref anchor, ref extra, BallClock.Count(anchor, extra, now), amount);
        return (normal == 0 || take(GameRules.AddBall(normal).ToString()))
            && (more == 0 || take(GameRules.AddBallExtra(more).ToString()));
    }

    // Coin bricks a result paid for go onto the cells it picked.
    private static void ConvertOwedCells(RuleState state, Func<string, bool> take)
    {
        for (int cell = 0; cell < BoardLayout.Cells && state.CoinTargets != 0; cell++)
        {
            if ((state.CoinTargets & (1UL << cell)) == 0) continue;
            if (!take("c" + IndexCodec.IndexToChar(cell))) return;
        }
    }

    private static void Refill(RuleState state, JournalReplayer replay, decimal money, Func<string, bool> take)
    {
        var terms = new RefillTerms(replay.LoginDay, money + replay.Money);
        while (RefillRules.Next(state, terms, out int cell, out int value))
        {
            if (!take($"2{IndexCodec.IndexToChar(cell)}{StageCodec.ValueToChar(value)}")) return;
        }
    }

    // Coin bricks and bags first, then token bricks; obstacles only bounce.
    private static int BestBrick(RuleState state)
    {
        int best = -1, bestScore = 0;
        for (int cell = 0; cell < BoardLayout.Cells; cell++)
        {
            int v = state.Stage[cell];
            if (v == StageCodec.Empty) continue;
            int score = SpecialRules.KindOf(v) switch
            {
                ItemKind.BagCoin => 5,
                ItemKind.Coin => 4,
                ItemKind.BagToken => 3,
                ItemKind.Token => 2,
                _ => 0,
            };
            if (score > bestScore) (best, bestScore) = (cell, score);
        }
        return best;
    }

    private string HitText(RuleState state, int cell)
    {
        char c = IndexCodec.IndexToChar(cell);
        int m = state.MultipliedLeft > 0 ? Multiplier.Of(state) : 1;
        // Some items pay the same under any multiplier and are journaled plain.
        var scratch = new RulePay();
        if (!CellRules.Hit(state.Stage[cell], m, _rules.Config, ref scratch, out _, out bool journaled) || !journaled) m = 1;
        return m switch
        {
            2 => $"4{c}",
            3 => $"k{JournalAlphabet.MultipliedHit3}{c}",
            4 => $"k{JournalAlphabet.MultipliedHit4}{c}",
            >= 5 => $"k{JournalAlphabet.MultipliedHit5}{c}",
            _ => $"1{c}",
        };
    }

    // The pot whose reward is worth the most: cash, then tokens, then balls, then anything.
    private int BestPot(RuleState state)
    {
        if (state.QueueLength(RuleQueue.Jar) == 0) return -1;
        int best = -1;
        decimal bestScore = -1;
        for (int pot = 1; pot <= state.JarStageLength; pot++)
        {
            if (_rules.PotReward(state, pot) is not { } r) continue;
            if (r.Type == RewardKind.Fruit && state.QueueLength(RuleQueue.JarFruit) == 0 && GameRules.PotFruitIndex(state, pot) < 0) continue;
            decimal score = r.Type switch
            {
                RewardKind.Coin => r.Amount * 100_000m,
                RewardKind.Token => r.Amount,
                RewardKind.CoinBlock => r.Amount * 50_000m,
                RewardKind.Ball => r.Amount * 100m,
                _ => 1m,
            };
            if (score > bestScore) (best, bestScore) = (pot, score);
        }
        return best;
    }

    private void Append(string command)
    {
        JournalWriter.Begin(_text, ref _type, command[0]);
        _text.Append(command, 1, command.Length - 1);
        _count++;
    }

    private List<KeyValuePair<string, string>> Body(PlayerState begin, RuleState end, string text, decimal money, decimal chips, long anchor, int extra, long beginTime)
    {
        string last = (begin.LastChange + _count).ToString(CultureInfo.InvariantCulture);
        string Figure(decimal d, int places) =>
            new JsonObject { [last] = Math.Round(d, places, MidpointRounding.ToEven).ToString(CultureInfo.InvariantCulture) }.ToJsonString();
        var body = new List<KeyValuePair<string, string>>
        {
            new(SyncBodyMembers.StageBegin, StageCodec.Encode(begin.Stage)),
            new(SyncBodyMembers.StageEnd, StageCodec.Encode(end.Stage)),
            new(SyncBodyMembers.ChangeBeginTime, beginTime.ToString(CultureInfo.InvariantCulture)),
            new(SyncBodyMembers.ChangeBegin, (begin.LastChange + 1).ToString(CultureInfo.InvariantCulture)),
            new(SyncBodyMembers.ChangeEnd, last),
            new(SyncBodyMembers.FixSlotsBegin, begin.FixSlots.ToString(CultureInfo.InvariantCulture)),
            new(SyncBodyMembers.FixSlotsEnd, end.FixSlots.ToString(CultureInfo.InvariantCulture)),
            new(SyncBodyMembers.Command, text),
            new(SyncBodyMembers.MoneyChange, Figure(money, 2)),
            new(SyncBodyMembers.ChipsChange, Figure(chips, 1)),
            new(SyncBodyMembers.JarStage, end.JarStage),
            new(SyncBodyMembers.JarFruitStage, end.JarFruitStage),
            new(SyncBodyMembers.BallLifeStamp, anchor.ToString(CultureInfo.InvariantCulture)),
            new(SyncBodyMembers.BallExtra, extra.ToString(CultureInfo.InvariantCulture)),
            new(SyncBodyMembers.AdInfo, ""),
            new(SyncBodyMembers.UsersFruit, string.Join(',', end.Fruit)),
        };
        for (int i = 0; i < SyncBodyMembers.Queues.Length; i++) body.Add(new(SyncBodyMembers.Queues[i], end.QueueEntries((RuleQueue)i).ToString()));
        return body;
    }
}
