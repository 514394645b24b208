namespace Balldrop.Game.Tests.Player;

/// <summary>Stands in for the features the play timers start: each call is recorded and changes nothing.</summary>
public sealed class LoggedPlayFeatures : IPlayFeatures
{
    /// <summary>Every call so far, in order, as "name" or "name:argument".</summary>
    public readonly List<string> Calls = new();

    void Record(string call) => Calls.Add(call);

    public void ShowInterstitial(string adPos) => Record("interstitial:" + adPos);

    public void PartyTimeDrop() => Record("party_drop");

    public void StopPartyTime() => Record("party_stop");

    public bool IsSuperSlotsEnded() => false;

    public void ChangeToNormalSlots() => Record("normal_slots");
}
