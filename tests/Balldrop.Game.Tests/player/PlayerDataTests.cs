/*
 * Checks that the player's saved data survives a save and a load, field by field, and that missing
 * or damaged values fall back to their defaults. PlayerData writes through DataManager into the
 * preferences of a FoundationWorld, and LoadFromPrefab reads them into a new object, so each
 * comparison is between what was set and what was stored. xUnit creates the class anew for each
 * test, so each gets its own world. The log switch is static and is put back in Dispose.
 */
using Balldrop.Game;

namespace Balldrop.Game.Tests;

[Collection(FoundationSceneCollection.Name)]
public sealed class PlayerDataTests : IDisposable
{
    private readonly FoundationWorld world = new();
    /// <summary>
    /// Field initialisers run before the constructor's body, so this keeps the setting from before
    /// the constructor turns the log on.
    /// </summary>
    private readonly bool logWas = DebugLog.EnableLog;

    public PlayerDataTests() => DebugLog.EnableLog = true;

    public void Dispose()
    {
        DebugLog.EnableLog = logWas;
        world.Dispose();
    }

    [Fact]
    public void AFirstRunReadsTheDefaults()
    {
        var d = PlayerData.LoadFromPrefab();
        Assert.Equal((1, 0, 0, 0L), (d.mLoginDay, d.mBallConsumption, d.mMultipleTimes, d.mPartyTimeBall));
        Assert.False(d.isMute);
        Assert.Null(d.mOrganic);
        Assert.Null(d.mUserID);
        Assert.Equal((0m, 0m, 0m, 0m), (d.mCoin, d.mToken, d.mKey, d.mCharge));
        Assert.Equal("", PlayerData.GetAuth());
        Assert.Equal("", PlayerData.GetStateCache());
        // A fresh object starts with NONE, while one loaded from empty preferences has null, as
        // checked above.
        Assert.Equal(PlayerManager.NONE, new PlayerData().mOrganic);
    }

    [Fact]
    public void EveryPersistedFieldRoundTrips()
    {
        // The values are picked to break a narrower type: 5,000,000,000 doesn't fit an int, and
        // the coin amount has more digits than a double can hold.
        var d = new PlayerData
        {
            isMute = true, mPartyTimeBall = 5_000_000_000, mRateTimestamp = 1_700_000_001, mRateSkipTimestamp = -2, mRate = 4,
            mMultipleTimes = 90, mSuperSlotsTimes = 30, mPartyTimeTimes = 12,
            mSpring1 = 1, mSpring2 = 2, mSpring3 = 3, mLoginDay = 6, mRegisterTime = 1234, mBallConsumption = 88,
            mMissionAdsTimes = 2, mSlotsTotalTimes = 9, mSpinTotalTimes = 8, mPartyTotalTimes = 7, mAdsTotalTimes = 6,
            mBagDialogTotalTimes = 5, mPhone = "13800000000", mUserID = "42", mPhoneCountryCode = "86", mCountry = "CN",
            mOrganic = PlayerManager.NONORGANIC, media_source = "fb", mKey = 3, mCoin = 12.345678901234567890m,
            mToken = 99999.9m, mCharge = 0.01m,
        };
        d.SynchronousData();
        Assert.Equal("True", DataManager.GetString("isMute", null));
        Assert.Equivalent(d, PlayerData.LoadFromPrefab(), strict: true);

        // Null must replace the number saved a moment ago; a save that skipped null fields would
        // bring the old phone back.
        d.mPhone = null;
        d.SynchronousData();
        Assert.Null(PlayerData.LoadFromPrefab().mPhone);
    }

    [Fact]
    public void TheCountDownsAloneCanBeSaved()
    {
        // The rate is set but isn't a count-down, so it must still read 0 after the load.
        var d = new PlayerData { mMultipleTimes = 5, mSuperSlotsTimes = 6, mPartyTimeTimes = 7, mRate = 3 };
        d.SaveCountDown();
        var back = PlayerData.LoadFromPrefab();
        Assert.Equal((5, 6, 7, 0), (back.mMultipleTimes, back.mSuperSlotsTimes, back.mPartyTimeTimes, back.mRate));
    }

    [Fact]
    public void ADamagedValueReadsAsItsDefaultAndTheRestStillLoads()
    {
        var prefs = world.Scene.Prefs;
        prefs.SetString("mCoin", "12,5x");
        prefs.SetString("mToken", "250.5");
        // An exponent isn't accepted for a whole number, so this reads as 0. The login day below
        // is good text but is stored as a string where an int is read, and gives its default of 1.
        prefs.SetString("mPartyTimeBall", "9e9");
        prefs.SetString("isMute", "maybe");
        prefs.SetString("mLoginDay", "3");
        prefs.SetInt("mBallConsumption", 40);
        var d = PlayerData.LoadFromPrefab();
        Assert.Equal(0m, d.mCoin);
        Assert.Equal(250.5m, d.mToken);
        Assert.Equal(0L, d.mPartyTimeBall);
        Assert.False(d.isMute);
        Assert.Equal(1, d.mLoginDay);
        Assert.Equal(40, d.mBallConsumption);
        Assert.Contains(world.Log, line => line.Contains("mCoin=12,5x"));
        Assert.Contains(world.Log, line => line.Contains("isMute=maybe"));
    }

    [Fact]
    public void TypedSettings()
    {
        DataManager.SetBool("b", false);
        Assert.Equal("False", DataManager.GetString("b", null));
        // The stored False wins over a default of "True"; the default counts only for a key that
        // isn't there, as the next line shows.
        Assert.False(DataManager.GetBool("b", "True"));
        Assert.True(DataManager.GetBool("missing", "True"));
        DataManager.SetFloat("f", 1.5f);
        Assert.Equal(1.5f, DataManager.GetFloat("f", 0));
        DataManager.SetLong("l", long.MinValue);
        Assert.Equal(long.MinValue, DataManager.GetLong("l", 0));
        DataManager.SetDecimal("d", -0.000001m);
        Assert.Equal(-0.000001m, DataManager.GetDecimal("d", 1));
        PlayerData.SetAuth("tok");
        PlayerData.SetStateCache("{}");
        Assert.Equal(("tok", "{}"), (PlayerData.GetAuth(), PlayerData.GetStateCache()));
    }
}
