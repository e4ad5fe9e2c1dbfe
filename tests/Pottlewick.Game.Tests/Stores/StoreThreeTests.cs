using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Ui;
using Pottlewick.Game.Items;
using Pottlewick.Game.Mats;
using Pottlewick.Game.Monetisation;
using Pottlewick.Game.Production;
using Pottlewick.Game.Screens;
using Pottlewick.Game.Stores;
using Pottlewick.Game.Tests.Support;

namespace Pottlewick.Game.Tests.Stores;

/// <summary>Store 3, the trattoria, as shipped: its table and steps, its first minutes, its whole game played by the bot.</summary>
public sealed class StoreThreeTests : IDisposable
{
    private readonly ShippedStoreSessions _stores = new("pottlewick-store3-tests");

    public void Dispose() => _stores.Dispose();

    private StoreSession Open(MemoryLog log, bool autoplay) => _stores.Open(3, log, autoplay);

    [Fact]
    public void A_fresh_trattoria_opens_cleanly_with_its_tomato_bed_live_and_the_start_coins_paying_for_the_first_table()
    {
        var log = new MemoryLog();
        using var session = Open(log, autoplay: false);
        session.Run(2);

        Assert.DoesNotContain(log.Lines, l => l.Level != LogLevel.Info);
        Assert.Equal(3, session.Scene!.BuildIndex);
        var first = Assert.Single(session.UnlockMats, m => m.isUnlocked && m.Object.ActiveInHierarchy);
        Assert.Equal("PlantTomato_MatActivate", first.Object.Name);

        // The first visitor wants a seat before paying: the coins on the floor buy the bed, its shelf, the
        // counter and the first table, so the store can never start stuck.
        ShippedStoreSessions.AssertStartCoinsPayFor(session, "PlantTomato_MatActivate", "ShelfTomato_MatActivate", "Counter_MatActivate", "Table1_MatActivate");

        // A station not bought shows nothing, not even the tool that rests on its worktop; bought, it pops in with it.
        var bench = session.Scene!.Find("ChoppingBoard")!.GetComponent<FactoryInputManual>()!;
        Assert.False(bench.actionObj!.ActiveInHierarchy);
        Assert.False(bench.modelTransformList[0].ActiveSelf);
        bench.ActivateObject(null, 0);
        session.Run(60);
        Assert.True(bench.modelTransformList[0].ActiveSelf);
        Assert.True(bench.actionObj.ActiveInHierarchy);
        Assert.True(bench.matAction!.Object.ActiveInHierarchy);
    }

    [Fact]
    public void The_bot_finishes_the_trattoria_selling_every_dish_with_no_item_lost()
    {
        var log = new MemoryLog();
        using var session = Open(log, autoplay: true);
        int minutes = ShippedStoreSessions.PlayToTheEnd(session);

        Assert.True(session.Complete, $"{session.MatsPaid} of {session.UnlockMats.Count} mats paid");
        Assert.Equal(session.Steps.Total, session.Steps.Done);
        Assert.InRange(minutes, 30, 120);

        ShippedStoreSessions.AssertSold(session, new[] { MyObjectType.Spaghetti, MyObjectType.Spaghetti_Pesto, MyObjectType.Pizza_Margherita, MyObjectType.Pizza, MyObjectType.Salami, MyObjectType.Basil });

        Assert.Equal(0, ShippedStoreSessions.ItemsLostOnLeaving(session));
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
    }
}
