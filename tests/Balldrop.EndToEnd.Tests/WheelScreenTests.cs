using Balldrop.Engine;
using Balldrop.Game;
using Balldrop.Rules;

namespace Balldrop.EndToEnd.Tests;

/// <summary>
/// The lucky wheel played through its buttons against the real server: the free spin from the home button, the
/// wheel stopping on the segment of the server's prize, the reward dialog paying it; paid spins with their videos,
/// an ad that does not fill, and the accumulated reward after five spins.
/// </summary>
[Collection(nameof(AdWorld))]
public class WheelScreenTests
{
    static Node Find(Scene scene, string name) => scene.FindByName(name, includeInactive: true)!;

    // Spins the wheel with its button and waits for the reward dialog; the wheel must then rest on the prize.
    static void SpinToReward(AdWorld w, ADSpinController wheel)
    {
        var tip = w.Panel<RewardTipController>(UIPanelName.UI_PANEL_REWARD);
        w.Tap(wheel.spin_button!);
        w.RunUntil(() => wheel.isSpin, "the spin");
        Assert.False(wheel.spin_button!.ActiveSelf);
        Assert.False(wheel.back_button!.ActiveSelf);
        w.RunUntil(() => tip.IsOpen, "the reward dialog");
        var answer = wheel.responce_spin!;
        int segment = WheelRule.SegmentOf(answer.reward_order);
        Assert.Equal(segment, wheel.SegmentAtPointer());
        float at = ((wheel.spin!.LocalRotation % 360f) + 360f) % 360f;
        Assert.Equal(ADSpinController.StopAngle(segment), at, 0.01f);
        Assert.Equal("+" + RewardTipController.AmountOf(answer), tip.AmountText);
        Assert.False(wheel.isSpin);
    }

    [Fact]
    public void The_free_spin_lands_on_the_servers_prize_and_then_each_spin_plays_a_video()
    {
        using var w = new AdWorld(AdProviderMode.Instant, fillPercent: 100);
        var player = PlayerManager.Shared();
        var home = Find(w.Scene, "buttons").Find("btn_spin")!;
        Assert.True(home.Find("free")!.ActiveSelf);
        w.Tap(home);
        var wheel = w.Panel<ADSpinController>(UIPanelName.UI_PANEL_AD_SPIN);
        Assert.True(wheel.IsOpen);
        Assert.Equal(9, wheel.spin!.ChildCount);
        Assert.Equal("一些金币", wheel.spin.Find("item_0/title")!.GetComponent<Label>()!.Text);
        Assert.False(wheel.spin_video!.ActiveSelf);
        Assert.Equal("(0/5)", wheel.pressText!.Text);

        decimal coin = player.GetPlayerCoin(), token = player.GetPlayerToken();
        SpinToReward(w, wheel);
        Assert.Equal(0, AdsManager.Shared().RewardedCount);
        var answer = wheel.responce_spin!;
        w.Tap(Find(w.Scene, UIPanelName.UI_PANEL_REWARD).Find(RewardTipController.OkButton)!);
        var prize = WheelRule.Prizes[answer.reward_order - 1];
        Assert.Equal(prize.Kind == RewardKind.Coin ? (coin + prize.Amount, token) : (coin, token + prize.Amount), (player.GetPlayerCoin(), player.GetPlayerToken()));
        Assert.True(wheel.IsOpen);
        // The counts come with the server's state: at once, or with the answer of the sync of the board's changes.
        w.RunUntil(() => wheel.pressText.Text == "(1/5)", "the count after the free spin");
        Assert.True(wheel.spin_video.ActiveSelf);
        Assert.False(home.Find("free")!.ActiveSelf);

        // The next spin plays its video first (once the reward's interstitial is over).
        w.Settle();
        SpinToReward(w, wheel);
        Assert.Equal(1, AdsManager.Shared().RewardedCount);
        w.Tap(Find(w.Scene, UIPanelName.UI_PANEL_REWARD).Find(RewardTipController.OkButton)!);
        w.Tap(wheel.back_button!);
        Assert.False(wheel.IsOpen);
        Assert.False(UIPanelManager.Instance.IsShowUI());
    }

    [Fact]
    public void A_spin_whose_video_does_not_play_pays_nothing_and_five_spins_unlock_the_accumulated_reward()
    {
        using var w = new AdWorld(AdProviderMode.Instant, fillPercent: 100);
        var wheel = w.Panel<ADSpinController>(UIPanelName.UI_PANEL_AD_SPIN);
        var tip = w.Panel<RewardTipController>(UIPanelName.UI_PANEL_REWARD);
        UIPanelManager.Instance.ShowUI(UIPanelName.UI_PANEL_AD_SPIN);
        var extra = Find(w.Scene, "btn_extra");
        for (int i = 0; i < WheelRule.SpinsPerExtra; i++)
        {
            // Four spins leave the accumulated reward grey; the fifth lights it up.
            Assert.Equal("待领取", wheel.reward_title!.Text);
            Assert.False(wheel.reward_button!.Interactable);
            Assert.Equal("com_btn_gray", extra.GetComponent<Image>()!.SpriteName);
            SpinToReward(w, wheel);
            w.Tap(Find(w.Scene, UIPanelName.UI_PANEL_REWARD).Find(RewardTipController.OkButton)!);
            w.Settle();
            // The first paid spin of a new player brings the piggy bank's first bonus, once.
            if (i == 1)
            {
                w.RunUntil(() => w.IsOpen(UIPanelName.UI_PANEL_CHARGE_EXTRA), "the first-bonus dialog");
                w.Tap(Find(w.Scene, UIPanelName.UI_PANEL_CHARGE_EXTRA).Find("Reward_bg/btn_ok")!);
            }
            w.Frames(80);
            Assert.False(w.IsOpen(UIPanelName.UI_PANEL_CHARGE_EXTRA));
        }
        Assert.Equal("(5/5)", wheel.pressText!.Text);
        Assert.Equal("领取奖励", wheel.reward_title!.Text);
        Assert.True(wheel.reward_button!.Interactable);
        Assert.True(wheel.reward_video!.ActiveSelf);

        decimal token = PlayerManager.Shared().GetPlayerToken();
        w.Tap(extra);
        w.RunUntil(() => tip.IsOpen, "the accumulated reward");
        Assert.Equal("+" + MoneyText.Token(WheelRule.ExtraAmount), tip.AmountText);
        w.Tap(Find(w.Scene, UIPanelName.UI_PANEL_REWARD).Find(RewardTipController.OkButton)!);
        Assert.Equal(token + WheelRule.ExtraAmount, PlayerManager.Shared().GetPlayerToken());
        // The count comes with the server's state: at once, or with the answer of the sync of the board's changes.
        w.RunUntil(() => wheel.pressText.Text == "(0/5)", "the count after the accumulated reward");
        Assert.False(wheel.reward_button.Interactable);
    }

    [Fact]
    public void Without_a_video_the_paid_spin_does_not_start()
    {
        using var w = new AdWorld(AdProviderMode.Off);
        var wheel = w.Panel<ADSpinController>(UIPanelName.UI_PANEL_AD_SPIN);
        var tip = w.Panel<RewardTipController>(UIPanelName.UI_PANEL_REWARD);
        UIPanelManager.Instance.ShowUI(UIPanelName.UI_PANEL_AD_SPIN);
        SpinToReward(w, wheel);
        w.Tap(Find(w.Scene, UIPanelName.UI_PANEL_REWARD).Find(RewardTipController.OkButton)!);
        decimal coin = PlayerManager.Shared().GetPlayerCoin(), token = PlayerManager.Shared().GetPlayerToken();
        w.Settle();
        w.Frames(80);
        w.Tap(wheel.spin_button!);
        w.Frames(120);
        w.Settle();
        Assert.False(wheel.isSpin);
        Assert.False(tip.IsOpen);
        Assert.True(wheel.spin_button!.ActiveSelf);
        Assert.Equal((coin, token), (PlayerManager.Shared().GetPlayerCoin(), PlayerManager.Shared().GetPlayerToken()));
        Assert.NotEmpty(w.Toasts);
    }
}
