namespace Balldrop.Protocol;

/// <summary>
/// The members of a sync body: the parameters of "sync/sync" and the members of a login's "sync_data", named once for
/// the client that writes a body and the server that reads it.
/// </summary>
public static class SyncBodyMembers
{
    public const string StageBegin = "stage_begin";
    public const string StageEnd = "stage_end";
    public const string ChangeBeginTime = "change_begin_time";
    public const string ChangeBegin = "change_begin";
    public const string ChangeEnd = "change_end";
    public const string FixSlotsBegin = "fix_slots_begin";
    public const string FixSlotsEnd = "fix_slots_end";
    public const string Command = "command";
    public const string MoneyChange = "money_change";
    public const string ChipsChange = "chips_change";
    public const string JarStage = "jar_stage";
    public const string JarFruitStage = "jar_fruit_stage";
    public const string BallLifeStamp = "ball_lifestamp";
    public const string BallExtra = "ball_extra";
    public const string AdInfo = "ad_info";
    public const string UsersFruit = "users_fruit";

    public const string JarReserve = "jar_reserve";
    public const string JarFruitReserve = "jar_fruit_reserve";
    public const string SkillReserve = "skill_reserve";
    public const string SlotsCommonReserve = "slots_common_reserve";
    public const string SlotsAdReserve = "slots_ad_reserve";
    public const string Fruit1Reserve = "fruit_1_reserve";
    public const string Fruit2Reserve = "fruit_2_reserve";
    public const string SuperSlotsReserve = "super_slots_reserve";

    /// <summary>The queues' end texts, in the order of the rule core's queues.</summary>
    public static readonly string[] Queues =
        [JarReserve, JarFruitReserve, SkillReserve, SlotsCommonReserve, SlotsAdReserve, Fruit1Reserve, Fruit2Reserve, SuperSlotsReserve];
}
