using System.Numerics;
using Balldrop.Engine;

namespace Balldrop.Game;

/// <summary>Builds the HUD under the board's "buttons" node: the four counters across the top and the home buttons.</summary>
public static class HudSceneTool
{
    const float TopY = 880f;

    public static void Build(Node canvas)
    {
        var buttons = canvas.CreateChild("buttons");
        var ball = Counter(buttons, "hud_ball_show", "home_ball", new Vector2(-400f, TopY));
        BoardSceneTool.Text(ball, "ball_timer_down", "", 30f, new Vector2(260f, 44f), new Vector2(10f, -62f), Color.White).SetActive(false);
        ball.AddComponent<HudBallController>();

        Counter(buttons, "hud_coin_show", "com_img_coin", new Vector2(-135f, TopY)).AddComponent<HudCoinController>();

        var token = Counter(buttons, "hud_token_show", "com_img_token", new Vector2(135f, TopY));
        var tips = BoardSceneTool.Sprite(token, "tips", SceneArtName.Toast, new Vector2(330f, 70f), new Vector2(0f, -78f));
        BoardSceneTool.Text(tips, "Text", "金币可以兑换现金啦", 30f, new Vector2(320f, 60f), Vector2.Zero, Color.White);
        tips.SetActive(false);
        token.AddComponent<HudTokenController>();

        var fruits = Counter(buttons, "hud_fruits_show", "101", new Vector2(400f, TopY));
        BoardSceneTool.Sprite(fruits, "reddot", "ui_white", new Vector2(20f, 20f), new Vector2(110f, 28f)).GetComponent<Image>()!.Color = new Color(1f, 0.2f, 0.2f);
        BoardSceneTool.Sprite(fruits, "reddot_1", "ui_white", new Vector2(20f, 20f), new Vector2(110f, -28f)).GetComponent<Image>()!.Color = new Color(1f, 0.2f, 0.2f);
        fruits.AddComponent<HudFruitsController>();

        var charge = BoardSceneTool.Sprite(buttons, "btn_charge", SceneArtName.RoundButton, new Vector2(120f, 120f), new Vector2(300f, 740f));
        BoardSceneTool.Sprite(charge, "Image", "home_img_coin", new Vector2(80f, 80f), Vector2.Zero);
        charge.SetActive(false);

        var dbl = BoardSceneTool.Sprite(buttons, "btn_double", "home_reward_2.0x", new Vector2(130f, 110f), new Vector2(-440f, 715f));
        dbl.GetComponent<Image>()!.RaycastTarget = true;
        dbl.AddComponent<Button>();
        BoardSceneTool.Text(dbl, "timer", "", 26f, new Vector2(160f, 40f), new Vector2(0f, -66f), Color.White);
        var free = BoardSceneTool.Sprite(dbl, "free", SceneArtName.Toast, new Vector2(80f, 36f), new Vector2(42f, 44f));
        BoardSceneTool.Text(free, "Text", "免费", 24f, new Vector2(80f, 34f), Vector2.Zero, Color.White);
        BoardSceneTool.Sprite(dbl, "particle", SceneArtName.StarDust, new Vector2(150f, 130f), Vector2.Zero).SetActive(false);
        dbl.AddComponent<GameBtnDoubleController>();

        var menu = buttons.CreateChild("btn_menu");
        menu.LocalPosition = new Vector2(450f, 740f);
        var menuButton = BoardSceneTool.Sprite(menu, "button", SceneArtName.RoundButton, new Vector2(110f, 110f), Vector2.Zero);
        menuButton.GetComponent<Image>()!.RaycastTarget = true;
        menuButton.AddComponent<Button>();
        BoardSceneTool.Sprite(menu, "icon", SceneArtName.Avatar, new Vector2(80f, 80f), Vector2.Zero);
        menu.AddComponent<GameBtnMenuController>();
    }

    // A counter pill: icon on the left, the amount beside it, the whole pill a button.
    static Node Counter(Node parent, string name, string icon, Vector2 pos)
    {
        var pill = BoardSceneTool.Sprite(parent, name, SceneArtName.HudPill, new Vector2(250f, 84f), pos);
        BoardSceneTool.Sprite(pill, "icon_img", icon, new Vector2(72f, 72f), new Vector2(-92f, 0f));
        var amount = BoardSceneTool.Text(pill, "Amount", "", 40f, new Vector2(170f, 70f), new Vector2(28f, 0f), Color.White);
        amount.GetComponent<Label>()!.OutlineColor = new Color(0f, 0f, 0f, 0.6f);
        var btn = pill.CreateChild("btn");
        btn.Size = pill.Size;
        btn.AddComponent<Image>().Color = Color.Clear;
        btn.AddComponent<Button>();
        return pill;
    }
}
