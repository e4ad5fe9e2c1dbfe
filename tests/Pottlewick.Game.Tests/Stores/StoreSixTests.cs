using Pottlewick.Engine.Diagnostics;
using Pottlewick.Game.Customers;
using Pottlewick.Game.Items;
using Pottlewick.Game.Mats;
using Pottlewick.Game.Monetisation;
using Pottlewick.Game.Production;
using Pottlewick.Game.Stores;
using Pottlewick.Game.Tests.Support;

namespace Pottlewick.Game.Tests.Stores;

/// <summary>Store 6, the cantina, as shipped: its table and steps, its first minutes, its whole game played by the bot.</summary>
public sealed class StoreSixTests : IDisposable
{
    private readonly ShippedStoreSessions _stores = new("pottlewick-store6-tests");

    public void Dispose() => _stores.Dispose();

    private StoreSession Open(MemoryLog log, bool autoplay) => _stores.Open(6, log, autoplay);

    /// <summary>Runs the bot a minute at a time until every step is done (or two hours pass); the minutes it took.</summary>
    [Fact]
    public void A_fresh_cantina_opens_cleanly_with_its_corn_bed_live_the_start_coins_paying_for_the_first_table_and_no_tool_in_the_air()
    {
        var log = new MemoryLog();
        using var session = Open(log, autoplay: false);
        session.Run(2);

        Assert.DoesNotContain(log.Lines, l => l.Level != LogLevel.Info);
        Assert.Equal(6, session.Scene!.BuildIndex);
        var first = Assert.Single(session.UnlockMats, m => m.isUnlocked && m.Object.ActiveInHierarchy);
        Assert.Equal("PlantCorn_MatActivate", first.Object.Name);

        // The first visitor wants a seat before paying: the coins on the floor buy the bed, its shelf, the
        // counter and the first table, so the store can never start stuck.
        ShippedStoreSessions.AssertStartCoinsPayFor(session, "PlantCorn_MatActivate", "ShelfCorn_MatActivate", "Counter_MatActivate", "Table1_MatActivate");

        // The stations not yet bought show neither worktop nor tool (the pestle, the knife, the torch); bought,
        // each pops in with its tool on the worktop and its action mat.
        foreach (string name in new[] { "Molcajete", "ChoppingBoard", "SearingGrill" })
        {
            var station = session.Scene!.Find(name)!.GetComponent<FactoryInputManual>()!;
            Assert.False(station.actionObj!.ActiveInHierarchy, name);
            Assert.False(station.modelTransformList[0].ActiveSelf, name);
            station.ActivateObject(null, 0);
            session.Run(60);
            Assert.True(station.modelTransformList[0].ActiveSelf, name);
            Assert.True(station.actionObj.ActiveInHierarchy, name);
            Assert.True(station.matAction!.Object.ActiveInHierarchy, name);
        }
    }

    [Fact]
    public void The_burrito_griddle_takes_meat_and_rice()
    {
        var log = new MemoryLog();
        using var session = Open(log, autoplay: false);
        session.Run(2);
        var griddle = session.Scene!.Find("BurritoGriddle")!.GetComponent<FactoryDualInputController>()!;
        Assert.Equal((MyObjectType.Meat, MyObjectType.Rice, MyObjectType.Burrito), (griddle.inputObjectType, griddle.inputObjectType_2, griddle.outputObjectTypeToProduce));
    }

    [Fact]
    public void The_bot_finishes_the_cantina_selling_every_dish_serving_phone_orders_and_running_down_a_thief_with_no_item_lost()
    {
        var log = new MemoryLog();
        using var session = Open(log, autoplay: true);
        int minutes = ShippedStoreSessions.PlayToTheEnd(session);

        Assert.True(session.Complete, $"{session.MatsPaid} of {session.UnlockMats.Count} mats paid");
        Assert.Equal(session.Steps.Total, session.Steps.Done);
        Assert.InRange(minutes, 55, 95);

        ShippedStoreSessions.AssertSold(session, new[] { MyObjectType.Nacho, MyObjectType.Guacamole, MyObjectType.Tomato_Slice, MyObjectType.Steak, MyObjectType.Burrito, MyObjectType.Cola, MyObjectType.Corn, MyObjectType.Avocado, MyObjectType.Lemon });

        // The driveway is bought mid-game: phone-order cars come and are served.
        var visitors = session.Customers!.Visitors;
        Assert.True(visitors.PhoneOrdersPaid > 0, "no phone order paid");

        // The thief warning is bought too: a thief who comes for the first counter's coins is run down.
        Assert.True(visitors.currentNumberOfThiefUnlocked > 0);
        int caught = visitors.ThievesCaught;
        var counter = session.Scene!.Find("Counter")!.GetComponent<CashierController>()!;
        Assert.True(visitors.SpawnNewThief(counter) || visitors.CurrentThief is not null);
        session.Run(60 * 60);
        Assert.True(visitors.ThievesCaught > caught, "the thief was not caught");
        Assert.Equal(0, visitors.ThievesEscaped);

        Assert.Equal(0, ShippedStoreSessions.ItemsLostOnLeaving(session));
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Under_the_vip_variant_the_driveway_brings_vips_who_pay_at_the_tables_and_leave_their_tip_jars()
    {
        bool before = ActivateVIP.customerVIPVariant;
        ActivateVIP.customerVIPVariant = true;
        try
        {
            var log = new MemoryLog();
            using var session = Open(log, autoplay: true);
            int minutes = ShippedStoreSessions.PlayToTheEnd(session);

            Assert.True(session.Complete, $"{session.MatsPaid} of {session.UnlockMats.Count} mats paid");
            Assert.InRange(minutes, 30, 120);
            var visitors = session.Customers!.Visitors;
            Assert.True(visitors.VipsServed > 0, "no VIP served");
            Assert.True(visitors.VipCash > 0);
            var jars = session.Scene!.FindComponent<VipTipJars>(includeInactive: true)!;
            Assert.True(jars.TipsOffered > 0, "no tip jar put out");
            Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
        }
        finally
        {
            ActivateVIP.customerVIPVariant = before;
        }
    }
}
