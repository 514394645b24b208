using Balldrop.Engine;

namespace Balldrop.Game;

/// <summary>
/// The board events' clock on game time: every second it counts the super-slot and party times down, drops party
/// time's free ball, ends party time and switches back from the super slot machine once its time is over and it
/// has finished; every five seconds of party time it rains the party items in.
/// </summary>
public class BoardEventTimerController : Component
{
    public const float PartyRefreshSeconds = Balldrop.Rules.BoardEventRules.PartyRefreshSeconds;

    float mSecond;
    float mRefreshIn = -1f;

    public static BoardEventTimerController? Of(GameCanvasController board) => board.Node.GetComponent<BoardEventTimerController>();

    /// <summary>True while the party refresh runs.</summary>
    public bool PartyRefreshRunning => mRefreshIn >= 0f;

    public void RestartPartyRefresh(float firstIn) => mRefreshIn = firstIn;

    public void StopPartyRefresh() => mRefreshIn = -1f;

    public override void Update()
    {
        float dt = Clock.DeltaTime;
        if (dt <= 0f) return;
        var board = GameCanvasController.Current();
        if (board == null || !board.initCompleted) return;
        if (mRefreshIn >= 0f && (mRefreshIn -= dt) <= 0f)
        {
            mRefreshIn += PartyRefreshSeconds;
            board.PartyTimeRefreshRewards();
        }
        mSecond += dt;
        if (mSecond < 1f) return;
        mSecond -= 1f;
        Tick(board);
    }

    /// <summary>One second of the count-downs.</summary>
    public void Tick(GameCanvasController board)
    {
        if (GameCanvasController.Machine == null) return;
        var data = PlayerManager.Shared().mPlayerData;
        if (data.mSuperSlotsTimes > 0)
        {
            data.mSuperSlotsTimes--;
            NotificationExtansion.PostNotification(this, NotificationExtansion.MSGT_UpdateSuperSlotsTimes);
        }
        if (data.mSuperSlotsTimes <= 0 && ABTestTool.IsOpenSuperSlots() && board.GetIsShowSuperSlots()
            && board.SuperSlotsMachine is { } super && super.IsEndedSlots())
        {
            bool both = board.slots != null && board.slots.ActiveSelf && board.slots_super!.ActiveSelf;
            board.ChangeSlots(1, !both, false);
        }
        if (data.mPartyTimeTimes > 0)
        {
            data.mPartyTimeTimes--;
            board.UpdatePartyTimes();
            board.StartGameRandom();
            if (data.mPartyTimeTimes <= 0) board.StopPartyTime();
        }
    }
}
