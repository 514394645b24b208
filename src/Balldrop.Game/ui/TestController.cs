using Balldrop.Engine;

namespace Balldrop.Game;

/// <summary>
/// The debug screen "panel_test": buttons "btn_0" … "btn_11" start a slot round, call up each special item and
/// play each kind of advertisement, then close the screen. A refusal (none left today, one already on the board)
/// is told in a toast and leaves the screen open.
/// </summary>
public class TestController : UIPanelBase
{
    public const int Actions = 12;

    /// <summary>What each button does, with its caption.</summary>
    public static readonly string[] Captions =
    [
        "幸运抽奖", "漂浮红包", "弹框红包", "阻挡红包", "爆金币", "小炸弹", "分裂球", "大美金", "大筹码", "刺球", "插屏广告", "激励视频",
    ];

    bool mWired;

    public override void Init()
    {
        base.Init();
        if (mWired) return;
        mWired = true;
        for (int i = 0; i < Actions; i++)
        {
            int action = i;
            Node.Find("list/btn_" + i)?.GetComponent<Button>()?.OnClick.AddListener(() => OnButton(action));
        }
        GetTrigger("btn_close")?.onPointerClick.Add(Close);
        EngineLog.ExceptionCaught += ShowError;
    }

    public override void OnDestroy() => EngineLog.ExceptionCaught -= ShowError;

    // Every exception the game caught to keep running, on screen for the tester (debug toasts show only with the debug-tips switch).
    static void ShowError(string context, Exception ex) =>
        GameTool.ShowDebugTip("游戏脚本报错了，请截图提交禅道bug: " + ex.Message + "\n" + ex.StackTrace);

    void Close() => UIPanelManager.Instance.HideUI(UIPanelName.UI_PANEL_TEST);

    /// <summary>Runs action <paramref name="i"/>; the refusal's toast instead when it cannot run now.</summary>
    public void OnButton(int i)
    {
        if (Refusal(i) is { } refusal)
        {
            GameTool.ShowTip(refusal, 1.5f);
            return;
        }
        Close();
        var board = GameCanvasController.Current();
        switch (i)
        {
            case 0: board?.StartSlotsOrSuperSlots(false, false); break;
            case 1: NotificationExtension.PostNotification(this, NotificationExtension.MSGT_BeginBagFloat); break;
            case 2: UIPanelManager.Instance.ShowUI(UIPanelName.UI_PANEL_AD_BAG_DIALOG_TIP); break;
            case 3: board?.StartBagSuper(1); break;
            case 4: board?.Specials.StartPopCoin(false, 3); break;
            case 5: board?.StartSmallBomb(3); break;
            case 6: board?.StartSplitBall(5); break;
            case 7: board?.StartBagCoin(5); break;
            case 8: board?.StartBagToken(5); break;
            case 9: board?.StartThornBall(1); break;
            case 10: AdsManager.Shared().ShowIntersVideoWithADPos(AdPos.IntersSpin); break;
            case 11: AdsManager.Shared().ShowRewardVideoWithADPos(AdPos.RewardSpin, ""); break;
        }
    }

    /// <summary>Why action <paramref name="i"/> cannot run now, or null.</summary>
    public static string? Refusal(int i)
    {
        var machine = PlayerManager.Shared().mStateMachine;
        var d = PlayerManager.Shared().mPlayerData;
        if (machine == null) return null;
        return i switch
        {
            1 when machine.GetTodayBagFloatCount() <= 0 => "今天没有漂浮红包生成次数了",
            2 when machine.GetTodayBagDialogCount() <= 0 => "今天没有弹框红包生成次数了",
            3 when machine.GetTodayBagSuperCount() <= 0 => "今天没有阻挡红包生成次数了",
            3 when d.mBagSuperCount > 0 => "奖励区还存在阻挡红包",
            5 when machine.GetTodaySmallBoomCount() <= 0 => "今天没有小炸弹生成次数了",
            5 when d.mSmallBombCount > 0 => "奖励区还存在小炸弹",
            6 when machine.GetSplitBallCount() <= 0 => "今天没有分裂球生成次数了",
            6 when d.mSplitBallCount > 0 => "奖励区还存在分裂球",
            7 when machine.GetTodayBagCoinCount() <= 0 => "今天没有大美金生成次数了",
            7 when d.mBagCoinCount > 0 => "奖励区还存在大美金",
            7 when PlayerManager.Shared().GetPlayerCoin() >= 90 => "当前美金>90了",
            8 when machine.GetTodayBagTokenCount() <= 0 => "今天没有大筹码生成次数了",
            8 when d.mBagTokenCount > 0 => "奖励区还存在大筹码",
            9 when d.mThornBallCount > 0 => "奖励区还存在刺球",
            _ => null,
        };
    }
}
