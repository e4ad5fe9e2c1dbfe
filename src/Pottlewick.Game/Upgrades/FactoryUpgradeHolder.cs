using Pottlewick.Engine.Ui;
using Pottlewick.Game.Production;

namespace Pottlewick.Game.Upgrades;

/// <summary>A producer's stack or speed cell; a locked producer's cell shows nothing to buy.</summary>
public sealed class FactoryUpgradeHolder : UpgradeHolder
{
    public FactoryUpgradeHolder(UpgradeMenuController menu, UiElement row, string name, FactoryController factory, FactoryUpgradeType type)
        : base(menu, row, name, UpgradeOffer.ForFactory(factory, type), "FactoryUpgrade")
    {
        factoryInstance = factory;
        factoryUpgradeType = type;
    }

    public FactoryController factoryInstance { get; }

    public FactoryUpgradeType factoryUpgradeType { get; }

    protected override string LockedDescription => "";
}
