using System;
using System.Collections;
using MyJsonData;

namespace Balldrop.Game;

// When to sync and what to do with the answer. The journal is sent a few seconds after play
// pauses, at least every 30 s during long play, and at once when a queue runs low.
public partial class PlayerManager
{
    /// <summary>The sync request in flight, or null.</summary>
    public APIRequest? syncRequest;
    /// <summary>Another sync was asked for while one was in flight.</summary>
    public bool waitSync;
    /// <summary>The exhausted-queue dialog has been opened in this run.</summary>
    public bool LostConnectCacheOp;
    public long lastStateMachineSyncTime;
    public long lastStateMachineChangeTime;
    public int lastStateMachineChangeIndex;

    Balldrop.Engine.Coroutine? mMonitorRoutine;

    /// <summary>(Re)starts the one-second monitor on game time, first run one second from now.</summary>
    public void StartStateMachineMonitor()
    {
        if (mMonitorRoutine != null) StopCoroutine(mMonitorRoutine);
        mMonitorRoutine = StartCoroutine(MonitorLoop());
    }

    IEnumerator MonitorLoop()
    {
        while (true)
        {
            yield return new Balldrop.Engine.WaitForSeconds(1f);
            StateMachineMonitor();
        }
    }

    public void StateMachineMonitor()
    {
        StateMachine? machine = mStateMachine;
        if (machine == null) return;
        long now = APIManager.Shared().GetServerTime();
        if (!machine.mStateChange.HasChange())
        {
            lastStateMachineSyncTime = now;
            return;
        }
        if (lastStateMachineSyncTime + 30 < now)
        {
            DebugLog.Log(">>>>>有改变，且与上次同步时间大于30s，开始同步");
            SyncStateToServer(null);
        }
        else if (machine.NeedSync())
        {
            DebugLog.Log(">>>>>有改变，有队列快要用完了，开始同步");
            SyncStateToServer(null);
        }
        else if (machine.mStateChange.GetChangeIndex() > lastStateMachineChangeIndex)
        {
            lastStateMachineChangeIndex = machine.mStateChange.GetChangeIndex();
            lastStateMachineChangeTime = now;
        }
        else if (lastStateMachineChangeTime + 5 < now)
        {
            DebugLog.Log(">>>>>有改变，且与上次同步时间大于5s，开始同步");
            SyncStateToServer(null);
        }
    }

    /// <summary>Sends every unacknowledged section now; <paramref name="back"/> runs after a merged answer.</summary>
    public void SyncStateToServer(Action? back)
    {
        StateMachine? machine = mStateMachine;
        if (machine == null)
        {
            DebugLog.Log(">>>>>调用同步方法，但是没有状态机，不予同步");
            syncRequest = null;
            return;
        }
        if (!machine.mStateChange.HasChange())
        {
            DebugLog.Log(">>>>>调用同步方法，但是没有改变，不予同步");
            syncRequest = null;
            return;
        }
        machine.NextSection();
        StateChangeShot joined = machine.JoinStageChangeShot();
        APIManager api = APIManager.Shared();
        if (syncRequest != null)
        {
            waitSync = true;
            if (joined.mBeginIndex < joined.mEndIndex)
                api.CacheShot(joined, machine.JoinMoneyChangeShot(), machine.JoinChipsChangeShot(), true);
            DebugLog.Log(">>>>>调用同步方法，但是正在同步，等待上次同步完成");
            return;
        }
        DebugLog.Log(">>>>>发出同步请求");
        waitSync = false;
        lastStateMachineSyncTime = api.GetServerTime();
        APIRequest? request = api.SyncState(joined, machine.JoinMoneyChangeShot(), machine.JoinChipsChangeShot());
        syncRequest = request;
        if (request == null) return;
        request.AddSuccessedHandlerObject(obj => OnSyncSuccess(request, obj as SyncData, back));
        request.AddFailedHandler((code, content, msg) => OnSyncFailed(request, code, msg));
        if (!api.GetLoginSuccess() && syncRequest != null)
        {
            DebugLog.Log(">>>>>用户不在线，但是还在同步，清除掉同步消息");
            syncRequest = null;
        }
    }

    void OnSyncSuccess(APIRequest request, SyncData? data, Action? back)
    {
        DebugLog.Log(">>>>>完成同步请求");
        if (syncRequest == request) syncRequest = null;
        if (data != null && mStateMachine != null)
        {
            // A game state that cannot be merged throws before anything has changed, and the request's
            // failure path (OnSyncFailed) takes over.
            mStateMachine.SyncSuccess(data.game_info, data.daily_video_times);
            SetBalance(data.balance);
            SetCharge(data.money_box_info);
            if (data.money_box_info != null && data.money_box_info.claim == 1)
                UIPanelManager.Instance.ShowUI(UIPanelName.UI_PANEL_CHARGE);
            back?.Invoke();
        }
        else
        {
            DebugLog.Log("同步消息的成功回调，解析的syncdata出错");
        }
        if (waitSync) SyncStateToServer(null);
    }

    void OnSyncFailed(APIRequest request, long code, string? reason)
    {
        if (syncRequest == request) syncRequest = null;
        if (IsBodyRefusal(code))
        {
            OnSyncRefused(request, code, reason ?? "");
            return;
        }
        DebugLog.Log(">>>>>同步失败，弹出断网提示");
        LoginManager.Instance?.OpenLostConnect();
    }

    /// <summary>The server's codes for a body it read and will not apply: malformed (1001) or not replayable (2001–2999).</summary>
    public static bool IsBodyRefusal(long code) => code == 1001 || code is >= 2001 and <= 2999;

    /// <summary>
    /// The server applied none of the refused body, so none of its winnings count: the body is kept for support,
    /// the sections and the cache holding it are dropped, and a new login takes the state and balances the server holds.
    /// </summary>
    void OnSyncRefused(APIRequest request, long code, string reason)
    {
        RefusedBodyTool.Keep(request.path, code, reason, request.Body ?? "", PlayedSince(request));
        mStateMachine = null;
        waitSync = false;
        PlayerData.SetStateCache("");
        LoginManager.Instance?.Restart();
    }

    /// <summary>
    /// Everything the machine journaled beyond the refused body, as the body that would carry it, or null: it
    /// follows the refused commands, so the server cannot take it either, and it is kept with them.
    /// </summary>
    string? PlayedSince(APIRequest refused)
    {
        StateMachine? machine = mStateMachine;
        if (machine == null) return null;
        machine.NextSection();
        StateChangeShot joined = machine.JoinStageChangeShot();
        long sentEnd = JsonTool.GetLong(refused.forms, "change_end", long.MaxValue);
        if (joined.mEndIndex <= sentEnd) return null;
        return APIManager.Shared().CacheShot(joined, machine.JoinMoneyChangeShot(), machine.JoinChipsChangeShot(), false)?.ToJsonString();
    }

    /// <summary>
    /// Per-frame check: a queue that ran dry while play goes on forces a new login, once per run.
    /// </summary>
    public void CheckLostConnectFrame(bool gameTimeRuns)
    {
        if (!gameTimeRuns || LostConnectCacheOp || mStateMachine == null) return;
        if (!APIManager.Shared().GetLoginSuccess()) return;
        if (!mStateMachine.CheckNetworkLostConnect()) return;
        LostConnectCacheOp = true;
        // No request failed: the last reply's queue ran dry, and the failure says which.
        LoginManager.Instance?.OpenLostConnect(new RequestFailure(APIManager.MGS_SYNC, 1000,
            "game_info." + mStateMachine.ExhaustedQueue + " 用完了, 需要重新登录"));
    }
}
