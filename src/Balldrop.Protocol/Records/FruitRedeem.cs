/*
 * Carries one fruit-to-token offer; a login reply holds two, today's and tomorrow's.
 */
namespace MyJsonData;

/// <summary>A fruit-to-token offer.</summary>
public class FruitRedeem
{
    public int fruit_order;
    public int exchange;
    public int type;
    public int amount;
}
