using System.Numerics;
using Pottlewick.Engine;
using Pottlewick.Engine.Scenes;
using Pottlewick.Engine.Ui;
using Pottlewick.Game.Items;
using Pottlewick.Game.Production;
using UiImage = Pottlewick.Engine.Ui.Image;
using WorldCanvas = Pottlewick.Engine.Ui.WorldCanvas;

namespace Pottlewick.Desktop.Store;

/// <summary>
/// Signs for the kitchen: for every bought station and multi-ingredient machine, its name and the icon of what it
/// makes, and for a manual station what is done there ("Chopping board (chop)"). A sign follows the station's
/// model, so it shows once the station is bought. Made once per station, when it is made; its name, product and
/// action are the only game state read.
/// </summary>
internal sealed class StationSigns(UiTree ui)
{
    private static readonly Colour Board = new(1f, 0.93f, 0.8f);
    private static readonly Colour Ink = new(0.35f, 0.18f, 0.08f);

    private readonly UiTree _ui = ui;
    private readonly HashSet<FactoryController> _signed = [];

    /// <summary>Signs for a producer the game just made, when it is a kitchen one (once per producer).</summary>
    public void Add(FactoryController producer)
    {
        var model = producer.modelTransformList.Length > 0 ? producer.modelTransformList[0] : producer.Object.Find("Model");
        if (producer is not (FactoryInputManual or FactoryDualInputController) || model is null || !_signed.Add(producer))
        {
            return;
        }

        // A machine's sign hangs over it. A manual station's stands on the floor on the side away from its action
        // mat, where the shopkeeper works, so it never hides them; it says what to do there too.
        var station = producer as FactoryInputManual;
        var offset = station?.matAction is { } mat ? FloorInFront(producer, mat.Object) : new Vector3(0, 3.4f, 0);
        string name = producer.GetFactoryName();
        string text = "<b>" + (name.Length > 0 ? name : producer.Name) + "</b>" + (station is null ? "" : " (" + Verb(station.playerAction).ToLowerInvariant() + ")");
        var canvas = _ui.Add(new WorldCanvas(producer.Name + "StationSign") { Follow = model, Offset = offset, Size = new Vector2(250, 40), PixelScale = 0.7f });
        var board = canvas.Add(new Panel("Board") { Colour = Board, Roundness = 0.5f, Size = new Vector2(250, 40) });
        var icon = board.Add(new UiImage("Icon") { Size = new Vector2(36, 36) });
        icon.AnchorAt(0, 0.5f);
        icon.AnchoredPosition = new Vector2(4, 0);
        MyObjectManager.instance?.SetObjectIcon(producer.outputObjectTypeToProduce, icon);
        var label = board.Add(new Label("Name", text) { FontSize = 20, Colour = Ink, Align = TextAlign.Left, Size = new Vector2(206, 36) });
        label.AnchorAt(0, 0.5f);
        label.AnchoredPosition = new Vector2(42, 0);
    }

    // A point on the floor 1.5 m beyond the station's front edge, on the far side from its action mat.
    private static Vector3 FloorInFront(FactoryController producer, SceneObject actionMat)
    {
        var away = producer.Object.Position - actionMat.Position;
        away.Y = 0;
        return away.LengthSquared() > 1e-4f ? (Vector3.Normalize(away) * (away.Length() - 0.4f)) + new Vector3(0, 0.2f, 0) : new Vector3(0, 3.4f, 0);
    }

    /// <summary>What the player does at a station of <paramref name="action"/>, as the sign on its mat says it.</summary>
    public static string Verb(PlayerAction action) => action switch
    {
        PlayerAction.Chopping => "Chop",
        PlayerAction.Grinding => "Grind",
        PlayerAction.FryingPan => "Fry",
        PlayerAction.Washing => "Wash",
        PlayerAction.Tossing => "Toss",
        PlayerAction.Stirring => "Stir",
        PlayerAction.Cranking => "Crank",
        PlayerAction.Torching => "Torch",
        PlayerAction.Whisking => "Whisk",
        PlayerAction.Rolling => "Roll",
        PlayerAction.Mashing => "Mash",
        _ => "Work",
    };
}
