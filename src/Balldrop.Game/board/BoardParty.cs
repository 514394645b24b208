using System.Numerics;
using Balldrop.Engine;
using Balldrop.Rules;

namespace Balldrop.Game;

/// <summary>
/// Party time: the banner with its count-down, the rows sliding sideways, special items raining in every five
/// seconds, and the rows coming to rest on the grid when it is over.
/// </summary>
public sealed class BoardParty
{
    const int ROW = BoardLayout.Rows;
    const int COL = BoardLayout.Columns;

    readonly GameCanvasController mBoard;

    public BoardParty(GameCanvasController board) => mBoard = board;

    public Node? Banner;
    public Node? Celebration;
    public Node? Guide;
    Node? mLeftMarker;
    Node? mRightMarker;

    /// <summary>The home x of the odd rows' anchor cell (row 1, column 0) and of the even rows' (row 0, column 7).</summary>
    static readonly Vector2 LeftHome = GameCanvasController.GetVector2WithXY(1, 0);
    static readonly Vector2 RightHome = GameCanvasController.GetVector2WithXY(0, 7);

    /// <summary>How fast the rows slide, in board units a second.</summary>
    const float Speed = 160f;

    /// <summary>True while the rows slide: from the start of party time until every row has come to rest.</summary>
    public bool RowsMoving;

    /// <summary>Rows that have come to rest after party time.</summary>
    readonly List<int> mStoppedRows = new(ROW);

    Label? mPartyTimesLabel;
    readonly List<int> mPartyKinds = new(5);

    /// <summary>The kinds the last party rain brought, in the order of the walls they came from.</summary>
    public IReadOnlyList<int> PartyKinds => mPartyKinds;

    /// <summary>True while party time runs or its rows are still coming to rest.</summary>
    public bool IsRunning => PlayerManager.Shared().mPlayerData.mPartyTimeTimes > 0 || RowsMoving;

    public void LookUp(Node root)
    {
        Banner = root.Find("party/party_time");
        Celebration = root.Find("party/party_ani");
        Guide = root.Find("party/party_guide");
        mLeftMarker = root.Find("point/left_x");
        mRightMarker = root.Find("point/right_x");
    }

    /// <summary>Resumes party time a start-up finds still running, or hides its banner.</summary>
    public void Init()
    {
        if (PlayerManager.Shared().mPlayerData.mPartyTimeTimes > 0) StartPartyTime(false);
        else Banner?.SetActive(false);
    }

    /// <summary>
    /// Starts party time from a full meter (<paramref name="ani"/>: the gems fly in, the celebration plays and party
    /// time comes 1.2 s later with two minutes more) or resumes it after a start-up.
    /// </summary>
    public void StartPartyTime(bool ani)
    {
        if (!ani)
        {
            BeginParty(firstRefreshIn: BoardEventTimerController.PartyRefreshSeconds);
            return;
        }
        for (int k = 1; k <= 4; k++)
        {
            var gem = PoolExtension.GetPool(PoolEnums.PoolId.Gem, true);
            if (gem == null) continue;
            if (mBoard.Effects.AnimationParent is { } parent) gem.SetParent(parent);
            gem.LocalScale = Vector2.One;
            gem.LocalPosition = mBoard.Effects.GetWallWorldPos(k);
            gem.DoLocalMove(Vector2.Zero, 1f).SetDelay(0.1f).OnComplete(gem.Destroy);
        }
        Celebration?.GetComponent<PartyCelebrationController>()?.Play();
        mBoard.StartCoroutine(GameTool.DelayToInvoke(() => mBoard.Effects.PlayFloatWordEffect("effect_partytime", Vector2.Zero, null), 0.4f));
        mBoard.StartCoroutine(GameTool.DelayToInvoke(() =>
        {
            mBoard.Slots.Tally.PartyTimes++;
            PlayerManager.Shared().mPlayerData.mPartyTimeTimes += RewardTime.PartyTime;
            BeginParty(firstRefreshIn: 0f);
        }, 1.2f));
    }

    void BeginParty(float firstRefreshIn)
    {
        mStoppedRows.Clear();
        BoardEventTimerController.Of(mBoard)?.RestartPartyRefresh(firstRefreshIn);
        RowsMoving = true;
        if (Banner != null && !Banner.ActiveSelf)
        {
            Banner.SetActive(true);
            // The banner beats and its stars turn while party time lasts.
            Banner.DoKill();
            Banner.LocalScale = Vector2.One;
            Banner.DoScale(1.06f, 0.45f).SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo);
            foreach (var star in Banner.Children)
                if (star.Name.StartsWith("star_", StringComparison.Ordinal)) star.DoRotate(360f, 2f).SetEase(Ease.Linear).SetLoops(-1);
        }
        UpdatePartyTimes();
    }

    /// <summary>Ends party time: the rain stops and the banner goes; the rows run on until they come to rest.</summary>
    public void StopPartyTime()
    {
        BoardEventTimerController.Of(mBoard)?.StopPartyRefresh();
        if (Banner == null) return;
        mBoard.Effects.PlayFloatWordEffect("effect_partyover", Banner.LocalPosition, null);
        Banner.DoKill();
        foreach (var star in Banner.Children) star.DoKill();
        Banner.SetActive(false);
    }

    /// <summary>The banner's count-down, for example "87s".</summary>
    public void UpdatePartyTimes()
    {
        if (Banner == null) return;
        mPartyTimesLabel ??= Banner.Find("times/time")?.GetComponent<Label>();
        if (mPartyTimesLabel != null) mPartyTimesLabel.Text = SuperSlotsController.TimesText(PlayerManager.Shared().mPlayerData.mPartyTimeTimes);
    }

    /// <summary>
    /// Rains four special items in, one from each triangle wall's gem: their kinds and cells are party time's next
    /// fills, which the state machine draws (a token bag and three of split ball, thorn ball and small bomb, with
    /// coin bags and pop coins while the balance is low and few stand on the board).
    /// </summary>
    public void PartyTimeRefreshRewards()
    {
        mPartyKinds.Clear();
        if (GameCanvasController.Machine is not { } machine) return;
        for (int k = 0; k < BoardEventRules.PartyItemsPerRefresh; k++)
        {
            if (!machine.NextPartyFill(out int index, out int kind)) break;
            mPartyKinds.Add(kind);
            CreatePartyReward(kind, index, PartyHp(kind), mBoard.Effects.GetWallWorldPos(k + 1));
        }
    }

    static int PartyHp(int kind) => kind switch
    {
        (int)RewardTag.POPCOIN or (int)RewardTag.SMALLBOMB => 3,
        (int)RewardTag.THORNBALL => 1,
        _ => 5,
    };

    /// <summary>
    /// Places a special item that party time rains in: recorded as a party fill at once, it replaces whatever stands
    /// on its cell while a copy flies from <paramref name="from"/> to the cell.
    /// </summary>
    public void CreatePartyReward(int kind, int index, float hp, Vector2 from) =>
        mBoard.Specials.Create(kind, index, hp, animate: true, from, party: true, record: true);

    /// <summary>
    /// Slides the rows: even rows right, odd rows left, each cell wrapping round at the markers. After party time
    /// each row runs on until its anchor cell is home, stops there, and once all seven rows rest the cells snap to the grid.
    /// </summary>
    public void MoveRows()
    {
        bool over = PlayerManager.Shared().mPlayerData.mPartyTimeTimes <= 0;
        float step = Speed * Clock.FixedStep;
        float left = mLeftMarker?.LocalPosition.X ?? LeftHome.X - BoardLayout.IntervalX;
        float right = mRightMarker?.LocalPosition.X ?? RightHome.X + BoardLayout.IntervalX;
        for (int r = 0; r < ROW; r++)
        {
            if (mStoppedRows.Contains(r))
            {
                if (mStoppedRows.Count < ROW) continue;
                RowsMoving = false;
                for (int i = 0; i < ROW; i++)
                    for (int j = 0; j < COL; j++)
                        if (mBoard.Cells.Holders[i, j] is { } cell) cell.LocalPosition = GameCanvasController.GetVector2WithXY(i, j);
                return;
            }
            bool even = (r & 1) == 0;
            int anchor = even ? COL - 1 : 0;
            float home = even ? RightHome.X : LeftHome.X;
            for (int c = 0; c < COL; c++)
            {
                if (mBoard.Cells.Holders[r, c] is not { } holder) continue;
                var pos = holder.LocalPosition;
                float x = even ? pos.X + step : pos.X - step;
                if (over && c == anchor && (even ? pos.X <= home && x >= home : pos.X >= home && x <= home))
                {
                    x = home;
                    mStoppedRows.Add(r);
                }
                else if (even && x >= right) x = left + (x - right);
                else if (!even && x <= left) x = right - (left - x);
                holder.LocalPosition = new Vector2(x, pos.Y);
            }
        }
    }
}
