using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Time;
using Pottlewick.Game.Content;
using Pottlewick.Game.Mats;
using Pottlewick.Game.Production;
using Pottlewick.Game.Stores;
using Pottlewick.Services.Fakes;

namespace Pottlewick.Game.Tests.Stores;

/// <summary>Each shipped store's progression as the player record counts it: its table's mats, its producer levels, its van last.</summary>
public sealed class ShippedStoreStepsTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "pottlewick-store-steps-tests", Guid.NewGuid().ToString("N"));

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

    // The steps and multipliers are the store table's (the player file's totals); the mats, machines, stations and
    // pens are what each store's layout and table were built with.
    [Theory]
    [InlineData(3, 2.5f, 45, 4, 3, 0, "Chopping FryingPan Tossing", 75)]
    [InlineData(4, 3.0f, 48, 6, 3, 4, "Chopping Rolling Whisking", 90)]
    [InlineData(5, 4.0f, 65, 5, 6, 2, "Chopping Grinding Mashing Tossing", 107)]
    [InlineData(6, 1.0f, 65, 4, 3, 0, "Chopping Mashing Torching", 95)]
    [InlineData(7, 1.0f, 50, 6, 3, 3, "Cranking Washing Whisking", 92)]
    [InlineData(8, 1.0f, 57, 5, 3, 0, "Cranking Grinding Washing", 93)]
    public void A_store_s_steps_are_its_mats_and_its_machine_and_station_levels_and_its_van_is_the_last_mat(
        int store, float multiplier, int mats, int machines, int stations, int pens, string actions, int steps)
    {
        var log = new MemoryLog();
        var clock = new ManualClock();
        using var session = new StoreSession(_root, ContentLocator.Find()!, store, new FakeServices(clock, log).Set, log, clock, 1);
        session.Run(2);

        var producers = new List<FactoryController>();
        session.Scene!.FindComponents(producers, includeInactive: true);
        Assert.Equal(
            (machines, stations, pens),
            (producers.Count(p => p.factoryType == FactoryType.Machine), producers.Count(p => p.factoryType == FactoryType.Manual), producers.Count(p => p.factoryType == FactoryType.Animal)));
        Assert.Equal(actions, string.Join(' ', producers.OfType<FactoryInputManual>().Select(s => s.playerAction.ToString()).Distinct().Order(StringComparer.Ordinal)));

        // One mat per row of the table, in its order, the van's last.
        string[] rows = File.ReadAllLines(Path.Combine(ContentLocator.Find()!, ContentLinter.StoresFolder, $"store{store}.csv"))
            .Where(l => l.StartsWith('"'))
            .Select(l => l.Split('"')[1].Split(',')[0])
            .ToArray();
        Assert.Equal(mats, rows.Length);
        Assert.Equal("NextStore", rows[^1]);
        Assert.NotNull(session.Scene.Find("NextStore")!.GetComponent<MatNextStore>());
        Assert.Equal(rows.Select(r => r + "_MatActivate"), session.UnlockMats.OrderBy(m => m.matActivateIndex).Select(m => m.Object.Name));

        // Each mat one step, each machine six (three of capacity, three of speed), each station two.
        var counted = session.Steps;
        Assert.Equal((0, mats + (6 * machines) + (2 * stations)), counted);
        Assert.Equal(steps, counted.Total);
        Assert.Equal((steps, multiplier), (session.Content!.Definition.Steps, session.Content.Definition.PriceMultiplier));
    }
}
