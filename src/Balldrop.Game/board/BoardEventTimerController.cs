using Balldrop.Engine;

namespace Balldrop.Game;

/// <summary>
/// Party time's repeating rain on game time: every five seconds while it runs the party items rain in. The
/// count-downs of party time and super-slot time belong to the player manager's one-second tick.
/// </summary>
public class BoardEventTimerController : Component
{
    public const float PartyRefreshSeconds = Balldrop.Rules.BoardEventRules.PartyRefreshSeconds;

    float mRefreshIn = -1f;

    public static BoardEventTimerController? Of(GameCanvasController board) => board.Node.GetComponent<BoardEventTimerController>();

    /// <summary>True while the party refresh runs.</summary>
    public bool PartyRefreshRunning => mRefreshIn >= 0f;

    public void RestartPartyRefresh(float firstIn) => mRefreshIn = firstIn;

    public void StopPartyRefresh() => mRefreshIn = -1f;

    public override void Update()
    {
        float dt = Clock.DeltaTime;
        if (dt <= 0f || mRefreshIn < 0f) return;
        var board = GameCanvasController.Current();
        if (board == null || !board.initCompleted) return;
        if ((mRefreshIn -= dt) > 0f) return;
        mRefreshIn += PartyRefreshSeconds;
        board.PartyTimeRefreshRewards();
    }
}
