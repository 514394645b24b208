namespace Balldrop.Rules;

/// <summary>A slot result: its table entry and, for a fruit, the fruit's level and 0-based index.</summary>
public readonly record struct SlotDraw(RewardRule Entry, int FruitLevel, int FruitIndex);
