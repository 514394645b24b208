using System.Buffers;
using System.Text.Json;
using Balldrop.Game;
using Balldrop.Protocol;
using Balldrop.Rules;
using Balldrop.Server;
using MyJsonData;

namespace Balldrop.Rules.Tests;

/// <summary>
/// One game as both sides hold it: the server's state of a new player, and the client's state machine built
/// from the "game_info" the server writes for it and from the server's own configuration document, as a login
/// delivers them. <see cref="Replay"/> replays what the client journaled over the server's copy.
/// </summary>
public sealed class BothSides : IStateMachineHost
{
    public const long Now = 1_800_000_000;

    public readonly PlayerState Server;
    public readonly StateMachine Client;
    public readonly List<string> Warnings = [];
    private readonly ConfigManager _config = new();

    /// <summary>Seconds left of the client's multiplier timer.</summary>
    public int Multiple;

    public BothSides(ulong seed, Action<PlayerState>? setup = null)
    {
        Server = new GameDesign().NewPlayer(seed, Now, 30);
        setup?.Invoke(Server);
        _config.Init(new GameDesign().ConfigDocument(Now));
        Client = new StateMachine(GameInfoFor(Server), 0, this);
    }

    /// <summary>The "game_info" the server writes for <paramref name="state"/>, read the way the client reads it.</summary>
    private static GameInfoData GameInfoFor(PlayerState state)
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            ReplyWriter.GameInfo(w, new PlayerRecord { State = state }, TaskView.Fresh(new PlayerRecord(), 0));
            w.WriteEndObject();
        }
        var reply = System.Text.Json.Nodes.JsonNode.Parse(buffer.WrittenSpan)!;
        return RecordJson.Deserialize<GameInfoData>(reply["game_info"]!.ToJsonString())!;
    }

    /// <summary>What the client journaled so far, as one text.</summary>
    public string Journal => Client.GetStateChange().currentChangesBuilder.ToString();

    /// <summary>Replays the client's journal over a copy of the server's state.</summary>
    public (JournalReplayer Replay, PlayerState State, string? Refusal) Replay() => Replay(Journal);

    public (JournalReplayer Replay, PlayerState State, string? Refusal) Replay(string journal)
    {
        var state = Server.Clone();
        // The views the client recorded with its commands stand for the ones an ad service would confirm.
        var views = Client.GetStateChange().mAds;
        var replay = new JournalReplayer(new GameRules(GameDesign.Rules), state, Now, Now, index => views.ContainsKey(index))
        {
            LoginDay = LoginDay,
            ConfirmedMoney = ConfirmedCoin,
        };
        foreach (var c in JournalParser.Parse(journal, 0))
        {
            if (replay.Apply(c) is { } refusal) return (replay, state, $"{c.ChangeIndex}: {refusal}");
        }
        return (replay, state, null);
    }

    /// <summary>Everything the rules keep but the ball clock's anchor, which the server bounds rather than replays.</summary>
    public static string RuleView(RuleState s) => string.Join("|",
        string.Join(",", s.Stage), string.Join(",", s.Fruit), s.JarReserve, s.JarFruitReserve, s.SkillReserve,
        s.SlotsCommonReserve, s.SlotsAdReserve, s.Fruit1Reserve, s.Fruit2Reserve, s.SuperSlotsReserve, s.JarStage,
        s.JarFruitStage, s.FixSlots, s.BallExtra, s.DailyOutput, s.DailyBoom, s.DailyBigDollar, s.DailyBigCoin,
        s.DailySplitBall, s.OpportunityAdBall, s.TotalSlotsCommon, s.DailyAdMultiple, s.DailyAdMultipleFree,
        s.BalloonNum, s.CurrentSkill, s.CoinTargets, s.PendingTokenCells, s.PendingPopCoins, s.ThornBreaksLeft, s.PopTargets, s.VoidFill, s.NoObstacles,
        s.BoardSeed, s.BoardDraws, s.PartyMeter, s.PartyStarts, s.PartyFillsLeft, s.SuperSpinsLeft, s.SmallBombTokens, s.SmallBombsDue);

    /// <summary>The server accepts what the client journaled, reaches the client's state and pays what the client shows.</summary>
    public void AssertServerAgrees()
    {
        var (replay, state, refusal) = Replay();
        Assert.Null(refusal);
        Assert.True(replay.UnpaidBalls <= 0, $"{replay.UnpaidBalls} balls without a source");
        Assert.Equal(RuleView(Client.mMachine.mRules), RuleView(state));
        Assert.Equal(Client.GetCoinNotSync(), replay.Money);
        Assert.Equal(Client.GetTokenNotSync(), replay.Chips);
        Assert.True(BallClock.Worth(Client.mMachine.mBallLifeStamp, Client.mMachine.mBallExtra, Now) <= replay.ClockBound,
            "the client's ball clock holds more than the server allows");
    }

    public long GetServerTime() => Now;
    public bool IsLoginSuccess => true;
    public int MultipleTimes => Multiple;
    public ConfigManager Config => _config;
    public int LoginDay { get; set; } = 1;
    public decimal ConfirmedCoin { get; set; }
    public void BallConsumption() { }
    public void PartyMeterChanged(int meter, int partyStarts) { }
    public void ChangeToken(decimal offset, bool block) { }
    public void ResetMultiple() { }
    public void SyncStateToServer() { }
    public void SkillIgnored() { }
    public void GameInfoCovered(GameInfoData data) { }

    public void GetLastAdRecord(out string networkId, out string networkName, out string ecpm, out string value)
    {
        networkId = "house";
        networkName = "house";
        ecpm = "10";
        value = "0.01";
    }

    public void Log(string message) { }
    public void LogWarning(string message) => Warnings.Add(message);
    public void LogError(string message) => Warnings.Add(message);
}
