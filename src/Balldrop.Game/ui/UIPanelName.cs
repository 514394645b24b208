namespace Balldrop.Game;

/// <summary>Panel names: each panel node bears exactly this name, which is also its registry key.</summary>
public static class UIPanelName
{
    public const string UI_PANEL_AD_TIP_DYNAMIC = "panel_ad_tip";
    public const string UI_PANEL_AD_SKILL_TIP = "panel_ad_skill_tip";
    public const string UI_PANEL_AD_MULTIPLE_TIP = "panel_ad_multiple_tip";
    public const string UI_PANEL_AD_SLOTS_AGAIN = "panel_ad_slots_again_tip";
    public const string UI_PANEL_AD_SIGIN_TIP = "panel_ad_signin_tip";
    public const string UI_PANEL_AD_BAG_DIALOG_TIP = "panel_ad_bag_dialog_tip";
    public const string UI_PANEL_AD_BAG_SUPER_TIP = "panel_ad_bag_super_tip";
    public const string UI_PANEL_AD_SPIN = "panel_ad_spin";
    public const string UI_PANEL_AD_FRUITS = "panel_ad_fruits";
    public const string UI_PANEL_AD_MISSION = "panel_ad_mission";
    public const string UI_PANEL_TIPS = "panel_tips";
    public const string UI_PANEL_RATE = "panel_rate_tip";
    public const string UI_PANEL_REWARD = "panel_reward_tip";
    public const string UI_PANEL_SETTING = "panel_setting_tip";
    public const string UI_PANEL_REWARD_LIST = "panel_reward_list_tip";
    public const string UI_PANEL_WECHAT_BIND = "panel_wechat_tip";
    public const string UI_PANEL_REDEEM_FAIL = "panel_redeem_fail_tip";
    public const string UI_PANEL_CHARGE = "panel_charge_tip";
    public const string UI_PANEL_CHARGE_SPIN = "panel_charge_spin_tip";
    public const string UI_PANEL_CHARGE_EXTRA = "panel_extra_tip";
    public const string UI_PANEL_MENU = "panel_menu";
    public const string UI_PANEL_REDEEM = "panel_redeem";
    public const string UI_PANEL_SHOP = "panel_shop";
    public const string UI_PANEL_REDEEM_HISTORY = "panel_redeem_history";
    public const string UI_PANEL_LOADING = "panel_loading";
    public const string UI_PANEL_TEST = "panel_test";
    public const string UI_PANEL_SEVEN = "panel_seven";
    /// <summary>The confirmation that Escape on the bare board opens before the game quits.</summary>
    public const string UI_PANEL_QUIT = "panel_quit_tip";
    /// <summary>The desktop account provider's consent step, standing in for the messaging app's own.</summary>
    public const string UI_PANEL_ACCOUNT_CONSENT = "panel_account_consent";

    /// <summary>The frame layer: registered like a panel, but never counts as covering the board.</summary>
    public const string ADAPTER_UI = "panel_adapter_ui";
}
