namespace MyJsonData;

/// <summary>One daily mission.</summary>
public class MissionData
{
    public int reward_type;
    public double reward_amount;
    public int need_num;
    public int task_id;
    /// <summary>1 when the reward can be claimed.</summary>
    public int task_status;
    public int real_num;
    public int task_type;
}
