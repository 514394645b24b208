/*
 * Creates the node trees for two reel machines, a party banner with its spark burst, and three
 * pooled effects, then attaches the controllers that run them. Build works on the canvas and
 * leaves the normal machine visible, while the super machine, banner and burst start inactive.
 * Both machines get their windows from Reel and their help button from RewardListButton.
 * BuildPools is a separate entry point with its own parent node, and hands the template methods to
 * a pool register. No state is kept here, so a second call would add a second set of nodes.
 */
using System.Numerics;
using Balldrop.Engine;

namespace Balldrop.Game;

/// <summary>
/// Builds the board's slot machines ("slots/slots", "slots/slots_super"), the party-time banner and burst
/// ("party/…"), the pools of the slot icons, party gems and the big bomb, and the board events' clock.
/// The machines sit in the band between the counters and the moving pot.
/// </summary>
public static class SlotsSceneTool
{
    /// <summary>
    /// The two machines sit only 3 units apart in height, so they cover each other when both are
    /// active.
    /// </summary>
    public static readonly Vector2 SlotsPos = new(0f, 745f);
    public static readonly Vector2 SuperSlotsPos = new(0f, 742f);
    public const float ReelSpacing = 190f;
    public const float SymbolSize = 96f;

    public static void Build(Node canvas)
    {
        var container = canvas.CreateChild("slots");
        BuildSlots(container);
        BuildSuperSlots(container);
        BuildParty(canvas);
        // The clock goes on the canvas itself, so hiding a machine or the banner does not
        // deactivate its node.
        canvas.AddComponent<BoardEventTimerController>();
    }

    static void BuildSlots(Node container)
    {
        var slots = BoardSceneTool.Sprite(container, "slots", SceneArtName.SlotsFrame, new Vector2(660f, 210f), SlotsPos);
        // Centres fall at x = -190, 0 and 190; with windows 160 wide that leaves 30 between reels.
        // Names count from 0 here, but from 1 on the super machine.
        for (int i = 0; i < 3; i++) Reel(slots, "slots_item_" + i, new Vector2((i - 1) * ReelSpacing, -6f), new Vector2(160f, 124f));
        var lamps = slots.CreateChild("lamps");
        // The row starts at -243 and steps by 54, so it is centred only for ten lamps (i = 9 gives
        // 243). A different lamp count needs a new start or step.
        for (int i = 0; i < SlotsController.Lamps; i++)
            BoardSceneTool.Sprite(lamps, "lamp_" + i, SlotsController.LampOff, new Vector2(30f, 30f), new Vector2(-243f + i * 54f, 84f));
        RewardListButton(slots, new Vector2(318f, 76f));
        slots.AddComponent<SlotsController>();
    }

    static void BuildSuperSlots(Node container)
    {
        var super = BoardSceneTool.Sprite(container, "slots_super", SceneArtName.SuperSlotsFrame, new Vector2(660f, 226f), SuperSlotsPos);
        for (int i = 0; i < 6; i++)
        {
            float y = i < 3 ? 44f : -48f;
            // Indices 0 to 2 fill the upper row and 3 to 5 the lower. For i = 4, y is -48 and x is
            // (1 - 1) * 190 = 0, which puts "slots_item_super_5" in the middle of the lower row.
            Reel(super, "slots_item_super_" + (i + 1), new Vector2((i % 3 - 1) * ReelSpacing, y), new Vector2(160f, 86f));
        }
        // The time left sits on a badge over the frame's lower rim, clear of the reels.
        BoardSceneTool.Sprite(super, "times_badge", SceneArtName.Toast, new Vector2(130f, 46f), new Vector2(0f, -112f));
        // Shares its centre with the badge, so the two must be moved together. The text is blank
        // until something sets it.
        var times = BoardSceneTool.Text(super, "times", "", 34f, new Vector2(120f, 44f), new Vector2(0f, -112f), new Color(1f, 0.95f, 0.5f));
        times.GetComponent<Label>()!.OutlineColor = new Color(0.4f, 0.15f, 0f, 1f);
        RewardListButton(super, new Vector2(318f, 84f));
        super.AddComponent<SuperSlotsController>();
        super.SetActive(false);
    }

    // The round "?" on the frame's upper right corner that opens the list of what the reels pay.
    static void RewardListButton(Node machine, Vector2 pos)
    {
        var button = AdSceneTool.MakeButton(machine, "btn_reward", SceneArtName.RoundButton, "", new Vector2(64f, 64f), pos);
        // The "?" is a child label instead of the button's own caption, which gives it its own
        // size and colour.
        BoardSceneTool.Text(button, "text", "?", 44f, new Vector2(60f, 60f), Vector2.Zero, new Color(0.12f, 0.03f, 0.18f, 1f));
    }

    /// <summary>A reel's window, which clips its strip of thirteen symbols (and a copy of the last one below the first).</summary>
    static void Reel(Node machine, string name, Vector2 pos, Vector2 window)
    {
        var reel = machine.CreateChild(name);
        reel.LocalPosition = pos;
        reel.Size = window;
        reel.ClipChildren = true;
        reel.AddComponent<Image>().Color = new Color(1f, 1f, 1f, 0.55f);
        var strip = reel.CreateChild("item_container");
        // Symbol p sits at 108 * (p - 1), so p = 1 is centred in the window at rest and p = 13 is
        // at 1296. The 108 step leaves 12 between symbols of 96.
        for (int p = 1; p <= SlotsItemController.Positions; p++)
            BoardSceneTool.Sprite(strip, "Image_" + p, SceneArtName.SlotsSymbolPrefix + p, new Vector2(SymbolSize, SymbolSize), new Vector2(0f, 108f * (p - 1)));
        // One turn of the strip is 13 * 108 = 1404 units, and 1296 - 1404 = -108. With this copy
        // there, the strip shows the same symbol when shifted by 108 as by -1296, so it can jump a
        // full turn unseen.
        BoardSceneTool.Sprite(strip, "wrap", SceneArtName.SlotsSymbolPrefix + SlotsItemController.Positions, new Vector2(SymbolSize, SymbolSize), new Vector2(0f, -108f));
        reel.AddComponent<SlotsItemController>();
    }

    static void BuildParty(Node canvas)
    {
        var party = canvas.CreateChild("party");
        var banner = BoardSceneTool.Sprite(party, "party_time", SceneArtName.PanelHeader, new Vector2(540f, 84f), new Vector2(0f, 378f));
        var title = BoardSceneTool.Text(banner, "title", "欢乐时刻", 44f, new Vector2(260f, 70f), new Vector2(-80f, 0f), new Color(1f, 0.92f, 0.35f));
        title.GetComponent<Label>()!.OutlineColor = new Color(0.45f, 0.1f, 0.3f, 1f);
        var times = banner.CreateChild("times");
        times.LocalPosition = new Vector2(150f, 0f);
        BoardSceneTool.Text(times, "time", "", 44f, new Vector2(140f, 70f), Vector2.Zero, Color.White)
            .GetComponent<Label>()!.OutlineColor = new Color(0.3f, 0.05f, 0.35f, 1f);
        // Stepping by 2 visits only -1 and 1, placing the stars at x = -262 and 262.
        for (int side = -1; side <= 1; side += 2)
            BoardSceneTool.Sprite(banner, side < 0 ? "star_left" : "star_right", "home_star_yellow", new Vector2(64f, 64f), new Vector2(side * 262f, 6f));
        banner.SetActive(false);
        var burst = party.CreateChild("party_ani");
        for (int i = 0; i < 14; i++)
        {
            string sprite = i % 2 == 0 ? "home_star_yellow" : SceneArtName.StarDust;
            // Even indices take the star and odd ones the dust, seven of each. They are all
            // stacked at the centre and spread only once something moves them.
            BoardSceneTool.Sprite(burst, "spark_" + i, sprite, new Vector2(70f, 70f), Vector2.Zero);
        }
        burst.AddComponent<PartyCelebrationController>();
        burst.SetActive(false);
        party.CreateChild("party_guide").SetActive(false);
    }

    /// <summary>The pools of the slot icons, the party gems and the big bomb, on their own register under <paramref name="pools"/>.</summary>
    public static void BuildPools(Node pools)
    {
        var register = pools.CreateChild("slots_pools").AddComponent<PoolRegister>();
        // Each entry passes the template method itself, not a finished node; the method builds a
        // new node under whatever parent it is called with.
        register.poolDatas =
        [
            new PoolData { poolID = PoolEnums.PoolId.SlotsReward, poolPrefab = RewardIconTemplate, quantity = 2 },
            new PoolData { poolID = PoolEnums.PoolId.Gem, poolPrefab = GemTemplate, quantity = 4 },
            new PoolData { poolID = PoolEnums.PoolId.BigBoom, poolPrefab = BigBoomTemplate, quantity = 1 },
        ];
    }

    static Node RewardIconTemplate(Node parent)
    {
        // Built at 1 × 1 units, so the icon is too small to see until its size or scale is
        // changed.
        var node = BoardSceneTool.Sprite(parent, "slots_reward", "home_img_coin", new Vector2(1f, 1f), Vector2.Zero);
        node.AddComponent<SlotsRewardAniController>();
        return node;
    }

    static Node GemTemplate(Node parent) => BoardSceneTool.Sprite(parent, "gem", SceneArtName.TriangleGem, new Vector2(44f, 60f), Vector2.Zero);

    static Node BigBoomTemplate(Node parent)
    {
        var node = parent.CreateChild("big_boom");
        var flash = BoardSceneTool.Sprite(node, "flash", "", BoardSceneTool.BackgroundSize, Vector2.Zero);
        var image = flash.GetComponent<Image>()!;
        image.SpriteName = null;
        // Alpha 0 keeps this background-sized flash transparent until its colour is changed.
        image.Color = new Color(1f, 0.97f, 0.85f, 0f);
        BoardSceneTool.Sprite(node, "fireball", SceneArtName.Explosion, new Vector2(420f, 420f), Vector2.Zero);
        node.CreateChild("boomExplosion").AddComponent<SoundSource>().clip = AudioName.BoomExplosion;
        node.AddComponent<BigBoomController>();
        return node;
    }
}
