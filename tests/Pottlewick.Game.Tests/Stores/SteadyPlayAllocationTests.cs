using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Time;
using Pottlewick.Game.Content;
using Pottlewick.Game.Guidance;
using Pottlewick.Game.Stores;
using Pottlewick.Services;

namespace Pottlewick.Game.Tests.Stores;

/// <summary>
/// Store 1 completed, customers coming and going, the bot at the controls: once warmed up, a frame of play
/// makes no garbage on the game's thread — customers paying and being replaced, coins landing and flying,
/// producers cycling, items handed out by the pool. Bytes allocated are counted, not timed, so the figure is
/// the same on any machine. Autosave frames are left out (each durable write opens a file handle).
/// </summary>
public sealed class SteadyPlayAllocationTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "pottlewick-store-tests", Guid.NewGuid().ToString("N"));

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
    public void A_warmed_up_completed_store_plays_a_whole_minute_without_allocating_outside_its_saves()
    {
        Support.ContentCopy.CopyDirectory(Path.Combine(AppContext.BaseDirectory, "Fixtures", "saves-store1-complete"), _root);
        var log = new MemoryLog();
        var clock = new ManualClock();
        string content = ContentLocator.Find()!;

        // The desktop's own services: its analytics sink writes each event out instead of keeping a list.
        using var services = ServiceSet.CreateDesktop(_root, content, clock, log);
        using var session = new StoreSession(_root, content, 1, services, log, clock, seed: 1);
        session.InputSystem.Source = new StoreAutoplay(session.Scene!, session.Player!);

        // The store this save comes from had no hired help yet: the bot buys the porter, the shelver and the
        // cashier first. Then 40 minutes for the pools, piles, baskets and queues to reach their working
        // sizes: a list growing to a size it never had before is not garbage of the frame.
        for (int tick = 0; !session.Complete; tick++)
        {
            Assert.True(tick < 60 * 60 * 30, "the bot did not pay the last mats in 30 minutes");
            session.Step();
        }

        // 40 rather than 24 since the kitchen's cooks work in this store: with them one 216 B frame
        // (a first growth, not a per-frame cost) still came after 24 and 30 minutes. 42 since the store does
        // itself up before the van (six more mats to pay first): one 152 B first growth came at 40:51. 45 since
        // the trash bin moved clear of the bread shelf's mat: the bot's path shifts and one 168 B growth came at 42:51.
        // 48 since a table's plates are in reach from every side: the bot clears them on its way past, and six first
        // growths (a basket's and a bubble's lists 4 -> 8, a plate mat's 4 -> 8, the counter's coin pile 128 -> 256,
        // a mat's trigger contacts 4 -> 8) came between 45:38 and 47:14, none after it in the six minutes looked at.
        session.Run(60 * 60 * 48);
        int servedBefore = session.Customers!.numberOfCustomerServed;

        // Garbage made every frame, or every few, shows in every minute; a list reaching a size it never had comes
        // once. So the store plays on minute after minute (four at most) until one whole minute allocates nothing;
        // the minutes before it are reported if none does.
        bool saving = false;
        Action heard = () => saving = true;
        EventManager.StartListening(EventManager.StartSaving, heard);
        var minutes = new List<string>();
        bool quiet = false;
        try
        {
            for (int minute = 0; minute < 4 && !quiet; minute++)
            {
                long allocated = 0;
                var allocating = new List<int>(64);
                for (int tick = 0; tick < 60 * 60; tick++)
                {
                    saving = false;
                    int stored = session.Saves.RecordsStored;
                    long before = GC.GetAllocatedBytesForCurrentThread();
                    session.Step();
                    long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

                    // A component saving its record outside the autosave (the wallet after a gift) is a save too:
                    // a record that changed its length is stored anew.
                    saving |= session.Saves.RecordsStored != stored;
                    if (bytes != 0 && !saving)
                    {
                        allocated += bytes;
                        allocating.Add(tick);
                    }
                }

                quiet = allocated == 0;
                minutes.Add($"minute {minute + 1}: {allocated} B in {allocating.Count} frames (first at {string.Join(", ", allocating.Take(5))})");
            }
        }
        finally
        {
            EventManager.StopListening(EventManager.StartSaving, heard);
        }

        Assert.True(session.Customers.numberOfCustomerServed > servedBefore + 5, "customers were served while measuring");
        Assert.True(quiet, string.Join("; ", minutes));
    }
}
