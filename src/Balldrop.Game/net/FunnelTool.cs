using System.Globalization;

namespace Balldrop.Game;

/// <summary>
/// The funnel events the game sends to the host's analytics: offers shown, buttons pressed, milestones reached.
/// Each name holds its own text; a name ending in "_N" holds the text with a "{0}" for the milestone's number.
/// The milestone counters live in the player's profile.
/// </summary>
public static class FunnelTool
{
    /// <summary>Seconds after the registration during which rewarded videos count toward the first-day milestones.</summary>
    public const long FirstDaySeconds = 86400;

    public const string Game_start = "Game_start";
    public const string Game_enter = "Game_enter";
    public const string Reward_get = "Reward_get";
    public const string Ball_consume = "Ball_consume";
    public const string Ball_consume_N = "Ball_consume_{0}";
    public const string Ball_add_open = "Ball_add_open";
    public const string Ball_add_click_open = "Ball_add_click_open";
    public const string Ball_add_click_AD = "Ball_add_click_AD";
    public const string Ball_add_click_close = "Ball_add_click_close";
    public const string Skill_click_open = "Skill_click_open";
    public const string Skill_click_AD = "Skill_click_AD";
    public const string Skill_click_close = "Skill_click_close";
    public const string Slots_turn = "Slots_turn";
    public const string Slots_turn_N = "Slots_turn_{0}";
    public const string Slots_turn_more_open = "Slots_turn_more_open";
    public const string Slots_turn_more_click_AD = "Slots_turn_more_click_AD";
    public const string Slots_turn_more_click_close = "Slots_turn_more_click_close";
    public const string Spin_click_open = "Spin_click_open";
    public const string Spin_click_AD = "Spin_click_AD";
    public const string Spin_click_close = "Spin_click_close";
    public const string Spin_reward = "Spin_reward";
    public const string Spin_paly_N = "Spin_paly_{0}";
    public const string Multiply_click_open = "Multiply_click_open";
    public const string Multiply_click_AD = "Multiply_click_AD";
    public const string Mission_click_open = "Mission_click_open";
    public const string Mission_AD_watch_N = "Mission_AD_watch_{0}";
    public const string Popup_token_open = "Popup_token_open";
    public const string Popup_token_click_close = "Popup_token_click_close";
    public const string Block_token_open = "Block_token_open";
    public const string Block_token_click_close = "Block_token_click_close";
    public const string AD_watch_N = "AD_watch_{0}";

    // Named by the scheme (feature + step) although no flow sends them yet.
    public const string Skill_AD_watch = "Skill_AD_watch";
    public const string Skill_AD_fail = "Skill_AD_fail";
    public const string Slots_turn_more_AD_watch = "Slots_turn_more_AD_watch";
    public const string Slots_turn_more_AD_fail = "Slots_turn_more_AD_fail";
    public const string Ball_add_AD_watch = "Ball_add_AD_watch";
    public const string Ball_add_AD_fail = "Ball_add_AD_fail";
    public const string Spin_AD_watch = "Spin_AD_watch";
    public const string Spin_AD_fail = "Spin_AD_fail";
    public const string Multiply_AD_watch = "Multiply_AD_watch";
    public const string Multiply_AD_fail = "Multiply_AD_fail";
    public const string Mission_AD_watch = "Mission_AD_watch";
    public const string Mission_AD_fail = "Mission_AD_fail";
    public const string Float_AD_click_close = "Float_AD_click_close";
    public const string Float_AD_watch = "Float_AD_watch";
    public const string Float_AD_fail = "Float_AD_fail";
    public const string Popup_token_AD_watch = "Popup_token_AD_watch";
    public const string Popup_token_AD_fail = "Popup_token_AD_fail";
    public const string Block_token_AD_watch = "Block_token_AD_watch";
    public const string Block_token_AD_fail = "Block_token_AD_fail";

    /// <summary>Every event name, in the order above.</summary>
    public static readonly string[] All =
    [
        Game_start,
        Game_enter,
        Reward_get,
        Ball_consume,
        Ball_consume_N,
        Ball_add_open,
        Ball_add_click_open,
        Ball_add_click_AD,
        Ball_add_click_close,
        Skill_click_open,
        Skill_click_AD,
        Skill_click_close,
        Slots_turn,
        Slots_turn_N,
        Slots_turn_more_open,
        Slots_turn_more_click_AD,
        Slots_turn_more_click_close,
        Spin_click_open,
        Spin_click_AD,
        Spin_click_close,
        Spin_reward,
        Spin_paly_N,
        Multiply_click_open,
        Multiply_click_AD,
        Mission_click_open,
        Mission_AD_watch_N,
        Popup_token_open,
        Popup_token_click_close,
        Block_token_open,
        Block_token_click_close,
        AD_watch_N,
        Skill_AD_watch,
        Skill_AD_fail,
        Slots_turn_more_AD_watch,
        Slots_turn_more_AD_fail,
        Ball_add_AD_watch,
        Ball_add_AD_fail,
        Spin_AD_watch,
        Spin_AD_fail,
        Multiply_AD_watch,
        Multiply_AD_fail,
        Mission_AD_watch,
        Mission_AD_fail,
        Float_AD_click_close,
        Float_AD_watch,
        Float_AD_fail,
        Popup_token_AD_watch,
        Popup_token_AD_fail,
        Block_token_AD_watch,
        Block_token_AD_fail,
    ];

    static PlayerData Player => PlayerManager.Shared().mPlayerData;

    /// <summary>Sends one event to the host's analytics.</summary>
    public static void Send(string name) => GameTool.SendEvent(name);

    /// <summary>The text of a "_N" name with <paramref name="count"/> in place of its placeholder.</summary>
    public static string Numbered(string name, int count) => name.Replace("{0}", count.ToString(CultureInfo.InvariantCulture), System.StringComparison.Ordinal);

    /// <summary>A start of either slot machine: "Slots_turn", then the milestone at 5, 10, 15 and 20 starts.</summary>
    public static void FinishSlots()
    {
        Send(Slots_turn);
        FiveStep(ref Player.mSlotsTotalTimes, Slots_turn_N);
    }

    /// <summary>A lucky-wheel spin ended: the milestone at 5, 10, 15 and 20 spins.</summary>
    public static void FinishSpin() => FiveStep(ref Player.mSpinTotalTimes, Spin_paly_N);

    /// <summary>A mission's rewarded video closed: the milestone at 5, 10, 15 and 20 of the login day.</summary>
    public static void FinishMission() => FiveStep(ref Player.mMissionAdsTimes, Mission_AD_watch_N);

    /// <summary>A ball of <paramref name="player"/> was consumed: "Ball_consume", then the milestone at every 30th ball up to 300.</summary>
    public static void FinishBall(PlayerData player)
    {
        Send(Ball_consume);
        int b = ++player.mBallConsumption;
        if (b % 30 == 0 && b is >= 30 and <= 300) Send(Numbered(Ball_consume_N, b));
    }

    /// <summary>
    /// A rewarded video closed with its reward, after the total was counted: on the first day after the
    /// registration, the milestone at 5, 10, 15, 20, 30, 40 and 50 videos. The counter is not changed here.
    /// </summary>
    public static void FinishRewardVideo() => FinishRewardVideo(APIManager.Shared().GetServerTime());

    public static void FinishRewardVideo(long serverTime)
    {
        PlayerData d = Player;
        if (d.mRegisterTime <= 0 || serverTime >= d.mRegisterTime + FirstDaySeconds) return;
        if (d.mAdsTotalTimes is 5 or 10 or 15 or 20 or 30 or 40 or 50) Send(Numbered(AD_watch_N, d.mAdsTotalTimes));
    }

    static void FiveStep(ref int counter, string name)
    {
        int b = ++counter;
        if (b % 5 == 0 && b is >= 5 and <= 20) Send(Numbered(name, b));
    }
}
