/*
 * Calls the command line in-process and judges it as a shell script would, by exit code and by
 * what lands on each output stream. Most tests go through Run, which supplies an environment with
 * a home but no display, so play stops before a window opens. The saves and lint tests work on
 * real temp folders and remove them in a finally block, since the class keeps no state of its own.
 */
using Pottlewick.Desktop.Commands;

namespace Pottlewick.Desktop.Tests;

public class CommandLineTests
{
    /// <summary>
    /// Fresh writers for each call keep one command's text out of the next one's, which matters
    /// where a test runs several commands in a row.
    /// </summary>
    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = CommandLine.Run(args, output, error, NoDisplay);
        return (code, output.ToString(), error.ToString());
    }

    /// <summary>
    /// Every variable but HOME reads as unset, so the machine's own DISPLAY cannot change a result.
    /// </summary>
    private static string? NoDisplay(string name) => name switch
    {
        "HOME" => "/home/tester",
        _ => null,
    };

    /// <summary>
    /// The rows range from unknown words to bad values and options that do not go together; all
    /// must put both the problem and the usage on the error stream.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("frobnicate")]
    [InlineData("play", "--frames", "0")]
    [InlineData("play", "--frames", "many")]
    [InlineData("simulate", "--seconds", "5", "--until", "complete")]
    [InlineData("simulate", "--until", "later")]
    [InlineData("simulate", "--until", "all", "--record", "run.pwreplay")]
    [InlineData("saves", "restore")]
    [InlineData("play", "--scene", "demo")]
    public void A_bad_command_line_prints_the_problem_and_usage_and_exits_2(params string[] args)
    {
        var (code, _, err) = Run(args);

        Assert.Equal(ExitCodes.BadCommandLine, code);
        Assert.Contains("pottlewick:", err, StringComparison.Ordinal);
        Assert.Contains("Usage:", err, StringComparison.Ordinal);
    }

    /// <summary>
    /// Help for a subcommand must name the shared options too, so "saves check --help" still lists
    /// --seed.
    /// </summary>
    [Theory]
    [InlineData("--help")]
    [InlineData("play", "--help")]
    [InlineData("simulate", "--help")]
    [InlineData("saves", "check", "--help")]
    public void Help_prints_usage_and_exits_0(params string[] args)
    {
        var (code, output, _) = Run(args);

        Assert.Equal(ExitCodes.Ok, code);
        Assert.Contains("Usage:", output, StringComparison.Ordinal);
        Assert.Contains("--data-dir", output, StringComparison.Ordinal);
        Assert.Contains("--seed", output, StringComparison.Ordinal);
    }

    /// <summary>
    /// The row without values passes an empty array: running the program with no arguments has to
    /// behave like play.
    /// </summary>
    [Theory]
    [InlineData]
    [InlineData("play")]
    [InlineData("play", "--frames", "120", "--screenshot", "x.png")]
    [InlineData("--autoplay")]
    [InlineData("play", "--link", "pottlewick://open/easter")]
    public void Play_without_a_display_says_so_suggests_alternatives_and_exits_1(params string[] args)
    {
        var (code, _, err) = Run(args);

        Assert.Equal(ExitCodes.Problem, code);
        Assert.Contains("needs a display", err, StringComparison.Ordinal);
        Assert.Contains("xvfb-run", err, StringComparison.Ordinal);
        Assert.Contains("simulate", err, StringComparison.Ordinal);
    }

    /// <summary>
    /// The first value of a row binds to message and the rest are gathered into args. Normal output
    /// must stay empty, so a script reading it does not take a failure for a result.
    /// </summary>
    [Theory]
    [InlineData("could not be opened", "simulate", "--store", "2", "--seconds", "60", "--data-dir", "/tmp/pottlewick-cli-no-store")]
    [InlineData("not in this build", "play", "--store", "2")]
    public void Parts_that_do_not_exist_yet_say_so_plainly_and_exit_1(string message, params string[] args)
    {
        var (code, output, err) = Run(args);

        Assert.Equal(ExitCodes.Problem, code);
        Assert.Contains(message, err, StringComparison.Ordinal);
        Assert.Equal("", output);
    }

    /// <summary>
    /// Blank values count as unset, hence false for two spaces and an empty string.
    /// </summary>
    [Theory]
    [InlineData(null, null, false)]
    [InlineData(":0", null, true)]
    [InlineData(null, "wayland-0", true)]
    [InlineData("  ", "", false)]
    public void A_display_is_an_X_or_Wayland_display_variable(string? x11, string? wayland, bool expected)
    {
        string? Env(string name) => name == "DISPLAY" ? x11 : name == "WAYLAND_DISPLAY" ? wayland : null;

        // The variables decide only on Linux; on other systems a display is expected whatever they
        // hold.
        Assert.Equal(expected || !OperatingSystem.IsLinux(), DisplayProbe.HasDisplay(Env));
    }

    [Fact]
    public void Saves_list_check_and_restore_work_on_a_data_directory_and_exit_by_what_they_found()
    {
        string dir = Path.Combine(Path.GetTempPath(), "pottlewick-cli-" + Guid.NewGuid().ToString("N"));
        try
        {
            var store = new Pottlewick.Engine.Storage.SaveStore(dir, new Pottlewick.Engine.Diagnostics.MemoryLog());
            // Two writes, first 3 and then 4, leave an earlier version to go back to; the restore
            // below must bring back 3.
            store.SetInt("Store1", "ShelfA", 3);
            store.Write("Store1");
            store.SetInt("Store1", "ShelfA", 4);
            store.Write("Store1");

            var (listCode, listOut, _) = Run("saves", "list", "--data-dir", dir);
            Assert.Equal(ExitCodes.Ok, listCode);
            Assert.Contains("Store1", listOut, StringComparison.Ordinal);

            var (checkCode, _, _) = Run("saves", "check", "--data-dir", dir);
            Assert.Equal(ExitCodes.Ok, checkCode);

            var (restoreCode, _, _) = Run("saves", "restore", "Store1", "--data-dir", dir);
            Assert.Equal(ExitCodes.Ok, restoreCode);
            // A new store has to read the disk, whereas the first one still holds 4 in memory.
            var reloaded = new Pottlewick.Engine.Storage.SaveStore(dir, new Pottlewick.Engine.Diagnostics.MemoryLog());
            Assert.Equal(3, reloaded.GetInt("Store1", "ShelfA"));

            // A save name that climbs out of the folder is a usage error, not a missing save, so
            // the code differs from that of damaged files.
            var (badCode, badOut, _) = Run("saves", "restore", "../etc/passwd", "--data-dir", dir);
            Assert.Equal(ExitCodes.BadCommandLine, badCode);
            Assert.NotEqual("", badOut);

            // Both the save and its backup are spoiled, so check has no good copy left to accept.
            File.WriteAllText(Path.Combine(dir, "saves", "Store1.json"), "{ broken");
            File.WriteAllText(Path.Combine(dir, "saves", "Store1.json.bak"), "also broken");
            var (damagedCode, damagedOut, _) = Run("saves", "check", "--data-dir", dir);
            Assert.Equal(ExitCodes.Problem, damagedCode);
            Assert.Contains("Store1", damagedOut, StringComparison.Ordinal);
        }
        finally
        {
            if (Directory.Exists(dir))
            {
                Directory.Delete(dir, recursive: true);
            }
        }
    }

    [Fact]
    public void Lint_passes_on_the_shipped_content_and_fails_with_placed_messages_on_a_broken_folder()
    {
        // With no folder given, lint checks the shipped content.
        var (okCode, okOut, _) = Run("lint");
        Assert.Equal(ExitCodes.Ok, okCode);
        Assert.Contains("content OK", okOut, StringComparison.Ordinal);

        string dir = Path.Combine(Path.GetTempPath(), "pottlewick-lint-cli-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // The expected place 2:33 counts from 1: in the second line "rewardPrize" fills
            // columns 20 to 30, the colon is at 31, a space at 32, and "lots" begins at 33.
            File.WriteAllText(Path.Combine(dir, "items.yaml"), "items:\n  - { kind: Wheat, rewardPrize: lots }\n");
            var (badCode, badOut, _) = Run("lint", dir);
            Assert.Equal(ExitCodes.Problem, badCode);
            Assert.Contains(Path.Combine(dir, "items.yaml") + ":2:33: expected a number, got 'lots'", badOut, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
