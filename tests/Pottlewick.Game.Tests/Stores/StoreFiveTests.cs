using Pottlewick.Engine.Diagnostics;
using Pottlewick.Game.Items;
using Pottlewick.Game.Mats;
using Pottlewick.Game.Production;
using Pottlewick.Game.Stores;
using Pottlewick.Game.Tests.Support;

namespace Pottlewick.Game.Tests.Stores;

/// <summary>Store 5, the burger diner, as shipped: its table and steps, its first minutes, its whole game played by the bot.</summary>
public sealed class StoreFiveTests : IDisposable
{
    private readonly ShippedStoreSessions _stores = new("pottlewick-store5-tests");

    public void Dispose() => _stores.Dispose();

    private StoreSession Open(MemoryLog log, bool autoplay, ulong seed = 1) => _stores.Open(5, log, autoplay, seed);

    [Fact]
    public void A_fresh_diner_opens_cleanly_with_its_potato_bed_live_critical_and_the_start_coins_paying_for_the_first_table()
    {
        var log = new MemoryLog();
        using var session = Open(log, autoplay: false);
        session.Run(2);

        Assert.DoesNotContain(log.Lines, l => l.Level != LogLevel.Info);
        Assert.Equal(5, session.Scene!.BuildIndex);
        var first = Assert.Single(session.UnlockMats, m => m.isUnlocked && m.Object.ActiveInHierarchy);
        Assert.Equal("PlantPotato_MatActivate", first.Object.Name);

        // In the fifth store a mat is critical as soon as it goes live, whatever its row says.
        Assert.True(first.isCritical);

        // The first visitor wants a seat before paying: the coins on the floor buy the bed, its shelf, the
        // counter and the first table, so the store can never start stuck.
        ShippedStoreSessions.AssertStartCoinsPayFor(session, "PlantPotato_MatActivate", "ShelfPotato_MatActivate", "Counter_MatActivate", "Table1_MatActivate");

        // A station not bought shows nothing, not even its tool; the masher's mash stays hidden until it mashes.
        var masher = session.Scene!.Find("PotatoMasher")!.GetComponent<FactoryInputManual>()!;
        Assert.False(masher.actionObj!.ActiveInHierarchy);
        Assert.False(masher.modelTransformList[0].ActiveSelf);
        masher.ActivateObject(null, 0);
        session.Run(60);
        Assert.True(masher.modelTransformList[0].ActiveSelf);
        Assert.True(masher.actionObj.ActiveInHierarchy);
        Assert.True(masher.matAction!.Object.ActiveInHierarchy);
    }

    [Fact]
    public void The_bot_finishes_the_diner_selling_every_dish_with_no_item_lost()
    {
        var log = new MemoryLog();
        using var session = Open(log, autoplay: true);
        int minutes = ShippedStoreSessions.PlayToTheEnd(session);

        Assert.True(session.Complete, $"{session.MatsPaid} of {session.UnlockMats.Count} mats paid");
        Assert.Equal(session.Steps.Total, session.Steps.Done);
        Assert.InRange(minutes, 50, 85);
        Assert.All(session.UnlockMats, m => Assert.True(m.isCritical, $"{m.Object.Name} was not critical"));

        MyObjectType[] menu =
        [
            MyObjectType.Burger, MyObjectType.Steak, MyObjectType.PotatoFries, MyObjectType.Salad, MyObjectType.Potato_Mashed,
            MyObjectType.Cheese, MyObjectType.Cheese_Grated, MyObjectType.Milk, MyObjectType.Cola, MyObjectType.Potato,
        ];
        ShippedStoreSessions.AssertSold(session, menu);

        Assert.Equal(0, ShippedStoreSessions.ItemsLostOnLeaving(session));
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
    }
}
