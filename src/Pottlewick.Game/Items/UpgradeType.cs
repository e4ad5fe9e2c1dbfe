namespace Pottlewick.Game.Items;

/// <summary>Which floating text a carrier shows after an upgrade.</summary>
public enum UpgradeType
{
    SpeedUpgrade = 0,
    CarryUpgrade = 1,
}
