/*
 * Carries the seven-day event inside GameInfoData, with one task list per day beside the
 * event-wide score and end time.
 */
namespace MyJsonData;

/// <summary>The seven-day task event.</summary>
public class SevenDaysTaskInfo
{
    /// <summary>
    /// Each day is a separate field, so code holding a day number must map it, 3 to day_3; a list
    /// left unset is null.
    /// </summary>
    public List<SevenDaysTaskInfoItem>? day_1;
    public List<SevenDaysTaskInfoItem>? day_2;
    public List<SevenDaysTaskInfoItem>? day_3;
    public List<SevenDaysTaskInfoItem>? day_4;
    public List<SevenDaysTaskInfoItem>? day_5;
    public List<SevenDaysTaskInfoItem>? day_6;
    public List<SevenDaysTaskInfoItem>? day_7;
    public int score;
    public int now_days;
    /// <summary>Unix seconds.</summary>
    public long end_timestamp;
}
