using System.Globalization;
using Balldrop.Engine;
using Balldrop.Game;

namespace Balldrop.EndToEnd.Tests;

/// <summary>
/// The cash-out screens played through their buttons in a headless client against the real server: binding the
/// account through the provider's consent step, a payout that takes the balance at once, the history, a
/// rejection from the operator's review bringing the failure dialog, the switch to the player who owns an
/// account, and every refusal with its text.
/// </summary>
[Collection(nameof(AdWorld))]
public class CashOutScreenTests
{
    const string Password = "correct horse";

    static Node Find(Scene scene, string name) => scene.FindByName(name, includeInactive: true)!;

    static RedeemPanelController OpenFromTokenCounter(AdWorld w)
    {
        var redeem = w.Panel<RedeemPanelController>(UIPanelName.UI_PANEL_REDEEM);
        w.Tap(Find(w.Scene, "hud_token_show").Find("btn")!);
        Assert.True(redeem.IsOpen);
        return redeem;
    }

    static long UserId() => long.Parse(PlayerManager.Shared().GetUserID()!, CultureInfo.InvariantCulture);

    /// <summary>Types the account and password into the open consent step and allows it.</summary>
    static void Consent(AdWorld w, string account, string password)
    {
        var consent = w.Panel<AccountConsentController>(UIPanelName.UI_PANEL_ACCOUNT_CONSENT);
        Assert.True(w.IsOpen(UIPanelName.UI_PANEL_ACCOUNT_CONSENT));
        w.Tap(consent.account!);
        w.Type(account);
        w.Tap(consent.password!);
        w.Type(password);
        Assert.Equal(new string('*', password.Length) + "|", consent.password!.Display!.Text);
        w.Tap(Find(w.Scene, UIPanelName.UI_PANEL_ACCOUNT_CONSENT).Find("btn_allow")!);
        w.Settle();
    }

    /// <summary>Binds <paramref name="account"/> from the cash-out screen's bind prompt.</summary>
    static void BindFromPrompt(AdWorld w, RedeemPanelController redeem, string account)
    {
        w.Tap(redeem.mRedeem!);
        Assert.True(redeem.mTip!.ActiveSelf);
        w.Tap(redeem.mLoginBtn!);
        Assert.False(redeem.mLoginBtn!.Interactable);
        Assert.True(redeem.mLoading!.ActiveSelf);
        Consent(w, account, Password);
    }

    /// <summary>Credits tokens on the server, then lets the game's message poll bring the balance.</summary>
    static void Grant(AdWorld w, decimal chips)
    {
        long user = UserId();
        w.Server.GrantChipsAsync(user, chips).GetAwaiter().GetResult();
        w.Server.AddMessageAsync(user, "web_cash", "奖励", 0m).GetAwaiter().GetResult();
        APIManager.Shared().GetMessage();
        w.Settle();
    }

    [Fact]
    public void A_bound_player_requests_a_payout_sees_it_in_the_history_and_a_rejection_brings_the_reason_and_the_tokens_back()
    {
        using var w = new AdWorld(AdProviderMode.Instant);
        var redeem = OpenFromTokenCounter(w);
        var player = PlayerManager.Shared();
        Assert.Equal("ID：" + player.GetUserID(), redeem.mId!.Text);
        Assert.Equal(RedeemPanelController.NotBoundName, redeem.mName!.Text);
        Assert.Equal("0.3元", redeem.mCoinOutputAmount!.Text);
        // The token options, cheapest first, each with its tries for today; no third option is configured.
        var items = redeem.mTokenButtons.Select(b => b.GetComponent<RedeemItemController>()!).ToArray();
        Assert.Equal((true, true, false), (items[0].Node.ActiveSelf, items[1].Node.ActiveSelf, items[2].Node.ActiveSelf));
        Assert.Equal(("0.3元", "今日剩余1次", true), (items[0].output!.Text, items[0].times!.Text, items[0].image_select!.ActiveSelf));
        Assert.Equal(("1元", "今日剩余2次", false), (items[1].output!.Text, items[1].times!.Text, items[1].image_select!.ActiveSelf));

        BindFromPrompt(w, redeem, "alice");
        Assert.Contains(NativeUtilManager.BindSuccTip, w.Toasts);
        Assert.True(player.IsBindWeChat());
        Assert.False(w.IsOpen(UIPanelName.UI_PANEL_ACCOUNT_CONSENT));
        Assert.False(redeem.mTip!.ActiveSelf);
        Assert.True(redeem.mLoginBtn!.Interactable);
        Assert.Equal("alice", redeem.mName.Text);
        w.RunUntil(() => redeem.mIcon!.SpriteName != SceneArtName.Avatar, "the account's avatar");

        Grant(w, 50000m);
        decimal before = player.GetPlayerToken();
        Assert.True(before >= 50000m);
        Assert.Equal(MoneyText.Token(before), redeem.mToken!.Text);
        w.Tap(redeem.mRedeem!);
        w.RunUntil(() => redeem.mSuccTip!.ActiveSelf, "the payout notice");
        Assert.Equal(before - 30000m, player.mPlayerData.mToken);
        Assert.Equal(MoneyText.Token(before - 30000m), redeem.mToken.Text);
        Assert.Equal(RedeemItemController.NoTriesText, items[0].times!.Text);
        Assert.Equal(AdPos.IntersRedeem, AdsManager.Shared().IntersAdPos);

        var history = w.Panel<CashHistoryController>(UIPanelName.UI_PANEL_REDEEM_HISTORY);
        w.Tap(redeem.mToHistoryBtn!);
        Assert.False(redeem.mSuccTip!.ActiveSelf);
        Assert.True(w.IsOpen(UIPanelName.UI_PANEL_REDEEM_HISTORY));
        w.Settle();
        var row = Assert.Single(history.Rows());
        Assert.Equal(("0.3元", "30,000", CashHistoryItemController.PendingText), (row.output!.Text, row.input!.Text, row.state!.Text));
        Assert.Equal(row.cashing, row.state.Color);
        Assert.False(history.mNoRecord!.ActiveSelf);

        // The operator rejects it: the game's message poll brings the failure dialog and the tokens back.
        var pending = Assert.Single(w.Server.Payouts.PendingAsync().GetAwaiter().GetResult());
        Assert.Equal(Balldrop.Server.PayoutOutcome.Done, w.Server.Payouts.RejectAsync(pending.Payout.Id, "账号异常", "test").GetAwaiter().GetResult());
        APIManager.Shared().GetMessage();
        w.RunUntil(() => w.IsOpen(UIPanelName.UI_PANEL_REDEEM_FAIL), "the failure dialog");
        var fail = w.Panel<RedeemFailTipContriller>(UIPanelName.UI_PANEL_REDEEM_FAIL);
        Assert.Equal("提现0.3元未通过审核：账号异常", fail.Text!.Text);
        w.Settle();
        Assert.Equal(before, player.mPlayerData.mToken);
        w.Tap(Find(w.Scene, UIPanelName.UI_PANEL_REDEEM_FAIL).Find("panel_tips_bg/btn_close")!);
        Assert.False(w.IsOpen(UIPanelName.UI_PANEL_REDEEM_FAIL));

        // Opened again, the history shows it failed; the back buttons close both screens.
        w.Tap(Find(w.Scene, UIPanelName.UI_PANEL_REDEEM_HISTORY).FindChild("btn_back")!);
        w.Tap(redeem.mTransactions!);
        w.Settle();
        row = Assert.Single(history.Rows());
        Assert.Equal((CashHistoryItemController.FailedText, row.failure), (row.state!.Text, row.state.Color));
        w.Tap(Find(w.Scene, UIPanelName.UI_PANEL_REDEEM_HISTORY).FindChild("btn_back")!);
        w.Tap(Find(w.Scene, UIPanelName.UI_PANEL_REDEEM).FindChild("btn_back")!);
        Assert.False(redeem.IsOpen);
    }

    [Fact]
    public void Refusals_show_their_texts_and_change_nothing()
    {
        using var w = new AdWorld(AdProviderMode.Instant);
        var player = PlayerManager.Shared();
        var redeem = w.Panel<RedeemPanelController>(UIPanelName.UI_PANEL_REDEEM);
        w.Tap(Find(w.Scene, "hud_coin_show").Find("btn")!);
        Assert.True(redeem.IsOpen);

        // Before any payout the history holds only its empty note.
        var history = w.Panel<CashHistoryController>(UIPanelName.UI_PANEL_REDEEM_HISTORY);
        w.Tap(redeem.mTransactions!);
        w.Settle();
        Assert.True(history.mNoRecord!.ActiveSelf);
        Assert.Empty(history.Rows());
        w.Tap(Find(w.Scene, UIPanelName.UI_PANEL_REDEEM_HISTORY).FindChild("btn_back")!);

        // The consent step: the back key cancels it, then a wrong password for an account another consent opened.
        w.Tap(redeem.mRedeem!);
        w.Tap(redeem.mLoginBtn!);
        w.Scene.RequestBack();
        w.Frames(2);
        Assert.False(w.IsOpen(UIPanelName.UI_PANEL_ACCOUNT_CONSENT));
        Assert.Equal(NativeUtilManager.CancelTip, w.Toasts[^1]);
        Assert.True(redeem.mLoginBtn!.Interactable);
        w.Frames(120);
        w.Tap(redeem.mLoginBtn!);
        Consent(w, "erin", Password);
        Assert.True(player.IsBindWeChat());
        player.mLoginData!.wechat_info = null;
        w.Tap(redeem.mRedeem!);
        w.Tap(redeem.mLoginBtn!);
        Consent(w, "erin", "wrong password");
        var consent = w.Panel<AccountConsentController>(UIPanelName.UI_PANEL_ACCOUNT_CONSENT);
        Assert.True(w.IsOpen(UIPanelName.UI_PANEL_ACCOUNT_CONSENT));
        Assert.Equal("账号或密码错误", consent.error!.Text);
        Assert.False(player.IsBindWeChat());
        w.Tap(Find(w.Scene, UIPanelName.UI_PANEL_ACCOUNT_CONSENT).Find(BackKeyController.CloseButton)!);
        w.Tap(redeem.mCloseWeChatBtn!);
        Assert.False(redeem.mTip!.ActiveSelf);
        w.Tap(redeem.mRedeem!);
        w.Tap(redeem.mLoginBtn!);
        Consent(w, "erin", Password);
        Assert.True(player.IsBindWeChat());

        // The cash option never pays from this screen; a token option beyond the balance is refused here.
        decimal token = player.mPlayerData.mToken;
        var cases = new (Action Select, string Tip)[]
        {
            (() => w.Tap(redeem.mCashButton!), RedeemPanelController.NoCashTip),
            (() => w.Tap(redeem.mTokenButtons[1]), RedeemPanelController.NoTokenTip),
        };
        foreach (var (select, tip) in cases)
        {
            select();
            w.Frames(120);
            w.Tap(redeem.mRedeem!);
            Assert.Equal(tip, w.Toasts[^1]);
        }
        Assert.Equal(1, redeem.selected);
        Assert.Equal(token, player.mPlayerData.mToken);

        // With the tokens but no try left: the option cannot be picked and the server agrees.
        Grant(w, 30000m);
        w.Tap(redeem.mTokenButtons[0]);
        w.Frames(120);
        w.Tap(redeem.mRedeem!);
        w.RunUntil(() => redeem.mSuccTip!.ActiveSelf, "the payout notice");
        w.Tap(redeem.mCloseSuccBtn!);
        w.Tap(redeem.mTokenButtons[1]);
        w.Frames(120);
        w.Tap(redeem.mTokenButtons[0]);
        Assert.Equal(RedeemPanelController.NoTriesTip, w.Toasts[^1]);
        Assert.Equal(1, redeem.selected);
        Assert.Single(w.Server.Payouts.PendingAsync().GetAwaiter().GetResult());

        // A refusal of the server's own is shown in its words.
        Grant(w, 300000m);
        player.mLoginData!.new_user_cash = null;
        w.Frames(120);
        w.Tap(redeem.mTokenButtons[0]);
        w.Frames(120);
        w.Tap(redeem.mRedeem!);
        w.Settle();
        Assert.Equal(RedeemPanelController.NoTriesTip, w.Toasts[^1]);
        Assert.Single(w.Server.Payouts.PendingAsync().GetAwaiter().GetResult());
    }

    [Fact]
    public void Binding_an_account_another_player_owns_offers_the_switch_and_confirming_plays_as_that_player()
    {
        using var w = new AdWorld(AdProviderMode.Instant);
        var player = PlayerManager.Shared();
        var redeem = OpenFromTokenCounter(w);
        BindFromPrompt(w, redeem, "dave");
        long owner = UserId();
        Grant(w, 12345m);
        decimal ownerTokens = player.mPlayerData.mToken;

        // A second player on this machine: a guest login makes a new one.
        PlayerData.SetAuth("");
        LoginManager.Instance!.Restart();
        w.RunUntil(() => player.GetUserID() != owner.ToString(CultureInfo.InvariantCulture) && LoginManager.Instance.IsCanvasEnable() == false, "the new player");
        long second = UserId();
        Assert.False(player.IsBindWeChat());

        redeem = OpenFromTokenCounter(w);
        BindFromPrompt(w, redeem, "dave");
        var tip = w.Panel<WeChatBindTipController>(UIPanelName.UI_PANEL_WECHAT_BIND);
        Assert.True(w.IsOpen(UIPanelName.UI_PANEL_WECHAT_BIND));
        Assert.Equal(("dave", MoneyText.Token(ownerTokens), MoneyText.Token(player.GetPlayerToken())), (tip.nameText!.Text, tip.token1!.Text, tip.token2!.Text));
        Assert.False(player.IsBindWeChat());

        // Cancel keeps the current player and puts the bind button back.
        w.Tap(Find(w.Scene, UIPanelName.UI_PANEL_WECHAT_BIND).Find("btn_cancle")!);
        Assert.Equal(WeChatBindTipController.CancelTip, w.Toasts[^1]);
        Assert.True(redeem.mLoginBtn!.Interactable);
        Assert.Equal(second, UserId());

        Assert.False(redeem.mTip!.ActiveSelf);
        w.Frames(120);
        BindFromPrompt(w, redeem, "dave");
        Assert.True(w.IsOpen(UIPanelName.UI_PANEL_WECHAT_BIND));
        w.Tap(Find(w.Scene, UIPanelName.UI_PANEL_WECHAT_BIND).Find("btn_confirm")!);
        w.RunUntil(() => player.GetUserID() == owner.ToString(CultureInfo.InvariantCulture) && LoginManager.Instance.IsCanvasEnable() == false, "the switch to the owner");
        Assert.True(player.IsBindWeChat());
        Assert.Equal("dave", player.mLoginData!.wechat_info!.nickname);
        Assert.Equal(ownerTokens, player.mPlayerData.mToken);
        Assert.False(w.IsOpen(UIPanelName.UI_PANEL_WECHAT_BIND));
    }
}
