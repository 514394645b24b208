namespace Balldrop.Rules;

/// <summary>
/// What the rules cannot prove about a journal, bounded: the contacts and the pay that the balls a player spends
/// can bring. Each ball spent adds its share to a budget that holds at most <see cref="BallsInFlight"/> balls'
/// worth, and every contact and payment uses it; the free balls of a broken split ball add theirs too
/// (<see cref="SpecialRules.Broken"/>). The figures are measured on honest play — the headless
/// autoplay over 60 seeds of 40 balls each on the standard design — with a wide margin, since a refused sync
/// is lost winnings for an honest player.
/// </summary>
public static class PlayBounds
{
    /// <summary>Hits and kills per ball: 11.0 measured on average, 14.5 in the run with the most.</summary>
    public const int ContactsPerBall = 60;

    /// <summary>Cash per ball: 0.016 measured on average, 0.022 in the richest run; one pot or slot pays up to 0.49.</summary>
    public const decimal MoneyPerBall = 0.5m;

    /// <summary>Tokens per ball: 249 measured on average, 376 in the richest run; a multiplier raises it up to five times.</summary>
    public const decimal ChipsPerBall = 5000m;

    /// <summary>Balls whose share the budget keeps: more than a player drops and keeps on the board at once.</summary>
    public const int BallsInFlight = 40;

    /// <summary>Seconds a multiplier runs once taken.</summary>
    public const int MultiplierSeconds = 120;

    /// <summary>
    /// Contacts a second the whole board can make: 0.7 measured in the autoplay, with one ball at a time; a player
    /// who drops a full clock at once keeps some 30 balls bouncing, each touching an item or two a second (the contact
    /// gate lets a ball touch one item at most five times a second, and a ball between the staggered rows touches two
    /// at most), so some 60 a second with every ball of the clock in play.
    /// </summary>
    public const int ContactsPerSecond = 100;

    /// <summary>
    /// Seconds of contacts the time budget holds: two hours at <see cref="ContactsPerSecond"/>. Contacts are bounded by
    /// the balls spent and also by the time that passed; the budget grows with server time between syncs, so an honest
    /// journal kept back while the network was down, or a fast headless run, still fits, while a cheat that drops no
    /// balls of its own (free balls of party time and slot results) cannot make more than time allows.
    /// </summary>
    public const int TimeBudgetSeconds = 2 * 3600;

    public const int ContactsByTimeFull = ContactsPerSecond * TimeBudgetSeconds;

    /// <summary>
    /// Cash and tokens an hour of server time can bring. Balls bring balls (pots and slot results pay them, party time
    /// and slot results drop free ones), so what the balls spent allow does not bound play by itself: time does. The
    /// best of 20 seeded autoplays of 1,000 balls earned ¥0.113 and 1,086 tokens a ball; a player dropping a ball every
    /// half second for an hour, each earning that, would make ¥813 and 7.8 million tokens, more than any player makes in
    /// real time (the autoplay's pace earns some ¥55 and 500,000 tokens an hour). A cheat earns at most the budget it
    /// starts with and these rates, together below that ceiling.
    /// </summary>
    public const decimal MoneyPerHour = 600m;
    public const decimal ChipsPerHour = 6_000_000m;

    /// <summary>
    /// Seconds of pay the time budget holds: a quarter of an hour, enough for a headless autoplay of 1,000 balls, which
    /// plays two hours of game time in about two minutes (¥113 and 1.09 million tokens at most in 20 seeds).
    /// </summary>
    public const int PayBudgetSeconds = 900;

    public const decimal MoneyByTimeFull = MoneyPerHour * PayBudgetSeconds / 3600;
    public const decimal ChipsByTimeFull = ChipsPerHour * PayBudgetSeconds / 3600;

    /// <summary>
    /// Seconds of server time per thorn ball the board places outside party time: its timer's shortest, 60 s of play.
    /// The timer runs on game time, which the server cannot know, so these come out of a time budget like the
    /// contacts, holding three hours' worth: a headless autoplay of 1,000 balls, two hours of game time in two
    /// minutes, places 60–120.
    /// </summary>
    public const int ThornBallSeconds = 60;

    public const int ThornBallBudgetSeconds = 3 * 3600;

    /// <summary>A thorn ball placed outside party time; the reason when the time since the last sync allows none.</summary>
    public static string? UseThornBall(RuleState s)
    {
        if (s.ThornBallSecondsUsed + ThornBallSeconds > ThornBallBudgetSeconds) return "more thorn balls than the time since the last sync allows";
        s.ThornBallSecondsUsed += ThornBallSeconds;
        return null;
    }

    /// <summary>The time budgets grow by the server seconds since they last grew, up to their full sizes.</summary>
    public static void TimePassed(RuleState s, long now)
    {
        if (s.ContactsTimeAt > 0 && now > s.ContactsTimeAt)
        {
            long seconds = now - s.ContactsTimeAt;
            long grown = Math.Min(ContactsByTimeFull, seconds * (long)ContactsPerSecond);
            s.ContactsByTimeUsed = (int)Math.Max(0, s.ContactsByTimeUsed - grown);
            // Grown in whole hundredths of a fen and whole tokens, so that the stored figures stay short.
            long paySeconds = Math.Min(seconds, PayBudgetSeconds);
            s.MoneyByTimeUsed = Math.Max(0, s.MoneyByTimeUsed - Math.Round(paySeconds * MoneyPerHour / 3600, 4));
            s.ChipsByTimeUsed = Math.Max(0, s.ChipsByTimeUsed - Math.Round(paySeconds * ChipsPerHour / 3600));
            s.ThornBallSecondsUsed = (int)Math.Max(0, s.ThornBallSecondsUsed - Math.Min(ThornBallBudgetSeconds, seconds));
        }
        s.ContactsTimeAt = Math.Max(s.ContactsTimeAt, now);
    }

    /// <summary>
    /// Contacts one multiplier's running time can bring under it. The multiplier runs on game time, which stops
    /// while the game is paused, so its span is bounded as a duration rather than as a window of server time.
    /// </summary>
    public const int MultipliedPerMultiplier = MultiplierSeconds * ContactsPerSecond;

    public const int ContactsFull = ContactsPerBall * BallsInFlight;

    /// <summary>
    /// Balls' worth a new player's budget starts with (a player stored before the budget existed starts with all of
    /// it): the small bomb and the bags a new board carries pay the first balls in a burst beyond their own share,
    /// most of all under the day's free multiplier. Once per player, so it bounds what a new player's cheat can take.
    /// </summary>
    public const int BallsAtStart = 10;

    public const int ContactsAtStart = ContactsPerBall * BallsAtStart;
    /// <summary>Cash comes in smaller bursts than tokens (a coin bag pays ¥0.25 in all): two balls' worth.</summary>
    public const decimal MoneyAtStart = MoneyPerBall * 2;
    public const decimal ChipsAtStart = ChipsPerBall * BallsAtStart;
    public const decimal MoneyFull = MoneyPerBall * BallsInFlight;
    public const decimal ChipsFull = ChipsPerBall * BallsInFlight;

    /// <summary>
    /// A ball was spent: the budget gains its share, up to the full budget; a budget that free balls put above it
    /// keeps what it holds.
    /// </summary>
    public static void BallSpent(RuleState s)
    {
        s.ContactsLeft = Math.Max(s.ContactsLeft, Math.Min(ContactsFull, s.ContactsLeft + ContactsPerBall));
        s.MoneyLeft = Math.Max(s.MoneyLeft, Math.Min(MoneyFull, s.MoneyLeft + MoneyPerBall));
        s.ChipsLeft = Math.Max(s.ChipsLeft, Math.Min(ChipsFull, s.ChipsLeft + ChipsPerBall));
    }

    /// <summary>
    /// Free balls were dropped (party time, a slot result): the budget gains their share, and may hold it on top
    /// of the full budget, since they come in a burst or over the next minutes.
    /// </summary>
    public static void FreeBalls(RuleState s, int balls)
    {
        s.ContactsLeft = Math.Min(ContactsFull + ContactsPerBall * balls, s.ContactsLeft + ContactsPerBall * balls);
        s.MoneyLeft = Math.Min(MoneyFull + MoneyPerBall * balls, s.MoneyLeft + MoneyPerBall * balls);
        s.ChipsLeft = Math.Min(ChipsFull + ChipsPerBall * balls, s.ChipsLeft + ChipsPerBall * balls);
    }

    /// <summary>A multiplier was taken: its running time allows that many more contacts under a multiplier.</summary>
    public static void MultiplierTaken(RuleState s) => s.MultipliedLeft += MultipliedPerMultiplier;

    /// <summary>One contact under a multiplier; the reason when the multipliers taken did not run long enough for it.</summary>
    public static string? UseMultiplied(RuleState s)
    {
        if (s.MultipliedLeft <= 0) return "more multiplied contacts than the multipliers' running time allows";
        s.MultipliedLeft--;
        return null;
    }

    /// <summary>Uses the budget for <paramref name="contacts"/> contacts paying what <paramref name="pay"/> grew by; the reason when it does not cover them.</summary>
    public static string? Use(RuleState s, int contacts, decimal money, decimal chips)
    {
        if (s.ContactsLeft < contacts) return "more contacts than the balls spent can make";
        if (s.ContactsByTimeUsed + contacts > ContactsByTimeFull) return "more contacts than the time since the last sync allows";
        if (s.MoneyLeft < money) return $"more cash than the balls spent can win ({s.MoneyLeft} left, {money} paid)";
        if (s.ChipsLeft < chips) return $"more tokens than the balls spent can win ({s.ChipsLeft} left, {chips} paid)";
        if (s.MoneyByTimeUsed + money > MoneyByTimeFull) return "more cash than the time since the last sync allows";
        if (s.ChipsByTimeUsed + chips > ChipsByTimeFull) return "more tokens than the time since the last sync allows";
        s.ContactsLeft -= contacts;
        s.ContactsByTimeUsed += contacts;
        s.MoneyLeft -= money;
        s.ChipsLeft -= chips;
        s.MoneyByTimeUsed += money;
        s.ChipsByTimeUsed += chips;
        return null;
    }
}
