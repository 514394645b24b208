using System.Globalization;
using System.Text.Json.Nodes;
using Balldrop.Protocol;
using Balldrop.Rules;
using MyJsonData;

namespace Balldrop.Game;

/// <summary>
/// Keeps the remote configuration document and answers typed questions about it: hit values,
/// reward tables, the fruit catalogue, sign-in rewards, cash-out options, piggy-bank multipliers,
/// ad unit ids and the daily refresh moments. Until the document arrives every question gets its
/// neutral answer (nothing, 0, an empty list, the fallback ids).
/// </summary>
public sealed class ConfigManager : SingletonBase<ConfigManager>
{
    public JsonNode? mConfig;
    public JsonNode? mCash;
    public JsonNode? mScreen;
    public SiginData? mSignin;
    public HitConfg? mHit;
    public List<BoxConfig>? mBox;
    /// <summary>The fruit catalogue: the entries of levels 1–3, each with its rank within its level as "order".</summary>
    public JsonObject mFruits = new();


    /// <summary>Takes the "data" of the configuration reply, replacing everything held before.</summary>
    public void Init(JsonNode? jsonData)
    {
        mConfig = jsonData;
        mCash = Member(jsonData, "cash");
        mScreen = Member(jsonData, "screen_configs");
        mSignin = MapRecord<SiginData>(Member(jsonData, "sign_reward_configs"));
        mHit = MapRecord<HitConfg>(Member(jsonData, "hit_configs"));
        mBox = MapRecord<List<BoxConfig>>(Member(jsonData, "money_box_configs"));
        mFruits = BuildFruitCatalogue(Member(jsonData, "fruit_configs"));
        AndroilHostTool.Current.SetIsHideSplash(JsonTool.GetInt(mScreen, "show", 1) != 1);
    }

    private static JsonNode? Member(JsonNode? node, string key) =>
        node is JsonObject obj && obj.TryGetPropertyValue(key, out var value) ? value : null;

    private static T? MapRecord<T>(JsonNode? node) where T : class
    {
        if (node == null)
            return null;
        string json = node.ToJsonString();
        if (RecordJson.TryDeserialize<T>(json, out var record, out _))
            return record;
        DebugLog.LogError("json转model失败: " + json);
        return null;
    }

    private static JsonObject BuildFruitCatalogue(JsonNode? fruitConfigs)
    {
        var catalogue = new JsonObject();
        if (fruitConfigs is not JsonObject entries)
            return catalogue;
        Span<int> perLevel = stackalloc int[4];
        foreach (var (key, value) in entries)
        {
            int level = JsonTool.GetInt(value, "level", 0);
            if (level < 1 || level > 3 || value is not JsonObject entry)
                continue;
            var copy = (JsonObject)entry.DeepClone();
            copy["order"] = ++perLevel[level];
            catalogue[key] = copy;
        }
        return catalogue;
    }

    /// <summary>The value at a "#"-separated member path from the document root; none when any step is missing or not an object.</summary>
    public JsonNode? ConfigAt(string path)
    {
        JsonNode? node = mConfig;
        foreach (string step in path.Split('#'))
        {
            if (node is not JsonObject obj || !obj.TryGetPropertyValue(step, out node))
                return null;
        }
        return node;
    }

    /// <summary>Member <paramref name="key"/> of the top-level object <paramref name="feature"/> as an int.</summary>
    public int GetInt(string feature, string key, int defaultValue)
    {
        if (Member(mConfig, feature) is not JsonObject obj)
            return defaultValue;
        return JsonTool.GetInt(obj, key, defaultValue);
    }

    /// <summary>The value of one hit: 1 coin brick, 2 token brick, 3 obstacle, 4 token bag, 5 coin bag; 0 otherwise.</summary>
    public double GetHitValue(int type)
    {
        if (mHit == null)
            return 0;
        return type switch
        {
            RewardValue.TypeCoin => mHit.coin,
            RewardValue.TypeToken => mHit.token,
            RewardValue.TypeObstacle => mHit.obstacle,
            RewardValue.TypeBagToken => mHit.bagtoken,
            RewardValue.TypeBagCoin => mHit.bagcoin,
            _ => 0,
        };
    }

    private RuleConfig mRules = RuleConfig.Empty;
    private HitConfg? mRulesHit;
    private JsonNode? mRulesConfig;

    /// <summary>
    /// What hits pay and the pot, slot and ad-skill tables, as the game's rules read them: hit values as
    /// decimals (15 significant digits), table amounts as the decimal of their float. Hits arrive at physics
    /// rate, so this is built once per configuration document rather than once per hit.
    /// </summary>
    public RuleConfig Rules
    {
        get
        {
            if (!ReferenceEquals(mHit, mRulesHit) || !ReferenceEquals(mConfig, mRulesConfig))
            {
                mRules = new RuleConfig
                {
                    HitCoin = (decimal)GetHitValue(RewardValue.TypeCoin),
                    HitToken = (decimal)GetHitValue(RewardValue.TypeToken),
                    HitObstacle = (decimal)GetHitValue(RewardValue.TypeObstacle),
                    HitBagToken = (decimal)GetHitValue(RewardValue.TypeBagToken),
                    HitBagCoin = (decimal)GetHitValue(RewardValue.TypeBagCoin),
                    JarReward = RuleTable(StateMachine.JarRewardPath),
                    SlotsReward = RuleTable(StateMachine.SlotsRewardPath),
                    SkillReward = RuleTable(StateMachine.SkillRewardPath),
                };
                mRulesHit = mHit;
                mRulesConfig = mConfig;
            }
            return mRules;
        }
    }

    private RewardRule[] RuleTable(string path)
    {
        var list = GetRewardConfigList(path);
        if (list == null)
            return [];
        var table = new RewardRule[list.Count];
        for (int i = 0; i < table.Length; i++)
            table[i] = new RewardRule(list[i].order, (int)list[i].type, (decimal)list[i].amount);
        return table;
    }

    /// <summary><see cref="GetHitValue"/> as the rules pay it.</summary>
    public decimal GetHitAmount(int type) => type switch
    {
        RewardValue.TypeCoin => Rules.HitCoin,
        RewardValue.TypeToken => Rules.HitToken,
        RewardValue.TypeObstacle => Rules.HitObstacle,
        RewardValue.TypeBagToken => Rules.HitBagToken,
        RewardValue.TypeBagCoin => Rules.HitBagCoin,
        _ => 0,
    };

    /// <summary>The piggy-bank value of an ad worth <paramref name="value"/>, by the ads watched today.</summary>
    public decimal GetChargeValue(decimal value) =>
        GetChargeValue(value, PlayerManager.Shared().mStateMachine?.GetTotalAdCount() ?? 0);

    /// <summary>
    /// <paramref name="value"/> times the multiple of the first piggy-bank step whose limit covers
    /// <paramref name="adsToday"/>; 0 past the last step.
    /// </summary>
    public decimal GetChargeValue(decimal value, int adsToday)
    {
        if (mBox == null)
            return 0;
        foreach (var box in mBox)
            if (box.limit >= adsToday)
                return value * (decimal)box.multiple;
        return 0;
    }

    /// <summary>The first piggy-bank step's extra for the first ad; 0 without steps.</summary>
    public decimal GetFirstChargeValue() =>
        mBox is { Count: > 0 } ? (decimal)mBox[0].first_extra : 0;

    /// <summary>The reward table at <paramref name="path"/>, in array order; none when it is not an array.</summary>
    public List<RewardConfig>? GetRewardConfigList(string path)
    {
        if (ConfigAt(path) is not JsonArray array)
            return null;
        var list = new List<RewardConfig>(array.Count);
        foreach (var element in array)
        {
            list.Add(new RewardConfig
            {
                order = JsonTool.GetInt(element, "order", 0),
                type = (ITEM_ID)JsonTool.GetInt(element, "type", 0),
                amount = JsonTool.GetFloat(element, "amount", 0f),
            });
        }
        return list;
    }

    /// <summary>The first entry of the table at <paramref name="path"/> with <paramref name="order"/>; none when absent.</summary>
    public RewardConfig? GetRewardConfig(string path, int order)
    {
        if (ConfigAt(path) is not JsonArray array)
            return null;
        foreach (var element in array)
        {
            if (JsonTool.GetInt(element, "order", 0) != order)
                continue;
            return new RewardConfig
            {
                order = order,
                type = (ITEM_ID)JsonTool.GetInt(element, "type", 0),
                amount = JsonTool.GetFloat(element, "amount", 0f),
            };
        }
        return null;
    }

    /// <summary>The catalogue entry of fruit index <paramref name="order"/> (1–25); none when the catalogue lacks it.</summary>
    public JsonNode? GetFruitConfig(int order) =>
        mFruits.TryGetPropertyValue(order.ToString(CultureInfo.InvariantCulture), out var entry) ? entry : null;

    /// <summary>Level and within-level order of fruit index <paramref name="fruitIndex"/>; (0, 0) when the catalogue lacks it.</summary>
    public (int level, int order) GetFruitLevelAndOrder(int fruitIndex)
    {
        var entry = GetFruitConfig(fruitIndex);
        if (entry == null)
            return (0, 0);
        return (JsonTool.GetInt(entry, "level", 0), JsonTool.GetInt(entry, "order", 0));
    }

    /// <summary>The sign-in reward of day 1–7; none for other days or without sign-in rewards.</summary>
    public SiginDataItem? GetSignInItemWithDay(int day) => mSignin == null ? null : day switch
    {
        1 => mSignin.day_1,
        2 => mSignin.day_2,
        3 => mSignin.day_3,
        4 => mSignin.day_4,
        5 => mSignin.day_5,
        6 => mSignin.day_6,
        7 => mSignin.day_7,
        _ => null,
    };

    /// <summary>The cash-out options paid from cash (type 1) or tokens (type 2), by ascending amount paid out.</summary>
    public List<CashItem> GetCashList(int type)
    {
        var list = new List<CashItem>();
        if (mCash is not JsonArray array)
            return list;
        string wanted = type.ToString(CultureInfo.InvariantCulture);
        foreach (var element in array)
        {
            var item = MapRecord<CashItem>(element);
            if (item != null && item.in_type == wanted)
                list.Add(item);
        }
        list.Sort((a, b) => OutAmount(a).CompareTo(OutAmount(b)));
        return list;
    }

    private static float OutAmount(CashItem item) =>
        float.TryParse(item.out_amount, NumberStyles.Float, CultureInfo.InvariantCulture, out float amount) ? amount : 0f;

    /// <summary>Rewarded-video ad unit ids for this user's video tag.</summary>
    public string[] GetRewardVideoADID() =>
        GetAdUnits("video", ABTestTool.GetServerABTestInfo(ABTestType.video), ConstantsTool.MopubRewardUnits());

    /// <summary>Interstitial ad unit ids for this user's video tag.</summary>
    public string[] GetIntersVideoADID() =>
        GetAdUnits("pic_inter", ABTestTool.GetServerABTestInfo(ABTestType.video), ConstantsTool.MopubIntersUnits());

    /// <summary>
    /// The ids under "ad_unit" → <paramref name="kind"/> → "custom": the list of <paramref name="tag"/>;
    /// without a tag the "A" list, else the "X" list; <paramref name="fallback"/> when the list is missing.
    /// </summary>
    public string[] GetAdUnits(string kind, string? tag, string[] fallback)
    {
        if (ConfigAt("ad_unit#" + kind + "#custom") is not JsonObject custom)
            return fallback;
        JsonNode? list;
        if (string.IsNullOrEmpty(tag))
        {
            if (!custom.TryGetPropertyValue("A", out list) && !custom.TryGetPropertyValue("X", out list))
                return fallback;
        }
        else if (!custom.TryGetPropertyValue(tag, out list))
        {
            return fallback;
        }
        if (list is not JsonArray ids)
            return fallback;
        var result = new string[ids.Count];
        for (int i = 0; i < ids.Count; i++)
            result[i] = ids[i] is JsonNode id ? JsonTool.TextOf(id) : "";
        return result;
    }

    /// <summary>Seconds until the next daily re-login moment by the server clock.</summary>
    public long GetTimesPassDay() => GetTimesPassDay(APIManager.Shared().GetServerTime());

    /// <summary>
    /// Seconds until the next daily re-login moment; 0 when it has passed or none is configured. The piggy-bank
    /// countdown reads it every second, so an integer stamp or the text of one is read without making a string.
    /// </summary>
    public long GetTimesPassDay(long now)
    {
        if (Member(Member(mConfig, "refresh"), "login") is not JsonArray stamps || stamps.Count == 0 || stamps[0] is not JsonValue first)
            return 0;
        if (!first.TryGetValue(out long stamp)
            && !long.TryParse(first.TryGetValue(out string? text) ? text : JsonTool.TextOf(first), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out stamp))
            return 0;
        return Math.Max(0, stamp - now);
    }
}
