/*
 * Runs the list, check and restore commands over save directories prepared in known states, and
 * compares exit codes and printed text. WriteSaves creates healthy files through the real stores,
 * and WriteEveryCase adds missing, empty and set-aside files on top. Exact generations matter
 * throughout: a name written once has no backup, while a name written twice has its earlier
 * contents in .bak. Restored contents are read back through a new store.
 */
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Storage;

namespace Pottlewick.Engine.Tests.Storage;

public sealed class SaveMaintenanceTests : IDisposable
{
    private readonly TempDataDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Each use makes a new instance, so a command sees only what is on disk at that moment.
    /// </summary>
    private SaveMaintenance Maintenance => new(_dir.DataDir);

    /// <summary>Store1 with two generations, Mat1 with one, and preferences with two.</summary>
    private void WriteSaves()
    {
        var store = new SaveStore(_dir.DataDir, NullLog.Instance);
        store.SetInt("Store1", "a", 1);
        store.SetInt("Mat1", "a", 1);
        store.WriteAll();
        store.SetInt("Store1", "b", 2);
        // Only Store1 is written again, so its backup holds key a and its main file holds a and b,
        // while Mat1 stays without a backup.
        store.Write("Store1");

        var prefs = new PreferenceStore(_dir.DataDir, NullLog.Instance);
        prefs.SetInt("LastSceneIndex", 2);
        prefs.Save();
        // The second save leaves 2 in the backup and 3 in the main file, which is how the restore
        // test tells them apart.
        prefs.SetInt("LastSceneIndex", 3);
        prefs.Save();
    }

    [Fact]
    public void List_names_every_file_with_its_keys_and_backup()
    {
        WriteSaves();
        var output = new StringWriter();

        Assert.Equal(0, Maintenance.List(output));
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // The comma in ", backup" matters: a line ending in ", no backup" also contains the word
        // backup but not this text.
        Assert.Contains(lines, l => l.StartsWith("preferences", StringComparison.Ordinal) && l.Contains("1 keys", StringComparison.Ordinal) && l.Contains(", backup", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("Store1 ", StringComparison.Ordinal) && l.Contains("2 keys", StringComparison.Ordinal) && l.Contains(", backup", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("Mat1 ", StringComparison.Ordinal) && l.Contains("no backup", StringComparison.Ordinal));
    }

    [Fact]
    public void Check_passes_when_everything_loads_directly_or_from_a_backup_and_changes_nothing()
    {
        WriteSaves();
        File.WriteAllText(_dir.SaveFile("Store1"), "garbage");
        var before = Directory.GetFiles(_dir.Saves);
        var output = new StringWriter();

        // A damaged file with a loadable backup still counts as a pass, so the exit code is 0.
        Assert.Equal(0, Maintenance.Check(output));
        Assert.Contains("recoverable     Store1: file damaged", output.ToString(), StringComparison.Ordinal);
        Assert.Contains("ok              Mat1", output.ToString(), StringComparison.Ordinal);
        // The same file names afterwards show that checking, unlike loading through a store, sets
        // no damaged copy aside.
        Assert.Equal(before, Directory.GetFiles(_dir.Saves));
    }

    [Fact]
    public void Check_fails_for_a_file_that_cannot_be_recovered()
    {
        WriteSaves();
        // Mat1 was written only once, so there is no backup to fall back on and the check must
        // fail.
        File.WriteAllText(_dir.SaveFile("Mat1"), "garbage");
        var output = new StringWriter();

        Assert.Equal(1, Maintenance.Check(output));
        Assert.Contains("UNRECOVERABLE   Mat1: file damaged", output.ToString(), StringComparison.Ordinal);
        Assert.Contains("no backup", output.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void An_empty_data_directory_checks_clean()
    {
        var output = new StringWriter();
        Assert.Equal(0, Maintenance.Check(output));
        Assert.Equal(0, Maintenance.List(output));
        Assert.Contains("no save files", output.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// One data directory with every case the check tells apart: good with and without a backup, only a
    /// backup left, damaged with no backup, both damaged, only a damaged backup, and a copy kept aside.
    /// Damaged files are empty, so the reason is known.
    /// </summary>
    private void WriteEveryCase()
    {
        WriteSaves();
        var store = new SaveStore(_dir.DataDir, NullLog.Instance);
        store.SetInt("Player", "cash", 5);
        store.Write("Player");
        // Renaming the only generation to .bak leaves a name with no main file but a good backup.
        File.Move(_dir.SaveFile("Player"), _dir.SaveFile("Player") + ".bak");
        File.WriteAllBytes(_dir.SaveFile("Store2"), []);
        File.WriteAllBytes(_dir.SaveFile("Mat2"), []);
        File.WriteAllBytes(_dir.SaveFile("Mat2") + ".bak", []);
        File.WriteAllBytes(_dir.SaveFile("Mat3") + ".bak", []);
        // This copy is recognised by its name; the check reports it as a note and does not count
        // it as a save file.
        File.WriteAllText(_dir.SaveFile("Store1") + ".damaged-1", "garbage");
    }

    [Fact]
    public void Check_lists_every_file_once_with_its_state_counts_the_unrecoverable_and_fails()
    {
        WriteEveryCase();
        var output = new StringWriter();

        Assert.Equal(1, Maintenance.Check(output));
        // Preferences come first, then the saves in name order, then set-aside copies, then the
        // summary. The seven files are preferences, Mat1 to Mat3, Player, Store1 and Store2; the
        // three lost ones are Mat2, Mat3 and Store2. Player is not among them because its backup
        // loads.
        string[] expected =
        [
            "ok              preferences: 1 keys (backup ok)",
            "ok              Mat1: 1 keys (no backup)",
            "UNRECOVERABLE   Mat2: file damaged: the file is empty; backup damaged: the file is empty",
            "UNRECOVERABLE   Mat3: file missing; backup damaged: the file is empty",
            "recoverable     Player: file missing; its backup loads (1 keys)",
            "ok              Store1: 2 keys (backup ok)",
            "UNRECOVERABLE   Store2: file damaged: the file is empty; no backup",
            "note            saves/Store1.json.damaged-1 was kept aside when it failed to load",
            "7 files checked, 3 damaged or lost",
        ];
        Assert.Equal(expected, output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));

        // With the lost files gone, what is left all loads, and the summary says so.
        foreach (var name in new[] { "Store2", "Mat2", "Mat3" })
        {
            // File.Delete does nothing when the file is missing, so names with only one of the two
            // files need no special case.
            File.Delete(_dir.SaveFile(name));
            File.Delete(_dir.SaveFile(name) + ".bak");
        }

        output = new StringWriter();
        Assert.Equal(0, Maintenance.Check(output));
        // Preferences, Mat1, Player and Store1 remain. Player still has only its backup, and that
        // is enough to count as loading.
        Assert.Equal("4 files checked, all load", output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries)[^1]);
    }

    [Fact]
    public void List_shows_a_file_that_only_has_its_backup_left_and_every_other_case()
    {
        WriteEveryCase();
        var output = new StringWriter();

        // Listing only reports, so it returns 0 even though some of the files are damaged.
        Assert.Equal(0, Maintenance.List(output));
        // Names are padded to 24 characters, and the byte count is taken from the file itself, so
        // a change in the saved format does not break the expected text.
        string Good(string name, string path, int keys, string backup) =>
            $"{name,-24} {keys} keys, {new FileInfo(path).Length} bytes, {backup}";
        string[] expected =
        [
            $"data directory: {Path.GetFullPath(_dir.DataDir)}",
            Good("preferences", Path.Combine(_dir.DataDir, "preferences.json"), 1, "backup"),
            Good("Mat1", _dir.SaveFile("Mat1"), 1, "no backup"),
            $"{"Mat2",-24} damaged, backup",
            $"{"Mat3",-24} missing, backup",
            $"{"Player",-24} missing, backup",
            Good("Store1", _dir.SaveFile("Store1"), 2, "backup"),
            $"{"Store2",-24} damaged, no backup",
            "kept aside: saves/Store1.json.damaged-1",
        ];
        Assert.Equal(expected, output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void Restore_puts_the_backup_back_and_keeps_the_replaced_file()
    {
        WriteSaves();
        var replaced = File.ReadAllBytes(_dir.SaveFile("Store1"));
        var output = new StringWriter();

        Assert.Equal(0, Maintenance.Restore("Store1", output));
        var store = new SaveStore(_dir.DataDir, NullLog.Instance);
        // Key b was added in the second generation, so its absence shows that the first one is
        // back.
        Assert.False(store.HasKey("Store1", "b"));
        // The file that gave way is kept byte for byte under a numbered name, so a restore can be
        // undone by hand.
        Assert.Equal(replaced, File.ReadAllBytes(_dir.SaveFile("Store1") + ".replaced-1"));

        Assert.Equal(0, Maintenance.Restore("preferences", output));
        Assert.Equal(2, new PreferenceStore(_dir.DataDir, NullLog.Instance).GetInt("LastSceneIndex"));
    }

    /// <summary>
    /// Exit code 1 means the name is acceptable but has no backup, whether the save exists (Mat1)
    /// or not (Store9). Code 2 means the name itself is refused, as with a path separator that
    /// could lead out of the saves folder.
    /// </summary>
    [Theory]
    [InlineData("Mat1", 1, "there is no backup")]
    [InlineData("Store9", 1, "there is no backup")]
    [InlineData("../Store1", 2, "path separator")]
    [InlineData("", 2, "must not be empty")]
    public void Restore_refuses_what_it_cannot_do(string name, int exitCode, string message)
    {
        WriteSaves();
        var output = new StringWriter();

        Assert.Equal(exitCode, Maintenance.Restore(name, output));
        Assert.Contains(message, output.ToString(), StringComparison.Ordinal);
    }
}
