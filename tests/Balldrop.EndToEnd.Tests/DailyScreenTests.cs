/*
 * Each test builds its own AdWorld, whose ad mode decides whether reward videos pay out, then taps
 * nodes of the scene and reads the panel controllers and the player's token balance. Taps start
 * work that finishes later, so a test steps frames, settles or waits on a condition before it
 * asserts. Balances are compared with one read just before the action, so the starting amount does
 * not matter. TakeReward closes the reward dialog after a payment, and AssertAccepted then pushes
 * the client's state to the server to prove that both sides agree. PlayerManager and
 * UIPanelManager are reached through static accessors, so the class shares the AdWorld collection,
 * within which xUnit runs tests one after another.
 */
using Balldrop.Engine;
using Balldrop.Game;
using Balldrop.Rules;

namespace Balldrop.EndToEnd.Tests;

/// <summary>
/// The sign-in, the missions and the seven-day event played through their buttons in a headless client against the
/// real server: each opens from the home screen with the server's state, pays once through the reward dialog, and a
/// refusal or a video that did not play leaves things as they were with a toast.
/// </summary>
[Collection(nameof(AdWorld))]
public class DailyScreenTests
{
    /// <summary>
    /// Inactive nodes are included because closed panels and hidden badges must be found too. The !
    /// only quiets the compiler: a wrong name shows up as a null failure at the caller.
    /// </summary>
    static Node Find(Scene scene, string name) => scene.FindByName(name, includeInactive: true)!;

    /// <summary>
    /// Waits for the dialog instead of expecting it at once, since it opens only after the video
    /// and the claim are through. It must be closed again before a test goes on to check that no
    /// reward dialog is open.
    /// </summary>
    static void TakeReward(AdWorld w)
    {
        w.RunUntil(() => w.IsOpen(UIPanelName.UI_PANEL_REWARD), "the reward dialog");
        w.Frames(5);
        w.Tap(Find(w.Scene, UIPanelName.UI_PANEL_REWARD).Find(RewardTipController.OkButton)!);
        Assert.False(w.IsOpen(UIPanelName.UI_PANEL_REWARD));
    }

    /// <summary>
    /// Forces a sync and fails if the login manager has recorded a lost connection. Call it after
    /// the payments under test, so that their changes are in the state being judged.
    /// </summary>
    static void AssertAccepted(AdWorld w)
    {
        PlayerManager.Shared().SyncStateToServer(null);
        w.Settle();
        // Both conditions count: no request may be in flight and no change may be left in the
        // machine's list, otherwise the check below could run before the server has judged
        // everything.
        w.RunUntil(() => PlayerManager.Shared().syncRequest == null && w.Machine!.mLastChanges.Count == 0, "the sync's answer");
        Assert.Null(LoginManager.Instance!.LostConnectFailure);
    }

    [Fact]
    public void The_board_offers_the_sign_in_once_after_the_guide_and_its_video_signs_today_once()
    {
        using var w = new AdWorld(AdProviderMode.Instant);
        var board = GameCanvasController.Current()!;
        var panel = w.Panel<ADSiginPanelController>(UIPanelName.UI_PANEL_AD_SIGIN_TIP);
        Assert.True(board.bShowBallGuide);
        Assert.False(panel.IsOpen);
        // The first drop puts the guide away; the redeem hint shows for 4 s, then the prompt chain offers the sign-in.
        board.HideBallGuide();
        // The two steps bracket the prompt: still closed 200 frames after the guide goes, open by
        // frame 280. Changing the hint's duration means moving both numbers.
        w.Frames(200);
        Assert.False(panel.IsOpen);
        w.Frames(80);
        Assert.True(panel.IsOpen);
        Assert.Equal(SiginItemController.Today, panel.btn_list[0]!.state);
        Assert.True(panel.btn_list[0]!.today!.ActiveSelf);
        Assert.All(panel.btn_list[1..], c => Assert.Equal(SiginItemController.Future, c!.state));
        // Days count from 1 in the rules but from 0 in btn_list, so day 1 is compared with
        // btn_list[0].
        var (kind, amount) = SignInRules.RewardOf(1);
        Assert.Equal(MoneyText.Token(amount), panel.btn_list[0]!.amount!.Text);
        Assert.True(panel.button_receive!.Node.ActiveSelf);
        Assert.False(panel.button_received!.Node.ActiveSelf);

        decimal token = PlayerManager.Shared().mPlayerData.mToken;
        w.Tap(panel.button_receive);
        w.Settle();
        Assert.False(panel.IsOpen);
        TakeReward(w);
        // The balance check below reads mToken, so it proves the payment only if day 1 pays in
        // tokens.
        Assert.Equal(RewardKind.Token, kind);
        Assert.Equal(token + amount, PlayerManager.Shared().mPlayerData.mToken);
        Assert.True(PlayerManager.Shared().IsSigned());

        // Opened again (from the menu, later): today shows claimed, and the claim only says so.
        UIPanelManager.Instance.ShowUI(UIPanelName.UI_PANEL_AD_SIGIN_TIP);
        Assert.Equal(SiginItemController.Claimed, panel.btn_list[0]!.state);
        Assert.True(panel.btn_list[0]!.mask!.ActiveSelf);
        Assert.True(panel.button_received.Node.ActiveSelf);
        w.Tap(panel.button_received);
        w.Frames(5);
        Assert.Contains(ADSiginPanelController.SignedToast, w.Toasts);
        // Still one amount above the first reading, so the second tap paid nothing.
        Assert.Equal(token + amount, PlayerManager.Shared().mPlayerData.mToken);
        w.Tap(Find(w.Scene, UIPanelName.UI_PANEL_AD_SIGIN_TIP).Find("btn_close")!);
        Assert.False(panel.IsOpen);
        // The board does not offer it again this run.
        board.TryShowSiginLayer();
        Assert.False(panel.IsOpen);
        AssertAccepted(w);
    }

    /// <summary>
    /// With the provider off, the claim ends at the video step. The panel is opened directly, which
    /// skips the wait for the board's own prompt.
    /// </summary>
    [Fact]
    public void A_sign_in_whose_video_does_not_play_keeps_today_open()
    {
        using var w = new AdWorld(AdProviderMode.Off);
        var panel = w.Panel<ADSiginPanelController>(UIPanelName.UI_PANEL_AD_SIGIN_TIP);
        UIPanelManager.Instance.ShowUI(UIPanelName.UI_PANEL_AD_SIGIN_TIP);
        decimal token = PlayerManager.Shared().mPlayerData.mToken;
        w.Tap(panel.button_receive!);
        w.Settle();
        Assert.True(panel.IsOpen);
        Assert.Contains("广告加载中，请稍后重试", w.Toasts);
        Assert.False(PlayerManager.Shared().IsSigned());
        Assert.Equal(token, PlayerManager.Shared().mPlayerData.mToken);
        Assert.Equal(SiginItemController.Today, panel.btn_list[0]!.state);
    }

    [Fact]
    public void The_missions_list_claimable_first_and_a_finished_one_pays_once_after_its_video()
    {
        using var w = new AdWorld(AdProviderMode.Instant);
        var panel = w.Panel<ADMissionController>(UIPanelName.UI_PANEL_AD_MISSION);
        // The badge starts lit because the login mission already stands at 1/1 and can be claimed.
        var badge = Find(w.Scene, "btn_mission").Find("badge")!;
        Assert.True(badge.ActiveSelf);
        w.Tap(Find(w.Scene, "btn_mission"));
        Assert.True(panel.IsOpen);
        Assert.Equal([1, 2, 3, 4], panel.rows.Select(r => r.mission!.task_id));
        var login = panel.rows[0];
        Assert.Equal(("每日登录", "1/1", MissionItemController.Claim), (login.title!.Text, login.progress_text!.Text, login.BtnTitle!.Text));
        Assert.True(login.icon_video!.ActiveSelf);
        var balls = panel.rows[1];
        Assert.Equal(("消耗50个小球", "0/50", MissionItemController.ToClaim), (balls.title!.Text, balls.progress_text!.Text, balls.BtnTitle!.Text));
        Assert.False(balls.button!.Interactable);
        Assert.Equal("com_btn_gray", balls.button.Node.GetComponent<Image>()!.SpriteName);

        decimal token = PlayerManager.Shared().mPlayerData.mToken;
        w.Tap(login.button!);
        w.Settle();
        TakeReward(w);
        var reward = MissionRules.Of(1)!.Value;
        Assert.Equal(token + reward.Amount, PlayerManager.Shared().mPlayerData.mToken);
        // The claimed mission goes last, with its mark instead of a button; the badge goes out.
        Assert.Equal([2, 3, 4, 1], panel.rows.Select(r => r.mission!.task_id));
        // Rows are read again by position because the claim has reordered them; mission 1 is now
        // at index 3.
        var claimed = panel.rows[3];
        Assert.False(claimed.button!.Node.ActiveSelf);
        Assert.True(claimed.cliemed!.ActiveSelf);
        Assert.False(claimed.progress_text!.Node.ActiveSelf);
        AssertAccepted(w);
        Assert.False(badge.ActiveSelf);

        // The unfinished one, claimed anyway (as a changed client would): the server refuses, nothing is paid.
        token = PlayerManager.Shared().mPlayerData.mToken;
        // Emptied so that the toast found below can only come from this refusal.
        w.Toasts.Clear();
        // Called directly because rows[0] is now mission 2, at 0/50, whose button is not
        // interactable.
        panel.Cliamed(panel.rows[0].mission!);
        w.Settle();
        Assert.Contains(ScreenRewardTool.RewardFailedToast, w.Toasts);
        Assert.False(w.IsOpen(UIPanelName.UI_PANEL_REWARD));
        Assert.Equal(token, PlayerManager.Shared().mPlayerData.mToken);
        w.Tap(Find(w.Scene, UIPanelName.UI_PANEL_AD_MISSION).Find("btn_back")!);
        Assert.False(panel.IsOpen);
    }

    [Fact]
    public void The_seven_day_event_shows_today_claims_a_finished_task_for_its_points_and_locks_the_days_to_come()
    {
        using var w = new AdWorld(AdProviderMode.Instant);
        var panel = w.Panel<SevenPanelController>(UIPanelName.UI_PANEL_SEVEN);
        w.Tap(Find(w.Scene, "btn_seven"));
        Assert.True(panel.IsOpen);
        // The selected day counts from 1, while the header arrays count from 0: index 0 is today
        // and index 1 is the locked second day.
        Assert.Equal(1, panel.select);
        Assert.Equal("贡献值: 0/100", panel.propress!.Text);
        Assert.Equal("还差100贡献值可领取", panel.btn_text!.Text);
        Assert.False(panel.btn_claim!.Interactable);
        Assert.Equal(SevenPanelController.Blue, panel.header_bg[0]!.Color);
        Assert.Equal(SevenPanelController.Grey, panel.header_bg[1]!.Color);
        Assert.False(panel.header_btn[1]!.Interactable);
        Assert.Equal(4, panel.rows.Count);
        Assert.Equal("累计碰撞消除30个红包阻挡", panel.rows[0].title!.Text);
        Assert.All(panel.rows, r => Assert.Equal("前往", r.text_btn!.Text));

        // Three videos watched, seen by the next sync: the video task can be claimed.
        w.Tap(Find(w.Scene, UIPanelName.UI_PANEL_SEVEN).Find("btn_back")!);
        // The number of videos comes from the rules, so the loop follows a changed requirement.
        var videos = SevenDayRules.Task(1, SevenDayRules.Videos)!.Value;
        for (int i = 0; i < videos.Need; i++)
        {
            var refill = w.Panel<ADTipDynamicController>(UIPanelName.UI_PANEL_AD_TIP_DYNAMIC);
            UIPanelManager.Instance.ShowUI(UIPanelName.UI_PANEL_AD_TIP_DYNAMIC);
            w.Tap(refill.button!);
            w.Settle();
            w.Frames(80);
        }
        AssertAccepted(w);
        Assert.True(Find(w.Scene, "btn_seven").Find("badge")!.ActiveSelf);
        w.Tap(Find(w.Scene, "btn_seven"));
        // Looked up by task id, not position, and Single also fails if the task is listed twice.
        var row = panel.rows.Single(r => r.task_id == SevenDayRules.Videos);
        Assert.Equal("领取", row.text_btn!.Text);
        Assert.True(panel.header_dot[0]!.ActiveSelf);
        w.Tap(row.go!);
        w.Settle();
        Assert.Equal("贡献值: 5/100", panel.propress.Text);
        // The remainder follows from the points: the task gave 5, and 100 - 5 leaves 95.
        Assert.Equal("还差95贡献值可领取", panel.btn_text.Text);
        row = panel.rows.Single(r => r.task_id == SevenDayRules.Videos);
        Assert.True(row.claimed!.ActiveSelf);
        Assert.False(row.go!.Node.ActiveSelf);
        Assert.False(panel.header_dot[0]!.ActiveSelf);
        Assert.False(Find(w.Scene, "btn_seven").Find("badge")!.ActiveSelf);

        // The final prize before its points: the server's refusal is shown.
        w.Toasts.Clear();
        // At 5 of 100 points the button is locked, so the test unlocks it and calls the handler
        // itself to get the request as far as the server.
        panel.btn_claim.Interactable = true;
        panel.OnClaimClick();
        w.Settle();
        Assert.Contains("贡献值不足", w.Toasts);
        Assert.True(panel.IsOpen);
    }

    /// <summary>
    /// The first half checks that both counters lead to the same redeem panel; the second follows
    /// the frame node as it changes parent when a dialog opens and closes.
    /// </summary>
    [Fact]
    public void The_counters_open_cash_out_and_the_frame_moves_in_front_while_a_dialog_is_open()
    {
        using var w = new AdWorld(AdProviderMode.Instant);
        foreach (string counter in new[] { "hud_coin_show", "hud_token_show" })
        {
            w.Frames(120);
            w.Tap(Find(w.Scene, counter).Find("btn")!);
            w.Frames(3);
            Assert.True(w.IsOpen(UIPanelName.UI_PANEL_REDEEM), counter);
            UIPanelManager.Instance.HideUI(UIPanelName.UI_PANEL_REDEEM);
            // On failure the message names the counter and the panels still active, which shows
            // what kept the UI open.
            Assert.False(UIPanelManager.Instance.IsShowUI(), counter + ": " + string.Join(",", UIPanelManager.Instance.uiPanels.Where(p => p.Value?.Node.ActiveSelf == true).Select(p => p.Key)));
        }
        var adapter = AdapterController.Instance!;
        var frame = adapter.Node;
        Assert.Equal(UIPanelName.ADAPTER_UI, frame.Name);
        Assert.True(frame.ActiveSelf);
        Assert.Equal(CanvasController.GameCanvas, frame.Parent!.Name);
        Assert.Same(adapter.GetTopChain(), frame.Find("top_chain")!.GetComponent<Image>());

        UIPanelManager.Instance.ShowUI(UIPanelName.UI_PANEL_AD_SIGIN_TIP);
        var ui = Find(w.Scene, CanvasController.UICanvas);
        Assert.Same(ui.Parent, frame.Parent);
        // Later siblings draw over earlier ones, so the index right after the UI canvas puts the
        // frame in front of the dialog.
        Assert.Equal(ui.SiblingIndex + 1, frame.SiblingIndex);
        Assert.Equal(AdapterController.HomeShrubFront, adapter.bottom_tree!.SpriteName);
        UIPanelManager.Instance.HideUI(UIPanelName.UI_PANEL_AD_SIGIN_TIP);
        Assert.Equal(CanvasController.GameCanvas, frame.Parent!.Name);
        // Closing must restore parent, position and shrub sprite together, or the frame would stay
        // in its dialog form on the home screen.
        Assert.Equal(1, frame.SiblingIndex);
        Assert.Equal(AdapterController.HomeShrub, adapter.bottom_tree.SpriteName);
        Assert.False(UIPanelManager.Instance.IsShowUI());
    }
}
