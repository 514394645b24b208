using System.Numerics;
using Balldrop.Engine;

namespace Balldrop.Game;

/// <summary>
/// Builds the reward screens on the UI layer: the reward dialog and the slot machines' reward list, each a dialog
/// frame like the ad offers', its buttons named as the controllers look them up.
/// </summary>
public static class RewardSceneTool
{
    internal static readonly Color Dark = new(0.3f, 0.25f, 0.2f);
    internal static readonly Color Orange = new(0.9f, 0.45f, 0.05f);

    /// <summary>The reward screens under <paramref name="ui"/>.</summary>
    public static void Build(Node ui)
    {
        BuildRewardList(ui);
        BuildRewardTip(ui);
    }

    static void BuildRewardTip(Node ui)
    {
        var panel = AdSceneTool.Panel(ui, UIPanelName.UI_PANEL_REWARD, new Vector2(860f, 900f));
        AdSceneTool.HeaderTitle(panel, "title", "恭喜获得", 900f);
        BoardSceneTool.Sprite(panel, "glow", SceneArtName.StarDust, new Vector2(360f, 360f), new Vector2(0f, 170f));
        BoardSceneTool.Sprite(panel, "icon", "com_token_l", new Vector2(180f, 180f), new Vector2(0f, 170f));
        AdSceneTool.Label(panel, "text", "", 80f, new Vector2(0f, 10f), Orange);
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
        (1, "三个红包：获得现金红包"),
        (2, "三个金币：获得大量金币"),
        (3, "三个小球：获得额外小球"),
        (11, "三个转盘：再转一次"),
    ];

    static void BuildRewardList(Node ui)
    {
        var panel = AdSceneTool.Panel(ui, UIPanelName.UI_PANEL_REWARD_LIST, new Vector2(900f, 960f));
        AdSceneTool.HeaderTitle(panel, "title", "奖励说明", 960f);
        for (int i = 0; i < ListRows.Length; i++)
        {
            var (kind, text) = ListRows[i];
            var row = BoardSceneTool.Sprite(panel, "row_" + i, "home_mission_rectangle", new Vector2(780f, 130f), new Vector2(0f, 250f - 150f * i));
            for (int s = 0; s < 3; s++)
                BoardSceneTool.Sprite(row, "symbol_" + s, SceneArtName.SlotsKindSymbol(kind), new Vector2(80f, 80f), new Vector2(-320f + 86f * s, 0f));
            AdSceneTool.Label(row, "text", text, 34f, new Vector2(130f, 0f), Dark, 480f);
        }
        AdSceneTool.Label(panel, "note", "奖励由服务器决定，以实际到账为准", 30f, new Vector2(0f, -370f), Dark);
        AdSceneTool.CloseButton(panel, new Vector2(410f, 480f));
        panel.AddComponent<RewardListTipController>();
    }
}
