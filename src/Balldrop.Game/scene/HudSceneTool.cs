using System.Numerics;
using Balldrop.Engine;

namespace Balldrop.Game;

/// <summary>
/// Builds the HUD under the board's "buttons" node: the four counters across the top and the home buttons,
/// kept at the top edge of the window.
/// </summary>
public static class HudSceneTool
{
    public const float TopY = 880f;
    public const float TokenX = 135f;
    static readonly Vector2 PillSize = new(250f, 84f);

    /// <summary>Just under the middle of the counter at <paramref name="x"/>: where a guide bubble's pointer tip goes.</summary>
    public static Vector2 UnderCounter(float x) => new(x, TopY - PillSize.Y / 2f - 2f);

    public static void Build(Node canvas)
    {
        var buttons = canvas.CreateChild("buttons");
        buttons.AddComponent<TopAnchorController>();
        var ball = Counter(buttons, "hud_ball_show", "home_ball", new Vector2(-400f, TopY));
        // Under the counter, kept left of the slot machine's frame, which reaches up beside it.
        BoardSceneTool.Text(ball, "ball_timer_down", "", 24f, new Vector2(200f, 40f), new Vector2(-30f, -62f), Color.White).SetActive(false);
        ball.AddComponent<HudBallController>();

        Counter(buttons, "hud_coin_show", "com_img_coin", new Vector2(-135f, TopY)).AddComponent<HudCoinController>();

        var token = Counter(buttons, "hud_token_show", "com_img_token", new Vector2(TokenX, TopY));
        var tips = BoardSceneTool.GuideBubble(token, "tips", "金币可以兑换现金啦", UnderCounter(TokenX) - token.LocalPosition);
        BoardSceneTool.HangUnderTokenCounter(tips);
        tips.SetActive(false);
        token.AddComponent<HudTokenController>();

        var fruits = Counter(buttons, "hud_fruits_show", "101", new Vector2(400f, TopY));
        // Badges: one on the fruit icon (today's fruit can be exchanged), one on the pill's corner (rewards waiting).
        BoardSceneTool.Sprite(fruits, "reddot", SceneArtName.RedDot, new Vector2(30f, 30f), IconPos + new Vector2(30f, 26f));
        BoardSceneTool.Sprite(fruits, "reddot_1", SceneArtName.RedDot, new Vector2(30f, 30f), PillSize / 2f - new Vector2(12f, 12f));
        fruits.AddComponent<HudFruitsController>();

        BuildCharge(buttons);
        DailySceneTool.BuildHomeButtons(buttons);
        BuildSpin(buttons);

        var dbl = BoardSceneTool.Sprite(buttons, "btn_double", "home_reward_2.0x", new Vector2(130f, 110f), new Vector2(-440f, 715f));
        dbl.GetComponent<Image>()!.RaycastTarget = true;
        dbl.AddComponent<Button>();
        BoardSceneTool.Text(dbl, "timer", "", 26f, new Vector2(160f, 40f), new Vector2(0f, -66f), Color.White);
        var free = BoardSceneTool.Sprite(dbl, "free", SceneArtName.Toast, new Vector2(80f, 36f), new Vector2(42f, 44f));
        BoardSceneTool.Text(free, "Text", "免费", 24f, new Vector2(80f, 34f), Vector2.Zero, Color.White);
        BoardSceneTool.Sprite(dbl, "particle", SceneArtName.StarDust, new Vector2(150f, 130f), Vector2.Zero).SetActive(false);
        dbl.AddComponent<GameBtnDoubleController>();
        AdSceneTool.BuildSkillWidget(buttons);
        AdSceneTool.BuildFloatBag(canvas);

        var menu = buttons.CreateChild("btn_menu");
        // Up in the corner, leaving room for the seven-day button between it and the piggy bank.
        menu.LocalPosition = new Vector2(462f, 775f);
        var menuButton = BoardSceneTool.Sprite(menu, "button", SceneArtName.RoundButton, new Vector2(110f, 110f), Vector2.Zero);
        menuButton.GetComponent<Image>()!.RaycastTarget = true;
        menuButton.AddComponent<Button>();
        BoardSceneTool.Sprite(menu, "icon", SceneArtName.Avatar, new Vector2(80f, 80f), Vector2.Zero);
        menu.AddComponent<GameBtnMenuController>();
        ScreenSceneTool.BuildTestButton(buttons);
    }

    static readonly Vector2 IconPos = new(-92f, 0f);

    /// <summary>Where the piggy-bank button sits: on the right, across from the ad-skill widget.</summary>
    public static readonly Vector2 ChargePos = new(440f, 560f);

    // The piggy-bank button: the pig ("Mask", shaken) over a flash of light, the flight's target "Image" in the
    // middle, and the bubble to its left with the bank and when it can be claimed.
    static void BuildCharge(Node buttons)
    {
        var charge = BoardSceneTool.Sprite(buttons, "btn_charge", SceneArtName.RoundButton, new Vector2(120f, 120f), ChargePos);
        charge.GetComponent<Image>()!.RaycastTarget = true;
        charge.AddComponent<Button>();
        BoardSceneTool.Sprite(charge, "light", SceneArtName.StarDust, new Vector2(170f, 170f), Vector2.Zero);
        BoardSceneTool.Sprite(charge, "Mask", SceneArtName.PiggyBank, new Vector2(96f, 96f), new Vector2(0f, 2f));
        charge.CreateChild("Image").Size = new Vector2(80f, 80f);
        var tips = BoardSceneTool.Sprite(charge, "tips", SceneArtName.Toast, new Vector2(260f, 104f), new Vector2(-204f, 0f));
        var value = BoardSceneTool.Text(tips, "value", "0", 38f, new Vector2(240f, 44f), new Vector2(0f, 20f), new Color(1f, 0.86f, 0.3f));
        value.GetComponent<Label>()!.OutlineColor = new Color(0.35f, 0.15f, 0f, 0.9f);
        BoardSceneTool.Text(tips, "time", "", 24f, new Vector2(240f, 32f), new Vector2(0f, -22f), Color.White);
        BoardSceneTool.Sprite(charge, "hand", SceneArtName.GuideHand, new Vector2(80f, 100f), new Vector2(30f, -60f)).SetActive(false);
        // It shares its band under the slot machines with the floating words, the moving pot and the token counter's guides.
        var aside = tips.AddComponent<StepAsideBubble>();
        aside.Words = true;
        aside.MovingPot = true;
        aside.Guides = true;
        charge.AddComponent<GameBtnChargeController>();
    }

    /// <summary>Where the lucky-wheel button sits: under the piggy bank.</summary>
    public static readonly Vector2 SpinPos = new(440f, 405f);

    // The lucky-wheel button: a small wheel with its "免费" badge while today's free spin is open.
    static void BuildSpin(Node buttons)
    {
        var spin = BoardSceneTool.Sprite(buttons, "btn_spin", SceneArtName.RoundButton, new Vector2(120f, 120f), SpinPos);
        spin.GetComponent<Image>()!.RaycastTarget = true;
        spin.AddComponent<Button>();
        BoardSceneTool.Sprite(spin, "icon", "mission_spin", new Vector2(96f, 96f), Vector2.Zero);
        var free = BoardSceneTool.Sprite(spin, "free", SceneArtName.Toast, new Vector2(80f, 36f), new Vector2(40f, 48f));
        BoardSceneTool.Text(free, "Text", "免费", 24f, new Vector2(80f, 34f), Vector2.Zero, Color.White);
        free.SetActive(false);
        spin.AddComponent<GameBtnSpinController>();
    }

    // A counter pill: icon on the left, the amount beside it, the whole pill a button.
    static Node Counter(Node parent, string name, string icon, Vector2 pos)
    {
        var pill = BoardSceneTool.Sprite(parent, name, SceneArtName.HudPill, PillSize, pos);
        BoardSceneTool.Sprite(pill, "icon_img", icon, new Vector2(72f, 72f), IconPos);
        var amount = BoardSceneTool.Text(pill, "Amount", "", 40f, new Vector2(170f, 70f), new Vector2(28f, 0f), Color.White);
        amount.GetComponent<Label>()!.OutlineColor = new Color(0f, 0f, 0f, 0.6f);
        var btn = pill.CreateChild("btn");
        btn.Size = pill.Size;
        btn.AddComponent<Image>().Color = Color.Clear;
        btn.AddComponent<Button>();
        return pill;
    }
}
