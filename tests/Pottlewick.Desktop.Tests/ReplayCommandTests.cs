/*
 * Checks recording and replaying by calling CommandLine.Run inside the test process, with string
 * writers catching its output and errors. The main test records a run, replays it and compares the
 * state hashes that HashIn cuts from the two outputs. The others check that a broken file and
 * conflicting options are refused with the right exit code and message. Files go under _dir, which
 * Dispose removes after each test.
 */
using Pottlewick.Desktop.Commands;

namespace Pottlewick.Desktop.Tests;

/// <summary>`simulate --record` and `simulate --replay` through the command line.</summary>
public sealed class ReplayCommandTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pottlewick-replay-cli-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Some tests never create _dir. Delete then throws DirectoryNotFoundException, which is an
        // IOException, so the catch keeps cleanup from failing them.
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static (int Code, string Output, string Error) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = CommandLine.Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }

    private static string HashIn(string text)
    {
        // Takes the 16 characters after the first "state hash ". If the label is missing, the
        // assertion fails and shows the whole text.
        int at = text.IndexOf("state hash ", StringComparison.Ordinal);
        Assert.True(at >= 0, text);
        return text.Substring(at + "state hash ".Length, 16);
    }

    [Fact]
    public void A_recorded_run_replays_to_the_hash_it_was_recorded_with_and_leaves_the_players_saves_alone()
    {
        string file = Path.Combine(_dir, "run.pwreplay");
        string data = Path.Combine(_dir, "data");
        var recorded = Run("simulate", "--autoplay", "--seconds", "120", "--seed", "5", "--record", file, "--data-dir", data);
        Assert.True(recorded.Code == ExitCodes.Ok, recorded.Error);
        // ToDictionary reads the files at once, so these are their contents before the replay. A
        // lazy query would read them afterwards and compare the files with themselves.
        var saves = Directory.GetFiles(Path.Combine(data, "saves")).ToDictionary(f => f, File.ReadAllText);

        // No --data-dir is given here, so the check on the saves below covers a replay left to
        // choose its own place.
        var replayed = Run("simulate", "--replay", file);

        Assert.True(replayed.Code == ExitCodes.Ok, replayed.Error + replayed.Output);
        Assert.Equal(HashIn(recorded.Output), HashIn(replayed.Output));
        Assert.Contains("(as recorded)", replayed.Output, StringComparison.Ordinal);
        Assert.All(saves, s => Assert.Equal(s.Value, File.ReadAllText(s.Key)));

        // Into a directory of the caller's choosing, it must be empty; it then keeps the replayed saves.
        Assert.Equal(ExitCodes.Problem, Run("simulate", "--replay", file, "--data-dir", data).Code);
        // This directory does not exist yet, unlike data, which the recording has filled and which
        // is refused above.
        string kept = Path.Combine(_dir, "kept");
        Assert.Equal(ExitCodes.Ok, Run("simulate", "--replay", file, "--data-dir", kept).Code);
        Assert.True(File.Exists(Path.Combine(kept, "saves", "Store1.json")));
    }

    [Fact]
    public void A_damaged_replay_file_is_named_in_a_clear_message_and_exits_1()
    {
        // No recording runs first in this test, and WriteAllText does not create missing
        // directories.
        Directory.CreateDirectory(_dir);
        string file = Path.Combine(_dir, "broken.pwreplay");
        // The file ends after these eight characters, which is why the message must say it is cut
        // short.
        File.WriteAllText(file, "PWREPLAY");

        var result = Run("simulate", "--replay", file);

        Assert.Equal(ExitCodes.Problem, result.Code);
        Assert.Contains(file, result.Error, StringComparison.Ordinal);
        Assert.Contains("cut short", result.Error, StringComparison.Ordinal);

        // One line a player can read, not a stack trace.
        Assert.StartsWith("pottlewick: the replay file", result.Error, StringComparison.Ordinal);
        Assert.DoesNotContain(" at ", result.Error, StringComparison.Ordinal);
    }

    /// <summary>
    /// Each row adds one conflicting option, under both simulate and play.
    /// </summary>
    [Theory]
    [InlineData("simulate", "--autoplay")]
    [InlineData("simulate", "--store", "1")]
    [InlineData("simulate", "--seconds", "5")]
    [InlineData("play", "--autoplay")]
    [InlineData("play", "--record", "other.pwreplay")]
    public void A_replay_cannot_be_combined_with_options_that_would_change_what_it_plays(params string[] args)
    {
        // The test creates no x.pwreplay. Expecting BadCommandLine with the message about --replay
        // shows that the combination itself is refused, not an unreadable file.
        var result = Run([.. args, "--replay", "x.pwreplay"]);

        Assert.Equal(ExitCodes.BadCommandLine, result.Code);
        Assert.Contains("--replay plays what its file holds", result.Error, StringComparison.Ordinal);
    }
}
