/*
 * Holds the reward of one sign-in day, as referenced by SiginData.
 */
namespace MyJsonData;

public class SiginDataItem
{
    public int type;
    public double amount;
}
