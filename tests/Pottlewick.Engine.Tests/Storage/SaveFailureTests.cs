/*
 * Makes storage refuse writes in several ways and checks that nothing on disk or in memory is
 * lost. Obstacles names the ways, Block sets one up and Unblock removes it, so the three must
 * agree on the strings. Some obstacles are real changes to the temporary directory, while others
 * are exceptions set on the shared FaultyFileSystem. A test writes good generations first, blocks,
 * expects SaveFailedException, unblocks, and then saves again and reads back through a fresh store
 * on the plain disk.
 */
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Storage;

namespace Pottlewick.Engine.Tests.Storage;

/// <summary>When storage refuses a write: a SaveFailedException the game can show, files on storage as they
/// were, the changes still in the cache, and everything saved once storage takes writes again.</summary>
public sealed class SaveFailureTests : IDisposable
{
    private readonly TempDataDirectory _dir = new();
    private readonly FaultyFileSystem _fs = new();

    /// <summary>
    /// A test that fails while the folder is read-only never reaches its own Unblock, so write
    /// permission is given back here before the directory is removed.
    /// </summary>
    public void Dispose()
    {
        Unblock("read-only directory");
        _dir.Dispose();
    }

    /// <summary>Ways storage can refuse. chmod only stops writes for an unprivileged user, so that row is
    /// only offered when it works here (CI runs as root); the other rows fail the same way for anyone.</summary>
    public static TheoryData<string> Obstacles()
    {
        var rows = new TheoryData<string> { "directory in the way", "saves folder is a file", "disk full", "rename refused" };
        if (ChmodStopsWrites())
        {
            rows.Add("read-only directory");
        }

        return rows;
    }

    [Theory]
    [MemberData(nameof(Obstacles))]
    public void A_refused_write_throws_save_failed_keeps_both_files_and_retries_on_the_next_save(string obstacle)
    {
        var store = new SaveStore(_dir.DataDir, NullLog.Instance, _fs);
        // Two writes give both files known contents: the backup holds cash 1 and the main file
        // cash 2. The refused write will carry 3.
        store.SetInt("Store1", "cash", 1);
        store.Write("Store1");
        store.SetInt("Store1", "cash", 2);
        store.Write("Store1");
        var main = _dir.SaveFile("Store1");
        var mainBytes = File.ReadAllBytes(main);
        var backupBytes = File.ReadAllBytes(main + ".bak");

        store.SetInt("Store1", "cash", 3);
        Block(obstacle);
        var e = Assert.Throws<SaveFailedException>(() => store.Write("Store1"));
        Assert.StartsWith("Save Failed", e.Message, StringComparison.Ordinal);
        Assert.Equal(main, e.FilePath);
        Assert.False(string.IsNullOrEmpty(e.OsMessage));
        Assert.True(store.IsDirty("Store1"));
        Assert.Equal(3, store.GetInt("Store1", "cash"));

        // The obstacle goes first, because in the "saves folder is a file" case both files sit in
        // the moved folder and cannot be read at their usual paths until it is back.
        Unblock(obstacle);
        Assert.Equal(mainBytes, File.ReadAllBytes(main));
        Assert.Equal(backupBytes, File.ReadAllBytes(main + ".bak"));
        // A refused write must not leave its temporary file behind, even when half the bytes were
        // already written.
        Assert.False(File.Exists(main + ".tmp"));

        store.Write("Store1");
        var fresh = new SaveStore(_dir.DataDir, NullLog.Instance);
        Assert.Equal(3, fresh.GetInt("Store1", "cash"));
        Assert.Empty(fresh.LoadProblems);
        // The retry rotates normally: cash 3 becomes the main file, and the former main file with
        // cash 2 becomes the backup.
        Assert.Equal(mainBytes, File.ReadAllBytes(main + ".bak"));
    }

    [Fact]
    public void Write_all_tries_every_file_before_reporting_the_failure()
    {
        var store = new SaveStore(_dir.DataDir, NullLog.Instance);
        store.SetInt("Store1", "a", 1);
        store.SetInt("Mat1", "a", 1);
        store.SetInt("Player", "a", 1);
        store.WriteAll();
        store.SetInt("Store1", "a", 2);
        store.SetInt("Mat1", "a", 2);
        store.SetInt("Player", "a", 2);
        // A folder where Mat1's temporary file should go blocks that one file and leaves the other
        // two writable.
        Directory.CreateDirectory(_dir.SaveFile("Mat1") + ".tmp");

        var e = Assert.Throws<SaveFailedException>(store.WriteAll);
        Assert.Equal(_dir.SaveFile("Mat1"), e.FilePath);
        Assert.True(store.IsDirty("Mat1"));
        // The files that were written are clean again; only the refused one keeps its dirty mark
        // for a later save.
        Assert.False(store.IsDirty("Store1"));
        Assert.False(store.IsDirty("Player"));
        Assert.Equal(2, new SaveStore(_dir.DataDir, NullLog.Instance).GetInt("Player", "a"));
    }

    [Fact]
    public void A_preference_save_that_fails_is_kept_for_the_next_try()
    {
        var prefs = new PreferenceStore(_dir.DataDir, NullLog.Instance, _fs);
        prefs.SetInt("LastSceneIndex", 3);
        prefs.Save();
        prefs.SetInt("LastSceneIndex", 4);
        _fs.FailWrites = new IOException("No space left on device");

        var e = Assert.Throws<SaveFailedException>(prefs.Save);
        Assert.Contains("No space left on device", e.Message, StringComparison.Ordinal);
        // The failed save wrote half its bytes, yet a fresh store still reads 3, so those bytes
        // did not land in the preference file.
        Assert.Equal(3, new PreferenceStore(_dir.DataDir, NullLog.Instance).GetInt("LastSceneIndex"));

        _fs.FailWrites = null;
        prefs.Save();
        Assert.Equal(4, new PreferenceStore(_dir.DataDir, NullLog.Instance).GetInt("LastSceneIndex"));
    }

    /// <summary>
    /// A string that matches no case changes nothing here, and the test would then fail because no
    /// exception is thrown.
    /// </summary>
    private void Block(string obstacle)
    {
        switch (obstacle)
        {
            case "directory in the way":
                Directory.CreateDirectory(_dir.SaveFile("Store1") + ".tmp");
                break;
            case "saves folder is a file":
                // The folder is moved, not deleted, so that Unblock can bring back both
                // generations for comparison.
                Directory.Move(_dir.Saves, _dir.Saves + ".moved");
                File.WriteAllText(_dir.Saves, "not a folder");
                break;
            case "disk full":
                _fs.FailWrites = new IOException("No space left on device");
                break;
            case "rename refused":
                _fs.FailMoves = new UnauthorizedAccessException("Access to the path is denied.");
                break;
            case "read-only directory" when !OperatingSystem.IsWindows():
                // Read and execute still allow listing the folder and opening files in it, but not
                // creating, renaming or deleting entries.
                File.SetUnixFileMode(_dir.Saves, UnixFileMode.UserRead | UnixFileMode.UserExecute);
                break;
        }
    }

    private void Unblock(string obstacle)
    {
        switch (obstacle)
        {
            case "directory in the way":
                Directory.Delete(_dir.SaveFile("Store1") + ".tmp");
                break;
            case "saves folder is a file":
                // The file must go before the folder moves back, since Directory.Move fails when
                // the target exists.
                File.Delete(_dir.Saves);
                Directory.Move(_dir.Saves + ".moved", _dir.Saves);
                break;
            case "read-only directory":
                // Dispose comes through here after every test, including those that never created
                // the saves folder, so its existence is checked.
                if (!OperatingSystem.IsWindows() && Directory.Exists(_dir.Saves))
                {
                    File.SetUnixFileMode(_dir.Saves, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
                }

                break;
            // Both exception-based obstacles end here; clearing the two properties together covers
            // either one.
            default:
                _fs.FailWrites = null;
                _fs.FailMoves = null;
                break;
        }
    }

    /// <summary>
    /// Finds out by trying: it makes a folder read-only and attempts to write in it. Root ignores
    /// the permission bits, so there the write succeeds and the answer is false.
    /// </summary>
    private static bool ChmodStopsWrites()
    {
        if (OperatingSystem.IsWindows())
        {
            return false;
        }

        var probe = Path.Combine(Path.GetTempPath(), "pottlewick-tests", "probe-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(probe);
        try
        {
            File.SetUnixFileMode(probe, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            try
            {
                File.WriteAllText(Path.Combine(probe, "x"), "x");
                return false;
            }
            catch (UnauthorizedAccessException)
            {
                return true;
            }
        }
        finally
        {
            if (!OperatingSystem.IsWindows())
            {
                // Removing entries from a folder needs write permission on it, so that is restored
                // before the recursive delete.
                File.SetUnixFileMode(probe, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            }

            Directory.Delete(probe, recursive: true);
        }
    }
}
