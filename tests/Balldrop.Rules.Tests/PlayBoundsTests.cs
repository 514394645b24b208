namespace Balldrop.Rules.Tests;

public class PlayBoundsTests
{
    [Fact]
    public void Contacts_are_bounded_by_the_time_that_passed_as_well_as_by_the_balls()
    {
        const long start = 1_800_000_000;
        var s = new RuleState { ContactsLeft = int.MaxValue / 2 };
        // A state that never grew its time budget starts with all of it.
        PlayBounds.TimePassed(s, start);
        Assert.Null(PlayBounds.Use(s, PlayBounds.ContactsByTimeFull, 0m, 0m));
        Assert.Contains("time", PlayBounds.Use(s, 1, 0m, 0m));

        // Ten seconds later ten seconds' worth is back, and no more.
        PlayBounds.TimePassed(s, start + 10);
        Assert.Null(PlayBounds.Use(s, 10 * PlayBounds.ContactsPerSecond, 0m, 0m));
        Assert.NotNull(PlayBounds.Use(s, 1, 0m, 0m));

        // A clock that goes back grows nothing; a long absence grows the budget only to its full size.
        PlayBounds.TimePassed(s, start);
        Assert.NotNull(PlayBounds.Use(s, 1, 0m, 0m));
        PlayBounds.TimePassed(s, start + 10 * 24 * 3600);
        Assert.Equal(0, s.ContactsByTimeUsed);
    }

    /// <summary>Free balls of party time come on top of a full budget, and a ball spent during party time keeps their share.</summary>
    [Fact]
    public void Free_balls_share_outlives_the_balls_spent_after_them()
    {
        var s = new RuleState { ContactsLeft = PlayBounds.ContactsFull, MoneyLeft = PlayBounds.MoneyFull, ChipsLeft = PlayBounds.ChipsFull };
        PlayBounds.FreeBalls(s, BoardEventRules.PartyFreeBalls);
        PlayBounds.BallSpent(s);
        Assert.Equal(PlayBounds.ContactsFull + PlayBounds.ContactsPerBall * BoardEventRules.PartyFreeBalls, s.ContactsLeft);
        Assert.Equal(PlayBounds.MoneyFull + PlayBounds.MoneyPerBall * BoardEventRules.PartyFreeBalls, s.MoneyLeft);

        // Below the full budget a ball still brings its share, up to the full budget.
        s.ContactsLeft = PlayBounds.ContactsFull - 1;
        PlayBounds.BallSpent(s);
        Assert.Equal(PlayBounds.ContactsFull, s.ContactsLeft);
    }
}
