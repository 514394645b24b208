using System.Globalization;
using Balldrop.Engine;
using Balldrop.Game;
using Balldrop.Rules;

namespace Balldrop.EndToEnd.Tests;

/// <summary>
/// Fruit redeem played through its buttons in a headless client against the real server: the free fruit's video
/// fills today's fruit and brings its server reward, the claim's video trades the fruits for tokens, and every body
/// the client syncs afterwards is accepted. Failed videos and server refusals pay nothing and say so.
/// </summary>
[Collection(nameof(AdWorld))]
public class FruitPanelTests
{
    static ADFruitPanelController Open(AdWorld w)
    {
        var panel = w.Panel<ADFruitPanelController>(UIPanelName.UI_PANEL_AD_FRUITS);
        w.Tap(w.Find("hud_fruits_show").Find("btn")!);
        Assert.True(panel.IsOpen);
        return panel;
    }

    static void AssertAccepted(AdWorld w)
    {
        w.AssertSyncAccepted();
        Assert.NotNull(w.Machine);
    }

    // A toast that comes while another shows is dropped, so each step's toast is waited out before the next.
    static void WaitToastGone(AdWorld w) => w.RunUntil(() => Toast.Instance is not { isShowing: true }, "the toast to go");

    /// <summary>A new player's first video brings the piggy bank's first bonus, whose dialog stays over the panel until it is taken.</summary>
    static void TakeFirstBonus(AdWorld w)
    {
        w.RunUntil(() => w.IsOpen(UIPanelName.UI_PANEL_CHARGE_EXTRA), "the first-bonus dialog");
        w.Tap(w.Find(UIPanelName.UI_PANEL_CHARGE_EXTRA).Find("Reward_bg/btn_ok")!);
    }

    static int Today() => PlayerManager.Shared().GetTodayFruit()!.fruit_order;

    static decimal Tokens() => PlayerManager.Shared().mPlayerData.mToken;

    [Fact]
    public void The_free_fruit_fills_todays_fruit_and_the_claim_trades_it_for_the_exchanges_tokens()
    {
        using var w = new AdWorld(AdProviderMode.Instant);
        var panel = Open(w);
        int fruit = Today(), chances = w.Machine!.GetFruitRewardCount();
        Assert.Equal("水果：0/25", panel.txt_totalfruit!.Text);
        Assert.True(panel.today_panel!.ActiveSelf);
        Assert.False(panel.tomorrow_panel!.ActiveSelf);
        Assert.Equal(("+10", "0/10", "X10"), (panel.today_tips_txt_Amount!.Text, panel.today_current_need_fruit!.Text, panel.today_img_amount!.Text));
        Assert.True(panel.today_btn_free!.Node.ActiveSelf);
        Assert.False(panel.today_btn_redeem!.Node.ActiveSelf);
        // Every offer picture is today's fruit as the grid draws it.
        string sprite = ADFruitPanelController.FruitSprite(fruit)!;
        Assert.All([panel.today_img_fruit!, panel.today_current_img_fruit!, panel.today_tips_txt_fruit!], image => Assert.Equal(sprite, image.SpriteName));
        decimal tokens = Tokens();

        w.Tap(panel.today_btn_free);
        w.RunUntil(() => panel.LastReward != null, "the free fruit's server reward");
        TakeFirstBonus(w);
        w.Settle();
        Assert.Equal(FruitExchange.Exchange, w.Machine!.GetFruitAmount(fruit - 1));
        Assert.True(panel.today_btn_redeem.Node.ActiveSelf);
        Assert.False(panel.today_btn_free.Node.ActiveSelf);
        Assert.Equal("水果：1/25", panel.txt_totalfruit.Text);
        // The grid shows the new count once the gain has floated up from its cell.
        w.Frames(70);
        var cell = panel.fruitItems[fruit - 1]!;
        Assert.Equal(("10", Color.White), (cell.Find("Text")!.GetComponent<Label>()!.Text, cell.GetComponent<Image>()!.Color));
        decimal free = AdRewardRules.Of(AdRewardRules.RewardFruit)!.Value.Amount;
        Assert.Equal(tokens + free, Tokens());
        Assert.Contains("恭喜获得" + MoneyText.Token(free) + "金币", w.Toasts);
        AssertAccepted(w);
        WaitToastGone(w);

        w.Tap(panel.today_btn_redeem);
        w.RunUntil(() => panel.LastReward!.reward_amount == FruitExchange.Amount, "the exchange's reward");
        w.Settle();
        Assert.Equal(tokens + free + FruitExchange.Amount, Tokens());
        Assert.Equal(0, w.Machine!.GetFruitAmount(fruit - 1));
        Assert.Equal(chances - 2, w.Machine.GetFruitRewardCount());
        Assert.Equal("水果：0/25", panel.txt_totalfruit.Text);
        Assert.True(panel.today_btn_free.Node.ActiveSelf);
        Assert.Contains("恭喜获得" + MoneyText.Token(FruitExchange.Amount) + "金币", w.Toasts);
        AssertAccepted(w);
        Assert.Equal(tokens + free + FruitExchange.Amount, Tokens());
    }

    [Fact]
    public void A_player_who_claims_at_once_after_the_free_fruit_is_paid_both_and_the_journal_is_accepted()
    {
        using var w = new AdWorld(AdProviderMode.Instant);
        var panel = Open(w);
        decimal tokens = Tokens();
        w.Tap(panel.today_btn_free!);
        // The claim may start while the free fruit's sync is still on its way: the claim waits for its answer.
        w.RunUntil(() => panel.today_btn_redeem!.Node.ActiveSelf, "the claim button");
        TakeFirstBonus(w);
        w.Tap(panel.today_btn_redeem!);
        w.RunUntil(() => Tokens() == tokens + AdRewardRules.Of(AdRewardRules.RewardFruit)!.Value.Amount + FruitExchange.Amount, "both rewards");
        w.Settle();
        Assert.Equal(0, w.Machine!.GetFruitAmount(Today() - 1));
        AssertAccepted(w);
    }

    [Fact]
    public void A_claim_whose_answer_is_lost_is_paid_once_and_the_client_plays_on_from_the_servers_fruits()
    {
        using var w = new AdWorld(AdProviderMode.Instant, gate: true);
        var panel = Open(w);
        int fruit = Today();
        decimal tokens = Tokens();
        w.Tap(panel.today_btn_free!);
        w.RunUntil(() => panel.LastReward != null, "the free fruit's server reward");
        TakeFirstBonus(w);
        w.Settle();
        AssertAccepted(w);
        decimal before = Tokens();

        // The server makes the exchange, its answer is cut, and the request layer sends the claim again.
        w.Gate!.DropNextAnswer("ecpm/reward");
        w.Tap(panel.today_btn_redeem!);
        w.RunUntil(() => w.Gate.Count("ecpm/reward") >= 3, "the resent claim");
        w.Settle();
        Assert.Equal(0, w.Machine!.GetFruitAmount(fruit - 1));
        Assert.True(panel.today_btn_free!.Node.ActiveSelf);
        Assert.DoesNotContain(ADFruitPanelController.ExchangeFailedToast, w.Toasts);

        // Play goes on: the next body ends on the fruits the server holds, and its answer brings the tokens, paid once.
        w.Machine.CostBall();
        AssertAccepted(w);
        Assert.Equal(before + FruitExchange.Amount, Tokens());
    }

    [Fact]
    public void The_collection_button_names_the_kinds_missing_and_each_grid_fruit_shows_its_count()
    {
        using var w = new AdWorld(AdProviderMode.Instant);
        var panel = Open(w);
        w.Tap(w.Find(UIPanelName.UI_PANEL_AD_FRUITS).Find("btn_redeem")!);
        Assert.True(w.Toasts.Contains("你还缺少25种水果"), string.Join("|", w.Toasts));
        for (int p = 0; p < 25; p++)
        {
            var cell = panel.fruitItems[p];
            Assert.NotNull(cell);
            Assert.Equal(ADFruitPanelController.GreyTint, cell!.GetComponent<Image>()!.Color);
        }
        // The claim button asks for the fruits first.
        WaitToastGone(w);
        panel.OnClaimClick();
        w.Frames(2);
        Assert.Contains(ADFruitPanelController.NotEnoughToast, w.Toasts);
        Assert.Equal(0, AdsManager.Shared().RewardedCount);
    }

    [Fact]
    public void With_no_exchange_left_today_only_tomorrows_offer_shows()
    {
        using var w = new AdWorld(AdProviderMode.Instant);
        w.Machine!.mMachine.mFruitRewardCount = 0;
        var panel = Open(w);
        var tomorrow = PlayerManager.Shared().GetTomorrowFruit()!;
        Assert.False(panel.today_panel!.ActiveSelf);
        Assert.True(panel.tomorrow_panel!.ActiveSelf);
        Assert.Equal(ADFruitPanelController.FruitSprite(tomorrow.fruit_order), panel.tomorrow_img_fruit!.SpriteName);
        Assert.Equal("X" + tomorrow.exchange.ToString(CultureInfo.InvariantCulture), panel.tomorrow_fruit_amount!.Text);
    }

    [Theory]
    [InlineData(AdProviderMode.Off)]
    [InlineData(AdProviderMode.Normal)]
    public void A_free_fruit_video_that_fails_or_is_skipped_adds_nothing(AdProviderMode mode)
    {
        using var w = new AdWorld(mode);
        var panel = Open(w);
        int fruit = Today();
        decimal tokens = Tokens();
        w.Tap(panel.today_btn_free!);
        if (mode == AdProviderMode.Normal)
        {
            var player = w.Panel<AdPlayerController>(AdPlayerController.PanelName);
            w.RunUntil(() => player.IsPlaying, "the ad player");
            w.Tap(player.skip!);
        }
        w.Settle();
        Assert.True(panel.IsOpen);
        Assert.Equal(0, w.Machine!.GetFruitAmount(fruit - 1));
        Assert.True(panel.today_btn_free!.Node.ActiveSelf);
        Assert.Null(panel.LastReward);
        Assert.Equal(tokens, Tokens());
        Assert.Contains(mode == AdProviderMode.Normal ? AdsManager.SkippedToast : AdsManager.LoadingToast, w.Toasts);
        AssertAccepted(w);
    }

    [Fact]
    public void A_claim_the_server_refuses_pays_nothing_and_says_so()
    {
        using var w = new AdWorld(AdProviderMode.Instant);
        // The client's offer is stale: it names another fruit than the server's today.
        var offer = PlayerManager.Shared().GetTodayFruit()!;
        offer.fruit_order = offer.fruit_order % 25 + 1;
        var panel = Open(w);
        w.Tap(panel.today_btn_free!);
        w.RunUntil(() => panel.LastReward != null, "the free fruit's server reward");
        TakeFirstBonus(w);
        w.Settle();
        decimal tokens = Tokens();
        Assert.True(panel.today_btn_redeem!.Node.ActiveSelf);
        WaitToastGone(w);

        w.Tap(panel.today_btn_redeem);
        w.RunUntil(() => w.Toasts.Contains(ADFruitPanelController.ExchangeFailedToast), "the refusal's toast");
        w.Settle();
        Assert.Equal(tokens, Tokens());
        Assert.Equal(FruitExchange.Exchange, w.Machine!.GetFruitAmount(offer.fruit_order - 1));
        AssertAccepted(w);
    }
}
