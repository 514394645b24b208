using System.Buffers.Binary;
using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json.Nodes;
using Balldrop.Protocol;
using Balldrop.Rules;

namespace Balldrop.Server;

/// <summary>
/// The game design: the configuration document the clients read, the reward tables the replay pays
/// from, and the generation of boards and queues from each player's seeded random source.
/// </summary>
public sealed class GameDesign(RuleConfig config)
{
    /// <summary>The standard design.</summary>
    public GameDesign() : this(StandardDesign.Config) { }

    /// <summary>The server's day starts at midnight China time.</summary>
    public const long DayOffsetSeconds = 8 * 3600;

    /// <summary>What hits pay and the reward tables of the standard design, as the rules read them.</summary>
    public static RuleConfig Rules => StandardDesign.Config;

    /// <summary>What hits pay and the reward tables of this design.</summary>
    public RuleConfig Config => config;

    private RewardRule[] JarReward => config.JarReward;
    private RewardRule[] SlotsReward => config.SlotsReward;
    private RewardRule[] SkillReward => config.SkillReward;

    private const int Level1Fruits = FruitCatalogue.Level1Fruits, Level2Fruits = FruitCatalogue.Level2Fruits;

    // Queue lengths kept after every answer: each covers more than ten minutes of brisk play.
    public const int JarTarget = 600, JarFruitTarget = 200, SkillTarget = 20, SlotsCommonTarget = 200,
        SlotsAdTarget = 100, Fruit1Target = 100, Fruit2Target = 100, SuperSlotsTarget = 100;

    public const int StartFixSlots = 3;

    public static long DayOf(long unixSeconds) => Math.DivRem(unixSeconds + DayOffsetSeconds, 86400, out long r) - (r < 0 ? 1 : 0);

    public static long NextDayStart(long unixSeconds) => (DayOf(unixSeconds) + 1) * 86400 - DayOffsetSeconds;

    /// <summary>A new player's state: a fresh board, full queues, and a ball clock holding <paramref name="startBalls"/>.</summary>
    public PlayerState NewPlayer(ulong seed, long now, int startBalls)
    {
        // A new player has no ball in play and a budget of a few balls' worth; each ball spent brings its share.
        var s = new PlayerState
        {
            Rng = seed, BallsInPlay = 0, BallsUnpassed = 0, SpinsOwed = 0, MultipliedLeft = 0,
            ContactsLeft = PlayBounds.ContactsAtStart, MoneyLeft = PlayBounds.MoneyAtStart, ChipsLeft = PlayBounds.ChipsAtStart,
        };
        var rng = new SplitMix64(seed);
        for (int i = 0; i < BoardLayout.Cells; i++)
        {
            int r = rng.Below(100);
            s.Stage[i] = r < 45 ? 5 : r < 65 ? 6 : r < 85 ? 7 : 0;
        }
        // A few special items so that a new board shows them, each on a cell its trigger may choose.
        foreach (int kind in NewBoardSpecials) PlaceSpecial(s, kind, ref rng);
        var jarStage = new char[4];
        for (int i = 0; i < 4; i++) jarStage[i] = Draw(JarReward, ref rng);
        s.JarStage = new string(jarStage);
        s.JarFruitStage = "0000";
        s.FixSlots = StartFixSlots;
        if (startBalls <= BallClock.Max)
        {
            s.BallLifeStamp = now - (long)Math.Max(0, startBalls) * BallClock.Cd;
        }
        else
        {
            s.BallLifeStamp = now - (long)BallClock.Max * BallClock.Cd;
            s.BallExtra = startBalls - BallClock.Max;
        }
        s.Rng = rng.State;
        s.BoardSeed = BoardSeedFor(seed);
        RenewDaily(s);
        TopUp(s);
        return s;
    }

    /// <summary>The special items a new player's first board carries: a small bomb, a token bag and a coin bag.</summary>
    private static readonly int[] NewBoardSpecials = [7, 4, 5];

    /// <summary>Puts a full-strength item of <paramref name="kind"/> on a random cell of those its trigger may choose.</summary>
    private static void PlaceSpecial(PlayerState s, int kind, ref SplitMix64 rng)
    {
        Span<int> cells = stackalloc int[BoardLayout.Cells];
        int n = 0;
        for (int cell = 0; cell < BoardLayout.Cells; cell++)
        {
            var (row, column) = BoardLayout.PositionOf(cell);
            if (SpecialRules.MayPlace(kind, row, column, SpecialRules.TagAt(s, cell))) cells[n++] = cell;
        }
        if (n > 0) s.Stage[cells[rng.Below(n)]] = CellRules.FullValue(kind);
    }

    /// <summary>
    /// The board seed the client is dealt, derived one way from a secret of the player's so that it tells
    /// nothing about the random source the queues are drawn from. Never 0, which marks a player without one.
    /// </summary>
    public static ulong BoardSeedFor(ulong secret)
    {
        Span<byte> input = stackalloc byte[13];
        "board"u8.CopyTo(input);
        BinaryPrimitives.WriteUInt64LittleEndian(input[5..], secret);
        Span<byte> hash = stackalloc byte[SHA256.HashSizeInBytes];
        SHA256.HashData(input, hash);
        ulong seed = BinaryPrimitives.ReadUInt64LittleEndian(hash);
        return seed == 0 ? 1 : seed;
    }

    /// <summary>Deals a board seed to a player stored before boards had one.</summary>
    public static void EnsureBoardSeed(PlayerState s)
    {
        if (s.BoardSeed == 0) s.BoardSeed = BoardSeedFor(s.Rng);
    }

    /// <summary>Resets the counters that are allowances per day.</summary>
    public static void RenewDaily(PlayerState s) => DailyLimits.Renew(s);

    /// <summary>Appends fresh entries to every queue until it has its target length.</summary>
    public void TopUp(PlayerState s)
    {
        var rng = new SplitMix64(s.Rng);
        Extend(s, RuleQueue.Jar, JarTarget, ref rng, JarReward, static (t, ref r) => Draw(t, ref r));
        Extend(s, RuleQueue.JarFruit, JarFruitTarget, ref rng, [],
            static (_, ref r) => IndexCodec.IndexToChar(r.Below(Level1Fruits + Level2Fruits)));
        Extend(s, RuleQueue.Skill, SkillTarget, ref rng, SkillReward, static (t, ref r) => Draw(t, ref r));
        Extend(s, RuleQueue.SlotsCommon, SlotsCommonTarget, ref rng, SlotsReward, static (t, ref r) => Draw(t, ref r));
        Extend(s, RuleQueue.SlotsAd, SlotsAdTarget, ref rng, SlotsReward, static (t, ref r) => Draw(t, ref r));
        Extend(s, RuleQueue.Fruit1, Fruit1Target, ref rng, [],
            static (_, ref r) => IndexCodec.IndexToChar(r.Below(Level1Fruits)));
        Extend(s, RuleQueue.Fruit2, Fruit2Target, ref rng, [],
            static (_, ref r) => IndexCodec.IndexToChar(Level1Fruits + r.Below(Level2Fruits)));
        // Super spins read entries in pairs; an odd leftover gets its partner first.
        Extend(s, RuleQueue.SuperSlots, SuperSlotsTarget + (s.QueueLength(RuleQueue.SuperSlots) & 1), ref rng, SlotsReward,
            static (t, ref r) => Draw(t, ref r));
        s.Rng = rng.State;
    }

    private delegate char EntryDraw(RewardRule[] table, ref SplitMix64 rng);

    /// <summary>Draws entries onto the end of <paramref name="q"/> until it holds <paramref name="target"/>; one new text per queue extended.</summary>
    private static void Extend(PlayerState s, RuleQueue q, int target, ref SplitMix64 rng, RewardRule[] table, EntryDraw draw)
    {
        var queue = s.QueueEntries(q);
        if (queue.Length >= target) return;
        Span<char> chars = target <= 1024 ? stackalloc char[target] : new char[target];
        queue.CopyTo(chars);
        for (int i = queue.Length; i < target; i++) chars[i] = draw(table, ref rng);
        s.SetQueue(q, new string(chars));
    }

    private static char Draw(RewardRule[] table, ref SplitMix64 rng)
    {
        int total = 0;
        foreach (var e in table) total += e.Weight;
        int pick = rng.Below(total);
        foreach (var e in table)
        {
            if (pick < e.Weight) return IndexCodec.IndexToChar(e.Order - 1);
            pick -= e.Weight;
        }
        return IndexCodec.IndexToChar(table[^1].Order - 1);
    }

    /// <summary>The remote configuration document.</summary>
    public JsonObject ConfigDocument(long now)
    {
        var doc = new JsonObject
        {
            ["hit_configs"] = new JsonObject
            {
                ["coin"] = (double)config.HitCoin, ["token"] = (double)config.HitToken, ["bagtoken"] = (double)config.HitBagToken,
                ["bagcoin"] = (double)config.HitBagCoin, ["obstacle"] = (double)config.HitObstacle,
            },
            ["reward_configs"] = new JsonObject
            {
                ["jar_reward"] = Table(JarReward),
                ["slots_reward"] = Table(SlotsReward),
                ["skill_reward"] = Table(SkillReward),
            },
        };
        var fruits = new JsonObject();
        for (int i = 1; i <= FruitCodec.Count; i++)
        {
            fruits[i.ToString()] = new JsonObject { ["level"] = FruitCatalogue.LevelOf(i), ["need"] = FruitCatalogue.LevelOf(i) * 10 };
        }
        doc["fruit_configs"] = fruits;
        var box = new JsonArray();
        foreach (var row in PiggyBankRule.Rows)
            box.Add(new JsonObject { ["limit"] = row.Limit, ["first_extra"] = (double)row.FirstExtra, ["multiple"] = (double)row.Multiple });
        doc["money_box_configs"] = box;
        var sign = new JsonObject();
        for (int d = 1; d <= SignInRules.Days; d++)
        {
            var (kind, amount) = SignInRules.RewardOf(d);
            sign["day_" + d] = new JsonObject { ["type"] = kind, ["amount"] = (double)amount };
        }
        doc["sign_reward_configs"] = sign;
        var cash = new JsonArray();
        foreach (var o in CashOutRule.Options) cash.Add(Cash(o));
        doc["cash"] = cash;
        doc["screen_configs"] = new JsonObject { ["show"] = 1 };
        doc["ad_unit"] = new JsonObject
        {
            ["video"] = new JsonObject { ["custom"] = new JsonObject { ["A"] = new JsonArray(AdInventory.RewardUnit), ["X"] = new JsonArray("balldrop_video_x") } },
            ["pic_inter"] = new JsonObject { ["custom"] = new JsonObject { ["A"] = new JsonArray(AdInventory.IntersUnit), ["X"] = new JsonArray("balldrop_inter_x") } },
        };
        doc["refresh"] = new JsonObject { ["login"] = new JsonArray(NextDayStart(now)) };
        return doc;
    }

    private static JsonArray Table(RewardRule[] table)
    {
        var a = new JsonArray();
        foreach (var e in table) a.Add(new JsonObject { ["order"] = e.Order, ["type"] = e.Type, ["amount"] = (double)e.Amount });
        return a;
    }

    private static JsonObject Cash(CashOption o)
    {
        string id = o.Id.ToString(CultureInfo.InvariantCulture), outAmount = ReplyRecords.Text(o.OutAmount);
        return new()
        {
            ["id"] = id, ["name"] = o.Name, ["out_type"] = "1", ["out_amount"] = outAmount,
            ["in_type"] = o.InType.ToString(CultureInfo.InvariantCulture), ["in_amount"] = ReplyRecords.Text(o.InAmount),
            ["amount"] = outAmount, ["rank"] = id, ["currency"] = "CNY", ["exchange_all"] = "0", ["icon"] = "",
        };
    }
}
