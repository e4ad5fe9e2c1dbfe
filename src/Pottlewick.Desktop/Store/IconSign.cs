using System.Numerics;
using Pottlewick.Engine;
using Pottlewick.Engine.Scenes;
using Pottlewick.Engine.Ui;
using Pottlewick.Game.Items;
using UiImage = Pottlewick.Engine.Ui.Image;
using WorldCanvas = Pottlewick.Engine.Ui.WorldCanvas;

namespace Pottlewick.Desktop.Store;

/// <summary>How a kind of sign looks: its board and ink, its height, the icon's size and the gap before the name.</summary>
internal readonly record struct IconSignStyle(Colour Board, Colour Ink, float Height, float IconSize, float Gap, int FontSize, float PixelScale);

/// <summary>
/// A rounded board over a fixture, showing the icon of an item and a name beside it: the one look shared by the
/// shelves' and the kitchen's signs, which differ only in their style, size and place.
/// </summary>
internal static class IconSign
{
    /// <summary>Adds a sign named <paramref name="name"/> following <paramref name="follow"/> at <paramref name="offset"/>, <paramref name="width"/> pixels wide.</summary>
    public static WorldCanvas Add(UiTree ui, string name, SceneObject follow, Vector3 offset, float width, in IconSignStyle style, MyObjectType kind, string text, int keepApartGroup = 0)
    {
        var canvas = ui.Add(new WorldCanvas(name) { Follow = follow, Offset = offset, Size = new Vector2(width, style.Height), PixelScale = style.PixelScale, KeepApartGroup = keepApartGroup });
        var board = canvas.Add(new Panel("Board") { Colour = style.Board, Roundness = 0.5f, Size = new Vector2(width, style.Height) });
        var icon = board.Add(new UiImage("Icon") { Size = new Vector2(style.IconSize, style.IconSize) });
        icon.AnchorAt(0, 0.5f);
        icon.AnchoredPosition = new Vector2(4, 0);
        MyObjectManager.instance?.SetObjectIcon(kind, icon);
        float labelAt = 4 + style.IconSize + style.Gap;
        var label = board.Add(new Label("Name", text) { FontSize = style.FontSize, Colour = style.Ink, Align = TextAlign.Left, Size = new Vector2(width - labelAt - 2, style.IconSize) });
        label.AnchorAt(0, 0.5f);
        label.AnchoredPosition = new Vector2(labelAt, 0);
        return canvas;
    }
}
