using System.Numerics;
using Pottlewick.Engine;
using Pottlewick.Engine.Scenes;
using Pottlewick.Engine.Ui;
using Pottlewick.Game.Items;
using Pottlewick.Game.Production;

namespace Pottlewick.Desktop.Store;

/// <summary>
/// Signs for the kitchen: for every bought station and multi-ingredient machine, its name and the icon of what it
/// makes, and for a manual station what is done there ("Chopping board (chop)"). A sign follows the station's
/// model, so it shows once the station is bought. Made once per station, when it is made; its name, product and
/// action are the only game state read.
/// </summary>
internal sealed class StationSigns(UiTree ui)
{
    private static readonly IconSignStyle Style = new(new Colour(1f, 0.93f, 0.8f), new Colour(0.35f, 0.18f, 0.08f), Height: 40, IconSize: 36, Gap: 2, FontSize: 20, PixelScale: 0.7f);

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
        IconSign.Add(_ui, producer.Name + "StationSign", model, offset, 250, Style, producer.outputObjectTypeToProduce, text);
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
