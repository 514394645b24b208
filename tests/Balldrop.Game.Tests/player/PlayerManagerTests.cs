/*
 * Exercises the player manager without a board: balances, fruits, springs, attribution, and the
 * login answer that fills them all. Each test gets its own PlayerManager rather than the shared
 * one, on top of a FoundationWorld that holds the saved settings. The login tests build their
 * answer with the Login helper and pass it to SetLoginData, which creates the state machine, or to
 * MergeLoginData, which updates the one already there.
 */
using Balldrop.Game;
using MyJsonData;

namespace Balldrop.Game.Tests;

[Collection(FoundationSceneCollection.Name)]
public sealed class PlayerManagerTests : IDisposable
{
    /// <summary>
    /// Field initialisers run from top to bottom, so the world with its preferences exists before
    /// the player manager is created.
    /// </summary>
    private readonly FoundationWorld world = new();
    private readonly PlayerManager player = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The hours appear only from 3600 seconds up: 3599 still reads 59:59, while 3605 is one hour,
    /// no minutes and five seconds.
    /// </summary>
    [Theory]
    [InlineData(0, "00:00")]
    [InlineData(65, "01:05")]
    [InlineData(600, "10:00")]
    [InlineData(3599, "59:59")]
    [InlineData(3605, "01:00:05")]
    [InlineData(36000, "10:00:00")]
    public void MultiplierTimeText(int seconds, string text)
    {
        player.mPlayerData.mMultipleTimes = seconds;
        Assert.Equal(text, player.GetMuitipleTimeDesc());
    }

    [Fact]
    public void FruitsOfTheCatalogueOrAlreadyHeld()
    {
        player.AddFruit(303, 1);
        player.AddFruit(303, 2);
        // Fruit 999 isn't in the catalogue and the player holds none, so this call adds nothing.
        // Once one is put into mFruits directly, the same call counts it up to 2.
        player.AddFruit(999, 1);
        Assert.Equal(3, player.GetPlayerFruitWithID(303));
        Assert.Equal(0, player.GetPlayerFruitWithID(999));
        player.mPlayerData.mFruits[999] = 1;
        player.AddFruit(999, 1);
        Assert.Equal(2, player.GetPlayerFruitWithID(999));
    }

    [Fact]
    public void SpringsOneToThree()
    {
        // Numbers outside 1 to 3 are ignored on saving and read back as 0, so only spring 2 keeps
        // its value.
        player.SaveSpringHp(2, 3);
        player.SaveSpringHp(0, 2);
        player.SaveSpringHp(4, 2);
        Assert.Equal((0, 3, 0, 0, 0), (player.GetSpringHp(1), player.GetSpringHp(2), player.GetSpringHp(3), player.GetSpringHp(4), player.GetSpringHp(0)));
    }

    [Fact]
    public void AttributionIsNonOrganicWhenEitherSourceSaysSo()
    {
        // Starting from null, one source's answer isn't enough and the result stays NONE, which
        // still counts as limited. When source 2 answers too, the NONORGANIC of source 1 decides.
        // Only when source 1 changes its answer do both say ORGANIC, and the result follows.
        player.mPlayerData.mOrganic = null;
        player.SetOrganic(1, PlayerManager.NONORGANIC, "fb");
        Assert.Equal(PlayerManager.NONE, player.mPlayerData.mOrganic);
        Assert.True(player.IsOrganicLimitRate());
        player.SetOrganic(2, PlayerManager.ORGANIC, null);
        Assert.Equal(PlayerManager.NONORGANIC, player.mPlayerData.mOrganic);
        // The null media source that came with source 2 doesn't wipe the name given by source 1.
        Assert.Equal("fb", player.GetMediaSource());
        Assert.False(player.IsOrganicLimitRate());
        player.SetOrganic(1, PlayerManager.ORGANIC, null);
        Assert.Equal(PlayerManager.ORGANIC, player.mPlayerData.mOrganic);
        Assert.True(player.IsOrganicLimitRate());
    }

    [Fact]
    public void MediaSourceDefaultsToOrganic() => Assert.Equal("Organic", player.GetMediaSource());

    [Fact]
    public void BalancesAndPiggyBank()
    {
        player.SetBalance(new BalanceData { money = "12.5", chips = "300000" });
        Assert.Equal((12.5m, 300000m), (player.GetPlayerCoin(), player.GetPlayerToken()));
        player.SetBalance(null);
        // The money can't be parsed, so the whole answer is dropped: the chips keep 300000 even
        // though their own "1" is readable.
        player.SetBalance(new BalanceData { money = "abc", chips = "1" });
        Assert.Equal((12.5m, 300000m), (player.GetPlayerCoin(), player.GetPlayerToken()));

        // A claim of 1 opens the piggy bank. The null answer that follows leaves the amount as it
        // was.
        player.SetCharge(new ChargeInfo { key = 3, claim = 1, money = "1.25" });
        Assert.Equal((true, 1.25m, 3m), (player.mCanClaimCharge, player.GetPlayerCharge(), player.GetPlayerKey()));
        player.SetCharge(null);
        Assert.Equal(1.25m, player.GetPlayerCharge());
    }

    [Fact]
    public void TheMultiplierStops()
    {
        player.mPlayerData.mMultipleTimes = 30;
        player.ResetMultiple();
        Assert.Equal(0, player.GetMultipleTime());
    }

    [Fact]
    public void BallsFeedTheirCounter()
    {
        player.BallConsumption();
        player.BallConsumption();
        // The party meter is the state machine's, which moves it before it reports the ball.
        Assert.Equal((2, 0L), (player.mPlayerData.mBallConsumption, player.mPlayerData.mPartyTimeBall));
    }

    [Fact]
    public void MissionsCashOutsAndSignIn()
    {
        // Before a login there is no data to look at, and the three calls must answer without
        // failing: no mission to claim, -1 cash-outs, and signed in for the day.
        Assert.False(player.GetCanClaimMission());
        Assert.Equal(-1, player.GetUserCashTimes("5"));
        Assert.True(player.IsSigned());
        player.mLoginData = new LoginResponce
        {
            game_info = new GameInfoData { daily_task_info = new() { new MissionData { task_status = 0 }, new MissionData { task_status = 1 } } },
            new_user_cash = new() { new NewUserCash { id = 5, times = 2 } },
            wechat_info = new WeChatInfo { nickname = "n" },
        };
        Assert.True(player.GetCanClaimMission());
        Assert.Equal(2, player.GetUserCashTimes("5"));
        // -1 stands for an id that isn't in the list, which keeps it apart from a known one with
        // no times left.
        Assert.Equal(-1, player.GetUserCashTimes("6"));
        Assert.True(player.IsBindWeChat());
        // The object alone doesn't make a bound account; without a nickname the answer is false.
        player.mLoginData.wechat_info = new WeChatInfo();
        Assert.False(player.IsBindWeChat());
    }

    [Fact]
    public void SevenDayDataIsKeptWithTheLogin()
    {
        player.mLoginData = new LoginResponce { game_info = new GameInfoData() };
        var seven = new SevenDaysTaskInfo { score = 4 };
        player.SetSevenData(seven);
        Assert.Same(seven, player.mLoginData.game_info.seven_days_task_info);
    }

    /// <summary>
    /// A login answer with fixed values that the tests compare against. Only the game state is
    /// passed in, since that is the part that can make the login fail. The -1 for is_organic comes
    /// out as NONE.
    /// </summary>
    private static LoginResponce Login(GameInfoData? info) => new()
    {
        user_id = 1234, login_days = 3, country_code = 86, phone = "138", daily_video_times = 7, is_organic = -1,
        balance = new BalanceData { money = "1.5", chips = "200" },
        money_box_info = new ChargeInfo { key = 1, claim = 0, money = "0.3" },
        game_info = info,
    };

    [Fact]
    public void ALoginAnswerBuildsTheStateAndTheIdentity()
    {
        // The stale cache and the mission counter are there to be cleared: the new login must
        // leave the first empty and the second at 0.
        PlayerData.SetStateCache("{\"x\":1}");
        player.mPlayerData.mMissionAdsTimes = 4;
        player.SetLoginData(Login(TestConfig.Info()));
        Assert.NotNull(player.mStateMachine);
        Assert.Equal(7, player.mStateMachine!.GetTotalAdCount());
        Assert.Equal(30, player.GetPlayerBall());
        Assert.Equal("", PlayerData.GetStateCache());
        var d = player.mPlayerData;
        Assert.Equal(("1234", 3, "US", "138", "86", 0), (d.mUserID, d.mLoginDay, d.mCountry, d.mPhone, d.mPhoneCountryCode, d.mMissionAdsTimes));
        Assert.Equal((1.5m, 200m, 0.3m), (player.GetPlayerCoin(), player.GetPlayerToken(), player.GetPlayerCharge()));
        Assert.Equal(PlayerManager.NONE, player.ServerOrganic);
        Assert.Equal(0, player.lastStateMachineChangeIndex);
        // Change and sync times are equal and the index is 0, so nothing counts as changed since
        // the last sync.
        Assert.Equal(player.lastStateMachineSyncTime, player.lastStateMachineChangeTime);
        Assert.True(player.lastStateMachineSyncTime > 0);
    }

    [Fact]
    public void ANextDayLoginMergesTheStateAndTakesTheLoginDayAndBalance()
    {
        player.SetLoginData(Login(TestConfig.Info()));
        var machine = player.mStateMachine;
        player.mPlayerData.mMissionAdsTimes = 4;
        var next = Login(TestConfig.Info());
        next.login_days = 4;
        next.balance = new BalanceData { money = "2.25", chips = "300" };
        player.MergeLoginData(next);
        // The merge must keep the same object, because whoever already holds the state machine
        // would otherwise go on working with an outdated one.
        Assert.Same(machine, player.mStateMachine);
        Assert.Equal((4, 0), (player.GetPalyerLoginDay(), player.mPlayerData.mMissionAdsTimes));
        Assert.Equal((2.25m, 300m), (player.GetPlayerCoin(), player.GetPlayerToken()));
    }

    /// <summary>
    /// The state is missing altogether in one case and has a fruit list that can't be read in the
    /// other. Both must throw before anything is stored, so the user id, the login data and the
    /// cached state stay as they were.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnUnreadableGameStateFailsTheLoginAndChangesNothing(bool withGameInfo)
    {
        var info = TestConfig.Info();
        info.users_fruit = "1,2,3";
        PlayerData.SetStateCache("{\"x\":1}");
        Assert.Throws<FormatException>(() => player.SetLoginData(Login(withGameInfo ? info : null)));
        Assert.Null(player.mStateMachine);
        Assert.Null(player.mLoginData);
        Assert.Null(player.mPlayerData.mUserID);
        Assert.Equal("{\"x\":1}", PlayerData.GetStateCache());
    }
}
