namespace Balldrop.Game;

/// <summary>
/// The features the play timers start that live elsewhere: the interstitial advertisement, party time and the
/// super slot machine, which <see cref="BoardPlayFeatures"/> finds on the board.
/// </summary>
public interface IPlayFeatures
{
    /// <summary>Shows an interstitial advertisement at ad position <paramref name="adPos"/>.</summary>
    void ShowInterstitial(string adPos);

    /// <summary>One random party-time drop on the board.</summary>
    void PartyTimeDrop();

    /// <summary>Party time has run out.</summary>
    void StopPartyTime();

    /// <summary>True when the board shows the super slot machine and that machine has ended.</summary>
    bool IsSuperSlotsEnded();

    /// <summary>Changes the board back to the normal slot machine.</summary>
    void ChangeToNormalSlots();
}
