using System.Numerics;
using Balldrop.Engine;
using Balldrop.Rules;
using MyJsonData;

namespace Balldrop.Game;

/// <summary>
/// "panel_ad_mission": the day's missions from "daily_task_info", claimable ones first, then those in progress,
/// then the claimed. A finished mission is claimed with a rewarded video at "1010"; the server pays it through
/// "ecpm/reward" (type 4) and its answer rebuilds the list.
/// </summary>
public class ADMissionController : UIPanelBase
{
    /// <summary>Height of a row in the list.</summary>
    public const float RowStep = 200f;

    public Node? mScrollView;
    public Node? content;
    public OnTriggerEvent? mbtnClose;
    public MissionData? mission;
    public readonly List<MissionItemController> rows = [];
    bool mWired;

    public bool IsOpen => Node.ActiveSelf;

    public override void Init()
    {
        base.Init();
        if (mWired) return;
        mWired = true;
        mScrollView ??= Node.Find("ScrollView");
        content ??= mScrollView?.Find("Viewport/Content");
        mbtnClose = GetTrigger("btn_back");
        mbtnClose?.onPointerClick.Add(OnClose);
        NotificationExtension.AddObserver(this, NotificationExtension.MSGT_OnSyncCompleted, NotificationExtension.MSGT_OnRewardedVideoClosed);
    }

    public override void OnOpenUI()
    {
        PlayerManager.Shared().SyncStateToServer(null);
        UpdateUI();
    }

    /// <summary>A sync's answer moves the missions on; a closed list is rebuilt when it opens.</summary>
    public void OnSyncCompleted()
    {
        if (IsOpen) UpdateUI();
    }

    /// <summary>The missions of kinds 1-4 in the order the list shows them: claimable, in progress, claimed.</summary>
    public static List<MissionData> Ordered(IEnumerable<MissionData>? tasks)
    {
        var list = new List<MissionData>();
        if (tasks == null) return list;
        foreach (int status in (int[])[ClaimStatus.Finished, ClaimStatus.InProgress, ClaimStatus.Claimed])
        {
            foreach (var m in tasks)
            {
                if (m.task_type is >= 1 and <= 4 && m.task_status == status) list.Add(m);
            }
        }
        return list;
    }

    public void UpdateUI()
    {
        if (content == null || PlayerManager.Shared().mLoginData == null) return;
        GameCanvasController.PostUpdateBalance(this);
        foreach (var row in rows) PoolManager.Shared().SetPools(PoolEnums.PoolId.Mission, row.Node);
        rows.Clear();
        var missions = Ordered(PlayerManager.Shared().mLoginData!.game_info?.daily_task_info);
        for (int i = 0; i < missions.Count; i++)
        {
            var node = PoolManager.Shared().GetPools(PoolEnums.PoolId.Mission, true);
            if (node?.GetComponent<MissionItemController>() is not { } row) continue;
            node.SetParent(content);
            node.LocalScale = Vector2.One;
            node.LocalPosition = new Vector2(0f, -RowStep * i);
            row.SetContent(missions[i], this);
            rows.Add(row);
        }
    }

    public void Cliamed(MissionData data)
    {
        mission = data;
        switch (AdsManager.Shared().ShowRewardVideoWithADPos(AdPos.RewardMission, AdPosDesc.RewardMission))
        {
            case 1: FunnelTool.Send(FunnelTool.Mission_AD_watch); break;
            case 2: FunnelTool.Send(FunnelTool.Mission_AD_fail); break;
        }
    }

    public void OnRewardedVideoClosed(Notification notification)
    {
        if (notification.data is not true || AdsManager.Shared().RewardAdPos != AdPos.RewardMission || !IsOpen || mission == null) return;
        FunnelTool.FinishMission();
        ScreenRewardTool.Request(AdRewardRules.Mission, mission.task_id, answer =>
        {
            // The list shows the claim at once; the balances follow when the reward dialog is left.
            if (answer.game_info?.daily_task_info is { } tasks && PlayerManager.Shared().mLoginData?.game_info is { } info)
                info.daily_task_info = tasks;
            UpdateUI();
            UIPanelManager.Instance.ShowRewardTips(answer, Vector2.Zero, AdPos.IntersMission, true, () =>
            {
                UpdateUI();
                NotificationExtension.PostNotification(this, NotificationExtension.MSGT_ShowChargeExtraUI);
            });
        });
    }

    public void OnClose() => UIPanelManager.Instance.HideUI(UIPanelName.UI_PANEL_AD_MISSION);
}
