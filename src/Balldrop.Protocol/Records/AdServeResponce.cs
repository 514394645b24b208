namespace MyJsonData;

/// <summary>The "data" of "ads/serve": the ad the server's ad service picked for one placement.</summary>
public class AdServeResponce
{
    /// <summary>Names this impression in "ads/complete" and "ecpm/reward"; made by the server, unguessable.</summary>
    public string impression_id = "";
    public int network_firm_id;
    public string network_name = "";
    public string unit_id = "";
    /// <summary>Decimal text, CNY per thousand impressions.</summary>
    public string ecpm = "";
}
