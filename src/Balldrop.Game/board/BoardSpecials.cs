using System.Numerics;
using Balldrop.Engine;
using Balldrop.Rules;

namespace Balldrop.Game;

/// <summary>
/// The special items: where a new one goes, its placement (at once or after a flight), the effects of the
/// breaks, and the balloons.
/// </summary>
public sealed class BoardSpecials
{
    const int CellCount = BoardLayout.GridSize;

    readonly GameCanvasController mBoard;

    public BoardSpecials(GameCanvasController board) => mBoard = board;

    /// <summary>The balloons on the board, shown while the state machine owes them.</summary>
    public readonly List<Node> Balloons = new();

    BoardCells Cells => mBoard.Cells;

    // Scratch list of the small bomb's targets, reused so a blast allocates no list.
    readonly List<int> mBombCells = new(CellCount);

    /// <summary>Where a pop coin flies in from when its placement is animated.</summary>
    public static readonly Vector2 PopCoinStart = new(0f, 753f);

    /// <summary>Special items placed during play and broken, by kind (tags 4–10), for the autoplay report.</summary>
    public readonly int[] Spawned = new int[11];
    public readonly int[] Broken = new int[11];

    readonly List<int> mPopTargets = new(CellCount);
    // Scene cells (bit n for index n) with a pop coin's trail on its way.
    ulong mPopInFlight;
    readonly List<BalloonController> mBalloonOrder = new(3);

    public void StartBagCoin(int hp) => StartSpecial((int)RewardTag.BAGCOIN, hp);

    public void StartBagToken(int hp) => StartSpecial((int)RewardTag.BAGTOKEN, hp);

    public void StartSmallBomb(int hp) => StartSpecial((int)RewardTag.SMALLBOMB, hp);

    public void StartSplitBall(int hp) => StartSpecial((int)RewardTag.SPLITBALL, hp);

    public void StartThornBall(int hp) => StartSpecial((int)RewardTag.THORNBALL, hp);

    public void StartBagSuper(int hp)
    {
        int index = GameCanvasController.Machine?.NextSpecialCell((int)RewardTag.BAGSUPER) ?? -1;
        if (index >= 0) CreateBagSuper(index, hp, true);
    }

    public void StartPopCoin(bool animate, int hp)
    {
        int index = GameCanvasController.Machine?.NextSpecialCell((int)RewardTag.POPCOIN) ?? -1;
        if (index >= 0) CreatePopCoin(index, hp, animate, PopCoinStart, false, true);
    }

    void StartSpecial(int tag, int hp)
    {
        int index = GameCanvasController.Machine?.NextSpecialCell(tag) ?? -1;
        if (index >= 0) Create(tag, index, hp, false, Vector2.Zero, false, true);
    }

    /// <summary>One more balloon is owed; the next one-second tick shows it.</summary>
    public void StartBalloon() => GameCanvasController.Machine?.BalloonCreate();

    public void CreateBagCoin(int index, float hp, bool animate, Vector2 start, bool party, bool record) =>
        Create((int)RewardTag.BAGCOIN, index, hp, animate, start, party, record);

    public void CreateBagToken(int index, float hp, bool animate, Vector2 start, bool party, bool record) =>
        Create((int)RewardTag.BAGTOKEN, index, hp, animate, start, party, record);

    public void CreateSmallBomb(int index, float hp, bool animate, Vector2 start, bool party, bool record) =>
        Create((int)RewardTag.SMALLBOMB, index, hp, animate, start, party, record);

    public void CreatePopCoin(int index, float hp, bool animate, Vector2 start, bool party, bool record) =>
        Create((int)RewardTag.POPCOIN, index, hp, animate, start, party, record);

    public void CreateSplitBall(int index, float hp, bool animate, Vector2 start, bool party, bool record) =>
        Create((int)RewardTag.SPLITBALL, index, hp, animate, start, party, record);

    public void CreateThornBall(int index, float hp, bool animate, Vector2 start, bool party, bool record) =>
        Create((int)RewardTag.THORNBALL, index, hp, animate, start, party, record);

    public void CreateBagSuper(int index, float hp, bool record)
    {
        if (PlaceSpecial((int)RewardTag.BAGSUPER, index, hp, false, record) && Cells.HolderAt(index) is { } holder)
            mBoard.Effects.PlayFloatWordEffect("effect_superbag", Vector2.Zero, holder);
    }

    /// <summary>
    /// Places a special item at once, or after a copy of it has flown from <paramref name="start"/> to the cell. A
    /// flight is recorded as it sets off, on the cell the draw chose then: the item standing there goes at once and
    /// the rules hold the new item from then on, so the cell shows it while the copy flies and nothing the board does
    /// meanwhile can take the cell from it.
    /// </summary>
    public void Create(int tag, int index, float hp, bool animate, Vector2 start, bool party, bool record)
    {
        var holder = Cells.HolderAt(index);
        if (!animate || holder == null)
        {
            PlaceNewSpecial(tag, index, hp, party, record);
            return;
        }
        if (record && !RecordSpecial(tag, index, party)) return;
        Cells.ClearForSpecial(index);
        Cells.Shows(index, tag);
        float scale = tag == (int)RewardTag.SMALLBOMB ? 100f : 1f;
        var landing = new FlightLanding(FlightLandingKind.Special, BoardCells.PoolOfTag(tag), index, tag, hp, party, Sync: false);
        PlayRewardMoveAnimation(start, holder, landing, 1000f, scale);
    }

    /// <summary>The state machine records a new special item; false when it refuses it (its allowance used up).</summary>
    bool RecordSpecial(int tag, int index, bool party)
    {
        if (GameCanvasController.Machine is { } machine)
        {
            var pos = GameCanvasController.ConvertIndexToPos(index);
            if (!(party ? machine.FillAtPartyTime(pos.x, pos.y, tag) : machine.FillAt(pos.x, pos.y, tag))) return false;
        }
        Spawned[tag]++;
        return true;
    }

    void PlaceNewSpecial(int tag, int index, float hp, bool party, bool record)
    {
        if (!PlaceSpecial(tag, index, hp, party, record) || Cells.HolderAt(index) is not { } holder) return;
        if (tag == (int)RewardTag.BAGCOIN) mBoard.Effects.PlayFloatWordEffect("effect_super_coin", Vector2.Zero, holder);
        else if (tag == (int)RewardTag.BAGTOKEN) mBoard.Effects.PlayFloatWordEffect("effect_super_token", Vector2.Zero, holder);
    }

    /// <summary>
    /// Puts a special item into the cell, replacing whatever stands there. With <paramref name="record"/> the state
    /// machine records it first, and a placement it refuses (its allowance used up) places nothing.
    /// </summary>
    bool PlaceSpecial(int tag, int index, float hp, bool party, bool record)
    {
        if (record && !RecordSpecial(tag, index, party)) return false;
        Cells.ClearForSpecial(index);
        var node = PoolExtension.GetPool(BoardCells.PoolOfTag(tag), true);
        if (node == null)
        {
            DebugLog.Log(tag == (int)RewardTag.BAGSUPER ? "从对象池获取超级福袋失败" : ">>>>>从对象池获取特殊道具失败: " + tag);
            return false;
        }
        Cells.Shows(index, tag);
        BoardCells.CountSpecial(tag, 1);
        var holder = Cells.HolderAt(index);
        node.Name = tag == (int)RewardTag.BAGSUPER ? BagSuperNames[index] : SpecialNames[tag];
        if (holder != null) node.SetParent(holder);
        float scale = tag == (int)RewardTag.SMALLBOMB ? 100f : 1f;
        node.LocalScale = new Vector2(scale, scale);
        node.LocalPosition = Vector2.Zero;
        node.GetComponent<Collider>()?.Refresh();
        var reward = node.GetComponent<RewardControllerBase>()!;
        reward.index = index;
        reward.reward_tag = tag;
        reward.isInvincible = false;
        reward.SetHp(hp);
        Cells.Registry.TryAdd(index, reward);
        return true;
    }

    static readonly string[] SpecialNames = ["", "", "", "", "bag_token", "bag_coin", "pop_coin", "small_bomb", "ball_split", "ball_thorn", "bag_super"];
    static readonly string[] BagSuperNames = BoardCells.CellNames("bag_super_");

    /// <summary>A special item of <paramref name="tag"/> broke.</summary>
    public void CountBroken(int tag)
    {
        if (tag >= 0 && tag < Broken.Length) Broken[tag]++;
    }

    /// <summary>
    /// Flies a copy of an item from the landing's pool from <paramref name="pos"/> to <paramref name="target"/>; the
    /// copy cannot be hit on the way, goes back to its pool on arrival, and then the landing is played.
    /// </summary>
    public void PlayRewardMoveAnimation(Vector2 pos, Node target, in FlightLanding landing, float speed, float score)
    {
        var copy = PoolExtension.GetPool(landing.Pool, true);
        var mover = copy?.GetComponent<RewardMoveAniController>() ?? copy?.AddComponent<RewardMoveAniController>();
        if (copy == null || mover == null)
        {
            Land(landing);
            return;
        }
        copy.Name = "move_animation";
        // A pooled item may come back as it broke (its picture hidden or bursting): the copy shows the item it brings.
        if (landing.Kind == FlightLandingKind.Special) copy.GetComponent<RewardControllerBase>()?.SetHp(landing.Hp);
        var collider = copy.GetComponent<Collider>();
        if (collider != null) collider.Enabled = false;
        if (mBoard.Effects.AnimationParent is { } parent) copy.SetParent(parent);
        copy.LocalScale = new Vector2(score, score);
        copy.LocalPosition = pos;
        mover.Play(target, mFlightLanded ??= FlightLanded, landing, speed);
    }

    // One handler for every flight, made once: each mover carries what its landing does.
    Action<RewardMoveAniController>? mFlightLanded;

    void FlightLanded(RewardMoveAniController mover)
    {
        var landing = mover.Landing;
        if (!mover.Node.IsDestroyed) PoolExtension.SetPool(landing.Pool, mover.Node);
        Land(landing);
    }

    void Land(in FlightLanding landing)
    {
        switch (landing.Kind)
        {
            case FlightLandingKind.Special: PlaceNewSpecial(landing.Tag, landing.Cell, landing.Hp, landing.Party, landing.Sync); break;
            case FlightLandingKind.PopCoin: LandPopCoin(landing.Cell); break;
            case FlightLandingKind.PartyMeter: RaisePartyMeter(); break;
        }
    }

    // Tags of the cells a small bomb blows up.
    static readonly int[] BombTargets = [1, 2, 3];

    /// <summary>Kills every brick and obstacle within the small bomb's reach; special items around it stay.</summary>
    public void BoomSmallBomb(Node trans)
    {
        int bomb = Cells.IndexOfHolder(trans);
        if (bomb < 0) return;
        Cells.CellsWithTag(mBombCells, BombTargets);
        foreach (int index in mBombCells)
        {
            if (!SpecialRules.InBombReach(BoardLayout.RowOf(bomb), BoardLayout.ColumnOf(bomb), BoardLayout.RowOf(index), BoardLayout.ColumnOf(index))) continue;
            var reward = Cells.ItemAt(index);
            if (reward != null && !reward.IsDestroyed) reward.Kill();
        }
    }

    /// <summary>
    /// Sends star trails from the pop coin to the cells its break picked (up to ten, which the state machine keeps),
    /// each of which becomes a coin brick when its trail lands; cells whose trails are already flying get no second.
    /// </summary>
    public void BoomPopCoin(Node trans)
    {
        mPopTargets.Clear();
        GameCanvasController.Machine?.PopTargets(mPopTargets);
        for (int k = 0; k < mPopTargets.Count; k++)
        {
            int cell = mPopTargets[k];
            if ((mPopInFlight & (1UL << cell)) != 0) continue;
            mPopInFlight |= 1UL << cell;
            var to = GameCanvasController.GetVector2WithIndex(cell);
            var trail = PoolExtension.GetPool(PoolEnums.PoolId.PopTrail, true);
            if (trail == null)
            {
                LandPopCoin(cell);
                continue;
            }
            trail.Name = "StarTrail";
            if (mBoard.Effects.AnimationParent is { } parent) trail.SetParent(parent);
            trail.LocalScale = new Vector2(100f, 100f);
            trail.LocalPosition = trans.LocalPosition;
            var mover = trail.GetComponent<RewardMoveAniController>();
            if (mover == null)
            {
                LandPopCoin(cell);
                continue;
            }
            // The trail takes distance / (6 × the column interval) seconds.
            mover.Play(to, mFlightLanded ??= FlightLanded, new FlightLanding(FlightLandingKind.PopCoin, PoolEnums.PoolId.PopTrail, cell), 6f * BoardLayout.IntervalX);
        }
    }

    // A special item placed on the cell while the trail flew keeps it.
    void LandPopCoin(int cell)
    {
        mPopInFlight &= ~(1UL << cell);
        if (Cells.TagAt(cell) is >= 4 and <= 10) return;
        if (GameCanvasController.Machine is { } machine && !machine.AllToCoin(BoardLayout.RowOf(cell), BoardLayout.ColumnOf(cell))) return;
        Cells.CreateCoin(cell, true, 1f, false);
    }

    /// <summary>
    /// Three free balls from the split ball's cell, each with its own push; inside the side walls, where party time's
    /// sliding rows may have carried the cell past them.
    /// </summary>
    public void BoomSplitBall(Node trans)
    {
        var p = trans.LocalPosition;
        float inside = BoardSceneTool.WallFace - BoardSceneTool.BallRadius;
        p.X = Math.Clamp(p.X, -inside, inside);
        for (int i = 0; i < SpecialRules.SplitBalls; i++) mBoard.Balls.CreateBall(p, i);
    }

    /// <summary>The ball that broke a thorn ball becomes a thorn ball.</summary>
    public void BoomThornBall(Node other) => other.GetComponent<BallController>()?.ChangeBallType(BallType.Thorn);

    /// <summary>A broken super bag offers its video; a scene without that dialog only logs the break.</summary>
    public void BoomBagSuper()
    {
        if (UIPanelManager.Instance.ShowUI(UIPanelName.UI_PANEL_AD_BAG_SUPER_TIP) == null)
            DebugLog.Log(">>>>>没有超级福袋广告面板: " + UIPanelName.UI_PANEL_AD_BAG_SUPER_TIP);
        GameCanvasController.SendFunnel("Block_token_open");
    }

    /// <summary>
    /// Trails from a popped balloon to the party-time gems, chosen by the meter the walls showed before the pop; the
    /// state machine has added their 10 each, which the walls show when a trail lands.
    /// </summary>
    public void BoomBalloon(Node trans, long meterBefore)
    {
        var (first, second) = BoardEventRules.TrailWalls(meterBefore);
        SendBalloonTrail(trans.LocalPosition, first);
        if (second > 0) SendBalloonTrail(trans.LocalPosition, second);
    }

    void SendBalloonTrail(Vector2 from, int wall)
    {
        var trail = PoolExtension.GetPool(PoolEnums.PoolId.BalloonTrail, true);
        var mover = trail?.GetComponent<RewardMoveAniController>();
        if (trail == null || mover == null)
        {
            RaisePartyMeter();
            return;
        }
        trail.Name = "balloon_trail";
        if (mBoard.Effects.AnimationParent is { } parent) trail.SetParent(parent);
        trail.LocalScale = new Vector2(100f, 100f);
        trail.LocalPosition = from;
        mover.Play(mBoard.Effects.GetWallWorldPos(wall), mFlightLanded ??= FlightLanded, new FlightLanding(FlightLandingKind.PartyMeter, PoolEnums.PoolId.BalloonTrail, -1), 1000f);
    }

    void RaisePartyMeter() => NotificationExtension.PostNotification(mBoard, NotificationExtension.MSGT_UpdatePartyTimePress);

    /// <summary>Every balloon hidden and not hittable until the state machine owes it.</summary>
    public void HideBalloons()
    {
        foreach (var balloon in Balloons)
        {
            balloon.SetActive(false);
            var collider = balloon.GetComponent<Collider>();
            if (collider != null) collider.Enabled = false;
        }
    }

    /// <summary>Shows hidden balloons, in a random order, until as many are shown as the state machine owes.</summary>
    public void RespawnBalloons()
    {
        var machine = GameCanvasController.Machine;
        if (machine == null || Balloons.Count != SpecialRules.MaxBalloons) return;
        int owed = machine.GetBalloonCount();
        int shown = 0;
        foreach (var balloon in Balloons)
            if (balloon.ActiveSelf) shown++;
        if (shown >= owed) return;
        mBalloonOrder.Clear();
        foreach (var balloon in Balloons)
            if (balloon.GetComponent<BalloonController>() is { } controller) mBalloonOrder.Add(controller);
        for (int i = 0; i < mBalloonOrder.Count; i++)
        {
            int j = mBoard.mRandom.Next(mBalloonOrder.Count);
            (mBalloonOrder[i], mBalloonOrder[j]) = (mBalloonOrder[j], mBalloonOrder[i]);
        }
        foreach (var balloon in mBalloonOrder)
        {
            if (owed - shown <= 0) break;
            if (balloon.Node.ActiveSelf) continue;
            balloon.ResetPosition();
            shown++;
        }
    }
}
