namespace MyJsonData;

/// <summary>Value of one hit per item kind.</summary>
public class HitConfg
{
    public double coin;
    public double token;
    public double bagtoken;
    public double bagcoin;
    public double obstacle;
}
