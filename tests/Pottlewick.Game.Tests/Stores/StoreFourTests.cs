using Pottlewick.Engine.Diagnostics;
using Pottlewick.Game.Items;
using Pottlewick.Game.Mats;
using Pottlewick.Game.Production;
using Pottlewick.Game.Stores;
using Pottlewick.Game.Tests.Support;

namespace Pottlewick.Game.Tests.Stores;

/// <summary>Store 4, the sushi bar, as shipped: its table and steps, its first minutes, its whole game played by the bot and then by its hired help.</summary>
public sealed class StoreFourTests : IDisposable
{
    private static readonly MyObjectType[] Sold =
    [
        MyObjectType.Fish, MyObjectType.Sashimi, MyObjectType.Egg, MyObjectType.Cucumber, MyObjectType.Sushi,
        MyObjectType.Sake, MyObjectType.Nigiri, MyObjectType.Sushi_Egg,
    ];

    private readonly ShippedStoreSessions _stores = new("pottlewick-store4-tests");

    public void Dispose() => _stores.Dispose();

    private StoreSession Open(MemoryLog log, bool autoplay) => _stores.Open(4, log, autoplay);

    [Fact]
    public void A_fresh_sushi_bar_opens_cleanly_with_its_pond_live_critical_mats_and_start_coins_for_the_first_table()
    {
        var log = new MemoryLog();
        using var session = Open(log, autoplay: false);
        session.Run(2);

        Assert.DoesNotContain(log.Lines, l => l.Level != LogLevel.Info);
        Assert.Equal(4, session.Scene!.BuildIndex);
        var first = Assert.Single(session.UnlockMats, m => m.isUnlocked && m.Object.ActiveInHierarchy);
        Assert.Equal("PondAuto_MatActivate", first.Object.Name);

        // In this store every unlock mat nudges the guidance once it goes live.
        Assert.True(first.isCritical);

        // The first visitor wants a seat before paying: the coins on the floor buy the pond, its fridge, the
        // counter and the first table.
        ShippedStoreSessions.AssertStartCoinsPayFor(session, "PondAuto_MatActivate", "FridgeFish_MatActivate", "Counter_MatActivate", "Table1_MatActivate");

        // The way in has paper doors; the paddy's truck stays hidden until the paddy is bought.
        Assert.IsType<DoorPaper>(session.Scene.Find("EntranceDoors")!.GetComponent<DoorSlidingController>());
        var field = session.Scene.Find("RiceField")!.GetComponent<FactoryAutoHarvester>()!;
        Assert.Equal(MyObjectType.RiceGrass, field.outputObjectTypeToProduce);
        Assert.False(field.truckTransform!.ActiveInHierarchy);
    }

    [Fact]
    public void The_bot_finishes_the_sushi_bar_and_then_its_hired_help_keeps_every_good_selling_with_no_item_lost()
    {
        var log = new MemoryLog();
        using var session = Open(log, autoplay: true);
        var scene = session.Scene!;
        var doors = scene.Find("EntranceDoors")!.GetComponent<DoorPaper>()!;
        float closedLeft = doors.originalLeftDoorXpos;
        bool doorsSlid = false;
        int seconds = 0;
        for (; seconds < 90 * 60 && !(session.Complete && session.Steps.Done == session.Steps.Total); seconds++)
        {
            session.Run(60);
            doorsSlid |= doors.leftDoor!.LocalPosition.X < closedLeft - (DoorPaper.SlideDistance * 0.9f);
        }

        Assert.True(session.Complete, $"{session.MatsPaid} of {session.UnlockMats.Count} mats paid");
        Assert.Equal(session.Steps.Total, session.Steps.Done);
        Assert.InRange(seconds / 60, 45, 75);
        Assert.True(doorsSlid, "the paper doors never slid open");

        var sold = scene.FindComponent<MyObjectManager>()!.objectTypeSoldList;
        foreach (var kind in Sold)
        {
            Assert.True(sold[(int)kind] > 0, $"no {kind} sold");
        }

        // Everyone hired, the shopkeeper lets go: the porters, shelver, farmer, chefs, cooks, cleaners and
        // cashiers keep every good coming — the brewer feeds the pond with the paddy's grass, the farmer the hens.
        session.InputSystem.Source = new StoreAutoplay(scene, session.Player!) { StandStillAfterHiring = true };
        var before = Sold.Select(k => sold[(int)k]).ToArray();
        var pond = scene.Find("FishPond")!.GetComponent<FactoryFishPond>()!;
        var hens = scene.Find("HenPen")!.GetComponent<FactoryInputProduceController>()!;
        bool pondWorked = false;
        bool hensWorked = false;
        for (int s = 0; s < 8 * 60; s++)
        {
            session.Run(60);
            pondWorked |= pond.isInProduction;
            hensWorked |= hens.isInProduction;
        }

        Assert.True(pondWorked, "nobody fed the fish pond");
        Assert.True(hensWorked, "nobody fed the hens");
        for (int i = 0; i < Sold.Length; i++)
        {
            Assert.True(sold[(int)Sold[i]] > before[i], $"no {Sold[i]} sold by the hired help");
        }

        Assert.Equal(0, ShippedStoreSessions.ItemsLostOnLeaving(session));
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
    }
}
