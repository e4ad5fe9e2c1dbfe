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

/// <summary>Store 8, the café and tea house, as shipped: its table and steps, its first minutes, its whole game played by the bot.</summary>
public sealed class StoreEightTests : IDisposable
{
    private readonly ShippedStoreSessions _stores = new("pottlewick-store8-tests");

    public void Dispose() => _stores.Dispose();

    private StoreSession Open(MemoryLog log, bool autoplay) => _stores.Open(8, log, autoplay);

    [Fact]
    public void A_fresh_cafe_opens_cleanly_with_its_orange_tree_live_and_the_start_coins_paying_for_the_first_table()
    {
        var log = new MemoryLog();
        using var session = Open(log, autoplay: false);
        session.Run(2);

        Assert.DoesNotContain(log.Lines, l => l.Level != LogLevel.Info);
        Assert.Equal(8, session.Scene!.BuildIndex);
        var first = Assert.Single(session.UnlockMats, m => m.isUnlocked && m.Object.ActiveInHierarchy);
        Assert.Equal("PlantOrange_MatActivate", first.Object.Name);

        // The first visitor wants a seat before paying: the coins on the floor buy the tree, its shelf, the
        // counter and the first table, so the store can never start stuck.
        Assert.Contains(session.Progress!.initialCashList, c => c.Name.StartsWith("StartCash8", StringComparison.Ordinal));
        ShippedStoreSessions.AssertStartCoinsPayFor(session, "PlantOrange_MatActivate", "ShelfOrange_MatActivate", "Counter_MatActivate", "Table1_MatActivate");

        // A station not bought shows nothing; bought, its worktop and action mat pop in.
        foreach (string name in new[] { "CoffeeGrinder", "TeaSink", "JuicePress" })
        {
            var station = session.Scene!.Find(name)!.GetComponent<FactoryInputManual>()!;
            Assert.False(station.modelTransformList[0].ActiveSelf, name);
            station.ActivateObject(null, 0);
            session.Run(60);
            Assert.True(station.modelTransformList[0].ActiveSelf, name);
            Assert.True(station.matAction!.Object.ActiveInHierarchy, name);
        }
    }

    [Fact]
    public void The_bot_finishes_the_cafe_selling_every_drink_and_bake_with_no_item_lost()
    {
        var log = new MemoryLog();
        using var session = Open(log, autoplay: true);
        int minutes = ShippedStoreSessions.PlayToTheEnd(session);

        Assert.True(session.Complete, $"{session.MatsPaid} of {session.UnlockMats.Count} mats paid");
        Assert.Equal(session.Steps.Total, session.Steps.Done);
        Assert.InRange(minutes, 65, 110);

        var goods = new[]
        {
            MyObjectType.Orange, MyObjectType.Honey, MyObjectType.Sugar, MyObjectType.Coffee, MyObjectType.CoffeeCup,
            MyObjectType.Cookie, MyObjectType.OrangeJuice, MyObjectType.SweetTea, MyObjectType.Cola,
        };
        ShippedStoreSessions.AssertSold(session, goods);

        Assert.Equal(0, ShippedStoreSessions.ItemsLostOnLeaving(session));
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
    }
}
