using System.Numerics;
using Pottlewick.Engine;
using Pottlewick.Engine.Scenes;
using Pottlewick.Engine.Ui;
using Pottlewick.Game.Items;
using Pottlewick.Game.Shelves;
using UiImage = Pottlewick.Engine.Ui.Image;
using WorldCanvas = Pottlewick.Engine.Ui.WorldCanvas;

namespace Pottlewick.Desktop.Store;

/// <summary>
/// A sign over the back of every bought shelf and fridge: the icon and name of what it sells, so an empty shelf
/// still says what to bring. A sign follows the shelf's model, so it shows once the shelf is bought. Signs are
/// made once per shelf, when the shelf is made; the shelf's kind is the only game state read.
/// </summary>
internal sealed class ShelfSigns(UiTree ui)
{
    private static readonly Colour Board = new(0.99f, 0.95f, 0.86f);
    private static readonly Colour Ink = new(0.3f, 0.2f, 0.1f);

    private readonly UiTree _ui = ui;
    private readonly HashSet<ShelfController> _signed = [];

    /// <summary>A sign for a shelf the game just made (once per shelf; the screen hands over those already there too).</summary>
    public void Add(ShelfController shelf)
    {
        if (shelf.shelfModelTransform is { } model && _signed.Add(shelf))
        {
            Make(shelf.Name, model, shelf.shelfObjectType);
        }
    }

    private void Make(string name, SceneObject model, MyObjectType kind)
    {
        // A long name ("Pizza margherita") widens its board rather than running past its edge.
        string text = MatPriceLabels.Describe(kind.ToString());
        float width = Math.Max(170, 56 + (text.Length * 12));
        var canvas = _ui.Add(new WorldCanvas(name + "Sign") { Follow = model, Offset = new Vector3(0, 2.35f, -0.5f), Size = new Vector2(width, 44), PixelScale = 0.8f, KeepApartGroup = StackGroups.Signs });
        var board = canvas.Add(new Panel("Board") { Colour = Board, Roundness = 0.5f, Size = new Vector2(width, 44) });
        var icon = board.Add(new UiImage("Icon") { Size = new Vector2(40, 40) });
        icon.AnchorAt(0, 0.5f);
        icon.AnchoredPosition = new Vector2(4, 0);
        MyObjectManager.instance?.SetObjectIcon(kind, icon);
        var label = board.Add(new Label("Name", "<b>" + text + "</b>") { FontSize = 22, Colour = Ink, Align = TextAlign.Left, Size = new Vector2(width - 46, 40) });
        label.AnchorAt(0, 0.5f);
        label.AnchoredPosition = new Vector2(44, 0);
    }
}
