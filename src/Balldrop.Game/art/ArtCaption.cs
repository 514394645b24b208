namespace Balldrop.Game;

/// <summary>
/// Captions for the generated pictures that stand for words (floating words, skill title plates, multiplier
/// badges). The pictures carry no lettering, so whoever shows one puts its caption on a label over it.
/// </summary>
public static class ArtCaption
{
    private static readonly Dictionary<string, string> Captions = new(StringComparer.Ordinal)
    {
        ["effect_partytime"] = "欢乐时刻",
        ["effect_partyover"] = "欢乐时刻结束",
        ["effect_superbag"] = "超级福袋",
        ["effect_super_coin"] = "超级红包",
        ["effect_super_token"] = "超级金币",
        ["effect_superslots"] = "超级抽奖",
        ["effect_slots_chance"] = "抽奖机会",
        ["effect_20balls"] = "+20球",
        ["effect_5balls"] = "+5球",
        ["effect_bigwin"] = "大奖",
        ["effect_booster"] = "加速",
        ["effect_coinblocks"] = "红包砖块",
        ["effect_coinbubble"] = "红包泡泡",
        ["effect_extraballs"] = "额外小球",
        ["effect_luckyfruit"] = "幸运水果",
        ["effect_midas"] = "点石成金",
        ["effect_shining"] = "闪耀",
        ["skill_10balls"] = "10球连发",
        ["skill_reward2x"] = "双倍奖励",
        ["skill_fulfill"] = "填满",
        ["skill_spin_now"] = "立即抽奖",
        ["skill_slow"] = "减速",
        ["skill_pinball"] = "弹力球",
        ["skill_unstop"] = "畅通无阻",
        ["skill_bomb"] = "全屏炸弹",
        ["skill_blocker"] = "彩虹桥",
        ["home_reward_2.0x"] = "x2",
        ["home_reward_3.0x"] = "x3",
        ["home_reward_4.0x"] = "x4",
        ["home_reward_5.0x"] = "x5",
    };

    /// <summary>The caption of a picture name (a golden title plate shares its plain one), or nothing.</summary>
    public static string? For(string name)
    {
        if (Captions.TryGetValue(name, out var caption)) return caption;
        const string golden = "_golden";
        return name.EndsWith(golden, StringComparison.Ordinal) && Captions.TryGetValue(name[..^golden.Length], out caption) ? caption : null;
    }
}
