using System.Globalization;
using Balldrop.Protocol;

namespace Balldrop.Rules;

/// <summary>
/// Replays journal commands over a state with the game's rules, adding up what they pay. Each command must be
/// exactly the one the rule writes for that change. The ball clock is not replayed to the second (commands
/// carry no time): it is tracked as an upper bound of what the clock can hold.
/// </summary>
public sealed class JournalReplayer
{
    private readonly GameRules _rules;
    private readonly RuleState _s;
    private RulePay _pay;

    private readonly Func<int, bool> _rewardedView;

    /// <param name="state">Replayed in place; pass a copy.</param>
    /// <param name="clockFrom">Earliest moment the commands can have happened.</param>
    /// <param name="rewardedView">
    /// Whether a rewarded view that the server knows of, and has not paid before, pays the command at a change
    /// index; a command that an advertisement pays for is refused without one.
    /// </param>
    public JournalReplayer(GameRules rules, RuleState state, long clockFrom, long now, Func<int, bool> rewardedView)
    {
        _rules = rules;
        _s = state;
        _rewardedView = rewardedView;
        ClockBound = BallClock.Worth(state.BallLifeStamp, state.BallExtra, clockFrom) + Math.Max(0, now - clockFrom);
    }

    /// <summary>Cash (yuan) the replayed commands pay.</summary>
    public decimal Money => _pay.Money;

    /// <summary>Chips (tokens) the replayed commands pay.</summary>
    public decimal Chips => _pay.Chips;

    /// <summary>Upper bound of the ball clock's worth in ball-seconds.</summary>
    public long ClockBound { get; private set; }

    /// <summary>The player's login day, which the refill's coin condition reads.</summary>
    public int LoginDay { get; init; }

    /// <summary>The coin balance the server had confirmed to the player when the commands were played.</summary>
    public decimal ConfirmedMoney { get; init; }

    /// <summary>Balls added minus the balls that results and refills paid for; must not end above 0.</summary>
    public int UnpaidBalls { get; private set; }

    /// <summary>Balls the replayed commands spent.</summary>
    public int BallsSpent { get; private set; }

    /// <summary>Board items the replayed commands broke.</summary>
    public int ItemsBroken { get; private set; }

    /// <summary>True when the last refusal was a bound of <see cref="PlayBounds"/> rather than an impossible command.</summary>
    public bool BeyondBounds { get; private set; }

    private static bool IsMultiplied(char type) =>
        type is JournalAlphabet.HitDouble or JournalAlphabet.KillDouble or JournalAlphabet.Multiplied;

    private static bool IsContact(char type) =>
        type is JournalAlphabet.Hit or JournalAlphabet.HitDouble or JournalAlphabet.Kill or JournalAlphabet.KillDouble or JournalAlphabet.Multiplied;

    /// <summary>Replays one command; the reason when the state cannot have produced it, else null.</summary>
    public string? Apply(JournalCommand c)
    {
        if (IsAdPaid(c) && !_rewardedView(c.ChangeIndex)) return "a command paid by an advertisement without a rewarded view";
        RuleCommand written;
        var before = _pay;
        string? refusal = Dispatch(c, out written);
        if (refusal != null) return refusal;
        if (!written.Matches(c)) return $"journaled \"{c.Type}{c.Value}\" where the rules write \"{written}\"";
        UnpaidBalls -= _pay.Balls - before.Balls;
        if (c.Type == JournalAlphabet.CostBall)
        {
            BallsSpent++;
            PlayBounds.BallSpent(_s);
        }
        if (c.Type == JournalAlphabet.Multiple) PlayBounds.MultiplierTaken(_s);
        string? beyond = PlayBounds.Use(_s, IsContact(c.Type) ? 1 : 0, _pay.Money - before.Money, _pay.Chips - before.Chips);
        if (beyond == null && IsMultiplied(c.Type)) beyond = PlayBounds.UseMultiplied(_s);
        if (beyond == null && c.Type == JournalAlphabet.Fill && SpecialRules.KindOf(StageCodec.CharToValue(c.Value[1])) == ItemKind.ThornBall)
            beyond = PlayBounds.UseThornBall(_s);
        if (beyond != null)
        {
            BeyondBounds = true;
            return beyond;
        }
        return null;
    }

    private string? Dispatch(JournalCommand c, out RuleCommand written)
    {
        written = new(c.Type);
        string v = c.Value;
        switch (c.Type)
        {
            case JournalAlphabet.Hit: return Hit(Cell(v[0]), 1, kill: false, out written);
            case JournalAlphabet.HitDouble: return Hit(Cell(v[0]), 2, kill: false, out written);
            case JournalAlphabet.Kill: return Hit(Cell(v[0]), 1, kill: true, out written);
            case JournalAlphabet.KillDouble: return Hit(Cell(v[0]), 2, kill: true, out written);
            case JournalAlphabet.Multiplied:
                int m = v[0] switch
                {
                    JournalAlphabet.MultipliedHit3 or JournalAlphabet.MultipliedKill3 => 3,
                    JournalAlphabet.MultipliedHit4 or JournalAlphabet.MultipliedKill4 => 4,
                    JournalAlphabet.MultipliedHit5 or JournalAlphabet.MultipliedKill5 => 5,
                    _ => 0,
                };
                if (m == 0) return "unknown multiplier letter";
                return Hit(Cell(v[1]), m, kill: v[0] >= JournalAlphabet.MultipliedKill3, out written);
            case JournalAlphabet.Fill: return Fill(Cell(v[0]), StageCodec.CharToValue(v[1]), partyTime: false, out written);
            case JournalAlphabet.FillPartyTime: return Fill(Cell(v[0]), StageCodec.CharToValue(v[1]), partyTime: true, out written);
            case JournalAlphabet.ToToken: return GameRules.ToToken(_s, Cell(v[0]), out written);
            case JournalAlphabet.ToCoin: return GameRules.ToCoin(_s, Cell(v[0]), out written);
            case JournalAlphabet.CostBall:
                if (ClockBound < BallClock.Cd) return "a ball spent that the ball clock does not hold";
                ClockBound -= BallClock.Cd;
                // Extra balls go first; the rest of the clock is checked as a bound at the end of the body. The balls
                // left that the command records depend on the clock to the second, so any count is taken as written.
                if (_s.BallExtra > 0) _s.BallExtra--;
                BoardEventRules.BallSpent(_s);
                written = new(c.Type, v[0]);
                return null;
            case JournalAlphabet.AddBall:
                int normal = IndexCodec.CharToIndex(v[0]) + 1;
                AddBalls(normal, extra: false);
                written = GameRules.AddBall(normal);
                return null;
            case JournalAlphabet.AddBallExtra:
                if (!TryAmount(v, 1, 10_000, out int extra)) return $"amount {v} out of range";
                AddBalls(extra, extra: true);
                written = GameRules.AddBallExtra(extra);
                return null;
            case JournalAlphabet.PotFruit: return GameRules.PotFruit(_s, v[0] - '0', out written);
            case JournalAlphabet.PotCast: return _rules.PotCast(_s, v[0] - '0', ref _pay, out written);
            case JournalAlphabet.Event: return Event(v[0], out written);
            case JournalAlphabet.AdFruit:
                if (!TryAmount(v, 1, FruitCodec.Count, out int fruit)) return $"fruit {v} out of range";
                return GameRules.AdFruit(_s, fruit, FruitExchange.AfterAdFruit(_s.Fruit[fruit - 1]), out written);
            case JournalAlphabet.Multiple: return GameRules.Multiple(_s, withAd: v.Length == 0, out written);
            case JournalAlphabet.Balloon: return GameRules.Balloon(_s, created: v == "a", out written);
            default: return $"unknown command type '{c.Type}'";
        }
    }

    /// <summary>The commands an advertisement pays for: refills, ad spins and skills, ad fruits and bought multipliers.</summary>
    public static bool IsAdPaid(JournalCommand c) => c.Type switch
    {
        JournalAlphabet.Event => c.Value.Length == 1 && JournalAlphabet.EventHasAd(c.Value[0]),
        JournalAlphabet.AdFruit => true,
        JournalAlphabet.Multiple => c.Value.Length == 0,
        _ => false,
    };

    /// <summary>
    /// An item the board created. The refill reads the balance the player saw: the confirmed one plus what the
    /// commands replayed so far have paid.
    /// </summary>
    private string? Fill(int cell, int value, bool partyTime, out RuleCommand written) =>
        GameRules.Fill(_s, cell, value, partyTime, new RefillTerms(LoginDay, ConfirmedMoney + _pay.Money), out written);

    private string? Hit(int cell, int m, bool kill, out RuleCommand written)
    {
        written = default;
        if (m > 1 && m != Multiplier.Of(_s)) return $"multiplier {m} is not the one the multipliers taken today give";
        if (!kill) return _rules.Hit(_s, cell, m, ref _pay, out written);
        string? refusal = _rules.Kill(_s, cell, m, ref _pay, out written);
        if (refusal == null) ItemsBroken++;
        return refusal;
    }

    private string? Event(char e, out RuleCommand written)
    {
        written = new(JournalAlphabet.Event, e);
        switch (e)
        {
            case JournalAlphabet.EventRecoverBall:
                string? refusal = GameRules.RecoverBall(_s, out int most, out written);
                UnpaidBalls -= most;
                return refusal;
            case JournalAlphabet.EventBallThroughSlots: return GameRules.BallThroughSlots(_s, out written);
            case JournalAlphabet.EventCastSlots: return _rules.SlotCast(_s, ref _pay, out _, out written);
            case JournalAlphabet.EventCastSlotsWithAd: return _rules.SlotCastWithAd(_s, ref _pay, out _, out written);
            case JournalAlphabet.EventCastSlotsSuper: return _rules.SuperCast(_s, false, ref _pay, out _, out _, out written);
            case JournalAlphabet.EventCastSlotsSuperWithAd: return _rules.SuperCast(_s, true, ref _pay, out _, out _, out written);
            case JournalAlphabet.EventSkillBegin: return _rules.SkillBegin(_s, out written);
            case JournalAlphabet.EventSkillEnd: written = GameRules.SkillEnd(_s); return null;
            case JournalAlphabet.EventSkillIgnored: return GameRules.SkillIgnored(_s, out written);
            default: return $"unknown event '{e}'";
        }
    }

    private void AddBalls(int amount, bool extra)
    {
        if (extra) _s.BallExtra += amount;
        ClockBound += (long)amount * BallClock.Cd;
        UnpaidBalls += amount;
    }

    private static int Cell(char c) => IndexCodec.CharToIndex(c);

    private static bool TryAmount(string v, int min, int max, out int n) =>
        int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out n) && n >= min && n <= max;
}
