namespace Balldrop.Game;

/// <summary>The ad record the host sends as JSON with every ad callback; the JSON keys are the field names.</summary>
public class ATAdInfo
{
    public int network_firm_id = -1;
    public string network_id = "";
    public double network_ecpm;
    public string adsource_id = "";
    public int adsource_index = -1;
    public double adsource_price;
    public int adsource_isheaderbidding;
    /// <summary>The impression's id; the ad service's impression id on the desktop.</summary>
    public string id = "";
    public double publisher_revenue;
    public string currency = "";
    public string country = "";
    public string adunit_id = "";
    public string adunit_format = "";
    public string precision = "publisher_defined";
    public string network_type = "Network";
    public string network_placement_id = "";
    public int ecpm_level = 1;
    public int segment_id;
    public string scenario_id = "";
    public string scenario_reward_name = "";
    public int scenario_reward_number;
    public string sub_channel = "";
    public string channel = "";
}
