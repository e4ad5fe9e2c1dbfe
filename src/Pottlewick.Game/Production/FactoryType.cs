namespace Pottlewick.Game.Production;

/// <summary>What kind of producer a fixture is; it decides how capacity upgrades apply. Stored as its number.</summary>
public enum FactoryType
{
    Plant = 0,
    Machine = 1,
    Animal = 2,
    Manual = 3,
    NonUpgradable = 4,
}
