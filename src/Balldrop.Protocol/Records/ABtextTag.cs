namespace MyJsonData;

/// <summary>A/B tags the server assigned to this user.</summary>
public class ABtextTag
{
    public string? video;
    public string? fruit_to_chips;
    public string? ads_features;
    public string? ad_to_fruit_full;
    public string? party_time;
    public string? daily_task_and_ball;
}
