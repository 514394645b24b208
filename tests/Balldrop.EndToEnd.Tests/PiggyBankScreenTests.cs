using Balldrop.Engine;
using Balldrop.Game;
using Balldrop.Rules;

namespace Balldrop.EndToEnd.Tests;

/// <summary>
/// The piggy bank's dialog and the key lottery played through their buttons against the real server: the bank a
/// video filled cannot be claimed the same day (the server refuses a client that claims anyway), the next server
/// day it opens by itself, must be claimed, and empties into the tokens; a key buys a draw that stops on the
/// server's prize and pays it into the bank.
/// </summary>
[Collection(nameof(AdWorld))]
public class PiggyBankScreenTests
{
    sealed class ShiftedClock : TimeProvider
    {
        public TimeSpan Ahead;
        public override DateTimeOffset GetUtcNow() => base.GetUtcNow() + Ahead;
    }

    static Node Find(Scene scene, string name) => scene.FindByName(name, includeInactive: true)!;

    // A video watched from the ball refill: the bank grows and a key is earned. The first-bonus dialog it brings is acknowledged.
    static void WatchOne(AdWorld w)
    {
        var dialog = w.Panel<ADTipDynamicController>(UIPanelName.UI_PANEL_AD_TIP_DYNAMIC);
        int watched = AdsManager.Shared().RewardedCount;
        UIPanelManager.Instance.ShowUI(UIPanelName.UI_PANEL_AD_TIP_DYNAMIC);
        w.Tap(dialog.button!);
        w.Settle();
        Assert.Equal(watched + 1, AdsManager.Shared().RewardedCount);
        w.Frames(120);
        if (w.IsOpen(UIPanelName.UI_PANEL_CHARGE_EXTRA)) w.Tap(Find(w.Scene, UIPanelName.UI_PANEL_CHARGE_EXTRA).Find("Reward_bg/btn_ok")!);
        if (dialog.IsOpen) dialog.Close();
        w.Frames(60);
    }

    [Fact]
    public void The_bank_is_claimed_the_next_day_into_the_tokens_and_not_before()
    {
        var clock = new ShiftedClock();
        using var w = new AdWorld(AdProviderMode.Instant, fillPercent: 100, serverClock: clock);
        var player = PlayerManager.Shared();
        var bank = w.Panel<ChargeTipController>(UIPanelName.UI_PANEL_CHARGE);
        var tip = w.Panel<RewardTipController>(UIPanelName.UI_PANEL_REWARD);
        WatchOne(w);
        decimal filled = player.GetPlayerCharge();
        Assert.True(filled > PiggyBankRule.FirstExtra);
        Assert.Equal(1, player.GetPlayerKey());

        w.Tap(Find(w.Scene, "buttons").Find("btn_charge")!);
        Assert.True(bank.IsOpen);
        Assert.Equal(RewardTipController.BankText(filled), bank.values!.Text);
        Assert.Equal("抽奖机会：1", bank.changes!.Text);
        Assert.Equal(ChargeTipController.ClaimTomorrow, bank.btn_txt!.Text);
        Assert.False(bank.btn!.Interactable);
        Assert.True(bank.close!.ActiveSelf);

        // A client that claims anyway is refused by the server and keeps what it had.
        decimal chips = player.GetPlayerToken();
        player.mCanClaimCharge = true;
        bank.OnClaimClick();
        w.Settle();
        Assert.Contains("存钱罐明天才可以领取", w.Toasts);
        Assert.False(tip.IsOpen);
        Assert.True(bank.IsOpen);
        Assert.Equal((chips, filled), (player.GetPlayerToken(), player.GetPlayerCharge()));
        player.mCanClaimCharge = false;
        w.Tap(bank.close);
        Assert.False(bank.IsOpen);
        // Closing the bank passes on to the board's next offer, today's sign-in, which the player puts away.
        Assert.True(w.IsOpen(UIPanelName.UI_PANEL_AD_SIGIN_TIP));
        UIPanelManager.Instance.HideUI(UIPanelName.UI_PANEL_AD_SIGIN_TIP);

        // The server's day turns: the next-day login finds the bank claimable and opens the dialog, which must be claimed.
        clock.Ahead = TimeSpan.FromDays(1);
        APIManager.Shared().UserPassDayLogin();
        w.RunUntil(() => bank.IsOpen, "the piggy-bank dialog of the next day");
        Assert.Equal(ChargeTipController.ClaimNow, bank.btn_txt.Text);
        Assert.True(bank.btn.Interactable);
        Assert.False(bank.close.ActiveSelf);
        chips = player.GetPlayerToken();
        w.Tap(bank.btn.Node);
        w.RunUntil(() => tip.IsOpen, "the claim's reward dialog");
        decimal paid = PiggyBankClaim.Pays(filled);
        Assert.Equal("+" + MoneyText.Token(paid), tip.AmountText);
        Assert.Equal("当前金币 " + MoneyText.Token(chips + paid), tip.CurrentText);
        Assert.Equal(chips, player.GetPlayerToken());

        w.Tap(Find(w.Scene, UIPanelName.UI_PANEL_REWARD).Find(RewardTipController.OkButton)!);
        Assert.False(tip.IsOpen);
        Assert.False(bank.IsOpen);
        Assert.Equal((chips + paid, 0m, false), (player.GetPlayerToken(), player.GetPlayerCharge(), player.mCanClaimCharge));
        Assert.False(UIPanelManager.Instance.IsShowUI());
    }

    [Fact]
    public void Twenty_keys_draw_twenty_prizes_each_revealed_on_its_cell_before_the_light_ends_in_the_middle()
    {
        using var w = new AdWorld(AdProviderMode.Instant, fillPercent: 100);
        var player = PlayerManager.Shared();
        var lottery = w.Panel<ChargeSpinTipController>(UIPanelName.UI_PANEL_CHARGE_SPIN);
        var tip = w.Panel<RewardTipController>(UIPanelName.UI_PANEL_REWARD);
        for (int i = 0; i < KeyLotteryRule.Many; i++) WatchOne(w);
        Assert.Equal(KeyLotteryRule.Many, player.GetPlayerKey());
        decimal bank = player.GetPlayerCharge();
        UIPanelManager.Instance.ShowUI(UIPanelName.UI_PANEL_CHARGE_SPIN);
        w.Tap(lottery.btn20!.Node);
        w.RunUntil(() => tip.IsOpen, "the winnings");
        var prizes = lottery.responce!.this_time_reward!;
        Assert.Equal(KeyLotteryRule.Many, prizes.Count);
        for (int cell = 0; cell < 8; cell++)
            Assert.Equal(prizes.Count(p => KeyLotteryRule.GetIndex(p.order) == cell), lottery.cells[cell]!.number);
        Assert.Equal(1, lottery.center!.number);
        decimal won = prizes.Sum(p => (decimal)p.amount);
        Assert.Equal("+" + RewardTipController.BankText(won), tip.AmountText);
        Assert.Equal((bank + won, 0m), (player.GetPlayerCharge(), player.GetPlayerKey()));
    }

    [Fact]
    public void A_key_draws_the_servers_prize_into_the_bank_and_twenty_need_twenty_keys()
    {
        using var w = new AdWorld(AdProviderMode.Instant, fillPercent: 100);
        var player = PlayerManager.Shared();
        var lottery = w.Panel<ChargeSpinTipController>(UIPanelName.UI_PANEL_CHARGE_SPIN);
        var tip = w.Panel<RewardTipController>(UIPanelName.UI_PANEL_REWARD);
        WatchOne(w);
        w.Tap(Find(w.Scene, "buttons").Find("btn_charge")!);
        w.Tap(Find(w.Scene, "btn_lottery"));
        Assert.True(lottery.IsOpen);
        Assert.Equal("当前抽奖机会：1", lottery.changes!.Text);

        w.Tap(lottery.btn20!.Node);
        Assert.Contains(ChargeSpinTipController.NoKeysToast, w.Toasts);
        Assert.False(lottery.moving);

        decimal bank = player.GetPlayerCharge();
        w.Frames(100);
        w.Tap(lottery.btn1!.Node);
        w.RunUntil(() => lottery.moving, "the ring");
        Assert.False(lottery.CanDraw);
        // The close button waits for the ring.
        w.Tap(Find(w.Scene, UIPanelName.UI_PANEL_CHARGE_SPIN).Find("btn_close")!);
        Assert.True(lottery.IsOpen);
        w.RunUntil(() => tip.IsOpen, "the winnings");
        var prize = Assert.Single(lottery.responce!.this_time_reward!);
        int cell = KeyLotteryRule.GetIndex(prize.order);
        Assert.Equal(cell, lottery.index);
        Assert.Equal(1, lottery.cells[cell]!.number);
        Assert.All(lottery.cells, i => Assert.False(i!.mask!.ActiveSelf));
        decimal won = (decimal)lottery.responce.total_money;
        Assert.Equal((decimal)prize.amount, won);
        Assert.Equal("+" + RewardTipController.BankText(won), tip.AmountText);
        Assert.Equal("当前存钱 " + RewardTipController.BankText(bank + won), tip.CurrentText);
        Assert.Equal((bank + won, 0m), (player.GetPlayerCharge(), player.GetPlayerKey()));

        w.Tap(Find(w.Scene, UIPanelName.UI_PANEL_REWARD).Find(RewardTipController.OkButton)!);
        Assert.True(lottery.CanDraw);
        Assert.Equal("当前抽奖机会：0", lottery.changes.Text);
        w.Tap(Find(w.Scene, UIPanelName.UI_PANEL_CHARGE_SPIN).Find("btn_close")!);
        Assert.False(lottery.IsOpen);
        Assert.Equal("抽奖机会：0", w.Panel<ChargeTipController>(UIPanelName.UI_PANEL_CHARGE).changes!.Text);
    }
}
