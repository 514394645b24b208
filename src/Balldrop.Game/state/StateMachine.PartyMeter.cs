using Balldrop.Rules;

namespace Balldrop.Game;

// The party meter the triangle walls show is the rule state's, which the server replays the same way; from the
// change that fills it until the fourth wall starts party time it shows full.
public sealed partial class StateMachine
{
    private bool mPartyStartDue;

    /// <summary>The meter shown and the party times counted for the walls' capacity.</summary>
    public (int Meter, int Starts) GetPartyMeterShown() => BoardEventRules.Shown(State, mPartyStartDue);

    /// <summary>The fourth wall started party time: the walls show the meter counting afresh.</summary>
    public void PartyTimeStarted()
    {
        mPartyStartDue = false;
        ShowPartyMeter();
    }

    /// <summary>A ball or a balloon moved the meter; <paramref name="startsBefore"/> tells whether it filled it.</summary>
    private void PartyMeterMoved(int startsBefore)
    {
        if (State.PartyStarts > startsBefore) mPartyStartDue = true;
        ShowPartyMeter();
    }

    private void ShowPartyMeter()
    {
        var (meter, starts) = GetPartyMeterShown();
        mHost.PartyMeterChanged(meter, starts);
    }
}
