using Balldrop.Protocol;

namespace Balldrop.Server;

/// <summary>The parameters of every game-server endpoint: the ones every request carries, then each endpoint's own.</summary>
public static class EndpointParameters
{
    private static readonly ParameterFormat Id = ParameterFormat.Integer(0, long.MaxValue);
    private static readonly ParameterFormat Field = ParameterFormat.Text(0, 512);
    private static readonly ParameterFormat Body = ParameterFormat.Text(0, RequestReader.MaxBodyBytes);

    private static ApiParameter P(string name, ParameterFormat format) => new(name, format);

    /// <summary>Every request's: the device, the app, the clock and the signature.</summary>
    public static readonly ApiParameter[] Common =
    [
        P("udid", ParameterFormat.Text(1, 128)),
        P("bundle_id", ParameterFormat.Word(1, 128, "._-")),
        P("version", ParameterFormat.Version),
        P("timestamp", ParameterFormat.Integer(long.MinValue, long.MaxValue)),
        P("signature", ParameterFormat.Word(40, 40, "")),
    ];

    /// <summary>The members of a sync body, in "sync/sync" and in a login's "sync_data".</summary>
    public static readonly ApiParameter[] SyncMembers =
    [
        P(SyncBodyMembers.StageBegin, ParameterFormat.Board),
        P(SyncBodyMembers.StageEnd, ParameterFormat.Board),
        P(SyncBodyMembers.ChangeBeginTime, ParameterFormat.Integer(0, long.MaxValue)),
        P(SyncBodyMembers.ChangeBegin, ParameterFormat.Integer(1, int.MaxValue)),
        P(SyncBodyMembers.ChangeEnd, ParameterFormat.Integer(1, int.MaxValue)),
        P(SyncBodyMembers.FixSlotsBegin, ParameterFormat.Integer(int.MinValue, int.MaxValue).OrEmpty()),
        P(SyncBodyMembers.FixSlotsEnd, ParameterFormat.Integer(int.MinValue, int.MaxValue).OrEmpty()),
        P(SyncBodyMembers.Command, Body),
        P(SyncBodyMembers.MoneyChange, ParameterFormat.JsonObject(RequestReader.MaxBodyBytes).OrEmpty()),
        P(SyncBodyMembers.ChipsChange, ParameterFormat.JsonObject(RequestReader.MaxBodyBytes).OrEmpty()),
        P(SyncBodyMembers.JarStage, ParameterFormat.Text(0, 16)),
        P(SyncBodyMembers.JarFruitStage, ParameterFormat.Text(0, 16)),
        P(SyncBodyMembers.JarReserve, Body),
        P(SyncBodyMembers.JarFruitReserve, Body),
        P(SyncBodyMembers.SlotsCommonReserve, Body),
        P(SyncBodyMembers.SlotsAdReserve, Body),
        P(SyncBodyMembers.SkillReserve, Body),
        P(SyncBodyMembers.Fruit1Reserve, Body),
        P(SyncBodyMembers.Fruit2Reserve, Body),
        P(SyncBodyMembers.SuperSlotsReserve, Body),
        P(SyncBodyMembers.BallLifeStamp, ParameterFormat.Integer(long.MinValue, long.MaxValue)),
        P(SyncBodyMembers.BallExtra, ParameterFormat.Integer(int.MinValue, int.MaxValue)),
        P(SyncBodyMembers.AdInfo, ParameterFormat.JsonObject(RequestReader.MaxBodyBytes).OrEmpty()),
        P(SyncBodyMembers.UsersFruit, ParameterFormat.Text(0, 1024)),
    ];

    /// <summary>A sync body on its own: the members of a login's "sync_data".</summary>
    public static readonly ApiParameters SyncData = new(SyncMembers);

    /// <summary>The three logins': where the device is, and the body cached since the last acknowledged sync (when there is one).</summary>
    public static readonly ApiParameters Login = new(Common,
    [
        P("timezone", ParameterFormat.Word(1, 64, " _+-/:.")),
        P("language", ParameterFormat.Word(1, 35, "-_")),
        P("device_info", ParameterFormat.JsonObject(2048)),
        new("sync_data", Body, Optional: true),
    ]);

    public static readonly ApiParameters None = new(Common);
    public static readonly ApiParameters Sync = new(Common, SyncMembers);
    public static readonly ApiParameters MessageMark = new(Common, [P("message_id", Id)]);
    public static readonly ApiParameters Idfa = new(Common, [P("idfa", Field)]);
    public static readonly ApiParameters Organic = new(Common,
        [P("is_organic", ParameterFormat.OneOf("0", "1")), P("organic_media_source", ParameterFormat.Text(0, 256))]);

    public static readonly ApiParameters Screen = new(Common,
        [P("network_id", Field), P("network_name", Field), P("revenue", ParameterFormat.Number(0, 1_000_000)), P("type", Field)]);

    public static readonly ApiParameters Ddi = new(Common,
        [P("protocol", ParameterFormat.Integer(0, 99)), P("did", Field), P("pkg", Field), P("ver", Field)]);

    public static readonly ApiParameters AliSecurity = new(Common, [P("token", Field)]);

    private static readonly ParameterFormat Impression = ParameterFormat.Word(1, 64, "");

    public static readonly ApiParameters AdServe = new(Common,
        [P("placement", ParameterFormat.Word(1, 8, "")), P("format", ParameterFormat.OneOf(AdInventory.RewardFormat, AdInventory.IntersFormat))]);

    public static readonly ApiParameters AdComplete = new(Common,
        [P("impression_id", Impression), P("outcome", ParameterFormat.OneOf(AdService.Rewarded, AdService.Skipped, AdService.Failed))]);

    /// <summary>
    /// The reward claim of a rewarded view: the client's ad record (not trusted; a free spin names the revenue −1),
    /// what the reward is for, and the view.
    /// </summary>
    public static readonly ApiParameters EcpmReward = new(Common,
    [
        P("network_id", Field), P("network_name", Field), P("revenue", ParameterFormat.Number(-1, 1_000_000)), P("type", Field),
        P("task_id", ParameterFormat.Integer(int.MinValue, int.MaxValue)), P("fruit_id", ParameterFormat.Integer(int.MinValue, int.MaxValue)),
        P("impression_id", Impression),
    ]);

    public static readonly ApiParameters SevenDaysFinish = new(Common,
        [P("days", ParameterFormat.Integer(int.MinValue, int.MaxValue)), P("task_id", ParameterFormat.Integer(int.MinValue, int.MaxValue))]);

    /// <summary>"money_box/keys": how many keys the draw spends (the lottery offers 1 and 20).</summary>
    public static readonly ApiParameters MoneyBoxKeys = new(Common, [P("keys", ParameterFormat.Integer(int.MinValue, int.MaxValue))]);
    public static readonly ApiParameters CashApply = new(Common, [P("cash_id", ParameterFormat.Text(1, 64))]);
    public static readonly ApiParameters BindWeChat = new(Common, [P("code", ParameterFormat.Text(1, 512))]);

    /// <summary>The account provider's consent step: the account's name and password.</summary>
    public static readonly ApiParameters AccountAuthorize = new(Common,
        [P("account", ParameterFormat.Word(1, 32, "._-")), P("password", ParameterFormat.Text(8, 128))]);
}
