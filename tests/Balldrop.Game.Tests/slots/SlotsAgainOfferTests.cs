/*
 * Plays a losing slot round, then takes or closes the offer of another spin, and checks the reel
 * queues, the dialog and the machine's state. The constructor builds the dialogs over the board
 * and installs an ad provider that rewards at once. LosingRound brings the machine to WaitAgain
 * with the dialog open, and both tests go on from there through Tap. xUnit creates a new instance
 * per test, so the queues start full each time.
 */
using Balldrop.Engine;
using Balldrop.Game;

namespace Balldrop.Game.Tests.Slots;

/// <summary>
/// The slot machine's re-spin offer after a round that paid nothing visible: the real dialog over the real board
/// in the headless scene, with an ad provider that completes every video at once.
/// </summary>
[Collection("Scene")]
public sealed class SlotsAgainOfferTests : IDisposable
{
    sealed class InstantAds : IAdProvider
    {
        public int Shown;

        public bool IsRewardReady() => true;

        /// <summary>
        /// The reward arrives before this method returns, so no frames pass between showing and
        /// closing. Counting first gives each view its own id.
        /// </summary>
        public bool ShowReward(string text)
        {
            Shown++;
            AdsManager.Shared().OnAndroidRewardAdsClosedReward("{\"id\":\"view-" + Shown + "\",\"adsource_price\":12.5}");
            return true;
        }

        public void ShowInters() { }
    }

    readonly SlotsWorld w = new(common: "hhhh", ad: "eeee");
    readonly InstantAds ads = new();
    readonly ADSlotsAgainTipPanelController dialog;

    public SlotsAgainOfferTests()
    {
        var ui = w.World.Scene.CreateNode(CanvasController.UICanvas);
        ui.Size = new System.Numerics.Vector2(1080f, 1920f);
        AdSceneTool.Build(ui, ui);
        // The panels must be built before Init, and the dialog is fetched after it.
        UIPanelManager.Instance.Init();
        AndroilHostTool.Current = new DesktopHostTool(w.World.Scene.Prefs, dataDir: null) { Ads = ads };
        dialog = UIPanelManager.Instance.GetUIPanel<ADSlotsAgainTipPanelController>(UIPanelName.UI_PANEL_AD_SLOTS_AGAIN)!;
    }

    /// <summary>
    /// The host is static, so it is cleared to keep this test's ads from reaching the next one.
    /// </summary>
    public void Dispose() => AndroilHostTool.Current = null!;

    void Tap(Node node)
    {
        var p = node.Position;
        // Converts from a centred origin with y up to pixels from the top left of a 1080 by 1920
        // window: (100, -200) becomes (640, 1160).
        w.World.Backend.Tap(540f + p.X, 960f - p.Y);
        w.Frames(2);
    }

    // A round of order 8 (nothing), whose offer opens a second after the reels stop.
    void LosingRound()
    {
        Assert.True(w.Board.StartSlotsOrSuperSlots(false, false));
        w.RunUntil(() => w.Slots.GetSlotsState() == SlotsState.WaitAgain);
        Assert.False(dialog.IsOpen);
        // At 60 frames a second, 65 frames are just over the one-second delay.
        w.Frames(65);
        Assert.True(dialog.IsOpen);
        Assert.Equal(SlotsState.WaitAgain, w.Slots.GetSlotsState());
        // While the offer is open the machine refuses a new round.
        Assert.False(w.Board.StartSlotsOrSuperSlots(false, false));
    }

    [Fact]
    public void A_watched_video_spins_again_from_the_ad_queue_and_its_round_offers_nothing()
    {
        LosingRound();
        Tap(dialog.button!.Node);
        w.Frames(2);
        Assert.Equal(1, ads.Shown);
        Assert.False(dialog.IsOpen);
        Assert.True(w.Slots.isSlotsAgain);
        w.Settle(w.Slots);
        Assert.Equal([9, 9, 9], w.Shown(w.Slots, 3));
        Assert.EndsWith("fde", w.Machine.mLastChanges[^1].mCommand);
        // The first round took one h from the common queue and the second spin one e from the ad
        // queue.
        Assert.Equal(("hhh", "eee"), (w.Machine.mMachine.mSlotsCommonReserve, w.Machine.mMachine.mSlotsAdReserve));
        // Two seconds is well past the delay of an offer, so a second one would have opened by
        // now.
        w.Frames(120);
        Assert.False(dialog.IsOpen);
        Assert.Equal(SlotsState.EndedTask, w.Slots.GetSlotsState());
    }

    [Fact]
    public void A_closed_offer_forgets_the_round_and_frees_the_machine()
    {
        LosingRound();
        Tap(dialog.Node.Find("btn_close")!);
        Assert.False(dialog.IsOpen);
        Assert.Equal(0, ads.Shown);
        w.Frames(5);
        Assert.Equal(SlotsState.EndedTask, w.Slots.GetSlotsState());
        // Closing the offer leaves the ad queue at four, and the common queue has lost just the
        // first round.
        Assert.Equal(("hhh", "eeee"), (w.Machine.mMachine.mSlotsCommonReserve, w.Machine.mMachine.mSlotsAdReserve));
        Assert.True(w.Board.StartSlotsOrSuperSlots(false, false));
    }
}
