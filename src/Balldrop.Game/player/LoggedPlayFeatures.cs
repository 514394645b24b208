namespace Balldrop.Game;

/// <summary>Stands in for the features the play timers start until they exist: each call is logged and changes nothing.</summary>
public sealed class LoggedPlayFeatures : IPlayFeatures
{
    /// <summary>Every call so far, in order, as "name" or "name:argument".</summary>
    public readonly List<string> Calls = new();

    void Record(string call)
    {
        Calls.Add(call);
        Debuger.Log(">>>>>功能未接入: " + call);
    }

    public void ShowInterstitial(string adPos) => Record("interstitial:" + adPos);

    public void PartyTimeDrop() => Record("party_drop");

    public void StopPartyTime() => Record("party_stop");

    public bool IsSuperSlotsEnded() => false;

    public void ChangeToNormalSlots() => Record("normal_slots");
}
