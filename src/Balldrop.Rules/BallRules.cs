namespace Balldrop.Rules;

/// <summary>
/// Which balls are in play, kept on both sides at the same commands. A ball enters play when it is spent, or when
/// party time, a broken split ball, a slot result or an ad skill drops it free; it ends in a pot, and a pot pays
/// only for a ball in play. On its way down a ball may pass the slot machine's channel once, and each pass (or an
/// ad skill that spins the machine) owes one spin; a spin that is not paid by an advertisement needs one owed.
/// Balls lost off the board are not journaled, so the counts are capped: an honest board never holds more balls
/// at once than <see cref="MostInPlay"/>, nor owes more spins than <see cref="MostSpinsOwed"/>.
/// </summary>
public static class BallRules
{
    /// <summary>
    /// Balls in play at most: a full clock dropped at once (30), party time's 120 free balls, a slot result's 20 and
    /// 15, an ad skill's 10 and split balls' threes, with room for extra balls a player drops all together.
    /// </summary>
    public const int MostInPlay = 500;

    /// <summary>Spins owed at most: a pass while a spin runs starts none, so honest passes leave a few unused.</summary>
    public const int MostSpinsOwed = 10;

    /// <summary>Free balls the ad skill that drops balls brings, over <see cref="SkillFollowSeconds"/>.</summary>
    public const int SkillFollowBalls = 10;

    public const int SkillFollowSeconds = 15;

    /// <summary><paramref name="balls"/> balls entered play.</summary>
    public static void Enter(RuleState s, int balls)
    {
        s.BallsInPlay = Math.Min(MostInPlay, s.BallsInPlay + balls);
        s.BallsUnpassed = Math.Min(MostInPlay, s.BallsUnpassed + balls);
    }

    /// <summary>A ball ended in a pot; the reason when no ball is in play.</summary>
    public static string? EndInPot(RuleState s)
    {
        if (s.BallsInPlay <= 0) return "a pot paid without a ball in play";
        s.BallsInPlay--;
        // The ball that ended may not have passed the machine: no more balls can pass than are in play.
        s.BallsUnpassed = Math.Min(s.BallsUnpassed, s.BallsInPlay);
        return null;
    }

    /// <summary>A ball in play passed the slot machine's channel, which owes one spin; the reason when none was left to pass.</summary>
    public static string? Pass(RuleState s)
    {
        if (s.BallsUnpassed <= 0) return "a ball passed the slot machine with no ball in play that had not passed it";
        s.BallsUnpassed--;
        GrantSpin(s);
        return null;
    }

    /// <summary>One more spin is owed (a pass, or an ad skill that spins the machine).</summary>
    public static void GrantSpin(RuleState s) => s.SpinsOwed = Math.Min(MostSpinsOwed, s.SpinsOwed + 1);

    /// <summary>Whether a spin is owed; the reason when none is.</summary>
    public static string? CheckSpin(RuleState s) => s.SpinsOwed > 0 ? null : "a slot spin without a ball that passed the machine";

    /// <summary>Uses one owed spin; the reason when none is owed.</summary>
    public static string? TakeSpin(RuleState s)
    {
        if (CheckSpin(s) is { } refusal) return refusal;
        s.SpinsOwed--;
        return null;
    }
}
