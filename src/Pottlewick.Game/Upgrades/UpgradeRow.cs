using System.Numerics;
using Pottlewick.Engine;
using Pottlewick.Engine.Ui;
using Pottlewick.Game.Screens;
using UiImage = Pottlewick.Engine.Ui.Image;

namespace Pottlewick.Game.Upgrades;

/// <summary>The frame of a row of the upgrade menu: icon, name, and room for a stack cell and a speed cell on the right.</summary>
public abstract class UpgradeRow
{
    /// <summary>Row height, reference units.</summary>
    public const float Height = 176;

    /// <summary>Tint of a locked subject's icon: its black silhouette.</summary>
    protected static readonly Colour Silhouette = new(0, 0, 0, 1);

    protected UpgradeRow(UiElement page, string name)
    {
        ArgumentNullException.ThrowIfNull(page);
        Root = page.Add(new Panel("UpgradeRow_" + name) { Colour = MenuStyle.RowColour, Roundness = 0.15f, Size = new Vector2(0, Height) });
        iconImage = Root.Add(new UiImage(name + "Icon", "circle") { Size = new Vector2(110, 110) });
        iconImage.AnchorAt(0, 0.5f);
        iconImage.AnchoredPosition = new Vector2(24, 0);
        NameLabel = Root.Add(new Label(name + "Name", "") { FontSize = 38, Colour = MenuStyle.Brown, Align = TextAlign.Left, Size = new Vector2(250, 60) });
        NameLabel.AnchorAt(0, 0.5f);
        NameLabel.AnchoredPosition = new Vector2(150, -30);
    }

    public Panel Root { get; }

    public UiImage iconImage { get; }

    protected Label NameLabel { get; }

    public string ShownName => NameLabel.PlainText;

    /// <summary>Places a cell: the speed cell on the far right, the stack cell left of it.</summary>
    protected static void PlaceCell(UpgradeHolder cell, bool speed)
    {
        cell.Root.AnchorAt(1, 0.5f);
        cell.Root.AnchoredPosition = new Vector2(speed ? -16 : -388, 0);
    }

    public abstract void UpdateHolder();
}
