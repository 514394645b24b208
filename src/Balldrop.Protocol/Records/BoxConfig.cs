namespace MyJsonData;

/// <summary>One piggy-bank step: up to <see cref="limit"/> ads a day, an ad is worth its value times <see cref="multiple"/>.</summary>
public class BoxConfig
{
    public int limit;
    public double first_extra;
    public double multiple;
}
