/*
 * Plays the ad dialogs, the floating bag, the skill bar and the ad player through an AdWorld,
 * which each test creates for itself and disposes at its end. A test usually opens a panel, taps
 * its button, lets Settle work off the transfers and callbacks, then compares balances, counters
 * and toasts with values taken beforehand. Game state is reached through shared instances such as
 * PlayerManager.Shared() and AdsManager.Shared(), so it must be read after the world is built.
 * Waits are counted in frames, 60 to a second. Many tests end with AssertAccepted, which proves
 * that the server took the resulting changes.
 */
using Balldrop.Engine;
using Balldrop.Game;

namespace Balldrop.EndToEnd.Tests;

/// <summary>
/// The ad-offer dialogs played through their buttons in a headless client against the real server and its ad
/// service: a completed video pays the dialog's reward and closes it, a failed or skipped one leaves it open
/// with a toast and pays nothing, and every body the client syncs afterwards is accepted.
/// </summary>
[Collection(nameof(AdWorld))]
public class AdDialogTests
{
    /// <summary>
    /// Finds hidden nodes too, because panels and buttons exist in the scene before they are shown.
    /// </summary>
    static Node Find(Scene scene, string name) => scene.FindByName(name, includeInactive: true)!;

    /// <summary>
    /// Forces a sync and waits until no request is open and the list of unsent changes is empty. A
    /// body the server refuses shows up as a lost-connection failure or as a wait that RunUntil
    /// gives up after 30 seconds.
    /// </summary>
    static void AssertAccepted(AdWorld w)
    {
        PlayerManager.Shared().SyncStateToServer(null);
        w.Settle();
        w.RunUntil(() => PlayerManager.Shared().syncRequest == null && w.Machine!.mLastChanges.Count == 0, "the sync's answer");
        Assert.Null(LoginManager.Instance!.LostConnectFailure);
    }

    [Fact]
    public void The_multiplier_is_free_once_then_each_use_plays_a_video_and_adds_120_seconds()
    {
        using var w = new AdWorld(AdProviderMode.Instant);
        var dialog = w.Panel<ADMultipleRewardController>(UIPanelName.UI_PANEL_AD_MULTIPLE_TIP);
        w.Tap(Find(w.Scene, "btn_double"));
        Assert.True(dialog.IsOpen);
        Assert.Equal("2倍奖励", dialog.title!.Text);

        w.Tap(dialog.button!);
        w.Settle();
        // The first use is free: the 120 seconds arrive while the count of rewarded videos is
        // still zero.
        Assert.Equal(0, AdsManager.Shared().RewardedCount);
        Assert.Equal(120, PlayerManager.Shared().GetMultipleTime());
        Assert.Equal("com_img_token", dialog.icon1!.SpriteName);
        Assert.Equal("home_token_gray", dialog.icon2!.SpriteName);

        w.Frames(80);
        w.Tap(dialog.button!);
        w.Settle();
        Assert.Equal(1, AdsManager.Shared().RewardedCount);
        // 120 + 120: the second use adds to the time left instead of restarting it, and no second
        // is used up during the frames in between.
        Assert.Equal(240, PlayerManager.Shared().GetMultipleTime());
        Assert.Equal(AdPos.RewardMultiple, AdsManager.Shared().RewardAdPos);
        Assert.Equal("3倍奖励", dialog.title!.Text);
        Assert.Equal("home_multiple_yellow", dialog.line1!.SpriteName);
        Assert.Equal(3m, w.Machine!.GetSkillMultiple(true));
        AssertAccepted(w);
    }

    [Fact]
    public void The_ball_refill_grants_the_offered_balls_after_the_video()
    {
        using var w = new AdWorld(AdProviderMode.Instant);
        var dialog = w.Panel<ADTipDynamicController>(UIPanelName.UI_PANEL_AD_TIP_DYNAMIC);
        int balls = w.Machine!.GetBallCount(), refills = w.Machine.GetAdBallCount();
        var counted = new List<string>();
        // Records the position of each counted video, so the check below proves that there was
        // exactly one and that it belonged to the refill.
        AdsManager.Shared().RewardedVideoCounted += counted.Add;
        w.Tap(Find(w.Scene, "hud_ball_show").Find("btn")!);
        Assert.True(dialog.IsOpen);
        Assert.Equal("增加30个小球", dialog.amount_org!.Text);
        Assert.Equal("今日剩余次数: " + refills + "，每次需看一段视频", dialog.desc_times!.Text);

        w.Tap(dialog.button!);
        w.Settle();
        // Unlike the multiplier dialog, this one closes itself once paid. The 30 balls match the
        // label, and one of the day's refills is used up.
        Assert.False(dialog.IsOpen);
        Assert.Equal(balls + 30, w.Machine.GetBallCount());
        Assert.Equal(refills - 1, w.Machine.GetAdBallCount());
        Assert.Equal([AdPos.RewardBall], counted);
        AssertAccepted(w);
    }

    [Theory]
    [InlineData(UIPanelName.UI_PANEL_AD_BAG_DIALOG_TIP)]
    [InlineData(UIPanelName.UI_PANEL_AD_BAG_SUPER_TIP)]
    public void A_bag_pays_the_servers_reward_and_collecting_takes_the_servers_balance(string panel)
    {
        using var w = new AdWorld(AdProviderMode.Instant);
        var dialog = w.Panel<AdBagTipPanelBase>(panel);
        int closed = 0;
        // Counts closed interstitials, to be compared below with the number shown.
        AdsManager.Shared().IntersClosed += () => closed++;
        UIPanelManager.Instance.ShowUI(panel);
        // The close button is held back at first and appears within 130 frames, a little over two
        // seconds.
        Assert.False(dialog.close!.ActiveSelf);
        w.Frames(130);
        Assert.True(dialog.close.ActiveSelf);

        w.Tap(dialog.button!);
        // The server's answer is read only once the reward view is up, since the dialog has
        // nothing to show before it arrives.
        w.RunUntil(() => dialog.reward!.ActiveSelf, "the reward view");
        var answer = dialog.responce!;
        Assert.True(answer.reward_amount > 0);
        Assert.Equal(AdBagTipPanelBase.AmountText(answer), dialog.text!.Text);
        // Cash with its sign, tokens whole.
        if (answer.reward_type == 1) Assert.StartsWith("¥", dialog.text.Text);
        else Assert.DoesNotContain(".", dialog.text.Text);
        Assert.StartsWith(answer.reward_type == 1 ? "当前现金 ¥" : "当前金币 ", dialog.text_current!.Text);

        // The reward on screen brings the bag's interstitial, which is reported to the server.
        w.Settle();
        Assert.Equal((1, 1), (AdsManager.Shared().IntersCount, closed));
        Assert.Equal(panel == UIPanelName.UI_PANEL_AD_BAG_DIALOG_TIP ? AdPos.IntersBagDialog : AdPos.IntersBagSuper, AdsManager.Shared().IntersAdPos);

        w.Tap(Find(w.Scene, panel).Find("reward/btn_collect")!);
        Assert.False(dialog.IsOpen);
        // Collecting sets the player's balance to the server's figures. They travel as text and
        // are parsed with the invariant culture, so the machine's locale can't change the decimal
        // point.
        Assert.Equal(decimal.Parse(answer.balance!.money!, System.Globalization.CultureInfo.InvariantCulture), PlayerManager.Shared().mPlayerData.mCoin);
        Assert.Equal(decimal.Parse(answer.balance!.chips!, System.Globalization.CultureInfo.InvariantCulture), PlayerManager.Shared().mPlayerData.mToken);

        // Then the video's share of the piggy bank flies to its button: the first video fills an empty bank with it
        // and the first bonus, which the first-bonus dialog flies there next.
        var charge = Find(w.Scene, "btn_charge");
        w.RunUntil(() => charge.FindChild("moneyTip") != null, "the piggy-bank tip");
        string tip = charge.FindChild("moneyTip")!.Find("Amount")!.GetComponent<Label>()!.Text;
        decimal bank = decimal.Parse(answer.money_box_info!.money!, System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(bank > 0);
        // The answer's bank holds both the video's share and the first bonus, while the tip shows
        // the share alone, so tip plus FirstExtra must equal the bank.
        Assert.Equal(bank, decimal.Parse(tip.TrimStart('+'), System.Globalization.CultureInfo.InvariantCulture) + Balldrop.Rules.PiggyBankRule.FirstExtra);
        AssertAccepted(w);
    }

    [Fact]
    public void The_floating_bag_floats_only_while_no_panel_is_open_and_its_video_pays_the_servers_reward()
    {
        using var w = new AdWorld(AdProviderMode.Instant);
        var bag = ADBagFloatController.Instance!;
        decimal token = PlayerManager.Shared().mPlayerData.mToken;
        Assert.True(w.Machine!.GetTodayBagFloatCount() > 0);
        Assert.False(bag.IsShown);
        NotificationExtension.PostNotification(null, NotificationExtension.MSGT_BeginBagFloat);
        w.Frames(2);
        Assert.True(bag.IsShown);
        w.Frames(30);
        var at = bag.bag_float!.LocalPosition;
        // After 30 frames the bag has left its first target. With a panel open, another 30 frames
        // must leave it exactly where it was.
        Assert.NotEqual(bag.Target[0]!.LocalPosition, at);
        UIPanelManager.Instance.ShowUI(UIPanelName.UI_PANEL_AD_SLOTS_AGAIN);
        w.Frames(30);
        Assert.Equal(at, bag.bag_float.LocalPosition);
        UIPanelManager.Instance.HideUI(UIPanelName.UI_PANEL_AD_SLOTS_AGAIN);

        w.Tap(bag.bag_float);
        w.RunUntil(() => AdsManager.Shared().ServerRewardCount == 1, "the floating bag's reward");
        w.Settle();
        Assert.False(bag.IsShown);
        Assert.Equal(AdPos.IntersBagFloat, AdsManager.Shared().IntersAdPos);
        // The reward dialog shows the server's own reward for the position, never a figure of the client's, and
        // the balance only moves when it is collected.
        var reward = Balldrop.Rules.AdRewardRules.Of(Balldrop.Rules.AdRewardRules.BagFloat)!.Value;
        var tip = w.Panel<RewardTipController>(UIPanelName.UI_PANEL_REWARD);
        Assert.True(tip.IsOpen);
        Assert.Equal("+" + MoneyText.Token(reward.Amount), tip.AmountText);
        // The dialog already shows the balance with the reward added, while the player's own
        // balance stays at the old figure until the button is tapped.
        Assert.StartsWith("当前金币 " + (token + reward.Amount).ToString("###,###.0", System.Globalization.CultureInfo.InvariantCulture) + "≈", tip.CurrentText);
        Assert.Equal(token, PlayerManager.Shared().mPlayerData.mToken);
        w.Tap(Find(w.Scene, UIPanelName.UI_PANEL_REWARD).Find(RewardTipController.OkButton)!);
        Assert.False(tip.IsOpen);
        Assert.Equal(token + reward.Amount, PlayerManager.Shared().mPlayerData.mToken);
        // Once the tokens have reached their counter, the video's share flies to the piggy bank.
        var charge = Find(w.Scene, "btn_charge");
        w.RunUntil(() => charge.FindChild("moneyTip") != null, "the piggy-bank tip");
        AssertAccepted(w);
    }

    [Fact]
    public void The_skill_dialog_starts_the_skill_on_offer_after_its_video()
    {
        using var w = new AdWorld(AdProviderMode.Instant);
        var bar = AdSkillUIController.mInstance!;
        Assert.Equal(0, bar.mState);
        // Taken before the dialog opens, because the title and the state expected at the end both
        // depend on which skill was on offer.
        var offered = w.Machine!.GetAdSkill()!;
        bar.OnUseTip();
        var dialog = w.Panel<ADSkillTipPanelController>(UIPanelName.UI_PANEL_AD_SKILL_TIP);
        Assert.True(dialog.IsOpen);
        Assert.Equal(ADSkillTipPanelController.Content[offered.rewardType].title, dialog.title!.Text);

        w.Tap(dialog.button!);
        w.Settle();
        Assert.False(dialog.IsOpen);
        Assert.Equal(2, bar.mState);
        // A new player's first video brings the piggy bank's first-bonus dialog, which pauses play until acknowledged.
        w.RunUntil(() => w.IsOpen(UIPanelName.UI_PANEL_CHARGE_EXTRA), "the first-bonus dialog");
        w.Tap(Find(w.Scene, UIPanelName.UI_PANEL_CHARGE_EXTRA).Find("Reward_bg/btn_ok")!);
        w.Frames(200);
        // By now the start is over: a skill with a buffTime is still running in state 1, and one
        // without has returned the bar to state 0.
        Assert.Equal(offered.buffTime > 0 ? 1 : 0, bar.mState);
        AssertAccepted(w);
    }

    [Fact]
    public void Skill_offers_left_alone_are_ignored_and_after_two_the_next_one_opens_its_dialog()
    {
        using var w = new AdWorld(AdProviderMode.Instant);
        var bar = AdSkillUIController.mInstance!;
        var player = PlayerManager.Shared().mPlayerData;
        // Kept to show that an ignored offer changes the stored queue.
        string queue = w.Machine!.mMachine.mSkillReserve;
        Assert.Equal(0, bar.mState);

        // 61 one-second ticks of game time: the offer runs out, slides away and drops its entry.
        w.Frames(61 * 60 + 30);
        Assert.Equal(4, bar.mState);
        Assert.Equal(1, player.mSkillIgnoreTimes);
        Assert.NotEqual(queue, w.Machine.mMachine.mSkillReserve);
        // Another 30 seconds and a half bring the bar back to state 0 with the next offer.
        w.Frames(30 * 60 + 30);
        Assert.Equal(0, bar.mState);

        w.Frames(61 * 60 + 30);
        // The second ignored offer raises the count to 2 but opens nothing yet. The dialog comes
        // with the offer after it, and the count then starts again from 0.
        Assert.Equal(2, player.mSkillIgnoreTimes);
        Assert.False(w.IsOpen(UIPanelName.UI_PANEL_AD_SKILL_TIP));
        w.Frames(30 * 60 + 30);
        Assert.Equal(0, bar.mState);
        Assert.Equal(0, player.mSkillIgnoreTimes);
        Assert.True(w.IsOpen(UIPanelName.UI_PANEL_AD_SKILL_TIP));
        AssertAccepted(w);
    }

    [Fact]
    public void Slot_again_reports_whether_the_player_took_it()
    {
        using var w = new AdWorld(AdProviderMode.Instant);
        var results = new List<bool>();
        Assert.True(ADSlotsAgainTipPanelController.Offer(results.Add));
        // An offer made while the dialog is open is refused. The single result further down shows
        // that the refused call's callback was not run.
        Assert.False(ADSlotsAgainTipPanelController.Offer(results.Add));
        var dialog = w.Panel<ADSlotsAgainTipPanelController>(UIPanelName.UI_PANEL_AD_SLOTS_AGAIN);
        w.Tap(dialog.button!);
        w.Settle();
        Assert.False(dialog.IsOpen);
        Assert.Single(results);

        ADSlotsAgainTipPanelController.Offer(results.Add);
        w.Tap(Find(w.Scene, UIPanelName.UI_PANEL_AD_SLOTS_AGAIN).Find("btn_close")!);
        // Closing without a video reports false, and each accepted offer has reported exactly
        // once.
        Assert.False(results[^1]);
        Assert.Equal(2, results.Count);
    }

    [Fact]
    public void A_video_completed_for_another_position_leaves_a_dialog_untouched()
    {
        using var w = new AdWorld(AdProviderMode.Instant);
        var refill = w.Panel<ADTipDynamicController>(UIPanelName.UI_PANEL_AD_TIP_DYNAMIC);
        int balls = w.Machine!.GetBallCount();
        // Two dialogs are open at once, and only the upper one's video is played. The refill must
        // ignore a completion meant for another position, or it would hand out balls nobody
        // earned.
        UIPanelManager.Instance.ShowUI(UIPanelName.UI_PANEL_AD_TIP_DYNAMIC);
        ADSlotsAgainTipPanelController.Offer(null);
        w.Tap(w.Panel<ADSlotsAgainTipPanelController>(UIPanelName.UI_PANEL_AD_SLOTS_AGAIN).button!);
        w.Settle();

        Assert.Equal(1, AdsManager.Shared().RewardedCount);
        Assert.False(w.IsOpen(UIPanelName.UI_PANEL_AD_SLOTS_AGAIN));
        Assert.True(refill.IsOpen);
        Assert.Equal(balls, w.Machine.GetBallCount());
    }

    /// <summary>
    /// Two ways for a video not to play, each with its own toast: advertising switched off, and an
    /// ad service that fills 0 percent of requests.
    /// </summary>
    public static TheoryData<string, AdProviderMode, int?, string> Failures => new()
    {
        { "off", AdProviderMode.Off, null, AdsManager.LoadingToast },
        { "no fill", AdProviderMode.Instant, 0, AdsManager.FailedToast },
    };

    /// <summary>Each dialog's failure path: the video does not play, the dialog stays as it was, nothing is paid.</summary>
    [Theory]
    [MemberData(nameof(Failures))]
    public void A_video_that_cannot_play_leaves_every_dialog_open_and_pays_nothing(string what, AdProviderMode mode, int? fill, string toast)
    {
        using var w = new AdWorld(mode, fill);
        // The free multiplier first, so that its dialog asks for a video.
        w.Machine!.MultipleFree();
        int balls = w.Machine.GetBallCount();
        // Balances before the loop; after all the panels have failed they must be unchanged.
        decimal coin = PlayerManager.Shared().GetPlayerCoin(), token = PlayerManager.Shared().GetPlayerToken();
        foreach (string panel in new[]
                 {
                     UIPanelName.UI_PANEL_AD_TIP_DYNAMIC, UIPanelName.UI_PANEL_AD_MULTIPLE_TIP, UIPanelName.UI_PANEL_AD_SKILL_TIP,
                     UIPanelName.UI_PANEL_AD_SLOTS_AGAIN, UIPanelName.UI_PANEL_AD_BAG_DIALOG_TIP, UIPanelName.UI_PANEL_AD_BAG_SUPER_TIP,
                 })
        {
            var dialog = w.Panel<AdOfferPanelBase>(panel);
            // Cleared for each panel, so that an earlier panel's toast can't satisfy the check.
            w.Toasts.Clear();
            UIPanelManager.Instance.ShowUI(panel);
            w.Tap(dialog.button!);
            w.Settle();
            Assert.True(dialog.IsOpen, what + ": " + panel);
            Assert.Contains(toast, w.Toasts);
            // AdWorld records a toast for as long as it shows, so this pause gives it time to go
            // before the next panel's turn.
            w.Frames(200);
            dialog.Close();
        }
        Assert.Equal(0, AdsManager.Shared().RewardedCount);
        Assert.Equal(balls, w.Machine.GetBallCount());
        // Stays at zero because MultipleFree used up the free turn without adding time, and no
        // video added any.
        Assert.Equal(0, PlayerManager.Shared().GetMultipleTime());
        Assert.Equal(0, AdSkillUIController.mInstance!.mState);
        Assert.Equal(coin, PlayerManager.Shared().GetPlayerCoin());
        Assert.Equal(token, PlayerManager.Shared().GetPlayerToken());
        AssertAccepted(w);
    }

    [Fact]
    public void The_ad_player_counts_down_before_its_close_button_and_a_skip_forfeits_the_reward()
    {
        // Normal mode runs the ad player with its countdown, where Instant does not make the test
        // wait.
        using var w = new AdWorld(AdProviderMode.Normal);
        int balls = w.Machine!.GetBallCount();
        var (dialog, player) = w.StartRefillVideo();
        Assert.Equal("15s", player.countDown!.Text);
        Assert.False(player.close!.ActiveSelf);
        // Game time stands still during the video, yet the countdown below goes on, so it can't
        // depend on scaled time.
        Assert.Equal(0f, w.Scene.Clock.TimeScale);
        w.Tap(player.skip!);
        w.Settle();
        Assert.False(player.IsPlaying);
        Assert.True(dialog.IsOpen);
        // A skip has its own toast and must not also be reported as a failed video.
        Assert.Contains(AdsManager.SkippedToast, w.Toasts);
        Assert.DoesNotContain(AdsManager.FailedToast, w.Toasts);
        Assert.Equal(balls, w.Machine.GetBallCount());

        w.Frames(100);
        w.Tap(dialog.button!);
        w.RunUntil(() => player.IsPlaying, "the ad player");
        // 600 frames are 10 of the 15 seconds: the close button is still hidden, and tapping its
        // place must not end the video.
        w.Frames(60 * 10);
        Assert.False(player.close.ActiveSelf);
        w.Tap(player.close);
        Assert.True(player.IsPlaying);
        // Six more seconds make 16, past the countdown. Close now replaces skip, and using it
        // earns the reward.
        w.Frames(60 * 6);
        Assert.True(player.close.ActiveSelf);
        Assert.False(player.skip!.ActiveSelf);
        w.Tap(player.close);
        w.Settle();
        Assert.False(dialog.IsOpen);
        Assert.Equal(balls + 30, w.Machine.GetBallCount());
        // Two videos were started, but only the one watched to its end counts.
        Assert.Equal(1, AdsManager.Shared().RewardedCount);
        AssertAccepted(w);
    }

    [Fact]
    public void The_150th_video_of_the_day_is_the_last()
    {
        using var w = new AdWorld(AdProviderMode.Instant);
        var dialog = w.Panel<ADSlotsAgainTipPanelController>(UIPanelName.UI_PANEL_AD_SLOTS_AGAIN);
        // Each video is asked for with a tap, as a player does, which also keeps the idle interstitial away.
        for (int i = 0; i < 150; i++)
        {
            ADSlotsAgainTipPanelController.Offer(null);
            w.Frames(80);
            w.Tap(dialog.button!);
            w.Settle();
        }
        Assert.Equal(150, AdsManager.Shared().RewardedCount);
        Assert.Equal(0, w.Machine!.GetTotalAdCountSurplus());

        // The 151st offer still opens its dialog; it is the video that is refused. Toasts are
        // cleared first so that the allowance message must be the only one.
        ADSlotsAgainTipPanelController.Offer(null);
        w.Toasts.Clear();
        w.Frames(80);
        w.Tap(dialog.button!);
        w.Settle();
        Assert.Equal(AdsManager.AllowanceUsedToast, w.Toasts.Single());
        // The refused video leaves the count at 150 and the dialog open.
        Assert.Equal(150, AdsManager.Shared().RewardedCount);
        Assert.True(dialog.IsOpen);
    }
}
