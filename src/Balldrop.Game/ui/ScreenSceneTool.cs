/*
 * Puts together four dialog screens in code: Build passes the UI node to one builder per screen,
 * and each builder makes a frame, hangs plates, texts and buttons on it, and adds the screen's
 * controller last. BuildTestButton stands outside that path and takes the node that is to hold the
 * home screen's test button. The small helpers wrap BoardSceneTool and AdSceneTool with this
 * class's colours, box sizes and default sprite. Positions are local to the parent node, with y
 * growing upwards. Names and nesting are a contract with the controllers, so renaming or moving a
 * node means changing its lookup as well.
 */
using System.Globalization;
using System.Numerics;
using Balldrop.Engine;
using Balldrop.Protocol;
using Balldrop.Rules;

namespace Balldrop.Game;

/// <summary>
/// Builds the home screen's further screens on the UI layer: fruit redeem, the menu, settings and the test screen,
/// each a dialog frame like the ad offers, with its nodes named as its controller looks them up.
/// </summary>
public static class ScreenSceneTool
{
    static readonly Color Dark = new(0.3f, 0.25f, 0.2f);
    static readonly Color Orange = new(0.9f, 0.45f, 0.05f);
    static readonly Color Plate = new(0.96f, 0.87f, 0.7f);

    public static void Build(Node ui)
    {
        BuildFruits(ui);
        BuildMenu(ui);
        BuildSetting(ui);
        BuildTest(ui);
    }

    /// <summary>
    /// The box height follows the font at 1.6 times its size, so a 44 text gets a box 70.4 high.
    /// Narrow places must pass their own width, as the default of 760 would reach across
    /// neighbouring nodes.
    /// </summary>
    static Node Text(Node parent, string name, string text, float size, Vector2 pos, Color color, float width = 760f) =>
        BoardSceneTool.Text(parent, name, text, size, new Vector2(width, size * 1.6f), pos, color);

    /// <summary>
    /// Tints the plain white sprite instead of using a picture of its own, so a plate can have
    /// whatever size the caller asks for.
    /// </summary>
    static Node PlateAt(Node parent, string name, Vector2 size, Vector2 pos)
    {
        var plate = BoardSceneTool.Sprite(parent, name, SceneArtName.White, size, pos);
        plate.GetComponent<Image>()!.Color = Plate;
        return plate;
    }

    static Node Button(Node parent, string name, string text, Vector2 size, Vector2 pos, string sprite = "com_btn_yellow") =>
        AdSceneTool.MakeButton(parent, name, sprite, text, size, pos);

    /// <summary>A screen's frame with its title in the header and its way out at the top right.</summary>
    static Node Frame(Node ui, string name, string title, Vector2 frame, string exit)
    {
        var panel = AdSceneTool.Panel(ui, name, frame);
        AdSceneTool.HeaderTitle(panel, "title", title, frame.Y);
        // The two 40s cancel out, so the button's centre lies at the height of half the frame and
        // 50 in from its right edge: a 980 by 1640 frame puts it at (440, 820).
        var at = new Vector2(frame.X / 2f - 50f, 40f + frame.Y / 2f - 40f);
        AdSceneTool.MakeButton(panel, exit, SceneArtName.CloseButton, "", new Vector2(90f, 90f), at);
        return panel;
    }

    /// <summary>
    /// The x is measured from the button's centre. On a button 330 wide, -130 makes the 50 wide
    /// mark span -155 to -105, just inside the left edge at -165, which is why callers also push
    /// the caption to the right.
    /// </summary>
    static void Ad(Node button, float x) => BoardSceneTool.Sprite(button, "ads_img", SceneArtName.AdMark, new Vector2(50f, 50f), new Vector2(x, 0f));

    /// <summary>A fruit picture with its count beside it, as the offer shows them.</summary>
    static void FruitGrid(Node parent, string name, Vector2 pos, float size, Vector2 amountAt, float font)
    {
        // The names img_fruit and txt_fruitAmount recur under several grids of the same screen, so
        // a lookup has to go through the grid's own name to reach the right one.
        var grid = parent.CreateChild(name);
        grid.LocalPosition = pos;
        BoardSceneTool.Sprite(grid, "img_fruit", "101", new Vector2(size, size), Vector2.Zero);
        var amount = Text(grid, "txt_fruitAmount", "", font, amountAt, Orange, 160f).GetComponent<Label>()!;
        amount.OutlineColor = Color.White;
    }

    /// <summary>
    /// The amount is formatted once, while the screen is built, from the same FruitExchange.Amount
    /// for today's and tomorrow's offer.
    /// </summary>
    static void Reward(Node offer, Vector2 pos)
    {
        var reward = offer.CreateChild("reward");
        reward.LocalPosition = pos;
        BoardSceneTool.Sprite(reward, "icon", "com_token_l", new Vector2(110f, 110f), new Vector2(0f, 14f));
        Text(reward, "amount", MoneyText.Token(FruitExchange.Amount), 36f, new Vector2(0f, -62f), Orange, 200f);
    }

    static void BuildFruits(Node ui)
    {
        var panel = Frame(ui, UIPanelName.UI_PANEL_AD_FRUITS, "水果兑换", new Vector2(980f, 1640f), "btn_back");

        // The trade reads from left to right: fruit at -320, arrow at -175, tokens at -40, then a
        // button that spans 85 to 415. The parts are placed by hand, so widening one means moving
        // the others.
        var today = PlateAt(panel, "mask_today", new Vector2(900f, 330f), new Vector2(0f, 500f));
        Text(today, "caption", "今日兑换", 34f, new Vector2(-330f, 128f), Dark, 220f);
        FruitGrid(today, "todayRewardGrid", new Vector2(-320f, 0f), 130f, new Vector2(60f, -62f), 40f);
        Text(today, "arrow", "→", 60f, new Vector2(-175f, 0f), Dark, 90f);
        Reward(today, new Vector2(-40f, 0f));
        var free = Button(today, "btn_free_fruit", "看视频补齐", new Vector2(330f, 150f), new Vector2(250f, -20f));
        // The caption is raised to 26 to leave the lower half of the button to the current fruit
        // count, whose grid sits at -34.
        free.Find("text")!.LocalPosition = new Vector2(25f, 26f);
        Ad(free, -130f);
        FruitGrid(free, "currentFruitGrid", new Vector2(-10f, -34f), 52f, new Vector2(70f, 0f), 30f);
        // The bubble is a child of the button and moves and hides with it. At 112 with a height of
        // 64 it starts at 80, just above the button's top edge at 75.
        var tips = BoardSceneTool.Sprite(free, "tips_freefruit", SceneArtName.Toast, new Vector2(180f, 64f), new Vector2(0f, 112f));
        BoardSceneTool.Sprite(tips, "img_fruit", "101", new Vector2(46f, 46f), new Vector2(-40f, 0f));
        Text(tips, "txt_fruitAmount", "", 32f, new Vector2(28f, 0f), Color.White, 100f);
        // Has the same size and place as btn_free_fruit, so the two are alternatives and only one
        // of them can be readable at a time.
        var redeem = Button(today, "btn_redeem_token", "立即兑换", new Vector2(330f, 150f), new Vector2(250f, -20f));
        redeem.Find("text")!.LocalPosition = new Vector2(25f, 0f);
        Ad(redeem, -130f);

        // Covers exactly the area of mask_today, so the two plates are alternatives too. Its
        // fruit, arrow and reward sit 80 further right than today's, and the closing text takes
        // the place of the buttons.
        var tomorrow = PlateAt(panel, "mask_tomorrow", new Vector2(900f, 330f), new Vector2(0f, 500f));
        Text(tomorrow, "caption", "明日兑换", 34f, new Vector2(-330f, 128f), Dark, 220f);
        FruitGrid(tomorrow, "tomorrowRewardGrid", new Vector2(-240f, 0f), 130f, new Vector2(60f, -62f), 40f);
        Text(tomorrow, "arrow", "→", 60f, new Vector2(-95f, 0f), Dark, 90f);
        Reward(tomorrow, new Vector2(40f, 0f));
        Text(tomorrow, "desc", "今日兑换已完成，明天再来", 32f, new Vector2(285f, 0f), Dark, 290f);

        Text(panel, "total_fruits", "", 44f, new Vector2(0f, 290f), Dark);
        var grid = panel.CreateChild("grid");
        grid.LocalPosition = new Vector2(0f, -210f);
        for (int i = 0; i < FruitCodec.Count; i++)
        {
            // Catalogue positions count from 1 while the loop counts from 0, hence the i + 1. The
            // id then names the cell, as in "fruit_101".
            int id = FruitCatalogue.IdOf(i + 1);
            string sprite = SlotsController.FruitSprite(id);
            // Five cells to a row, filled from the top left: columns are 170 apart and centred on
            // 0, rows 160 apart. For i = 7 the column is 2 and the row 1, which gives (0, 172).
            var pos = new Vector2(-340f + 170f * (i % 5), 332f - 160f * (i / 5));
            var cell = BoardSceneTool.Sprite(grid, "fruit_" + id.ToString(CultureInfo.InvariantCulture), sprite, new Vector2(104f, 104f), pos);
            Text(cell, "Text", "0", 30f, new Vector2(0f, -70f), Dark, 140f);
        }
        // The extra label hangs on the cell of fruit 101, the fruit the offers above picture, and
        // is left out if the catalogue yields no such cell.
        if (grid.Find("fruit_101") is { } first)
        {
            var plus = Text(first, "txt_fruit+1", "", 44f, new Vector2(0f, 40f), Orange, 140f).GetComponent<Label>()!;
            plus.OutlineColor = Color.White;
        }
        Button(panel, "btn_redeem", "集齐兑换", new Vector2(420f, 110f), new Vector2(0f, -690f));
        panel.AddComponent<ADFruitPanelController>();
    }

    static void BuildMenu(Node ui)
    {
        var panel = Frame(ui, UIPanelName.UI_PANEL_MENU, "个人中心", new Vector2(900f, 1400f), "btn_back");

        var card = PlateAt(panel, "card", new Vector2(820f, 260f), new Vector2(0f, 440f));
        BoardSceneTool.Sprite(card, "icon", SceneArtName.Avatar, new Vector2(170f, 170f), new Vector2(-290f, 0f));
        Text(card, "name", MenuPanelController.GuestName, 44f, new Vector2(-30f, 70f), Dark, 300f);
        Text(card, "id", "", 34f, new Vector2(-30f, 8f), Dark, 300f);
        Text(card, "version", "", 30f, new Vector2(-30f, -52f), new Color(0.5f, 0.45f, 0.4f), 300f);
        var bind = Button(card, "btn_wechat", "绑定微信", new Vector2(230f, 96f), new Vector2(280f, 0f));
        // The caption moves 22 to the right to make room for the mark at -82.
        bind.Find("text")!.LocalPosition = new Vector2(22f, 0f);
        bind.Find("text")!.GetComponent<Label>()!.FontSize = 38f;
        var logo = BoardSceneTool.Sprite(bind, "logo", SceneArtName.White, new Vector2(34f, 34f), new Vector2(-82f, 0f));
        logo.GetComponent<Image>()!.Color = new Color(0.3f, 0.85f, 0.35f);
        // Shares the logo's place and is slightly larger, 40 against 34, so it covers the logo
        // whenever both are shown.
        BoardSceneTool.Sprite(bind, "load", SceneArtName.RoundButton, new Vector2(40f, 40f), new Vector2(-82f, 0f));

        var balance = PlateAt(panel, "balance", new Vector2(820f, 150f), new Vector2(0f, 210f));
        BoardSceneTool.Sprite(balance, "token_icon", "com_img_token", new Vector2(64f, 64f), new Vector2(-350f, 0f));
        Text(balance, "token", "", 38f, new Vector2(-215f, 0f), Dark, 200f);
        BoardSceneTool.Sprite(balance, "coin_icon", "com_img_coin", new Vector2(64f, 64f), new Vector2(-80f, 0f));
        Text(balance, "coin", "", 38f, new Vector2(40f, 0f), Dark, 170f);
        Button(balance, "button_redeem", "提现", new Vector2(200f, 96f), new Vector2(290f, 0f));

        // The four buttons are 150 apart and 120 high, leaving gaps of 30. Their y values are
        // relative to the list's origin at -230, so the first one lies at 80 in the panel.
        var list = panel.CreateChild("list");
        list.LocalPosition = new Vector2(0f, -230f);
        Button(list, "button_theme", "主题", new Vector2(640f, 120f), new Vector2(0f, 310f));
        Button(list, "button_fruit", "水果兑换", new Vector2(640f, 120f), new Vector2(0f, 160f));
        Button(list, "button_setting", "设置", new Vector2(640f, 120f), new Vector2(0f, 10f));
        Button(list, "button_signin", "每日签到", new Vector2(640f, 120f), new Vector2(0f, -140f));
        panel.AddComponent<MenuPanelController>();
    }

    static void BuildSetting(Node ui)
    {
        var panel = Frame(ui, UIPanelName.UI_PANEL_SETTING, "设置", new Vector2(860f, 1000f), "btn_close");
        // SettingPanelController finds its nodes by paths that start with "Image/", so this
        // otherwise empty node has to keep its name and its place directly under the panel.
        var body = panel.CreateChild("Image");
        // The switch sits on a row whose origin lies left of the frame, so the knob's two places are x 406 and 515.
        var sound = body.CreateChild("Sound");
        sound.LocalPosition = new Vector2(-460f, 270f);
        Text(sound, "caption", "音效", 44f, new Vector2(250f, 0f), Dark, 200f);
        // The on and off pictures lie on the same spot and ShowMute shows one of them. Each has
        // its word on the side the knob leaves free: with sound on the knob spans 471 to 559 and
        // the word is centred at 400.
        var on = BoardSceneTool.Sprite(sound, "Image_on", SceneArtName.White, new Vector2(240f, 84f), new Vector2(460f, 0f));
        on.GetComponent<Image>()!.Color = new Color(0.25f, 0.62f, 0.3f);
        Text(on, "text", "开", 36f, new Vector2(-60f, 0f), Color.White, 100f);
        var off = BoardSceneTool.Sprite(sound, "Image_off", SceneArtName.White, new Vector2(240f, 84f), new Vector2(460f, 0f));
        off.GetComponent<Image>()!.Color = new Color(0.45f, 0.42f, 0.42f);
        Text(off, "text", "关", 36f, new Vector2(60f, 0f), Color.White, 100f);
        // The whole track takes the tap, not only the knob.
        var track = sound.CreateChild("track");
        track.Size = new Vector2(240f, 84f);
        track.LocalPosition = new Vector2(460f, 0f);
        var hit = track.AddComponent<Image>();
        // Fully transparent, so the on or off picture in the same place stays visible.
        hit.Color = Color.Clear;
        track.AddComponent<Button>();
        // Built in the sound-on position; the controller's ShowMute moves it to match the stored
        // setting.
        AdSceneTool.MakeButton(sound, "Button", SceneArtName.RoundButton, "", new Vector2(88f, 88f), new Vector2(SettingPanelController.KnobOn, 0f));
        Button(body, "Button_1", "用户协议", new Vector2(560f, 116f), new Vector2(0f, 90f));
        Button(body, "Button_2", "隐私政策", new Vector2(560f, 116f), new Vector2(0f, -60f));
        Button(body, "Button_3", "联系我们", new Vector2(560f, 116f), new Vector2(0f, -210f));
        // Must follow the nodes above: the controller's Init looks them up by path a single time
        // and does not search again on later calls.
        panel.AddComponent<SettingPanelController>();
    }

    static void BuildTest(Node ui)
    {
        var panel = Frame(ui, UIPanelName.UI_PANEL_TEST, "测试", new Vector2(900f, 1100f), "btn_close");
        var list = panel.CreateChild("list");
        for (int i = 0; i < TestController.Actions; i++)
        {
            // Two columns, with even indexes on the left and a new row 130 lower after every pair:
            // i = 5 lands at (200, 70). TestController.Captions must hold at least
            // TestController.Actions entries, or the lookup below throws.
            var pos = new Vector2(i % 2 == 0 ? -200f : 200f, 330f - 130f * (i / 2));
            Button(list, "btn_" + i.ToString(CultureInfo.InvariantCulture), TestController.Captions[i], new Vector2(360f, 110f), pos);
        }
        panel.AddComponent<TestController>();
    }

    /// <summary>The debug button on the home screen, left of the menu button.</summary>
    public static void BuildTestButton(Node buttons)
    {
        var node = BoardSceneTool.Sprite(buttons, "btn_test", "com_btn_yellow", new Vector2(110f, 90f), new Vector2(320f, 740f));
        // This button is assembled by hand from a sprite, so the picture is made a raycast target
        // explicitly before the Button component is added.
        node.GetComponent<Image>()!.RaycastTarget = true;
        node.AddComponent<Button>();
        Text(node, "text", "测试", 34f, Vector2.Zero, AdSceneTool.OnYellow, 110f);
        node.AddComponent<GameBtnTestController>();
    }
}
