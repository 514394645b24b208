/*
 * The panel keeps no skill of its own: it asks the state machine for the current ad skill and
 * looks up its icon and title in Content. A finished video hands over to AdSkillUIController, then
 * closes the panel and syncs the state.
 */
using System.Collections.Generic;
using Balldrop.Engine;

namespace Balldrop.Game;

/// <summary>"panel_ad_skill_tip": shows the skill on offer; a video at "1004" starts it on the ad-skill widget.</summary>
public class ADSkillTipPanelController : AdOfferPanelBase
{
    /// <summary>Icon and title of each skill kind.</summary>
    public static readonly Dictionary<ITEM_ID, (string icon, string title)> Content = new()
    {
        [ITEM_ID.BALL_FALL_FOLLOW] = ("skill_ic_10balls_l", "15秒内掉落10个球"),
        [ITEM_ID.TOKEN_DOUBLE] = ("skill_ic_2x_l", "60s内获得双倍奖励"),
        [ITEM_ID.STONE_VOID_FILL] = ("skill_ic_fulfill_l", "空白位置和灰色阻挡，填充金币和红包"),
        [ITEM_ID.SLOTS] = ("skill_ic_spin_l", "立即转动1次幸运抽奖"),
        [ITEM_ID.SLOTS_SLOW] = ("skill_ic_slow_l", "幸运抽奖环变慢"),
        [ITEM_ID.BALL_JUMP] = ("skill_ic_pinball_l", "接下来的10个球变成超级弹力球"),
        [ITEM_ID.NONE_STONE] = ("skill_ic_unstop_l", "60秒内不会出现灰色阻挡"),
        [ITEM_ID.STONE_BOMB] = ("skill_ic_bomb_l", "炸掉全屏阻挡，并获得全部奖励"),
        [ITEM_ID.ELASTIC_PLATE] = ("skill_ic_blocker_l", "在两个罐子之间建立彩虹桥，防止小球落空"),
    };

    public Label? title;
    public Image? icon;

    public override string PanelName => UIPanelName.UI_PANEL_AD_SKILL_TIP;
    public override string AdPosition => AdPos.RewardSkill;
    protected override string AdText => AdPosDesc.RewardSkill;
    protected override string? ClickFunnel => FunnelTool.Skill_click_AD;
    protected override string? WatchFunnel => FunnelTool.Skill_AD_watch;
    protected override string? FailFunnel => FunnelTool.Skill_AD_fail;
    protected override string? CloseFunnel => FunnelTool.Skill_click_close;

    protected override void Wire()
    {
        title ??= Node.Find("title")?.GetComponent<Label>();
        icon ??= Node.Find("icon")?.GetComponent<Image>();
    }

    public override void OnOpenUI() => RefreshContent();

    public void RefreshContent()
    {
        // With no state machine, no skill on offer or a kind missing from Content, the previous
        // icon and title stay. A new skill kind therefore needs an entry there; TOKEN_DOUBLE, for
        // example, shows skill_ic_2x_l.
        if (PlayerManager.Shared().mStateMachine?.GetAdSkill() is not { } skill || !Content.TryGetValue(skill.rewardType, out var c)) return;
        if (icon != null) icon.SpriteName = c.icon;
        if (title != null) title.Text = c.title;
    }

    protected override void OnVideoCompleted()
    {
        if (AdSkillUIController.mInstance is { } bar)
        {
            // The switch comes before the redraw, so the content is read from the state the widget
            // leaves behind.
            bar.SwtichState(2);
            RefreshContent();
        }
        Close();
        // Requested after the switch, so the sync follows the skill's start. The charge animation
        // sits in the callback and is not started by this method itself.
        PlayerManager.Shared().SyncStateToServer(() => GameTool.ShowChargeAnimation(false, true));
    }
}
