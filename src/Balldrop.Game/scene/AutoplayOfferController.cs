using Balldrop.Engine;

namespace Balldrop.Game;

/// <summary>
/// The autoplay's answer to the ad offers, as an average player gives it: it takes the multiplier whenever none
/// is running, refills the balls with a video when they run out, takes the pop-up and super bags (it lets the floating bag, which does not stop play, float by), declines the slot machine's
/// second round, and takes every other skill offer (the others it lets run out). Like a player it reads a dialog
/// for a second before it presses one of its buttons; with the ad player on screen it presses close once the
/// count-down has ended. A dialog whose video did not pay is closed, and the multiplier or refill that failed so is
/// not offered again this run. While it is busy with an offer the autoplay drops no ball.
/// </summary>
public class AutoplayOfferController : Component
{
    /// <summary>Real seconds a dialog is looked at before a button is pressed.</summary>
    public const float ReadSeconds = 1f;

    object? mReading;
    float mReadFor;
    // The dialog whose video was asked for, while it stays open; a second look at it means the video did not pay.
    AdOfferPanelBase? mPressed;
    // Offers the autoplay opens itself and whose video did not pay: not opened again this run.
    readonly System.Collections.Generic.HashSet<string> mGaveUp = new();

    /// <summary>Whether the autoplay also visits the reward screens (<c>--autoplay-screens</c>).</summary>
    public bool VisitScreens;

    /// <summary>The reward screens' visits and their counts.</summary>
    public readonly AutoplayScreens Screens = new();

    int mSkillOffers;
    int mLastSkillState = -1;
    bool mTakeSkill;
    bool mSkillTapPending;
    bool mRefillAsked;

    /// <summary>Skill offers seen and taken.</summary>
    public int SkillOffers => mSkillOffers;

    /// <summary>
    /// Handles whatever offer is showing and, with <paramref name="startOffers"/>, takes the multiplier and the refill
    /// when they are due; true while the autoplay must wait.
    /// </summary>
    public bool Busy(GameCanvasController board, StateMachine machine, bool startOffers)
    {
        var ui = UIPanelManager.Instance;
        // Decide once per skill offer, as it appears: every other one is taken.
        if (AdSkillUIController.mInstance is { } bar)
        {
            if (bar.mState == 0 && mLastSkillState != 0)
            {
                mTakeSkill = mSkillOffers % 2 == 0;
                mSkillTapPending = mTakeSkill;
                mSkillOffers++;
            }
            mLastSkillState = bar.mState;
            if (bar.mState != 0) mSkillTapPending = false;
            else if (mSkillTapPending && startOffers && !ui.IsShowUI())
            {
                mSkillTapPending = false;
                bar.OnUseTip();
            }
        }
        if (ui.GetUIPanel<AdPlayerController>(AdPlayerController.PanelName) is { IsPlaying: true } player)
        {
            if (player.Remaining <= 0f && Read(player)) player.OnCloseClick();
            return true;
        }
        if (AdsManager.Shared().IsRewardPlaying) return true;
        // The first-bonus dialog a new player's first video brings is acknowledged, which flies the bonus to the bank.
        if (ui.GetUIPanel<ChargeExtraTipController>(UIPanelName.UI_PANEL_CHARGE_EXTRA) is { } extra && extra.Node.ActiveSelf)
        {
            if (Read(extra)) extra.OnOkClick();
            return true;
        }
        // A reward on screen is collected after its read; it pays the claim of the screen being visited.
        if (ui.GetUIPanel<RewardTipController>(UIPanelName.UI_PANEL_REWARD) is { IsOpen: true } reward)
        {
            if (!Read(reward)) return true;
            if (Screens.Active is { } visit) visit.Paid++;
            reward.OnButtonClick();
            return true;
        }
        // The board offers the sign-in once a run; the plain autoplay plays on without it, at once, so play is not held.
        if (!VisitScreens && ui.GetUIPanel<ADSiginPanelController>(UIPanelName.UI_PANEL_AD_SIGIN_TIP) is { IsOpen: true } signIn)
        {
            signIn.OnClose();
            return false;
        }
        if (ui.GetUIPanel<AdBagTipPanelBase>(UIPanelName.UI_PANEL_AD_BAG_DIALOG_TIP) is { IsOpen: true } bag) return TakeBag(bag);
        if (ui.GetUIPanel<AdBagTipPanelBase>(UIPanelName.UI_PANEL_AD_BAG_SUPER_TIP) is { IsOpen: true } super) return TakeBag(super);
        if (ui.GetUIPanel<ADSlotsAgainTipPanelController>(UIPanelName.UI_PANEL_AD_SLOTS_AGAIN) is { IsOpen: true } again)
        {
            if (Read(again)) again.OnCloseClick();
            return true;
        }
        if (ui.GetUIPanel<ADSkillTipPanelController>(UIPanelName.UI_PANEL_AD_SKILL_TIP) is { IsOpen: true } skill)
        {
            if (!Read(skill)) return true;
            if (mTakeSkill) Press(skill);
            else skill.OnCloseClick();
            return true;
        }
        if (ui.GetUIPanel<ADTipDynamicController>(UIPanelName.UI_PANEL_AD_TIP_DYNAMIC) is { IsOpen: true } refill)
        {
            if (!Read(refill)) return true;
            if (machine.GetBallCount() > 0) refill.OnCloseClick();
            else Press(refill);
            return true;
        }
        if (ui.GetUIPanel<ADMultipleRewardController>(UIPanelName.UI_PANEL_AD_MULTIPLE_TIP) is { IsOpen: true } multiple)
        {
            if (!Read(multiple)) return true;
            if (PlayerManager.Shared().GetMultipleTime() > 0) multiple.OnCloseClick();
            else Press(multiple);
            return true;
        }
        // A video or a reward request of an offer is still on its way.
        if (ui.GetUIPanel<LoadDataController>(UIPanelName.UI_PANEL_LOADING) is { } loading && loading.Node.ActiveSelf) return true;
        mPressed = null;
        if (Screens.Busy(machine, VisitScreens && startOffers)) return true;
        if (ui.IsShowUI() || !startOffers) return false;

        if (PlayerManager.Shared().GetMultipleTime() <= 0 && !mGaveUp.Contains(UIPanelName.UI_PANEL_AD_MULTIPLE_TIP)
            && AdsManager.Shared().IsRewardReaday() && MayTakeMultiple(machine))
        {
            ui.ShowUI(UIPanelName.UI_PANEL_AD_MULTIPLE_TIP);
            return true;
        }
        if (machine.GetBallCount() <= 0 && machine.GetAdBallCount() > 0 && !mGaveUp.Contains(UIPanelName.UI_PANEL_AD_TIP_DYNAMIC) && AdsManager.Shared().IsRewardReaday())
        {
            if (mRefillAsked) return true;
            mRefillAsked = true;
            // A tap without balls opens the refill offer.
            board.StartGame(System.Numerics.Vector2.Zero);
            return true;
        }
        mRefillAsked = false;
        return false;
    }

    // The free use and the videos the multiplier can still raise (five levels).
    static bool MayTakeMultiple(StateMachine machine) => machine.GetMultipleFreeCount() <= 0 || machine.GetMultipleCount() + machine.GetMultipleFreeCount() < 4;

    // True once the dialog (or the view of it) has been on screen for the reading time; then the next one is read afresh.
    bool Read(object view)
    {
        if (!ReferenceEquals(view, mReading))
        {
            mReading = view;
            mReadFor = 0f;
        }
        mReadFor += Clock.UnscaledDeltaTime;
        if (mReadFor < ReadSeconds) return false;
        mReading = null;
        return true;
    }

    bool TakeBag(AdBagTipPanelBase bag)
    {
        if (!Read(bag.reward is { ActiveSelf: true } ? bag.reward : bag)) return true;
        if (bag.reward is { ActiveSelf: true })
        {
            bag.OnRewardButtonClick();
        }
        else Press(bag);
        return true;
    }

    // One video per opening: a dialog still open after its video failed or was skipped is closed, as a player
    // gives up on an ad that does not play.
    void Press(AdOfferPanelBase dialog)
    {
        if (ReferenceEquals(mPressed, dialog))
        {
            mPressed = null;
            mGaveUp.Add(dialog.PanelName);
            dialog.OnCloseClick();
            return;
        }
        mPressed = dialog;
        dialog.button?.Click();
    }
}
