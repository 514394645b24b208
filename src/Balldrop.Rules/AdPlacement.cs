using Balldrop.Protocol;

namespace Balldrop.Rules;

/// <summary>
/// The ad positions and what a completed rewarded view at each pays for: a journal command the client applies
/// itself (refill, multiplier, slot again, ad skill, ad fruit), the server's reward of an "ecpm/reward" type
/// (<see cref="AdRewardRules"/>), or both (the free fruit, which is journaled and then claimed).
/// </summary>
public static class AdPlacement
{
    public const string Splash = "200";
    public const string RewardBall = "1001";
    public const string RewardMultiple = "1002";
    public const string RewardSlots = "1003";
    public const string RewardSkill = "1004";
    public const string RewardSpin = "1005";
    public const string RewardSpinAll = "1006";
    public const string RewardFruit = "1007";
    public const string RewardFruitClaim = "1008";
    public const string RewardSigin = "1009";
    public const string RewardMission = "1010";
    public const string RewardBagSuper = "1011";
    public const string RewardBagFloat = "1012";
    public const string RewardBagDialog = "1013";
    public const string IntersSpin = "4002";
    public const string IntersSpinAll = "4003";
    public const string IntersFruitClaim = "4007";
    public const string IntersSigin = "4008";
    public const string IntersMission = "4009";
    public const string IntersBagFloat = "4010";
    public const string IntersBagSuper = "4011";
    public const string IntersBagDialog = "4012";
    public const string IntersTimeout = "4013";
    public const string IntersRedeem = "4014";

    /// <summary>Rewarded-video positions, in code order.</summary>
    public static readonly string[] Rewarded =
    [
        RewardBall, RewardMultiple, RewardSlots, RewardSkill, RewardSpin, RewardSpinAll, RewardFruit, RewardFruitClaim,
        RewardSigin, RewardMission, RewardBagSuper, RewardBagFloat, RewardBagDialog,
    ];

    /// <summary>Interstitial positions: the splash, the ones after a reward and the idle one.</summary>
    public static readonly string[] Interstitial =
    [
        Splash, IntersSpin, IntersSpinAll, IntersFruitClaim, IntersSigin, IntersMission, IntersBagFloat, IntersBagSuper,
        IntersBagDialog, IntersTimeout, IntersRedeem,
    ];

    public static bool IsRewarded(string placement) => Array.IndexOf(Rewarded, placement) >= 0;

    public static bool IsInterstitial(string placement) => Array.IndexOf(Interstitial, placement) >= 0;

    /// <summary>
    /// The position whose completed view pays for <paramref name="c"/>, or null when no advertisement pays for it
    /// (<see cref="JournalReplayer.IsAdPaid"/>).
    /// </summary>
    public static string? PayingFor(JournalCommand c)
    {
        if (!JournalReplayer.IsAdPaid(c)) return null;
        return c.Type switch
        {
            JournalAlphabet.Multiple => RewardMultiple,
            JournalAlphabet.AdFruit => RewardFruit,
            _ => c.Value[0] switch
            {
                JournalAlphabet.EventRecoverBall => RewardBall,
                JournalAlphabet.EventSkillBegin => RewardSkill,
                _ => RewardSlots,
            },
        };
    }

    /// <summary>Whether a view at <paramref name="placement"/> pays for a journal command.</summary>
    public static bool PaysLocally(string placement) =>
        placement is RewardBall or RewardMultiple or RewardSlots or RewardSkill or RewardFruit;
}
