using Balldrop.Protocol;

namespace Balldrop.Rules;

/// <summary>
/// Every change the game makes to a <see cref="RuleState"/>, with what it pays and the journal command
/// it writes. The client plays through these and journals the command each returns; the server replays
/// a journal through the same functions. A change the state does not allow returns the reason and
/// changes nothing; otherwise null.
/// </summary>
public sealed class GameRules(RuleConfig config)
{
    public RuleConfig Config => config;

    /// <summary>A slot result paying balls grants this many.</summary>
    public const int SlotBalls = 5;

    /// <summary>Free balls a slot result drops at once.</summary>
    public const int InstantBalls = 20;

    /// <summary>Free balls a slot result drops one after another.</summary>
    public const int FollowBalls = 15;

    /// <summary>Coin bricks that fill the whole board.</summary>
    public const int WholeBoard = BoardLayout.Cells;

    /// <summary>The coin-block slot amount that turns the whole board into coin bricks; smaller amounts are hundredths of a brick count.</summary>
    public const decimal AllToCoinAmount = 0.49m;

    private static bool IsCell(int cell) => (uint)cell < BoardLayout.Cells;

    /// <summary>A ball hit <paramref name="cell"/> under multiplier <paramref name="m"/> (1 when none runs).</summary>
    public string? Hit(RuleState s, int cell, int m, ref RulePay pay, out RuleCommand command)
    {
        command = default;
        if (!IsCell(cell)) return $"no cell {cell}";
        int v = s.Stage[cell];
        // Ordinary balls only bounce off obstacles: a hit breaks one only for a thorn ball.
        if (v == StageCodec.Obstacle && s.ThornBreaksLeft <= 0) return $"obstacle on cell {cell} hit without a thorn ball";
        decimal chipsBefore = pay.Chips;
        if (!CellRules.Hit(v, m, config, ref pay, out int next, out bool journaled)) return $"hit on cell {cell} holding {v}";
        if (v == StageCodec.Obstacle) s.ThornBreaksLeft--;
        SpecialRules.TokensWon(s, pay.Chips - chipsBefore);
        s.Stage[cell] = next;
        if (next == StageCodec.Empty) SpecialRules.Broken(s, cell, v);
        command = HitCommand(cell, journaled ? m : 1, kill: false);
        return null;
    }

    /// <summary><paramref name="cell"/> was destroyed outright under multiplier <paramref name="m"/>.</summary>
    public string? Kill(RuleState s, int cell, int m, ref RulePay pay, out RuleCommand command)
    {
        command = default;
        if (!IsCell(cell)) return $"no cell {cell}";
        int v = s.Stage[cell];
        decimal chipsBefore = pay.Chips;
        if (!CellRules.Kill(v, m, config, ref pay, out bool journaled)) return $"kill on cell {cell} holding {v}";
        SpecialRules.TokensWon(s, pay.Chips - chipsBefore);
        s.Stage[cell] = 0;
        SpecialRules.Broken(s, cell, v);
        command = HitCommand(cell, journaled ? m : 1, kill: true);
        return null;
    }

    private static RuleCommand HitCommand(int cell, int m, bool kill)
    {
        char c = IndexCodec.IndexToChar(cell);
        return m switch
        {
            2 => new(kill ? JournalAlphabet.KillDouble : JournalAlphabet.HitDouble, c),
            3 => new(JournalAlphabet.Multiplied, kill ? JournalAlphabet.MultipliedKill3 : JournalAlphabet.MultipliedHit3, c),
            4 => new(JournalAlphabet.Multiplied, kill ? JournalAlphabet.MultipliedKill4 : JournalAlphabet.MultipliedHit4, c),
            >= 5 => new(JournalAlphabet.Multiplied, kill ? JournalAlphabet.MultipliedKill5 : JournalAlphabet.MultipliedHit5, c),
            _ => new(kill ? JournalAlphabet.Kill : JournalAlphabet.Hit, c),
        };
    }

    /// <summary>
    /// The board created <paramref name="value"/> in <paramref name="cell"/>. In party time only while its fills
    /// last; outside it bricks and obstacles come from the refill's draws or a pending to-token result
    /// (<see cref="RefillRules.Take"/>), special items only where and while their triggers may place them
    /// (<see cref="SpecialRules.Place"/>), and the kinds with a daily allowance only while it lasts, using one of it.
    /// </summary>
    public static string? Fill(RuleState s, int cell, int value, bool partyTime, in RefillTerms terms, out RuleCommand command)
    {
        command = default;
        if (!IsCell(cell)) return $"no cell {cell}";
        if (!CellRules.IsCreatable(value)) return $"the board never creates value {value}";
        if (partyTime)
        {
            if (s.PartyFillsLeft <= 0) return "a party-time fill outside party time";
            if (!BoardEventRules.NextPartyFill(s, terms, out int drawn, out int drawnValue) || drawn != cell || drawnValue != value)
                return $"party fill of {value} on cell {cell} where the next draw fills {drawnValue} on cell {drawn}";
            BoardRandom.Take(s);
            s.PartyFillsLeft--;
        }
        else if (RefillRules.IsRefillValue(value))
        {
            if (RefillRules.Take(s, cell, value, terms) is { } refusal) return refusal;
        }
        else
        {
            var allowance = CellRules.AllowanceOf(value);
            if (CellRules.Left(s, allowance) <= 0) return $"today's allowance for value {value} is used up";
            int kind = SpecialRules.KindOf(value);
            if (ItemKind.IsSpecial(kind) && SpecialRules.Place(s, cell, kind, terms.Coin) is { } refusal) return refusal;
            CellRules.Use(s, allowance);
        }
        s.Stage[cell] = value;
        if (ItemKind.IsSpecial(SpecialRules.KindOf(value)))
        {
            s.PopTargets &= ~(1UL << cell);
            s.CoinTargets &= ~(1UL << cell);
        }
        command = new(partyTime ? JournalAlphabet.FillPartyTime : JournalAlphabet.Fill, IndexCodec.IndexToChar(cell), StageCodec.ValueToChar(value));
        return null;
    }

    /// <summary><paramref name="cell"/> becomes a full token brick, which a pot's to-token result paid for.</summary>
    public static string? ToToken(RuleState s, int cell, out RuleCommand command)
    {
        command = default;
        if (!IsCell(cell)) return $"no cell {cell}";
        if (ItemKind.IsSpecial(SpecialRules.KindOf(s.Stage[cell]))) return $"token brick conversion of the special item on cell {cell}";
        if (s.PendingTokenCells <= 0) return "token brick conversion without a result that pays it";
        s.PendingTokenCells--;
        s.Stage[cell] = StageCodec.TokenFull;
        command = RuleCommand.Cell(JournalAlphabet.ToToken, cell);
        return null;
    }

    /// <summary>
    /// <paramref name="cell"/> becomes a coin brick that a result picked (a pop coin's trail, a slot, pot or skill
    /// result); it uses a coin brick of today's allowance while any is left. No result turns a special item into one.
    /// </summary>
    public static string? ToCoin(RuleState s, int cell, out RuleCommand command)
    {
        command = default;
        if (!IsCell(cell)) return $"no cell {cell}";
        if (ItemKind.IsSpecial(SpecialRules.KindOf(s.Stage[cell]))) return $"coin brick conversion of the special item on cell {cell}";
        if (!SpecialRules.TakePopTarget(s, cell) && !CoinBrickRules.Take(s, cell))
            return $"coin brick conversion of cell {cell}, which no result picked";
        s.Stage[cell] = StageCodec.Coin;
        CellRules.Use(s, Allowance.Coin);
        command = RuleCommand.Cell(JournalAlphabet.ToCoin, cell);
        return null;
    }

    private static RuleCommand PotCommand(char type, int pot, char second = '\0') => new(type, (char)('0' + pot), second);

    /// <summary>Pot <paramref name="pot"/> (1-based) takes the next fruit of the jar fruit queue.</summary>
    public static string? PotFruit(RuleState s, int pot, out RuleCommand command)
    {
        command = default;
        if (pot < 1 || pot > s.JarFruitStageLength || pot > 9) return $"pot {pot} does not exist";
        if (s.QueueLength(RuleQueue.JarFruit) == 0) return "pot fruit taken from an empty jar fruit queue";
        s.SetJarFruitStageAt(pot - 1, s.QueueAt(RuleQueue.JarFruit, 0));
        s.QueueTake(RuleQueue.JarFruit);
        command = PotCommand(JournalAlphabet.PotFruit, pot);
        return null;
    }

    /// <summary>The reward pot <paramref name="pot"/> (1-based) shows; none when the pot or its table entry is missing.</summary>
    public RewardRule? PotReward(RuleState s, int pot) =>
        pot < 1 || pot > s.JarStageLength ? null : RuleConfig.Find(config.JarReward, Order(s.JarStageAt(pot - 1)));

    /// <summary>The fruit (0-based) waiting in pot <paramref name="pot"/>; −1 when none.</summary>
    public static int PotFruitIndex(RuleState s, int pot)
    {
        char f = pot >= 1 && pot <= s.JarFruitStageLength ? s.JarFruitStageAt(pot - 1) : NoFruit;
        if (f == NoFruit || !IndexCodec.IsIndexChar(f)) return -1;
        int index = IndexCodec.CharToIndex(f);
        return index < FruitCodec.Count ? index : -1;
    }

    /// <summary>The fruit stage entry of a pot that has no fruit yet.</summary>
    public const char NoFruit = '0';

    /// <summary>
    /// Pot <paramref name="pot"/> (1-based) pays its reward and shows the next one of the jar queue. Balls it pays
    /// are in <see cref="RulePay.Balls"/>; coin bricks become pending conversions.
    /// </summary>
    public string? PotCast(RuleState s, int pot, ref RulePay pay, out RuleCommand command)
    {
        command = default;
        if (s.QueueLength(RuleQueue.Jar) == 0) return "pot paid from an empty jar queue";
        if (pot < 1 || pot > s.JarStageLength || pot > 9) return $"pot {pot} does not exist";
        if (PotReward(s, pot) is not { } entry) return "pot shows a reward the configuration does not have";
        char next = s.QueueAt(RuleQueue.Jar, 0);
        if (!IndexCodec.IsIndexChar(next)) return $"jar queue entry '{next}' has no journal letter";
        if (s.BallsInPlay <= 0) return "a pot paid without a ball in play";
        if (entry.Type == RewardKind.Fruit && PotFruitIndex(s, pot) < 0) return "fruit pot paid without a fruit";
        BallRules.EndInPot(s);
        switch (entry.Type)
        {
            case RewardKind.Fruit:
                int index = PotFruitIndex(s, pot);
                s.SetJarFruitStageAt(pot - 1, NoFruit);
                s.Fruit[index] += (int)entry.Amount;
                break;
            case RewardKind.Coin: pay.Money += entry.Amount; break;
            case RewardKind.Token: pay.Chips += entry.Amount; break;
            case RewardKind.Ball: pay.Balls += (int)entry.Amount; break;
            case RewardKind.CoinBlock: CoinBrickRules.Pick(s, CoinBricks(entry.Amount)); break;
            // Every obstacle may turn into a token brick and every token brick be restored: at most two conversions a cell.
            case RewardKind.TokenBlock: s.PendingTokenCells += 2 * WholeBoard; break;
        }
        s.QueueTake(RuleQueue.Jar);
        s.SetJarStageAt(pot - 1, next);
        command = PotCommand(JournalAlphabet.PotCast, pot, next);
        return null;
    }

    /// <summary>Coin bricks a pot's coin-block reward of <paramref name="amount"/> puts on the board: the amount × 100, rounded half to even.</summary>
    public static int CoinBricks(decimal amount) => (int)Math.Round(amount * 100m, MidpointRounding.ToEven);

    /// <summary>The level of a slot fruit result: its amount names it (1, else 2).</summary>
    public static int SlotFruitLevel(RewardRule entry) => entry.Amount == 1m ? 1 : 2;

    /// <summary>The next slot result, not taken: from the ad queue for a spin paid by an advertisement unless spins are bound to the common queue.</summary>
    public string? SlotResult(RuleState s, bool watchAd, out SlotDraw draw)
    {
        draw = default;
        if (!watchAd && BallRules.CheckSpin(s) is { } unowed) return unowed;
        if (watchAd && s.QueueLength(RuleQueue.SlotsAd) == 0) return "ad slot spin from an empty ad slot queue";
        if (s.QueueLength(RuleQueue.SlotsCommon) == 0) return "slot spin from an empty slot queue";
        char c = watchAd && s.FixSlots <= 0 ? s.QueueAt(RuleQueue.SlotsAd, 0) : s.QueueAt(RuleQueue.SlotsCommon, 0);
        return Draw(s, c, 0, 0, out draw);
    }

    /// <summary>
    /// The slot result of queue character <paramref name="c"/>. A fruit takes the entry at <paramref name="position"/>
    /// of its level's queue when the pair's first result was a fruit of <paramref name="takenLevel"/>, else the first.
    /// </summary>
    private string? Draw(RuleState s, char c, int takenLevel, int position, out SlotDraw draw)
    {
        draw = default;
        if (RuleConfig.Find(config.SlotsReward, Order(c)) is not { } entry) return "slot result the configuration does not have";
        if (entry.Type != RewardKind.Fruit)
        {
            draw = new(entry, 0, 0);
            return null;
        }
        int level = SlotFruitLevel(entry);
        var queue = level == 1 ? RuleQueue.Fruit1 : RuleQueue.Fruit2;
        int pos = takenLevel == level ? position : 0;
        if (pos >= s.QueueLength(queue)) return $"slot fruit from an empty level-{level} fruit queue";
        int index = IndexCodec.CharToIndex(s.QueueAt(queue, pos));
        if (index >= FruitCodec.Count) return "fruit queue holds an unknown fruit";
        draw = new(entry, level, index);
        return null;
    }

    /// <summary>A free spin: takes the common queue's result (and one bound spin) and pays it.</summary>
    public string? SlotCast(RuleState s, ref RulePay pay, out SlotDraw draw, out RuleCommand command)
    {
        command = default;
        if (SlotResult(s, false, out draw) is { } refusal) return refusal;
        BallRules.TakeSpin(s);
        s.QueueTake(RuleQueue.SlotsCommon);
        if (s.FixSlots > 0) s.FixSlots--;
        s.TotalSlotsCommon++;
        BoardEventRules.SlotSpun(s);
        PaySlot(s, draw, ref pay);
        command = new(JournalAlphabet.Event, JournalAlphabet.EventCastSlots);
        return null;
    }

    /// <summary>A spin paid by an advertisement: the common queue while spins are bound to it, else the ad queue.</summary>
    public string? SlotCastWithAd(RuleState s, ref RulePay pay, out SlotDraw draw, out RuleCommand command)
    {
        command = default;
        if (SlotResult(s, true, out draw) is { } refusal) return refusal;
        if (s.FixSlots <= 0)
        {
            s.QueueTake(RuleQueue.SlotsAd);
        }
        else
        {
            s.QueueTake(RuleQueue.SlotsCommon);
            s.FixSlots--;
        }
        PaySlot(s, draw, ref pay);
        command = new(JournalAlphabet.Event, JournalAlphabet.EventCastSlotsWithAd);
        return null;
    }

    /// <summary>
    /// The next super-slot pair, not taken, while a hand-over's spins last. When both are fruits of one level the
    /// second takes the second entry of that level's queue.
    /// </summary>
    public string? SuperResult(RuleState s, out SlotDraw first, out SlotDraw second)
    {
        second = default;
        first = default;
        if (s.SuperSpinsLeft <= 0) return "a super slot spin outside super-slot time";
        if (s.QueueLength(RuleQueue.SuperSlots) < 2) return "super slot spin without a pair of results";
        return Draw(s, s.QueueAt(RuleQueue.SuperSlots, 0), 0, 0, out first)
            ?? Draw(s, s.QueueAt(RuleQueue.SuperSlots, 1), first.FruitLevel, 1, out second);
    }

    /// <summary>A super spin, free or paid by an advertisement: takes the pair and pays both.</summary>
    public string? SuperCast(RuleState s, bool withAd, ref RulePay pay, out SlotDraw first, out SlotDraw second, out RuleCommand command)
    {
        command = default;
        if (SuperResult(s, out first, out second) is { } refusal) return refusal;
        if (!withAd && BallRules.TakeSpin(s) is { } unowed) return unowed;
        s.QueueTake(RuleQueue.SuperSlots, 2);
        s.SuperSpinsLeft--;
        PaySlot(s, first, ref pay);
        PaySlot(s, second, ref pay);
        command = new(JournalAlphabet.Event, withAd ? JournalAlphabet.EventCastSlotsSuperWithAd : JournalAlphabet.EventCastSlotsSuper);
        return null;
    }

    /// <summary>
    /// Pays a slot result: cash, a fruit from its level's queue, balls, or coin bricks (0.49 turns every free cell,
    /// obstacle and token brick, less picks that many hundredths, more picks none), on either machine.
    /// </summary>
    public static void PaySlot(RuleState s, SlotDraw draw, ref RulePay pay)
    {
        var e = draw.Entry;
        switch (e.Type)
        {
            case RewardKind.Coin: pay.Money += e.Amount; break;
            case RewardKind.Fruit:
                if (draw.FruitLevel == 1 && s.QueueLength(RuleQueue.Fruit1) > 0) s.QueueTake(RuleQueue.Fruit1);
                else if (s.QueueLength(RuleQueue.Fruit2) > 0) s.QueueTake(RuleQueue.Fruit2);
                s.Fruit[draw.FruitIndex]++;
                break;
            case RewardKind.Ball: pay.Balls += SlotBalls; break;
            case RewardKind.PopCoin: s.PendingPopCoins++; break;
            case RewardKind.BallFallInstant:
                BallRules.Enter(s, InstantBalls);
                PlayBounds.FreeBalls(s, InstantBalls);
                break;
            case RewardKind.BallFallFollow:
                BallRules.Enter(s, FollowBalls);
                PlayBounds.FreeBalls(s, FollowBalls);
                break;
            case RewardKind.CoinBlock:
                decimal rounded = Math.Round(e.Amount, 2);
                if (rounded == AllToCoinAmount) CoinBrickRules.PickAll(s);
                else if (rounded < AllToCoinAmount) CoinBrickRules.Pick(s, (int)(e.Amount * 100 + 0.1m));
                break;
        }
    }

    /// <summary>The ad skill in effect, else the next one offered (order 1 when the queue is empty); none without its table entry.</summary>
    public RewardRule? AdSkill(RuleState s)
    {
        char c = s.CurrentSkill.Length > 0 ? s.CurrentSkill[0] : s.QueueLength(RuleQueue.Skill) > 0 ? s.QueueAt(RuleQueue.Skill, 0) : 'a';
        return RuleConfig.Find(config.SkillReward, Order(c));
    }

    /// <summary>The offered ad skill starts: it becomes the skill in effect and leaves the queue.</summary>
    public string? SkillBegin(RuleState s, out RuleCommand command)
    {
        command = default;
        if (AdSkill(s) is not { } entry) return "ad skill the configuration does not have";
        s.CurrentSkill = IndexCodec.IndexToChar(entry.Order - 1).ToString();
        if (s.QueueLength(RuleQueue.Skill) > 0) s.QueueTake(RuleQueue.Skill);
        if (entry.Type == RewardKind.Slots) BallRules.GrantSpin(s);
        if (entry.Type == RewardKind.BallFallFollow) BallRules.Enter(s, BallRules.SkillFollowBalls);
        // The no-obstacle skill turns the obstacles into token bricks, restores every token brick and keeps the
        // refill from making obstacles while it runs.
        if (entry.Type == RewardKind.NoneStone)
        {
            s.NoObstacles = true;
            s.PendingTokenCells += 2 * WholeBoard;
        }
        // Every free cell and obstacle turns into one kind: token bricks six times in ten, else coin bricks.
        if (entry.Type == RewardKind.StoneVoidFill)
        {
            bool tokens = BoardRandom.Peek(s, BoardDraw.VoidFill) % 100 < 60;
            BoardRandom.Take(s);
            s.VoidFill = tokens ? StageCodec.TokenFull : StageCodec.Coin;
            if (tokens) s.PendingTokenCells += WholeBoard;
            else CoinBrickRules.PickGaps(s);
        }
        command = new(JournalAlphabet.Event, JournalAlphabet.EventSkillBegin);
        return null;
    }

    public static RuleCommand SkillEnd(RuleState s)
    {
        s.CurrentSkill = "";
        s.NoObstacles = false;
        return new(JournalAlphabet.Event, JournalAlphabet.EventSkillEnd);
    }

    /// <summary>The offered ad skill was declined and leaves the queue.</summary>
    public static string? SkillIgnored(RuleState s, out RuleCommand command)
    {
        command = default;
        if (s.QueueLength(RuleQueue.Skill) == 0) return "ad skill declined from an empty skill queue";
        s.QueueTake(RuleQueue.Skill);
        command = new(JournalAlphabet.Event, JournalAlphabet.EventSkillIgnored);
        return null;
    }

    /// <summary>
    /// An advertised ball refill: one of today's refills is used; <paramref name="mostBalls"/> is what it may
    /// grant. The balls themselves are added with their own commands.
    /// </summary>
    public static string? RecoverBall(RuleState s, out int mostBalls, out RuleCommand command)
    {
        command = default;
        mostBalls = 0;
        if (s.OpportunityAdBall <= 0) return "ball refill with no refill left today";
        mostBalls = BallClock.RefillBalls(s.OpportunityAdBall);
        s.OpportunityAdBall--;
        command = new(JournalAlphabet.Event, JournalAlphabet.EventRecoverBall);
        return null;
    }

    /// <summary>Free multipliers a day; the others are bought with an advertisement.</summary>
    public const int FreeMultiplesPerDay = 1;

    /// <summary>A multiplier was taken, bought with an advertisement or, while today's free one is open, free.</summary>
    public static string? Multiple(RuleState s, bool withAd, out RuleCommand command)
    {
        command = default;
        if (withAd)
        {
            s.DailyAdMultiple++;
            command = new(JournalAlphabet.Multiple);
            return null;
        }
        if (s.DailyAdMultipleFree >= FreeMultiplesPerDay) return "today's free multiplier was taken";
        s.DailyAdMultipleFree++;
        command = new(JournalAlphabet.Multiple, JournalAlphabet.MultipleFree);
        return null;
    }

    /// <summary>
    /// A balloon is owed (only while fewer than three are), or an owed one was popped (only while one is), which
    /// fills the party meter.
    /// </summary>
    public static string? Balloon(RuleState s, bool created, out RuleCommand command)
    {
        command = default;
        if (created && s.BalloonNum >= SpecialRules.MaxBalloons) return $"a balloon created while {s.BalloonNum} are owed";
        if (created && s.BalloonsDue <= 0) return "a balloon before the ball that owes one was spent";
        if (!created && s.BalloonNum <= 0) return "a balloon popped while none is owed";
        s.BalloonNum += created ? 1 : -1;
        if (created) s.BalloonsDue--;
        if (!created) BoardEventRules.BalloonPopped(s);
        command = new(JournalAlphabet.Balloon, created ? JournalAlphabet.BalloonCreate : JournalAlphabet.BalloonCollision);
        return null;
    }

    /// <summary>A fruit granted for an advertisement: fruit <paramref name="fruit"/> (1–25) now counts <paramref name="count"/>.</summary>
    public static string? AdFruit(RuleState s, int fruit, int count, out RuleCommand command)
    {
        command = default;
        if (fruit < 1 || fruit > FruitCodec.Count) return $"no fruit {fruit}";
        s.Fruit[fruit - 1] = count;
        command = RuleCommand.WithNumber(JournalAlphabet.AdFruit, fruit);
        return null;
    }

    /// <summary>A ball was spent; the journal writes the balls left after it.</summary>
    public static RuleCommand CostBall(int remaining) => new(JournalAlphabet.CostBall, JournalAlphabet.BallsLeftChar(remaining));

    /// <summary>Balls added onto the clock below the cap (1–30).</summary>
    public static RuleCommand AddBall(int amount) => new(JournalAlphabet.AddBall, JournalAlphabet.BallsAddedChar(amount));

    /// <summary>Balls added above the cap.</summary>
    public static RuleCommand AddBallExtra(int amount) => RuleCommand.WithNumber(JournalAlphabet.AddBallExtra, amount);

    /// <summary>A ball in play passed the slot machine's channel, which owes a spin; refused for a ball that cannot have.</summary>
    public static string? BallThroughSlots(RuleState s, out RuleCommand command)
    {
        command = default;
        if (BallRules.Pass(s) is { } refusal) return refusal;
        command = new(JournalAlphabet.Event, JournalAlphabet.EventBallThroughSlots);
        return null;
    }

    /// <summary>The table order a queue character names.</summary>
    public static int Order(char c) => IndexCodec.CharToIndex(c) + 1;
}
