/*
 * Starts the built program as a child process and checks how it copes with faulty content, an
 * unwritable saves folder, a data directory already in use and a termination signal. Start
 * launches it and Finish collects its exit code and text; tests that send a signal call
 * WaitForSaves in between, so there is progress to lose. Resume then reopens the saves in the test
 * process and compares them with the totals the child printed. Each test has its own root folder,
 * with data and content kept apart below it.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Pottlewick.Desktop.Commands;
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Storage;
using Pottlewick.Engine.Time;
using Pottlewick.Game.Content;
using Pottlewick.Game.Stores;
using Pottlewick.Services.Fakes;

namespace Pottlewick.Desktop.Tests;

/// <summary>`pottlewick` as a separate process meeting what a careless user or a broken disk does to it.</summary>
public sealed class HardeningProcessTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "pottlewick-harden-" + Guid.NewGuid().ToString("N"));

    public HardeningProcessTests() => Directory.CreateDirectory(_root);

    /// <summary>
    /// The constructor makes only the root, so the program meets a data directory that does not
    /// exist yet unless a test creates it.
    /// </summary>
    private string DataDir => Path.Combine(_root, "data");

    public void Dispose()
    {
        // Cleaning up is best effort: a failure to delete must not hide the test's own result.
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    /// <summary>
    /// Runs the assembly through dotnet, so that must be on the path. Arguments go in one by one
    /// and need no quoting. A null content leaves the child with the environment it inherits. The
    /// caller owns the process, and both streams are redirected, so Finish should follow to drain
    /// them.
    /// </summary>
    internal static Process Start(string? content, params string[] args)
    {
        var dll = typeof(CommandLine).Assembly.Location;
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(dll);
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        if (content is not null)
        {
            info.Environment["POTTLEWICK_CONTENT"] = content;
        }

        return Process.Start(info)!;
    }

    internal static (int Code, string Output, string Error) Finish(Process p)
    {
        // Both reads start before the wait. If the child filled a pipe that nobody was emptying,
        // it would block on writing and never exit.
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(120)))
        {
            // The whole tree is killed so that no grandchild goes on holding the data directory.
            p.Kill(entireProcessTree: true);
            Assert.Fail("the process did not end within two minutes");
        }

        return (p.ExitCode, output.Result, error.Result);
    }

    /// <summary>
    /// Copies the shipped content and replaces every occurrence of a text in one file. If the text
    /// is not found the copy stays intact and the caller's test fails on the exit code, so edits to
    /// the shipped files may call for new search strings. File.Copy does not overwrite, which
    /// allows one call per test.
    /// </summary>
    private string BrokenContent(string file, string find, string replace)
    {
        var shipped = ContentLocator.Find()!;
        var copy = Path.Combine(_root, "content");
        foreach (var f in Directory.GetFiles(shipped, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(copy, Path.GetRelativePath(shipped, f));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(f, target);
        }

        string path = Path.Combine(copy, file);
        File.WriteAllText(path, File.ReadAllText(path).Replace(find, replace, StringComparison.Ordinal));
        return copy;
    }

    /// <summary>
    /// Each row plants one fault: a second row for an item already in the table, a required field
    /// taken out, and a bracket left open.
    /// </summary>
    [Theory]
    [InlineData("stores/store1.csv", "\"ShelfCorn\",5,\n", "\"ShelfCorn\",5,\n\"PlantCorn\",5,\n", "already has a row")]
    [InlineData("items.yaml", "kind: Tomato, rewardPrize: 2,", "kind: Tomato,", "no rewardPrize")]
    [InlineData("templates/coins.yaml", "- name:", "broken: [1, 2\nmore: 3\n- name:", "never closed")]
    public void Simulate_on_content_with_errors_plays_but_exits_1_naming_them(string file, string find, string replace, string message)
    {
        var content = BrokenContent(file, find, replace);

        var (code, _, error) = Finish(Start(content, "simulate", "--store", "1", "--autoplay", "--seconds", "30", "--data-dir", DataDir));

        // Content faults must not stop the run with a crash, yet the exit code still has to report
        // them.
        Assert.Equal(ExitCodes.Problem, code);
        Assert.Contains(message, error, StringComparison.Ordinal);
        Assert.Contains("problem", error, StringComparison.Ordinal);
        Assert.DoesNotContain("Unhandled exception", error, StringComparison.Ordinal);
    }

    [Fact]
    public void Simulate_where_no_save_can_be_written_exits_1_saying_so()
    {
        // A file where the saves folder belongs: every write of the run fails.
        Directory.CreateDirectory(DataDir);
        File.WriteAllText(Path.Combine(DataDir, "saves"), "not a folder");

        // Ninety seconds of play reach past the first autosave at one minute, so at least one
        // write is tried.
        var (code, _, error) = Finish(Start(null, "simulate", "--store", "1", "--autoplay", "--seconds", "90", "--data-dir", DataDir));

        Assert.Equal(ExitCodes.Problem, code);
        Assert.Contains("no save could be written", error, StringComparison.Ordinal);
    }

    /// <summary>
    /// Uses the system's kill command because Process.Kill ends a Unix process at once, leaving it
    /// no chance to save.
    /// </summary>
    private static void Terminate(Process p)
    {
        using var kill = Process.Start("kill", ["-TERM", p.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        kill.WaitForExit();
    }

    /// <summary>Waits until the data directory holds saves worth resuming (the first autosave comes after a minute of play).</summary>
    private void WaitForSaves(Process p)
    {
        var watch = Stopwatch.StartNew();
        while (!File.Exists(Path.Combine(DataDir, "saves", "PMStore1.json")))
        {
            // Fails straight away if the child has died, instead of waiting out the minute.
            Assert.False(p.HasExited, "the process ended before it saved");
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(60), "no save within a minute");
            Thread.Sleep(100);
        }

        // Lets play go on past that first save, so totals kept only by the autosave would probably
        // lag behind the printed ones.
        Thread.Sleep(1500);
    }

    /// <summary>The mats paid and customers served that the saves in the data directory hold.</summary>
    private (int Mats, int Served) Resume()
    {
        // Call it only after the child has ended, or the files may still change. A short run loads
        // the store; with no customers object the served count is 0.
        var log = new MemoryLog();
        var clock = new ManualClock();
        using var session = new StoreSession(DataDir, ContentLocator.Find()!, 1, new FakeServices(clock, log).Set, log, clock);
        session.Run(2);
        return (session.MatsPaid, session.Customers?.numberOfCustomerServed ?? 0);
    }

    [Fact]
    public void A_second_simulate_on_a_held_data_directory_exits_1_and_sigterm_saves_the_first()
    {
        // The length is far beyond what can finish during the test, so only the signal ends this
        // run.
        using var first = Start(null, "simulate", "--store", "1", "--autoplay", "--seconds", "1000000", "--seed", "1", "--data-dir", DataDir);
        WaitForSaves(first);

        // Runs while the first still holds the directory; the refusal must name its full path.
        var (code, _, error) = Finish(Start(null, "simulate", "--store", "1", "--seconds", "10", "--data-dir", DataDir));
        Assert.Equal(ExitCodes.Problem, code);
        Assert.Contains($"another Pottlewick is using {Path.GetFullPath(DataDir)}", error, StringComparison.Ordinal);

        Terminate(first);
        var (firstCode, output, firstError) = Finish(first);
        // A stop by signal has its own exit code, distinct from success and from a problem.
        Assert.True(firstCode == StopSignal.TerminateExitCode, firstError);
        Assert.Contains("stopped by a signal", firstError, StringComparison.Ordinal);

        // What it printed as it stopped is what the saves hold.
        var m = Regex.Match(output, @"mats (\d+)/\d+.*customers served (\d+)");
        Assert.True(m.Success, output);
        var (mats, served) = Resume();
        Assert.Equal(int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), mats);
        Assert.Equal(int.Parse(m.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture), served);
    }

    [Fact]
    public void A_lock_is_released_when_its_holder_lets_go_and_only_one_holder_at_a_time()
    {
        // The lock is held until the end of this block. The attempt inside shows that it also
        // shuts out a second holder in the same process; the one after it shows that disposing
        // frees it.
        using (var held = DataDirectoryLock.TryAcquire(DataDir, out _))
        {
            Assert.NotNull(held);
            Assert.Null(DataDirectoryLock.TryAcquire(DataDir, out string? problem));
            Assert.Equal($"another Pottlewick is using {Path.GetFullPath(DataDir)}", problem);
        }

        using var again = DataDirectoryLock.TryAcquire(DataDir, out _);
        Assert.NotNull(again);
    }

    [DisplayFact]
    public void Sigterm_during_play_saves_prints_the_summary_and_resume_shows_it()
    {
        using var play = Start(null, "play", "--autoplay", "--frames", "1000000", "--data-dir", DataDir);
        WaitForSaves(play);
        // Two more seconds of play in real time, so the closing save has something newer to hold.
        Thread.Sleep(2000);

        Terminate(play);
        var (code, output, error) = Finish(play);

        Assert.True(code == StopSignal.TerminateExitCode, error);
        // Play words its summary "mats paid", unlike simulate, so the two patterns cannot be
        // shared.
        var m = Regex.Match(output, @"mats paid (\d+)/\d+.*customers served (\d+)");
        Assert.True(m.Success, output + error);
        var (mats, served) = Resume();
        Assert.Equal(int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), mats);
        Assert.Equal(int.Parse(m.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture), served);
    }
}
