/*
 * Recomputes from a player's own reserve queues and board what a list of client commands may pay,
 * and refuses the first one that doesn't fit. Both Apply methods copy the reserve strings into
 * queue cursors, send commands through ApplyOne to the handler for their type, and write the
 * unread rest back even after a refusal. Handlers share the state, the running totals and credits
 * such as PendingCoinCells, which a slot, pot or skill result raises and a later brick conversion
 * spends, so commands must come in the order they happened. Nothing is rolled back: after an
 * exception, state and totals stand wherever the replay stopped.
 */
using Balldrop.Protocol;

namespace Balldrop.Server;

/// <summary>
/// Replays journal commands over a player's state with the client's own play and queue rules, adding
/// up the money and chips they pay. A command the state cannot have produced throws an
/// <see cref="ApiException"/> with <see cref="ApiCode.SyncBadCommand"/>. The ball clock is not replayed
/// to the second (commands carry no time): it is tracked as an upper bound of what the clock can hold.
/// </summary>
public sealed class JournalReplay
{
    /// <summary>
    /// Converted to decimal once, so the many small payouts of a long journal add up without binary
    /// rounding drift.
    /// </summary>
    private static readonly decimal Coin = (decimal)GameDesign.HitCoin, Token = (decimal)GameDesign.HitToken,
        BagToken = (decimal)GameDesign.HitBagToken, BagCoin = (decimal)GameDesign.HitBagCoin, Obstacle = (decimal)GameDesign.HitObstacle;

    /// <summary>How far below zero an allowance may be used before creations count as impossible.</summary>
    public const int AllowanceSlack = 100;

    /// <summary>
    /// The caller's object itself, not a copy: handlers write into it as they go.
    /// </summary>
    private readonly PlayerState _s;
    /// <summary>
    /// Change index of the command in hand, set by ApplyOne and read by Refuse for its message.
    /// </summary>
    private int _index;

    /// <summary>Cash (yuan) the replayed commands pay.</summary>
    public decimal Money { get; private set; }

    /// <summary>Chips (tokens) the replayed commands pay.</summary>
    public decimal Chips { get; private set; }

    /// <summary>Upper bound of the ball clock's worth in ball-seconds (600 per ball).</summary>
    public long ClockBound { get; private set; }

    /// <summary>Balls granted minus the balls that results and refills paid; must not end above 0.</summary>
    public int UnpaidBalls { get; private set; }

    /// <summary>Fruit indexes (0-based) that an advertisement set; their counts cannot be replayed exactly.</summary>
    public HashSet<int> AdFruits { get; } = [];

    /// <param name="state">Replayed in place; pass a copy.</param>
    /// <param name="clockFrom">Earliest moment the commands can have happened.</param>
    public JournalReplay(PlayerState state, long clockFrom, long now)
    {
        // The bound starts at the clock's worth at clockFrom and gains one ball-second for every
        // second up to now: 1,200 seconds add two balls. Math.Max keeps a now before clockFrom
        // from lowering it.
        _s = state;
        ClockBound = PlayerState.ClockWorth(state.BallLifeStamp, state.BallExtra, clockFrom) + Math.Max(0, now - clockFrom);
    }

    /// <summary>Replays one command; the state's queues are up to date when it returns.</summary>
    public void Apply(JournalCommand c)
    {
        // Reading the reserves anew on each call picks up changes made to the state between calls.
        LoadQueues();
        try
        {
            ApplyOne(c);
        }
        finally
        {
            // In a finally block, so entries taken before a refusal are gone from the state as
            // well.
            StoreQueues();
        }
    }

    /// <summary>
    /// Replays the commands after change index <paramref name="after"/>, in order. The queues are written
    /// back once at the end instead of being cut at every entry taken.
    /// </summary>
    public void Apply(List<JournalCommand> commands, int after)
    {
        LoadQueues();
        try
        {
            foreach (var c in commands)
            {
                // The comparison is strict: with after at 7, command 7 is skipped as already
                // counted and 8 is the first replayed. The list isn't sorted here, so its own
                // order is the replay order.
                if (c.ChangeIndex > after) ApplyOne(c);
            }
        }
        finally
        {
            StoreQueues();
        }
    }

    /// <summary>
    /// Mutable structs, so these fields can't be readonly: Take would then advance a temporary copy
    /// and the entry would be read again. They hold current data just between LoadQueues and
    /// StoreQueues.
    /// </summary>
    private ReplayQueue _jar, _jarFruit, _skill, _common, _ad, _fruit1, _fruit2, _super;

    /// <summary>
    /// Every queue here needs its counterpart in StoreQueues; one missing there would have its
    /// entries paid but left in the state.
    /// </summary>
    private void LoadQueues()
    {
        _jar = new(_s.JarReserve);
        _jarFruit = new(_s.JarFruitReserve);
        _skill = new(_s.SkillReserve);
        _common = new(_s.SlotsCommonReserve);
        _ad = new(_s.SlotsAdReserve);
        _fruit1 = new(_s.Fruit1Reserve);
        _fruit2 = new(_s.Fruit2Reserve);
        _super = new(_s.SuperSlotsReserve);
    }

    private void StoreQueues()
    {
        _s.JarReserve = _jar.Rest;
        _s.JarFruitReserve = _jarFruit.Rest;
        _s.SkillReserve = _skill.Rest;
        _s.SlotsCommonReserve = _common.Rest;
        _s.SlotsAdReserve = _ad.Rest;
        _s.Fruit1Reserve = _fruit1.Rest;
        _s.Fruit2Reserve = _fruit2.Rest;
        _s.SuperSlotsReserve = _super.Rest;
    }

    /// <summary>A queue being replayed: its text and how many entries were taken from its front.</summary>
    private struct ReplayQueue(string text)
    {
        /// <summary>
        /// Taking an entry moves this offset and leaves the text alone, so a long journal doesn't
        /// build a new string per entry.
        /// </summary>
        private int _taken;

        public readonly int Length => text.Length - _taken;

        /// <summary>
        /// Counts from the first entry not yet taken: with text "abcd" and one taken, index 0 is
        /// 'b', Length is 3 and Rest is "bcd".
        /// </summary>
        public readonly char this[int i] => text[_taken + i];

        public readonly string Rest => _taken == 0 ? text : text[_taken..];

        /// <summary>
        /// Callers check for an empty queue first and refuse the command, so this exception marks a
        /// programming error and not a bad journal.
        /// </summary>
        public void Take(int n)
        {
            ArgumentOutOfRangeException.ThrowIfGreaterThan(n, Length);
            _taken += n;
        }
    }

    /// <summary>
    /// Carries out one command between LoadQueues and StoreQueues. Value characters are read by
    /// position, so a command must arrive with as many as its type uses.
    /// </summary>
    private void ApplyOne(JournalCommand c)
    {
        _index = c.ChangeIndex;
        string v = c.Value;
        switch (c.Type)
        {
            case JournalAlphabet.Hit: Hit(Cell(v[0]), 1); break;
            case JournalAlphabet.HitDouble: Hit(Cell(v[0]), 2); break;
            case JournalAlphabet.Kill: Kill(Cell(v[0]), 1); break;
            case JournalAlphabet.KillDouble: Kill(Cell(v[0]), 2); break;
            case JournalAlphabet.Multiplied:
                int m = v[0] switch { 'a' or 'd' => 3, 'b' or 'e' => 4, 'c' or 'f' => 5, _ => throw Refuse("unknown multiplier letter") };
                // The switch above has let through just 'a' to 'f', so this one comparison
                // separates hits (a to c) from kills (d to f): 'b' is a hit times 4, 'e' a kill
                // times 4.
                if (v[0] <= 'c') Hit(Cell(v[1]), m);
                else Kill(Cell(v[1]), m);
                break;
            // Both fills write the cell alike; a party time fill neither checks nor uses up
            // today's allowances.
            case JournalAlphabet.Fill: Fill(Cell(v[0]), StageCodec.CharToValue(v[1]), daily: true); break;
            case JournalAlphabet.FillPartyTime: Fill(Cell(v[0]), StageCodec.CharToValue(v[1]), daily: false); break;
            case JournalAlphabet.ToToken: _s.Stage[Cell(v[0])] = StageCodec.TokenFull; break;
            case JournalAlphabet.ToCoin:
                // The credit comes from coin block results and from the StoneVoidFill skill, so
                // the command that earns it must be replayed before the conversions that spend it.
                if (_s.PendingCoinCells <= 0) throw Refuse("coin brick conversion without a result that pays it");
                _s.PendingCoinCells--;
                _s.Stage[Cell(v[0])] = StageCodec.Coin;
                _s.DailyOutput--;
                break;
            case JournalAlphabet.CostBall: CostBall(); break;
            // The character is a 0-based index, hence the + 1: index 0 grants one ball.
            case JournalAlphabet.AddBall: AddBalls(IndexCodec.CharToIndex(v[0]) + 1, extra: false); break;
            case JournalAlphabet.AddBallExtra: AddBalls(ParseAmount(v, 1, 10_000), extra: true); break;
            case JournalAlphabet.PotFruit: PotFruit(v[0] - '0'); break;
            case JournalAlphabet.PotCast: PotCast(v[0] - '0', v[1]); break;
            case JournalAlphabet.Event: Event(v[0]); break;
            case JournalAlphabet.AdFruit:
                // The command numbers fruits from 1, while Fruit and AdFruits are 0-based.
                int fruit = ParseAmount(v, 1, PlayerState.FruitCount);
                _s.Fruit[fruit - 1]++;
                AdFruits.Add(fruit - 1);
                break;
            case JournalAlphabet.Multiple:
                // An empty value counts in one counter and anything else in the other; Multiplier
                // adds the two.
                if (v.Length == 0) _s.DailyAdMultiple++;
                else _s.DailyAdMultipleFree++;
                break;
            case JournalAlphabet.Balloon:
                _s.BalloonNum += v == "a" ? 1 : -1;
                break;
            default: throw Refuse($"unknown command type '{c.Type}'");
        }
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so that callers can write "throw Refuse(...)"
    /// inside switch and ?? expressions.
    /// </summary>
    private ApiException Refuse(string reason) => new(ApiCode.SyncBadCommand, $"第{_index}条命令无法重放: {reason}");

    private static int Cell(char c) => IndexCodec.CharToIndex(c);

    /// <summary>
    /// NumberStyles.None takes digits alone, so a sign, space or separator is refused; both limits
    /// are inclusive. Being static, it can't reach the command index and builds its own exception.
    /// </summary>
    private static int ParseAmount(string v, int min, int max) =>
        int.TryParse(v, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n) && n >= min && n <= max
            ? n : throw new ApiException(ApiCode.SyncBadCommand, $"数量 {v} 超出范围");

    /// <summary>The multiplier in effect while the multiplier timer runs, from the multipliers taken today.</summary>
    private int Multiplier() => (_s.DailyAdMultiple + _s.DailyAdMultipleFree) switch { <= 0 => 1, 1 => 2, 2 => 3, 3 => 4, _ => 5 };

    /// <summary>
    /// Checks a claimed multiplier against the cell's value v from before the hit or kill. A plain
    /// command passes at once, since commands carry no time to show whether the timer was running.
    /// Otherwise m must match exactly: after two multipliers today just 3 is accepted, and after
    /// none every multiplied command is refused.
    /// </summary>
    private void CheckMultiplier(int m, int v)
    {
        if (m == 1) return;
        if (v is >= StageCodec.BagTokenMin and <= StageCodec.BagTokenFull) throw Refuse("a token bag is never journaled with a multiplier");
        if (m != Multiplier()) throw Refuse($"multiplier {m} is not the one the multipliers taken today give");
    }

    /// <summary>
    /// Pays for one hit and lowers the cell by one step. The lowest value of a kind goes to 0,
    /// because v - 1 would land outside that kind's range. The multiplier raises the pay of values
    /// 1 to 5 alone: a 3 hit at double pays two Token and becomes 2.
    /// </summary>
    private void Hit(int cell, int m)
    {
        int v = _s.Stage[cell];
        int next;
        switch (v)
        {
            case >= 1 and <= 5: Chips += Token * m; next = v - 1; break;
            case StageCodec.Coin: Money += Coin; next = 0; break;
            case StageCodec.Obstacle: Chips += Obstacle; next = 0; break;
            case >= StageCodec.SmallBombMin and <= StageCodec.SmallBombFull: next = v == StageCodec.SmallBombMin ? 0 : v - 1; break;
            case >= StageCodec.BagTokenMin and <= StageCodec.BagTokenFull:
                Chips += BagToken;
                next = v == StageCodec.BagTokenMin ? 0 : v - 1;
                break;
            case >= StageCodec.PopCoinMin and <= StageCodec.PopCoinFull: next = v == StageCodec.PopCoinMin ? 0 : v - 1; break;
            case StageCodec.ThornBall or StageCodec.BagSuper: next = 0; break;
            case >= StageCodec.SplitBallMin and <= StageCodec.SplitBallFull: next = v == StageCodec.SplitBallMin ? 0 : v - 1; break;
            case >= StageCodec.BagCoinMin and <= StageCodec.BagCoinFull: Money += BagCoin; next = v == StageCodec.BagCoinMin ? 0 : v - 1; break;
            // An empty cell ends up here too, so a hit must find something on the board.
            default: throw Refuse($"hit on cell {cell} holding {v}");
        }
        CheckMultiplier(m, v);
        _s.Stage[cell] = next;
    }

    /// <summary>
    /// Clears the cell in one go and pays for all the strength left in it, where Hit pays for one
    /// step: a 4 killed at double pays Token × 2 × 4.
    /// </summary>
    private void Kill(int cell, int m)
    {
        int v = _s.Stage[cell];
        switch (v)
        {
            case >= 1 and <= 5: Chips += Token * m * v; break;
            case StageCodec.Coin: Money += Coin; break;
            // Destroying an obstacle this way pays nothing, unlike hitting it.
            case StageCodec.Obstacle: break;
            case >= StageCodec.SmallBombMin and <= StageCodec.SmallBombFull: break;
            case >= StageCodec.PopCoinMin and <= StageCodec.PopCoinFull: break;
            // The pay grows with the value: 53 would give two BagToken. The coin bag below works
            // alike from 65. Both offsets depend on the StageCodec numbering and must change with
            // it.
            case >= StageCodec.BagTokenMin and <= StageCodec.BagTokenFull: Chips += BagToken * (v - 51); break;
            case >= StageCodec.ThornBall and <= StageCodec.SplitBallFull: break;
            case StageCodec.BagSuper: break;
            case >= StageCodec.BagCoinMin and <= StageCodec.BagCoinFull: Money += BagCoin * (v - 65); break;
            default: throw Refuse($"kill on cell {cell} holding {v}");
        }
        CheckMultiplier(m, v);
        _s.Stage[cell] = 0;
    }

    /// <summary>
    /// Overwrites whatever the cell holds; 0 is allowed and empties it.
    /// </summary>
    private void Fill(int cell, int value, bool daily)
    {
        // Only the kinds the board creates, always at full strength.
        if (value is not (0 or StageCodec.TokenFull or StageCodec.Coin or StageCodec.Obstacle or StageCodec.SmallBombFull
            or StageCodec.BagTokenFull or StageCodec.PopCoinFull or StageCodec.ThornBall or StageCodec.SplitBallFull
            or StageCodec.BagCoinFull or StageCodec.BagSuper))
            throw Refuse($"the board never creates value {value}");
        if (daily)
        {
            // The kinds that pay come only while today's allowance lasts. The client's own count lags the
            // server's (a sync answer replaces it with the count at the end of the body, so what the client
            // created since is not in it), hence the slack.
            int allowance = value switch
            {
                StageCodec.Coin => _s.DailyOutput,
                StageCodec.BagCoinFull => _s.DailyBigDollar,
                StageCodec.BagTokenFull => _s.DailyBigCoin,
                _ => int.MaxValue,
            };
            // Tested before the count goes down, so from an allowance of 0 another 100 creations
            // pass, the last at -99, and the next is refused. Kinds without a limit carry
            // int.MaxValue and can't fail here.
            if (allowance <= -AllowanceSlack) throw Refuse($"today's allowance for value {value} is used up");
            // Small bombs and split balls are counted although no limit was tested for them above.
            switch (value)
            {
                case StageCodec.Coin: _s.DailyOutput--; break;
                case StageCodec.BagCoinFull: _s.DailyBigDollar--; break;
                case StageCodec.BagTokenFull: _s.DailyBigCoin--; break;
                case StageCodec.SmallBombFull: _s.DailyBoom--; break;
                case StageCodec.SplitBallFull: _s.DailySplitBall--; break;
            }
        }
        _s.Stage[cell] = value;
    }

    private void CostBall()
    {
        // With 600 per ball, a bound of 1,500 covers two balls and leaves 300, so a third is
        // refused.
        if (ClockBound < PlayerState.BallCd) throw Refuse("a ball spent that the ball clock does not hold");
        ClockBound -= PlayerState.BallCd;
        // Extra balls go first; the rest of the clock is checked as a bound at the end of the body.
        if (_s.BallExtra > 0) _s.BallExtra--;
    }

    /// <summary>
    /// Records a grant the client claims. UnpaidBalls rises here and falls when a pot, slot or
    /// refill pays balls, so the grant may come before or after its result; just the final balance
    /// tells.
    /// </summary>
    private void AddBalls(int amount, bool extra)
    {
        if (extra) _s.BallExtra += amount;
        ClockBound += (long)amount * PlayerState.BallCd;
        UnpaidBalls += amount;
    }

    /// <summary>
    /// Moves the front of the jar fruit queue onto a pot, numbered from 1, where it waits for
    /// PotCast to pay it.
    /// </summary>
    private void PotFruit(int pot)
    {
        if (pot < 1 || pot > _s.JarFruitStage.Length) throw Refuse($"pot {pot} does not exist");
        if (_jarFruit.Length == 0) throw Refuse("pot fruit taken from an empty jar fruit queue");
        _s.JarFruitStage = SetChar(_s.JarFruitStage, pot - 1, _jarFruit[0]);
        _jarFruit.Take(1);
    }

    /// <summary>
    /// Pays the reward the pot shows now, then puts the front of the jar queue in its place. A pot
    /// showing 'b' with the queue "ca" pays 'b', must report 'c' as its new reward, and leaves "a".
    /// </summary>
    private void PotCast(int pot, char newReward)
    {
        if (_jar.Length == 0) throw Refuse("pot paid from an empty jar queue");
        if (pot < 1 || pot > _s.JarStage.Length) throw Refuse($"pot {pot} does not exist");
        // Characters stand for 0-based indexes while the reward tables are looked up by an order
        // starting at 1.
        var entry = GameDesign.Find(GameDesign.JarReward, IndexCodec.CharToIndex(_s.JarStage[pot - 1]) + 1)
            ?? throw Refuse("pot shows a reward the configuration does not have");
        // Compared before anything is paid, so a mismatch leaves totals and pot untouched.
        if (_jar[0] != newReward) throw Refuse($"pot took '{newReward}' but the jar queue begins with '{_jar[0]}'");
        switch (entry.Type)
        {
            case ItemKind.Fruit:
                // '0' is what a pot's fruit is reset to once paid; a pot beyond the fruit string
                // is treated the same way.
                char f = pot <= _s.JarFruitStage.Length ? _s.JarFruitStage[pot - 1] : '0';
                int index = IndexCodec.IsIndexChar(f) ? IndexCodec.CharToIndex(f) : -1;
                if (index < 0 || index >= PlayerState.FruitCount) throw Refuse("fruit pot paid without a fruit");
                _s.JarFruitStage = SetChar(_s.JarFruitStage, pot - 1, '0');
                _s.Fruit[index] += (int)entry.Amount;
                break;
            case ItemKind.Coin: Money += Amount(entry); break;
            case ItemKind.Token: Chips += Amount(entry); break;
            case ItemKind.Ball: UnpaidBalls -= (int)entry.Amount; break;
            // The amount is in hundredths of a brick count: 0.05 allows 5 conversions to coin.
            case ItemKind.CoinBlock: _s.PendingCoinCells += (int)Math.Round((decimal)(double)entry.Amount * 100, MidpointRounding.ToEven); break;
        }
        // Reached for reward types without a case as well, so the pot moves on even when nothing
        // is paid.
        _jar.Take(1);
        _s.JarStage = SetChar(_s.JarStage, pot - 1, newReward);
    }

    // The client reads table amounts as float and pays them through a double.
    private static decimal Amount(RewardEntry e) => (decimal)(double)e.Amount;

    private void Event(char e)
    {
        switch (e)
        {
            case JournalAlphabet.EventRecoverBall:
                if (_s.OpportunityAdBall <= 0) throw Refuse("ball refill with no refill left today");
                // A refill pays 30 balls plus the refills already used, rounded down to a multiple
                // of 5. With 23 left, 7 are used and 5 + 30 = 35 balls are paid. Math.Max covers a
                // count above 30.
                int used = Math.Max(0, 30 - _s.OpportunityAdBall);
                UnpaidBalls -= used - used % 5 + 30;
                _s.OpportunityAdBall--;
                break;
            case JournalAlphabet.EventBallThroughSlots: break;
            case JournalAlphabet.EventCastSlots:
            {
                // SlotResult just looks at the front entry, so it has to run before Take.
                var skill = SlotResult(false);
                _common.Take(1);
                if (_s.FixSlots > 0) _s.FixSlots--;
                _s.TotalSlotsCommon++;
                PaySlot(skill);
                break;
            }
            case JournalAlphabet.EventCastSlotsWithAd:
            {
                var skill = SlotResult(true);
                // While fixed spins remain, an ad spin draws from the common queue. This must
                // agree with the choice in SlotResult, or the entry removed wouldn't be the one
                // paid; FixSlots therefore goes down last.
                if (_s.FixSlots <= 0) _ad.Take(1);
                else
                {
                    _common.Take(1);
                    _s.FixSlots--;
                }
                PaySlot(skill);
                break;
            }
            case JournalAlphabet.EventCastSlotsSuper:
            case JournalAlphabet.EventCastSlotsSuperWithAd:
                SuperSpin();
                break;
            case JournalAlphabet.EventSkillBegin:
            {
                // A skill already set wins over the queue's front, and 'a' serves when neither
                // exists.
                char code = _s.CurrentSkill.Length > 0 ? _s.CurrentSkill[0] : _skill.Length > 0 ? _skill[0] : 'a';
                var entry = GameDesign.Find(GameDesign.SkillReward, IndexCodec.CharToIndex(code) + 1)
                    ?? throw Refuse("ad skill the configuration does not have");
                _s.CurrentSkill = IndexCodec.IndexToChar(entry.Order - 1).ToString();
                // The front entry is used up even when the code came from CurrentSkill.
                if (_skill.Length > 0) _skill.Take(1);
                // Allows as many coin conversions as the board has cells.
                if (entry.Type == ItemKind.StoneVoidFill) _s.PendingCoinCells += PlayerState.Cells;
                break;
            }
            case JournalAlphabet.EventSkillEnd: _s.CurrentSkill = ""; break;
            case JournalAlphabet.EventSkillIgnored:
                if (_skill.Length == 0) throw Refuse("ad skill declined from an empty skill queue");
                _skill.Take(1);
                break;
            default: throw Refuse($"unknown event '{e}'");
        }
    }

    /// <summary>
    /// A slot result with its fruit already looked up. FruitLevel 0 means no fruit, and FruitIndex
    /// then has no meaning.
    /// </summary>
    private readonly record struct SlotSkill(RewardEntry Entry, int FruitLevel, int FruitIndex);

    /// <summary>
    /// Finds the result of a single spin without taking it. The common queue must hold an entry
    /// even when the ad queue supplies the result.
    /// </summary>
    private SlotSkill SlotResult(bool watchAd)
    {
        if (watchAd && _ad.Length == 0) throw Refuse("ad slot spin from an empty ad slot queue");
        if (_common.Length == 0) throw Refuse("slot spin from an empty slot queue");
        char c = watchAd && _s.FixSlots <= 0 ? _ad[0] : _common[0];
        return Skill(c, 0, 0);
    }

    /// <summary>
    /// Turns a result character into its table entry and, for fruit, reads which one from the queue
    /// of its level. takenLevel and position serve the second half of a super spin: if both halves
    /// are level 1 and the queue is "ab", the first reads 'a' and the second 'b'; if the levels
    /// differ, the second reads the front of its own queue.
    /// </summary>
    private SlotSkill Skill(char c, int takenLevel, int position)
    {
        var entry = GameDesign.Find(GameDesign.SlotsReward, IndexCodec.CharToIndex(c) + 1)
            ?? throw Refuse("slot result the configuration does not have");
        if (entry.Type != ItemKind.Fruit) return new(entry, 0, 0);
        int level = entry.Amount == 1 ? 1 : 2;
        var queue = level == 1 ? _fruit1 : _fruit2;
        int pos = takenLevel == level ? position : 0;
        if (pos >= queue.Length) throw Refuse($"slot fruit from an empty level-{level} fruit queue");
        int index = IndexCodec.CharToIndex(queue[pos]);
        if (index >= PlayerState.FruitCount) throw Refuse("fruit queue holds an unknown fruit");
        return new(entry, level, index);
    }

    /// <summary>
    /// Both results are looked up before anything is taken or paid, so a refusal of either leaves
    /// queues and totals as they were. That is also why the second lookup has to skip the first
    /// one's fruit.
    /// </summary>
    private void SuperSpin()
    {
        if (_super.Length < 2) throw Refuse("super slot spin without a pair of results");
        var first = Skill(_super[0], 0, 0);
        var second = Skill(_super[1], first.FruitLevel, 1);
        _super.Take(2);
        PaySlot(first, super: true);
        PaySlot(second, super: true);
    }

    private void PaySlot(SlotSkill skill, bool super = false)
    {
        var e = skill.Entry;
        switch (e.Type)
        {
            case ItemKind.Coin: Money += Amount(e); break;
            case ItemKind.Fruit:
                // Skill read the fruit without removing it, so its entry leaves the queue here,
                // once per fruit paid.
                if (skill.FruitLevel == 1 && _fruit1.Length > 0) _fruit1.Take(1);
                else if (_fruit2.Length > 0) _fruit2.Take(1);
                _s.Fruit[skill.FruitIndex]++;
                break;
            // A fixed 5 balls, whatever amount the table entry carries.
            case ItemKind.Ball: UnpaidBalls -= 5; break;
            case ItemKind.CoinBlock:
                decimal a = Amount(e);
                // 0.49 turns the whole board to coins, less adds that many hundredths in bricks, more does nothing.
                decimal rounded = Math.Round(a, 2);
                // A super spin's coin block covers the whole board at any amount. For the rest,
                // adding 0.1 before the cut to int makes up for float error: 0.28999999 becomes
                // 29.099999 and so 29 bricks, not 28.
                _s.PendingCoinCells += super || rounded == 0.49m ? PlayerState.Cells : rounded < 0.49m ? (int)(a * 100 + 0.1m) : 0;
                break;
        }
    }

    /// <summary>
    /// Copies the string with one character replaced, since strings can't be changed in place. The
    /// index must lie within the string; passing the values as a tuple lets the lambda be static
    /// and capture nothing.
    /// </summary>
    private static string SetChar(string s, int index, char c) =>
        string.Create(s.Length, (s, index, c), static (span, st) =>
        {
            st.s.AsSpan().CopyTo(span);
            span[st.index] = st.c;
        });
}
