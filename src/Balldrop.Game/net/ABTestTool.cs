using MyJsonData;

namespace Balldrop.Game;

/// <summary>The A/B tags the server assigned to this user, and the optional features' switches.</summary>
public static class ABTestTool
{
    /// <summary>The tag of <paramref name="type"/> from the last login; none for untagged tests or without a login.</summary>
    public static string? GetServerABTestInfo(ABTestType type) =>
        GetServerABTestInfo(type, PlayerManager.Shared().mLoginData?.abtest_tags);

    /// <summary>The tag of <paramref name="type"/> among <paramref name="tags"/>.</summary>
    public static string? GetServerABTestInfo(ABTestType type, ABtextTag? tags)
    {
        if (tags == null)
            return null;
        return type switch
        {
            ABTestType.video => tags.video,
            ABTestType.fruitRedeem => tags.fruit_to_chips,
            ABTestType.ads_features => tags.ads_features,
            ABTestType.ad_to_fruit => tags.ad_to_fruit_full,
            ABTestType.party_time => tags.party_time,
            ABTestType.v13 => tags.daily_task_and_ball,
            _ => null,
        };
    }

    // Every optional feature is on; callers still ask, so each stays behind its switch.
    public static bool GetV12SkillIsOpen() => true;
    public static bool IsOpenSpin() => true;
    public static bool IsOpenMultiple() => true;
    public static bool IsOpenDailyTask() => true;
    public static bool IsOpenSuperSlots() => true;
    public static bool IsAddAllFruits() => true;
    public static bool IsOpenPartyTime() => true;
}
