using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Items;
using Pottlewick.Game.Production;
using Pottlewick.Game.Tests.Support;

namespace Pottlewick.Game.Tests.Production;

/// <summary>A self-supplied station: worked like a chopping board, but its cycles leave the input mat's item where it is.</summary>
public class SelfSuppliedStationTests
{
    // The shipped chopping board with a self-supplied station in place of its manual one.
    private static ObjectTemplate AutoBoard()
    {
        var board = ProductionTestStore.Variant("ChoppingBoard", "AutoBoard");
        var manual = board.Components.FindIndex(c => c.TypeName == nameof(FactoryInputManual));
        var auto = new ComponentTemplate(nameof(FactoryAutoManual)) { Source = board.Components[manual].Source };
        foreach (var (key, value) in board.Components[manual].Settings)
        {
            auto.Settings[key] = value;
        }

        board.Components[manual] = auto;
        return board;
    }

    [Fact]
    public void Working_it_makes_a_product_a_pass_from_fresh_ingredients_and_the_mats_item_stays()
    {
        using var store = new KitchenTestStore([AutoBoard()]).Add("AutoBoard", "Board").Load();
        var board = store.Get<FactoryAutoManual>("Board");
        var mat = board.matInputInstance!;
        var tomato = store.Hub.GetPooledObject(MyObjectType.Tomato)!;
        store.Player.PickUp(tomato);
        store.StepSeconds(1);
        store.Player.Object.Position = mat.Object.Position;
        store.StepSeconds(2);
        Assert.Equal(1, mat.GetNumberOfObject());

        store.StepOn(board);
        store.StepSeconds(5);

        // Several slices, and the tomato the player brought is still on the mat.
        Assert.True(board.currentOutputAmount >= 2, $"{board.currentOutputAmount} slices");
        Assert.Equal(1, mat.GetNumberOfObject());
        Assert.Contains(tomato, mat.ObjectInputList!);
    }

    [Fact]
    public void With_nothing_on_its_input_mat_it_makes_nothing()
    {
        using var store = new KitchenTestStore([AutoBoard()]).Add("AutoBoard", "Board").Load();
        var board = store.Get<FactoryAutoManual>("Board");

        store.StepOn(board);
        store.StepSeconds(5);

        Assert.Equal(0, board.currentOutputAmount);
        Assert.False(board.isInProduction);
    }
}
