/*
 * Forwards the board's calls to player data, sound, panels and notifications, and keeps track of
 * the controller in the running scene. Awake stores the instance, OnDestroy drops it, and Current
 * checks it before handing it out.
 */
using Balldrop.Engine;

namespace Balldrop.Game;

// The services the board calls, gathered in one place.
public partial class GameCanvasController
{
    static GameCanvasController? mCurrent;

    public override void Awake() => mCurrent = this;

    public override void OnDestroy()
    {
        // Another board's Awake may already have replaced the reference, so a board clears it only
        // while it is still its own.
        if (mCurrent == this) mCurrent = null;
        if (!mLookedUp) return;
        APIManager.Shared().GameStart -= OnGameStart;
        LoginManager.ClearBoard -= ClearAllReward;
    }

    /// <summary>The board of the current scene: the controller on the node "GameCanvas", or nothing.</summary>
    public static GameCanvasController? Current()
    {
        // The cached board counts only while undestroyed and in the current scene; otherwise a
        // search by node name replaces it, and a null result makes the next call search again.
        if (mCurrent != null && !mCurrent.IsDestroyed && mCurrent.Node.Scene == Scene.Current) return mCurrent;
        mCurrent = Scene.Current?.FindByName(NodeName, true)?.GetComponent<GameCanvasController>();
        return mCurrent;
    }

    /// <summary>
    /// May be null: StartPopCoin, for one, then falls back to cell -1 and places nothing.
    /// </summary>
    public static StateMachine? Machine => PlayerManager.Shared().mStateMachine;

    public static void PlaySound(string name) => SoundManager.Shared().PlayAudio(name);

    public static void PostUpdateBalance(Component sender) =>
        NotificationExtansion.PostNotification(sender, NotificationExtansion.MSGT_UpdateBalance);

    public static void SendFunnel(string name) => GameTool.SendEvent(name);

    static void ShowPanel(string name) => UIPanelManager.Instance.ShowUI(name);

    static int GetSpringHp(int index) => PlayerManager.Shared().GetSpringHp(index);

    public static void SaveSpringHp(int index, int hp) => PlayerManager.Shared().SaveSpringHp(index, hp);

    public static int GetSuperSlotsTime() => PlayerManager.Shared().GetSpuerSlotsTime();

    public static void AddFruit(int fruitId, int amount) => PlayerManager.Shared().AddFruit(fruitId, amount);

    void SubscribeEvents() =>
        NotificationExtansion.AddObserver(this, NotificationExtansion.MSGT_HideChargeUI, NotificationExtansion.MSGT_ShowHomeUI,
            NotificationExtansion.MSGT_UpdatePartyTimes);
}
