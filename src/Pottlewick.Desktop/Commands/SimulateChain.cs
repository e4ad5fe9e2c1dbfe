/*
 * Plays a chain of stores headless in one session and reports on the whole run. After the first
 * store opens, a loop steps the chain and moves the manual clock by the same sixtieth of a second,
 * until the chain finishes, one store takes too long or a stop signal arrives. The session is then
 * saved and the last store scored before a settling second in which lost items are counted. Those
 * results feed the text lines, the optional JSON and the exit code.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Time;
using Pottlewick.Game.Stores;
using Pottlewick.Services;

namespace Pottlewick.Desktop.Commands;

/// <summary>
/// `simulate --until all`: the app comes up through the loading scene and the bot plays store after store,
/// taking each finished store's van, until it has finished a store whose van cannot go on. The summary is
/// the last store's, with every store played listed under "stores".
/// </summary>
internal static class SimulateChain
{
    /// <summary>
    /// SimulateCommand.Run calls this with the data directory's lock already held. Failures are
    /// tested in order: lost items, a stop signal, content problems, then an incomplete last store,
    /// and the first that applies decides the exit code.
    /// </summary>
    public static int Run(SimulateOptions options, string content, TextWriter output, TextWriter error, bool showProgress)
    {
        var log = new TextWriterLog(error, LogLevel.Warning);
        var clock = SimulateCommand.StartClock();
        using var services = ServiceSet.CreateDesktop(options.DataDirectory, content, clock, log);
        using var session = new StoreSession(new StoreSetup(options.DataDirectory, services, log) { ContentFolder = content, Clock = clock, Seed = options.Seed, FromLoadingScene = true });
        var start = new StoreStart(session);
        // The order matters: Begin must succeed before RunUntilOpen is tried, and the scene and
        // player are looked at only after both. The loop below relies on an open store.
        if (!start.Begin(options.Store) || !start.RunUntilOpen() || session.Scene is null || session.Player is null)
        {
            error.WriteLine($"pottlewick: simulate: store {options.Store.ToString(CultureInfo.InvariantCulture)} could not be opened (see the messages above).");
            return ExitCodes.Problem;
        }

        var chain = new StoreChain(session);
        var step = TimeSpan.FromSeconds(1.0 / 60);
        // CompleteLimit is 14,400 simulated seconds, so at 60 ticks a second this is 864,000
        // ticks. It is compared with the ticks of the current store, not of the whole chain.
        long legLimit = (long)Math.Ceiling(SimulateCommand.CompleteLimit * 60);
        var progress = showProgress ? new SimulateCommand.ProgressBar(error) : null;
        var wall = Stopwatch.StartNew();
        long ticks = 0;
        bool stuck = false;
        while (!StopSignal.Requested)
        {
            chain.Step();
            clock.Advance(step);
            ticks++;
            // The checks below run on every 64th tick, a little over a simulated second apart, so
            // a run may go up to 63 ticks past the moment it finished or reached its limit.
            if ((ticks & 63) != 0)
            {
                continue;
            }

            // Tested before the limit, so a chain that finishes on the same check is not reported
            // as stuck.
            if (chain.Finished)
            {
                break;
            }

            if (chain.LegTicks > legLimit)
            {
                stuck = true;
                break;
            }

            // The fraction is that of the store now open. Max avoids dividing by zero when a store
            // has no unlock mats.
            progress?.Show((double)session.MatsPaid / Math.Max(1, session.UnlockMats.Count), session.MatsPaid, session.UnlockMats.Count, ticks / 60.0);
        }

        double wallSeconds = wall.Elapsed.TotalSeconds;
        progress?.Done();
        session.SaveAndPause();
        // Scored before the settling ticks, so nothing that happens in them changes the reported
        // cash, mats or steps.
        var last = chain.Score();
        // Takes the bot off the controls and clears its last movement, so the player is not
        // steered while items settle.
        session.InputSystem.Source = null;
        session.Input.Axis = default;
        var census = new ItemCensus();
        // The first count is only the baseline and its result is dropped. After 60 more ticks, one
        // simulated second for items in flight to land, the second count gives the number lost.
        census.Take(session.Scene!);
        session.Run(60);
        int lost = census.Take(session.Scene!);

        var legs = new List<StoreLegSummary>();
        foreach (var leg in chain.Legs)
        {
            legs.Add(Summarise(leg));
        }

        // The store the run ended in is added after those in chain.Legs, so the list has at least
        // one entry even when no van was taken.
        legs.Add(Summarise(last));
        // Time and ticks cover the whole chain, while cash, mats, steps and customers are those of
        // the last store only.
        var summary = new SimulationSummary
        {
            Store = last.Store,
            SimulatedSeconds = Math.Round(ticks / 60.0, 3),
            WallSeconds = Math.Round(wallSeconds, 3),
            Ticks = ticks,
            Cash = last.Cash,
            MatsUnlocked = last.MatsPaid,
            MatsTotal = last.MatsTotal,
            Complete = last.Complete,
            StepsDone = last.StepsDone,
            StepsTotal = last.StepsTotal,
            CustomersServed = last.CustomersServed,
            ItemsLost = lost,
            Stores = legs,
        };

        foreach (var leg in legs)
        {
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"store {leg.Store}: {leg.SimulatedSeconds / 60:0.0} simulated minutes, mats {leg.MatsUnlocked}/{leg.MatsTotal}, steps {leg.StepsDone}/{leg.StepsTotal}{(leg.Complete ? " (complete)" : "")}, cash {leg.Cash} on leaving, customers served {leg.CustomersServed}"));
        }

        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{legs.Count} store(s) in {summary.SimulatedSeconds / 60:0.0} simulated minutes ({summary.WallSeconds:0.00} s), ending in store {summary.Store}, items lost {lost}"));
        if (options.Json)
        {
            output.WriteLine(JsonSerializer.Serialize(summary));
        }

        if (lost > 0)
        {
            error.WriteLine($"pottlewick: simulate: {lost.ToString(CultureInfo.InvariantCulture)} item(s) were lost (neither in the pool nor held anywhere).");
            return ExitCodes.Problem;
        }

        if (StopSignal.Requested)
        {
            error.WriteLine($"pottlewick: simulate: stopped by a signal after {ticks / 60.0:0.0} simulated seconds; the stores are saved.");
            return StopSignal.ExitCode;
        }

        // Prints the reason without returning; the exit code is still settled by the two checks
        // that follow.
        if (stuck)
        {
            error.WriteLine($"pottlewick: simulate: store {last.Store.ToString(CultureInfo.InvariantCulture)} was not complete after {SimulateCommand.CompleteLimit / 3600:0} simulated hours; the run stops there.");
        }

        if (session.Problems > 0)
        {
            error.WriteLine($"pottlewick: simulate: the content has {session.Problems.ToString(CultureInfo.InvariantCulture)} problem(s), listed above; `pottlewick lint` lists them again.");
            return ExitCodes.Problem;
        }

        return summary.Complete ? ExitCodes.Ok : ExitCodes.Problem;
    }

    /// <summary>
    /// Turns the ticks of one store into seconds, so 5,400 ticks become 90, and copies the rest
    /// unchanged.
    /// </summary>
    private static StoreLegSummary Summarise(StoreLeg leg) => new()
    {
        Store = leg.Store,
        SimulatedSeconds = Math.Round(leg.Ticks / 60.0, 3),
        Cash = leg.Cash,
        MatsUnlocked = leg.MatsPaid,
        MatsTotal = leg.MatsTotal,
        StepsDone = leg.StepsDone,
        StepsTotal = leg.StepsTotal,
        CustomersServed = leg.CustomersServed,
        Complete = leg.Complete,
    };
}
