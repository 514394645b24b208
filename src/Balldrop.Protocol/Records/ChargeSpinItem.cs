/*
 * Holds one reward of a key-lottery reply, which lists them in
 * ChargeSpinResponce.this_time_reward.
 */
namespace MyJsonData;

public class ChargeSpinItem
{
    public int order;
    public int type;
    public double amount;
}
