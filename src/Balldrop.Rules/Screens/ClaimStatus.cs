namespace Balldrop.Rules;

/// <summary>Where a mission or seven-day task stands, as "task_status" says it.</summary>
public static class ClaimStatus
{
    public const int InProgress = 0;
    /// <summary>Finished and not claimed yet.</summary>
    public const int Finished = 1;
    public const int Claimed = 2;

    public static int Of(double progress, int need, bool claimed) =>
        claimed ? Claimed : progress >= need ? Finished : InProgress;
}
