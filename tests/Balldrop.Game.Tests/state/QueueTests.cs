/*
 * Checks how StateMachine consumes the reward queues received at login: slots, super slots,
 * fruits, pots and advertisement skills. Slots and Pots build machines whose queues are short
 * strings, one letter per reward, taken from the front. The reading methods, such as
 * GetSlotsReward, show the next reward, and the casting methods pay it, shorten the queue and
 * write the journal. A test therefore compares what is left of the strings, the amounts paid and
 * the commands. Results that cannot be paid in full must leave queues and journal untouched.
 */
using System.Text.Json.Nodes;
using Balldrop.Game;

namespace Balldrop.Game.Tests;

public class QueueTests
{
    private readonly FakeHost host = new();

    private static string Journal(StateMachine m) => m.GetStateChange().currentChangesBuilder.ToString();

    // Slot orders: 'a' coin 0.2, 'b' level-1 fruit, 'c' level-2 fruit, 'd' 1000 tokens.
    private StateMachine Slots(string common, string ad, int fixSlots, string fruit1 = "abcdef", string fruit2 = "mnopqr")
    {
        var info = TestConfig.Info();
        info.slots_common_reserve = common;
        info.slots_ad_reserve = ad;
        info.fix_slots = fixSlots.ToString();
        info.fruit_1_reserve = fruit1;
        info.fruit_2_reserve = fruit2;
        // The super slot machine's spins of a hand-over are open.
        info.super_spins = 1;
        return TestConfig.Machine(host, info);
    }

    [Fact]
    public void SpinsBoundToTheCommonQueueComeBeforeTheAdQueue()
    {
        var m = Slots("aaaa", "dddd", 2);
        Assert.Equal(ITEM_ID.COIN, m.GetSlotsReward(true)!.rewardType);
        m.SlotsCastWithAd();
        m.SlotsCastWithAd();
        // Two bound spins took "aa" from the common queue and brought the binding to 0; only the
        // third touches the ad queue.
        Assert.Equal(("aa", "dddd", 0), (m.mMachine.mSlotsCommonReserve, m.mMachine.mSlotsAdReserve, m.mMachine.mFixSlots));
        Assert.Equal(ITEM_ID.TOKEN, m.GetSlotsReward(true)!.rewardType);
        m.SlotsCastWithAd();
        Assert.Equal(("aa", "ddd"), (m.mMachine.mSlotsCommonReserve, m.mMachine.mSlotsAdReserve));
        Assert.Equal(0.4m, m.mMachine.mCoinChange);
        // The token result used up its entry in the ad queue, but slot tokens are not added to
        // mTokenChange, whereas the two coin results are added to mCoinChange.
        Assert.Equal(0m, m.mMachine.mTokenChange);
        // Spins paid for with an advertisement do not count towards the total; the free spins of
        // the next test do.
        Assert.Equal(0, m.GetSlotsTotalCount());
        Assert.Equal("feee", Journal(m));
        Assert.Equal(new[] { 1, 2, 3 }, m.GetStateChange().mAds.Keys.OrderBy(k => k));
    }

    [Fact]
    public void FreeSpinsConsumeTheCommonQueueAndCount()
    {
        var m = Slots("aad", "dddd", 1);
        m.SlotsCast();
        m.SlotsCast();
        // The binding drops from 1 to 0 on the first spin and stays at 0 on the second.
        Assert.Equal(("d", "dddd", 0, 2), (m.mMachine.mSlotsCommonReserve, m.mMachine.mSlotsAdReserve, m.mMachine.mFixSlots, m.GetSlotsTotalCount()));
        Assert.Equal("fdd", Journal(m));
        Assert.Empty(m.GetStateChange().mAds);
    }

    [Theory]
    [InlineData("b", 1, "abcdef", "bcdef", "mnopqr", 1)]
    [InlineData("c", 2, "abcdef", "abcdef", "nopqr", 13)]
    public void AFruitResultTakesItsLevelsQueue(string common, int level, string fruit1, string fruit1After, string fruit2After, int fruitIndex)
    {
        var m = Slots(common, "", 0, fruit1);
        var skill = m.GetSlotsReward(false)!;
        Assert.Equal((ITEM_ID.FRUIT, level, fruitIndex, 1.0), (skill.rewardType, skill.fruitLevel, skill.fruitIndex, skill.rewardAmount));
        // Fruits are numbered by letter, 'a' as 1 and 'm' as 13, but the ID counts within the
        // level: index 1 gives 101 and index 13 gives 201.
        Assert.Equal(level * 100 + 1, skill.fruitID);
        m.SlotsCast();
        Assert.Equal((fruit1After, fruit2After), (m.mMachine.mFruit1Reserve, m.mMachine.mFruit2Reserve));
        // mFruit is zero-based while fruitIndex starts at 1.
        Assert.Equal(1, m.mFruit[fruitIndex - 1]);
    }

    [Fact]
    public void EmptyQueuesAndMissingConfigurationGiveNoResult()
    {
        var m = Slots("", "dddd", 0);
        // An empty common queue blocks even an advertisement spin with no bound spins left,
        // although the ad queue still has four entries.
        Assert.Null(m.GetSlotsReward(true));
        Assert.Contains(">>>>>无法转动抽奖:slot spin from an empty slot queue", host.Errors);
        m = Slots("a", "", 0);
        Assert.Null(m.GetSlotsReward(true));
        Assert.Contains(">>>>>无法转动抽奖:ad slot spin from an empty ad slot queue", host.Errors);
        Assert.NotNull(m.GetSlotsReward(false));
        // The spin result itself is available, but a fruit result also needs an entry in its
        // level's fruit queue.
        m = Slots("b", "", 0, fruit1: "");
        Assert.Null(m.GetSlotsReward(false));
        m = Slots("z", "", 0);
        Assert.Null(m.GetSlotsReward(false));
        Assert.Contains(">>>>>无法转动抽奖:slot result the configuration does not have", host.Errors);

        // Uses the last machine built, whose only result is the unknown 'z'. Both casts must log
        // an error and leave the whole snapshot as it was, not just the queues.
        var before = m.SnapShot();
        m.SlotsCast();
        m.SlotsCastWithAd();
        Assert.Contains(">>>>>触发幸运抽奖，但没有获取到幸运抽奖奖励:slot result the configuration does not have", host.Errors);
        Assert.Equivalent(before, m.SnapShot());
        Assert.False(m.GetStateChange().HasChange());
    }

    [Fact]
    public void WithoutAnyRewardTablesEveryReadingOperationGivesNone()
    {
        host.ConfigManager = new ConfigManager();
        var m = TestConfig.Machine(host);
        var before = m.SnapShot();
        Assert.Null(m.GetPotSkill());
        Assert.Null(m.GetSlotsReward(false));
        Assert.Null(m.GetSlotsSuperReward());
        Assert.Null(m.GetAdSkill());
        m.PotSkillCast(1);
        m.SlotsCast();
        m.SlotsSuperCast();
        m.SkillBegin();
        Assert.Equivalent(before, m.SnapShot());
        Assert.False(m.GetStateChange().HasChange());
        // Comes after the journal check because a hit may write a command; without tables it
        // merely pays nothing.
        m.HitAt(1);
        Assert.Equal(0m, m.mMachine.mTokenChange);
    }

    [Fact]
    public void SuperSpinOfTwoLevelOneFruitsTakesTheFirstAndSecondEntries()
    {
        var m = Slots("a", "", 0, fruit1: "cd");
        // A super spin takes two entries at once, here "bb", and leaves "aa" for the next one.
        m.mMachine.mSuperSlotsReserve = "bbaa";
        var skills = m.GetSlotsSuperReward()!;
        // Two fruits of one level must not both read the front of the queue, so 'c' (3) goes to
        // the first and 'd' (4) to the second.
        Assert.Equal(new[] { 3, 4 }, skills.Select(s => s.fruitIndex));
        m.SlotsSuperCast();
        Assert.Equal(("", "aa"), (m.mMachine.mFruit1Reserve, m.mMachine.mSuperSlotsReserve));
        Assert.Equal((1, 1), (m.mFruit[2], m.mFruit[3]));
        Assert.Equal("fi", Journal(m));
        Assert.Equal(0, m.GetSlotsTotalCount());
    }

    [Fact]
    public void SuperSpinOfFruitsOfDifferentLevelsTakesTheFirstOfEach()
    {
        var m = Slots("a", "", 0, fruit1: "c", fruit2: "no");
        m.mMachine.mSuperSlotsReserve = "cb";
        var skills = m.GetSlotsSuperReward()!;
        // Positions are counted per level, so each fruit reads the front of its own queue: 'n' is
        // 14 and 'c' is 3. The order of the results follows the super queue.
        Assert.Equal(new[] { (2, 14), (1, 3) }, skills.Select(s => (s.fruitLevel, s.fruitIndex)));
        m.SlotsSuperCastWithAd();
        Assert.Equal(("", "o", ""), (m.mMachine.mFruit1Reserve, m.mMachine.mFruit2Reserve, m.mMachine.mSuperSlotsReserve));
        Assert.Equal("fj", Journal(m));
        Assert.Single(m.GetStateChange().mAds);
    }

    /// <summary>
    /// The cases are one fruit too few for two results, a single entry, an empty queue, a fruit
    /// result without fruits, and a valid entry followed by an unknown one. A super spin is all or
    /// nothing, so even a payable first half is not taken.
    /// </summary>
    [Theory]
    [InlineData("bb", "c")]
    [InlineData("b", "cd")]
    [InlineData("", "cd")]
    [InlineData("ba", "")]
    [InlineData("az", "cd")]
    public void SuperSpinWithoutAFullResultGivesNoneAndChangesNothing(string superQueue, string fruit1)
    {
        var m = Slots("a", "", 0, fruit1: fruit1);
        m.mMachine.mSuperSlotsReserve = superQueue;
        Assert.Null(m.GetSlotsSuperReward());
        m.SlotsSuperCast();
        Assert.Equal(superQueue, m.mMachine.mSuperSlotsReserve);
        Assert.False(m.GetStateChange().HasChange());
    }

    [Fact]
    public void SuperSpinCoinsAndTokens()
    {
        var m = Slots("a", "", 0);
        m.mMachine.mSuperSlotsReserve = "ad";
        m.SlotsSuperCast();
        Assert.Equal(0.2m, m.mMachine.mCoinChange);
        // As with ordinary spins, the token half is not added to mTokenChange.
        Assert.Equal(0m, m.mMachine.mTokenChange);
    }

    // Jar orders: 'a' coin 0.1, 'b' 500 tokens, 'c' 5 balls, 'd' fruit x2.
    private StateMachine Pots(string stage, string fruitStage, string jar = "abcdabcd", string jarFruit = "abcdefgh", long ballsHeld = 30)
    {
        var info = TestConfig.Info();
        info.jar_stage = stage;
        info.jar_fruit_stage = fruitStage;
        info.jar_reserve = jar;
        info.jar_fruit_reserve = jarFruit;
        info.ball_lifestamp = (host.Now - ballsHeld * 600).ToString();
        return TestConfig.Machine(host, info);
    }

    [Fact]
    public void ReadingTheFruitPotsRegistersTheirFruitOnce()
    {
        var m = Pots("adad", "0c00");
        var skills = m.GetPotSkill()!;
        Assert.Equal(new[] { ITEM_ID.COIN, ITEM_ID.FRUIT, ITEM_ID.COIN, ITEM_ID.FRUIT }, skills.Select(s => s!.rewardType));
        Assert.Equal((3, 1, 103, 2.0), (skills[1]!.fruitIndex, skills[1]!.fruitLevel, skills[1]!.fruitID, skills[1]!.rewardAmount));
        Assert.Equal(1, skills[3]!.fruitIndex);
        // Pot 2 already had 'c' and keeps it. Pot 4 had '0', so the read takes 'a' from the fruit
        // queue and journals "a4".
        Assert.Equal(("0c0a", "bcdefgh"), (m.mMachine.mJarFruitStage, m.mMachine.mJarFruitReserve));
        Assert.Equal("a4", Journal(m));
        // A read with side effects must be repeatable: pot 4 now has its fruit, so nothing more is
        // taken or written.
        m.GetPotSkill();
        Assert.Equal("a4", Journal(m));
    }

    [Fact]
    public void AFruitPotPaysItsFruitAndTakesTheNextReward()
    {
        var m = Pots("adad", "0c00");
        m.PotSkillCast(2);
        Assert.Equal(2, m.mFruit[2]);
        // Paying pot 2 clears its fruit to '0' and refills it with 'a' from the front of the jar
        // queue. Pot 4 was given its fruit before the payment, hence "a4" ahead of "32a", which
        // names the pot and its new reward.
        Assert.Equal(("000a", "aaad", "bcdabcd"), (m.mMachine.mJarFruitStage, m.mMachine.mJarStage, m.mMachine.mJarReserve));
        Assert.Equal("a4,32a", Journal(m));
    }

    [Fact]
    public void ABallPotJournalsItsBallsBeforeThePot()
    {
        var m = Pots("acaa", "0000", ballsHeld: 28);
        m.PotSkillCast(2);
        Assert.Equal(33, m.GetBallCount());
        // The 5 balls are split as in AddBall: 2 complete the clock from 28 to 30 and 3 become
        // extra. With the pot that makes three changes.
        Assert.Equal("db,e3,32a", Journal(m));
        Assert.Equal(3, m.GetStateChange().GetChangeIndex());
    }

    [Fact]
    public void CoinAndTokenPots()
    {
        var m = Pots("abaa", "0000");
        m.PotSkillCast(1);
        m.PotSkillCast(2);
        Assert.Equal(0.1m, m.mMachine.mCoinChange);
        Assert.Equal(500m, m.mMachine.mTokenChange);
        Assert.Equal(0m, host.TokensReported - 500m);
        // The stage looks unchanged only because pot 1 drew another 'a' and pot 2 another 'b'; the
        // jar queue shows that two rewards were used.
        Assert.Equal(("abaa", "cdabcd"), (m.mMachine.mJarStage, m.mMachine.mJarReserve));
        Assert.Equal("31a2b", Journal(m));
    }

    [Fact]
    public void APotWithoutAJarQueueOrConfigurationChangesNothing()
    {
        var m = Pots("aaaa", "0000", jar: "");
        m.PotSkillCast(1);
        Assert.Contains(">>>>>触发罐子技能，但技能队列为空", host.Errors);
        m = Pots("azaa", "0000");
        // The pot without a configuration entry keeps its place, so pots 3 and 4 read their own entries.
        var skills = m.GetPotSkill()!;
        Assert.Equal(4, skills.Count);
        Assert.Null(skills[1]);
        // Pot 2 holds the unknown 'z', while 5 and 0 lie outside the pot numbers 1 to 4.
        Assert.Null(m.PotSkillCast(2));
        Assert.Null(m.PotSkillCast(5));
        Assert.Null(m.PotSkillCast(0));
        Assert.False(m.GetStateChange().HasChange());
        Assert.Null(Pots("", "").GetPotSkill());
    }

    [Fact]
    public void AFruitPotWithoutFruitsLeftIsNotPaid()
    {
        // The server cannot replay a fruit pot paid without a fruit, so the pot keeps its reward.
        var m = Pots("daaa", "0000", jarFruit: "");
        m.PotSkillCast(1);
        Assert.All(m.mFruit, n => Assert.Equal(0, n));
        Assert.Equal("", Journal(m));
        Assert.Equal("daaa", m.mMachine.mJarStage);
        Assert.Contains(">>>>>罐子奖励无法发放:fruit pot paid without a fruit", host.Errors);
    }

    [Fact]
    public void AdSkills()
    {
        var m = TestConfig.Machine(host);
        var offered = m.GetAdSkill()!;
        Assert.Equal((1, ITEM_ID.BALL_FALL_INSTANT, 30, 1.0), (offered.order, offered.rewardType, offered.buffTime, offered.rewardAmount));
        m.SkillBegin();
        Assert.Equal(("a", "bab"), (m.mCurrentSkill, m.mMachine.mSkillReserve));
        // While a skill is running it stays the one on offer, although its letter has already left
        // the queue. SkillEnd is what moves the offer on to 'b'.
        Assert.Equal(1, m.GetAdSkill()!.order);
        m.SkillEnd();
        Assert.Equal(2, m.GetAdSkill()!.order);
        Assert.Equal(60, m.GetAdSkill()!.buffTime);
        m.SkillIgnored();
        // Declining uses up the offered 'b' without starting it.
        Assert.Equal("ab", m.mMachine.mSkillReserve);
        Assert.Equal(1, host.SkillIgnoredCalls);
        Assert.Equal("ffgh", Journal(m));
        // Only beginning a skill records an advertisement; ending and declining do not.
        Assert.Equal(new[] { 1 }, m.GetStateChange().mAds.Keys);
    }

    [Fact]
    public void WithAnEmptySkillQueueTheFirstSkillIsOfferedAndDecliningDoesNothing()
    {
        var info = TestConfig.Info();
        info.skill_reserve = "";
        var m = TestConfig.Machine(host, info);
        Assert.Equal(1, m.GetAdSkill()!.order);
        m.SkillIgnored();
        Assert.False(m.GetStateChange().HasChange());
        Assert.Equal(0, host.SkillIgnoredCalls);
    }

    [Fact]
    public void FruitsForAnAdvertisement()
    {
        var m = TestConfig.Machine(host);
        // Valid fruit numbers run from 1 to 25, so 26 and 0 are rejected without a command.
        m.AdAddFruit(26);
        m.AdAddFruit(0);
        Assert.False(m.GetStateChange().HasChange());
        m.AdAddFruit(3);
        // The first grant takes the fruit from 0 to 10, the next adds only 1, yet both write the
        // same command "j3" and record an advertisement.
        Assert.Equal(10, m.mFruit[2]);
        m.AdAddFruit(3);
        Assert.Equal(11, m.mFruit[2]);
        Assert.Equal("j3,j3", Journal(m));
        Assert.Equal(2, m.GetStateChange().mAds.Count);
    }

    [Fact]
    public void QueuesRunningLowAndExhausted()
    {
        var info = TestConfig.Info();
        info.jar_reserve = new string('a', 10);
        var m = TestConfig.Machine(host, info);
        m.mMachine.mJarReserve = "aaaaa";
        // With 10 rewards at login, 5 left is still enough and 4 asks for a sync.
        Assert.False(m.NeedSync());
        m.mMachine.mJarReserve = "aaaa";
        Assert.True(m.NeedSync());
        Assert.Contains(">>>>>罐子的队列, 即将用完，需要同步：4", host.Logs);

        Assert.False(m.CheckNetworkLostConnect());
        // One fruit left already counts as exhausted, although the queue is not empty; a super
        // spin can need two fruits of a level.
        m.mMachine.mFruit1Reserve = "a";
        Assert.True(m.CheckNetworkLostConnect());
        Assert.Contains(">>>>>老虎机一级水果队列, 不够了，让用户重登", host.Logs);
        // The failure the lost-connection dialog reports names the reply member that ran dry.
        Assert.Equal("fruit_1_reserve", m.ExhaustedQueue);
    }
}
