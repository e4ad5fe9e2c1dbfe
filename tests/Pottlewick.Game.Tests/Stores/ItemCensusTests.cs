using Pottlewick.Game.Frame;
using Pottlewick.Game.Items;
using Pottlewick.Game.Stores;
using Pottlewick.Game.Tests.Production;
using Pottlewick.Game.Tests.Support;

namespace Pottlewick.Game.Tests.Stores;

public sealed class ItemCensusTests
{
    [Fact]
    public void An_item_left_unheld_is_lost_at_the_second_look_but_one_the_pool_handed_out_again_in_between_is_not()
    {
        using var store = new PlayerTestStore();
        var pool = GameManager.instance!.itemPool!;
        var census = new ItemCensus();

        // Out of the pool and held by nobody: the first look notes it, the second counts it lost.
        var item = pool.Get(MyObjectType.Tomato)!;
        Assert.Equal(0, census.Take(store.Scene));
        Assert.Equal(1, census.Take(store.Scene));

        // Back to the pool and out again (a coin that reached the wallet, thrown anew onto a cash mat):
        // unheld at both looks, but in two different uses, so nothing is lost yet.
        item.Object.SetActive(false);
        Assert.Same(item, pool.Get(MyObjectType.Coin));
        Assert.Equal(0, census.Take(store.Scene));
        Assert.Equal(1, census.Take(store.Scene));
    }

    [Fact]
    public void An_item_on_its_way_somewhere_is_not_lost_however_often_it_is_seen_moving()
    {
        using var store = new PlayerTestStore();
        var item = GameManager.instance!.itemPool!.Get(MyObjectType.Coin)!;
        var census = new ItemCensus();

        // Flying (a coin landing on a pile, then flown to the wallet: between two looks it may be on a pile
        // nobody lists yet and then in the air again), it is held by where it goes.
        item.Tweens.Move(item.Object, new System.Numerics.Vector3(0, 0, 30), 5f);
        Assert.Equal(0, census.Take(store.Scene));
        store.Step(60);
        Assert.Equal(0, census.Take(store.Scene));

        // Come to rest with nobody holding it: lost at the next two looks.
        store.Step(300);
        Assert.Equal(0, census.Take(store.Scene));
        Assert.Equal(1, census.Take(store.Scene));
    }

    [Fact]
    public void Crops_riding_in_a_harvester_trucks_bed_are_held_until_they_are_unloaded()
    {
        using var store = new ProductionTestStore().Add("HarvesterField", "Field").Load();
        var field = HarvesterTests.OpenField(store);
        var bed = field.matTruckOutputInstance!;
        store.StepSeconds(0.5);
        while (ProductionTestStore.Take(field.matOutputInstance!) is { } crop)
        {
            ProductionTestStore.Sink(crop);
        }

        // Out in the field the truck is loaded: its crops are in no mat's list but the bed's.
        store.StepSeconds(3);
        Assert.True(bed.GetOutputAmount() > 0);
        var census = new ItemCensus();
        Assert.Equal(0, census.Take(store.Scene));
        store.StepSeconds(1);
        Assert.Equal(0, census.Take(store.Scene));
        Assert.True(bed.GetOutputAmount() > 0);
    }
}
