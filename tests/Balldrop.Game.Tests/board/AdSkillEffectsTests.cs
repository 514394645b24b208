/*
 * Starts one of four ad skills on a headless board and checks what it does to bricks, springs or
 * later balls. World builds a board whose skill reserve names the wanted skill, and StartSkill
 * drives the widget and waits until the skill has acted. The brick tests compare tag counts before
 * and after, then AssertServerReplays runs the journal through the server rules from the login
 * state. The widget, skill controller and player data are reached through static instances, so a
 * world has to be built before they are touched.
 */
using System.Text.Json.Nodes;
using Balldrop.Engine;
using Balldrop.Game;
using Balldrop.Protocol;
using Balldrop.Rules;

namespace Balldrop.Game.Tests.Board;

/// <summary>
/// Ad skills started from the skill widget, as a watched video starts them, acting on the real board in the
/// headless scene; the server replays what they journal.
/// </summary>
[Collection("Scene")]
public class AdSkillEffectsTests
{
    // Skill orders 1-4 of the test configuration, each an instant skill (no running time).
    static readonly ITEM_ID[] Kinds = [ITEM_ID.STONE_VOID_FILL, ITEM_ID.STONE_BOMB, ITEM_ID.ELASTIC_PLATE, ITEM_ID.BALL_JUMP];

    // Free cells, obstacles, coin and token bricks in turn, and a coin bag that no board event may touch.
    static readonly string MixedStage = string.Concat(Enumerable.Repeat("0765", 12)) + StageCodec.ValueToChar(StageCodec.BagCoinFull);

    /// <summary>
    /// The reserve letter picks the skill by its place in Kinds: BALL_JUMP sits at index 3, which
    /// gives 'd', and the table built below gives it order 4. Reordering Kinds moves the letter and
    /// the order together.
    /// </summary>
    static BoardWorld World(ITEM_ID kind) => new(MixedStage, info: i => i.skill_reserve = ((char)('a' + Array.IndexOf(Kinds, kind))).ToString(),
        config: c =>
        {
            var doc = TestConfig.Document();
            var table = new JsonArray();
            for (int n = 0; n < Kinds.Length; n++) table.Add(new JsonObject { ["order"] = n + 1, ["type"] = (int)Kinds[n], ["amount"] = 0 });
            doc["reward_configs"]!["skill_reward"] = table;
            c.Init(doc);
        });

    /// <summary>
    /// Rounds up to whole frames at 60 per second so that the wait is not cut short: 2.1 s becomes
    /// 126 frames.
    /// </summary>
    static void Seconds(BoardWorld world, float seconds) => world.Frames((int)MathF.Ceiling(seconds * 60f));

    // The widget after a watched video: the banner slides in and the skill acts two seconds later.
    static void StartSkill(BoardWorld world)
    {
        var bar = AdSkillUIController.mInstance!;
        bar.UpdateADSkill();
        bar.OnUseADSkill();
        Seconds(world, 2.1f);
    }

    /// <summary>
    /// Scans all 56 board indexes, more than the 49 characters of the stage string. An index counts
    /// once, however many tags are passed.
    /// </summary>
    static int Count(GameCanvasController board, params int[] tags)
    {
        int n = 0;
        for (int i = 0; i < 56; i++)
            if (Array.IndexOf(tags, board.GetItemsDataWithIndex(i)) >= 0) n++;
        return n;
    }

    /// <summary>
    /// Replays the whole journal on a clone of the login rules, using the world's own configuration
    /// because the skill table lives there. A null from Apply means the command was accepted, and
    /// the stage reached must equal the one the client holds.
    /// </summary>
    static void AssertServerReplays(BoardWorld world)
    {
        var login = world.Machine.mLoginShot.mRules.CloneRules();
        var replay = new JournalReplayer(new GameRules(world.Host.ConfigManager.Rules), login, world.Host.Now, world.Host.Now, _ => true)
        {
            LoginDay = world.Host.LoginDay,
            ConfirmedMoney = world.Host.ConfirmedCoin,
        };
        foreach (var c in JournalParser.Parse(world.Journal, 0)) Assert.Null(replay.Apply(c));
        Assert.Equal(world.Machine.mDesktopStage, login.Stage);
    }

    [Fact]
    public void The_fill_skill_turns_every_free_cell_and_obstacle_into_one_kind_of_brick()
    {
        var world = World(ITEM_ID.STONE_VOID_FILL);
        var board = world.Board;
        // With the refill running, new bricks would land in the free cells and blur the counts
        // taken next.
        board.mRecoverBrickEnable = false;
        int coins = Count(board, (int)RewardTag.COIN), tokens = Count(board, (int)RewardTag.TOKEN), bags = Count(board, (int)RewardTag.BAGCOIN);
        int turned = Count(board, 0, -2, (int)RewardTag.OBSTACLE);
        // The pattern holds 12 free cells and 12 obstacles, so this keeps the test from passing on
        // a board with little to turn.
        Assert.True(turned > 10);

        StartSkill(world);
        Assert.Equal(0, Count(board, 0, -2, (int)RewardTag.OBSTACLE));
        Assert.Equal(bags, Count(board, (int)RewardTag.BAGCOIN));
        int newCoins = Count(board, (int)RewardTag.COIN) - coins, newTokens = Count(board, (int)RewardTag.TOKEN) - tokens;
        // Either tag may gain the cells, but one of them must gain all of them; a mix of coins and
        // tokens fails.
        Assert.Contains((newCoins, newTokens), new[] { (turned, 0), (0, turned) });
        Assert.Equal(0, AdSkillUIController.mInstance!.mState);
        AssertServerReplays(world);
    }

    [Fact]
    public void The_bomb_skill_blows_every_brick_and_obstacle_up_and_leaves_special_items_standing()
    {
        var world = World(ITEM_ID.STONE_BOMB);
        var board = world.Board;
        var data = PlayerManager.Shared().mPlayerData;
        // Adds the settled and the unsynced coins, so that moving an amount from one to the other
        // does not look like a payout.
        decimal coin = data.mCoin + world.Machine.GetCoinNotSync();
        StartSkill(world);
        // The skill has started, but the blast waits for BombBlastDelay, so bricks must still be
        // standing here.
        Assert.True(Count(board, 1, 2, 3) > 0);
        Seconds(world, GameCanvasController.BombBlastDelay + 0.05f);
        Assert.Equal(0, Count(board, 1, 2, 3));
        Assert.Equal(1, Count(board, (int)RewardTag.BAGCOIN));
        Assert.True(data.mCoin + world.Machine.GetCoinNotSync() > coin);
        AssertServerReplays(world);
    }

    [Fact]
    public void The_rainbow_skill_brings_every_spring_back_to_full_strength()
    {
        var world = World(ITEM_ID.ELASTIC_PLATE);
        var springs = world.Board.baffles.Select(b => b.GetComponent<SpringController>()!).ToList();
        Assert.NotEmpty(springs);
        // Wears the springs down first, otherwise a spring already at 3 would pass without the
        // skill.
        foreach (var spring in springs) spring.ResetSpring(1);
        StartSkill(world);
        Assert.All(springs, s => Assert.Equal(3, s.hp));
    }

    [Fact]
    public void The_bouncy_ball_skill_makes_the_next_ten_balls_bouncy_on_top_of_those_still_owed()
    {
        var world = World(ITEM_ID.BALL_JUMP);
        var board = world.Board;
        // Two balls are still owed, so the skill must add its ten rather than overwrite: 12 high
        // balls, then a normal one. The second argument of CreateBall alternates between -1 and 0
        // to show that both draw on the same count.
        AdSkillController.Instance!.BouncinessBallCount = 2;
        StartSkill(world);
        var types = new List<BallType>();
        for (int i = 0; i < 13; i++) types.Add(board.CreateBall(new System.Numerics.Vector2(0f, 0f), i % 2 == 0 ? -1 : 0)!.ballType);
        Assert.Equal(Enumerable.Repeat(BallType.High, 12).Append(BallType.Normal), types);
    }
}
