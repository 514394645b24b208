namespace Balldrop.Game;

/// <summary>Which ad mediation flavour the ad bridge drives.</summary>
public enum LibAdsType
{
    TopOn = 0,
    Pangle = 1,
}
