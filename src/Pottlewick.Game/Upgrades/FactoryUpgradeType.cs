namespace Pottlewick.Game.Upgrades;

/// <summary>Which level of a producer a cell of the upgrade menu sells.</summary>
public enum FactoryUpgradeType
{
    Stack = 0,
    Speed = 1,
}
