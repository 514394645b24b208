namespace Balldrop.Rules;

/// <summary>
/// The rewards of the "ecpm/reward" types the server pays: the three bags, the free fruit's reward and the fruit
/// exchange. Each pays a fixed amount, about what the view earns, and uses one of the day's chances its counter
/// holds; the exchange also trades the fruits it needs (<see cref="FruitExchange"/>).
/// </summary>
public static class AdRewardRules
{
    public const int Spin = 1, SpinExt = 2, Sigin = 3, Mission = 4, Fruit = 5, BagFloat = 6, BagDialog = 7, BagSupper = 8, RewardFruit = 9;

    public static readonly AdReward[] Table =
    [
        new(BagFloat, AdPlacement.RewardBagFloat, RewardKind.Token, 2000m, AdRewardCounter.FloatBag),
        new(BagDialog, AdPlacement.RewardBagDialog, RewardKind.Token, 3000m, AdRewardCounter.PopupBag),
        new(BagSupper, AdPlacement.RewardBagSuper, RewardKind.Coin, 0.03m, AdRewardCounter.SuperBag),
        new(RewardFruit, AdPlacement.RewardFruit, RewardKind.Token, 1000m, AdRewardCounter.EcpmFruit),
        new(Fruit, AdPlacement.RewardFruitClaim, FruitExchange.Kind, FruitExchange.Amount, AdRewardCounter.EcpmFruit),
    ];

    /// <summary>The reward of <paramref name="type"/>, or null for a type this server does not pay.</summary>
    public static AdReward? Of(int type)
    {
        foreach (var r in Table)
        {
            if (r.Type == type) return r;
        }
        return null;
    }

    /// <summary>
    /// Uses one of today's chances of <paramref name="reward"/>; the reason when none is left, else null. The fruit
    /// exchange trades fruit <paramref name="fruit"/>, which must be the day's.
    /// </summary>
    public static string? Take(RuleState s, in AdReward reward, int fruit = 0)
    {
        if (reward.Type == Fruit) return FruitExchange.Take(s, fruit);
        int left = reward.Counter switch
        {
            AdRewardCounter.FloatBag => s.OpportunityFloatRedBag,
            AdRewardCounter.PopupBag => s.OpportunityPopupRedBag,
            AdRewardCounter.SuperBag => s.OpportunitySpecialRedBag,
            _ => s.OpportunityEcpmFruit,
        };
        if (left <= 0) return "no chance of this reward is left today";
        switch (reward.Counter)
        {
            case AdRewardCounter.FloatBag: s.OpportunityFloatRedBag--; break;
            case AdRewardCounter.PopupBag: s.OpportunityPopupRedBag--; break;
            case AdRewardCounter.SuperBag: s.OpportunitySpecialRedBag--; break;
            default: s.OpportunityEcpmFruit--; break;
        }
        return null;
    }
}
