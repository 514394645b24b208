/*
 * Builds the node trees of the daily screens in code and attaches the controllers that run them.
 * Build creates the mission row pool and the panels under the UI layer; BuildFrame and
 * BuildHomeButtons are separate entry points for the board and the HUD. MissionRow and SevenRow
 * are row factories, handed to the pool and to the seven-day panel. Node names act as a contract
 * with the controllers, which find their parts by name, so renaming a node here can break a lookup
 * there. Sizes and positions are in local units, measured from the parent's middle.
 */
using System.Numerics;
using Balldrop.Engine;
using Balldrop.Rules;

namespace Balldrop.Game;

/// <summary>
/// Builds the daily screens and the frame: the missions "panel_ad_mission" (its rows come from the mission pool),
/// the seven-day event "panel_seven", the sign-in calendar "panel_ad_signin_tip", the registered "panel_rate_tip"
/// and "panel_shop", the frame layer "panel_adapter_ui" on the board, and the missions and seven-day buttons.
/// </summary>
public static class DailySceneTool
{
    static readonly Color Dark = new(0.3f, 0.25f, 0.2f);
    static readonly Color RowColor = new(0.96f, 0.93f, 1f, 1f);
    static readonly Color Orange = new(0.9f, 0.45f, 0.05f);

    /// <summary>Dark ink on the purple buttons: white on them stays below 4.5:1.</summary>
    public static readonly Color OnPurple = new(0.12f, 0.04f, 0.2f);

    /// <summary>The panels under the UI layer <paramref name="ui"/>.</summary>
    public static void Build(Node ui)
    {
        var pools = ui.CreateChild("screen_pools");
        // The pool holds as many rows as the mission table has entries, so a full list can be
        // shown from it.
        pools.AddComponent<PoolRegister>().poolDatas =
            [new PoolData { poolID = PoolEnums.PoolId.Mission, poolPrefab = MissionRow, quantity = MissionRules.Table.Length }];
        BuildMissions(ui);
        BuildSeven(ui);
        BuildSignIn(ui);
        BuildNotice<RatePanelController>(ui, UIPanelName.UI_PANEL_RATE, "给个好评", "喜欢这个游戏吗？给我们打个分吧");
        BuildNotice<ShopPanelController>(ui, UIPanelName.UI_PANEL_SHOP, "商店", "商店正在准备中，敬请期待");
    }

    static Node Text(Node parent, string name, string text, float size, float width, Vector2 pos, Color color, TextAnchor align = TextAnchor.MiddleCenter)
    {
        // The box is one and a half times the font size high: size 36 gives 54. Width matters for
        // left-aligned text, which starts half a width left of pos.
        var node = BoardSceneTool.Text(parent, name, text, size, new Vector2(width, size * 1.5f), pos, color);
        node.GetComponent<Label>()!.Alignment = align;
        return node;
    }

    static Node Box(Node parent, string name, Vector2 size, Vector2 pos, Color color)
    {
        // A plain white sprite takes exactly the colour given, so one picture serves for every
        // box.
        var node = BoardSceneTool.Sprite(parent, name, SceneArtName.White, size, pos);
        node.GetComponent<Image>()!.Color = color;
        return node;
    }

    static Node Close(Node panel, string name, Vector2 pos) =>
        AdSceneTool.MakeButton(panel, name, SceneArtName.CloseButton, "", new Vector2(90f, 90f), pos);

    static Node Stamp(Node parent, string name, Vector2 pos)
    {
        // The stamp is created visible; callers that need it only after a claim switch it off
        // themselves.
        var stamp = BoardSceneTool.Sprite(parent, name, "com_btn_gray", new Vector2(200f, 84f), pos);
        Text(stamp, "text", "已领取", 36f, 200f, Vector2.Zero, AdSceneTool.OnYellow);
        return stamp;
    }

    /// <summary>
    /// Panel height, title and close button all derive from this value, so changing it moves them
    /// together. The text and the scroll area have fixed positions and need checking by hand.
    /// </summary>
    const float MissionFrame = 1240f;

    static void BuildMissions(Node ui)
    {
        var panel = AdSceneTool.Panel(ui, UIPanelName.UI_PANEL_AD_MISSION, new Vector2(940f, MissionFrame));
        AdSceneTool.HeaderTitle(panel, "title", "每日任务", MissionFrame);
        Text(panel, "desc", "完成任务，看视频领取奖励", 36f, 800f, new Vector2(0f, 430f), Dark);
        var scroll = panel.CreateChild("ScrollView");
        scroll.Size = new Vector2(860f, 860f);
        scroll.LocalPosition = new Vector2(0f, -60f);
        var viewport = scroll.CreateChild("Viewport");
        viewport.Size = scroll.Size;
        // Rows that scroll beyond the viewport are cut off here; without it they would run over
        // the title and the panel's edge.
        viewport.ClipChildren = true;
        // The viewport's upper edge is at 430, so the content starts 100 below it. A 180-high row
        // centred there leaves a margin of 10.
        viewport.CreateChild("Content").LocalPosition = new Vector2(0f, 330f);
        // Works out to 40 + 620 - 50 = 610. The seven-day panel passes 0 to Panel and leaves the
        // 40 out.
        Close(panel, "btn_back", new Vector2(430f, 40f + MissionFrame / 2f - 50f));
        // Added last, so that the named children exist by the time the controller looks for them.
        // The other builders keep the same order.
        panel.AddComponent<ADMissionController>();
    }

    /// <summary>The template of a mission row, made for the mission pool.</summary>
    public static Node MissionRow(Node parent)
    {
        var row = Box(parent, "mission_item", new Vector2(840f, 180f), Vector2.Zero, RowColor);
        BoardSceneTool.Sprite(row, "icon", "mission_login", new Vector2(110f, 110f), new Vector2(-345f, 0f));
        var desc = row.CreateChild("desc");
        // The group shifts title and bar together by 60 to the left, between the icon and the
        // button.
        desc.LocalPosition = new Vector2(-60f, 0f);
        Text(desc, "text_title", "", 40f, 420f, new Vector2(0f, 34f), Dark, TextAnchor.MiddleLeft);
        var bar = BoardSceneTool.Sprite(desc, "image_progress_bg", SceneArtName.ProgressBack, new Vector2(420f, 30f), new Vector2(0f, -34f));
        var fill = BoardSceneTool.Sprite(bar, "image_progress", SceneArtName.ProgressFill, new Vector2(420f, 30f), Vector2.Zero).GetComponent<Image>()!;
        // Progress is shown through FillAmount, from 0 to 1, while the node keeps its full width.
        // The seven-day bar starts with zero width instead.
        fill.Type = ImageType.Filled;
        fill.FillAmount = 0f;
        var count = Text(bar, "text", "", 26f, 420f, Vector2.Zero, Color.White);
        // The outline keeps the white count readable over both the empty and the filled part of
        // the bar.
        count.GetComponent<Label>()!.OutlineColor = new Color(0.2f, 0.1f, 0.3f, 1f);
        var button = AdSceneTool.MakeButton(row, "Button", "com_btn_gray", "", new Vector2(230f, 96f), new Vector2(285f, 0f));
        // Moved 18 to the right to leave the button's left end to the ad mark.
        Text(button, "Text", MissionItemController.ToClaim, 34f, 170f, new Vector2(18f, 0f), AdSceneTool.OnYellow);
        BoardSceneTool.Sprite(button, "Image", SceneArtName.AdMark, new Vector2(44f, 44f), new Vector2(-82f, 0f));
        // Takes the button's place once shown. Two nodes are called "Image", this one under the
        // row and the ad mark under the button, so lookups must start from the right parent.
        Stamp(row, "Image", new Vector2(285f, 0f)).SetActive(false);
        row.AddComponent<MissionItemController>();
        return row;
    }

    const float SevenFrame = 1600f;

    static void BuildSeven(Node ui)
    {
        var panel = AdSceneTool.Panel(ui, UIPanelName.UI_PANEL_SEVEN, new Vector2(1000f, SevenFrame), 0f);
        AdSceneTool.HeaderTitle(panel, "title", "七日任务", SevenFrame, 0f);
        // The height at which the header ends. Everything below is placed from it, so a change of
        // frame or header share shifts the contents as a block.
        float top = SevenFrame / 2f - SevenFrame * AdSceneTool.HeaderShare;
        Text(panel, "propress", "贡献值: 0/100", 38f, 600f, new Vector2(-110f, top - 60f), Dark, TextAnchor.MiddleLeft);
        var bar = BoardSceneTool.Sprite(panel, "bar", SceneArtName.ProgressBack, new Vector2(SevenPanelController.BarWidth, SevenPanelController.BarHeight), new Vector2(-110f, top - 120f));
        // Zero width, centred on the bar's left edge. To grow from the left, the fill's centre
        // must move by half of each width added.
        BoardSceneTool.Sprite(bar, "fill", SceneArtName.ProgressFill, new Vector2(0f, SevenPanelController.BarHeight), new Vector2(-SevenPanelController.BarWidth / 2f, 0f));
        panel.CreateChild("money").LocalPosition = new Vector2(-110f, top - 60f);
        BoardSceneTool.Sprite(panel, "prize", "com_token_l", new Vector2(120f, 120f), new Vector2(330f, top - 70f));
        Text(panel, "prize_amount", MoneyText.Token(SevenDayRules.PrizeAmount), 30f, 200f, new Vector2(330f, top - 148f), Orange);
        var claim = AdSceneTool.MakeButton(panel, "btn_claim", "com_btn_gray", "", new Vector2(480f, 100f), new Vector2(-110f, top - 200f));
        // This caption inside the button starts hidden; the line shown at first is btn_text below.
        Text(claim, "text", "领取大奖", 40f, 440f, Vector2.Zero, AdSceneTool.OnYellow).SetActive(false);
        // A child of the panel, not of the button, though it sits at the button's middle. Moving
        // the button means moving this text as well.
        Text(panel, "btn_text", "", 34f, 460f, new Vector2(-110f, top - 200f), AdSceneTool.OnYellow);

        var tabs = panel.CreateChild("tabs");
        tabs.LocalPosition = new Vector2(0f, top - 330f);
        for (int d = 1; d <= SevenDayRules.Days; d++)
        {
            // A plain colour block: the panel colours each tab by its day.
            var tab = tabs.CreateChild("tab_" + d);
            tab.Size = new Vector2(124f, 110f);
            // Day 1 is at -396, day 4 at 0 and day 7 at 396. The step of 132 leaves a gap of 8
            // between tabs 124 wide.
            tab.LocalPosition = new Vector2(-396f + 132f * (d - 1), 0f);
            tab.AddComponent<Image>().Color = SevenPanelController.Grey;
            tab.AddComponent<Button>();
            Text(tab, "day", "第" + d + "天", 30f, 120f, new Vector2(0f, 18f), Color.White);
            int points = 0;
            // The tab shows what the day's tasks are worth together, summed from the rules, so it
            // follows changes to the task table.
            foreach (var t in SevenDayRules.TasksOf(d)) points += t.Score;
            Text(tab, "desc", "+" + points, 26f, 120f, new Vector2(0f, -24f), Color.White);
            BoardSceneTool.Sprite(tab, "dot", SceneArtName.RedDot, new Vector2(28f, 28f), new Vector2(50f, 44f)).SetActive(false);
        }
        panel.CreateChild("content").LocalPosition = new Vector2(0f, top - 480f);
        Close(panel, "btn_back", new Vector2(460f, SevenFrame / 2f - 50f));
        // The panel gets the factory, not a finished row. It is assigned after AddComponent
        // returns, so code that runs while the component is being added does not see it yet.
        panel.AddComponent<SevenPanelController>().item = SevenRow;
    }

    /// <summary>One task row of the seven-day event.</summary>
    public static Node SevenRow(Node parent)
    {
        var row = Box(parent, "seven_item", new Vector2(900f, 150f), Vector2.Zero, RowColor);
        BoardSceneTool.Sprite(row, "icon", "seven_money", new Vector2(100f, 100f), new Vector2(-385f, 0f));
        Text(row, "title", "", 34f, 540f, new Vector2(-50f, 28f), Dark, TextAnchor.MiddleLeft);
        Text(row, "progress", "", 30f, 240f, new Vector2(-200f, -30f), Dark, TextAnchor.MiddleLeft);
        Text(row, "score", "", 30f, 240f, new Vector2(40f, -30f), SevenItemCotroller.ScoreColor, TextAnchor.MiddleLeft);
        var go = AdSceneTool.MakeButton(row, "go", "com_btn_purple", "", new Vector2(180f, 84f), new Vector2(340f, 0f));
        Text(go, "text", "前往", 34f, 170f, Vector2.Zero, OnPurple);
        // Lies on the same spot as the go button, so the row's controller should show one or the
        // other.
        Stamp(row, "claimed", new Vector2(340f, 0f)).SetActive(false);
        row.AddComponent<SevenItemCotroller>();
        return row;
    }

    const float SignFrame = 1160f;

    static void BuildSignIn(Node ui)
    {
        var panel = AdSceneTool.Panel(ui, UIPanelName.UI_PANEL_AD_SIGIN_TIP, new Vector2(920f, SignFrame));
        AdSceneTool.HeaderTitle(panel, "title", "每日签到", SignFrame);
        Text(panel, "desc", "每天看视频签到，连签七天奖励更多", 36f, 820f, new Vector2(0f, 400f), Dark);
        var days = panel.CreateChild("days");
        for (int d = 1; d <= SignInRules.Days; d++)
        {
            int i = d - 1;
            // Four cells above and three below, both rows centred: days 1 to 4 at -306 to 306,
            // days 5 to 7 at -204 to 204. The step of 204 leaves 14 between cells.
            var pos = i < 4 ? new Vector2(-306f + 204f * i, 220f) : new Vector2(-204f + 204f * (i - 4), -20f);
            var cell = Box(days, "day_" + d, new Vector2(190f, 220f), pos, RowColor);
            // As large as the cell and created before the title, icon and amount, so that they lie
            // over the highlight.
            Box(cell, "today", new Vector2(190f, 220f), Vector2.Zero, new Color(0.45f, 0.3f, 0.95f, 1f)).SetActive(false);
            Text(cell, "title", "第" + d + "天", 32f, 180f, new Vector2(0f, 76f), Color.Black);
            // Only the kind of reward is needed, to choose the icon; the amount label stays empty
            // for the cell's controller.
            var (kind, _) = SignInRules.RewardOf(d);
            BoardSceneTool.Sprite(cell, "icon", kind == RewardKind.Coin ? "com_dollar_l" : "com_token_l", new Vector2(90f, 90f), new Vector2(0f, 4f));
            Text(cell, "amount", "", 30f, 180f, new Vector2(0f, -76f), Orange);
            // Created after the other contents so that it dims them all; its alpha of 0.55 leaves
            // the reward visible underneath.
            var mask = Box(cell, "mask", new Vector2(190f, 220f), Vector2.Zero, new Color(0.1f, 0.05f, 0.2f, 0.55f));
            Text(mask, "text", "已签到", 34f, 180f, Vector2.Zero, Color.White);
            mask.SetActive(false);
            cell.AddComponent<SiginItemController>();
        }
        var receive = AdSceneTool.MakeButton(panel, "btn_receive", "com_btn_yellow", "看视频签到", new Vector2(460f, 130f), new Vector2(0f, -300f));
        BoardSceneTool.Sprite(receive, "ads_img", SceneArtName.AdMark, new Vector2(56f, 56f), new Vector2(-190f, 0f));
        // Shares place and size with btn_receive and starts hidden; the two are alternatives and
        // should not be active together.
        AdSceneTool.MakeButton(panel, "btn_received", "com_btn_gray", "今日已签到", new Vector2(460f, 130f), new Vector2(0f, -300f)).SetActive(false);
        Close(panel, "btn_close", new Vector2(410f, 40f + SignFrame / 2f - 50f));
        panel.AddComponent<ADSiginPanelController>();
    }

    /// <summary>
    /// Builds a simple notice with a title, a text and two buttons. T supplies the behaviour, so
    /// the button names here must match those it looks up.
    /// </summary>
    static void BuildNotice<T>(Node ui, string name, string title, string desc) where T : UIPanelBase, new()
    {
        var panel = AdSceneTool.Panel(ui, name, new Vector2(800f, 640f));
        AdSceneTool.HeaderTitle(panel, "title", title, 640f);
        Text(panel, "desc", desc, 38f, 700f, new Vector2(0f, 40f), Dark);
        AdSceneTool.MakeButton(panel, "btn_ok", "com_btn_yellow", "知道了", new Vector2(360f, 120f), new Vector2(0f, -150f));
        // Follows the missions panel's formula for a height of 640: 40 + 320 - 50 = 310.
        Close(panel, "btn_close", new Vector2(360f, 310f));
        panel.AddComponent<T>();
    }

    /// <summary>The frame layer on the board, right over the board's picture: sky and chain at the top, shrubs at the bottom.</summary>
    public static void BuildFrame(Node board, Node panels)
    {
        var frame = board.CreateChild(UIPanelName.ADAPTER_UI);
        // Index 1 puts the frame right after the board's first child, so that it covers the
        // picture but stays behind the rest of the board.
        frame.SiblingIndex = 1;
        var sky = BoardSceneTool.Sprite(frame, "top_sky", SceneArtName.Sky, new Vector2(1160f, 330f), new Vector2(0f, 795f));
        sky.AddComponent<TopAnchorController>();
        // The chain stays where the slot machines hang; sky and shrubs keep to the window's edges.
        BoardSceneTool.Sprite(frame, "top_chain", SpriteName.home_chain, new Vector2(1080f, 48f), new Vector2(0f, 840f));
        var tree = BoardSceneTool.Sprite(frame, "bottom_tree", AdapterController.HomeShrub, new Vector2(1160f, 150f), new Vector2(0f, -900f));
        // The same component as on the sky, switched to the lower edge; without the flag the
        // shrubs would be treated like the sky.
        tree.AddComponent<TopAnchorController>().bottom = true;
        var layer = frame.AddComponent<UIPanelBase>();
        // These three flags are switched off because the frame stays on the board during play,
        // unlike a dialog that is opened over it.
        layer.stop_game = false;
        layer.show_adps = false;
        layer.show_tops = false;
        var adapter = frame.AddComponent<AdapterController>();
        // The adapter needs both trees, since the board and the panels have separate roots.
        adapter.board = board;
        adapter.panels = panels;
    }

    /// <summary>
    /// Where the missions and seven-day buttons sit: the missions under the ad-skill widget, between the triangle
    /// wall and the first row's outer cell, its caption under it; the seven-day button between the piggy bank and
    /// the menu, its caption on its left, clear of the slot machine.
    /// </summary>
    public static readonly Vector2 MissionPos = new(-418f, 392f), SevenPos = new(455f, 668f);

    /// <summary>The missions and seven-day buttons on the HUD's <paramref name="buttons"/>.</summary>
    public static void BuildHomeButtons(Node buttons)
    {
        // The caption offset is measured from the button's middle: 40 down is the lower edge of
        // the 80-wide button, while the seven-day caption goes 80 to the left.
        var mission = HomeButton(buttons, "btn_mission", "mission_login", "任务", MissionPos, new Vector2(0f, -40f));
        mission.AddComponent<GameBtnMissionController>();
        var seven = HomeButton(buttons, "btn_seven", "seven_coin", "七日", SevenPos, new Vector2(-80f, 0f));
        var glow = BoardSceneTool.Sprite(seven, "MovieClip", SceneArtName.StarDust, new Vector2(110f, 110f), Vector2.Zero);
        // The glow is created after the button's other children, so it is moved to the front of
        // the list to lie behind them. At 110 it shows round the icon.
        glow.SiblingIndex = 0;
        seven.AddComponent<GameBtnSevenController>();
    }

    static Node HomeButton(Node parent, string name, string icon, string caption, Vector2 pos, Vector2 captionAt)
    {
        var button = BoardSceneTool.Sprite(parent, name, SceneArtName.RoundButton, new Vector2(80f, 80f), pos);
        // The button needs a picture that receives taps.
        button.GetComponent<Image>()!.RaycastTarget = true;
        button.AddComponent<Button>();
        BoardSceneTool.Sprite(button, "icon", icon, new Vector2(58f, 58f), Vector2.Zero);
        // The caption sits on a dark plate, readable over any board behind it.
        var plate = BoardSceneTool.Sprite(button, "plate", SceneArtName.Toast, new Vector2(72f, 30f), captionAt);
        BoardSceneTool.Text(plate, "caption", caption, 22f, new Vector2(72f, 28f), Vector2.Zero, Color.White);
        // Sits at the upper right and starts hidden, until something on the button has to be
        // pointed out.
        BoardSceneTool.Sprite(button, "badge", SceneArtName.RedDot, new Vector2(24f, 24f), new Vector2(30f, 30f)).SetActive(false);
        return button;
    }
}
