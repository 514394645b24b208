namespace MyJsonData;

/// <summary>The "data" of a sync reply.</summary>
public class SyncData
{
    public GameInfoData? game_info;
    public BalanceData? balance;
    public ChargeInfo? money_box_info;
    public int daily_video_times;
}
