using System.Numerics;
using Balldrop.Engine;

namespace Balldrop.Game;

/// <summary>
/// The board on the node "GameCanvas": its cells and items, the ball launches, the refill, the
/// one-second ball countdown and the effects it plays. Its pieces are split over several files by topic.
/// </summary>
public partial class GameCanvasController : Component
{
    public const string NodeName = "GameCanvas";

    public readonly List<Node> baffles = new();
    public readonly List<Node> balloons = new();

    public bool mRecoverBrickEnable = true;
    public bool initCompleted;
    public bool rewardMoved;
    public bool bUpdataBall;
    public bool bShowBallGuide;
    public bool bShowSiginLayer;

    public Node? itemBallParent;
    public Node? itemAnimationParent;
    public Node? topObj;
    public Node? leftObj;
    public Node? rightObj;
    public Node? slots;
    public Node? slots_super;
    public Node? ball_guide;
    public Node? redeem_guide;
    public Node? party_time;
    public Node? party_guide;
    public Node? key_fly;
    public Vector2 key_start_pos;
    public Vector2 party_left;
    public Vector2 party_right;
    public float party_speed = 160f;

    Node? mBallTimerNode;
    Label? mBallTimerLabel;
    bool mLookedUp;

    // The one-second ball countdown and the refill pauses run on game time: each pause keeps its own
    // count-down of the seconds left until it turns the refill back on.
    bool mBallRecoverRunning;
    float mBallRecoverElapsed;
    readonly List<float> mRecoverBrickResumes = new(8);

    public override void Start()
    {
        LookUpNodes();
        APIManager.Shared().GameStart += OnGameStart;
        LoginManager.ClearBoard += ClearAllReward;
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
        itemParent = Node.Find("item_parent");
        itemBallParent = Node.Find("ball_parent");
        itemAnimationParent = Node.Find("ani_parent");
        slots = Node.Find("slots/slots");
        slots_super = Node.Find("slots/slots_super");
        ball_guide = Node.Find("ball_guide");
        ball_guide?.SetActive(false);
        redeem_guide = Node.Find("redeem_guide");
        redeem_guide?.SetActive(false);
        party_time = Node.Find("party/party_time");
        party_ani = Node.Find("party/party_ani");
        party_guide = Node.Find("party/party_guide");
        topObj = Node.Find("point/top_y");
        leftObj = Node.Find("point/left_x");
        rightObj = Node.Find("point/right_x");
        key_fly = Node.Find("key_fly");
        if (key_fly != null)
        {
            key_fly.SetActive(false);
            key_start_pos = key_fly.LocalPosition;
        }
        party_left = GetVector2WithXY(1, 0);
        party_right = GetVector2WithXY(0, 7);
        mBallTimerNode = Node.Find("buttons/hud_ball_show/ball_timer_down");
        mBallTimerLabel = mBallTimerNode?.GetComponent<Label>();
        SubscribeEvents();
    }

    /// <summary>Builds the board from the stage once the server configuration has arrived.</summary>
    public void Init()
    {
        LookUpNodes();
        SendFunnel("Game_enter");
        mBallRecoverRunning = false;
        mRecoverBrickResumes.Clear();
        mRecoverBrickEnable = true;
        InitRewardParents();
        InitSpring();
        InitRewards();
        InitPartyTime();
        InitSuperSlots();
        mBallRecoverRunning = true;
        mBallRecoverElapsed = 0f;
        OnUpdateBallRecover();
        initCompleted = true;
        party_guide?.SetActive(false);
    }

    void InitSpring()
    {
        foreach (var baffle in baffles)
        {
            var spring = baffle.GetComponent<SpringController>();
            spring?.ResetSpring(GetSpringHp(spring.index));
        }
    }

    public override void FixedUpdate()
    {
        for (int i = mRecoverBrickResumes.Count - 1; i >= 0; i--)
        {
            float left = mRecoverBrickResumes[i] - Clock.FixedStep;
            if (left > 0f)
            {
                mRecoverBrickResumes[i] = left;
                continue;
            }
            mRecoverBrickResumes.RemoveAt(i);
            mRecoverBrickEnable = true;
        }
        if (!initCompleted) return;
        if (mRecoverBrickEnable) RecoverBrick();
        if (rewardMoved) MovePartyRows();
    }

    public override void Update()
    {
        if (!mBallRecoverRunning || Clock.TimeScale <= 0f) return;
        mBallRecoverElapsed += Clock.DeltaTime;
        if (mBallRecoverElapsed < 1f) return;
        mBallRecoverElapsed -= 1f;
        OnUpdateBallRecover();
    }

    /// <summary>
    /// Sets whether the refill runs. Switching it off also starts a delay of its own that switches it back on after
    /// <paramref name="delayTime"/> seconds of game time, whatever later calls do.
    /// </summary>
    public void SetRecoverBrickEnable(bool enable, float delayTime)
    {
        mRecoverBrickEnable = enable;
        if (!enable) mRecoverBrickResumes.Add(delayTime);
    }

    /// <summary>
    /// Refills one free cell per physics step while at least ten cells are free. The state machine's stage says
    /// which cells are free and the server's seeded draw decides the cell and the kind, so the server replays
    /// the same refill; an item the board cannot place keeps the draw for the next step.
    /// </summary>
    public void RecoverBrick()
    {
        var machine = Machine;
        if (machine == null || !machine.NextRefill(out int index, out int kind)) return;
        switch (kind)
        {
            case 1: CreateCoin(index, true, 1f, true); break;
            case 2: CreateToken(index, true, 5f, true); break;
            default: CreateObstacle(index, true); break;
        }
    }

    /// <summary>Refreshes the next-ball countdown under the ball counter.</summary>
    public void OnUpdateBallRecover()
    {
        var machine = Machine;
        int t = machine?.GetNextBallTime() ?? -1;
        if (t < 0)
        {
            if (bUpdataBall)
            {
                bUpdataBall = false;
                PostUpdateBalance(this);
            }
            mBallTimerNode?.SetActive(false);
            RespawnBalloons();
            return;
        }
        if (mBallTimerNode != null)
        {
            mBallTimerNode.SetActive(true);
            if (mBallTimerLabel != null) mBallTimerLabel.Text = FormatNextBallTime(t);
        }
        bUpdataBall = true;
        PostUpdateBalance(this);
        RespawnBalloons();
    }

    public Vector2 GetHudCoinWorldPos() => WorldOf("buttons/hud_coin_show/icon_img");

    public Vector2 GetHudTokenWorldPos() => WorldOf("buttons/hud_token_show/icon_img");

    public Vector2 GetHudChargeWorldPos() => WorldOf("buttons/btn_charge/Image");

    public Vector2 GetHudCoinPos() => Node.InverseTransformPoint(GetHudCoinWorldPos());

    public Vector2 GetHudTokenPos() => Node.InverseTransformPoint(GetHudTokenWorldPos());

    public Vector2 GetHudFruitPos() => Node.InverseTransformPoint(WorldOf("buttons/hud_fruits_show/icon_img"));

    public Vector2 GetHudBallPos() => Node.InverseTransformPoint(WorldOf("buttons/hud_ball_show/icon_img"));

    public Vector2 GetWallWorldPos(int index) => Node.InverseTransformPoint(WorldOf(WallGemPaths[index]));

    // The gems' paths by wall number, built once: party time asks for them on every rain.
    static readonly string[] WallGemPaths = ["", .. Enumerable.Range(1, 4).Select(i => "walls/trigger_wall" + i + "/progress/trunk")];

    Vector2 WorldOf(string path) => Node.Find(path)?.Position ?? Node.Position;

    /// <summary>Puts the moving pot back at the start of its patrol.</summary>
    public void ResetMovePot() => Node.Find("pot_move")?.GetComponent<MovePotController>()?.ResetPatrol();

    public void SetMovePotSpeed(float speed)
    {
        var pot = Node.Find("pot_move")?.GetComponent<MovePotController>();
        pot?.SetSpeed(speed);
    }
}
