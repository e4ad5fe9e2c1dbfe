using System.Numerics;
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Time;
using Pottlewick.Game.Content;
using Pottlewick.Game.Customers;
using Pottlewick.Game.Items;
using Pottlewick.Game.Stores;
using Pottlewick.Services.Fakes;

namespace Pottlewick.Game.Tests.Stores;

/// <summary>
/// A dining table's dirty plates are within reach from whichever side the shopkeeper walks up to it: the
/// chairs stand on two sides only, and a player coming from the aisle should not have to walk round.
/// </summary>
public sealed class TablePlatesTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "pottlewick-plates-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_root))
        {
            Directory.Delete(_root, recursive: true);
        }
    }

    // The side walked up to, as the direction from the table's middle the shopkeeper starts out in.
    [Theory]
    [InlineData("chair side of seat 0", 0f, -1f)]
    [InlineData("chair side of seat 1", 0f, 1f)]
    [InlineData("left end", -1f, 0f)]
    [InlineData("right end", 1f, 0f)]
    public void A_shopkeeper_walking_up_to_any_side_of_a_table_takes_its_dirty_plates(string side, float x, float z)
    {
        var log = new MemoryLog();
        var clock = new ManualClock();
        using var session = new StoreSession(_root, ContentLocator.Find()!, 1, new FakeServices(clock, log).Set, log, clock, 1);
        session.Run(2);
        var tables = new List<TableSeatController>();
        session.Scene!.FindComponents(tables, includeInactive: true);
        var table = tables.Single(t => t.Object.Name == "Table1");
        table.ActivateObject(null, 0);
        session.Run(2);
        foreach (var seat in table.tableSlotList)
        {
            Assert.True(seat.PutDirtyPlate(seat.Object.Position + new Vector3(0, 1, 0)), side);
        }

        session.Run(30);
        var player = session.Player!;
        Assert.Equal(0, player.carryingCount);
        var middle = table.Object.Position with { Y = 0 };
        var towards = new Vector3(-x, 0, -z);
        player.Object.Position = middle - (towards * 4f);
        session.Run(1);

        // Walk straight at the table's middle; the table stops the shopkeeper at its edge.
        session.Input.Axis = StoreAutoplay.StickFor(player, towards);
        session.Run(4 * 60);
        session.Input.Axis = default;
        session.Run(60);

        float gap = Vector3.Dot(middle - (player.Object.Position with { Y = 0 }), towards);
        Assert.True(gap < 1.6f, $"{side}: stopped {gap:0.00} m from the middle");
        Assert.Equal(0, table.tableSlotList.Sum(s => s.matOutputInstance!.GetOutputAmount()));
        Assert.Equal(2, player.carryingCount);
    }
}
