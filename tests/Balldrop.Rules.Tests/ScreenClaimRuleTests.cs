/*
 * Checks the sign-in calendar, the daily missions and the seven-day event as pure functions of
 * counts and day numbers. The Refusal methods return null when a claim is allowed and a reason
 * otherwise, so Assert.Null means claimable. Days are plain integers, and the tests use 20,000 as
 * an arbitrary base and shift from it.
 */
using Balldrop.Rules;

namespace Balldrop.Rules.Tests;

/// <summary>The claim rules of the daily screens, which the client shows and the server answers by.</summary>
public class ScreenClaimRuleTests
{
    // Sign-ins so far, the day of the last one (relative to today), the calendar day shown today.
    [Theory]
    [InlineData(0, -100, 1)]
    [InlineData(1, 0, 1)]
    [InlineData(1, -1, 2)]
    [InlineData(3, -5, 4)]
    [InlineData(6, 0, 6)]
    [InlineData(7, 0, 7)]
    [InlineData(7, -1, 1)]
    [InlineData(15, 0, 1)]
    public void The_calendar_day_counts_sign_ins_and_starts_again_after_the_seventh(int signDays, int lastSign, int shown)
    {
        const long today = 20_000;
        // After today's sign-in the day shown is the one just signed, so 15 sign-ins show day 1;
        // before it, the next one is shown, so 7 show day 1 again. A gap does not restart the
        // count: 3 sign-ins, the last five days ago, show day 4.
        Assert.Equal(shown, SignInRules.DayOfToday(signDays, today + lastSign, today));
        Assert.Equal(lastSign == 0, SignInRules.SignedToday(today + lastSign, today));
    }

    [Fact]
    public void A_mission_is_claimable_once_its_need_is_reached_and_only_once_a_day()
    {
        var balls = MissionRules.Of(2)!.Value;
        var short1 = new MissionCounts(1, balls.Need - 1, 0, 0);
        var enough = new MissionCounts(1, balls.Need + 40, 0, 0);
        Assert.NotNull(MissionRules.Refusal(2, short1, claimedToday: false));
        Assert.Null(MissionRules.Refusal(2, enough, claimedToday: false));
        Assert.NotNull(MissionRules.Refusal(2, enough, claimedToday: true));
        // An id that names no mission is refused even with enough progress.
        Assert.NotNull(MissionRules.Refusal(99, enough, claimedToday: false));
        // Mission 1 is reported as claimed through the callback, and the last two stay in progress
        // because their counts are zero.
        var shown = MissionRules.Records(enough, id => id == 1);
        Assert.Equal([ClaimStatus.Claimed, ClaimStatus.Finished, ClaimStatus.InProgress, ClaimStatus.InProgress], shown.Select(m => m.task_status));
        // Progress is capped at the need.
        Assert.Equal(balls.Need, shown.Single(m => m.task_id == 2).real_num);
    }

    [Fact]
    public void A_seven_day_task_needs_its_day_to_have_come_and_the_event_to_last()
    {
        const long first = 20_000;
        // Counts far above the needs, so the refusals below come from the day, the claim or the
        // kind unless other counts are passed.
        var plenty = new SevenDayCounts(10_000, 10_000_000m, 100, 100);
        Assert.Null(SevenDayRules.Refusal(1, SevenDayRules.Broken, first, first, plenty, claimed: false));
        // Day n opens n - 1 days after the first: day 2 is closed on the first day and day 7 opens
        // at first + 6.
        Assert.NotNull(SevenDayRules.Refusal(2, SevenDayRules.Broken, first, first, plenty, claimed: false));
        Assert.Null(SevenDayRules.Refusal(2, SevenDayRules.Broken, first, first + 1, plenty, claimed: false));
        Assert.Null(SevenDayRules.Refusal(7, SevenDayRules.Videos, first, first + 6, plenty, claimed: false));
        // At first + 7 the event is over, even for a task whose day came long before.
        Assert.NotNull(SevenDayRules.Refusal(1, SevenDayRules.Broken, first, first + 7, plenty, claimed: false));
        Assert.NotNull(SevenDayRules.Refusal(1, SevenDayRules.Broken, first, first, plenty, claimed: true));
        Assert.NotNull(SevenDayRules.Refusal(1, SevenDayRules.Broken, first, first, default, claimed: false));
        Assert.NotNull(SevenDayRules.Refusal(1, 5, first, first, plenty, claimed: false));
        // Ten days after the first would be day 11, but the day shown stops at the event's length.
        var info = SevenDayRules.Record(first, first + 10, 0, plenty, (_, _) => false);
        Assert.Equal(SevenDayRules.Days, info.now_days);
    }

    [Theory]
    [InlineData(99, false, "not enough points")]
    [InlineData(100, false, null)]
    [InlineData(140, true, "claimed before")]
    public void The_final_prize_needs_one_hundred_points(int score, bool claimed, string? refusal)
    {
        const long first = 20_000;
        // Day first + 3 lies within the event, so the score and the earlier claim alone decide;
        // 100 is enough and 99 is not.
        Assert.Equal(refusal, SevenDayRules.PrizeRefusal(score, claimed, first, first + 3));
    }
}
