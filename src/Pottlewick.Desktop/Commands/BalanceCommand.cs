/*
 * Plays store and seed combinations in parallel and turns the finished runs into charts, a CSV and
 * a summary. The calling thread settles which stores to play, fills a queue, starts the workers
 * and joins them before it reads a result. Workers take jobs from that queue, play them in
 * temporary directories of their own, and share the result bag, the log and the progress display,
 * so these have to stand concurrent use. The report is built back on the calling thread from one
 * sorted list, and the exit code is decided last.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Pottlewick.Desktop.Balance;
using Pottlewick.Desktop.Rendering;
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Game.Balance;
using Pottlewick.Game.Content;
using Pottlewick.Game.Stores;
using Pottlewick.Services;

namespace Pottlewick.Desktop.Commands;

/// <summary>
/// `pottlewick balance`: the autoplay bot plays every store asked for from a fresh save with seeds 1…K, J runs at
/// a time on threads of their own, headless; then the report — charts, the CSV of every mat paid and a summary
/// with what a designer should look at — is written into the output directory.
/// </summary>
public static class BalanceCommand
{
    /// <summary>
    /// The upper bound that the command line's `--seeds` validator applies; Run itself does not
    /// test it.
    /// </summary>
    public const int MaxSeeds = 1000;

    /// <summary>
    /// Returns Problem when there is nothing to play, the directory cannot be made or a run carries
    /// a Problem; a stop signal's own code goes before that last case. Seeds must be at least 1, as
    /// the command line ensures, because Math.Clamp below throws when its upper bound, the job
    /// count, is under its lower bound of 1.
    /// </summary>
    public static int Run(BalanceOptions options, TextWriter output, TextWriter error, bool terminal)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        // The runs reach most of the game's code in their first simulated minutes; compiled ahead on another core,
        // they do not wait for the compiler.
        CodeWarmUp.Start();
        var content = ContentLocator.Find();
        if (content is null)
        {
            error.WriteLine("pottlewick: balance: no content folder was found next to the program.");
            return ExitCodes.Problem;
        }

        var built = StoreContent.StoresIn(content);
        var table = StoreTableReader.ReadFile(Path.Combine(content, StoreTableReader.FileName), new ContentReport());
        var notes = new List<string>();
        List<int> stores;
        if (options.Store is int one)
        {
            if (!built.Contains(one))
            {
                error.WriteLine($"pottlewick: balance: store {one.ToString(CultureInfo.InvariantCulture)} is not in this build yet; the stores in this build are: {string.Join(", ", built)}.");
                return ExitCodes.Problem;
            }

            stores = [one];
        }
        else
        {
            // Every store of the table that has a layout; the others join as their layouts land.
            stores = [.. table.Stores.Select(s => s.Number).Where(built.Contains)];
            // With stores 1, 2 and 3 in the table and layouts for 1 and 2, stores becomes [1, 2]
            // and this list holds "3". The note made from it goes into the summary, and the runs
            // go ahead without that store.
            var waiting = table.Stores.Where(s => !built.Contains(s.Number)).Select(s => s.Number.ToString(CultureInfo.InvariantCulture)).ToList();
            if (waiting.Count > 0)
            {
                notes.Add($"Stores {string.Join(", ", waiting)} of {StoreTableReader.FileName} have no layout yet and were not played.");
            }
        }

        // Reached with an empty list just from the table branch, since a named store always gives
        // one entry. Stopping here also keeps the job count above zero for the clamp below.
        if (stores.Count == 0)
        {
            error.WriteLine("pottlewick: balance: there is no store to play.");
            return ExitCodes.Problem;
        }

        // Made before the first run is queued, so a bad path is reported at once and not after the
        // simulations have been played. A directory that already exists is accepted.
        try
        {
            Directory.CreateDirectory(options.Out);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"pottlewick: balance: cannot write into {options.Out}: {e.Message}");
            return ExitCodes.Problem;
        }

        var jobs = new ConcurrentQueue<(int Store, ulong Seed)>();
        // The queue is complete before a worker starts, so a failed dequeue means the work has run
        // out. Stores [1, 2] with 3 seeds give six jobs: store 1 with seeds 1, 2, 3, then store 2
        // with the same.
        foreach (int store in stores)
        {
            for (int seed = 1; seed <= options.Seeds; seed++)
            {
                jobs.Enqueue((store, (ulong)seed));
            }
        }

        int total = jobs.Count;
        // No more threads than jobs, and at least one: 16 requested for 6 jobs gives 6.
        int threads = Math.Clamp(options.Jobs, 1, total);
        var results = new ConcurrentBag<StoreRunResult>();
        var progress = new Progress(error, terminal, total);
        // The workers share this log, hence the synchronized wrapper around the writer.
        var log = new TextWriterLog(TextWriter.Synchronized(error), LogLevel.Error);
        var wall = Stopwatch.StartNew();
        var workers = new List<Thread>();
        for (int t = 0; t < threads; t++)
        {
            // Each run stays on one thread from start to end: the game's instances are per thread.
            var thread = new Thread(() =>
            {
                // The stop signal is looked at between jobs: once it is set, this loop takes no
                // further job, and what was already added to results still reaches the report.
                while (!StopSignal.Requested && jobs.TryDequeue(out var job))
                {
                    var result = PlayOne(content, job.Store, job.Seed, log, progress);
                    results.Add(result);
                    progress.Finished(result);
                }
            })
            {
                // A background thread does not keep the process alive if the calling thread leaves
                // early.
                IsBackground = true,
                Name = string.Create(CultureInfo.InvariantCulture, $"balance-{t}"),
            };
            workers.Add(thread);
            thread.Start();
        }

        // After these joins nothing adds to results or draws progress, which the code below relies
        // on.
        foreach (var w in workers)
        {
            w.Join();
        }

        // Taken before the charts are drawn, so the speed figure measures the runs and not the
        // report.
        double wallSeconds = wall.Elapsed.TotalSeconds;
        progress.Done();
        // The bag has no useful order; sorting makes the report independent of which run finished
        // first.
        var runs = results.OrderBy(r => r.Store).ThenBy(r => r.Seed).ToList();
        var flags = BalanceFlags.Find(runs);
        var charts = new List<string>();
        // Runs with a Problem are left out of the cash charts but stay in the list given to the
        // flags, the comparison chart, the CSV and the summary. A store whose runs all had one
        // gets no cash chart.
        foreach (var store in runs.Where(r => r.Problem is null).GroupBy(r => r.Store))
        {
            // Both formats are written to disk; just the PNG names are passed on to the summary.
            charts.AddRange(BalanceCharts.CashOverTime(store.Key, [.. store], options.Out).Where(f => f.EndsWith(".png", StringComparison.Ordinal)));
        }

        charts.AddRange(BalanceCharts.CompareStores(runs, options.Out).Where(f => f.EndsWith(".png", StringComparison.Ordinal)));
        File.WriteAllText(Path.Combine(options.Out, BalanceReport.MatsFile), BalanceReport.MatsCsv(runs));
        var summary = BalanceReport.Summary(runs, flags, wallSeconds, threads, charts, notes);
        File.WriteAllText(Path.Combine(options.Out, BalanceReport.SummaryFile), summary);

        double simulated = runs.Sum(r => r.SimulatedSeconds);
        // Speed is simulated time over wall time, added up across threads: 8 runs of 3600
        // simulated seconds in 40 s show 720×. The floor of 1e-9 keeps the divisor above zero.
        output.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"balance: {runs.Count} run(s) of {stores.Count} store(s) in {wallSeconds:0.0} s on {threads} thread(s), {simulated / Math.Max(wallSeconds, 1e-9):0}× real time in aggregate; {flags.Count} flag(s); report in {Path.Combine(options.Out, BalanceReport.SummaryFile)}"));
        foreach (var f in flags)
        {
            output.WriteLine($"  {f.Kind}: {f.Message}");
        }

        if (StopSignal.Requested)
        {
            error.WriteLine("pottlewick: balance: stopped by a signal; the report covers the runs that finished.");
            return StopSignal.ExitCode;
        }

        // A run that did not complete but has no Problem still counts as Ok here.
        return runs.Exists(r => r.Problem is not null) ? ExitCodes.Problem : ExitCodes.Ok;
    }

    /// <summary>
    /// Gives the run a data directory with a fresh GUID in its name, so parallel runs never share
    /// saves. The services are made through a delegate because BalanceRun.Play supplies the clock
    /// they need.
    /// </summary>
    private static StoreRunResult PlayOne(string content, int store, ulong seed, ILog log, Progress progress)
    {
        string dir = Path.Combine(Path.GetTempPath(), "pottlewick-balance-" + Guid.NewGuid().ToString("N"));
        try
        {
            return BalanceRun.Play(content, dir, store, seed, clock => ServiceSet.CreateDesktop(dir, content, clock, log), log, progress: s => progress.Advance(store, seed, s));
        }
        finally
        {
            // A failed clean-up must not replace the run's result, so an IOException is dropped;
            // that includes the directory not being there.
            try
            {
                Directory.Delete(dir, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>A bar on a terminal, redrawn at most ten times a second; elsewhere a plain line per finished run.</summary>
    private sealed class Progress(TextWriter writer, bool terminal, int total)
    {
        /// <summary>
        /// Guards the progress writes and, within Draw, the redraw timer; the counter and the
        /// dictionary have their own synchronization.
        /// </summary>
        private readonly Lock _lock = new();
        private readonly Stopwatch _since = Stopwatch.StartNew();
        /// <summary>
        /// Latest simulated seconds by store and seed, for runs that have reported and not yet
        /// finished.
        /// </summary>
        private readonly ConcurrentDictionary<(int, ulong), double> _running = new();
        private int _done;
        private bool _shown;

        /// <summary>
        /// Called on the worker's thread. The value replaces the earlier one, so it has to be the
        /// run's total so far and not a step.
        /// </summary>
        public void Advance(int store, ulong seed, double simulated)
        {
            _running[(store, seed)] = simulated;
            Draw(force: false);
        }

        public void Finished(StoreRunResult r)
        {
            _running.TryRemove((r.Store, r.Seed), out _);
            // Keeping the returned number gives this call a count of its own. The increment comes
            // before the lock, so plain lines can appear out of order, [4/8] ahead of [3/8].
            int done = Interlocked.Increment(ref _done);
            if (!terminal)
            {
                lock (_lock)
                {
                    string how = r.Problem ?? (r.Complete ? string.Create(CultureInfo.InvariantCulture, $"complete in {r.SimulatedSeconds / 60:0.0} simulated minutes") : string.Create(CultureInfo.InvariantCulture, $"not complete after {r.SimulatedSeconds / 60:0.0} simulated minutes"));
                    writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"balance: [{done}/{total}] store {r.Store} seed {r.Seed}: {how} ({r.WallSeconds:0.0} s)"));
                }

                return;
            }

            Draw(force: true);
        }

        public void Done()
        {
            // Draw leaves the cursor on the bar's line; this ends that line so later output starts
            // on a new one.
            if (terminal && _shown)
            {
                lock (_lock)
                {
                    writer.WriteLine();
                }
            }
        }

        private void Draw(bool force)
        {
            if (!terminal)
            {
                return;
            }

            lock (_lock)
            {
                // The first draw passes because _shown is still false. After that the workers
                // share one 100 ms limit, which a finished run skips so that its count shows.
                if (!force && _shown && _since.ElapsedMilliseconds < 100)
                {
                    return;
                }

                _since.Restart();
                _shown = true;
                // Three of 8 runs give 11.25, so 11 marks and 19 dots. The done count never passes
                // total, which keeps the number of dots from going negative.
                int filled = (int)Math.Round(30.0 * _done / Math.Max(1, total));
                double minutes = _running.Values.Sum() / 60;
                writer.Write(string.Create(CultureInfo.InvariantCulture, $"\r[{new string('#', filled)}{new string('.', 30 - filled)}] runs {_done}/{total}, {_running.Count} running ({minutes:0} simulated min in flight) "));
            }
        }
    }
}
