using System.Numerics;
using Pottlewick.Engine;
using Pottlewick.Engine.Scenes;
using Pottlewick.Engine.Ui;
using Pottlewick.Game.Items;
using Pottlewick.Game.Shelves;

namespace Pottlewick.Desktop.Store;

/// <summary>
/// A sign over the back of every bought shelf and fridge: the icon and name of what it sells, so an empty shelf
/// still says what to bring. A sign follows the shelf's model, so it shows once the shelf is bought. Signs are
/// made once per shelf, when the shelf is made; the shelf's kind is the only game state read.
/// </summary>
internal sealed class ShelfSigns(UiTree ui)
{
    private static readonly IconSignStyle Style = new(new Colour(0.99f, 0.95f, 0.86f), new Colour(0.3f, 0.2f, 0.1f), Height: 44, IconSize: 40, Gap: 0, FontSize: 22, PixelScale: 0.8f);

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
        string text = MatPriceLabels.KindName(kind);
        float width = Math.Max(170, 56 + (text.Length * 12));
        IconSign.Add(_ui, name + "Sign", model, new Vector3(0, 2.35f, -0.5f), width, Style, kind, "<b>" + text + "</b>", StackGroups.Signs);
    }
}
