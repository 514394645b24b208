/*
 * Checks the figures behind ads: network names, the price and value of an impression, the ad
 * service address and the growing refill reward. Most tests call static functions with plain
 * values. The last builds six step items in a scene and refreshes them with one count of remaining
 * refills, to see which are full, current or empty.
 */
using System.Text.Json.Nodes;
using Balldrop.Engine;

namespace Balldrop.Game.Tests;

/// <summary>The ad figures the game reports and the refill rule: what the server served becomes what both backends hear.</summary>
public class AdFiguresTests
{
    /// <summary>
    /// An id without a known name keeps its number behind a fixed prefix, negative ids included.
    /// </summary>
    [Theory]
    [InlineData("8", "GDT")]
    [InlineData("15", "TouTiao")]
    [InlineData("28", "KuaiShou")]
    [InlineData("12", AdsManager.EngineVendorNetwork)]
    [InlineData("42", "UNKONWN_42")]
    [InlineData("-1", "UNKONWN_-1")]
    public void Networks_are_named_by_firm_id(string id, string name) => Assert.Equal(name, AdsManager.GetAdsSource(id));

    [Fact]
    public void A_served_impression_reports_the_servers_network_price_and_a_thousandth_of_it_as_its_value()
    {
        var served = JsonNode.Parse("""{"impression_id":"ab12","network_firm_id":29,"network_name":"Sigmob","unit_id":"balldrop_video_a","ecpm":"57.3"}""");
        var info = DesktopAdProvider.InfoOf(served, reward: true)!;
        // The record travels to the ad manager as the host's JSON and is read back there.
        var read = GameTool.JsonToObject<ATAdInfo>(DesktopAdProvider.ToJson(info))!;

        Assert.Equal("ab12", read.id);
        // The price arrives as text and is for a thousand impressions, so one is worth 57.3 / 1000
        // = 0.0573.
        Assert.Equal(("balldrop_video_a", "Sigmob", 57.3, 0.0573m), AdsManager.GetAdsInfo(read));
        Assert.Equal("RewardedVideo", read.adunit_format);
        // Without an impression id, network name and unit id there is no record at all, rather
        // than one half filled.
        Assert.Null(DesktopAdProvider.InfoOf(JsonNode.Parse("""{"network_firm_id":29,"ecpm":"1"}"""), reward: true));
    }

    /// <summary>
    /// A closing "api/" is swapped for "ads/"; an address that does not end so gets "/ads/" added.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:5080/api/", "http://127.0.0.1:5080/ads/")]
    [InlineData("https://game.example/base/api/", "https://game.example/base/ads/")]
    [InlineData("http://127.0.0.1:5080/other", "http://127.0.0.1:5080/other/ads/")]
    public void The_ad_service_sits_beside_the_game_api(string api, string ads) => Assert.Equal(ads, DesktopAdProvider.ServiceUrl(api));

    /// <summary>
    /// The cases fit 30 + 5 * (used / 5) in whole numbers, where used is 30 - remaining. With 23
    /// remaining, 7 are used and the reward is 30 + 5 = 35. A remaining count above 30 stays at 30.
    /// </summary>
    [Theory]
    [InlineData(30, 30)]
    [InlineData(26, 30)]
    [InlineData(25, 35)]
    [InlineData(23, 35)]
    [InlineData(10, 50)]
    [InlineData(5, 55)]
    [InlineData(1, 55)]
    [InlineData(40, 30)]
    public void Each_five_refills_of_the_day_add_five_balls_more(int remaining, int balls) =>
        Assert.Equal(balls, ADTipDynamicController.GetAddNumber(remaining));

    [Fact]
    public void The_refill_steps_fill_with_the_refills_used_today()
    {
        var scene = new Scene();
        var steps = new List<AdTipItemController>();
        for (int i = 0; i < 6; i++)
        {
            var node = scene.CreateNode("item (" + i + ")");
            node.CreateChild("number").AddComponent<Label>().Color = Color.White;
            node.CreateChild("desc").AddComponent<Label>().Color = Color.Black;
            node.CreateChild("image_progress").AddComponent<Image>();
            var step = node.AddComponent<AdTipItemController>();
            step.index = i;
            steps.Add(step);
        }
        // 7 refills used: the second step is current.
        foreach (var step in steps) step.Refresh(23);

        // Each step spans five refills. With 30 - 23 = 7 used, the first is full, the second
        // stands at (7 - 5) / 5 = 0.4, and later ones are empty and show just their upper bound.
        Assert.Equal(("5", 1f, Color.Black), Shown(steps[0]));
        Assert.Equal(("7/10", 0.4f, Color.White), Shown(steps[1]));
        Assert.Equal(("15", 0f, Color.Black), Shown(steps[2]));
        Assert.Equal(("30", 0f, Color.Black), Shown(steps[5]));
    }

    static (string, float, Color) Shown(AdTipItemController step) => (step.text2!.Text, step.progress!.FillAmount, step.text1!.Color);
}
