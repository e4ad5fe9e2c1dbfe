using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Time;
using Pottlewick.Game.Content;
using Pottlewick.Game.Items;
using Pottlewick.Game.Mats;
using Pottlewick.Game.Production;
using Pottlewick.Game.Stores;
using Pottlewick.Services.Fakes;

namespace Pottlewick.Game.Tests.Stores;

/// <summary>Store 5, the burger diner, as shipped: its table and steps, its first minutes, its whole game played by the bot.</summary>
public sealed class StoreFiveTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "pottlewick-store5-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private StoreSession Open(MemoryLog log, bool autoplay, ulong seed = 1)
    {
        var clock = new ManualClock();
        var session = new StoreSession(Path.Combine(_root, "data", seed.ToString()), ContentLocator.Find()!, 5, new FakeServices(clock, log).Set, log, clock, seed);
        if (autoplay)
        {
            session.InputSystem.Source = new StoreAutoplay(session.Scene!, session.Player!);
        }

        return session;
    }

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
        int coins = session.Progress!.initialCashList.Count(c => c.ActiveInHierarchy);
        string[] opening = ["PlantPotato_MatActivate", "ShelfPotato_MatActivate", "Counter_MatActivate", "Table1_MatActivate"];
        int price = opening.Sum(name => session.UnlockMats.Single(m => m.Object.Name == name).objectTypeReq);
        Assert.True(coins >= price, $"{coins} start coins for an opening of {price}");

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
        int minutes = 0;
        for (; minutes < 120 && !(session.Complete && session.Steps.Done == session.Steps.Total); minutes++)
        {
            session.Run(60 * 60);
        }

        Assert.True(session.Complete, $"{session.MatsPaid} of {session.UnlockMats.Count} mats paid");
        Assert.Equal(session.Steps.Total, session.Steps.Done);
        Assert.InRange(minutes, 50, 85);
        Assert.All(session.UnlockMats, m => Assert.True(m.isCritical, $"{m.Object.Name} was not critical"));

        var sold = session.Scene!.FindComponent<MyObjectManager>()!.objectTypeSoldList;
        MyObjectType[] menu =
        [
            MyObjectType.Burger, MyObjectType.Steak, MyObjectType.PotatoFries, MyObjectType.Salad, MyObjectType.Potato_Mashed,
            MyObjectType.Cheese, MyObjectType.Cheese_Grated, MyObjectType.Milk, MyObjectType.Cola, MyObjectType.Potato,
        ];
        foreach (var dish in menu)
        {
            Assert.True(sold[(int)dish] > 0, $"no {dish} sold");
        }

        var census = new ItemCensus();
        census.Take(session.Scene!);
        session.InputSystem.Source = null;
        session.Input.Axis = default;
        session.Run(60);
        Assert.Equal(0, census.Take(session.Scene!));
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
    }
}
