/*
 * Forwards the rule core's position codes as constants, so client and rules share one set of
 * values. C# copies a const into the code that uses it, so a changed code takes effect only after
 * a rebuild.
 */
using Balldrop.Rules;

namespace Balldrop.Game;

/// <summary>
/// Ad position codes, the client's names for the rule core's table, which the server pays by. They travel to both
/// backends as the "type" of a revenue or click report.
/// </summary>
public static class AdPos
{
    /// <summary>
    /// AdsManager fills this in itself when it reports a splash ad or a click on one, because no
    /// show call sets a position for it.
    /// </summary>
    public const string Splash = AdPlacement.Splash;
    public const string RewardBall = AdPlacement.RewardBall;
    public const string RewardMultiple = AdPlacement.RewardMultiple;
    public const string RewardSlots = AdPlacement.RewardSlots;
    public const string RewardSkill = AdPlacement.RewardSkill;
    public const string RewardSpin = AdPlacement.RewardSpin;
    public const string RewardSpinAll = AdPlacement.RewardSpinAll;
    public const string RewardFruit = AdPlacement.RewardFruit;
    public const string RewardFruitClaim = AdPlacement.RewardFruitClaim;
    public const string RewardSigin = AdPlacement.RewardSigin;
    public const string RewardMission = AdPlacement.RewardMission;
    public const string RewardBagSuper = AdPlacement.RewardBagSuper;
    public const string RewardBagFloat = AdPlacement.RewardBagFloat;
    public const string RewardBagDialog = AdPlacement.RewardBagDialog;
    /// <summary>
    /// An interstitial position goes to ShowIntersVideoWithADPos, which stores it in IntersAdPos
    /// before asking the host. The closing and click reports read it from there, so they carry the
    /// last position requested.
    /// </summary>
    public const string IntersSpin = AdPlacement.IntersSpin;
    public const string IntersSpinAll = AdPlacement.IntersSpinAll;
    public const string IntersFruitClaim = AdPlacement.IntersFruitClaim;
    public const string IntersSigin = AdPlacement.IntersSigin;
    public const string IntersMission = AdPlacement.IntersMission;
    public const string IntersBagFloat = AdPlacement.IntersBagFloat;
    public const string IntersBagSuper = AdPlacement.IntersBagSuper;
    public const string IntersBagDialog = AdPlacement.IntersBagDialog;
    public const string IntersTimeout = AdPlacement.IntersTimeout;
    public const string IntersRedeem = AdPlacement.IntersRedeem;
}
