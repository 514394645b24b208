/*
 * Holds one player's values in memory and copies them to and from the settings through
 * DataManager. LoadFromPrefab builds an instance by reading key after key, and SynchronousData
 * writes the same keys back, so each persisted field needs a matching line in both. Changing a
 * field alters memory only, until SynchronousData or, for the three count-downs, SaveCountDown
 * runs. The login text and the state cache bypass the instance: their static accessors read and
 * write the settings directly.
 */
namespace Balldrop.Game;

/// <summary>
/// The player's profile. Most fields persist in the settings under their own name; fruits
/// collected, the special items on the board and skills declined live only for the run.
/// </summary>
public class PlayerData
{
    public bool isMute;
    public long mPartyTimeBall;
    public long mRateTimestamp;
    public long mRateSkipTimestamp;
    public int mRate;
    public int mMultipleTimes;
    public int mSuperSlotsTimes;
    public int mPartyTimeTimes;
    public int mSpring1;
    public int mSpring2;
    public int mSpring3;
    /// <summary>
    /// Starts at 1, the same value LoadFromPrefab uses when the key is absent, so a new object and
    /// a load from empty settings agree.
    /// </summary>
    public int mLoginDay = 1;
    public long mRegisterTime;
    public int mBallConsumption;
    public int mMissionAdsTimes;
    public int mSlotsTotalTimes;
    public int mSpinTotalTimes;
    public int mPartyTotalTimes;
    public int mAdsTotalTimes;
    public int mBagDialogTotalTimes;
    public string? mPhone;
    public string? mUserID;
    public string? mPhoneCountryCode;
    public string? mCountry;
    public string? mOrganic = PlayerManager.NONE;
    public string? media_source;
    /// <summary>
    /// Decimals are saved as culture-independent text, so they come back exactly: 12.50 is stored
    /// as "12.50" and read as 12.50 whatever the device's number format.
    /// </summary>
    public decimal mKey;
    public decimal mCoin;
    public decimal mToken;
    public decimal mCharge;
    /// <summary>Fruits collected by fruit id.</summary>
    public Dictionary<int, int> mFruits = new();
    /// <summary>
    /// This counter and those below it have no line in LoadFromPrefab or SynchronousData, so a
    /// newly loaded profile has them at zero. Keeping one between runs takes a line in both methods
    /// under the same key.
    /// </summary>
    public int mSmallBombCount;
    public int mBagCoinCount;
    public int mBagTokenCount;
    public int mPopCoinCount;
    public int mThornBallCount;
    public int mSplitBallCount;
    public int mBagSuperCount;
    public int mSkillIgnoreTimes;

    public const string AuthKey = "authorization";
    public const string StateCacheKey = "StateShotCache";

    /// <summary>A profile filled from the settings; absent or damaged values read as their defaults.</summary>
    public static PlayerData LoadFromPrefab()
    {
        // Keys are literals, so renaming a field keeps its saved value, while changing a key makes
        // that value read as absent. For mRegisterTime the 32-bit read is evaluated first, as an
        // argument, and its result is used only when the 64-bit text is absent or does not parse.
        var d = new PlayerData
        {
            isMute = DataManager.GetBool("isMute", "False"),
            mPartyTimeBall = DataManager.GetLong("mPartyTimeBall", 0),
            mRateTimestamp = DataManager.GetLong("mRateTimestamp", 0),
            mRateSkipTimestamp = DataManager.GetLong("mRateSKipTimestamp", 0),
            mRate = DataManager.GetInt("mRate", 0),
            mMultipleTimes = DataManager.GetInt("mMultipleTimes", 0),
            mSuperSlotsTimes = DataManager.GetInt("mSuperSlotsTimes", 0),
            mPartyTimeTimes = DataManager.GetInt("mPartyTimeTimes", 0),
            mSpring1 = DataManager.GetInt("mSpring1", 0),
            mSpring2 = DataManager.GetInt("mSpring2", 0),
            mSpring3 = DataManager.GetInt("mSpring3", 0),
            mLoginDay = DataManager.GetInt("mLoginDay", 1),
            // Stored as a 32-bit number before it became a 64-bit text.
            mRegisterTime = DataManager.GetLong("mRegisterTime", DataManager.GetInt("mRegisterTime", 0)),
            mBallConsumption = DataManager.GetInt("mBallConsumption", 0),
            mMissionAdsTimes = DataManager.GetInt("mMissionAdsTimes", 0),
            mSlotsTotalTimes = DataManager.GetInt("mSlotsTotalTimes", 0),
            mSpinTotalTimes = DataManager.GetInt("mSpinTotalTimes", 0),
            mPartyTotalTimes = DataManager.GetInt("mPartyTotalTimes", 0),
            mAdsTotalTimes = DataManager.GetInt("mAdsTotalTimes", 0),
            mBagDialogTotalTimes = DataManager.GetInt("mBagDialogTotalTimes", 0),
            mPhone = DataManager.GetString("mPhone", null),
            mUserID = DataManager.GetString("mUserID", null),
            mPhoneCountryCode = DataManager.GetString("mPhoneCountryCode", null),
            mCountry = DataManager.GetString("mCountry", null),
            mOrganic = DataManager.GetString("mOrganic", null),
            media_source = DataManager.GetString("media_source", null),
            mKey = DataManager.GetDecimal("mKey", 0),
            mCoin = DataManager.GetDecimal("mCoin", 0),
            mToken = DataManager.GetDecimal("mToken", 0),
            mCharge = DataManager.GetDecimal("mCharge", 0),
        };
        return d;
    }

    /// <summary>Saves every persisted field.</summary>
    public void SynchronousData()
    {
        DataManager.SetBool("isMute", isMute);
        DataManager.SetLong("mPartyTimeBall", mPartyTimeBall);
        DataManager.SetLong("mRateTimestamp", mRateTimestamp);
        // The key has a capital K that the field name lacks. LoadFromPrefab reads this exact
        // spelling, so both must change together or the saved time is lost.
        DataManager.SetLong("mRateSKipTimestamp", mRateSkipTimestamp);
        DataManager.SetInt("mRate", mRate);
        // Writes the count-downs through the shared method, so one added there is also part of a
        // full save.
        SaveCountDown();
        DataManager.SetInt("mSpring1", mSpring1);
        DataManager.SetInt("mSpring2", mSpring2);
        DataManager.SetInt("mSpring3", mSpring3);
        DataManager.SetInt("mLoginDay", mLoginDay);
        DataManager.SetLong("mRegisterTime", mRegisterTime);
        DataManager.SetInt("mBallConsumption", mBallConsumption);
        DataManager.SetInt("mMissionAdsTimes", mMissionAdsTimes);
        DataManager.SetInt("mSlotsTotalTimes", mSlotsTotalTimes);
        DataManager.SetInt("mSpinTotalTimes", mSpinTotalTimes);
        DataManager.SetInt("mPartyTotalTimes", mPartyTotalTimes);
        DataManager.SetInt("mAdsTotalTimes", mAdsTotalTimes);
        DataManager.SetInt("mBagDialogTotalTimes", mBagDialogTotalTimes);
        // For the text fields null deletes the key instead of storing an empty text, so a value
        // cleared to null loads as null again.
        DataManager.SetString("mPhone", mPhone);
        DataManager.SetString("mUserID", mUserID);
        DataManager.SetString("mPhoneCountryCode", mPhoneCountryCode);
        DataManager.SetString("mCountry", mCountry);
        DataManager.SetString("mOrganic", mOrganic);
        DataManager.SetString("media_source", media_source);
        DataManager.SetDecimal("mKey", mKey);
        DataManager.SetDecimal("mCoin", mCoin);
        DataManager.SetDecimal("mToken", mToken);
        DataManager.SetDecimal("mCharge", mCharge);
    }

    /// <summary>Saves the three count-downs only (run every second).</summary>
    public void SaveCountDown()
    {
        DataManager.SetInt("mPartyTimeTimes", mPartyTimeTimes);
        DataManager.SetInt("mMultipleTimes", mMultipleTimes);
        DataManager.SetInt("mSuperSlotsTimes", mSuperSlotsTimes);
    }

    /// <summary>
    /// Takes effect in the settings at once; SynchronousData neither writes nor clears this entry.
    /// </summary>
    public static void SetAuth(string auth) => DataManager.SetString(AuthKey, auth);

    /// <summary>
    /// An absent entry reads as an empty text, so callers need no null check.
    /// </summary>
    public static string GetAuth() => DataManager.GetString(AuthKey, "") ?? "";

    /// <summary>
    /// Replaces the whole cached text. When the server refuses a sync body, PlayerManager empties
    /// it before restarting the login, so that the refused sections are not kept here.
    /// </summary>
    public static void SetStateCache(string cache) => DataManager.SetString(StateCacheKey, cache);

    public static string GetStateCache() => DataManager.GetString(StateCacheKey, "") ?? "";
}
