namespace MyJsonData;

/// <summary>
/// The server's game state: board, pot rewards, pre-generated reward queues, fruit counts,
/// the ball clock and the daily counters. Counters sent as strings hold decimal digits.
/// </summary>
public class GameInfoData
{
    /// <summary>Board, one stage character per server cell (see <c>Balldrop.Protocol.StageCodec</c>).</summary>
    public string? desktop_stage;
    /// <summary>25 fruit counts, decimal, separated by ",".</summary>
    public string? users_fruit;
    /// <summary>Ball clock anchor, server seconds.</summary>
    public string? ball_lifestamp;
    /// <summary>Balls held above the cap.</summary>
    public string? ball_extra;
    public string? jar_reserve;
    public string? jar_fruit_reserve;
    public string? skill_reserve;
    public string? slots_common_reserve;
    public string? slots_ad_reserve;
    public string? fruit_1_reserve;
    public string? fruit_2_reserve;
    public string? float_reserve;
    /// <summary>Two entries per super-slot spin.</summary>
    public string? super_slots_reserve;
    public string? span_reserve;
    /// <summary>One reward entry per pot.</summary>
    public string? jar_stage;
    /// <summary>One fruit entry per pot, '0' when the pot has none yet.</summary>
    public string? jar_fruit_stage;
    /// <summary>Index of the last journal command the server has applied.</summary>
    public string? last_change;
    /// <summary>Slot spins still bound to the common queue.</summary>
    public string? fix_slots;
    /// <summary>Seed of the board's random sequence, decimal.</summary>
    public string? board_seed;
    /// <summary>Board draws the server has replayed: the position of the next one in the seed's sequence.</summary>
    public string? board_draws;
    public int id;
    public int daily_output;
    public int daily_boom;
    public int daily_big_dollar;
    public int daily_big_coin;
    public int daily_float;
    public int daily_span_ad;
    public int daily_split_ball;
    public int opportunity_float_red_bag;
    public int opportunity_popup_red_bag;
    public int opportunity_special_red_bag;
    public int opportunity_ad_ball;
    public int total_span;
    public int total_slots_common;
    public int span_stage_reward_times;
    public int daily_ad_multiple;
    public int free_span;
    public int daily_ad_multiple_free;
    public int balloon_num;
    public int opportunity_ecpm_span;
    public int ecpm_span_rate;
    public int opportunity_ecpm_fruit;
    public int opportunity_ecpm_span_free;
    /// <summary>The party meter, the party times started, the party fills and the super-slot spins still open.</summary>
    public int party_meter;
    public int party_starts;
    public int party_fills;
    public int super_spins;
    /// <summary>
    /// Balls in play, those of them that have not passed the slot machine, and the spins owed; absent from servers
    /// before them, when the client takes the rules' caps.
    /// </summary>
    public int? balls_in_play;
    public int? balls_unpassed;
    public int? spins_owed;
    /// <summary>Balls spent so far, and the balloons and split balls their triggers owe.</summary>
    public int balls_spent;
    public int balloons_due;
    public int split_balls_due;
    /// <summary>Tokens still to win before the next small bomb, and the small bombs that count owes.</summary>
    public int small_bomb_tokens;
    public int small_bombs_due;
    public SevenDaysTaskInfo? seven_days_task_info;
    public List<MissionData>? daily_task_info;
}
