/*
 * Assembles advertising UI in code, as trees of named nodes. Build makes the dialogs and the ad
 * player, while BuildFloatBag and BuildSkillWidget are separate entry points that return their
 * root node. The dialogs start from Panel and are filled through HeaderTitle, Label, MakeButton
 * and their wrappers, which rest on BoardSceneTool. Node names are a contract: panel classes find
 * their parts by path, so renaming or re-parenting a node here means changing the look-up too.
 * Siblings draw in creation order, so the order of calls decides what covers what, and controllers
 * are attached after the children they search for.
 */
using System.Numerics;
using Balldrop.Engine;

namespace Balldrop.Game;

/// <summary>
/// Builds the nodes of advertising: the ad-offer dialogs on the UI layer, the full-window ad player on the top
/// layer, and the ad-skill widget beside the board. Every dialog has a shade that swallows taps, a frame, and
/// its buttons named as the controllers look them up.
/// </summary>
public static class AdSceneTool
{
    /// <summary>
    /// The layout space behind the fixed numbers here. Positions are offsets from the parent's
    /// centre with y upwards, so at this size the window runs from -540 to 540 across and from -960
    /// to 960 in height.
    /// </summary>
    static readonly Vector2 Screen = new(1080f, 1920f);
    static readonly Color Brown = new(0.55f, 0.2f, 0.1f);
    static readonly Color Dark = new(0.3f, 0.25f, 0.2f);

    /// <summary>The dialogs under <paramref name="ui"/> and the ad player under <paramref name="top"/>.</summary>
    public static void Build(Node ui, Node top)
    {
        // Each dialog becomes a later sibling than the one before, so it draws in front of it if
        // both are open; BackKeyController.TopPanel reads the same tree order to choose which
        // panel the back key closes.
        BuildBag<ADBagDialogTipController>(ui, UIPanelName.UI_PANEL_AD_BAG_DIALOG_TIP, "财神送福", SceneArtName.BagCoin);
        BuildBag<ADBagSuperTipController>(ui, UIPanelName.UI_PANEL_AD_BAG_SUPER_TIP, "超级金袋", SceneArtName.BagSuper);
        BuildRefill(ui);
        BuildMultiple(ui);
        BuildSimple<ADSlotsAgainTipPanelController>(ui, UIPanelName.UI_PANEL_AD_SLOTS_AGAIN, "再来一次", "slots_symbol_7", "观看视频，再转一次幸运抽奖");
        BuildSimple<ADSkillTipPanelController>(ui, UIPanelName.UI_PANEL_AD_SKILL_TIP, "幸运技能", "skill_ic_spin_l", "");
        BuildPlayer(top);
    }

    /// <summary>A dialog's node: the shade over the whole window and the frame of <paramref name="frame"/>'s size.</summary>
    public static Node Panel(Node parent, string name, Vector2 frame, float frameY = 40f)
    {
        // The name becomes the node's name, and callers pass the panel's registry name. Content
        // added to the returned node draws over shade and frame because both already exist by
        // then.
        var panel = parent.CreateChild(name);
        panel.Size = Screen;
        var mask = panel.CreateChild("mask");
        // At 1620 by 2880 the shade reaches well past the layout size, so a window of another
        // shape shows no undimmed border.
        mask.Size = Screen * 1.5f;
        mask.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.6f);
        var bg = BoardSceneTool.Sprite(panel, "frame", SceneArtName.PanelBackground, frame, new Vector2(0f, frameY));
        bg.GetComponent<Image>()!.RaycastTarget = true;
        return panel;
    }

    /// <summary>The share of a dialog frame's height that its header band takes at the top (the panel picture's).</summary>
    public const float HeaderShare = SpriteArt.PanelHeaderShare;

    /// <summary>The colour of dialog titles: gold, on the header's night purple.</summary>
    public static readonly Color TitleColor = new(1f, 0.86f, 0.3f);

    /// <summary>Dark brown words on the yellow buttons, white ones on the purple.</summary>
    public static readonly Color OnYellow = new(0.4f, 0.16f, 0f);

    /// <summary>
    /// A dialog's title, in the middle of the header band of a frame <paramref name="frameHeight"/> high centred at
    /// <paramref name="frameY"/>, and small enough to stay inside it.
    /// </summary>
    public static Node HeaderTitle(Node parent, string name, string text, float frameHeight, float frameY = 40f, float size = 64f)
    {
        // The font gives way to the band: 64 is kept while the band is at least about 91.4 high
        // (64 / 0.7), and a lower band shrinks it to 70% of its height.
        float band = frameHeight * HeaderShare;
        float font = MathF.Min(size, band * 0.7f);
        // The y value is the frame's top edge less half a band. For a frame 900 high at 40, the
        // top is 40 + 450 = 490 and the title's centre is 490 - band / 2. A caller that moves the
        // frame must pass the same frameY here.
        var title = BoardSceneTool.Text(parent, name, text, font, new Vector2(620f, band), new Vector2(0f, frameY + frameHeight / 2f - band / 2f), TitleColor);
        title.GetComponent<Label>()!.OutlineColor = new Color(0.25f, 0.1f, 0.35f, 1f);
        return title;
    }

    /// <summary>
    /// The box is one line high, 1.6 times the font size (42 gives 67.2), and does not grow with
    /// the text, so longer words need a larger width.
    /// </summary>
    internal static Node Label(Node parent, string name, string text, float size, Vector2 pos, Color color, float width = 760f) =>
        BoardSceneTool.Text(parent, name, text, size, new Vector2(width, size * 1.6f), pos, color);

    /// <summary>A button that clicks both its <see cref="Button"/> and its pointer relay.</summary>
    public static Node MakeButton(Node parent, string name, string sprite, string text, Vector2 size, Vector2 pos)
    {
        // Listeners may sit on either component: AdOfferPanelBase hears the watch button through
        // Button.OnClick but the close button through the relay, which BackKeyController also
        // calls directly. Forwarding is wired from Button to relay, so a handler added to both
        // would run twice for one tap.
        var node = BoardSceneTool.Sprite(parent, name, sprite, size, pos);
        node.GetComponent<Image>()!.RaycastTarget = true;
        var button = node.AddComponent<Button>();
        var trigger = node.AddComponent<OnTriggerEvent>();
        button.OnClick.AddListener(trigger.OnPointerClick);
        // An empty text makes no label node at all, as for the picture-only close buttons. Gray
        // buttons get the dark words as well as yellow ones.
        if (text.Length > 0) Label(node, "text", text, 44f, Vector2.Zero, sprite == "com_btn_gray" || sprite == "com_btn_yellow" ? OnYellow : Color.White, size.X);
        return node;
    }

    /// <summary>
    /// Callers place it 40 in from the frame's top right corner. With the frame lifted by 40 that
    /// comes to (width / 2 - 40, height / 2): an 860 by 900 frame gives (390, 450). Resizing a
    /// frame means working this out again.
    /// </summary>
    internal static void CloseButton(Node panel, Vector2 pos) => MakeButton(panel, "btn_close", SceneArtName.CloseButton, "", new Vector2(90f, 90f), pos);

    internal static Node WatchButton(Node parent, string name, string text, Vector2 pos)
    {
        // The name has to match the dialog's WatchButtonPath, whose default is "btn_ad"; the bag
        // dialogs use "bag/btn". The ad mark spans x -218 to -162, 12 inside the left edge, while
        // the words are centred over the full 460, so a long text would run into the mark.
        var btn = MakeButton(parent, name, "com_btn_yellow", text, new Vector2(460f, 130f), pos);
        BoardSceneTool.Sprite(btn, "ads_img", SceneArtName.AdMark, new Vector2(56f, 56f), new Vector2(-190f, 0f));
        return btn;
    }

    static void BuildBag<T>(Node ui, string name, string title, string art) where T : AdBagTipPanelBase, new()
    {
        // Two views share one frame: "bag" for the offer and "reward" for the result. Both hold a
        // "title" and an "icon", so look-ups must include the view's name, as in "reward/icon".
        var panel = Panel(ui, name, new Vector2(860f, 900f));
        var bag = panel.CreateChild("bag");
        HeaderTitle(bag, "title", title, 900f);
        BoardSceneTool.Sprite(bag, "icon", art, new Vector2(260f, 260f), new Vector2(0f, 140f));
        Label(bag, "desc", "观看完整视频，领取红包奖励", 42f, new Vector2(0f, -60f), Dark);
        WatchButton(bag, "btn", "看视频领取", new Vector2(0f, -240f));
        var reward = panel.CreateChild("reward");
        HeaderTitle(reward, "title", "恭喜获得", 900f);
        // Icon and both texts are only starting values; AdBagTipPanelBase.ShowReward sets the
        // sprite, the amount and the balance from the server's answer before they matter to the
        // player.
        BoardSceneTool.Sprite(reward, "icon", "com_token_l", new Vector2(180f, 180f), new Vector2(0f, 170f));
        Label(reward, "text", "", 80f, new Vector2(0f, 10f), new Color(0.9f, 0.45f, 0.05f));
        Label(reward, "text_current", "", 38f, new Vector2(0f, -90f), Dark);
        MakeButton(reward, "btn_collect", "com_btn_yellow", "收下", new Vector2(400f, 130f), new Vector2(0f, -250f));
        reward.SetActive(false);
        // The close button hangs on the panel, outside both views, so switching views leaves it
        // alone and its delayed appearance is controlled separately.
        CloseButton(panel, new Vector2(390f, 450f));
        panel.AddComponent<T>();
    }

    static void BuildRefill(Node ui)
    {
        var panel = Panel(ui, UIPanelName.UI_PANEL_AD_TIP_DYNAMIC, new Vector2(900f, 980f));
        var ball = panel.CreateChild("bg").CreateChild("ball");
        HeaderTitle(ball, "title", "", 980f);
        BoardSceneTool.Sprite(ball, "icon", "home_ball", new Vector2(180f, 180f), new Vector2(0f, 230f));
        Label(ball, "desc_times", "", 40f, new Vector2(0f, 100f), Dark);
        var progress = ball.CreateChild("progress");
        progress.LocalPosition = new Vector2(0f, -40f);
        for (int i = 0; i < 6; i++)
        {
            var item = progress.CreateChild("item (" + i + ")");
            // Six steps 130 apart, centred on zero: x runs -325, -195, -65, 65, 195, 325. Items
            // are 120 wide, which leaves gaps of 10. Changing the count means moving the start
            // too.
            item.LocalPosition = new Vector2(-325f + 130f * i, 0f);
            item.Size = new Vector2(120f, 120f);
            BoardSceneTool.Sprite(item, "bg", SceneArtName.ProgressBack, new Vector2(110f, 22f), new Vector2(0f, 0f));
            // Starts empty and is filled by AdTipItemController.Refresh. With 12 refills used,
            // steps 0 and 1 are full, step 2 stands at 2 / 5 = 0.4 and the rest stay empty.
            var fill = BoardSceneTool.Sprite(item, "image_progress", SceneArtName.ProgressFill, new Vector2(110f, 22f), Vector2.Zero).GetComponent<Image>()!;
            fill.Type = ImageType.Filled;
            fill.FillAmount = 0f;
            // This colour does more than paint the number: AdTipItemController.Awake takes it as
            // the highlight of the current step, and takes the colour of "desc" below for the
            // other steps. The numbers run from 30 to 55, and Refresh recolours them without
            // rewriting them.
            Label(item, "number", (30 + 5 * i).ToString(System.Globalization.CultureInfo.InvariantCulture), 34f, new Vector2(0f, 44f), new Color(0.9f, 0.45f, 0.05f), 120f);
            Label(item, "desc", "", 28f, new Vector2(0f, -42f), new Color(0.5f, 0.45f, 0.4f), 120f);
            // Added after the item's children, since Awake looks them up by name. The index is set
            // afterwards, which works because Awake does not read it; it must follow the
            // left-to-right order for the bars to fill in sequence.
            item.AddComponent<AdTipItemController>().index = i;
        }
        WatchButton(ball, "btn_ad", "看视频补充", new Vector2(0f, -260f));
        CloseButton(ball, new Vector2(410f, 490f));
        panel.AddComponent<ADTipDynamicController>();
    }

    static void BuildMultiple(Node ui)
    {
        var panel = Panel(ui, UIPanelName.UI_PANEL_AD_MULTIPLE_TIP, new Vector2(860f, 900f));
        HeaderTitle(panel, "title", "2倍奖励", 900f);
        var levels = panel.CreateChild("levels");
        levels.LocalPosition = new Vector2(0f, 170f);
        for (int i = 1; i <= 4; i++)
        {
            // Four icons 180 apart, centred: -270, -90, 90, 270. Names count from 1 here, unlike
            // the refill's items, and the label "x1" reads 2倍 because level i shows i + 1.
            float x = -270f + 180f * (i - 1);
            // The connector belongs to the gap before icon i, so there are three. For i = 2 it is
            // centred at -180 and spans -230 to -130, reaching 10 into each neighbour; it draws
            // over the earlier icon and under the later one.
            if (i > 1) BoardSceneTool.Sprite(levels, "line" + (i - 1), "home_multiple_gray", new Vector2(100f, 16f), new Vector2(x - 90f, 0f));
            BoardSceneTool.Sprite(levels, "icon" + i, "home_token_gray", new Vector2(100f, 100f), new Vector2(x, 0f));
            Label(levels, "x" + i, (i + 1) + "倍", 34f, new Vector2(x, -80f), Dark, 140f);
        }
        Label(panel, "desc", "", 38f, new Vector2(0f, -10f), Dark);
        Label(panel, "time", "", 44f, new Vector2(0f, -90f), new Color(0.9f, 0.45f, 0.05f));
        WatchButton(panel, "btn_ads", "立即领取", new Vector2(0f, -250f));
        CloseButton(panel, new Vector2(390f, 450f));
        panel.AddComponent<ADMultipleRewardController>();
    }

    static void BuildSimple<T>(Node ui, string name, string header, string art, string desc) where T : AdOfferPanelBase, new()
    {
        // Here "header" is the heading in the band, while "title" is the descriptive line under
        // the picture. An empty desc still creates that label, so a controller can fill it later.
        var panel = Panel(ui, name, new Vector2(860f, 800f));
        HeaderTitle(panel, "header", header, 800f);
        BoardSceneTool.Sprite(panel, "icon", art, new Vector2(220f, 220f), new Vector2(0f, 130f));
        Label(panel, "title", desc, 42f, new Vector2(0f, -50f), Dark);
        WatchButton(panel, "btn_ad", "看视频", new Vector2(0f, -220f));
        CloseButton(panel, new Vector2(390f, 400f));
        panel.AddComponent<T>();
    }

    static void BuildPlayer(Node top)
    {
        // Built without Panel, because the backdrop must be opaque rather than a dimming shade.
        // The names taken from AdPlayerController keep node and look-up in step.
        var panel = top.CreateChild(AdPlayerController.PanelName);
        panel.Size = Screen;
        var black = panel.CreateChild("bg");
        black.Size = Screen * 1.5f;
        black.AddComponent<Image>().Color = new Color(0.04f, 0.02f, 0.1f, 1f);
        // The house advertisement: the board's sky, balls raining into a pot piled with coins.
        var area = BoardSceneTool.Sprite(panel, AdPlayerController.AdArea, SceneArtName.BoardBackground, new Vector2(1000f, 1200f), new Vector2(0f, 60f));
        area.GetComponent<Image>()!.RaycastTarget = true;
        var trigger = area.AddComponent<OnTriggerEvent>();
        area.AddComponent<Button>().OnClick.AddListener(trigger.OnPointerClick);
        // The balls come before pot and coins among the siblings, so they pass behind both. All
        // nine start at the area's centre; numbers 0, 3 and 6 are purple.
        var rain = area.CreateChild("rain");
        for (int i = 0; i < 9; i++) BoardSceneTool.Sprite(rain, "ball_" + i, i % 3 == 0 ? "home_ball_purple" : "home_ball", new Vector2(64f, 64f), Vector2.Zero);
        BoardSceneTool.Sprite(area, "pot", SceneArtName.BottomPot, new Vector2(420f, 270f), new Vector2(0f, -380f));
        BoardSceneTool.Sprite(area, "coin", "home_shining_coins", new Vector2(300f, 200f), new Vector2(0f, -300f));
        var title = Label(area, "title", "Balldrop 弹珠大奖", 84f, new Vector2(0f, 470f), new Color(1f, 0.86f, 0.3f), 900f);
        title.GetComponent<Label>()!.OutlineColor = new Color(0.45f, 0.15f, 0f, 1f);
        Label(panel, "desc", "", 44f, new Vector2(0f, -640f), Color.White, 980f);
        Label(panel, "network", "", 32f, new Vector2(-380f, 860f), new Color(1f, 1f, 1f, 0.7f), 300f);
        var countBg = BoardSceneTool.Sprite(panel, "count_bg", SceneArtName.Toast, new Vector2(260f, 80f), new Vector2(380f, 860f));
        countBg.GetComponent<Image>()!.RaycastTarget = false;
        Label(panel, "count_down", "", 40f, new Vector2(380f, 860f), Color.White, 260f);
        var progress = panel.CreateChild("progress");
        progress.LocalPosition = new Vector2(0f, -560f);
        BoardSceneTool.Sprite(progress, "back", SceneArtName.ProgressBack, new Vector2(900f, 20f), Vector2.Zero);
        var fill = BoardSceneTool.Sprite(progress, "fill", SceneArtName.ProgressFill, new Vector2(900f, 20f), Vector2.Zero).GetComponent<Image>()!;
        fill.Type = ImageType.Filled;
        // Skip and close lie outside the clickable advertisement, which covers y -540 to 660: skip
        // ends at -755 below it and close begins at 690 above it. Moving either inside would put
        // two click targets on one spot.
        MakeButton(panel, AdPlayerController.SkipButton, "com_btn_gray", "跳过", new Vector2(220f, 90f), new Vector2(-400f, -800f));
        MakeButton(panel, AdPlayerController.CloseButton, SceneArtName.CloseButton, "", new Vector2(100f, 100f), new Vector2(470f, 740f));
        var player = panel.AddComponent<AdPlayerController>();
        player.show_adps = false;
    }

    /// <summary>The floating bag over the board: its badge in three looks and the points of its path, right to left.</summary>
    public static Node BuildFloatBag(Node canvas)
    {
        var root = canvas.CreateChild("bag_float_root");
        var path = root.CreateChild("path");
        // The first and last points lie beyond the layout's side edges: at x 620 the 130 wide
        // badge begins at 555, past 540, so it enters and leaves out of sight at that width.
        Vector2[] points = [new(620f, 220f), new(320f, 360f), new(40f, 160f), new(-260f, 320f), new(-400f, 60f), new(-620f, 200f)];
        for (int i = 0; i < points.Length; i++) path.CreateChild("point_" + i).LocalPosition = points[i];
        // The badge is an invisible tap area: a white sprite turned fully clear that still takes
        // pointer hits. The three looks lie inside it, 5 smaller on each side, and being children
        // they move with it.
        var badge = BoardSceneTool.Sprite(root, "bag_float", SceneArtName.White, new Vector2(130f, 130f), points[0]);
        var image = badge.GetComponent<Image>()!;
        image.Color = Color.Clear;
        image.RaycastTarget = true;
        badge.AddComponent<Button>();
        BoardSceneTool.Sprite(badge, "go1", SceneArtName.BagCoin, new Vector2(120f, 120f), Vector2.Zero);
        BoardSceneTool.Sprite(badge, "go2", SceneArtName.BagToken, new Vector2(120f, 120f), Vector2.Zero);
        BoardSceneTool.Sprite(badge, "go3", "home_bless_gift", new Vector2(120f, 120f), Vector2.Zero);
        root.AddComponent<ADBagFloatController>();
        return root;
    }

    // The title plates carry no lettering: the skill's name is a label over its plate.
    // The widget hugs the window's left edge: the widest plate is drawn a little smaller so that it is not cut there.
    static void Caption(Node plate)
    {
        // The scale applies to the caption too: a 183 by 48 plate shows at about 146 by 38, and
        // its 34 font at about 27. The plate's size must be set before this call, since the
        // caption's box copies it.
        plate.LocalScale = new Vector2(0.8f, 0.8f);
        var caption = BoardSceneTool.Text(plate, "caption", "", 34f, plate.Size, Vector2.Zero, Color.White).GetComponent<Label>()!;
        caption.OutlineColor = new Color(0.2f, 0.08f, 0.3f, 1f);
    }

    // The skill's name plate is a ribbon across the foot of the ring: lower, it would cover the tip of the
    // triangle wall below the ring or the top row's first cell.
    static readonly Vector2 TitlePos = new(6f, -36f);

    /// <summary>The ad-skill widget on the left edge of the board, under the multiplier button.</summary>
    public static Node BuildSkillWidget(Node buttons)
    {
        var widget = buttons.CreateChild("ad_skill");
        widget.LocalPosition = new Vector2(-440f, 560f);
        var tip = BoardSceneTool.Sprite(widget, "tip", SceneArtName.Toast, new Vector2(300f, 80f), new Vector2(120f, 0f));
        BoardSceneTool.Sprite(tip, "icon", "skill_tips_slots", new Vector2(260f, 60f), Vector2.Zero);
        tip.SetActive(false);
        // "pre_state" and "using_state" occupy the same place and both start hidden. They repeat
        // child names such as "ring", "icon" and "title", so a look-up needs the state's name in
        // its path; the counters differ, "count" here and "count_down" there.
        var pre = widget.CreateChild("pre_state");
        BoardSceneTool.Sprite(pre, "ring", SceneArtName.RoundButton, new Vector2(130f, 130f), Vector2.Zero);
        // Drawn as a full disc 150 wide, but "icon_bg", 124 wide, is added later and covers its
        // middle. What remains is a rim 13 wide, which the radial fill turns into a ring-shaped
        // gauge.
        var progress = BoardSceneTool.Sprite(pre, "waitting_progress_bg", SceneArtName.ProgressFill, new Vector2(150f, 150f), Vector2.Zero).GetComponent<Image>()!;
        progress.Type = ImageType.Filled;
        progress.FillMethod = FillMethod.Radial360;
        progress.FillAmount = 0.86f;
        // At (-54, -42) the dot is about 68 from the centre, in the middle of the rim between
        // radii 62 and 75. As a child of the gauge it draws before "icon_bg", which hides its
        // inner part.
        BoardSceneTool.Sprite(progress.Node, "pot", SceneArtName.StarDust, new Vector2(28f, 28f), new Vector2(-54f, -42f));
        BoardSceneTool.Sprite(pre, "icon_bg", SceneArtName.RoundButton, new Vector2(124f, 124f), Vector2.Zero);
        BoardSceneTool.Sprite(pre, "icon", "skill_ic_spin", new Vector2(90f, 90f), Vector2.Zero);
        Caption(BoardSceneTool.Sprite(pre, "title", "skill_spin_now", new Vector2(183f, 48f), TitlePos));
        // The seconds left sit on a dark pill above the ring's shoulder, where neither ring nor icon covers them.
        BoardSceneTool.Sprite(pre, "count_bg", SceneArtName.Toast, new Vector2(88f, 44f), new Vector2(72f, 76f));
        BoardSceneTool.Text(pre, "count", "", 30f, new Vector2(88f, 40f), new Vector2(72f, 76f), Color.White);
        pre.SetActive(false);
        var running = widget.CreateChild("using_state");
        BoardSceneTool.Sprite(running, "ring", SceneArtName.RoundButton, new Vector2(130f, 130f), Vector2.Zero);
        BoardSceneTool.Sprite(running, "icon", "skill_ic_spin", new Vector2(90f, 90f), Vector2.Zero);
        Caption(BoardSceneTool.Sprite(running, "title", "skill_spin_now_golden", new Vector2(183f, 48f), TitlePos));
        BoardSceneTool.Sprite(running, "count_bg", SceneArtName.Toast, new Vector2(88f, 44f), new Vector2(72f, 76f));
        BoardSceneTool.Text(running, "count_down", "", 30f, new Vector2(88f, 40f), new Vector2(72f, 76f), Color.White);
        BoardSceneTool.Sprite(running, "point", SceneArtName.StarDust, new Vector2(30f, 30f), new Vector2(0f, 70f));
        running.SetActive(false);
        var useTip = BoardSceneTool.Sprite(widget, "use_tip", SceneArtName.Toast, new Vector2(300f, 70f), new Vector2(200f, 0f));
        BoardSceneTool.Text(useTip, "Text", "技能生效中", 30f, new Vector2(280f, 60f), Vector2.Zero, Color.White);
        useTip.SetActive(false);
        // Created after both states and the tips, so this clear square lies in front and takes the
        // tap whichever state shows. It has a Button but no pointer relay, so listeners belong on
        // Button.OnClick.
        var use = widget.CreateChild("btn_use");
        use.Size = new Vector2(130f, 130f);
        use.AddComponent<Image>().Color = Color.Clear;
        use.AddComponent<Button>();
        widget.AddComponent<AdSkillUIController>();
        widget.AddComponent<AdSkillController>();
        return widget;
    }
}
