using System;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Balldrop.Engine;
using Balldrop.Protocol;

namespace Balldrop.Game;

/// <summary>
/// Plays advertisements on the desktop. Every ad is served by the game server's ad service ("ads/serve", which
/// decides the network, the unit and the eCPM) and its end is reported there ("ads/complete") before the host's
/// callback goes out, so the server knows of a view before the game claims its reward. In
/// <see cref="AdProviderMode.Normal"/> the ad plays in the ad player panel; in <see cref="AdProviderMode.Instant"/>
/// it completes at once; in <see cref="AdProviderMode.Off"/> nothing fills.
/// </summary>
public sealed class DesktopAdProvider : IAdProvider
{
    public const string RewardFormat = "reward";
    public const string IntersFormat = "inters";
    public const string OutcomeRewarded = "rewarded";
    public const string OutcomeSkipped = "skipped";
    public const string OutcomeFailed = "failed";

    private readonly Action<string, string> deliver;
    private readonly Func<string, string> placementOf;
    private APIRequest? pending;
    private AdPlayerController? player;

    /// <param name="deliver">Sends a host callback (name, ad-info JSON) on a later frame.</param>
    /// <param name="placementOf">The ad position the game asked for, by format.</param>
    public DesktopAdProvider(AdProviderMode mode, Action<string, string> deliver, Func<string, string> placementOf)
    {
        Mode = mode;
        this.deliver = deliver;
        this.placementOf = placementOf;
    }

    public AdProviderMode Mode { get; }

    /// <summary>Rewarded videos and interstitials that were served in this run.</summary>
    public int RewardServed { get; private set; }
    public int IntersServed { get; private set; }

    public bool IsRewardReady() => Mode != AdProviderMode.Off && !Playing && APIManager.Shared().GetLoginSuccess();

    // An ad is on its way while its request is pending or its player is on screen. A lost connection drops the
    // pending requests without an answer, and the next login finds the provider free again.
    private bool Playing =>
        (pending != null && APIManager.Shared().listAPIRequest.Contains(pending)) || (player != null && player.IsPlaying);

    public bool ShowReward(string text)
    {
        if (!IsRewardReady()) return false;
        Serve(RewardFormat, text);
        return true;
    }

    public void ShowInters()
    {
        if (Mode == AdProviderMode.Off || Playing || !APIManager.Shared().GetLoginSuccess()) return;
        Serve(IntersFormat, "");
    }

    /// <summary>The ad service's address: beside the game server's "api/", under "ads/".</summary>
    public static string ServiceUrl(string apiUrl) => APIManager.BesideApi(apiUrl, "ads/");

    private void Serve(string format, string text)
    {
        bool reward = format == RewardFormat;
        APIRequest request = APIManager.Shared().CreateRequest(ServiceUrl(ConstantsTool.ServerURL()) + "serve", "post")
            .AddParam("placement", placementOf(format))
            .AddParam("format", format)
            .SetRetryTime(0)
            .ReadDataWith(static data => ReplyCheckTool.Check(ReplyShapes.AdServe, data));
        request.AddSuccessedHandler(data =>
        {
            ATAdInfo? info = InfoOf(data, reward);
            if (info == null)
            {
                Fail(reward, new ATAdInfo());
                return;
            }
            if (reward) RewardServed++;
            else IntersServed++;
            if (Mode == AdProviderMode.Instant)
            {
                Complete(info, reward, OutcomeRewarded);
                return;
            }
            player = AdPlayerController.Open();
            if (player == null)
            {
                Complete(info, reward, OutcomeFailed);
                return;
            }
            player.Play(text, info, reward, outcome => Complete(info, reward, outcome),
                () => deliver(reward ? HostCallbackName.OnAndroidRewardAdsClicked : HostCallbackName.OnAndroidIntersAdsClicked, ToJson(info)));
        });
        request.AddFailedHandler((code, content, msg) => Fail(reward, new ATAdInfo()));
        pending = request.Send(10, true);
    }

    private void Complete(ATAdInfo info, bool reward, string outcome)
    {
        APIRequest request = APIManager.Shared().CreateRequest(ServiceUrl(ConstantsTool.ServerURL()) + "complete", "post")
            .AddParam("impression_id", info.id)
            .AddParam("outcome", outcome)
            .SetRetryTime(0)
            .ReadDataWith(static data => ReplyCheckTool.Check(ReplyShapes.AdComplete, data));
        request.AddSuccessedHandler(data =>
        {
            if (!reward)
            {
                deliver(HostCallbackName.OnAndroidIntersAdsClosed, ToJson(info));
                return;
            }
            if (outcome == OutcomeFailed)
            {
                deliver(HostCallbackName.OnAndroidRewardAdsPlayFailed, ToJson(info));
                return;
            }
            bool rewarded = data?["rewarded"]?.GetValueKind() == JsonValueKind.True;
            deliver(rewarded ? HostCallbackName.OnAndroidRewardAdsClosedReward : HostCallbackName.OnAndroidRewardAdsClosedFailed, ToJson(info));
        });
        request.AddFailedHandler((code, content, msg) => Fail(reward, info));
        pending = request.Send(10, true);
    }

    private void Fail(bool reward, ATAdInfo info)
    {
        // An interstitial that could not be shown sends nothing, like a mediation SDK without fill.
        if (reward) deliver(HostCallbackName.OnAndroidRewardAdsPlayFailed, ToJson(info));
    }

    /// <summary>The host's ad record of a served impression; null when the answer lacks its id.</summary>
    public static ATAdInfo? InfoOf(JsonNode? data, bool reward)
    {
        string impression = JsonTool.GetString(data, "impression_id", "");
        if (impression.Length == 0) return null;
        decimal.TryParse(JsonTool.GetString(data, "ecpm", "0"), NumberStyles.Number, CultureInfo.InvariantCulture, out decimal ecpm);
        string unit = JsonTool.GetString(data, "unit_id", "");
        return new ATAdInfo
        {
            id = impression,
            network_firm_id = JsonTool.GetInt(data, "network_firm_id", -1),
            adsource_id = unit,
            adunit_id = unit,
            network_placement_id = unit,
            adsource_price = (double)ecpm,
            network_ecpm = (double)ecpm,
            // eCPM is the price of a thousand impressions; one impression earns a thousandth of it.
            publisher_revenue = (double)(ecpm / 1000m),
            currency = "CNY",
            country = "CN",
            adunit_format = reward ? "RewardedVideo" : "Interstitial",
        };
    }

    public static string ToJson(ATAdInfo info) => JsonSerializer.Serialize(info, RecordJson.Options);
}
