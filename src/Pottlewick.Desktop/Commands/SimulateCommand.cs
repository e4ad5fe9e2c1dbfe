using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Pottlewick.Desktop.Rendering;
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Storage;
using Pottlewick.Engine.Time;
using Pottlewick.Game.Content;
using Pottlewick.Game.Replays;
using Pottlewick.Game.Stores;
using Pottlewick.Services;

namespace Pottlewick.Desktop.Commands;

/// <summary>
/// `pottlewick simulate`: a store played headless on the fixed step as fast as the machine goes, saving
/// into the data directory exactly as the window would, so a run can be stopped at any moment (even
/// killed) and resumed with the same directory.
/// </summary>
public static class SimulateCommand
{
    /// <summary>The longest a `--until complete` run may take before it gives up, simulated seconds.</summary>
    public const double CompleteLimit = 4 * 3600;

    /// <summary>Simulated seconds of a run given neither --seconds nor --until.</summary>
    public const double DefaultSeconds = 600;

    // Ticks before allocations are counted: the first frames fill pools and caches.
    private const int WarmUpTicks = 600;

    public static int Run(SimulateOptions options, TextWriter output, TextWriter error, bool showProgress)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        // A headless run reaches most of the game's code within its first simulated minutes; compiled ahead on another
        // core, those first minutes do not wait for the compiler.
        CodeWarmUp.Start();
        var content = ContentLocator.Find();
        if (content is null)
        {
            error.WriteLine("pottlewick: simulate: no content folder was found next to the program.");
            return ExitCodes.Problem;
        }

        if (options.Replay is { } replay)
        {
            return SimulateReplay.Run(replay, options.ReplayDirectory, content, output, error, showProgress);
        }

        using var dataLock = DataDirectoryLock.TryAcquire(options.DataDirectory, out string? lockProblem);
        if (dataLock is null)
        {
            error.WriteLine($"pottlewick: {lockProblem}");
            return ExitCodes.Problem;
        }

        if (options.UntilAll)
        {
            return SimulateChain.Run(options, content, output, error, showProgress);
        }

        // A recording starts from the data files as they are before the store opens.
        var snapshot = options.Record is null ? null : DataSnapshot.Capture(options.DataDirectory);

        var log = new TextWriterLog(error, LogLevel.Warning);

        // The game's clock follows simulated time from the moment the run starts, so stamps written
        // into the saves (idle income, offers) are as a player of that many minutes would leave them.
        var clock = StartClock();
        using var services = ServiceSet.CreateDesktop(options.DataDirectory, content, clock, log);
        using var session = new StoreSession(options.DataDirectory, content, options.Store, services, log, clock, options.Seed);
        if (session.Scene is null || session.Player is null)
        {
            error.WriteLine($"pottlewick: simulate: store {options.Store.ToString(CultureInfo.InvariantCulture)} could not be opened (see the messages above).");
            return ExitCodes.Problem;
        }

        // Saves go out as the window writes them: captured in the tick, flushed to storage by the background writer,
        // so a fast-forward never waits on the disk. Each write is as durable as a direct one, and leaving (below)
        // waits until every save is on storage.
        session.WriteSavesInBackground();
        if (options.Autoplay)
        {
            session.InputSystem.Source = new StoreAutoplay(session.Scene, session.Player);
        }

        var recorder = snapshot is null ? null : new ReplayRecorder(session, session.InputSystem.Source, snapshot, content, options.Store, options.Seed, clock.UtcNow);
        if (recorder is not null)
        {
            session.InputSystem.Source = recorder;
        }

        double limit = options.UntilComplete ? CompleteLimit : options.Seconds ?? DefaultSeconds;
        long maxTicks = (long)Math.Ceiling(limit * 60);
        var step = TimeSpan.FromSeconds(1.0 / 60);
        var progress = showProgress ? new ProgressBar(error) : null;
        var wall = Stopwatch.StartNew();
        long ticks = 0;
        long allocatedFrom = 0;
        var census = new ItemCensus();
        long matsPaidAt = -1;
        while (ticks < maxTicks && !StopSignal.Requested)
        {
            session.Step();
            clock.Advance(step);
            ticks++;
            if (ticks == WarmUpTicks)
            {
                allocatedFrom = GC.GetAllocatedBytesForCurrentThread();
            }

            if ((ticks & 63) == 0)
            {
                if (matsPaidAt < 0 && session.Complete)
                {
                    matsPaidAt = ticks;
                }

                if (options.UntilComplete && session.Complete && StepsComplete(session))
                {
                    break;
                }

                progress?.Show(options.UntilComplete ? (double)session.MatsPaid / Math.Max(1, session.UnlockMats.Count) : (double)ticks / maxTicks, session.MatsPaid, session.UnlockMats.Count, ticks / 60.0);
            }
        }

        long allocated = ticks > WarmUpTicks ? GC.GetAllocatedBytesForCurrentThread() - allocatedFrom : 0;
        long counted = Math.Max(1, ticks - WarmUpTicks);
        double wallSeconds = wall.Elapsed.TotalSeconds;
        progress?.Done();

        // Leave as a player does: every component saves. Then let what is in flight land and count the items twice.
        session.SaveAndPause();
        if (recorder is not null && options.Record is { } recordTo)
        {
            var recording = recorder.Finish();
            recording.Write(recordTo);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"recorded {recording.Ticks} frames into {recordTo}: state hash {StateHash.Format(recording.FinalHash)}"));
        }

        // The summary tells what the saves hold: read before the settling ticks, in which a shopkeeper
        // left standing on a mat may still pay into it.
        int cash = session.Player.Wallet.Amount;
        int matsPaid = session.MatsPaid;
        bool complete = session.Complete && StepsComplete(session);
        var steps = session.Steps;
        int served = session.Customers?.numberOfCustomerServed ?? 0;
        session.InputSystem.Source = null;
        session.Input.Axis = default;
        census.Take(session.Scene);
        session.Run(60);
        int lost = census.Take(session.Scene);

        var summary = new SimulationSummary
        {
            Store = options.Store,
            SimulatedSeconds = Math.Round(ticks / 60.0, 3),
            WallSeconds = Math.Round(wallSeconds, 3),
            Ticks = ticks,
            Cash = cash,
            MatsUnlocked = matsPaid,
            MatsTotal = session.UnlockMats.Count,
            Complete = complete,
            MatsPaidSeconds = matsPaidAt < 0 ? null : Math.Round(matsPaidAt / 60.0, 3),
            StepsDone = steps.Done,
            StepsTotal = steps.Total,
            CustomersServed = served,
            ItemsLost = lost,
            ThievesCaught = session.Customers?.Visitors.ThievesCaught ?? 0,
            ThievesEscaped = session.Customers?.Visitors.ThievesEscaped ?? 0,
            CoinsStolen = session.Customers?.Visitors.CoinsStolen ?? 0,
            CoinsRecovered = session.Player.Wallet.CreditedFor(Pottlewick.Game.Items.CashReason.ThiefCoin),
            CoinsGone = session.Customers?.Visitors.CoinsGone ?? 0,
            PhoneOrdersPaid = session.Customers?.Visitors.PhoneOrdersPaid ?? 0,
            PhoneOrdersExpired = session.Customers?.Visitors.PhoneOrdersExpired ?? 0,
            VipsServed = session.Customers?.Visitors.VipsServed ?? 0,
            AllocatedBytesPerTick = Math.Round((double)allocated / counted, 2),
        };

        output.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"store {summary.Store}: {summary.SimulatedSeconds / 60:0.0} simulated minutes in {summary.WallSeconds:0.00} s ({summary.Ticks / Math.Max(1e-9, wallSeconds):0} ticks/s), mats {summary.MatsUnlocked}/{summary.MatsTotal}{(summary.Complete ? " (complete)" : "")}, cash {summary.Cash}, customers served {summary.CustomersServed}, items lost {summary.ItemsLost}, {summary.AllocatedBytesPerTick:0.##} B/tick"));
        if (options.Json)
        {
            output.WriteLine(JsonSerializer.Serialize(summary));
        }

        if (summary.ItemsLost > 0)
        {
            error.WriteLine($"pottlewick: simulate: {summary.ItemsLost.ToString(CultureInfo.InvariantCulture)} item(s) were lost (neither in the pool nor held anywhere).");
            return ExitCodes.Problem;
        }

        if (StopSignal.Requested)
        {
            error.WriteLine($"pottlewick: simulate: stopped by a signal after {ticks / 60.0:0.0} simulated seconds; the store is saved.");
            return StopSignal.ExitCode;
        }

        // A run on broken content or one that kept nothing is not a success, however far it played.
        if (session.Problems > 0)
        {
            error.WriteLine($"pottlewick: simulate: the content has {session.Problems.ToString(CultureInfo.InvariantCulture)} problem(s), listed above; `pottlewick lint` lists them again.");
            return ExitCodes.Problem;
        }

        if (session.Saves.WritesFailed > 0 && session.Saves.WritesDone == 0)
        {
            error.WriteLine($"pottlewick: simulate: no save could be written to {session.Saves.SavesDirectory}; nothing of this run is kept.");
            return ExitCodes.Problem;
        }

        if (options.UntilComplete && !summary.Complete)
        {
            error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"pottlewick: simulate: the store was not completed within {limit / 60:0} simulated minutes: mats {matsPaid}/{summary.MatsTotal}, steps {steps.Done}/{steps.Total}; the store is saved as it stands."));
            return ExitCodes.Problem;
        }

        return ExitCodes.Ok;
    }

    // A store is complete when every mat is paid and every producer level bought: its whole step count.
    private static bool StepsComplete(StoreSession session)
    {
        var (done, total) = session.Steps;
        return done >= total;
    }

    /// <summary>A one-line bar on the terminal, redrawn at most ten times a second.</summary>
    internal sealed class ProgressBar(TextWriter writer)
    {
        private readonly Stopwatch _since = Stopwatch.StartNew();
        private bool _shown;

        public void Show(double fraction, int paid, int total, double simulated)
        {
            if (_shown && _since.ElapsedMilliseconds < 100)
            {
                return;
            }

            _since.Restart();
            _shown = true;
            int filled = (int)Math.Round(Math.Clamp(fraction, 0, 1) * 30);
            writer.Write(string.Create(CultureInfo.InvariantCulture, $"\r[{new string('#', filled)}{new string('.', 30 - filled)}] mats {paid}/{total}  {simulated / 60:0.0} min "));
        }

        /// <summary>The bar of a replay: frames played of the recording's.</summary>
        public void ShowFrames(long done, long total)
        {
            if (_shown && _since.ElapsedMilliseconds < 100)
            {
                return;
            }

            _since.Restart();
            _shown = true;
            int filled = (int)Math.Round(Math.Clamp((double)done / Math.Max(1, total), 0, 1) * 30);
            writer.Write(string.Create(CultureInfo.InvariantCulture, $"\r[{new string('#', filled)}{new string('.', 30 - filled)}] frame {done}/{total}  {done / 3600.0:0.0} min "));
        }

        public void Done()
        {
            if (_shown)
            {
                writer.WriteLine();
            }
        }
    }

    /// <summary>
    /// The clock of a headless run, starting now on a whole second. Stamps such as a phone order's end are kept
    /// to the second, so a start part-way through a second would move them by a fraction of a second from one
    /// run to the next, and with them the whole run: the same seed would not play the same game.
    /// </summary>
    internal static ManualClock StartClock()
    {
        var now = DateTimeOffset.UtcNow;
        return new ManualClock(now.AddTicks(-(now.Ticks % TimeSpan.TicksPerSecond)));
    }
}
