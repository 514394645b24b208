using System.Numerics;
using Balldrop.Engine;
using Balldrop.Rules;

namespace Balldrop.Game;

// Party time: the banner with its count-down, the rows sliding sideways, special items raining in every five
// seconds, and the rows coming to rest on the grid when it is over.
public partial class GameCanvasController
{
    public Node? party_ani;
    /// <summary>Rows that have come to rest after party time.</summary>
    public readonly List<int> party_time_stop_line = new(ROW);

    Label? mPartyTimesLabel;
    readonly List<int> mPartyKinds = new(5);

    /// <summary>The kinds the last party rain brought, in the order of the walls they came from.</summary>
    public IReadOnlyList<int> PartyKinds => mPartyKinds;

    /// <summary>True while party time runs or its rows are still coming to rest.</summary>
    public bool IsPartyRunning => PlayerManager.Shared().mPlayerData.mPartyTimeTimes > 0 || rewardMoved;

    void InitPartyTime()
    {
        if (PlayerManager.Shared().mPlayerData.mPartyTimeTimes > 0) StartPartyTime(false);
        else party_time?.SetActive(false);
        foreach (var balloon in balloons)
        {
            balloon.SetActive(false);
            var collider = balloon.GetComponent<Collider>();
            if (collider != null) collider.Enabled = false;
        }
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
            if (itemAnimationParent != null) gem.SetParent(itemAnimationParent);
            gem.LocalScale = Vector2.One;
            gem.LocalPosition = GetWallWorldPos(k);
            gem.DoLocalMove(Vector2.Zero, 1f).SetDelay(0.1f).OnComplete(gem.Destroy);
        }
        party_ani?.GetComponent<PartyCelebrationController>()?.Play();
        StartCoroutine(GameTool.DelayToInvoke(() => PlayFloatWordEffect("effect_partytime", Vector2.Zero, null), 0.4f));
        StartCoroutine(GameTool.DelayToInvoke(() =>
        {
            mSlotsTally.PartyTimes++;
            PlayerManager.Shared().mPlayerData.mPartyTimeTimes += RewardTime.PartyTime;
            BeginParty(firstRefreshIn: 0f);
        }, 1.2f));
    }

    void BeginParty(float firstRefreshIn)
    {
        party_time_stop_line.Clear();
        BoardEventTimerController.Of(this)?.RestartPartyRefresh(firstRefreshIn);
        rewardMoved = true;
        if (party_time != null && !party_time.ActiveSelf)
        {
            party_time.SetActive(true);
            // The banner beats and its stars turn while party time lasts.
            party_time.DoKill();
            party_time.LocalScale = Vector2.One;
            party_time.DoScale(1.06f, 0.45f).SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo);
            foreach (var star in party_time.Children)
                if (star.Name.StartsWith("star_", StringComparison.Ordinal)) star.DoRotate(360f, 2f).SetEase(Ease.Linear).SetLoops(-1);
        }
        UpdatePartyTimes();
    }

    /// <summary>Ends party time: the rain stops and the banner goes; the rows run on until they come to rest.</summary>
    public void StopPartyTime()
    {
        BoardEventTimerController.Of(this)?.StopPartyRefresh();
        if (party_time == null) return;
        PlayFloatWordEffect("effect_partyover", party_time.LocalPosition, null);
        party_time.DoKill();
        foreach (var star in party_time.Children) star.DoKill();
        party_time.SetActive(false);
    }

    /// <summary>The banner's count-down, for example "87s".</summary>
    public void UpdatePartyTimes()
    {
        if (party_time == null) return;
        mPartyTimesLabel ??= party_time.Find("times/time")?.GetComponent<Label>();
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
        if (Machine is not { } machine) return;
        for (int k = 0; k < BoardEventRules.PartyItemsPerRefresh; k++)
        {
            if (!machine.NextPartyFill(out int index, out int kind)) break;
            mPartyKinds.Add(kind);
            CreatePartyReward(kind, index, PartyHp(kind), GetWallWorldPos(k + 1));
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
        CreateSpecial(kind, index, hp, isAni: true, from, bParty: true, bSync: true);

    /// <summary>
    /// Slides the rows: even rows right, odd rows left, each cell wrapping round at the markers. After party time
    /// each row runs on until its anchor cell is home, stops there, and once all seven rows rest the cells snap to the grid.
    /// </summary>
    void MovePartyRows()
    {
        bool over = PlayerManager.Shared().mPlayerData.mPartyTimeTimes <= 0;
        float step = party_speed * Clock.FixedStep;
        float left = leftObj?.LocalPosition.X ?? party_left.X - BoardLayout.IntervalX;
        float right = rightObj?.LocalPosition.X ?? party_right.X + BoardLayout.IntervalX;
        for (int r = 0; r < ROW; r++)
        {
            if (party_time_stop_line.Contains(r))
            {
                if (party_time_stop_line.Count < ROW) continue;
                rewardMoved = false;
                for (int i = 0; i < ROW; i++)
                    for (int j = 0; j < COL; j++)
                        if (items[i, j] is { } cell) cell.LocalPosition = GetVector2WithXY(i, j);
                return;
            }
            bool even = (r & 1) == 0;
            int anchor = even ? COL - 1 : 0;
            float home = even ? party_right.X : party_left.X;
            for (int c = 0; c < COL; c++)
            {
                if (items[r, c] is not { } holder) continue;
                var pos = holder.LocalPosition;
                float x = even ? pos.X + step : pos.X - step;
                if (over && c == anchor && (even ? pos.X <= home && x >= home : pos.X >= home && x <= home))
                {
                    x = home;
                    party_time_stop_line.Add(r);
                }
                else if (even && x >= right) x = left + (x - right);
                else if (!even && x <= left) x = right - (left - x);
                holder.LocalPosition = new Vector2(x, pos.Y);
            }
        }
    }
}
