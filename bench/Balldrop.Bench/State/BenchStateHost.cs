/*
 * Gives the state benchmarks a StateMachine that runs without a server, network or moving clock.
 * Machine() loads hit values into the host's config, builds a GameInfoData with fixed contents and
 * passes the host itself to the new machine. The machine's questions are answered from public
 * fields or constants, and its notifications end in empty methods, so they add next to nothing to
 * a measurement.
 */
using Balldrop.Game;
using Balldrop.Protocol;
using Balldrop.Rules;
using MyJsonData;

namespace Balldrop.Bench.State;

/// <summary>A host with a fixed clock, logged in, whose reactions do nothing.</summary>
public sealed class BenchStateHost : IStateMachineHost
{
    /// <summary>
    /// Time stands still unless a caller writes this field. Machine() derives ball_lifestamp from
    /// it once, 18000 lower, so a later change alters that gap for machines already built.
    /// </summary>
    public long Now = 1_700_000_000;
    /// <summary>
    /// Read afresh through MultipleTimes on each query, so HitAtBench can switch between 60 and 0
    /// from one hit to the next without rebuilding the machine.
    /// </summary>
    public int Multiple;
    public ConfigManager ConfigManager = new();

    public long GetServerTime() => Now;
    public bool IsLoginSuccess => true;
    public int MultipleTimes => Multiple;
    public ConfigManager Config => ConfigManager;
    public int LoginDay => 2;
    public decimal ConfirmedCoin => 0m;
    public void BallConsumption() { }
    public void PartyMeterChanged(int meter, int partyStarts) { }
    public void ChangeToken(decimal offset, bool block) { }
    public void ResetMultiple() { }
    public void SyncStateToServer() { }
    public void SkillIgnored() { }
    public void GameInfoCovered(GameInfoData data) { }

    public void GetLastAdRecord(out string networkId, out string networkName, out string ecpm, out string value) =>
        (networkId, networkName, ecpm, value) = ("", "", "", "");

    public bool Logging => false;
    public void Log(string message) { }
    public void LogWarning(string message) { }
    public void LogError(string message) { }

    /// <summary>A machine on a board of full token bricks, with hit values loaded.</summary>
    public StateMachine Machine()
    {
        // Machines built from one host, like the two in RefillBench, share this ConfigManager;
        // each call replaces mHit with equal values.
        ConfigManager.mHit = new HitConfg { coin = 0.01, token = 100, obstacle = 50, bagtoken = 300, bagcoin = 0.05 };
        var info = new GameInfoData
        {
            desktop_stage = new string('5', BoardLayout.Cells),
            users_fruit = string.Join(",", Enumerable.Repeat("3", FruitCodec.Count)),
            ball_lifestamp = (Now - 18000).ToString(),
            jar_reserve = new string('a', 40),
            jar_fruit_reserve = new string('b', 40),
            skill_reserve = new string('a', 40),
            slots_common_reserve = new string('a', 40),
            slots_ad_reserve = new string('a', 40),
            fruit_1_reserve = new string('a', 40),
            fruit_2_reserve = new string('m', 40),
            super_slots_reserve = new string('a', 40),
            jar_stage = "abcd",
            jar_fruit_stage = "0000",
            daily_ad_multiple = 2,
        };
        return new StateMachine(info, 0, this);
    }
}
