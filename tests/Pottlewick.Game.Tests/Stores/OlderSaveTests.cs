/*
 * Opens store 1 three times in turn over one temporary folder, which is all that passes from one
 * session to the next. The first session overwrites records with literal JSON in which the
 * fixtures' records and the coordinator's lists disagree, then writes them out. The second must
 * come up with the lists' amounts, and its save must empty those lists. The third must then show
 * the same amounts with no lists left to take them from. Fixtures are looked up again in every
 * session, since they belong to that session's registry.
 */
using System.Text.Json;
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Time;
using Pottlewick.Game.Content;
using Pottlewick.Game.Customers;
using Pottlewick.Game.Items;
using Pottlewick.Game.Persistence;
using Pottlewick.Game.Production;
using Pottlewick.Game.Shelves;
using Pottlewick.Game.Stores;
using Pottlewick.Services.Fakes;

using Pottlewick.Game.Tests.Support;

namespace Pottlewick.Game.Tests.Stores;

/// <summary>
/// Store 1 opened on a save written before its fixtures kept desk cash, shelf amounts and waiting
/// products in their own records: then the coordinator's lists held the newer copies.
/// </summary>
public sealed class OlderSaveTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "pottlewick-older-save-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A missing folder or a file still held raises an IOException, which is swallowed so that
        // cleanup cannot fail the test.
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Clock, log and services are new on every call, so nothing in memory links two sessions. The
    /// first 1 is the store, the last the seed.
    /// </summary>
    private StoreSession Open()
    {
        var clock = new ManualClock();
        var log = new MemoryLog();
        return new StoreSession(_root, ContentLocator.Find()!, 1, new FakeServices(clock, log).Set, log, clock, 1);
    }

    /// <summary>
    /// Clone detaches the element from its JsonDocument, so the stored record does not depend on
    /// that document's lifetime. The record reaches the disk only with a later WriteAll.
    /// </summary>
    private static void PutLiteral(StoreSession session, string file, string key, string json) =>
        session.Saves.SetRecord(file, key, JsonDocument.Parse(json).RootElement.Clone());

    /// <summary>
    /// Builds a JSON array of zeros with one value set: List(3, 1, 35) gives [0,35,0]. An index
    /// outside the count leaves only zeros.
    /// </summary>
    private static string List(int count, int at, int value) =>
        "[" + string.Join(",", Enumerable.Range(0, count).Select(i => i == at ? value : 0)) + "]";

    /// <summary>
    /// Picks by registry order, so sessions agree on the fixtures as long as that order holds.
    /// Clean-plate shelves and dishwashers are passed over; First throws if nothing else is there.
    /// </summary>
    private static (ShelfController Shelf, CashierController Counter, FactoryInputProduceController Machine) Fixtures(StoreSession session)
    {
        var registry = session.Progress!.Registry;
        return (
            registry.shelfList.First(s => s.shelfObjectType != MyObjectType.Plate_Clean),
            registry.cashierDeskList[0],
            registry.factoryList.OfType<FactoryInputProduceController>().First(f => f is not FactoryDishwasher));
    }

    [Fact]
    public void The_amounts_come_back_from_the_older_lists_then_live_in_the_fixtures_records_after_the_next_autosave()
    {
        // The older save: stale amounts in the fixtures' records, the newer ones in the coordinator's lists.
        using (var first = Open())
        {
            first.Run(2);
            var progress = first.Progress!;
            var registry = progress.Registry;
            var (shelf, counter, machine) = Fixtures(first);
            // The stale amounts 1, 5 and 1 differ from the lists' 4, 35 and 3, so an amount read
            // from the wrong place fails the comparison.
            PutLiteral(first, shelf.saveFileName, shelf.saveKeyName, """{"showArrowOnce":false,"shelfAmount":1,"isUnlocked":true}""");
            PutLiteral(first, counter.saveFileName, counter.saveKeyName, """{"showArrowOnce":false,"isUnlocked":true,"cashAmountOnDesk":5}""");
            PutLiteral(first, machine.saveFileName, machine.saveKeyName, """{"currentFactoryLevel":0,"currentFactorySpeedLevel":0,"isUnlocked":true,"currentOutputAmount":1}""");
            PutLiteral(first, progress.GetProgressFileName(), progress.saveKeyName,
                "{\"currentLevel\":0,\"currentMatUnlockLevel\":0,\"lastMatActivateUnlockedIndex\":0,\"speedUpMatUnlockBy\":0,\"hasCopiedAcrossLevel\":false,\"hasDoneFirstChecked\":false,"
                + "\"hasFinishedCollectingFirstCash\":false,\"stillNeedsToSaveInitialCash\":true,\"currentNumberOfShelves\":1,\"currentNumberOfMachines\":1,\"currentNumberOfAnimals\":0,"
                + "\"currentNumberOfCashiers\":1,\"currentNumberOfWorkerFarmer\":0,\"currentNumberOfWorkerShelf\":0,\"currentNumberOfWorkerCashier\":0,\"currentNumberOfWorkerChef\":0,"
                + "\"currentNumberOfPlantTomato\":0,\"currentNumberOfPlantWheat\":0,\"currentNumberOfPlantCoffee\":0,\"currentNumberOfPlantCarrot\":0,\"currentNumberOfPlantApple\":0,"
                + "\"currentNumberOfPlantRose\":0,\"currentNumberOfPlantTulip\":0,\"currentNumberOfPlantDaisy\":0,"
                + $"\"factoryOutputAmountList\":{List(registry.factoryList.Count, machine.factoryIndex, 3)},"
                + $"\"shelfAmountList\":{List(registry.shelfList.Count, shelf.shelfIndex, 4)},"
                + $"\"cashierDeskAmountList\":{List(registry.cashierDeskList.Count, counter.cashierIndex, 35)}}}");
            first.Saves.WriteAll();
        }

        using (var second = Open())
        {
            second.Run(30);
            var (shelf, counter, machine) = Fixtures(second);
            Assert.Equal((4, 35, 3), (shelf.shelfAmount, counter.cashAmountOnDesk, machine.currentOutputAmount));

            // The next autosave puts the fixtures' records on storage and lets the older lists go.
            second.Progress!.SaveGame();
            Assert.False(second.Progress.Carried.Any);
            Assert.True(second.Saves.TryGetRecord<ProgressManagerRecord>(second.Progress.GetProgressFileName(), second.Progress.saveKeyName, out var record));
            Assert.Empty(record.cashierDeskAmountList);
            Assert.Empty(record.shelfAmountList);
            Assert.Empty(record.factoryOutputAmountList);
        }

        using var third = Open();
        third.Run(30);
        var (s3, c3, m3) = Fixtures(third);
        // Nothing is carried this time, so the amounts below come from the fixtures' own records.
        Assert.False(third.Progress!.Carried.Any);
        Assert.Equal((4, 35, 3), (s3.shelfAmount, c3.cashAmountOnDesk, m3.currentOutputAmount));
    }
}
