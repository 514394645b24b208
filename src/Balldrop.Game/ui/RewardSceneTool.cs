/*
 * Lays out the reward dialogs as node trees under the UI node, from a common AdSceneTool frame
 * with sprites, labels and buttons added to it. Build runs one method per dialog, and each method
 * adds the dialog's controller after the nodes that controller looks up. Later siblings are drawn
 * over earlier ones, so the order of calls decides both which dialog covers which and what
 * overlaps inside one. Node names are the contract with the controllers, while texts and amounts
 * given here are starting values. The height passed to HeaderTitle repeats the frame's height, so
 * the two change together.
 */
using System.Numerics;
using Balldrop.Engine;

namespace Balldrop.Game;

/// <summary>
/// Builds the reward screens on the UI layer: the lucky wheel, the piggy bank with its first bonus and key lottery,
/// the slot machines' reward list and the reward dialog (last, so it opens over the others), each a dialog frame like
/// the ad offers', its buttons named as the controllers look them up.
/// </summary>
public static class RewardSceneTool
{
    /// <summary>
    /// Internal rather than private, so other code in the assembly can read these two text colours;
    /// a change here may show outside these dialogs.
    /// </summary>
    internal static readonly Color Dark = new(0.3f, 0.25f, 0.2f);
    internal static readonly Color Orange = new(0.9f, 0.45f, 0.05f);

    /// <summary>The reward screens under <paramref name="ui"/>.</summary>
    public static void Build(Node ui)
    {
        BuildSpin(ui);
        BuildCharge(ui);
        BuildChargeSpin(ui);
        BuildChargeExtra(ui);
        BuildRewardList(ui);
        BuildRewardTip(ui);
    }

    /// <summary>
    /// Groups the wheel and the progress line under nodes of their own, so each moves as a block
    /// and its children are placed from the group's centre.
    /// </summary>
    static void BuildSpin(Node ui)
    {
        var panel = AdSceneTool.Panel(ui, UIPanelName.UI_PANEL_AD_SPIN, new Vector2(1000f, 1640f));
        AdSceneTool.HeaderTitle(panel, "title", "幸运转盘", 1640f);
        var wheel = panel.CreateChild("wheel");
        wheel.LocalPosition = new Vector2(0f, 200f);
        // The disc and the pointer are siblings, so the disc can turn without taking the pointer
        // along. The disc is 860 across, so its radius is 430, and the pointer at y 430 is centred
        // on the rim.
        BoardSceneTool.Sprite(wheel, "spin", "spin_wheel", new Vector2(860f, 860f), Vector2.Zero);
        BoardSceneTool.Sprite(wheel, "pointer", "spin_pointer", new Vector2(90f, 120f), new Vector2(0f, 430f));
        var spin = AdSceneTool.WatchButton(panel, "btn_spin", "开始抽奖", new Vector2(0f, -350f));
        // WatchButton supplies this mark; it starts hidden, since the button reads as a plain
        // draw. The look-up depends on that child's name and fails at once if it is missing.
        spin.Find("ads_img")!.SetActive(false);
        var progress = panel.CreateChild("progress");
        progress.LocalPosition = new Vector2(0f, -480f);
        AdSceneTool.Label(progress, "desc", "每转5次可领取累积奖励", 34f, new Vector2(0f, 44f), Dark);
        BoardSceneTool.Sprite(progress, "bg", SceneArtName.ProgressBack, new Vector2(462f, 28f), new Vector2(-40f, 0f));
        // Lies exactly over "bg", with the same size and position, and is drawn after it.
        // FillAmount runs from 0 to 1, so 0.4 would uncover 184.8 of the 462 units; it starts at 0
        // to agree with the "(0/5)" beside it.
        var fill = BoardSceneTool.Sprite(progress, "fill", SceneArtName.ProgressFill, new Vector2(462f, 28f), new Vector2(-40f, 0f)).GetComponent<Image>()!;
        fill.Type = ImageType.Filled;
        fill.FillAmount = 0f;
        // The step of five is written out both here and in the caption above the bar, so a
        // different step has to be changed in both texts.
        AdSceneTool.Label(progress, "text", "(0/5)", 34f, new Vector2(250f, 0f), Orange, 120f);
        var extra = AdSceneTool.MakeButton(panel, "btn_extra", "com_btn_gray", "待领取", new Vector2(400f, 120f), new Vector2(0f, -610f));
        // MakeButton is used for this button instead of WatchButton, so the mark is added by hand,
        // under the same name and hidden at first.
        BoardSceneTool.Sprite(extra, "ads_img", SceneArtName.AdMark, new Vector2(56f, 56f), new Vector2(-160f, 0f)).SetActive(false);
        AdSceneTool.MakeButton(panel, "btn_back", SceneArtName.CloseButton, "", new Vector2(90f, 90f), new Vector2(450f, 810f));
        panel.AddComponent<ADSpinController>();
    }

    /// <summary>
    /// "img_content" and "bottom" are only groups: they get no position, so their children's
    /// coordinates count from the panel's centre.
    /// </summary>
    static void BuildCharge(Node ui)
    {
        var panel = AdSceneTool.Panel(ui, UIPanelName.UI_PANEL_CHARGE, new Vector2(860f, 1000f));
        AdSceneTool.HeaderTitle(panel, "title", "存钱罐", 1000f);
        var content = panel.CreateChild("img_content");
        BoardSceneTool.Sprite(content, "MovieClip", SceneArtName.PiggyBank, new Vector2(260f, 260f), new Vector2(0f, 240f));
        var value = BoardSceneTool.Sprite(content, "Img_value", SceneArtName.Toast, new Vector2(420f, 90f), new Vector2(0f, 60f));
        var text = AdSceneTool.Label(value, "Text", "0", 56f, Vector2.Zero, new Color(1f, 0.86f, 0.3f), 400f);
        text.GetComponent<Label>()!.OutlineColor = new Color(0.35f, 0.15f, 0f, 0.9f);
        AdSceneTool.Label(content, "tip", "每次观看完整视频，存钱罐都会变多", 34f, new Vector2(0f, -30f), Dark);
        var claim = AdSceneTool.MakeButton(content, "Button", "com_btn_yellow", "", new Vector2(420f, 130f), new Vector2(0f, -150f));
        // The button has two lines, so its own caption is empty and two labels share it. The first
        // takes its text from ChargeTipController's constant, which keeps the starting text and
        // the controller's in step.
        AdSceneTool.Label(claim, "Text", ChargeTipController.ClaimTomorrow, 44f, new Vector2(0f, 8f), AdSceneTool.OnYellow, 400f);
        AdSceneTool.Label(claim, "Desc", "攒满一天，明日领取", 26f, new Vector2(0f, -38f), AdSceneTool.OnYellow, 400f);
        var bottom = panel.CreateChild("bottom");
        AdSceneTool.Label(bottom, "Changes", "抽奖机会：0", 36f, new Vector2(0f, -260f), Dark);
        AdSceneTool.MakeButton(bottom, "btn_lottery", "com_btn_yellow", "钥匙抽奖", new Vector2(360f, 110f), new Vector2(0f, -370f));
        AdSceneTool.CloseButton(panel, new Vector2(390f, 500f));
        panel.AddComponent<ChargeTipController>();
    }

    static void BuildChargeSpin(Node ui)
    {
        var panel = AdSceneTool.Panel(ui, UIPanelName.UI_PANEL_CHARGE_SPIN, new Vector2(900f, 1200f));
        AdSceneTool.HeaderTitle(panel, "title", "钥匙抽奖", 1200f);
        var content = panel.CreateChild("content");
        content.LocalPosition = new Vector2(0f, 190f);
        // Eight cells round a 3 × 3 square, clockwise from the top left, and the middle.
        Vector2[] at = [new(-230f, 230f), new(0f, 230f), new(230f, 230f), new(230f, 0f), new(230f, -230f), new(0f, -230f), new(-230f, -230f), new(-230f, 0f)];
        // Runs parallel to the positions above: entry i is the picture of cell i. The loop counts
        // positions, so a shorter list here would throw and extra entries would be ignored.
        string[] icons = ["spin_1money", "spin_2money", "spin_3money", "spin_1coins", "spin_2coins", "spin_3coins", "spin_2money", "spin_1money"];
        // Names count from 1: i = 0 makes "Image (1)" at the top left, i = 4 makes "Image (5)" at
        // the bottom right with "spin_2coins". Cells with neighbouring numbers touch on the ring,
        // and 8 leads back to 1, so reordering the positions would break a run round the ring.
        for (int i = 0; i < at.Length; i++) Cell(content, "Image (" + (i + 1) + ")", icons[i], at[i]);
        // The middle cell has the bare name "Image" without a number, which keeps it apart from
        // the eight on the ring.
        Cell(content, "Image", SceneArtName.Key, Vector2.Zero);
        var bottom = panel.CreateChild("bottom");
        AdSceneTool.Label(bottom, "Changes", "当前抽奖机会：0", 36f, new Vector2(0f, -200f), Dark);
        // Spans y -60 to -160 and so overlaps the ring's lower row, which reaches down to -140. It
        // stays on top because "bottom" is created after "content".
        var tips = BoardSceneTool.Sprite(bottom, "tips", SceneArtName.Toast, new Vector2(300f, 100f), new Vector2(0f, -110f));
        AdSceneTool.Label(tips, "value", "", 38f, new Vector2(0f, 20f), new Color(1f, 0.86f, 0.3f), 280f);
        AdSceneTool.Label(tips, "time", "", 24f, new Vector2(0f, -24f), Color.White, 280f);
        // An empty node with nothing to draw: it marks a point, the centre of "tips". Move both
        // together.
        bottom.CreateChild("Money").LocalPosition = new Vector2(0f, -110f);
        AdSceneTool.MakeButton(bottom, "Button1", "com_btn_yellow", "抽1次", new Vector2(320f, 120f), new Vector2(-180f, -330f));
        AdSceneTool.MakeButton(bottom, "Button20", "com_btn_yellow", "抽20次", new Vector2(320f, 120f), new Vector2(180f, -330f));
        AdSceneTool.Label(bottom, "rule", "每次消耗钥匙，奖励存入存钱罐", 30f, new Vector2(0f, -440f), Dark);
        AdSceneTool.CloseButton(panel, new Vector2(410f, 600f));
        panel.AddComponent<ChargeSpinTipController>();
    }

    /// <summary>
    /// Stacks a cell from back to front: white tile, picture, highlight, confetti and number badge.
    /// Each cell carries its own controller, and the child names repeat from cell to cell, so
    /// look-ups start at the cell.
    /// </summary>
    static void Cell(Node parent, string name, string icon, Vector2 pos)
    {
        var cell = BoardSceneTool.Sprite(parent, name, SceneArtName.White, new Vector2(200f, 200f), pos);
        BoardSceneTool.Sprite(cell, "Image", icon, new Vector2(130f, 130f), Vector2.Zero);
        var mask = BoardSceneTool.Sprite(cell, "mask", SceneArtName.White, new Vector2(200f, 200f), Vector2.Zero);
        // At an alpha of 0.55 the highlight tints the cell and still lets the picture under it
        // show through.
        mask.GetComponent<Image>()!.Color = new Color(1f, 0.55f, 0.1f, 0.55f);
        BoardSceneTool.Sprite(cell, "Confetti_slots", SceneArtName.StarDust, new Vector2(220f, 220f), Vector2.Zero);
        // Sits flush in the top right corner: 72 plus half of 56 is 100, the tile's edge.
        var num = BoardSceneTool.Sprite(cell, "num", SceneArtName.RedDot, new Vector2(56f, 56f), new Vector2(72f, 72f));
        BoardSceneTool.Text(num, "Text", "", 30f, new Vector2(56f, 40f), Vector2.Zero, Color.White);
        cell.AddComponent<ChargeSpinItemController>();
    }

    static void BuildChargeExtra(Node ui)
    {
        var panel = AdSceneTool.Panel(ui, UIPanelName.UI_PANEL_CHARGE_EXTRA, new Vector2(800f, 820f));
        var bg = panel.CreateChild("Reward_bg");
        AdSceneTool.HeaderTitle(bg, "title", "存钱罐奖励", 820f);
        BoardSceneTool.Sprite(bg, "pig", SceneArtName.PiggyBank, new Vector2(220f, 220f), new Vector2(0f, 190f));
        AdSceneTool.Label(bg, "Value", "", 72f, new Vector2(0f, 20f), Orange, 700f);
        var desc = AdSceneTool.Label(bg, "desc", "", 38f, new Vector2(0f, -100f), Dark, 700f);
        // The label helper takes a width but no height, so the box is enlarged afterwards to give
        // the description room for more than one line.
        desc.Size = new Vector2(700f, 130f);
        AdSceneTool.MakeButton(bg, "btn_ok", "com_btn_yellow", "好的", new Vector2(360f, 120f), new Vector2(0f, -260f));
        panel.AddComponent<ChargeExtraTipController>();
    }

    /// <summary>
    /// These names are the paths RewardTipController.Init searches: "icon", "text", "current" and,
    /// inside that, "icon", "text" and "desc". A name that does not match raises no error there:
    /// the field stays null and that part of the dialog is no longer updated.
    /// </summary>
    static void BuildRewardTip(Node ui)
    {
        var panel = AdSceneTool.Panel(ui, UIPanelName.UI_PANEL_REWARD, new Vector2(860f, 900f));
        AdSceneTool.HeaderTitle(panel, "title", "恭喜获得", 900f);
        // Shares its centre with the icon and is twice its size, so it must come first to shine
        // out from behind it.
        BoardSceneTool.Sprite(panel, "glow", SceneArtName.StarDust, new Vector2(360f, 360f), new Vector2(0f, 170f));
        BoardSceneTool.Sprite(panel, "icon", "com_token_l", new Vector2(180f, 180f), new Vector2(0f, 170f));
        AdSceneTool.Label(panel, "text", "", 80f, new Vector2(0f, 10f), Orange);
        // The balance line is one group, so that ShowContent can hide it whole for rewards that
        // are neither cash nor tokens.
        var current = panel.CreateChild("current");
        current.LocalPosition = new Vector2(0f, -90f);
        BoardSceneTool.Sprite(current, "icon", "com_token_l", new Vector2(50f, 50f), new Vector2(-300f, 0f));
        AdSceneTool.Label(current, "desc", "", 36f, new Vector2(-180f, 0f), Dark, 180f);
        AdSceneTool.Label(current, "text", "", 36f, new Vector2(110f, 0f), Dark, 420f);
        AdSceneTool.MakeButton(panel, RewardTipController.OkButton, "com_btn_yellow", "收下", new Vector2(400f, 130f), new Vector2(0f, -250f));
        AdSceneTool.CloseButton(panel, new Vector2(390f, 450f));
        panel.AddComponent<RewardTipController>();
    }

    // The rewards the reels pay when three symbols of a kind line up.
    static readonly (int Kind, string Text)[] ListRows =
    [
        (1, "三个现金：获得现金奖励"),
        (2, "三个金币：获得大量金币"),
        (3, "三个小球：获得额外小球"),
        (11, "三个转盘：再转一次"),
    ];

    /// <summary>
    /// Builds one row for each entry of ListRows: three copies of the symbol and the text that
    /// explains them.
    /// </summary>
    static void BuildRewardList(Node ui)
    {
        var panel = AdSceneTool.Panel(ui, UIPanelName.UI_PANEL_REWARD_LIST, new Vector2(900f, 960f));
        AdSceneTool.HeaderTitle(panel, "title", "奖励说明", 960f);
        for (int i = 0; i < ListRows.Length; i++)
        {
            var (kind, text) = ListRows[i];
            // Rows stand 150 apart at y 250, 100, -50 and -200, with 20 between them. A fifth
            // would land at -350, on top of the note at -370, so a longer list needs a taller
            // frame or a closer spacing.
            var row = BoardSceneTool.Sprite(panel, "row_" + i, "home_mission_rectangle", new Vector2(780f, 130f), new Vector2(0f, 250f - 150f * i));
            for (int s = 0; s < 3; s++)
                BoardSceneTool.Sprite(row, "symbol_" + s, SceneArtName.SlotsKindSymbol(kind), new Vector2(80f, 80f), new Vector2(-320f + 86f * s, 0f));
            // Symbols stand at x -320, -234 and -148, so the last ends at -108; the text box, 480
            // wide round 130, begins at -110, right beside it.
            AdSceneTool.Label(row, "text", text, 34f, new Vector2(130f, 0f), Dark, 480f);
        }
        AdSceneTool.Label(panel, "note", "奖励由服务器决定，以实际到账为准", 30f, new Vector2(0f, -370f), Dark);
        AdSceneTool.CloseButton(panel, new Vector2(410f, 480f));
        panel.AddComponent<RewardListTipController>();
    }
}
