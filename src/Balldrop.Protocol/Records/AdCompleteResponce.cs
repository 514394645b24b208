namespace MyJsonData;

/// <summary>The "data" of "ads/complete": whether the server counts the impression as a rewarded view.</summary>
public class AdCompleteResponce
{
    public string impression_id = "";
    public bool rewarded;
}
