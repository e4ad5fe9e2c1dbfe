using Pottlewick.Engine.Diagnostics;
using Pottlewick.Game.Items;
using Pottlewick.Game.Mats;
using Pottlewick.Game.Production;
using Pottlewick.Game.Shelves;
using Pottlewick.Game.Stores;
using Pottlewick.Game.Tests.Support;

namespace Pottlewick.Game.Tests.Stores;

/// <summary>Store 7, the dessert parlour, as shipped: its table and steps, its first minutes, its whole game played by the bot.</summary>
public sealed class StoreSevenTests : IDisposable
{
    private readonly ShippedStoreSessions _stores = new("pottlewick-store7-tests");

    public void Dispose() => _stores.Dispose();

    private StoreSession Open(MemoryLog log, bool autoplay) => _stores.Open(7, log, autoplay);

    [Fact]
    public void A_fresh_parlour_opens_cleanly_with_its_strawberry_bed_live_and_the_start_coins_paying_for_the_first_table()
    {
        var log = new MemoryLog();
        using var session = Open(log, autoplay: false);
        session.Run(2);

        Assert.DoesNotContain(log.Lines, l => l.Level != LogLevel.Info);
        Assert.Equal(7, session.Scene!.BuildIndex);
        var first = Assert.Single(session.UnlockMats, m => m.isUnlocked && m.Object.ActiveInHierarchy);
        Assert.Equal("PlantStrawberry_MatActivate", first.Object.Name);

        // The first visitor wants a seat before paying: the coins on the floor buy the bed, its shelf, the
        // counter and the first table, so the store can never start stuck.
        ShippedStoreSessions.AssertStartCoinsPayFor(session, "PlantStrawberry_MatActivate", "ShelfStrawberry_MatActivate", "Counter_MatActivate", "Table1_MatActivate");

        // The whisk rests on the bowl's worktop: hidden with the station until it is bought, then shown with it.
        var whisk = session.Scene!.Find("WhiskBowl")!.GetComponent<FactoryInputManual>()!;
        Assert.False(whisk.actionObj!.ActiveInHierarchy);
        whisk.ActivateObject(null, 0);
        session.Run(60);
        Assert.True(whisk.actionObj.ActiveInHierarchy);
        Assert.True(whisk.matAction!.Object.ActiveInHierarchy);
    }

    // The dairy desserts keep behind glass: each fridge has both its doors.
    [Theory]
    [InlineData("FridgeSundae", MyObjectType.StrawberrySundae)]
    [InlineData("FridgeYoghurt", MyObjectType.BlueberryYoghurt)]
    public void The_dairy_desserts_sell_from_fridges_with_two_doors(string name, MyObjectType kind)
    {
        var log = new MemoryLog();
        using var session = Open(log, autoplay: false);
        session.Run(2);

        var fridge = session.Scene!.Find(name)!.GetComponent<ShelfFridgeController>()!;
        Assert.Equal(kind, fridge.shelfObjectType);
        Assert.NotNull(fridge.leftDoorTransform);
        Assert.NotNull(fridge.rightDoorTransform);
    }

    [Fact]
    public void The_bot_finishes_the_parlour_selling_every_dessert_with_no_item_lost()
    {
        var log = new MemoryLog();
        using var session = Open(log, autoplay: true);
        int minutes = 0;
        bool servedEarly = false;
        for (; minutes < 120 && !(session.Complete && session.Steps.Done == session.Steps.Total); minutes++)
        {
            session.Run(60 * 60);
            if (minutes == 9)
            {
                // Ten minutes in, the first loop runs: strawberries and blueberries sold, tables bought.
                servedEarly = session.MatsPaid >= 6;
            }
        }

        Assert.True(servedEarly, "fewer than six mats paid in the first ten minutes");
        Assert.True(session.Complete, $"{session.MatsPaid} of {session.UnlockMats.Count} mats paid");
        Assert.Equal(session.Steps.Total, session.Steps.Done);
        Assert.InRange(minutes, 60, 100);

        // Every kind on a shelf is sold: the beds' goods, the machines' and the stations' desserts alike.
        MyObjectType[] menu =
        [
            MyObjectType.Strawberry, MyObjectType.Blueberry, MyObjectType.Banana, MyObjectType.Chocolate, MyObjectType.BlueberryJam,
            MyObjectType.Pancakes, MyObjectType.StrawberryShortcake, MyObjectType.BananaSplit, MyObjectType.StrawberrySundae, MyObjectType.BlueberryYoghurt,
        ];
        ShippedStoreSessions.AssertSold(session, menu);

        Assert.Equal(0, ShippedStoreSessions.ItemsLostOnLeaving(session));
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
    }
}
