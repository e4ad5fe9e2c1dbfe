/*
 * Runs store 1 with the bot for a fixed number of ticks and watches the parcel boxes and entrance
 * doors after each step. Both are only seen through their current state, so the loop gathers the
 * history itself: a count of box animations started and a flag for the doors. The parcel count is
 * then held against the number of customers served.
 */
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Time;
using Pottlewick.Game.Content;
using Pottlewick.Game.Mats;
using Pottlewick.Game.Stores;
using Pottlewick.Services.Fakes;

namespace Pottlewick.Game.Tests.Stores;

/// <summary>Store 1's new fixtures at work while the bot plays it.</summary>
public sealed class StoreOnePackingTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "pottlewick-packing-tests", Guid.NewGuid().ToString("N"));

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

    [Fact]
    public void Every_checkout_closes_a_parcel_on_the_counter_and_the_entrance_doors_open_for_the_customers()
    {
        var log = new MemoryLog();
        var clock = new ManualClock();
        using var session = new StoreSession(_root, ContentLocator.Find()!, 1, new FakeServices(clock, log).Set, log, clock, 1);
        session.InputSystem.Source = new StoreAutoplay(session.Scene!, session.Player!);
        var boxes = new List<BoxController>();
        session.Scene!.FindComponents(boxes, includeInactive: true);
        var doors = session.Scene.FindComponent<DoorSlidingController>(includeInactive: true)!;
        Assert.Equal(2, boxes.Count);

        int parcels = 0;
        var closing = new bool[boxes.Count];
        bool doorsOpened = false;
        for (int tick = 1; tick <= 60 * 60 * 5; tick++)
        {
            session.Step();
            for (int i = 0; i < boxes.Count; i++)
            {
                // Counts only the change from idle to animating: a box animating for 40 ticks in a
                // row adds one parcel, not 40. The previous state must be read here before the
                // next line overwrites it.
                parcels += boxes[i].isStillAnimating && !closing[i] ? 1 : 0;
                closing[i] = boxes[i].isStillAnimating;
            }

            doorsOpened |= doors.isDoorFullyOpen;
        }

        int served = session.Customers!.numberOfCustomerServed;
        // With nobody served, the range below would be 0 to 0 and pass without a parcel; six
        // served demands three to six.
        Assert.True(served > 5, $"{served} customers served");

        // A payment while the box is still busy with the last parcel makes none.
        Assert.InRange(parcels, served / 2, served);
        Assert.True(doorsOpened);
    }
}
