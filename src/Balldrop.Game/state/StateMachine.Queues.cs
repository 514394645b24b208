using Balldrop.Protocol;
using Balldrop.Rules;

namespace Balldrop.Game;

// Reward queues: pots, slot machines, super slots, ad skills and ad fruits; and the queue checks of sync.
public sealed partial class StateMachine
{
    public const string JarRewardPath = "reward_configs#jar_reward";
    public const string SlotsRewardPath = "reward_configs#slots_reward";
    public const string SkillRewardPath = "reward_configs#skill_reward";

    /// <summary>The fruit stage entry of a pot that has no fruit yet.</summary>
    public const char NoFruit = GameRules.NoFruit;

    /// <summary>
    /// What each pot pays now, one entry per pot in pot order (none for a pot whose order the configuration lacks);
    /// reading it gives fruit pots without a fruit their next jar fruit. Every pot payout reads the pots, so the
    /// list and its entries are this machine's own, refreshed in place by each reading.
    /// </summary>
    public List<Skill?>? GetPotSkill()
    {
        var perPot = CollectPotSkills();
        if (perPot == null)
            return null;
        mPotSkillList.Clear();
        foreach (var skill in perPot)
            mPotSkillList.Add(skill);
        return mPotSkillList;
    }

    private readonly List<Skill?> mPotSkillList = new(4);
    private Skill?[] mPerPot = [];
    private Skill[] mPotSkillEntries = [];

    /// <summary>One entry per pot; null for a pot whose order has no configuration entry.</summary>
    private Skill?[]? CollectPotSkills()
    {
        var rules = Rules;
        if (rules.Config.JarReward.Length == 0 || State.JarStageLength == 0)
            return null;
        int pots = State.JarStageLength;
        if (mPerPot.Length != pots)
        {
            mPerPot = new Skill?[pots];
            mPotSkillEntries = new Skill[pots];
            for (int p = 0; p < pots; p++)
                mPotSkillEntries[p] = new Skill();
        }
        for (int p = 0; p < pots; p++)
        {
            if (rules.PotReward(State, p + 1) is not { } entry)
            {
                mPerPot[p] = null;
                continue;
            }
            var skill = Fill(mPotSkillEntries[p], entry);
            if (skill.rewardType == ITEM_ID.FRUIT)
            {
                if (GameRules.PotFruitIndex(State, p + 1) < 0)
                    PotRegisterFruit(p + 1);
                SetFruit(skill, GameRules.PotFruitIndex(State, p + 1) + 1);
            }
            mPerPot[p] = skill;
        }
        return mPerPot;
    }

    private static Skill Fill(Skill skill, RewardRule entry)
    {
        skill.rewardType = (ITEM_ID)entry.Type;
        skill.order = entry.Order;
        skill.rewardAmount = (double)entry.Amount;
        skill.fruitID = skill.fruitLevel = skill.fruitIndex = skill.buffTime = 0;
        return skill;
    }

    /// <summary>Fills a fruit skill's index, level and id from the fruit catalogue.</summary>
    private void SetFruit(Skill skill, int fruitIndex)
    {
        skill.fruitIndex = fruitIndex;
        var (level, order) = mHost.Config.GetFruitLevelAndOrder(fruitIndex);
        skill.fruitLevel = level;
        skill.fruitID = GameConfig.GetFruitID(level, order);
    }

    /// <summary>Gives pot <paramref name="posIndex"/> (1-based) the next jar fruit; nothing when the queue is empty.</summary>
    public void PotRegisterFruit(int posIndex)
    {
        // An empty jar fruit queue is the usual reason and not worth a line.
        Record(GameRules.PotFruit(State, posIndex, out var command), command, ">>>>>罐子无法登记水果:",
            State.QueueLength(RuleQueue.JarFruit) > 0 ? RefusalLog.Error : RefusalLog.Silent);
    }

    /// <summary>
    /// Pot <paramref name="posIndex"/> (1-based) pays its reward and takes the next one from the jar queue.
    /// Returns what it paid, or none (logged) when the payout was refused and nothing changed.
    /// </summary>
    public Skill? PotSkillCast(int posIndex)
    {
        if (State.QueueLength(RuleQueue.Jar) == 0)
        {
            mHost.LogError(">>>>>触发罐子技能，但技能队列为空");
            return null;
        }
        // Reading the pots first gives a fruit pot its fruit.
        if (CollectPotSkills() is not { } perPot)
            return null;
        if (posIndex < 1 || posIndex > perPot.Length || perPot[posIndex - 1] is not { } paid)
        {
            LogError(">>>>>罐子没有奖励配置:", posIndex);
            return null;
        }
        var pay = new RulePay();
        if (Rules.PotCast(State, posIndex, ref pay, out var command) is { } refusal)
        {
            LogError(">>>>>罐子奖励无法发放:", refusal);
            return null;
        }
        Pay(pay, false);
        if (pay.Balls > 0)
            AddBall(pay.Balls);
        mStateChange.Push(command);
        return paid;
    }

    // Every spin reads its result, so the results are this machine's own entries, filled in place by each reading.
    private readonly Skill mSlotResult = new();
    private readonly Skill[] mSuperResult = [new(), new()];

    /// <summary>A slot result as a skill, written into <paramref name="skill"/>; a fruit carries its index, level and id, and an amount of 1.</summary>
    private Skill SlotSkill(Skill skill, in SlotDraw draw)
    {
        Fill(skill, draw.Entry);
        if (skill.rewardType != ITEM_ID.FRUIT)
            return skill;
        skill.rewardAmount = 1;
        SetFruit(skill, draw.FruitIndex + 1);
        skill.fruitLevel = draw.FruitLevel;
        return skill;
    }

    /// <summary>
    /// The next slot result, not consumed; none (logged) when a queue is empty or the configuration lacks it. The
    /// entry is this machine's own and the next reading overwrites it.
    /// </summary>
    public Skill? GetSlotsReward(bool watchAd)
    {
        if (Rules.SlotResult(State, watchAd, out var draw) is { } refusal)
        {
            LogError(">>>>>无法转动抽奖:", refusal);
            return null;
        }
        return SlotSkill(mSlotResult, draw);
    }

    /// <summary>A free spin: consumes the common queue (and one bound spin) and pays the result's coins or fruit; the slot machine applies the other kinds.</summary>
    public void SlotsCast()
    {
        var pay = new RulePay();
        if (Record(Rules.SlotCast(State, ref pay, out _, out var command), command, ">>>>>触发幸运抽奖，但没有获取到幸运抽奖奖励:", RefusalLog.Error))
            Pay(pay, false);
    }

    /// <summary>A spin paid by an advertisement: the common queue while spins are bound to it, else the ad queue.</summary>
    public void SlotsCastWithAd()
    {
        var pay = new RulePay();
        if (Record(Rules.SlotCastWithAd(State, ref pay, out _, out var command), command, ">>>>>触发幸运抽奖，但没有获取到幸运抽奖奖励:", RefusalLog.Error, withAd: true))
            Pay(pay, false);
    }

    /// <summary>
    /// The next super-slot result (two results), not consumed. When both are fruits of one level
    /// the second takes the second entry of that level's queue. None (logged) when the queue holds
    /// less than a pair or the configuration lacks an entry. The pair is this machine's own and the next reading
    /// overwrites it.
    /// </summary>
    public Skill[]? GetSlotsSuperReward()
    {
        if (Rules.SuperResult(State, out var first, out var second) is { } refusal)
        {
            LogError(">>>>>无法转动超级抽奖:", refusal);
            return null;
        }
        SlotSkill(mSuperResult[0], first);
        SlotSkill(mSuperResult[1], second);
        return mSuperResult;
    }

    public void SlotsSuperCast() => SuperCast(withAd: false);

    public void SlotsSuperCastWithAd() => SuperCast(withAd: true);

    private void SuperCast(bool withAd)
    {
        var pay = new RulePay();
        if (Record(Rules.SuperCast(State, withAd, ref pay, out _, out _, out var command), command, ">>>>>无法转动超级抽奖:", RefusalLog.Error, withAd))
            Pay(pay, false);
    }

    /// <summary>The ad skill in effect, else the next one offered (order 1 when the queue is empty); none without its configuration.</summary>
    public Skill? GetAdSkill()
    {
        if (Rules.AdSkill(State) is not { } entry)
            return null;
        return new Skill { rewardAmount = 1, rewardType = (ITEM_ID)entry.Type, order = entry.Order, buffTime = (int)entry.Amount };
    }

    public void SkillBegin()
    {
        Record(Rules.SkillBegin(State, out var command), command, "", RefusalLog.Silent, withAd: true);
    }

    public void SkillEnd() => mStateChange.Push(GameRules.SkillEnd(State));

    public void SkillIgnored()
    {
        if (Record(GameRules.SkillIgnored(State, out var command), command, "", RefusalLog.Silent))
            mHost.SkillIgnored();
    }

    /// <summary>
    /// A fruit granted for an advertisement: fruit index <paramref name="order"/> (1–25) rises by one, and at least to
    /// the count the day's exchange needs, as the server's replay of the command counts it.
    /// </summary>
    public void AdAddFruit(int order)
    {
        if (order <= 0 || order > FruitCodec.Count)
            return;
        GameRules.AdFruit(State, order, FruitExchange.AfterAdFruit(mFruit[order - 1]), out var command);
        mStateChange.Push(command);
        mStateChange.AddAd();
    }

    /// <summary>
    /// The server traded fruit <paramref name="order"/> (1–25) for the exchange's tokens: the same trade here, so the
    /// next body ends on the fruits the server holds even when its answer's state could not be taken over.
    /// </summary>
    public void FruitExchanged(int order)
    {
        if (FruitExchange.Take(State, order) is { } refusal)
            mHost.Log(">>>>>水果兑换与本地状态不符: " + refusal);
    }

    // The checks read how many entries a queue has left, never its text, which would cut the taken entries off
    // the string on every call.
    private static int Left(StateMachineShot shot, RuleQueue q) => shot.mRules.QueueLength(q);

    private bool RunningLow(RuleQueue q) => Left(mMachine, q) * 2 < Left(mLoginShot, q);

    /// <summary>True (logged) when some queue has fallen below half its length at login.</summary>
    public bool NeedSync()
    {
        string? message =
            RunningLow(RuleQueue.Jar) ? ">>>>>罐子的队列, 即将用完，需要同步：" + Left(mMachine, RuleQueue.Jar)
            : RunningLow(RuleQueue.JarFruit) ? ">>>>>罐子的水果的队列, 即将用完，需要同步：" + Left(mMachine, RuleQueue.JarFruit)
            : RunningLow(RuleQueue.Fruit1) ? ">>>>>老虎机一级水果队列, 即将用完，需要同步：" + Left(mMachine, RuleQueue.Fruit1)
            : RunningLow(RuleQueue.Fruit2) ? ">>>>>老虎机二级水果队列, 即将用完，需要同步：" + Left(mMachine, RuleQueue.Fruit2)
            : RunningLow(RuleQueue.Skill) ? ">>>>>技能队列, 即将用完，需要同步：" + Left(mMachine, RuleQueue.Skill)
            : RunningLow(RuleQueue.SlotsCommon) ? ">>>>>普通幸运抽奖队列, 即将用完，需要同步：" + Left(mMachine, RuleQueue.SlotsCommon)
            : RunningLow(RuleQueue.SlotsAd) ? ">>>>>看广告老虎机队列, 即将用完，需要同步：" + Left(mMachine, RuleQueue.SlotsAd)
            : RunningLow(RuleQueue.SuperSlots) ? ">>>>>超级幸运抽奖奖励队列, 即将用完，需要同步：" + Left(mMachine, RuleQueue.SuperSlots)
            : null;
        if (message == null)
            return false;
        mHost.Log(message);
        return true;
    }

    private bool Exhausted(RuleQueue q, int atMost) => Left(mMachine, q) <= atMost && Left(mLoginShot, q) > 0;

    /// <summary>The reply member of the queue <see cref="CheckNetworkLostConnect"/> last found used up.</summary>
    public string? ExhaustedQueue { get; private set; }

    /// <summary>True (logged) when some queue that was not empty at login is used up (the two fruit queues at one entry).</summary>
    public bool CheckNetworkLostConnect()
    {
        (string member, string message)? used =
            Exhausted(RuleQueue.Jar, 0) ? ("jar_reserve", ">>>>>罐子的队列, 不够了，让用户重登")
            : Exhausted(RuleQueue.JarFruit, 0) ? ("jar_fruit_reserve", ">>>>>罐子的水果的队列, 不够了，让用户重登")
            : Exhausted(RuleQueue.Skill, 0) ? ("skill_reserve", ">>>>>技能队列, 不够了，让用户重登")
            : Exhausted(RuleQueue.SlotsCommon, 0) ? ("slots_common_reserve", ">>>>>普通幸运抽奖队列, 不够了，让用户重登")
            : Exhausted(RuleQueue.SlotsAd, 0) ? ("slots_ad_reserve", ">>>>>看广告老虎机队列, 不够了，让用户重登")
            : Exhausted(RuleQueue.SuperSlots, 0) ? ("super_slots_reserve", ">>>>>超级幸运抽奖奖励队列, 不够了，让用户重登")
            : Exhausted(RuleQueue.Fruit1, 1) ? ("fruit_1_reserve", ">>>>>老虎机一级水果队列, 不够了，让用户重登")
            : Exhausted(RuleQueue.Fruit2, 1) ? ("fruit_2_reserve", ">>>>>老虎机二级水果队列, 不够了，让用户重登")
            : null;
        if (used is not { } found)
            return false;
        var (member, message) = found;
        ExhaustedQueue = member;
        mHost.Log(message);
        return true;
    }
}
