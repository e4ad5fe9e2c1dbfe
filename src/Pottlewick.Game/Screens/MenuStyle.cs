using System.Numerics;
using Pottlewick.Engine;
using Pottlewick.Engine.Ui;

namespace Pottlewick.Game.Screens;

/// <summary>
/// How the screens look: one palette and a few makers, so every menu reads alike. Sizes are reference units
/// of the store's 1920 × 1080 layout (2/3 px each at 720p), so no text is smaller than 24 units (16 px);
/// every text colour is chosen against its background for a contrast of at least 4.5 : 1.
/// </summary>
public static class MenuStyle
{
    /// <summary>The menus' card colour.</summary>
    public static readonly Colour Cream = new(0.99f, 0.95f, 0.86f);

    /// <summary>Text on cream (about 10 : 1).</summary>
    public static readonly Colour Brown = new(0.3f, 0.2f, 0.1f);

    /// <summary>A row's background on a card.</summary>
    public static readonly Colour RowColour = new(0.93f, 0.86f, 0.72f);

    /// <summary>Buttons that buy or confirm; white text on it reads at about 5 : 1.</summary>
    public static readonly Colour Green = new(0.16f, 0.46f, 0.18f);

    /// <summary>Buttons that close or refuse; white text on it reads at about 5.5 : 1.</summary>
    public static readonly Colour Red = new(0.72f, 0.18f, 0.13f);

    /// <summary>Neutral buttons (dark brown text on it, about 8 : 1).</summary>
    public static readonly Colour Yellow = new(0.98f, 0.76f, 0.22f);

    /// <summary>The badge on a menu button.</summary>
    public static readonly Colour BadgeColour = new(0.85f, 0.12f, 0.1f);

    /// <summary>The dark HUD pill colour.</summary>
    public static readonly Colour Pill = new(0.16f, 0.12f, 0.1f);

    /// <summary>
    /// The largest card that leaves the HUD in sight in the 1920 × 1080 layout: the wallet and level row
    /// above (to 150), the menu buttons on the right (from 1600) and the hint line below (from 990).
    /// </summary>
    public static readonly Vector2 LargeCard = new(1240, 820);

    /// <summary>How far below the middle cards sit, reference units.</summary>
    public const float CardDrop = 25;

    /// <summary>Smallest text size used, reference units (16 px at 720p).</summary>
    public const float SmallText = 30;

    /// <summary>
    /// A dimming shade over the whole screen (it takes every press, so the store below cannot be tapped)
    /// with a cream card in the middle.
    /// </summary>
    public static (Panel Shade, Panel Card) Card(ScreenCanvas canvas, string name, Vector2 size)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var shade = canvas.Add(new Panel(name) { Colour = new Colour(0, 0, 0, 0.55f), Roundness = 0, Visible = false });
        shade.Stretch();
        var card = shade.Add(new Panel(name + "Card") { Colour = Cream, Roundness = 0.06f, Size = size });

        // A little below the middle: the wallet and level row above stays in sight.
        card.AnchoredPosition = new Vector2(0, CardDrop);
        return (shade, card);
    }

    public static Label Title(UiElement card, string name, string text, float top = 30)
    {
        ArgumentNullException.ThrowIfNull(card);
        var title = card.Add(new Label(name, "<b>" + text + "</b>") { FontSize = 64, Colour = Brown, Size = new Vector2(900, 90) });
        title.AnchorAt(0.5f, 0);
        title.AnchoredPosition = new Vector2(0, top);
        return title;
    }

    public static Label Text(UiElement parent, string name, string text, float size, Vector2 box)
    {
        ArgumentNullException.ThrowIfNull(parent);
        return parent.Add(new Label(name, text) { FontSize = size, Colour = Brown, Size = box });
    }

    /// <summary>A button with its text: <paramref name="colour"/> picks the text colour that reads on it.</summary>
    public static Button Action(UiElement parent, string name, string text, Vector2 size, Colour colour, float fontSize = 40)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var button = parent.Add(new Button(name, "<b>" + text + "</b>") { Size = size, Colour = colour, Roundness = 0.4f });
        button.Label!.FontSize = fontSize;
        button.Label.Colour = colour == Yellow || colour == Cream || colour == RowColour ? Brown : Colour.White;
        return button;
    }

    /// <summary>The close button in a card's top-right corner.</summary>
    public static Button Close(UiElement card, string name)
    {
        var close = Action(card, name, "Close", new Vector2(180, 80), Red, 36);
        close.AnchorAt(1, 0);
        close.AnchoredPosition = new Vector2(-24, 24);
        return close;
    }

    /// <summary>A small red dot in the top-right corner of <paramref name="owner"/>, hidden at first.</summary>
    public static Panel Badge(UiElement owner, string name)
    {
        ArgumentNullException.ThrowIfNull(owner);
        var badge = owner.Add(new Panel(name) { Colour = BadgeColour, Roundness = 1f, Size = new Vector2(34, 34), Visible = false, BlocksPointer = false });
        badge.AnchorAt(1, 0);
        badge.AnchoredPosition = new Vector2(8, -8);
        return badge;
    }
}
