/*
 * Builds the `lint` command and runs it in two stages. Run first lints the files of the content
 * folder, and only when that report has no problems does it hand the store numbers to Survey,
 * which works on the stores in parallel and returns one result per store in the order of the
 * numbers. Run then prints the problems, the optional summaries and a closing total, and turns
 * that total into the exit code. Each store works in its own temporary directory, which is deleted
 * afterwards, so the stores share only the content folder they read.
 */
using System.CommandLine;
using System.Globalization;
using System.Text;
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Scenes;
using Pottlewick.Engine.Time;
using Pottlewick.Game.Balance;
using Pottlewick.Game.Content;
using Pottlewick.Game.Frame;
using Pottlewick.Game.Stores;
using Pottlewick.Services;

namespace Pottlewick.Desktop.Commands;

/// <summary>
/// `lint [DIR] [--stores]`: the content files checked as the loaders read them, then every store opened and
/// paid through headless for what only a built store shows (reach, goods nothing makes, step counts). With
/// `--stores` each store's summary is printed as well, with the bot's time to complete it.
/// </summary>
internal static class LintCommand
{
    public static Command Build(TextWriter output, TextWriter error)
    {
        var cmd = new Command("lint", "Check content files and every store, reporting each problem as file:line:column: message");
        var dir = new Argument<string?>("DIR") { Description = "Content directory (default: the shipped content)", Arity = ArgumentArity.ZeroOrOne };
        var stores = new Option<bool>("--stores") { Description = "Also print each store's summary: mats, steps, goods, fixtures by kind and the built-in player's time to complete it" };
        cmd.Arguments.Add(dir);
        cmd.Options.Add(stores);
        // DIR wins when given. Otherwise ContentLocator looks for the shipped content and may
        // return null, which Run reports. The number Run returns becomes the exit code of the
        // command.
        cmd.SetAction(r => Run(r.GetValue(dir) ?? ContentLocator.Find(), r.GetValue(stores), output, error));
        return cmd;
    }

    /// <summary>
    /// Returns Problem for a missing folder or at least one file or store problem, otherwise Ok.
    /// Findings go to output, and only the missing folder goes to error.
    /// </summary>
    private static int Run(string? folder, bool summaries, TextWriter output, TextWriter error)
    {
        if (folder is null || !Directory.Exists(folder))
        {
            error.WriteLine($"pottlewick: lint: no content directory {(folder is null ? "was found next to the program" : $"at {folder}")}.");
            return ExitCodes.Problem;
        }

        // Templates may name the engine's components (trigger volumes, agents, cameras) as well as the game's.
        var components = new ComponentRegistry();
        components.RegisterAll(typeof(SceneObject).Assembly);
        components.RegisterAll(typeof(GameManager).Assembly);
        var report = ContentLinter.Lint(folder, components, out int files);
        foreach (var problem in report.Problems)
        {
            output.WriteLine(problem.ToString());
        }

        // A store is only built from files that read cleanly: otherwise each file problem would come back as
        // a dozen symptoms of the store it spoils.
        int storeProblems = 0;
        // Read even when the files have problems, because the check below and the closing line
        // both use the count. A folder without stores skips the survey and can still end as
        // "content OK".
        var numbers = StoreContent.StoresIn(folder);
        if (!report.HasProblems && numbers.Count > 0)
        {
            var surveys = Survey(folder, numbers, summaries);
            foreach (var (survey, run) in surveys)
            {
                foreach (var problem in survey.Problems)
                {
                    output.WriteLine(problem);
                    storeProblems++;
                }
            }

            // A second pass over the same results, so the problems of all stores come before the
            // first summary.
            if (summaries)
            {
                foreach (var (survey, run) in surveys)
                {
                    output.Write(Summary(survey, run));
                }
            }
        }
        else if (summaries && report.HasProblems)
        {
            // Only a notice: it is not added to the total, which is already above zero here
            // because of the file problems.
            output.WriteLine("the stores are surveyed once the files above read cleanly");
        }

        // Two file problems and three store problems, for example, give 5 and the exit code
        // Problem.
        int total = report.Problems.Count + storeProblems;
        output.WriteLine(total > 0
            ? $"{total} problem(s) in {Path.GetFullPath(folder)} ({files} file(s) checked)"
            : $"content OK: {files} file(s) and {numbers.Count} store(s) checked in {Path.GetFullPath(folder)}");
        return total > 0 ? ExitCodes.Problem : ExitCodes.Ok;
    }

    // Each store in its own throw-away data directory, side by side (the game's instances are per thread).
    private static (StoreSurvey Survey, StoreRunResult? Run)[] Survey(string folder, List<int> numbers, bool play)
    {
        // One slot per store, allocated up front. Each parallel pass writes only to its own index,
        // so no lock is needed and the output order does not depend on which store finishes first.
        var results = new (StoreSurvey, StoreRunResult?)[numbers.Count];
        Parallel.For(0, numbers.Count, i =>
        {
            int store = numbers[i];
            var log = new MemoryLog();
            // The GUID keeps stores running side by side, and other lint runs on the machine, out
            // of each other's directories.
            string dir = Path.Combine(Path.GetTempPath(), "pottlewick-lint-" + Guid.NewGuid().ToString("N"));
            try
            {
                var clock = new ManualClock();
                // The block ends before the play run starts, so these services are disposed before
                // a second set is created and before the directory is deleted.
                using (var services = ServiceSet.CreateDesktop(dir, folder, clock, log))
                {
                    results[i].Item1 = StoreSurvey.Take(folder, Path.Combine(dir, "survey"), store, services, log, clock);
                }

                if (play)
                {
                    // A sibling of "survey", so the bot does not start from data the survey left
                    // behind.
                    string runDir = Path.Combine(dir, "play");
                    // The seed is fixed at 1, which the summary text repeats; change both
                    // together. Without summaries this is skipped and Item2 stays null.
                    results[i].Item2 = BalanceRun.Play(folder, runDir, store, 1, c => ServiceSet.CreateDesktop(runDir, folder, c, log), log);
                }
            }
            finally
            {
                try
                {
                    // Runs even when the survey throws. An IOException, which includes a directory
                    // that was never created, is ignored so that cleanup cannot fail the lint.
                    Directory.Delete(dir, recursive: true);
                }
                catch (IOException)
                {
                }
            }
        });
        return results;
    }

    /// <summary>
    /// Builds the indented text block of one store, ending in a line break because the caller uses
    /// Write. The invariant culture keeps the numbers the same on every machine. With a null run
    /// the built-in player's line is left out.
    /// </summary>
    private static string Summary(StoreSurvey s, StoreRunResult? run)
    {
        var b = new StringBuilder();
        var c = CultureInfo.InvariantCulture;
        b.AppendLine(c, $"store {s.Store} ({s.Name}): {s.Mats} unlock mats costing {s.MatCoins:N0} coins (x{s.PriceMultiplier:0.0#}), {s.Steps} steps (stores.yaml: {s.StepsInTable})");
        b.Append("  fixtures: ");
        bool first = true;
        foreach (var (kind, count) in s.Fixtures)
        {
            b.Append(first ? "" : ", ").Append(c, $"{kind} {count}");
            first = false;
        }

        b.AppendLine();
        if (s.Actions.Count > 0)
        {
            b.Append("  actions: ").AppendJoin(", ", s.Actions).AppendLine();
        }

        b.Append(c, $"  sells {s.Sold.Count} kinds: ").AppendJoin(", ", Names(s.Sold)).AppendLine();
        if (run is not null)
        {
            // CompletionMinutes is null when the bot did not pay every mat; the line then gives
            // the time played instead, so 5400 simulated seconds show as 90 minutes, with the
            // run's problem if it has one.
            b.AppendLine(run.CompletionMinutes is { } minutes
                ? string.Create(c, $"  built-in player (seed 1): every mat paid in {minutes:0.0} simulated minutes, {run.CustomersServed} customers served, {run.ItemsLost} items lost")
                : string.Create(c, $"  built-in player (seed 1): NOT every mat paid after {run.SimulatedSeconds / 60:0} simulated minutes{(run.Problem is null ? "" : ": " + run.Problem)}"));
        }

        return b.ToString();
    }

    private static IEnumerable<string> Names(IEnumerable<Game.Items.MyObjectType> kinds)
    {
        foreach (var k in kinds)
        {
            yield return k.ToString().Replace('_', ' ');
        }
    }
}
