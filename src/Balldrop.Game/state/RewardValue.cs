namespace Balldrop.Game;

/// <summary>
/// Reward of one hit per kind, read from the remote hit configuration each time it is asked
/// (0 while none is loaded). The constants are the hit types of <see cref="ConfigManager.GetHitValue"/>.
/// </summary>
public static class RewardValue
{
    public const int TypeCoin = 1;
    public const int TypeToken = 2;
    public const int TypeObstacle = 3;
    public const int TypeBagToken = 4;
    public const int TypeBagCoin = 5;

    public static double COIN => ConfigManager.Shared().GetHitValue(TypeCoin);
    public static double TOKEN => ConfigManager.Shared().GetHitValue(TypeToken);
    public static double OBSTACLE => ConfigManager.Shared().GetHitValue(TypeObstacle);
    public static double BAGTOKEN => ConfigManager.Shared().GetHitValue(TypeBagToken);
    public static double BAGCOIN => ConfigManager.Shared().GetHitValue(TypeBagCoin);
}
