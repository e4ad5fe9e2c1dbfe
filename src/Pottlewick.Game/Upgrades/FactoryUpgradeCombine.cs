/*
 * Presents one producer in the upgrade menu. The constructor builds both cells and the locked note
 * once, whatever state the producer is in. UpdateHolder then reads the producer and only switches
 * visibility, tint and texts, so it must run again after an unlock for the row to open.
 */
using Pottlewick.Engine;
using Pottlewick.Game.Production;

namespace Pottlewick.Game.Upgrades;

/// <summary>A producer's row: its icon and name ("???" and a silhouette while locked), a stack cell, and a speed cell except at a manual station.</summary>
public sealed class FactoryUpgradeCombine : UpgradeRow
{
    /// <summary>
    /// The null check sits inside the base call because the producer's name is read there, before
    /// the body runs.
    /// </summary>
    public FactoryUpgradeCombine(Engine.Ui.UiElement page, FactoryController factory, UpgradeMenuController menu)
        : base(page, (factory ?? throw new ArgumentNullException(nameof(factory))).Object.Name)
    {
        factoryInstance = factory;
        string name = factory.Object.Name;
        stackUpgradeHolder = new FactoryUpgradeHolder(menu, Root, name + "Stack", factory, FactoryUpgradeType.Stack);
        speedUpgradeHolder = new FactoryUpgradeHolder(menu, Root, name + "Speed", factory, FactoryUpgradeType.Speed);
        PlaceCell(stackUpgradeHolder, speed: false);
        PlaceCell(speedUpgradeHolder, speed: true);
        // The sprite is chosen once and UpdateHolder only tints it. A producer without an icon of
        // its own borrows the sprite of the item it makes.
        iconImage.Sprite = factory.GetFactoryIconSprite() ?? "item:" + factory.outputObjectTypeToProduce;
        _lockedNote = Root.Add(new Engine.Ui.Label(name + "Locked", "Unlock it in the store to upgrade it") { FontSize = 34, Colour = Screens.MenuStyle.Brown, Size = new System.Numerics.Vector2(700, 60), Visible = false, BlocksPointer = false });
        _lockedNote.AnchorAt(1, 0.5f);
        _lockedNote.AnchoredPosition = new System.Numerics.Vector2(-40, 0);
    }

    private readonly Engine.Ui.Label _lockedNote;

    public FactoryController factoryInstance { get; }

    public FactoryUpgradeHolder stackUpgradeHolder { get; }

    public FactoryUpgradeHolder speedUpgradeHolder { get; }

    public override void UpdateHolder()
    {
        bool unlocked = factoryInstance.isUnlocked;
        iconImage.Colour = unlocked ? Colour.White : Silhouette;
        NameLabel.Text = unlocked ? NameOf(factoryInstance) : "???";
        _lockedNote.Visible = !unlocked;
        stackUpgradeHolder.Visible = unlocked;
        // The stack cell is refreshed even while hidden, the speed cell only when it shows.
        stackUpgradeHolder.UpdateHolder();
        speedUpgradeHolder.Visible = unlocked && factoryInstance.factoryType != FactoryType.Manual;
        if (speedUpgradeHolder.Visible)
        {
            speedUpgradeHolder.UpdateHolder();
        }
    }

    private static string NameOf(FactoryController factory)
    {
        var name = factory.GetFactoryName();
        // An empty name falls back to the object's name.
        return name.Length > 0 ? name : factory.Object.Name;
    }
}
