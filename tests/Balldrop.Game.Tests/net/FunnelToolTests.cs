/*
 * Follows funnel events from the game counters to the host that receives them. The constructor
 * installs a DesktopHostTool as the current host and takes the player data; tests then set a
 * counter, call a FunnelTool method and read the host's SentEvents. Other tests check the event
 * name constants by reflection, events named in a server reply, and the log file with its
 * forwarding callback.
 */
using System.Reflection;
using Balldrop.Engine;
using Balldrop.Game;

namespace Balldrop.Game.Tests;

/// <summary>The funnel's event names and its milestone rules, as the host receives the events.</summary>
[Collection("Scene")]
public sealed class FunnelToolTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this captures the host that was
    /// current before the test replaces it.
    /// </summary>
    readonly IAndroilHostTool _previous = AndroilHostTool.Current;
    readonly DesktopHostTool _host = new(new MemoryPrefs(), dataDir: null);
    readonly PlayerData _player;

    public FunnelToolTests()
    {
        // Scene and host are both in place before PlayerManager.Shared() is called, so the player
        // data is obtained under this test's own setup.
        Scene.Current = new Scene();
        AndroilHostTool.Current = _host;
        _player = PlayerManager.Shared().mPlayerData;
    }

    /// <summary>
    /// The current host is static state, and restoring it keeps later tests from sending events to
    /// this one.
    /// </summary>
    public void Dispose() => AndroilHostTool.Current = _previous;

    [Fact]
    public void There_are_fifty_names_each_holding_its_own_text_or_its_numbered_pattern()
    {
        var fields = typeof(FunnelTool).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(string)).ToArray();
        Assert.Equal(50, fields.Length);
        foreach (FieldInfo f in fields)
        {
            // For a name ending in _N the N is swapped for a format slot, so Foo_N must hold
            // Foo_{0}; other constants must equal their own name.
            string expected = f.Name.EndsWith("_N", StringComparison.Ordinal) ? f.Name[..^1] + "{0}" : f.Name;
            Assert.Equal(expected, (string)f.GetRawConstantValue()!);
        }
        // Both sides are sorted, so the order of All is free, but a forgotten or doubled entry
        // fails.
        Assert.Equal(fields.Select(f => (string)f.GetRawConstantValue()!).Order(), FunnelTool.All.Order());
    }

    /// <summary>
    /// The number is the counter before the step, so 4 tests the fifth turn. Rows just past a
    /// milestone, such as 20 or 300, show that it is not sent again, and 24 and 329 that the series
    /// ends.
    /// </summary>
    public static TheoryData<string, int, string[]> Milestones => new()
    {
        { "slots", 0, ["Slots_turn"] },
        { "slots", 4, ["Slots_turn", "Slots_turn_5"] },
        { "slots", 19, ["Slots_turn", "Slots_turn_20"] },
        { "slots", 20, ["Slots_turn"] },
        { "slots", 24, ["Slots_turn"] },
        { "spin", 9, ["Spin_paly_10"] },
        { "spin", 10, [] },
        { "spin", 24, [] },
        { "mission", 14, ["Mission_AD_watch_15"] },
        { "mission", 15, [] },
        { "ball", 0, ["Ball_consume"] },
        { "ball", 29, ["Ball_consume", "Ball_consume_30"] },
        { "ball", 59, ["Ball_consume", "Ball_consume_60"] },
        { "ball", 299, ["Ball_consume", "Ball_consume_300"] },
        { "ball", 300, ["Ball_consume"] },
        { "ball", 329, ["Ball_consume"] },
    };

    /// <summary>
    /// xUnit builds a new instance of the class for each row, so SentEvents starts empty each time.
    /// </summary>
    [Theory]
    [MemberData(nameof(Milestones))]
    public void Counters_step_by_one_and_send_their_milestone_texts(string counter, int before, string[] expected)
    {
        (Func<int> read, Action<int> write, Action step) = counter switch
        {
            "slots" => (() => _player.mSlotsTotalTimes, v => _player.mSlotsTotalTimes = v, FunnelTool.FinishSlots),
            "spin" => (() => _player.mSpinTotalTimes, v => _player.mSpinTotalTimes = v, FunnelTool.FinishSpin),
            "mission" => (() => _player.mMissionAdsTimes, v => _player.mMissionAdsTimes = v, FunnelTool.FinishMission),
            _ => ((Func<int>)(() => _player.mBallConsumption), (Action<int>)(v => _player.mBallConsumption = v), (Action)(() => FunnelTool.FinishBall(_player))),
        };
        // Writing the counter directly reaches a late milestone such as 300 without stepping
        // there, and sends nothing by itself.
        write(before);
        step();
        Assert.Equal(expected, _host.SentEvents);
        Assert.Equal(before + 1, read());
    }

    const int Registered = 1_767_225_600;

    /// <summary>
    /// The window is the 86400 seconds after registration, end excluded: 86399 sends and 86400 does
    /// not. A registration time of 0 sends nothing, and neither does a total like 25 that is no
    /// milestone.
    /// </summary>
    [Theory]
    [InlineData(25, Registered, Registered + 60, null)]
    [InlineData(30, Registered, Registered + 60, "AD_watch_30")]
    [InlineData(5, Registered, Registered + 86399, "AD_watch_5")]
    [InlineData(50, Registered, Registered + 3600, "AD_watch_50")]
    [InlineData(30, Registered, Registered + 86400, null)]
    [InlineData(30, Registered, Registered + 200000, null)]
    [InlineData(30, 0, Registered, null)]
    public void Rewarded_videos_of_the_first_day_send_their_milestones_without_counting(int total, int registered, long now, string? expected)
    {
        _player.mAdsTotalTimes = total;
        _player.mRegisterTime = registered;
        FunnelTool.FinishRewardVideo(now);
        Assert.Equal(expected is null ? [] : [expected], _host.SentEvents);
        // FinishRewardVideo just reads the total, so the caller must have counted the video
        // beforehand.
        Assert.Equal(total, _player.mAdsTotalTimes);
    }

    [Fact]
    public void Events_the_server_names_in_a_reply_are_sent_in_its_order()
    {
        var envelope = (System.Text.Json.Nodes.JsonObject)System.Text.Json.Nodes.JsonNode.Parse(
            """{"code":0,"data":{},"time":1767225600,"event":["Cash_first","Slots_turn_5"]}""")!;
        // The parsed reply is handed straight to the success handler, so no server is needed.
        APIManager.Shared().RequestSuccess(new APIRequest("configs", "get", null), envelope);
        Assert.Equal(["Cash_first", "Slots_turn_5"], _host.SentEvents);
    }

    [Fact]
    public void The_desktop_host_logs_each_event_and_hands_it_on()
    {
        string dir = Directory.CreateTempSubdirectory("balldrop-funnel-").FullName;
        try
        {
            var forwarded = new List<string>();
            var host = new DesktopHostTool(new MemoryPrefs(), dir) { EventForward = forwarded.Add };
            AndroilHostTool.Current = host;
            FunnelTool.Send(FunnelTool.Game_start);
            // The line break must become a space, because the log holds one event per line and a
            // raw break would split this one.
            FunnelTool.Send("Server\nnamed");
            Assert.Equal(["Game_start", "Server named"], forwarded);
            // Columns are separated by tabs and the event name is the second.
            Assert.Equal(["Game_start", "Server named"], File.ReadAllLines(Path.Combine(dir, DesktopHostTool.EventsFileName)).Select(l => l.Split('\t')[1]));
        }
        finally
        {
            // Runs even when an assertion fails, so the temporary folder is not left behind.
            Directory.Delete(dir, true);
        }
    }
}
