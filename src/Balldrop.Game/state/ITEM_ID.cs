/*
 * Takes its non-zero numbers from the constants in RewardKind, so a reward kind from the rule core
 * casts to a member and back without a mapping table.
 */
using Balldrop.Rules;

namespace Balldrop.Game;

/// <summary>Kinds of payment in the reward tables, by the rule core's numbers.</summary>
public enum ITEM_ID
{
    /// <summary>
    /// Zero is also the enum's default, so a new Skill holds this until its rewardType is set.
    /// </summary>
    NONE = 0,
    COIN = RewardKind.Coin,
    TOKEN = RewardKind.Token,
    BALL = RewardKind.Ball,
    FRUIT = RewardKind.Fruit,
    COIN_BLOCK = RewardKind.CoinBlock,
    TOKEN_BLOCK = RewardKind.TokenBlock,
    BALL_FALL_INSTANT = RewardKind.BallFallInstant,
    BALL_FALL_FOLLOW = RewardKind.BallFallFollow,
    TOKEN_DOUBLE = RewardKind.TokenDouble,
    STONE_VOID_FILL = RewardKind.StoneVoidFill,
    SLOTS = RewardKind.Slots,
    SLOTS_SLOW = RewardKind.SlotsSlow,
    BALL_JUMP = RewardKind.BallJump,
    NONE_STONE = RewardKind.NoneStone,
    STONE_BOMB = RewardKind.StoneBomb,
    POP_COIN = RewardKind.PopCoin,
    ELASTIC_PLATE = RewardKind.ElasticPlate,
}
