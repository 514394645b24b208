using Balldrop.Engine;
using Balldrop.Game;

namespace Balldrop.EndToEnd.Tests;

/// <summary>
/// The advertising as the board and the play timers bring it, in a headless client against the real server:
/// the bags the board offers, the super bag a video brings and the multiplier taken from the HUD; every body the client syncs afterwards is accepted.
/// </summary>
[Collection(nameof(AdWorld))]
public class AdBoardTests
{
    static Node Find(Scene scene, string name) => scene.FindByName(name, includeInactive: true)!;

    static GameCanvasController Board => GameCanvasController.Current()!;

    static void AssertAccepted(AdWorld w)
    {
        PlayerManager.Shared().SyncStateToServer(null);
        w.Settle();
        w.RunUntil(() => PlayerManager.Shared().syncRequest == null && w.Machine!.mLastChanges.Count == 0, "the sync's answer");
        Assert.Null(LoginManager.Instance!.LostConnectFailure);
    }

    static T? OnBoard<T>() where T : RewardControllerBase
    {
        for (int i = 0; i < 56; i++)
            if (Board.GetRewardWithIndex(i) is T item) return item;
        return null;
    }

    // A tap on the board above the cells, where a finger drops a ball, once no request covers the screen.
    static void DropBall(AdWorld w)
    {
        w.Settle();
        Assert.False(UIPanelManager.Instance.IsShowUI());
        w.Tap(Board.topObj!);
    }

    [Fact]
    public void The_ball_that_passes_the_countdown_opens_the_pop_up_bag_and_the_next_ones_do_not()
    {
        using var w = new AdWorld(AdProviderMode.Instant);
        var player = PlayerManager.Shared();
        player.mRefresh_time_bag_dialog = player.mPlayerData.mBallConsumption;
        int balls = w.Machine!.GetBallCount();
        DropBall(w);
        Assert.Equal(balls - 1, w.Machine.GetBallCount());
        Assert.True(w.IsOpen(UIPanelName.UI_PANEL_AD_BAG_DIALOG_TIP));
        Assert.Equal(1, player.mPlayerData.mBagDialogTotalTimes);
        Assert.True(player.mRefresh_time_bag_dialog >= player.mPlayerData.mBallConsumption + 20);

        var dialog = w.Panel<AdBagTipPanelBase>(UIPanelName.UI_PANEL_AD_BAG_DIALOG_TIP);
        w.Tap(dialog.button!);
        w.RunUntil(() => dialog.reward!.ActiveSelf, "the reward view");
        w.Tap(Find(w.Scene, UIPanelName.UI_PANEL_AD_BAG_DIALOG_TIP).Find("reward/btn_collect")!);
        Assert.False(dialog.IsOpen);
        DropBall(w);
        Assert.False(w.IsOpen(UIPanelName.UI_PANEL_AD_BAG_DIALOG_TIP));
        AssertAccepted(w);
    }

    [Fact]
    public void A_video_brings_the_super_bag_once_its_countdown_has_run_and_the_super_bags_own_video_brings_none()
    {
        using var w = new AdWorld(AdProviderMode.Instant);
        var player = PlayerManager.Shared();
        var data = player.mPlayerData;
        player.mRefresh_time_bag_super = data.mAdsTotalTimes + 1;
        Assert.True(w.Machine!.GetTodayBagSuperCount() > 0);

        // The ball refill's video is the first to count.
        w.Tap(Find(w.Scene, "hud_ball_show").Find("btn")!);
        w.Tap(w.Panel<ADTipDynamicController>(UIPanelName.UI_PANEL_AD_TIP_DYNAMIC).button!);
        w.Settle();
        Assert.Equal(1, data.mAdsTotalTimes);
        w.RunUntil(() => OnBoard<BagSuperController>() != null, "the super bag on the board");
        Assert.Equal(1, data.mBagSuperCount);
        Assert.InRange(player.mRefresh_time_bag_super, data.mAdsTotalTimes + 3, data.mAdsTotalTimes + 5);

        // Breaking it offers its own video, which restarts the countdown and brings no second bag.
        OnBoard<BagSuperController>()!.Kill();
        w.Frames(2);
        var dialog = w.Panel<AdBagTipPanelBase>(UIPanelName.UI_PANEL_AD_BAG_SUPER_TIP);
        Assert.True(dialog.IsOpen);
        player.mRefresh_time_bag_super = 0;
        w.Tap(dialog.button!);
        w.RunUntil(() => dialog.reward!.ActiveSelf, "the reward view");
        w.Settle();
        Assert.Equal(2, data.mAdsTotalTimes);
        Assert.Null(OnBoard<BagSuperController>());
        Assert.Equal(0, data.mBagSuperCount);
        Assert.InRange(player.mRefresh_time_bag_super, data.mAdsTotalTimes + 3, data.mAdsTotalTimes + 5);
        w.Tap(Find(w.Scene, UIPanelName.UI_PANEL_AD_BAG_SUPER_TIP).Find("reward/btn_collect")!);
        AssertAccepted(w);
    }

    [Fact]
    public void The_multiplier_from_the_hud_doubles_token_hits_for_120_seconds_of_play_and_then_ends()
    {
        using var w = new AdWorld(AdProviderMode.Instant);
        var timer = Find(w.Scene, "btn_double").Find("timer")!.GetComponent<Label>()!;
        var change = w.Machine!.mMachine;

        decimal TokenHit()
        {
            // Past the brick's short invulnerability after the last contact.
            w.Frames(20);
            var brick = OnBoard<MoneyController>(m => m.reward_tag == (int)RewardTag.TOKEN && m.hp > 1f)!;
            decimal before = change.mTokenChange;
            brick.OnCollision(1f, false);
            return change.mTokenChange - before;
        }

        decimal single = TokenHit();
        Assert.True(single > 0);
        w.Tap(Find(w.Scene, "btn_double"));
        var dialog = w.Panel<ADMultipleRewardController>(UIPanelName.UI_PANEL_AD_MULTIPLE_TIP);
        w.Tap(dialog.button!);
        w.Tap(Find(w.Scene, UIPanelName.UI_PANEL_AD_MULTIPLE_TIP).Find("btn_close")!);
        Assert.False(dialog.IsOpen);
        Assert.Equal(2 * single, TokenHit());

        // Its seconds pass on the play timer's tick, one a second of play, and the button counts them down.
        int FramesUntil(int left)
        {
            int n = 0;
            for (; PlayerManager.Shared().GetMultipleTime() != left && n < 130 * 60; n++) w.Frames(1);
            return n;
        }
        FramesUntil(119);
        Assert.Equal("01:59", timer.Text);
        Assert.InRange(FramesUntil(1), 117 * 60, 119 * 60);
        Assert.Equal("00:01", timer.Text);
        Assert.Equal(2 * single, TokenHit());
        FramesUntil(0);
        Assert.Equal("", timer.Text);
        Assert.Equal(single, TokenHit());
        AssertAccepted(w);
    }

    static T? OnBoard<T>(Func<T, bool> match) where T : RewardControllerBase
    {
        for (int i = 0; i < 56; i++)
            if (Board.GetRewardWithIndex(i) is T item && match(item)) return item;
        return null;
    }
}
