/*
 * Gives the rest of the game one object to call for the whole board while the behaviour lives in
 * the parts Cells, Balls, Specials, Party, Slots, Changes, Effects and Guides. Nothing is stored
 * here: the properties read their part again on each access, so a part has to exist before a
 * member that leads to it is used. Keep rules and state in the owning part; a member here only
 * passes arguments on, apart from the list-returning GetIndexListWithTag, which also creates its
 * result.
 */
using System.Numerics;
using Balldrop.Engine;

namespace Balldrop.Game;

// The board's entry points the rest of the game calls, each handed over to the part that owns the behaviour.
public partial class GameCanvasController
{
    // Cells, items and refill.
    public Node?[,] items => Cells.Holders;
    public Dictionary<int, RewardControllerBase> CacheReward => Cells.Registry;

    public bool mRecoverBrickEnable
    {
        get => Cells.RefillEnabled;
        set => Cells.RefillEnabled = value;
    }

    /// <summary>
    /// BombAllItems passes false with 1.4: its blast comes at 0.5 s, so the blown board stays
    /// visible for about 0.9 s before the refill resumes.
    /// </summary>
    public void SetRecoverBrickEnable(bool enable, float delayTime) => Cells.SetRefillEnabled(enable, delayTime);
    public Node? GetItemHolder(int index) => Cells.HolderAt(index);
    public RewardControllerBase? GetRewardWithIndex(int index) => Cells.ItemAt(index);
    /// <summary>
    /// The result matters: IsCanCreateBaseReward takes false to mean the item was not handed back,
    /// and destroys its node itself.
    /// </summary>
    public bool DestroyReward(int index) => Cells.Remove(index);
    // A cell's tag is read from the rule state; writing one claims the cell ahead of the rules until an item is
    // placed on it or removed from it, and a reset shows the empty board's tag.
    public void SetItemsDataWithIndex(int index, int tag) => Cells.Claim(index, tag);
    /// <summary>
    /// A claim hides what the cell held, so read the tag before claiming; ChangeAllToCoinBrick
    /// saves each old tag first because it may have to restore it.
    /// </summary>
    public int GetItemsDataWithIndex(int index) => Cells.TagAt(index);
    public int GetOriginalItemIndexValue(int index) => MaskAt(index);
    /// <summary>
    /// ClearAllReward passes -1, which is no cell, to reset the whole grid at once.
    /// </summary>
    public void ResetItemsData(int index) => Cells.ShowEmpty(index);
    public int GetItemCountWithTag(int tag) => Cells.CountWithTag(tag);
    /// <summary>
    /// AddCoinBrickToScene reuses its list without clearing it and then trusts Count, so the fill
    /// must start from an empty list. Don't refill a list while a foreach is running over it.
    /// </summary>
    public void GetIndexListWithTag(List<int> result, ReadOnlySpan<int> tags) => Cells.CellsWithTag(result, tags);

    public List<int> GetIndexListWithTag(ReadOnlySpan<int> tags)
    {
        // A fresh list, because the result may outlive the call: TurnToCoins walks it at 0.02 s a
        // cell, so 11 cells take 0.2 s, and a shared list could be refilled meanwhile.
        var result = new List<int>();
        Cells.CellsWithTag(result, tags);
        return result;
    }

    /// <summary>
    /// With bSync true the rules are asked before the brick is placed and may refuse it; callers
    /// that already got a yes from AllToCoin pass false.
    /// </summary>
    public void CreateCoin(int index, bool showAni, float hp, bool bSync) => Cells.CreateCoin(index, showAni, hp, bSync);
    public void CreateToken(int index, bool showAni, float hp, bool bSync) => Cells.CreateToken(index, showAni, hp, bSync);
    /// <summary>
    /// The change is added to the counter, so a removal passes -1.
    /// </summary>
    public static void CountSpecial(int tag, int change) => BoardCells.CountSpecial(tag, change);

    // Balls and launch.
    public Node? itemBallParent => Balls.BallParent;
    public Node? topObj => Balls.TopMarker;
    public void StartGame(Vector2 pos) => Balls.StartGame(pos);
    public void StartGameRandom() => Balls.StartGameRandom();
    /// <summary>
    /// Null when the pool gives no node or the node has no BallController, so check the result
    /// before using it.
    /// </summary>
    public BallController? CreateBall(Vector2 pos, int forceIndex) => Balls.CreateBall(pos, forceIndex);
    public int GetBallsInPlay() => Balls.CountInPlay();
    public void ContinuousStartBall() => Balls.ContinuousStartBall();

    // Special items and balloons.
    public List<Node> balloons => Specials.Balloons;
    public int[] mSpecialSpawned => Specials.Spawned;
    public int[] mSpecialBroken => Specials.Broken;
    public void StartBagCoin(int hp) => Specials.StartBagCoin(hp);
    public void StartBagToken(int hp) => Specials.StartBagToken(hp);
    public void StartSmallBomb(int hp) => Specials.StartSmallBomb(hp);
    public void StartSplitBall(int hp) => Specials.StartSplitBall(hp);
    public void StartThornBall(int hp) => Specials.StartThornBall(hp);
    public void StartBagSuper(int hp) => Specials.StartBagSuper(hp);
    public void StartBalloon() => Specials.StartBalloon();

    public void CreateBagCoin(int index, float hp, bool isAni, Vector2 start, bool bParty, bool bSync) =>
        Specials.CreateBagCoin(index, hp, isAni, start, bParty, bSync);

    public void CreateBagToken(int index, float hp, bool isAni, Vector2 start, bool bParty, bool bSync) =>
        Specials.CreateBagToken(index, hp, isAni, start, bParty, bSync);

    public void CountBroken(int tag) => Specials.CountBroken(tag);
    public void BoomSmallBomb(Node trans) => Specials.BoomSmallBomb(trans);
    public void BoomPopCoin(Node trans) => Specials.BoomPopCoin(trans);
    public void BoomSplitBall(Node trans) => Specials.BoomSplitBall(trans);
    public void BoomThornBall(Node other) => Specials.BoomThornBall(other);
    public void BoomBagSuper() => Specials.BoomBagSuper();
    public void BoomBalloon(Node trans, long meterBefore) => Specials.BoomBalloon(trans, meterBefore);

    // Party time.
    public Node? party_time => Party.Banner;
    public Node? party_ani => Party.Celebration;
    public Node? party_guide => Party.Guide;
    public bool rewardMoved => Party.RowsMoving;
    /// <summary>
    /// Typed read-only, unlike balloons and baffles, so callers cannot add or remove kinds through
    /// it.
    /// </summary>
    public IReadOnlyList<int> PartyKinds => Party.PartyKinds;
    public void StartPartyTime(bool ani) => Party.StartPartyTime(ani);
    public void StopPartyTime() => Party.StopPartyTime();
    public void UpdatePartyTimes() => Party.UpdatePartyTimes();
    public void PartyTimeRefreshRewards() => Party.PartyTimeRefreshRewards();

    // The slot machines.
    public Node? slots => Slots.Slots;
    public Node? slots_super => Slots.SuperSlots;
    public SlotsTally mSlotsTally => Slots.Tally;
    public SlotsController? SlotsMachine => Slots.SlotsMachine;
    public SuperSlotsController? SuperSlotsMachine => Slots.SuperSlotsMachine;
    public bool IsBoardEventRunning() => Slots.IsBoardEventRunning();
    public bool GetIsShowSuperSlots() => Slots.GetIsShowSuperSlots();
    public bool StartSlotsOrSuperSlots(bool again, bool skill) => Slots.StartSlotsOrSuperSlots(again, skill);
    public void ChangeSlots(int type, bool isAni, bool isAddTime) => Slots.ChangeSlots(type, isAni, isAddTime);
    public int PlaySlotsResult(Skill? skill, int index) => Slots.PlaySlotsResult(skill, index);

    // Whole-board changes.
    public List<Node> baffles => Changes.Springs;
    /// <summary>
    /// With amount 5, three free cells and four token bricks, the free cells go first and then the
    /// two token bricks with the fewest hit points.
    /// </summary>
    public void AddCoinBrickToScene(int amount) => Changes.AddCoinBricks(amount);
    public void ObstacleToTokenAndRecover() => Changes.ObstacleToTokenAndRecover();
    public void ChangeAllToCoinBrick() => Changes.ChangeAllToCoinBrick();
    public void ChangeNotMoneyToMoney() => Changes.ChangeNotMoneyToMoney();
    /// <summary>
    /// The bricks still stand when this returns, since the kill runs in a delayed callback.
    /// </summary>
    public void BombAllItems() => Changes.BombAllItems();
    public void StartRainBow() => Changes.StartRainBow();

    // Effects and flights.
    public Node? itemAnimationParent => Effects.AnimationParent;
    public Node? key_fly => Effects.KeyFly;
    /// <summary>
    /// FlyKey puts the key back here after each flight, so the next one starts from the same place.
    /// </summary>
    public Vector2 key_start_pos => Effects.KeyStart;
    public Vector2 GetHudCoinPos() => Effects.GetHudCoinPos();
    public Vector2 GetHudTokenPos() => Effects.GetHudTokenPos();
    public Vector2 GetHudTokenWorldPos() => Effects.GetHudTokenWorldPos();
    public Vector2 GetHudChargeWorldPos() => Effects.GetHudChargeWorldPos();

    /// <summary>
    /// The tag picks the pool, coin tips having their own; pos is local to parent, or to
    /// itemAnimationParent when parent is null.
    /// </summary>
    public void PlayMoneyTip(Vector2 pos, double amount, Node? parent, int tag, float scale, int order, Color color, bool update) =>
        Effects.PlayMoneyTip(pos, amount, parent, tag, scale, order, color, update);

    public void PlayRipple(Vector2 pos, Node? parent) => Effects.PlayRipple(pos, parent);
    public void PlayFloatWordEffect(string name, Vector2 pos, Node? parent) => Effects.PlayFloatWordEffect(name, pos, parent);
    public void PlayGetCoinAnimation(double amount) => Effects.PlayGetCoinAnimation(amount);
    /// <summary>
    /// The action runs when the icons arrive, not when this returns, and is not called if the
    /// collector is missing.
    /// </summary>
    public void PlayFloatMoneyAnimation(int type, Vector2 to, bool key, Action? action) => Effects.PlayFloatMoneyAnimation(type, to, key, action);
    public void ChangeCharges(bool isExt) => Effects.ChangeCharges(isExt);

    // The home screen's offers.
    public const string BallGuideKey = BoardGuides.BallGuideKey;
    public Node? ball_guide => Guides.BallGuide;
    public Node? redeem_guide => Guides.RedeemGuide;
    public bool bShowBallGuide => Guides.ShowingBallGuide;
    public void ShowHomeUI() => Guides.ShowHomeUI();
    public bool ShowBallGuide() => Guides.ShowBallGuide();
    /// <summary>
    /// Stores 1 under BallGuideKey, and the guide opens while that value is 0 or absent, so
    /// renaming the key would show it again to players who have finished it.
    /// </summary>
    public void HideBallGuide() => Guides.HideBallGuide();
    public void TryShowSiginLayer() => Guides.TryShowSiginLayer();
    /// <summary>
    /// Closing the piggy-bank offer leads on to the sign-in offer, whose own once-per-run check
    /// keeps it from opening twice.
    /// </summary>
    public void HideChargeUI() => Guides.TryShowSiginLayer();
}
