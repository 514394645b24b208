/*
 * Upgrade kinds cast directly from the reply's integer, so their numbers must stay.
 */
namespace Balldrop.Game;

public enum UpgradeType
{
    None = 0,
    HotUpgrade = 1,
    /// <summary>
    /// The one value that withholds login.
    /// </summary>
    ForceUpgrade = 2,
    SoftUpgrade = 3,
}
