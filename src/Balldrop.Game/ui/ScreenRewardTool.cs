using System.Numerics;
using MyJsonData;

namespace Balldrop.Game;

/// <summary>
/// What the mission and sign-in screens share: the server's reward answer read from "ecpm/reward", and its
/// showing. The answer's balances, game state and sign-in state are taken at once, so nothing paid waits on a
/// dialog being looked at.
/// </summary>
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

    /// <summary>
    /// Takes the reward and shows it flying to <paramref name="to"/> (in the board's space; zero: the counter it
    /// goes to); <paramref name="then"/> runs once it has arrived.
    /// </summary>
    public static void Show(ECPMRewardResponce answer, Vector2 to, string intersPos, Action? then)
    {
        var player = PlayerManager.Shared();
        if (answer.sign_info != null && player.mLoginData != null) player.mLoginData.sign_info = answer.sign_info;
        player.TakeServerReward(answer);
        GameTool.ShowTip("恭喜获得 " + AdBagTipPanelBase.AmountText(answer) + (answer.reward_type == 1 ? "" : " 金币"), 1.5f);
        if (GameCanvasController.Current() is { } board)
        {
            var target = to == Vector2.Zero ? (answer.reward_type == 1 ? board.GetHudCoinPos() : board.GetHudTokenPos()) : to;
            board.PlayFloatMoneyAnimation(answer.reward_type, target, false, then);
        }
        else then?.Invoke();
        AdsManager.Shared().ShowIntersVideoWithADPos(intersPos);
    }
}
