/*
 * Describes one task in a day's list of SevenDaysTaskInfo.
 */
namespace MyJsonData;

public class SevenDaysTaskInfoItem
{
    public int task_id;
    public int score;
    public int need_num;
    public int task_status;
    /// <summary>
    /// Fractional, unlike need_num and the int real_num of MissionData, so compare without
    /// truncating.
    /// </summary>
    public double real_num;
}
