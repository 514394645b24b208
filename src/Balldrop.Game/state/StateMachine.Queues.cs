namespace Balldrop.Game;

// Reward queues: pots, slot machines, super slots, ad skills and ad fruits; and the queue checks of sync.
public sealed partial class StateMachine
{
    public const string JarRewardPath = "reward_configs#jar_reward";
    public const string SlotsRewardPath = "reward_configs#slots_reward";
    public const string SkillRewardPath = "reward_configs#skill_reward";

    /// <summary>The fruit stage entry of a pot that has no fruit yet.</summary>
    public const char NoFruit = '0';

    private static int OrderOf(char entry) => CharToIndex(entry) + 1;

    /// <summary>Configured amounts are floats; taking their shortest decimal form keeps 0.1 from paying 0.100000001490116.</summary>
    private static double AmountOf(RewardConfig entry) => (double)(decimal)entry.amount;

    /// <summary>What each pot pays now, in pot order; reading it gives fruit pots without a fruit their next jar fruit.</summary>
    public List<Skill>? GetPotSkill()
    {
        var perPot = CollectPotSkills();
        if (perPot == null)
            return null;
        var skills = new List<Skill>(perPot.Length);
        foreach (var skill in perPot)
            if (skill != null)
                skills.Add(skill);
        return skills;
    }

    /// <summary>One entry per pot; null for a pot whose order has no configuration entry.</summary>
    private Skill?[]? CollectPotSkills()
    {
        var table = mHost.Config.GetRewardConfigList(JarRewardPath);
        if (table == null || mMachine.mJarStage.Length == 0)
            return null;
        var perPot = new Skill?[mMachine.mJarStage.Length];
        for (int p = 0; p < perPot.Length; p++)
        {
            int order = OrderOf(mMachine.mJarStage[p]);
            var entry = FirstWithOrder(table, order);
            if (entry == null)
                continue;
            var skill = new Skill { rewardType = (ITEM_ID)entry.type, order = order, rewardAmount = AmountOf(entry) };
            if (skill.rewardType == ITEM_ID.FRUIT)
            {
                char c = FruitStageAt(p);
                if (c == NoFruit)
                {
                    PotRegisterFruit(p + 1);
                    c = FruitStageAt(p);
                }
                int fruitIndex = CharToIndex(c) + 1;
                SetFruit(skill, fruitIndex);
            }
            perPot[p] = skill;
        }
        return perPot;
    }

    private char FruitStageAt(int pot) =>
        pot < mMachine.mJarFruitStage.Length ? mMachine.mJarFruitStage[pot] : NoFruit;

    private static RewardConfig? FirstWithOrder(List<RewardConfig> table, int order)
    {
        foreach (var entry in table)
            if (entry.order == order)
                return entry;
        return null;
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
        var m = mMachine;
        if (m.mJarFruitReserve.Length == 0)
            return;
        char c = m.mJarFruitReserve[0];
        m.mJarFruitStage = StringSetChar(m.mJarFruitStage, posIndex - 1, c);
        m.mJarFruitReserve = StringDeleteChar(m.mJarFruitReserve, 0);
        mStateChange.PotRegisterFruit(posIndex);
    }

    /// <summary>Pot <paramref name="posIndex"/> (1-based) pays its reward and takes the next one from the jar queue.</summary>
    public void PotSkillCast(int posIndex)
    {
        var m = mMachine;
        if (m.mJarReserve.Length == 0)
        {
            mHost.LogError(">>>>>触发罐子技能，但技能队列为空");
            return;
        }
        var perPot = CollectPotSkills();
        if (perPot == null)
            return;
        if (posIndex < 1 || posIndex > perPot.Length || perPot[posIndex - 1] is not { } s)
        {
            mHost.LogError(">>>>>罐子没有奖励配置:" + posIndex);
            return;
        }
        switch (s.rewardType)
        {
            case ITEM_ID.FRUIT:
                if (m.mJarFruitStage.Length > 0)
                    m.mJarFruitStage = StringSetChar(m.mJarFruitStage, posIndex - 1, NoFruit);
                AddFruitCount(s.fruitIndex, (int)s.rewardAmount);
                break;
            case ITEM_ID.COIN:
                SetCoinChange((decimal)s.rewardAmount);
                break;
            case ITEM_ID.TOKEN:
                SetTokenChange((decimal)s.rewardAmount, false);
                break;
            case ITEM_ID.BALL:
                AddBall((int)s.rewardAmount);
                break;
        }
        char newReward = m.mJarReserve[0];
        m.mJarReserve = StringDeleteChar(m.mJarReserve, 0);
        m.mJarStage = StringSetChar(m.mJarStage, posIndex - 1, newReward);
        mStateChange.PotSkillCast(posIndex, newReward);
    }

    private void AddFruitCount(int fruitIndex, int amount)
    {
        if (fruitIndex < 1 || fruitIndex > FruitCount)
        {
            mHost.LogError(">>>>>水果序号有误:" + fruitIndex);
            return;
        }
        mFruit[fruitIndex - 1] += amount;
    }

    /// <summary>The next slot result, not consumed; none (logged) when a queue is empty or the configuration lacks it.</summary>
    public Skill? GetSlotsReward(bool watchAd)
    {
        var m = mMachine;
        if (watchAd && m.mSlotsAdReserve.Length == 0)
        {
            mHost.LogError(">>>>>无法转动抽奖，广告抽奖队列为null");
            return null;
        }
        if (m.mSlotsCommonReserve.Length == 0)
        {
            mHost.LogError(">>>>>无法转动抽奖，普通抽奖队列为null");
            return null;
        }
        char c = watchAd && m.mFixSlots <= 0 ? m.mSlotsAdReserve[0] : m.mSlotsCommonReserve[0];
        var entry = mHost.Config.GetRewardConfig(SlotsRewardPath, OrderOf(c));
        if (entry == null)
        {
            mHost.LogError(">>>>>抽奖配置为空，无法获得奖励");
            return null;
        }
        return SlotSkill(entry, 0, 0);
    }

    /// <summary>
    /// A slot result from its configuration entry. A fruit takes the entry at
    /// <paramref name="fruit1Taken"/> or <paramref name="fruit2Taken"/> of its level's queue; none past its end.
    /// </summary>
    private Skill? SlotSkill(RewardConfig entry, int fruit1Taken, int fruit2Taken)
    {
        var skill = new Skill { rewardType = (ITEM_ID)entry.type, order = entry.order, rewardAmount = AmountOf(entry) };
        if (skill.rewardType != ITEM_ID.FRUIT)
            return skill;
        int level = entry.amount == 1f ? 1 : 2;
        string queue = level == 1 ? mMachine.mFruit1Reserve : mMachine.mFruit2Reserve;
        int position = level == 1 ? fruit1Taken : fruit2Taken;
        if (position >= queue.Length)
            return null;
        skill.rewardAmount = 1;
        SetFruit(skill, CharToIndex(queue[position]) + 1);
        skill.fruitLevel = level;
        return skill;
    }

    /// <summary>A free spin: consumes the common queue (and one bound spin) and pays the result.</summary>
    public void SlotsCast()
    {
        var skill = GetSlotsReward(false);
        if (skill == null)
        {
            mHost.LogError(">>>>>触发幸运抽奖，但没有获取到幸运抽奖奖励");
            return;
        }
        var m = mMachine;
        m.mSlotsCommonReserve = StringDeleteChar(m.mSlotsCommonReserve, 0);
        if (m.mFixSlots > 0)
            m.mFixSlots--;
        m.mTotalSlotCount++;
        mStateChange.CastSlots();
        SlotsSkillCast(skill);
    }

    /// <summary>A spin paid by an advertisement: the common queue while spins are bound to it, else the ad queue.</summary>
    public void SlotsCastWithAd()
    {
        var skill = GetSlotsReward(true);
        if (skill == null)
        {
            mHost.LogError(">>>>>触发幸运抽奖，但没有获取到幸运抽奖奖励");
            return;
        }
        var m = mMachine;
        if (m.mFixSlots <= 0)
        {
            m.mSlotsAdReserve = StringDeleteChar(m.mSlotsAdReserve, 0);
        }
        else
        {
            m.mSlotsCommonReserve = StringDeleteChar(m.mSlotsCommonReserve, 0);
            m.mFixSlots--;
        }
        mStateChange.CastSlotsWithAd();
        SlotsSkillCast(skill);
    }

    /// <summary>Pays a slot result's coins or fruit; the slot machine applies the other kinds itself.</summary>
    public void SlotsSkillCast(Skill skill)
    {
        var m = mMachine;
        switch (skill.rewardType)
        {
            case ITEM_ID.COIN:
                SetCoinChange((decimal)skill.rewardAmount);
                break;
            case ITEM_ID.FRUIT:
                if (skill.fruitLevel == 1 && m.mFruit1Reserve.Length > 0)
                    m.mFruit1Reserve = StringDeleteChar(m.mFruit1Reserve, 0);
                else if (m.mFruit2Reserve.Length > 0)
                    m.mFruit2Reserve = StringDeleteChar(m.mFruit2Reserve, 0);
                AddFruitCount(skill.fruitIndex, (int)skill.rewardAmount);
                break;
        }
    }

    /// <summary>
    /// The next super-slot result (two results), not consumed. When both are fruits of one level
    /// the second takes the second entry of that level's queue. None (logged) when the queue holds
    /// less than a pair or the configuration lacks an entry.
    /// </summary>
    public Skill[]? GetSlotsSuperReward()
    {
        string queue = mMachine.mSuperSlotsReserve;
        if (queue.Length < 2)
        {
            mHost.LogError(">>>>>无法转动超级抽奖，抽奖队列为null");
            return null;
        }
        var entry1 = mHost.Config.GetRewardConfig(SlotsRewardPath, OrderOf(queue[0]));
        var entry2 = mHost.Config.GetRewardConfig(SlotsRewardPath, OrderOf(queue[1]));
        if (entry1 == null || entry2 == null)
        {
            mHost.LogError(">>>>>超级抽奖配置为null，无法获得奖励");
            return null;
        }
        var skill1 = SlotSkill(entry1, 0, 0);
        if (skill1 == null)
            return null;
        bool fruit = skill1.rewardType == ITEM_ID.FRUIT;
        var skill2 = SlotSkill(entry2, fruit && skill1.fruitLevel == 1 ? 1 : 0, fruit && skill1.fruitLevel == 2 ? 1 : 0);
        if (skill2 == null)
            return null;
        return new[] { skill1, skill2 };
    }

    public void SlotsSuperCast()
    {
        var skills = GetSlotsSuperReward();
        if (skills == null)
            return;
        mMachine.mSuperSlotsReserve = mMachine.mSuperSlotsReserve.Substring(2);
        mStateChange.CastSlotsSuper();
        SlotsSuperSkillCast(skills);
    }

    public void SlotsSuperCastWithAd()
    {
        var skills = GetSlotsSuperReward();
        if (skills == null)
            return;
        mMachine.mSuperSlotsReserve = mMachine.mSuperSlotsReserve.Substring(2);
        mStateChange.CastSlotsSuperWithAd();
        SlotsSuperSkillCast(skills);
    }

    /// <summary>Pays each super-slot result's coins or fruit, in order.</summary>
    public void SlotsSuperSkillCast(Skill[] skills)
    {
        foreach (var skill in skills)
            SlotsSkillCast(skill);
    }

    /// <summary>The ad skill in effect, else the next one offered (order 1 when the queue is empty); none without its configuration.</summary>
    public Skill? GetAdSkill()
    {
        char c = mCurrentSkill.Length > 0 ? mCurrentSkill[0]
            : mMachine.mSkillReserve.Length > 0 ? mMachine.mSkillReserve[0]
            : 'a';
        int order = OrderOf(c);
        var entry = mHost.Config.GetRewardConfig(SkillRewardPath, order);
        if (entry == null)
            return null;
        return new Skill { rewardAmount = 1, rewardType = (ITEM_ID)entry.type, order = order, buffTime = (int)entry.amount };
    }

    public void SkillBegin()
    {
        var skill = GetAdSkill();
        if (skill == null)
            return;
        mCurrentSkill = IndexToChar(skill.order - 1).ToString();
        mMachine.mSkillReserve = StringDeleteChar(mMachine.mSkillReserve, 0);
        mStateChange.SkillBegin();
    }

    public void SkillEnd()
    {
        mCurrentSkill = "";
        mStateChange.SkillEnd();
    }

    public void SkillIgnored()
    {
        if (mMachine.mSkillReserve.Length == 0)
            return;
        mHost.SkillIgnored();
        mMachine.mSkillReserve = StringDeleteChar(mMachine.mSkillReserve, 0);
        mStateChange.SkillIgnored();
    }

    /// <summary>A fruit granted for an advertisement: fruit index <paramref name="order"/> (1–25) is set to <paramref name="change"/> when <paramref name="full"/>, else raised by 1.</summary>
    public void AdAddFruit(int order, int change, bool full)
    {
        if (order <= 0 || order > FruitCount)
            return;
        mFruit[order - 1] = full ? change : mFruit[order - 1] + 1;
        mStateChange.AddFruitByAd(order.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    private static bool RunningLow(string? now, string? atLogin) => now != null && now.Length * 2 < (atLogin?.Length ?? 0);

    /// <summary>True (logged) when some queue has fallen below half its length at login.</summary>
    public bool NeedSync()
    {
        var m = mMachine;
        var l = mLoginShot;
        string? message =
            RunningLow(m.mJarReserve, l.mJarReserve) ? ">>>>>罐子的队列, 即将用完，需要同步：" + m.mJarReserve.Length
            : RunningLow(m.mJarFruitReserve, l.mJarFruitReserve) ? ">>>>>罐子的水果的队列, 即将用完，需要同步：" + m.mJarFruitReserve.Length
            : RunningLow(m.mFruit1Reserve, l.mFruit1Reserve) ? ">>>>>老虎机一级水果队列, 即将用完，需要同步：" + m.mFruit1Reserve.Length
            : RunningLow(m.mFruit2Reserve, l.mFruit2Reserve) ? ">>>>>老虎机二级水果队列, 即将用完，需要同步：" + m.mFruit2Reserve.Length
            : RunningLow(m.mSkillReserve, l.mSkillReserve) ? ">>>>>技能队列, 即将用完，需要同步：" + m.mSkillReserve.Length
            : RunningLow(m.mSlotsCommonReserve, l.mSlotsCommonReserve) ? ">>>>>普通幸运抽奖队列, 即将用完，需要同步：" + m.mSlotsCommonReserve.Length
            : RunningLow(m.mSlotsAdReserve, l.mSlotsAdReserve) ? ">>>>>看广告老虎机队列, 即将用完，需要同步：" + m.mSlotsAdReserve.Length
            : RunningLow(m.mSuperSlotsReserve, l.mSuperSlotsReserve) ? ">>>>>超级幸运抽奖奖励队列, 即将用完，需要同步：" + m.mSuperSlotsReserve.Length
            : null;
        if (message == null)
            return false;
        mHost.Log(message);
        return true;
    }

    private static bool Exhausted(string now, string atLogin, int atMost) => now.Length <= atMost && atLogin.Length > 0;

    /// <summary>True (logged) when some queue that was not empty at login is used up (the two fruit queues at one entry).</summary>
    public bool CheckNetworkLostConnect()
    {
        var m = mMachine;
        var l = mLoginShot;
        string? message =
            Exhausted(m.mJarReserve, l.mJarReserve, 0) ? ">>>>>罐子的队列, 不够了，让用户重登"
            : Exhausted(m.mJarFruitReserve, l.mJarFruitReserve, 0) ? ">>>>>罐子的水果的队列, 不够了，让用户重登"
            : Exhausted(m.mSkillReserve, l.mSkillReserve, 0) ? ">>>>>技能队列, 不够了，让用户重登"
            : Exhausted(m.mSlotsCommonReserve, l.mSlotsCommonReserve, 0) ? ">>>>>普通幸运抽奖队列, 不够了，让用户重登"
            : Exhausted(m.mSlotsAdReserve, l.mSlotsAdReserve, 0) ? ">>>>>看广告老虎机队列, 不够了，让用户重登"
            : Exhausted(m.mSuperSlotsReserve, l.mSuperSlotsReserve, 0) ? ">>>>>超级幸运抽奖奖励队列, 不够了，让用户重登"
            : Exhausted(m.mFruit1Reserve, l.mFruit1Reserve, 1) ? ">>>>>老虎机一级水果队列, 不够了，让用户重登"
            : Exhausted(m.mFruit2Reserve, l.mFruit2Reserve, 1) ? ">>>>>老虎机二级水果队列, 不够了，让用户重登"
            : null;
        if (message == null)
            return false;
        mHost.Log(message);
        return true;
    }
}
