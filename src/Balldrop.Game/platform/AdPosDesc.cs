/*
 * Pairs a text with the rewarded position of the same name in AdPos; a caller passes both to
 * ShowRewardVideoWithADPos as separate strings, so keep them matched. The desktop host gives the
 * text to its ad provider, or only logs it when no video can start.
 */
namespace Balldrop.Game;

/// <summary>The text handed to the host with each rewarded-video request: what watching the whole video earns.</summary>
public static class AdPosDesc
{
    public const string RewardBall = "观看完整视频，补充小球数";
    public const string RewardMultiple = "观看完整视频，获得多倍金币奖励";
    public const string RewardSlots = "观看完整视频，再进行一次抽奖";
    public const string RewardSkill = "观看完整视频，触发特定技能";
    public const string RewardSpin = "观看完整视频，启动幸运转盘";
    public const string RewardSpinAll = "观看完整视频，获得累积转盘奖励";
    public const string RewardFruit = "观看完整视频，增加今日兑换需要的水果";
    public const string RewardFruitClaim = "观看完整视频，获得兑换水果奖励";
    public const string RewardSigin = "观看完整视频，获得签到奖励";
    public const string RewardMission = "观看完整视频，获得任务奖励";
    public const string RewardBagSuper = "观看完整视频，获得超级金袋奖励";
    public const string RewardBagFloat = "观看完整视频，获得漂浮礼盒奖励";
    public const string RewardBagDialog = "观看完整视频，获得财神送福奖励";
}
