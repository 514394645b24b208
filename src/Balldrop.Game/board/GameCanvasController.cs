using System.Numerics;
using Balldrop.Engine;
using Balldrop.Rules;

namespace Balldrop.Game;

/// <summary>
/// The board on the node "GameCanvas". It owns the board's life (start-up, layout, the frame and physics ticks)
/// and hands every call over to the part that owns the behaviour: <see cref="Cells"/> (cells, items and refill),
/// <see cref="Balls"/> (launches and the ball countdown), <see cref="Specials"/> (special items and balloons),
/// <see cref="Party"/> (party time), <see cref="Slots"/> (the slot machines), <see cref="Changes"/> (whole-board
/// changes), <see cref="Effects"/> (effects and flights) and <see cref="Guides"/> (the home screen's offers).
/// </summary>
public partial class GameCanvasController : Component
{
    public const string NodeName = "GameCanvas";

    public readonly BoardCells Cells;
    public readonly BoardBalls Balls;
    public readonly BoardSpecials Specials;
    public readonly BoardParty Party;
    public readonly BoardSlots Slots;
    public readonly BoardChanges Changes;
    public readonly BoardEffects Effects;
    public readonly BoardGuides Guides;

    public GameCanvasController()
    {
        Cells = new BoardCells(this);
        Balls = new BoardBalls(this);
        Specials = new BoardSpecials(this);
        Party = new BoardParty(this);
        Slots = new BoardSlots(this);
        Changes = new BoardChanges(this);
        Effects = new BoardEffects(this);
        Guides = new BoardGuides(this);
    }

    /// <summary>True from a finished layout until the board is cleared.</summary>
    public bool initCompleted;

    /// <summary>The board's own random source for the drops and cell choices the server does not replay; seeding it makes them repeatable.</summary>
    public Random mRandom = new();

    bool mLookedUp;
    static GameCanvasController? mCurrent;

    public override void Awake() => mCurrent = this;

    public override void Start()
    {
        LookUpNodes();
        APIManager.Shared().GameStart += OnGameStart;
        LoginManager.ClearBoard += ClearAllReward;
    }

    public override void OnDestroy()
    {
        if (mCurrent == this) mCurrent = null;
        if (!mLookedUp) return;
        APIManager.Shared().GameStart -= OnGameStart;
        LoginManager.ClearBoard -= ClearAllReward;
    }

    /// <summary>The board of the current scene: the controller on the node "GameCanvas", or nothing.</summary>
    public static GameCanvasController? Current()
    {
        if (mCurrent != null && !mCurrent.IsDestroyed && mCurrent.Node.Scene == Scene.Current) return mCurrent;
        mCurrent = Scene.Current?.FindByName(NodeName, true)?.GetComponent<GameCanvasController>();
        return mCurrent;
    }

    // The configuration has arrived after a login: lay the board out, then the pot skills and their badges.
    void OnGameStart()
    {
        Init();
        PotSkillController.Instance?.Init();
        PotRewardController.InitAllPots();
    }

    void LookUpNodes()
    {
        if (mLookedUp) return;
        mLookedUp = true;
        Cells.LookUp(Node);
        Balls.LookUp(Node);
        Effects.LookUp(Node);
        Slots.LookUp(Node);
        Guides.LookUp(Node);
        Party.LookUp(Node);
        NotificationExtension.AddObserver(this, NotificationExtension.MSGT_HideChargeUI, NotificationExtension.MSGT_ShowHomeUI,
            NotificationExtension.MSGT_UpdatePartyTimes);
    }

    /// <summary>Builds the board from the stage once the server configuration has arrived.</summary>
    public void Init()
    {
        LookUpNodes();
        SendFunnel("Game_enter");
        Balls.StopClock();
        Cells.ResetRefill();
        Cells.CreateHolders();
        Changes.InitSprings();
        Cells.LayOut();
        Party.Init();
        Specials.HideBalloons();
        Slots.Init();
        Balls.StartClock();
        initCompleted = true;
        Party.Guide?.SetActive(false);
    }

    public override void FixedUpdate()
    {
        Cells.TickRefillPauses();
        if (!initCompleted) return;
        if (Cells.RefillEnabled) Cells.Refill();
        if (Party.RowsMoving) Party.MoveRows();
    }

    public override void Update() => Balls.Update();

    public void SetRandomSeed(int seed)
    {
        mRandom = new Random(seed);
        // The reels' resting positions decide how long the next spins run, so they come from the seed too.
        SlotsMachine?.InitSlotItems();
        SuperSlotsMachine?.InitSlotItems();
    }

    /// <summary>Empties the board and stops its ticks until the next layout.</summary>
    public void ClearAllReward()
    {
        initCompleted = false;
        Cells.Clear();
    }

    // The services the board's parts call.
    public static StateMachine? Machine => PlayerManager.Shared().mStateMachine;

    public static void PlaySound(string name) => SoundManager.Shared().PlayAudio(name);

    public static void PostUpdateBalance(Component sender) =>
        NotificationExtension.PostNotification(sender, NotificationExtension.MSGT_UpdateBalance);

    public static void SendFunnel(string name) => GameTool.SendEvent(name);

    public static void SaveSpringHp(int index, int hp) => PlayerManager.Shared().SaveSpringHp(index, hp);

    public static void AddFruit(int fruitId, int amount) => PlayerManager.Shared().AddFruit(fruitId, amount);

    // Board geometry on the 7 x 8 staggered grid, from the rule core's layout.
    public const int ROW = BoardLayout.Rows;
    public const int COL = BoardLayout.Columns;
    public const int CellCount = BoardLayout.GridSize;

    public static Vector2 GetVector2WithXY(int x, int y)
    {
        var (cx, cy) = BoardLayout.Centre(x, y);
        return new Vector2(cx, cy);
    }

    public static Vector2 GetVector2WithIndex(int index) => GetVector2WithXY(BoardLayout.RowOf(index), BoardLayout.ColumnOf(index));

    public static int GetIndexWithXY(int x, int y) => BoardLayout.SceneIndex(x, y);

    public static ItemPos ConvertIndexToPos(int index) => new(BoardLayout.RowOf(index), BoardLayout.ColumnOf(index));

    /// <summary>The empty tag of a cell: -1 wall, -2 edge cell, 0 interior cell.</summary>
    public static int MaskAt(int index) => BoardLayout.EmptyTag(index);

    /// <summary>The drop x of ball <paramref name="i"/> of a spread launch of <paramref name="count"/>, before the over-the-edge replacement.</summary>
    public static int MultiBallX(int i, int count) => -450 + i * 2 * (900 / count);

    /// <summary>"下一个球:" + mm:ss for the seconds until the next free ball.</summary>
    public static string FormatNextBallTime(int t)
    {
        int minutes = t / 60;
        int seconds = t % 60;
        string mm = t <= 599 ? "0" + minutes : minutes.ToString();
        string ss = seconds < 10 ? "0" + seconds : seconds.ToString();
        return "下一个球:" + mm + ":" + ss;
    }

    /// <summary>Seconds between two cells of all-to-coin turning.</summary>
    public const float AllToCoinStagger = 0.02f;

    /// <summary>Seconds from the big bomb's start to its blast, which kills every brick and obstacle.</summary>
    public const float BombBlastDelay = 0.5f;

    /// <summary>Puts the moving pot back at the start of its patrol.</summary>
    public void ResetMovePot() => Node.Find("pot_move")?.GetComponent<MovePotController>()?.ResetPatrol();

    public void SetMovePotSpeed(float speed)
    {
        var pot = Node.Find("pot_move")?.GetComponent<MovePotController>();
        pot?.SetSpeed(speed);
    }
}
