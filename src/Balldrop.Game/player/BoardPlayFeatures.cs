namespace Balldrop.Game;

/// <summary>
/// The play timers' features on the board of the moment: party time's free balls and end, the switch back from the
/// super slot machine. Without a board each call does nothing; the interstitial is logged until the game has an
/// advertising service to show it.
/// </summary>
public sealed class BoardPlayFeatures : IPlayFeatures
{
    public void ShowInterstitial(string adPos) => Debuger.Log(">>>>>插屏广告:" + adPos);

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
