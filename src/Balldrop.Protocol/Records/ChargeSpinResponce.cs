namespace MyJsonData;

/// <summary>Reply of the key lottery.</summary>
public class ChargeSpinResponce
{
    public double total_money;
    public List<ChargeSpinItem>? this_time_reward;
    public ChargeInfo? info;
}
