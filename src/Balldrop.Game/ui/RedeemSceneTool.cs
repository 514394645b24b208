/*
 * Assembles the node trees of the cash-out screens: each panel hangs under the UI node, is filled
 * with sprites, labels and buttons, and gets its controller last. Build runs one method per
 * screen, and these share small helpers that lean on BoardSceneTool and AdSceneTool for the basic
 * nodes. Positions count from the parent's centre with y pointing up. Creation order matters,
 * since a later sibling is drawn over an earlier one. No tap is handled and no live value filled
 * in here: labels created empty wait for the controllers, which find them by node name, so a
 * renamed node must be renamed there too.
 */
using System.Numerics;
using Balldrop.Engine;

namespace Balldrop.Game;

/// <summary>
/// Builds the cash-out screens on the UI layer: the cash-out screen with its bind prompt, notice and rules, the
/// history, the failure dialog, the switch-account dialog and the account provider's consent step. Node names
/// are the ones the controllers look up.
/// </summary>
public static class RedeemSceneTool
{
    /// <summary>
    /// The layout size that the positions are worked out on: x runs from -540 to 540 and y from
    /// -960 to 960, so a title at y 840 sits 120 below the top edge.
    /// </summary>
    static readonly Vector2 Screen = new(1080f, 1920f);
    static readonly Color Dark = new(0.3f, 0.25f, 0.2f);
    static readonly Color Orange = new(0.9f, 0.45f, 0.05f);
    static readonly Color Card = new(1f, 0.97f, 0.9f, 1f);

    /// <summary>The number of token-option buttons the screen holds.</summary>
    public const int TokenButtons = 3;

    /// <summary>
    /// Adds the five panels as siblings in drawing order, the consent step last, so that it lies
    /// over the others when it opens on top of them. A second call on the same node would add a
    /// second set under the same names.
    /// </summary>
    public static void Build(Node ui)
    {
        BuildRedeem(ui);
        BuildHistory(ui);
        BuildFailTip(ui);
        BuildBindTip(ui);
        BuildConsent(ui);
    }

    /// <summary>
    /// Wraps BoardSceneTool.Text for a single line: the box is 1.6 times the font size high (size
    /// 40 gives 64), so longer text needs a box of its own. The position is the box's centre, so
    /// left-aligned text starts at x minus half the width: the nickname at -20 with width 560
    /// starts at -300, just right of the avatar, which ends at -305.
    /// </summary>
    static Node Label(Node parent, string name, string text, float size, Vector2 pos, Color color, float width = 760f, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var node = BoardSceneTool.Text(parent, name, text, size, new Vector2(width, size * 1.6f), pos, color);
        node.GetComponent<Label>()!.Alignment = align;
        return node;
    }

    /// <summary>
    /// Dims what lies behind a dialog and, as a raycast target, catches the taps that miss it. It
    /// must be created before the dialog's frame, or it would cover the frame.
    /// </summary>
    static Node Shade(Node panel)
    {
        var mask = panel.CreateChild("mask");
        // One and a half screens, 1620 × 2880, so 270 to spare at each side and 480 above and
        // below when the view is larger than the layout.
        mask.Size = Screen * 1.5f;
        var image = mask.AddComponent<Image>();
        image.Color = new Color(0f, 0f, 0f, 0.6f);
        image.RaycastTarget = true;
        return mask;
    }

    /// <summary>
    /// Returns the full-screen panel, not the visible frame, so children added to the result are
    /// placed from the screen's centre. A caller that wants the frame itself finds it as
    /// "panel_tips_bg". The default y lifts the frame 40 above the centre.
    /// </summary>
    static Node Dialog(Node parent, string name, Vector2 frame, float y = 40f)
    {
        var panel = parent.CreateChild(name);
        panel.Size = Screen;
        Shade(panel);
        var bg = BoardSceneTool.Sprite(panel, "panel_tips_bg", SceneArtName.PanelBackground, frame, new Vector2(0f, y));
        // The frame takes taps too, so one that lands between its buttons stops at the frame.
        bg.GetComponent<Image>()!.RaycastTarget = true;
        return panel;
    }

    /// <summary>
    /// A plain rectangle: the white sprite takes on the given colour. It is left without a raycast
    /// setting, so callers that need taps caught set RaycastTarget themselves, as Backdrop and
    /// Field do.
    /// </summary>
    static Node Box(Node parent, string name, Vector2 size, Vector2 pos, Color color)
    {
        var node = BoardSceneTool.Sprite(parent, name, SceneArtName.White, size, pos);
        node.GetComponent<Image>()!.Color = color;
        return node;
    }

    /// <summary>A full screen's night sky, which swallows the taps meant for the board under it.</summary>
    static void Backdrop(Node panel)
    {
        // Fully opaque, unlike the 0.6 black of Shade, because the cash-out and history panels are
        // whole screens and not dialogs over something still visible. It has to be the panel's
        // first child to stay behind the rest.
        var bg = Box(panel, "bg", Screen * 1.5f, Vector2.Zero, new Color(0.2f, 0.1f, 0.36f, 1f));
        bg.GetComponent<Image>()!.RaycastTarget = true;
    }

    /// <summary>
    /// The same button for both full screens, level with their titles: 180 wide at x -420, its left
    /// edge lies at -510, 30 inside the layout.
    /// </summary>
    static Node Back(Node panel) =>
        AdSceneTool.MakeButton(panel, "btn_back", "com_btn_gray", "返回", new Vector2(180f, 90f), new Vector2(-420f, 840f));

    /// <summary>
    /// Builds the page first and its three pop-ups after it. The pop-ups are children of this
    /// panel, so they are drawn over the page and vanish with it, and each starts inactive.
    /// </summary>
    static void BuildRedeem(Node ui)
    {
        var panel = ui.CreateChild(UIPanelName.UI_PANEL_REDEEM);
        panel.Size = Screen;
        Backdrop(panel);
        Label(panel, "title", "提现", 64f, new Vector2(0f, 840f), AdSceneTool.TitleColor, 400f).GetComponent<Label>()!.OutlineColor = new Color(0.25f, 0.1f, 0.35f, 1f);
        Back(panel);

        // The account card: avatar, nickname and the player's id.
        var card = Box(panel, "card", new Vector2(960f, 200f), new Vector2(0f, 650f), Card);
        BoardSceneTool.Sprite(card, "icon", SceneArtName.Avatar, new Vector2(150f, 150f), new Vector2(-380f, 0f));
        Label(card, "name", "未绑定微信", 46f, new Vector2(-20f, 35f), Dark, 560f, TextAnchor.MiddleLeft);
        Label(card, "id", "", 36f, new Vector2(-20f, -40f), new Color(0.5f, 0.45f, 0.4f), 560f, TextAnchor.MiddleLeft);

        // The two balances and what they are worth.
        foreach (var (name, icon, caption, x) in new[] { ("token", "com_img_token", "我的金币", -245f), ("coin", "com_img_coin", "我的现金", 245f) })
        {
            // The name is the stem of three nodes: "token" gives "token_box", with "token" for the
            // balance and "token_output" for its worth inside. Boxes 470 wide at ±245 leave a gap
            // of 20 and end at ±480, flush with the 960 wide account card.
            var box = Box(panel, name + "_box", new Vector2(470f, 260f), new Vector2(x, 390f), Card);
            BoardSceneTool.Sprite(box, "icon", icon, new Vector2(70f, 70f), new Vector2(-170f, 70f));
            Label(box, "caption", caption, 38f, new Vector2(30f, 70f), Dark, 320f, TextAnchor.MiddleLeft);
            Label(box, name, "", 58f, new Vector2(0f, -10f), Orange, 440f);
            Label(box, name + "_output", "", 34f, new Vector2(0f, -85f), new Color(0.5f, 0.45f, 0.4f), 440f);
        }

        // The cash option.
        Label(panel, "cash_caption", "现金提现", 40f, new Vector2(-300f, 200f), Color.White, 360f, TextAnchor.MiddleLeft);
        // The caption is empty because the amount is a label of its own below, coloured and filled
        // separately. The button shares x -325 and its size with the first token option, so the
        // two line up.
        var cash = AdSceneTool.MakeButton(panel, "btn_cash", SceneArtName.White, "", new Vector2(290f, 150f), new Vector2(-325f, 80f));
        cash.GetComponent<Image>()!.Color = Card;
        Label(cash, "amount", "", 50f, Vector2.Zero, Orange, 280f);
        // The selection mark is a bar along the bottom edge: the button reaches down to -75, and a
        // bar 12 high centred at -69 ends exactly there. The token options use the same numbers.
        var cashSelect = BoardSceneTool.Sprite(cash, "image_select", SceneArtName.White, new Vector2(290f, 12f), new Vector2(0f, -69f));
        cashSelect.GetComponent<Image>()!.Color = Orange;
        AdSceneTool.MakeButton(panel, "btn_rule", "com_btn_gray", "提现规则", new Vector2(230f, 80f), new Vector2(360f, 200f));

        // The token options.
        Label(panel, "token_caption", "金币兑换", 40f, new Vector2(-300f, -40f), Color.White, 360f, TextAnchor.MiddleLeft);
        for (int i = 0; i < TokenButtons; i++)
        {
            // Three columns at x -325, 0 and 325, each 290 wide with a gap of 35. The index in the
            // name runs from 0 to TokenButtons - 1. A fourth column would be centred at 650,
            // beyond the layout's edge at 540, so raising the constant also means a new spacing.
            var btn = AdSceneTool.MakeButton(panel, "btn_token_" + i, SceneArtName.White, "", new Vector2(290f, 150f), new Vector2(-325f + 325f * i, -220f));
            btn.GetComponent<Image>()!.Color = Card;
            Label(btn, "output", "", 50f, Vector2.Zero, Orange, 280f);
            var select = BoardSceneTool.Sprite(btn, "image_select", SceneArtName.White, new Vector2(290f, 12f), new Vector2(0f, -69f));
            select.GetComponent<Image>()!.Color = Orange;
            // The dot overhangs the button's top right corner by 5 each way: 130 + 20 against 145,
            // and 60 + 20 against 75.
            BoardSceneTool.Sprite(btn, "image_new", SceneArtName.RedDot, new Vector2(40f, 40f), new Vector2(130f, 60f));
            // The tag straddles the top edge: it spans y 68 to 116 while the button ends at 75.
            // The label hangs inside it, so hiding the tag hides its text as well.
            var times = Box(btn, "image_times", new Vector2(220f, 48f), new Vector2(0f, 92f), Orange);
            Label(times, "times", "", 28f, Vector2.Zero, Color.White, 220f);
            // Each option has its own controller, added once its children exist. Child names such
            // as "output" and "image_select" repeat in each option, so a search for them has to
            // start at the button and not at the panel.
            var item = btn.AddComponent<RedeemItemController>();
            item.color1 = Orange;
            item.color2 = new Color(0.55f, 0.55f, 0.55f, 1f);
        }

        AdSceneTool.MakeButton(panel, "btn_redeem", "com_btn_yellow", "立即提现", new Vector2(560f, 140f), new Vector2(0f, -420f));
        AdSceneTool.MakeButton(panel, "btn_transactions", "com_btn_gray", "提现记录", new Vector2(300f, 90f), new Vector2(0f, -580f));
        Label(panel, "note", "金币按 100000:1 兑换为现金，提现到绑定的微信账号", 30f, new Vector2(0f, -700f), new Color(1f, 1f, 1f, 0.8f), 960f);

        // The bind prompt.
        var tip = panel.CreateChild("tip");
        // A child created in code gets the screen's size explicitly; its mask and frame are then
        // laid out round the same centre as the page.
        tip.Size = Screen;
        Shade(tip);
        BoardSceneTool.Sprite(tip, "frame", SceneArtName.PanelBackground, new Vector2(860f, 700f), new Vector2(0f, 40f)).GetComponent<Image>()!.RaycastTarget = true;
        AdSceneTool.HeaderTitle(tip, "title", "绑定微信", 700f);
        Label(tip, "desc", "提现需要先绑定微信账号", 42f, new Vector2(0f, 100f), Dark);
        // The button's own caption stays empty; "login_text" carries the words, so that they and
        // the loading ring, which share the centre, can be switched separately.
        var login = AdSceneTool.MakeButton(tip, "btn_login", "com_btn_yellow", "", new Vector2(460f, 130f), new Vector2(0f, -110f));
        Label(login, "login_text", "立即绑定", 44f, Vector2.Zero, AdSceneTool.OnYellow, 460f);
        var loading = BoardSceneTool.Sprite(login, "loading", SceneArtName.ProgressFill, new Vector2(80f, 80f), Vector2.Zero).GetComponent<Image>()!;
        // Filled radially to 0.75, the sprite shows three quarters of a turn. The gap is what
        // makes a rotation visible; a full ring would look the same at each angle.
        loading.Type = ImageType.Filled;
        loading.FillMethod = FillMethod.Radial360;
        loading.FillAmount = 0.75f;
        loading.Node.SetActive(false);
        // Centred 40 in from the frame's corner: the frame is 860 × 700 at y 40, so its right edge
        // is at 430 and its top at 390. The rules' frame is 900 wide, which moves its button to x
        // 410.
        AdSceneTool.MakeButton(tip, "btn_close_wechat", SceneArtName.CloseButton, "", new Vector2(90f, 90f), new Vector2(390f, 350f));
        tip.SetActive(false);

        // The notice after a payout request.
        var succ = panel.CreateChild("succ_tip");
        // Built like the bind prompt, with its own mask and frame, so each pop-up works without
        // the others. The "text" label is left empty for the message of the request at hand.
        succ.Size = Screen;
        Shade(succ);
        BoardSceneTool.Sprite(succ, "frame", SceneArtName.PanelBackground, new Vector2(860f, 700f), new Vector2(0f, 40f)).GetComponent<Image>()!.RaycastTarget = true;
        AdSceneTool.HeaderTitle(succ, "title", "提现申请已提交", 700f);
        Label(succ, "text", "", 36f, new Vector2(0f, 110f), Dark, 760f);
        AdSceneTool.MakeButton(succ, "btn_to_history", "com_btn_yellow", "查看记录", new Vector2(400f, 130f), new Vector2(0f, -110f));
        AdSceneTool.MakeButton(succ, "btn_close_succ", SceneArtName.CloseButton, "", new Vector2(90f, 90f), new Vector2(390f, 350f));
        succ.SetActive(false);

        // The rules.
        var rule = panel.CreateChild("rule_tip");
        rule.Size = Screen;
        Shade(rule);
        BoardSceneTool.Sprite(rule, "frame", SceneArtName.PanelBackground, new Vector2(900f, 700f), new Vector2(0f, 40f)).GetComponent<Image>()!.RaycastTarget = true;
        AdSceneTool.HeaderTitle(rule, "title", "提现规则", 700f);
        // Uses BoardSceneTool.Text directly, because Label would give size 36 a box only 57.6
        // high, and the rules need 440 for several lines. The wording comes from
        // RedeemPanelController, which keeps it in one place.
        var rules = BoardSceneTool.Text(rule, "text", RedeemPanelController.RuleText, 36f, new Vector2(760f, 440f), new Vector2(0f, -20f), Dark).GetComponent<Label>()!;
        rules.Alignment = TextAnchor.MiddleLeft;
        AdSceneTool.MakeButton(rule, "btn_close_rule", SceneArtName.CloseButton, "", new Vector2(90f, 90f), new Vector2(410f, 350f));
        rule.SetActive(false);

        // Added after the whole tree, pop-ups included, so that a look-up by name finds each node
        // whenever the controller makes it. Inactive pop-ups are already in place by then.
        panel.AddComponent<RedeemPanelController>();
    }

    /// <summary>
    /// Builds the fixed parts of the list: heading, column captions, an empty container for the
    /// rows, a hidden row to serve as template and a hidden line for an empty history.
    /// </summary>
    static void BuildHistory(Node ui)
    {
        var panel = ui.CreateChild(UIPanelName.UI_PANEL_REDEEM_HISTORY);
        panel.Size = Screen;
        Backdrop(panel);
        Label(panel, "title", "提现记录", 64f, new Vector2(0f, 840f), AdSceneTool.TitleColor, 400f).GetComponent<Label>()!.OutlineColor = new Color(0.25f, 0.1f, 0.35f, 1f);
        Back(panel);
        var header = Box(panel, "header", new Vector2(960f, 80f), new Vector2(0f, 700f), new Color(0.25f, 0.1f, 0.35f, 0.9f));
        // These x positions are the columns that HistoryRow fills: amount at -350, cost near -110,
        // time at 150 and state at 380. Move a column in both places, or the captions no longer
        // stand over their values.
        foreach (var (text, x) in new[] { ("提现金额", -350f), ("消耗", -110f), ("时间", 150f), ("状态", 380f) })
            Label(header, "h_" + text, text, 34f, new Vector2(x, 0f), Color.White, 220f);
        var content = panel.CreateChild("content");
        // The header is 80 high at y 700 and so ends at 660; the container's origin lies 10 below
        // that. Its height starts at zero because it holds no rows yet.
        content.LocalPosition = new Vector2(0f, 650f);
        content.Size = new Vector2(960f, 0f);
        // The template hangs under the panel and not under "content", so it does not count among
        // the rows. HistoryRow returns an active node, which is why it is switched off here.
        HistoryRow(panel, "item_template").SetActive(false);
        Label(panel, "no_record", "暂无提现记录", 44f, new Vector2(0f, 300f), Color.White, 600f).SetActive(false);
        panel.AddComponent<CashHistoryController>();
    }

    /// <summary>One history row: the amount paid out, what it took, the time and the state.</summary>
    public static Node HistoryRow(Node parent, string name)
    {
        var item = Box(parent, name, new Vector2(960f, 190f), Vector2.Zero, Card);
        Label(item, "output", "", 44f, new Vector2(-350f, 0f), Orange, 220f);
        BoardSceneTool.Sprite(item, "icon", "com_img_token", new Vector2(44f, 44f), new Vector2(-200f, 0f));
        Label(item, "input", "", 34f, new Vector2(-90f, 0f), Dark, 180f);
        Label(item, "time", "", 28f, new Vector2(150f, 0f), Dark, 300f);
        Label(item, "state", "", 36f, new Vector2(380f, 0f), Dark, 180f);
        item.AddComponent<CashHistoryItemController>();
        return item;
    }

    /// <summary>
    /// Content hangs from the frame here, not from the panel, so its offsets start 40 above the
    /// screen's centre: the button at y -220 stands at -180 on the screen.
    /// </summary>
    static void BuildFailTip(Node ui)
    {
        var panel = Dialog(ui, UIPanelName.UI_PANEL_REDEEM_FAIL, new Vector2(860f, 700f));
        // Relies on the name that Dialog gives its frame. If that name changes, the result is null
        // and building the next child fails.
        var frame = panel.Find("panel_tips_bg")!;
        AdSceneTool.HeaderTitle(frame, "title", "提现失败", 700f, 0f);
        var desc = BoardSceneTool.Text(frame, "text_description", "", 40f, new Vector2(740f, 240f), new Vector2(0f, 20f), Dark).GetComponent<Label>()!;
        desc.Alignment = TextAnchor.MiddleCenter;
        // Named as every dialog's way out, so that the back key takes it too.
        AdSceneTool.MakeButton(frame, BackKeyController.CloseButton, "com_btn_yellow", "我知道了", new Vector2(400f, 130f), new Vector2(0f, -220f));
        panel.AddComponent<RedeemFailTipContriller>();
    }

    /// <summary>
    /// Sets the two accounts side by side for comparison, one row each, with the choice to stay or
    /// to switch beneath.
    /// </summary>
    static void BuildBindTip(Node ui)
    {
        var panel = Dialog(ui, UIPanelName.UI_PANEL_WECHAT_BIND, new Vector2(900f, 1000f));
        AdSceneTool.HeaderTitle(panel, "header", "切换账号", 1000f);
        Label(panel, "desc", "该微信已绑定其他游戏账号，是否切换到该账号？", 36f, new Vector2(0f, 330f), Dark, 820f);
        BoardSceneTool.Sprite(panel, "icon", SceneArtName.Avatar, new Vector2(130f, 130f), new Vector2(0f, 200f));
        Label(panel, "name", "", 40f, new Vector2(0f, 100f), Dark, 700f);
        foreach (var (suffix, caption, y) in new[] { ("1", "已绑定账号", 10f), ("2", "当前账号", -140f) })
        {
            // The suffix ties a row to its account: "1" is the one already bound, "2" the current
            // one, giving "token1" and "coin1" against "token2" and "coin2". Swapping the suffixes
            // would show the balances under the wrong caption. Rows 130 high, 150 apart, leave a
            // gap of 20.
            var row = Box(panel, "row" + suffix, new Vector2(780f, 130f), new Vector2(0f, y), Card);
            Label(row, "caption", caption, 34f, new Vector2(-250f, 0f), Dark, 260f);
            BoardSceneTool.Sprite(row, "token_icon", "com_img_token", new Vector2(50f, 50f), new Vector2(-90f, 0f));
            Label(row, "token" + suffix, "", 36f, new Vector2(40f, 0f), Orange, 180f, TextAnchor.MiddleLeft);
            BoardSceneTool.Sprite(row, "coin_icon", "com_img_coin", new Vector2(50f, 50f), new Vector2(180f, 0f));
            Label(row, "coin" + suffix, "", 36f, new Vector2(300f, 0f), Orange, 160f, TextAnchor.MiddleLeft);
        }
        AdSceneTool.MakeButton(panel, "btn_cancle", "com_btn_gray", "取消", new Vector2(330f, 130f), new Vector2(-190f, -340f));
        AdSceneTool.MakeButton(panel, "btn_confirm", "com_btn_yellow", "切换", new Vector2(330f, 130f), new Vector2(190f, -340f));
        panel.AddComponent<WeChatBindTipController>();
    }

    /// <summary>
    /// An input box from three parts: a white rectangle that takes the tap, a label that shows the
    /// text, and the TextField that links them. The label is 620 wide in a box of 660, which leaves
    /// a margin of 20 at each side.
    /// </summary>
    static Node Field(Node parent, string name, string placeholder, Vector2 pos, bool secret)
    {
        var node = Box(parent, name, new Vector2(660f, 110f), pos, Color.White);
        node.GetComponent<Image>()!.RaycastTarget = true;
        var text = Label(node, "text", "", 40f, Vector2.Zero, Dark, 620f, TextAnchor.MiddleLeft);
        var field = node.AddComponent<TextField>();
        field.Display = text.GetComponent<Label>();
        field.Placeholder = placeholder;
        field.TextColor = Dark;
        // Set per field by the caller: false for the account name, true for the password.
        field.Secret = secret;
        return node;
    }

    /// <summary>
    /// The refusing button bears BackKeyController.CloseButton as its name, so the back key counts
    /// as a refusal and can never stand for consent. The allowing button has a name of its own.
    /// </summary>
    static void BuildConsent(Node ui)
    {
        var panel = Dialog(ui, UIPanelName.UI_PANEL_ACCOUNT_CONSENT, new Vector2(900f, 1080f));
        AdSceneTool.HeaderTitle(panel, "header", "微信授权", 1080f);
        Label(panel, "desc", "Balldrop 弹珠大奖 申请获得你的昵称和头像", 36f, new Vector2(0f, 380f), Dark, 820f);
        Label(panel, "account_caption", "账号", 36f, new Vector2(-250f, 290f), Dark, 200f, TextAnchor.MiddleLeft);
        Field(panel, "account", "字母、数字或 ._-", new Vector2(0f, 220f), secret: false);
        Label(panel, "password_caption", "密码", 36f, new Vector2(-250f, 120f), Dark, 200f, TextAnchor.MiddleLeft);
        Field(panel, "password", "8 位以上", new Vector2(0f, 50f), secret: true);
        // Created empty, so no message shows until one is set; its place between the fields and
        // the note is reserved, and nothing shifts when it appears.
        Label(panel, "error", "", 34f, new Vector2(0f, -60f), new Color(0.85f, 0.2f, 0.15f), 820f);
        Label(panel, "note", "新账号名会直接开通", 30f, new Vector2(0f, -130f), new Color(0.5f, 0.45f, 0.4f), 820f);
        AdSceneTool.MakeButton(panel, BackKeyController.CloseButton, "com_btn_gray", "拒绝", new Vector2(330f, 130f), new Vector2(-190f, -330f));
        AdSceneTool.MakeButton(panel, "btn_allow", "com_btn_yellow", "允许", new Vector2(330f, 130f), new Vector2(190f, -330f));
        panel.AddComponent<AccountConsentController>();
    }
}
