namespace Balldrop.Game;

/// <summary>The A/B tests the server assigns tags for.</summary>
public enum ABTestType
{
    video = 1,
    v12 = 3,
    fruitRedeem = 5,
    ads_features = 6,
    ad_to_fruit = 7,
    party_time = 8,
    v13 = 9,
}
