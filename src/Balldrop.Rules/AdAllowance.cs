namespace Balldrop.Rules;

/// <summary>
/// The daily allowance of rewarded videos: the client stops offering one when it is used up, and the server
/// neither serves nor rewards one past it.
/// </summary>
public static class AdAllowance
{
    /// <summary>Rewarded videos a player may watch per server day.</summary>
    public const int DailyRewarded = 150;

    /// <summary>Rewarded videos left today after <paramref name="watchedToday"/>; negative past the allowance.</summary>
    public static int Left(int watchedToday) => DailyRewarded - watchedToday;

    /// <summary>Whether one more rewarded video may be watched after <paramref name="watchedToday"/>.</summary>
    public static bool MayWatch(int watchedToday) => Left(watchedToday) > 0;
}
