namespace Pottlewick.Game.Upgrades;

/// <summary>Which level of a carrier (the shopkeeper or a hired worker) a cell of the upgrade menu sells.</summary>
public enum WorkerUpgradeType
{
    Stack = 0,
    Speed = 1,
}
