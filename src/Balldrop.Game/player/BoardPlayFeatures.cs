namespace Balldrop.Game;

/// <summary>
/// The play timers' features on the board of the moment: party time's free balls and end, the switch back from the
/// super slot machine, each doing nothing without a board; the interstitial through the ad manager.
/// </summary>
public sealed class BoardPlayFeatures : IPlayFeatures
{
    public void ShowInterstitial(string adPos) => AdsManager.Shared().ShowIntersVideoWithADPos(adPos);

    public void PartyTimeDrop() => GameCanvasController.Current()?.StartGameRandom();

    public void StopPartyTime() => GameCanvasController.Current()?.StopPartyTime();

    public bool IsSuperSlotsEnded() =>
        GameCanvasController.Current() is { } board && board.GetIsShowSuperSlots()
        && board.SuperSlotsMachine is { } super && super.IsEndedSlots();

    /// <summary>Back to the slot machine, without the drop animation only when both machines are shown.</summary>
    public void ChangeToNormalSlots()
    {
        if (GameCanvasController.Current() is not { } board) return;
        bool both = board.slots != null && board.slots.ActiveSelf && board.slots_super != null && board.slots_super.ActiveSelf;
        board.ChangeSlots(1, !both, false);
    }
}
