/*
 * Drives the menu, settings and test screens by tapping nodes in an AdWorld, then checks panel
 * fields, toasts and the player's data. A test creates its AdWorld first and disposes it at the
 * end; in between it works on shared singletons such as PlayerManager, UIPanelManager and
 * NativeUtilManager. The class belongs to the AdWorld collection, so xUnit does not run it in
 * parallel with that collection's other classes. The menu tests enter through OpenMenu and its
 * home-screen button, while the others show their panel directly through UIPanelManager.
 */
using System.Globalization;
using System.Net;
using Balldrop.Engine;
using Balldrop.Game;
using MyJsonData;

namespace Balldrop.EndToEnd.Tests;

/// <summary>
/// The menu, settings and test screens as a player uses them, in a headless client logged in to the real server:
/// what the account card shows, where each button leads, the sound switch kept in the player's settings file, the
/// legal pages and the contact mail, and the test screen's actions and refusals.
/// </summary>
[Collection(nameof(AdWorld))]
public class MenuScreensTests
{
    /// <summary>
    /// Taps the real home-screen button instead of calling ShowUI, so a broken path from that
    /// button to the menu fails here, before the caller's own checks.
    /// </summary>
    static MenuPanelController OpenMenu(AdWorld w)
    {
        var menu = w.Panel<MenuPanelController>(UIPanelName.UI_PANEL_MENU);
        w.Tap(w.Find("btn_menu").Find("button")!);
        Assert.True(menu.IsOpen);
        return menu;
    }

    [Fact]
    public void The_menu_shows_the_account_and_balances_and_leads_to_the_other_screens()
    {
        using var w = new AdWorld(AdProviderMode.Instant);
        var player = PlayerManager.Shared();
        var menu = OpenMenu(w);
        Assert.Equal("ID：" + player.mPlayerData.mUserID, menu.mId!.Text);
        Assert.Equal("当前版本：" + GameStartTool.GetAppVersion(), menu.mVersion!.Text);
        // The token format groups thousands and keeps one decimal, while the coin has two. The
        // invariant culture fixes the separators whatever the machine's locale.
        Assert.Equal(player.GetPlayerToken().ToString("###,###.0", CultureInfo.InvariantCulture), menu.mToken!.Text);
        Assert.Equal(player.GetPlayerCoin().ToString("0.00", CultureInfo.InvariantCulture), menu.mCoin!.Text);
        Assert.Equal(MenuPanelController.GuestName, menu.mName!.Text);
        Assert.Equal(SceneArtName.Avatar, menu.mIcon!.SpriteName);
        Assert.False(w.Find("button_theme").ActiveSelf);

        // A balance change shows while the menu is open.
        player.SetBalance(new BalanceData { money = "1.25", chips = "123456" });
        // The two fields cross over by name: chips feeds the token label (123456 becomes
        // 123,456.0) and money feeds the coin label.
        Assert.Equal(("123,456.0", "1.25"), (menu.mToken.Text, menu.mCoin.Text));

        // The bind button opens the account provider's consent step; once bound the card shows the account and the button goes.
        Assert.True(menu.mWeChat!.Node.ActiveSelf);
        w.Tap(menu.mWeChat);
        Assert.False(menu.mWeChat.Interactable);
        Assert.True(menu.mWeChatLoad!.ActiveSelf);
        var consent = w.Panel<AccountConsentController>(UIPanelName.UI_PANEL_ACCOUNT_CONSENT);
        Assert.True(w.IsOpen(UIPanelName.UI_PANEL_ACCOUNT_CONSENT));
        w.Tap(consent.account!);
        // Type names no target: the text goes to the field tapped just before, so each Tap has to
        // stay directly ahead of its Type.
        w.Type("menu.player");
        w.Tap(consent.password!);
        w.Type("correct horse");
        w.Tap(w.Find(UIPanelName.UI_PANEL_ACCOUNT_CONSENT).Find("btn_allow")!);
        w.Settle();
        Assert.Contains(NativeUtilManager.BindSuccTip, w.Toasts);
        Assert.Equal("menu.player", menu.mName.Text);
        Assert.False(menu.mWeChat.Node.ActiveSelf);
        // The button is enabled again although its node is now hidden, so the waiting state does
        // not outlast the bind.
        Assert.True(menu.mWeChat.Interactable);
        // The picture is polled for instead of asserted at once, because the nickname can already
        // be set while the default avatar still shows.
        w.RunUntil(() => menu.mIcon.SpriteName != SceneArtName.Avatar, "the account's avatar");

        w.Tap(w.Find("button_fruit"));
        Assert.True(w.IsOpen(UIPanelName.UI_PANEL_AD_FRUITS));
        // A newly made controller is enough to close the fruits panel, so the back key needs no
        // state gathered while the panel was opened.
        new BackKeyController().Back();
        Assert.False(w.IsOpen(UIPanelName.UI_PANEL_AD_FRUITS));
        w.Tap(w.Find("button_setting"));
        Assert.True(w.IsOpen(UIPanelName.UI_PANEL_SETTING));
        w.Tap(w.Find(UIPanelName.UI_PANEL_SETTING).Find("btn_close")!);
        Assert.True(menu.IsOpen);

        // Without sign-in data the sign-in button says so.
        player.mLoginData!.sign_info = null;
        w.Frames(100);
        w.Tap(w.Find("button_signin"));
        Assert.Contains(MenuPanelController.NoSignInToast, w.Toasts);

        w.Tap(w.Find(UIPanelName.UI_PANEL_MENU).Find("btn_back")!);
        Assert.False(menu.IsOpen);
    }

    /// <summary>
    /// Either field alone counts as linked. The cases are nickname only, both, and avatar only; the
    /// last hides the button too but leaves the guest name on the card, as there is no nickname to
    /// show.
    /// </summary>
    [Theory]
    [InlineData("小明", "")]
    [InlineData("小明", "http://127.0.0.1/a.png")]
    [InlineData("", "http://127.0.0.1/a.png")]
    public void A_linked_account_hides_the_bind_button_even_without_an_avatar(string nickname, string avatar)
    {
        using var w = new AdWorld(AdProviderMode.Instant);
        // Set before the menu opens, so the card is filled from this account when it first
        // appears.
        PlayerManager.Shared().mLoginData!.wechat_info = new WeChatInfo { nickname = nickname, headimgurl = avatar };
        var menu = OpenMenu(w);
        Assert.False(menu.mWeChat!.Node.ActiveSelf);
        Assert.Equal(nickname.Length > 0 ? nickname : MenuPanelController.GuestName, menu.mName!.Text);
    }

    [Fact]
    public void A_bind_started_gives_its_button_back_when_it_fails_and_when_the_game_comes_back_to_the_foreground()
    {
        using var w = new AdWorld(AdProviderMode.Instant);
        var menu = OpenMenu(w);
        // The look of a bind in progress is set by hand (logo off, load indicator on, button
        // disabled), so no consent panel opens and no bind is really under way.
        menu.mWeChatLogo!.SetActive(false);
        menu.mWeChatLoad!.SetActive(true);
        menu.mWeChat!.Interactable = false;
        NotificationExtension.PostNotification(null, NotificationExtension.MSGT_WeChatFailure);
        Assert.True(menu.mWeChat.Interactable);
        Assert.True(menu.mWeChatLogo.ActiveSelf);
        Assert.False(menu.mWeChatLoad.ActiveSelf);

        menu.mWeChat.Interactable = false;
        // Both halves of the pause are checked: going to the background must leave the button
        // disabled, and only the return with false gives it back.
        menu.OnApplicationPause(true);
        Assert.False(menu.mWeChat.Interactable);
        menu.OnApplicationPause(false);
        Assert.True(menu.mWeChat.Interactable);
    }

    [Fact]
    public void The_sound_switch_mutes_the_game_and_the_setting_is_read_back_from_the_settings_file()
    {
        using var w = new AdWorld(AdProviderMode.Instant);
        var setting = w.Panel<SettingPanelController>(UIPanelName.UI_PANEL_SETTING);
        UIPanelManager.Instance.ShowUI(UIPanelName.UI_PANEL_SETTING);
        Assert.False(PlayerManager.Shared().GetPlayerMute());
        Assert.True(setting.mSound_on!.ActiveSelf);
        w.Frames(2);
        Assert.Equal(SettingPanelController.KnobOn, setting.mAudioButton!.LocalPosition.X);

        w.Tap(setting.mAudioButton);
        // The knob gets 20 frames to travel to its muted place, and its position is compared
        // within 0.01 rather than exactly.
        w.Frames(20);
        Assert.True(PlayerManager.Shared().GetPlayerMute());
        Assert.True(SoundManager.Shared().GetAudioSource().mute);
        Assert.True((setting.mSound_off!.ActiveSelf, setting.mSound_on.ActiveSelf) == (true, false));
        Assert.Equal(SettingPanelController.KnobMuted, setting.mAudioButton.LocalPosition.X, 0.01f);

        // A new run reads the settings file afresh: still muted, and the switch opens showing it.
        string prefs = Path.Combine(GameStartTool.DataFolder, GameStartTool.PrefsFile);
        // A new FilePrefs on the same path replaces the scene's one, so LoadFromPrefab sees what
        // reached the disk and not values still held in memory.
        w.Scene.Prefs = new FilePrefs(prefs);
        var reloaded = PlayerData.LoadFromPrefab();
        Assert.True(reloaded.isMute);
        PlayerManager.Shared().mPlayerData = reloaded;
        // The panel is hidden and shown again so that the switch is set from the reloaded player
        // data; left open, it would still show the state of the earlier tap.
        UIPanelManager.Instance.HideUI(UIPanelName.UI_PANEL_SETTING);
        UIPanelManager.Instance.ShowUI(UIPanelName.UI_PANEL_SETTING);
        w.Frames(2);
        Assert.True(setting.mSound_off.ActiveSelf);
        Assert.Equal(SettingPanelController.KnobMuted, setting.mAudioButton.LocalPosition.X, 0.01f);

        w.Tap(setting.mAudioButton);
        Assert.False(PlayerManager.Shared().GetPlayerMute());
        // Another fresh FilePrefs shows that unmuting was written as well. A missing key reads as
        // "False" here, so the check only rules out a stored "True".
        Assert.False(new FilePrefs(prefs).GetString("isMute", "False") == "True");
    }

    [Fact]
    public async Task The_legal_buttons_open_the_servers_own_pages()
    {
        using var w = new AdWorld(AdProviderMode.Instant);
        var opened = new List<Uri>();
        var native = NativeUtilManager.Shared();
        // The hook records each address and reports success, so no browser is started by the test.
        native.OpenExternal = u => { opened.Add(u); return true; };
        UIPanelManager.Instance.ShowUI(UIPanelName.UI_PANEL_SETTING);
        var panel = w.Find(UIPanelName.UI_PANEL_SETTING);
        w.Tap(panel.Find("Image/Button_1")!);
        w.Tap(panel.Find("Image/Button_2")!);
        // The count must be checked before the Zip below, which stops at the shorter list: with
        // one page opened, the second title would go unchecked without any failure.
        Assert.Equal(2, opened.Count);
        using var http = new HttpClient();
        foreach (var (uri, title) in opened.Zip(["用户协议", "隐私政策"]))
        {
            var page = await http.GetAsync(uri);
            Assert.Equal(HttpStatusCode.OK, page.StatusCode);
            Assert.Equal("text/html", page.Content.Headers.ContentType!.MediaType);
            Assert.Contains(title, await page.Content.ReadAsStringAsync());
        }
    }

    [Fact]
    public void Contact_opens_the_mail_program_with_the_players_facts_or_shows_the_address_without_one()
    {
        using var w = new AdWorld(AdProviderMode.Instant);
        var opened = new List<Uri>();
        var native = NativeUtilManager.Shared();
        // The lambda captures this variable, not its value, so setting it to false later changes
        // the hook's answer without installing a new one.
        bool handled = true;
        native.OpenExternal = u => { opened.Add(u); return handled; };
        UIPanelManager.Instance.ShowUI(UIPanelName.UI_PANEL_SETTING);
        var contact = w.Find(UIPanelName.UI_PANEL_SETTING).Find("Image/Button_3")!;
        w.Tap(contact);
        var mail = Assert.Single(opened);
        Assert.Equal("mailto", mail.Scheme);
        Assert.StartsWith("mailto:" + ConstantsTool.Settings.ContactMail + "?subject=", mail.OriginalString);
        // Unescaping turns the percent-encoded subject and body back into plain text, so Chinese
        // characters and line breaks can be compared directly.
        string query = Uri.UnescapeDataString(mail.OriginalString);
        Assert.Contains("subject=联系我们", query);
        // The user ID must be followed at once by the device line; the device's own value is left
        // open because it depends on the machine.
        Assert.Contains("ID: " + PlayerManager.Shared().GetUserID() + "\n机型: ", query);
        Assert.Contains("\n版本: " + GameStartTool.GetAppVersion() + "\n", query);
        Assert.False(w.IsOpen(UIPanelName.UI_PANEL_TIPS));

        // From here the hook reports that nothing handled the mail address, which must lead to the
        // tips panel; the first tap, which was handled, left that panel closed.
        handled = false;
        w.Tap(contact);
        Assert.True(w.IsOpen(UIPanelName.UI_PANEL_TIPS));
        var tips = w.Find(UIPanelName.UI_PANEL_TIPS);
        Assert.Contains(ConstantsTool.Settings.ContactMail, tips.GetComponent<TipsController>()!.desc!.Text);
    }

    [Fact]
    public void The_test_screen_runs_an_action_and_closes_or_says_why_it_cannot()
    {
        using var w = new AdWorld(AdProviderMode.Instant);
        // The installation's debug-tips switch is off here: no test button on the home screen.
        Assert.False(w.Find("btn_test").ActiveSelf);
        var test = w.Find(UIPanelName.UI_PANEL_TEST);
        var player = PlayerManager.Shared();
        int superBags = player.mPlayerData.mBagSuperCount;
        // Starting from zero, the count of 1 below can only come from the one action run here.
        Assert.Equal(0, superBags);

        // Opened through UIPanelManager because the home-screen button that would lead here is
        // inactive.
        UIPanelManager.Instance.ShowUI(UIPanelName.UI_PANEL_TEST);
        w.Tap(test.Find("list/btn_3")!);
        Assert.False(w.IsOpen(UIPanelName.UI_PANEL_TEST));
        w.Frames(5);
        Assert.Equal(1, player.mPlayerData.mBagSuperCount);

        UIPanelManager.Instance.ShowUI(UIPanelName.UI_PANEL_TEST);
        // The same action is refused while the bag from the first run still stands: the panel
        // stays open and a toast gives the reason, whereas a successful action closes it.
        w.Tap(test.Find("list/btn_3")!);
        Assert.True(w.IsOpen(UIPanelName.UI_PANEL_TEST));
        Assert.Contains("奖励区还存在阻挡红包", w.Toasts);

        w.Tap(test.Find("list/btn_2")!);
        Assert.False(w.IsOpen(UIPanelName.UI_PANEL_TEST));
        Assert.True(w.IsOpen(UIPanelName.UI_PANEL_AD_BAG_DIALOG_TIP));
    }
}
