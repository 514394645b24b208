using System.Text.Json.Nodes;
using Balldrop.Game;
using MyJsonData;

namespace Balldrop.Game.Tests;

/// <summary>A host with a settable clock and login flag that records what the state machine asks of it.</summary>
public sealed class FakeHost : IStateMachineHost
{
    /// <summary>
    /// Equals the default of TestConfig.Info. A record built for another time needs that time
    /// passed in, or the ball count shifts by one for every 600 seconds of difference.
    /// </summary>
    public long Now = 1_700_000_000;
    public bool LoggedIn = true;
    public int Multiple;
    public ConfigManager ConfigManager = new();
    public readonly List<string> Logs = new();
    public readonly List<string> Warnings = new();
    public readonly List<string> Errors = new();
    public int BallsConsumed;
    /// <summary>Where the party meter the walls show goes; a board world hands it to the player manager as the game does.</summary>
    public Action<int, int> PartyMeterShown = (_, _) => { };
    /// <summary>
    /// A running sum of the offsets, so a negative one lowers it; the block flag is not recorded.
    /// </summary>
    public decimal TokensReported;
    public int ResetMultipleCalls;
    public int SyncCalls;
    public int SkillIgnoredCalls;
    public int CoveredCalls;
    /// <summary>
    /// Settable so that a test can tell two ad records apart; the other three values of a record
    /// are constant.
    /// </summary>
    public string AdId = "net1";

    /// <summary>
    /// Loads the configuration at once, so a machine can be built on the host without further
    /// setup. Each host parses a document of its own.
    /// </summary>
    public FakeHost() => ConfigManager.Init(TestConfig.Document());

    public long GetServerTime() => Now;
    public bool IsLoginSuccess => LoggedIn;
    public int MultipleTimes => Multiple;
    public ConfigManager Config => ConfigManager;
    /// <summary>
    /// DrawTo searches with the same values, day 2 and an amount of 0; with other ones the refill
    /// it found may not come up.
    /// </summary>
    public int LoginDay { get; set; } = 2;
    public decimal ConfirmedCoin { get; set; }
    public void BallConsumption() => BallsConsumed++;
    public void PartyMeterChanged(int meter, int partyStarts) => PartyMeterShown(meter, partyStarts);
    public void ChangeToken(decimal offset, bool block) => TokensReported += offset;
    public void ResetMultiple() => ResetMultipleCalls++;
    public void SyncStateToServer() => SyncCalls++;
    public void SkillIgnored() => SkillIgnoredCalls++;
    public void GameInfoCovered(GameInfoData data) => CoveredCalls++;

    public void GetLastAdRecord(out string networkId, out string networkName, out string ecpm, out string value)
    {
        networkId = AdId;
        networkName = "pangle";
        ecpm = "12.5";
        value = "0.0125";
    }

    public void Log(string message) => Logs.Add(message);
    public void LogWarning(string message) => Warnings.Add(message);
    public void LogError(string message) => Errors.Add(message);
}

/// <summary>The configuration document and game state the tests start from.</summary>
public static class TestConfig
{
    /// <summary>
    /// The amounts go into the document below and are compared against in tests, so both sides
    /// change together.
    /// </summary>
    public const double Coin = 0.01, Token = 100, Obstacle = 50, BagToken = 300, BagCoin = 0.05;

    // Fruit indexes 1–12 are level 1, 13–23 level 2, 24–25 level 3.
    public static JsonNode Document()
    {
        var fruits = new JsonObject();
        for (int i = 1; i <= 25; i++)
            fruits[i.ToString()] = new JsonObject { ["level"] = i <= 12 ? 1 : i <= 23 ? 2 : 3, ["name"] = "f" + i };
        // With two dollar signs only doubled braces insert a value, and the single braces of the
        // JSON stay literal. The slot table has four rows and the skill table two, and the
        // matching queues in Info use no letter beyond 'd' and 'b'.
        return JsonNode.Parse($$"""
        {
          "hit_configs": {"coin": {{Coin}}, "token": {{Token}}, "obstacle": {{Obstacle}}, "bagtoken": {{BagToken}}, "bagcoin": {{BagCoin}}},
          "reward_configs": {
            "jar_reward": [
              {"order": 1, "type": 1, "amount": 0.1},
              {"order": 2, "type": 2, "amount": 500},
              {"order": 3, "type": 3, "amount": 5},
              {"order": 4, "type": 4, "amount": 2}
            ],
            "slots_reward": [
              {"order": 1, "type": 1, "amount": 0.2},
              {"order": 2, "type": 4, "amount": 1},
              {"order": 3, "type": 4, "amount": 2},
              {"order": 4, "type": 2, "amount": 1000}
            ],
            "skill_reward": [
              {"order": 1, "type": 7, "amount": 30},
              {"order": 2, "type": 9, "amount": 60.5}
            ]
          },
          "fruit_configs": {{fruits.ToJsonString()}},
          "screen_configs": {"show": 1},
          "sign_reward_configs": {"day_1": {"type": 1, "amount": "0.3"} },
          "money_box_configs": [{"limit": 5, "first_extra": 0.5, "multiple": 2}, {"limit": 10, "first_extra": 0, "multiple": 1.5}],
          "cash": []
        }
        """)!;
    }

    /// <summary>
    /// Parsing the fruit text throws unless it has exactly 25 parts, so a test that shortens it
    /// does so to provoke that failure.
    /// </summary>
    public static string Zeros25 => string.Join(",", Enumerable.Repeat("0", 25));

    /// <summary>
    /// A state with full queues, 30 balls on the clock and the given board, of a player in play: the balls spent
    /// before owe two balloons and a split ball.
    /// </summary>
    public static GameInfoData Info(string? stage = null, long now = 1_700_000_000) => new()
    {
        desktop_stage = stage ?? new string('5', 49),
        users_fruit = Zeros25,
        ball_lifestamp = (now - 30 * 600).ToString(),
        ball_extra = "0",
        last_change = "0",
        fix_slots = "0",
        board_seed = "0",
        board_draws = "0",
        jar_reserve = "abcdabcd",
        jar_fruit_reserve = "abcdefgh",
        skill_reserve = "abab",
        slots_common_reserve = "aaaa",
        slots_ad_reserve = "dddd",
        fruit_1_reserve = "abcdef",
        fruit_2_reserve = "mnopqr",
        super_slots_reserve = "aaaa",
        jar_stage = "abcd",
        jar_fruit_stage = "0000",
        daily_output = 10,
        daily_boom = 3,
        daily_big_dollar = 3,
        daily_big_coin = 3,
        daily_split_ball = 3,
        opportunity_ad_ball = 5,
        daily_ad_multiple = 1,
        balloon_num = 1,
        balls_spent = 60,
        balloons_due = 2,
        split_balls_due = 1,
        small_bomb_tokens = Balldrop.Rules.SpecialRules.SmallBombEvery,
        small_bombs_due = 1,
    };

    /// <summary>
    /// Sets the record's board seed and draw position so that the next refill over its board creates
    /// <paramref name="value"/> in server cell <paramref name="cell"/> (for a player past the first day).
    /// </summary>
    public static void DrawTo(GameInfoData info, int cell, int value)
    {
        // The search reads the record's board and daily output, so both must have their final
        // values before DrawTo is called.
        var s = new Balldrop.Rules.RuleState { BoardSeed = 1, DailyOutput = info.daily_output };
        Balldrop.Protocol.StageCodec.Decode(info.desktop_stage, s.Stage);
        // Tries draw positions from 0 upward and has no upper limit, so the cell and value must be
        // a pair that the refill can produce over this board.
        for (s.BoardDraws = 0; ; s.BoardDraws++)
        {
            if (Balldrop.Rules.RefillRules.Next(s, new(2, 0m), out int c, out int v) && c == cell && v == value)
                break;
        }
        // The record carries numbers as text; the draw position stored is the one whose next draw
        // gave the wanted pair.
        info.board_seed = "1";
        info.board_draws = s.BoardDraws.ToString();
    }

    /// <summary>
    /// Without a record the default one is built on the host's current clock, which keeps the 30
    /// balls even after a test has moved the time. The 0 is the total ad count.
    /// </summary>
    public static StateMachine Machine(FakeHost host, GameInfoData? info = null) =>
        new(info ?? Info(now: host.Now), 0, host);
}
