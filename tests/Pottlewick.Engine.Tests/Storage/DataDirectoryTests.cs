/*
 * Checks how the data directory is chosen from an option and two environment variables, and how a
 * load problem is worded. Rules supplies the inputs with the expected path, and the first test
 * hands them to DataDirectory.Resolve with a local lookup function in place of the process
 * environment. The second test only formats LoadProblem values and touches no disk.
 */
using Pottlewick.Engine.Storage;

namespace Pottlewick.Engine.Tests.Storage;

public sealed class DataDirectoryTests
{
    /// <summary>
    /// A relative option is expected to resolve against the working directory, so the expected path
    /// is built from it.
    /// </summary>
    private static readonly string Cwd = Directory.GetCurrentDirectory();

    /// <summary>--data-dir, then $XDG_DATA_HOME/pottlewick, then ~/.local/share/pottlewick. "-" leaves a variable unset.</summary>
    public static TheoryData<string?, string, string, string> Rules => new()
    {
        { "/tmp/pw", "/xdg", "/home/ann", "/tmp/pw" },
        { "/tmp/pw/../other", "/xdg", "/home/ann", "/tmp/other" },
        { "saves-here", "/xdg", "/home/ann", Path.Combine(Cwd, "saves-here") },
        { null, "/xdg", "/home/ann", "/xdg/pottlewick" },
        { "", "/xdg", "/home/ann", "/xdg/pottlewick" },
        { "   ", "/xdg", "/home/ann", "/xdg/pottlewick" },
        { null, "-", "/home/ann", "/home/ann/.local/share/pottlewick" },
        { null, "", "/home/ann", "/home/ann/.local/share/pottlewick" },
        { null, "  ", "/home/ann", "/home/ann/.local/share/pottlewick" },

        // A relative $XDG_DATA_HOME is not a usable place: it would move with the working directory.
        { null, "relative/data", "/home/ann", "/home/ann/.local/share/pottlewick" },
        { null, "-", "-", Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share", "pottlewick") },
        { null, "-", " ", Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share", "pottlewick") },
    };

    [Theory]
    [MemberData(nameof(Rules))]
    public void The_data_directory_follows_the_option_then_xdg_then_home(string? option, string xdg, string home, string expected)
    {
        // The expected paths are in Unix form, so on Windows the test returns early and passes
        // without checking them.
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        // The "-" marker becomes null, while empty and blank strings pass through as they are, so
        // unset and blank variables are tested separately. Names other than these two read as
        // unset.
        string? Env(string name) => name switch
        {
            "XDG_DATA_HOME" => xdg == "-" ? null : xdg,
            "HOME" => home == "-" ? null : home,
            _ => null,
        };

        Assert.Equal(expected, DataDirectory.Resolve(option, Env));
    }

    /// <summary>
    /// The text is the path, the reason and, in brackets, what was done. A null keptAs drops the ";
    /// kept as" part along with its separator.
    /// </summary>
    [Theory]
    [InlineData(LoadRecovery.UsedBackup, "/d/saves/Store1.json.damaged-1", "/d/saves/Store1.json: the file is empty (loaded the backup; kept as /d/saves/Store1.json.damaged-1)")]
    [InlineData(LoadRecovery.UsedBackup, null, "/d/saves/Store1.json: the file is empty (loaded the backup)")]
    [InlineData(LoadRecovery.StartedEmpty, "/d/saves/Store1.json.damaged-2", "/d/saves/Store1.json: the file is empty (started empty; kept as /d/saves/Store1.json.damaged-2)")]
    [InlineData(LoadRecovery.StartedEmpty, null, "/d/saves/Store1.json: the file is empty (started empty)")]
    public void A_load_problem_reads_as_path_reason_what_was_done_and_where_the_copy_went(LoadRecovery recovery, string? keptAs, string expected) =>
        Assert.Equal(expected, new LoadProblem("Store1", "/d/saves/Store1.json", "the file is empty", recovery, keptAs).ToString());
}
