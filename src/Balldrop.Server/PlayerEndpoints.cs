/*
 * Answers a player's requests for the configuration, stores support and attribution records, and
 * lists and settles messages. Apart from Configs, the handlers are static and work on the store
 * session they are given, returning a Reply or throwing an ApiException to refuse. Idfa, Ddi,
 * AliSecurity and Screen differ only in the kind and field names they hand to Record, which
 * applies one shared daily cap. For messages, MessageList gives out the ids that MessageMark later
 * takes to credit the money.
 */
using System.Globalization;
using System.Text.Json;
using MyJsonData;

namespace Balldrop.Server;

/// <summary>Configuration, messages, and the device and attribution records.</summary>
public sealed class PlayerEndpoints(GameDesign design)
{
    /// <summary>
    /// Support records ("idfa", "ddi", "ali/security", "sync/screen") one player may leave in a UTC day, all kinds
    /// together: a run leaves one of the first three and one screen record per splash or interstitial ad.
    /// </summary>
    public const int SupportRecordsPerDay = 200;

    /// <summary>
    /// The document is built for the time of the request, when the reply is written.
    /// </summary>
    public Task<Reply> Configs(ApiRequest r) => Task.FromResult(new Reply(w => design.ConfigDocument(r.Now).WriteTo(w)));

    public static Reply Idfa(ApiRequest r, GameStore.StoreSession s) => Record(r, s, "idfa", "idfa");

    public static Reply Ddi(ApiRequest r, GameStore.StoreSession s) => Record(r, s, "ddi", "protocol", "did", "pkg", "ver");

    public static Reply AliSecurity(ApiRequest r, GameStore.StoreSession s) => Record(r, s, "ali_security", "token");

    private static Reply Record(ApiRequest r, GameStore.StoreSession s, string kind, params string[] names)
    {
        var fields = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (string n in names) fields[n] = r.Require(n);
        // Day number times seconds per day gives the start of the current day, from which records
        // are counted. The test comes before the insert: with 199 records the 200th is still
        // stored, with 200 the next is refused.
        if (s.CountSupportRecords(r.PlayerId, ReportFigures.DayOf(r.Now) * ReportFigures.SecondsPerDay) >= SupportRecordsPerDay)
            throw new ApiException(ApiCode.TooManyRecords, "今日记录已达上限");
        s.AddSupportRecord(r.PlayerId, kind, JsonSerializer.Serialize(fields, ServerJsonContext.Default.DictionaryStringString), r.Now);
        return new(ReplyWriter.EmptyObject);
    }

    public static Reply SetOrganic(ApiRequest r, GameStore.StoreSession s)
    {
        var p = s.LoadPlayer(r.PlayerId)!;
        // Only the exact text "1" counts as organic; anything else is stored as 0.
        p.IsOrganic = r.Require("is_organic") == "1" ? 1 : 0;
        p.OrganicMediaSource = r.Require("organic_media_source");
        s.SavePlayer(p);
        return new(ReplyWriter.EmptyObject);
    }

    public static Reply Screen(ApiRequest r, GameStore.StoreSession s) => Record(r, s, "screen", "network_id", "network_name", "revenue", "type");

    public static Reply MessageList(ApiRequest r, GameStore.StoreSession s)
    {
        // Read here and not in the writer below, so that writing the reply needs only this list
        // and not the session.
        var messages = s.UnmarkedMessages(r.PlayerId);
        return new(w =>
        {
            w.WriteStartArray();
            foreach (var (id, type, text, items) in messages)
            {
                w.WriteStartObject();
                w.WriteNumber("id", id);
                w.WriteString("text", text);
                w.WriteString("type", type);
                w.WritePropertyName("items");
                // The items are already JSON text, so they go in raw; written as a string they
                // would reach the client quoted and escaped.
                w.WriteRawValue(items);
                w.WriteEndObject();
            }
            w.WriteEndArray();
        });
    }

    public static Reply MessageMark(ApiRequest r, GameStore.StoreSession s)
    {
        // Digits only: a sign or a space makes the id invalid.
        if (!long.TryParse(r.Require("message_id"), NumberStyles.None, CultureInfo.InvariantCulture, out long id))
            throw new ApiException(ApiCode.BadRequest, "message_id 无效");
        // Null means there was nothing to mark and is refused, so the money is credited once. Zero
        // is a valid amount: a rejected payout's message carries 0 because the refund was made
        // with the rejection.
        decimal money = s.MarkMessage(r.PlayerId, id) ?? throw new ApiException(ApiCode.NotFound, "消息不存在或已处理");
        var p = s.LoadPlayer(r.PlayerId)!;
        p.Money += money;
        s.SavePlayer(p);
        // The reply carries the balance after the credit.
        return Reply.Of(new BalanceAfterData { balance = ReplyRecords.Balance(p) });
    }
}
