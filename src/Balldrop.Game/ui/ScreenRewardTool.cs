using MyJsonData;

namespace Balldrop.Game;

/// <summary>What the mission and sign-in screens share: asking "ecpm/reward" for a completed video's reward.</summary>
public static class ScreenRewardTool
{
    public const string RewardFailedToast = "领取奖励失败，请重试";

    /// <summary>Asks the server for the reward of the completed video; <paramref name="paid"/> gets its answer, a failure toasts.</summary>
    public static void Request(int type, int taskId, Action<ECPMRewardResponce> paid)
    {
        APIRequest request = AdsManager.Shared().RequestReward(type, taskId, 1);
        request.AddSuccessedHandlerObject(value =>
        {
            if (value is ECPMRewardResponce answer) paid(answer);
            else GameTool.ShowTip(RewardFailedToast, 1.5f);
        });
        request.AddFailedHandler((code, content, msg) => GameTool.ShowTip(RewardFailedToast, 1.5f));
    }
}
