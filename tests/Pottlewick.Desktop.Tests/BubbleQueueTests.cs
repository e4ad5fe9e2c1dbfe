/*
 * Plays one store without a window and checks how bubbles merge over a queue. A bot first earns
 * the store its first served customers; then the controls are let go, so shelves run empty and
 * customers pile up. Every thirtieth frame the test sorts the queued customers and their visible
 * bubbles by shelf, and fails if a shelf shows more than one bubble or a wrong count. Session and
 * screen must advance in step, the session first, since the screen shows what the session has just
 * done.
 */
using Pottlewick.Desktop.Store;
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Time;
using Pottlewick.Engine.Ui;
using Pottlewick.Game.Content;
using Pottlewick.Game.Customers;
using Pottlewick.Game.Shelves;
using Pottlewick.Game.Stores;
using Pottlewick.Services.Fakes;

namespace Pottlewick.Desktop.Tests;

/// <summary>
/// Customers waiting at one shelf share one bubble: the front customer's, counting the others behind it, so a crowd at
/// an empty shelf does not bury the shelf's mat under a stack of bubbles saying the same thing.
/// </summary>
public sealed class BubbleQueueTests : IDisposable
{
    /// <summary>
    /// A random name per test instance keeps runs from finding each other's saves; nothing here
    /// creates the folder, which is why Dispose looks before deleting.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pottlewick-queue-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    [Fact]
    public void Customers_waiting_at_an_empty_shelf_show_one_bubble_counting_those_behind()
    {
        var log = new MemoryLog();
        var clock = new ManualClock();
        using var session = new StoreSession(_dir, ContentLocator.Find()!, 1, new FakeServices(clock, log).Set, log, clock);
        var screen = new StoreScreen(session, session.Input);
        int most = 0, counted = 0;

        // The bot opens the store until its first customers are served, then leaves it: customers come for tomatoes and
        // wait at the shelf, for more once it is empty and for a seat once the table is full.
        session.InputSystem.Source = new StoreAutoplay(session.Scene!, session.Player!);
        // Stops at the second served customer or after 14,400 frames, four minutes at 60 a second.
        // Reaching the cap is not an error here; the two asserts at the end catch a store that
        // never got going.
        for (int frame = 0; frame < 60 * 60 * 4 && session.Customers!.numberOfCustomerServed < 2; frame++)
        {
            session.Step();
            screen.Update();
        }

        session.InputSystem.Source = null;
        // Removing the source only stops new input, so the stick is also centred, or a direction
        // left by the bot could keep the player walking.
        session.Input.Axis = default;
        // Counting from 1 puts the first check at frame 30 and gives 480 checks in all.
        for (int frame = 1; frame <= 60 * 240; frame++)
        {
            session.Step();
            screen.Update();
            if (frame % 30 != 0)
            {
                continue;
            }

            var waiting = new Dictionary<ShelfController, List<CustomerAgentController>>();
            var shown = new Dictionary<ShelfController, List<WorldCanvas>>();
            foreach (var canvas in screen.Ui.Canvases)
            {
                // Keeps only the bubble of an active customer who is waiting for goods or a table,
                // has a queue spot and a shelf, and already stands at that spot. One still walking
                // up is left out by the distance test. The negated patterns joined by "or" are
                // what let customer, spot and shelf be used after the continue.
                if (canvas is not WorldCanvas bubble || !bubble.Name.EndsWith("Bubble", StringComparison.Ordinal)
                    || bubble.Follow?.GetComponentInParent<CustomerAgentController>() is not { } customer
                    || !customer.Object.ActiveInHierarchy || !bubble.Follow.ActiveInHierarchy
                    || customer.customerState is not (CustomerState.PickingOrder or CustomerState.WaitingForTableQueueSlot) || customer.tempSlotShelfQueue is not { } spot
                    || customer.currentShelfInstance is not { } shelf
                    || Flat(customer.Object.Position - spot.Object.Position) > CustomerBubbles.QueuedWithin)
                {
                    continue;
                }

                // The customer counts as waiting even if the bubble is hidden; the gap between the
                // two maps is what the number on the bubble must explain.
                Add(waiting, shelf, customer);
                if (bubble.Showing)
                {
                    Add(shown, shelf, bubble);
                }
            }

            foreach (var (shelf, queue) in waiting)
            {
                most = Math.Max(most, queue.Count);
                // A shelf with no visible bubble has no entry, and none is allowed: the rule is at
                // most one.
                var bubbles = shown.GetValueOrDefault(shelf) ?? [];
                Assert.True(bubbles.Count <= 1, $"frame {frame}: {bubbles.Count} bubbles over the {queue.Count} customers at {shelf.Object.Name}");
                if (bubbles.Count == 1 && queue.Count > 1)
                {
                    var more = bubbles[0].Find<Label>("MoreText")!;
                    Assert.True(more.Visible && bubbles[0].Find<Panel>("More")!.Visible, $"frame {frame}: no count on the bubble");
                    // The front customer is not counted: a queue of three must read "+2".
                    Assert.Equal("+" + (queue.Count - 1), more.PlainText);
                    counted++;
                }
            }
        }

        // Without these two checks the test would pass on a run where no queue ever formed.
        Assert.True(most >= 2, $"at most {most} customers waited at one shelf");
        Assert.True(counted > 0, "no bubble counted the customers behind it");
    }

    /// <summary>
    /// Distance on the ground, leaving out height: (3, 9, 4) gives 5.
    /// </summary>
    private static float Flat(System.Numerics.Vector3 d) => MathF.Sqrt((d.X * d.X) + (d.Z * d.Z));

    private static void Add<T>(Dictionary<ShelfController, List<T>> map, ShelfController shelf, T item)
    {
        if (!map.TryGetValue(shelf, out var list))
        {
            map[shelf] = list = [];
        }

        list.Add(item);
    }
}
