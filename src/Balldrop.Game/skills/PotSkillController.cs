using System.Numerics;
using Balldrop.Engine;

namespace Balldrop.Game;

/// <summary>
/// Keeps the four pots' current rewards (from the jar queue), one entry per pot, and pays one when a ball falls
/// into its pot: the state machine pays and takes the next jar entry, and only when it did the pot plays the
/// effects of what was paid and the badges refresh.
/// </summary>
public class PotSkillController : Component
{
    public static PotSkillController? Instance;

    public List<Skill?>? mPotSkills;

    // A payout's amount rises from just above its pot's rim and its word floats above that, so neither
    // passes over the reward badges on the pots' front plates.
    public readonly Vector2[] mFloatWordPos = [new(-378f, -530f), new(-126f, -530f), new(126f, -530f), new(378f, -530f)];
    public readonly Vector2[] mMontyeTipPos = [new(-378f, -690f), new(-126f, -690f), new(126f, -690f), new(378f, -690f)];

    public override void Awake() => Instance = this;

    public override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void Init() => InitPotSkills();

    public void InitPotSkills() => mPotSkills = GameCanvasController.Machine?.GetPotSkill();

    public void UpdatePotSkillWithIndex(int potIndex) => InitPotSkills();

    public static int ConvertPotIndex(int p) => Math.Clamp(p - 1, 0, 3);

    public Skill? GetPotSkillWithIndex(int potIndex)
    {
        int i = ConvertPotIndex(potIndex);
        if (mPotSkills == null || mPotSkills.Count <= i) return null;
        return mPotSkills[i];
    }

    public void UseSkillWithPotIndex(int p)
    {
        if (GetPotSkillWithIndex(p) == null) return;
        // The effects show what the state machine paid, and nothing when it refused.
        var s = GameCanvasController.Machine?.PotSkillCast(p);
        if (s == null) return;
        int i = ConvertPotIndex(p);
        switch (s.rewardType)
        {
            case ITEM_ID.COIN: AddCoin(s.rewardAmount, i); break;
            case ITEM_ID.TOKEN: AddToken(s.rewardAmount, i); break;
            case ITEM_ID.BALL: AddBall(i); break;
            case ITEM_ID.FRUIT: AddFruit(s, (int)s.rewardAmount, i); break;
            case ITEM_ID.COIN_BLOCK: AddCoinBrick(CoinBrickCount(s.rewardAmount), i); break;
            case ITEM_ID.TOKEN_BLOCK: ChangeToToken(i); break;
        }
        InitPotSkills();
        NotificationExtension.PostNotification(this, NotificationExtension.MSGT_UpdatePotSkill, null);
    }

    /// <summary>Coin bricks for a coin-block reward: the amount × 100, rounded half to even.</summary>
    public static int CoinBrickCount(double amount) => (int)Math.Round((decimal)amount * 100m, MidpointRounding.ToEven);

    static GameCanvasController? Board => GameCanvasController.Current();

    public void AddCoin(double amount, int potIndex)
    {
        var board = Board;
        board?.PlayGetCoinAnimation(amount);
        board?.PlayMoneyTip(mMontyeTipPos[potIndex], amount, null, 1, 0.5f, 18, Color.Clear, false);
        board?.PlayFloatWordEffect("effect_bigwin", mFloatWordPos[potIndex], null);
        GameCanvasController.PostUpdateBalance(this);
    }

    public void AddToken(double token, int potIndex)
    {
        var board = Board;
        board?.PlayMoneyTip(mMontyeTipPos[potIndex], token, null, 2, 0.5f, 18, Color.Clear, false);
        board?.PlayFloatWordEffect("effect_shining", mFloatWordPos[potIndex], null);
        GameCanvasController.PostUpdateBalance(this);
    }

    public void AddBall(int potIndex)
    {
        Board?.PlayFloatWordEffect("effect_extraballs", mFloatWordPos[potIndex], null);
        GameCanvasController.PostUpdateBalance(this);
    }

    public void AddFruit(int amount, int potIndex) => AddFruit(GetPotSkillWithIndex(potIndex + 1), amount, potIndex);

    void AddFruit(Skill? entry, int amount, int potIndex)
    {
        if (entry != null) GameCanvasController.AddFruit(entry.fruitID, amount);
        Board?.PlayFloatWordEffect("effect_luckyfruit", mFloatWordPos[potIndex], null);
        GameCanvasController.PostUpdateBalance(this);
    }

    public void AddCoinBrick(int amount, int potIndex)
    {
        var board = Board;
        board?.AddCoinBrickToScene(amount);
        board?.PlayFloatWordEffect("effect_coinblocks", mFloatWordPos[potIndex], null);
    }

    public void ChangeToToken(int potIndex)
    {
        var board = Board;
        board?.ObstacleToTokenAndRecover();
        board?.PlayFloatWordEffect("effect_midas", mFloatWordPos[potIndex], null);
    }
}
