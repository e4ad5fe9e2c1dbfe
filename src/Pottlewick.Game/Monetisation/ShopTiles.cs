using System.Numerics;
using Pottlewick.Engine.Ui;
using Pottlewick.Game.Screens;

namespace Pottlewick.Game.Monetisation;

/// <summary>A product's tile on a shop card: a heading, a line under it, and its price button (or a bought mark).</summary>
public sealed class ShopTiles
{
    private ShopTiles(Panel tile, Label heading, Label line, Button buy, Label owned)
    {
        Tile = tile;
        Heading = heading;
        Line = line;
        Buy = buy;
        Owned = owned;
    }

    public Panel Tile { get; }

    public Label Heading { get; }

    public Label Line { get; }

    /// <summary>The price button; its text is the store's price.</summary>
    public Button Buy { get; }

    /// <summary>Shown instead of the button once bought for good.</summary>
    public Label Owned { get; }

    /// <summary>A tile at <paramref name="at"/> (from the card's top-left corner) of <paramref name="size"/>.</summary>
    public static ShopTiles Make(UiElement card, string name, Vector2 at, Vector2 size, string heading, string line, Action pressed)
    {
        ArgumentNullException.ThrowIfNull(card);
        var tile = card.Add(new Panel(name + "Tile") { Colour = MenuStyle.RowColour, Roundness = 0.18f, Size = size });
        tile.AnchorAt(0, 0);
        tile.AnchoredPosition = at;
        var head = tile.Add(new Label(name + "Heading", "<b>" + heading + "</b>") { FontSize = 44, Colour = MenuStyle.Brown, Size = new Vector2(size.X - 20, 56), BlocksPointer = false });
        head.AnchorAt(0.5f, 0);
        head.AnchoredPosition = new Vector2(0, 12);
        var sub = tile.Add(new Label(name + "Line", line) { FontSize = 30, Colour = MenuStyle.Brown, Size = new Vector2(size.X - 20, 44), BlocksPointer = false });
        sub.AnchorAt(0.5f, 0);
        sub.AnchoredPosition = new Vector2(0, 68);
        var buy = MenuStyle.Action(tile, name, "…", new Vector2(Math.Min(240, size.X - 30), 68), MenuStyle.Green, 36);
        buy.AnchorAt(0.5f, 1);
        buy.AnchoredPosition = new Vector2(0, -14);
        buy.Clicked += _ => pressed();
        var owned = tile.Add(new Label(name + "Owned", "<b>Owned</b>") { FontSize = 38, Colour = MenuStyle.Green, Size = new Vector2(220, 60), Visible = false, BlocksPointer = false });
        owned.AnchorAt(0.5f, 1);
        owned.AnchoredPosition = new Vector2(0, -18);
        return new ShopTiles(tile, head, sub, buy, owned);
    }

    /// <summary>The store's price on the button, or "…" while the store has not answered (and the button waits).</summary>
    public void ShowPrice(string price)
    {
        Buy.Label!.Text = "<b>" + (price.Length > 0 ? price : "…") + "</b>";
        Buy.Interactable = price.Length > 0;
    }

    /// <summary>Bought for good: the mark instead of the button.</summary>
    public void ShowOwned(bool owned)
    {
        Buy.Visible = !owned;
        Owned.Visible = owned;
    }
}
