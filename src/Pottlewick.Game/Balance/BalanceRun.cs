using System.Diagnostics;
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Time;
using Pottlewick.Game.Stores;
using Pottlewick.Services;

namespace Pottlewick.Game.Balance;

/// <summary>Plays one store with the bot from a fresh save, headless, and keeps what a balance report needs.</summary>
public static class BalanceRun
{
    /// <summary>The longest a run may take before it gives up, simulated seconds (as `simulate --until complete`).</summary>
    public const double Limit = 4 * 3600;

    private static readonly TimeSpan Step = TimeSpan.FromSeconds(1.0 / 60);

    /// <summary>
    /// Runs store <paramref name="store"/> with <paramref name="seed"/> in <paramref name="dataDirectory"/> (a fresh
    /// one) until every unlock mat is paid or <paramref name="limitSeconds"/> have passed. Runs on the calling thread
    /// only (the game's per-thread instances keep parallel runs apart).
    /// </summary>
    public static StoreRunResult Play(string contentFolder, string dataDirectory, int store, ulong seed, Func<IClock, ServiceSet> services, ILog log, double limitSeconds = Limit, Action<double>? progress = null)
    {
        ArgumentNullException.ThrowIfNull(services);
        var wall = Stopwatch.StartNew();
        var clock = new ManualClock();
        using var set = services(clock);
        using var session = new StoreSession(dataDirectory, contentFolder, store, set, log, clock, seed);
        if (session.Scene is null || session.Player is null)
        {
            return new StoreRunResult { Store = store, Seed = seed, Problem = $"store {store} could not be opened" };
        }

        // Saves are written as the window writes them, off the tick: a run never waits on the disk.
        session.WriteSavesInBackground();
        session.InputSystem.Source = new StoreAutoplay(session.Scene, session.Player);
        var probe = new BalanceProbe(session);
        long max = (long)Math.Ceiling(limitSeconds * 60);
        long ticks = 0;
        probe.Sample(0);
        while (ticks < max)
        {
            session.Step();
            clock.Advance(Step);
            ticks++;
            if (ticks % 60 == 0)
            {
                probe.Sample(ticks / 60.0);
                if (session.Complete)
                {
                    break;
                }

                if (ticks % 3600 == 0)
                {
                    progress?.Invoke(ticks / 60.0);
                }
            }
        }

        probe.Finish();
        bool complete = session.Complete;
        int served = session.Customers?.numberOfCustomerServed ?? 0;
        int mats = session.UnlockMats.Count;

        // Leave as a player does, then let what is in flight land and count the items twice (as `simulate` does).
        session.SaveAndPause();
        session.InputSystem.Source = null;
        session.Input.Axis = default;
        var census = new ItemCensus();
        census.Take(session.Scene);
        session.Run(60);
        int lost = census.Take(session.Scene);
        return new StoreRunResult
        {
            Store = store,
            Seed = seed,
            Ticks = ticks,
            Complete = complete,
            MatsTotal = mats,
            CustomersServed = served,
            ItemsLost = lost,
            Cash = probe.Cash,
            Mats = probe.Mats(),
            Stuck = probe.Stuck,
            WallSeconds = wall.Elapsed.TotalSeconds,
        };
    }
}
