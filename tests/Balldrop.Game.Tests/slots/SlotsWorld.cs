using System.Text.Json.Nodes;
using Balldrop.Engine;
using Balldrop.Game.Tests.Board;
using Balldrop.Protocol;

namespace Balldrop.Game.Tests.Slots;

/// <summary>
/// A headless board whose slot table has a row for every order of the reel table and some without one, with
/// a fresh player's play timers and party meter.
/// </summary>
public sealed class SlotsWorld
{
    public readonly BoardWorld World;

    // Orders 1, 6, 7 and 8 have no reel position of their own: they show a losing combination.
    static readonly (int Order, ITEM_ID Type, double Amount)[] Rows =
    [
        (1, ITEM_ID.COIN, 0.2), (2, ITEM_ID.FRUIT, 1), (3, ITEM_ID.FRUIT, 2), (4, ITEM_ID.TOKEN, 1000),
        (5, ITEM_ID.COIN, 0.3), (6, ITEM_ID.BALL, 5), (7, ITEM_ID.TOKEN, 500), (8, ITEM_ID.NONE, 0),
        (9, ITEM_ID.BALL, 5), (10, ITEM_ID.COIN_BLOCK, 0.05), (11, ITEM_ID.COIN_BLOCK, 0.49),
        (12, ITEM_ID.BALL_FALL_INSTANT, 20), (13, ITEM_ID.BALL_FALL_FOLLOW, 15), (14, ITEM_ID.POP_COIN, 1),
    ];

    public SlotsWorld(string? stage = null, string common = "aaaa", string super = "aaaa", string ad = "dddd", int totalSlots = 0, int superSpins = 0, int partyMeter = 0)
    {
        World = new BoardWorld(stage, info: i =>
        {
            i.slots_common_reserve = common;
            i.slots_ad_reserve = ad;
            i.super_slots_reserve = super;
            i.total_slots_common = totalSlots;
            i.super_spins = superSpins;
            i.party_meter = partyMeter;
        }, config: c => c.Init(Document()));
        Board.SlotsMachine!.RefreshTimesUI();
    }

    static System.Text.Json.Nodes.JsonNode Document()
    {
        var doc = TestConfig.Document();
        var table = new JsonArray();
        foreach (var (order, type, amount) in Rows)
            table.Add(new JsonObject { ["order"] = order, ["type"] = (int)type, ["amount"] = amount });
        doc["reward_configs"]!["slots_reward"] = table;
        return doc;
    }

    /// <summary>Replays the journal over the login's state, as the server does; null when it accepts every command.</summary>
    public string? ServerReplay(out Balldrop.Rules.RuleState state)
    {
        state = Machine.mLoginShot.mRules.CloneRules();
        var replay = new Balldrop.Rules.JournalReplayer(new Balldrop.Rules.GameRules(World.Host.ConfigManager.Rules), state,
            World.Host.Now, World.Host.Now, _ => true)
        {
            LoginDay = World.Host.LoginDay,
            ConfirmedMoney = World.Host.ConfirmedCoin,
        };
        foreach (var c in JournalParser.Parse(Journal, 0))
            if (replay.Apply(c) is { } refusal) return c.ChangeIndex + ": " + refusal;
        return null;
    }

    public GameCanvasController Board => World.Board;
    public SlotsController Slots => Board.SlotsMachine!;
    public SuperSlotsController Super => Board.SuperSlotsMachine!;
    public StateMachine Machine => World.Machine;
    public string Journal => World.Journal;

    /// <summary>The queue character of a slot table order.</summary>
    public static char Entry(int order) => IndexCodec.IndexToChar(order - 1);

    public void Frames(int n) => World.Frames(n);

    public void RunUntil(Func<bool> done, int maxFrames = 3000) => World.RunUntil(done, maxFrames);

    /// <summary>Runs until the machine has finished its spin and gone back to rest.</summary>
    public void Settle(SlotsMachineController machine) =>
        RunUntil(() => machine.GetSlotsState() is SlotsState.EndedTask or SlotsState.WaitChange && !machine.IsMoving());

    public int[] Shown(SlotsMachineController machine, int reels)
    {
        var shown = new int[reels];
        for (int i = 0; i < reels; i++) shown[i] = machine.Reel(i).GetIndex();
        return shown;
    }

    public string SpriteAt(SlotsMachineController machine, int reel, int position) =>
        machine.Reel(reel).Node.Find("item_container/Image_" + position)!.GetComponent<Image>()!.SpriteName!;
}
