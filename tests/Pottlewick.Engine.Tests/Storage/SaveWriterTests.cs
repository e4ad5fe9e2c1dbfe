/*
 * Drives SaveStore and PreferenceStore after WriteThrough has attached them to a SaveWriter, so
 * that Write and Save queue work instead of doing it themselves. A test changes values, queues
 * them, calls FinishWrites to wait for the queue, and then CompleteWrites to take the results,
 * which updates counters and dirty flags or throws the failure. GatedFileSystem and
 * FaultyFileSystem make the disk slow or refuse work at a chosen step. What really reached storage
 * is then read by new stores that have no writer attached.
 */
using System.Text;
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Storage;

namespace Pottlewick.Engine.Tests.Storage;

/// <summary>
/// Saves handed to the writer thread: the game's thread only encodes, nothing counts as written before it is
/// on storage, one file's writes land in the order made, a failure comes back to the game's thread and stops
/// the writes of the same save queued behind it, and finishing waits for everything handed over.
/// </summary>
public sealed class SaveWriterTests : IDisposable
{
    private readonly TempDataDirectory _dir = new();
    private readonly SaveWriter _writer = new();

    public void Dispose()
    {
        // The writer goes first because disposing it finishes queued writes, which still need the
        // directory. One test disposes the writer itself, so a second Dispose has to be harmless.
        _writer.Dispose();
        _dir.Dispose();
    }

    [Fact]
    public void Writes_only_count_once_on_storage_and_land_in_the_order_they_were_made()
    {
        using var disk = new GatedFileSystem();
        var store = new SaveStore(_dir.DataDir, NullLog.Instance, disk);
        store.WriteThrough(_writer);
        for (int cash = 101; cash <= 105; cash++)
        {
            // Each round changes cash and adds one key, so the first write holds 2 keys (cash and
            // k101) and the fifth holds 6. The differing key counts identify the writes in the
            // results below.
            store.SetInt("Store1", "cash", cash);
            store.SetInt("Store1", $"k{cash}", cash);
            store.Write("Store1", "count");
        }

        // The writer is held at its first write: the calls above returned, nothing is on storage or counted.
        var written = new List<WrittenFile>();
        // Does not wait: with the gate still closed it returns at once and adds nothing to the
        // list.
        store.CompleteWrites(written);
        Assert.Empty(written);
        Assert.Equal(0, store.WritesDone);
        Assert.Equal(5, store.WritesPending);
        Assert.True(store.IsDirty("Store1"));
        Assert.False(File.Exists(_dir.SaveFile("Store1")));

        // The gate must open before FinishWrites, which would otherwise wait for a write that
        // cannot proceed.
        disk.Open();
        store.FinishWrites();
        store.CompleteWrites(written);
        Assert.Equal([2, 3, 4, 5, 6], written.Select(w => w.KeyCount));
        Assert.All(written, w => Assert.Equal(("Store1", "count"), (w.File, w.Tag)));
        Assert.Equal(5, store.WritesDone);
        Assert.Equal(0, store.WritesPending);
        Assert.False(store.IsDirty("Store1"));

        // Every write went out whole, in the order made, and the last two are the file and its backup.
        Assert.Equal([101, 102, 103, 104, 105], disk.Contents.Select(CashIn));
        var fresh = new SaveStore(_dir.DataDir, NullLog.Instance);
        Assert.Equal(105, fresh.GetInt("Store1", "cash"));
        // The backup is one generation behind the main file: 104 beside 105.
        Assert.Equal(104, CashIn(File.ReadAllBytes(_dir.SaveFile("Store1") + ".bak")));
        Assert.False(File.Exists(_dir.SaveFile("Store1") + ".tmp"));
    }

    [Fact]
    public void Handing_over_reuses_its_buffers_a_file_that_shrinks_lands_without_the_longer_tail_and_a_warm_save_makes_no_garbage()
    {
        var store = new SaveStore(_dir.DataDir, NullLog.Instance);
        var prefs = new PreferenceStore(_dir.DataDir, NullLog.Instance);
        store.WriteThrough(_writer);
        prefs.WriteThrough(_writer);
        // Room for 16 entries is reserved up front so that adding results in the measured loop
        // does not grow the list.
        var written = new List<WrittenFile>(16);

        // Long, then short: the short file goes out in the buffer the long one grew.
        for (int k = 0; k < 40; k++)
        {
            store.SetString("Store1", $"key{k}", new string('x', 40));
        }

        store.Write("Store1");
        prefs.SetInt("volume", 7);
        prefs.Save();
        store.FinishWrites();
        store.CompleteWrites(written);
        prefs.CompleteWrites();
        // Starts at 1, so key0 stays. With cash added below, the short file has the 2 keys
        // asserted after the load.
        for (int k = 1; k < 40; k++)
        {
            store.DeleteKey("Store1", $"key{k}");
        }

        store.SetInt("Store1", "cash", 12);
        store.Write("Store1");
        store.FinishWrites();
        store.CompleteWrites(written);

        var fresh = new SaveStore(_dir.DataDir, NullLog.Instance);
        Assert.Equal((2, 12), (fresh.KeyCount("Store1"), fresh.GetInt("Store1", "cash")));
        // Bytes of the long file left after the end of the short one would spoil the JSON and show
        // up here as a load problem.
        Assert.Empty(fresh.LoadProblems);

        // Warm: the same saves again, each changing a value, allocate nothing on the game's thread.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Cash runs from 13 to 22, two digits like the 12 already saved, so the file keeps its
        // size while each round still has a change to write.
        for (int cash = 13; cash < 23; cash++)
        {
            store.SetInt("Store1", "cash", cash);
            store.Write("Store1", "count");
            prefs.SetInt("volume", cash);
            prefs.Save();
            // The preference save was handed to the same writer, so this one wait covers it as
            // well.
            store.FinishWrites();
            // Clear keeps the list's capacity, so reusing it allocates nothing.
            written.Clear();
            store.CompleteWrites(written);
            prefs.CompleteWrites();
        }

        // The counter covers the calling thread alone, so anything the writer thread allocates is
        // not part of this figure.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(22, new SaveStore(_dir.DataDir, NullLog.Instance).GetInt("Store1", "cash"));
        Assert.Equal(22, new PreferenceStore(_dir.DataDir, NullLog.Instance).GetInt("volume"));
    }

    [Fact]
    public void A_failed_write_comes_back_on_the_next_look_and_the_files_queued_behind_it_wait_for_the_next_save()
    {
        var disk = new FaultyFileSystem();
        var store = new SaveStore(_dir.DataDir, NullLog.Instance, disk);
        store.SetInt("Mat1", "paid", 1);
        store.SetInt("Store1", "cash", 1);
        // These first saves run directly, before a writer is attached, and leave a known state on
        // disk: Mat1 at 1, Store1 at 2 with a backup at 1.
        store.WriteAll();
        var main = _dir.SaveFile("Store1");
        store.SetInt("Store1", "cash", 2);
        store.Write("Store1");
        var mainBytes = File.ReadAllBytes(main);
        var backupBytes = File.ReadAllBytes(main + ".bak");

        store.WriteThrough(_writer);
        // Refuses the rename that turns the main file into the backup. The new contents have not
        // taken the main name by then, so both old files must stay as they are.
        disk.RefuseMove = (_, to) => to == main + ".bak";
        store.SetInt("Store1", "cash", 3);
        store.SetInt("Mat1", "paid", 3);
        store.Write("Store1", "count");
        // Nothing refuses the moves of Mat1 itself; it is held back only because it is queued
        // behind the failing Store1.
        store.Write("Mat1", "count");
        store.FinishWrites();

        var written = new List<WrittenFile>();
        var e = Assert.Throws<SaveFailedException>(() => store.CompleteWrites(written));
        Assert.StartsWith("Save Failed", e.Message, StringComparison.Ordinal);
        Assert.Equal(main, e.FilePath);
        Assert.Empty(written);
        // Only the refused write counts as failed. The skipped Mat1 is not counted, yet it stays
        // dirty so that a later save writes it.
        Assert.Equal(1, store.WritesFailed);
        Assert.True(store.IsDirty("Store1"));
        Assert.True(store.IsDirty("Mat1"));

        // Storage is as before the save: the refused file and its backup untouched, and the mat file, which
        // the same save put after it, not written either.
        Assert.Equal(mainBytes, File.ReadAllBytes(main));
        Assert.Equal(backupBytes, File.ReadAllBytes(main + ".bak"));
        Assert.False(File.Exists(main + ".tmp"));
        Assert.Equal(1, new SaveStore(_dir.DataDir, NullLog.Instance).GetInt("Mat1", "paid"));

        // Taken once: the next save writes both with what the cache holds by then.
        disk.RefuseMove = null;
        store.SetInt("Store1", "cash", 4);
        // Store1 goes out with the new 4, not the 3 that failed, while Mat1 was not set again and
        // goes out with the 3 still in the cache.
        store.Write("Store1", "count");
        store.Write("Mat1", "count");
        store.FinishWrites();
        store.CompleteWrites(written);
        Assert.Equal(["Store1", "Mat1"], written.Select(w => w.File));
        var fresh = new SaveStore(_dir.DataDir, NullLog.Instance);
        Assert.Equal(4, fresh.GetInt("Store1", "cash"));
        Assert.Equal(3, fresh.GetInt("Mat1", "paid"));
        Assert.Empty(fresh.LoadProblems);
    }

    [Fact]
    public void Finishing_waits_for_slow_writes_and_storage_operations_on_the_game_thread_wait_for_the_writer()
    {
        // With OpenAfter set, each write sleeps 150 ms and ignores the gate, so Open is never
        // needed here. The delay gives an operation that failed to wait the chance to read too
        // early.
        using var disk = new GatedFileSystem { OpenAfter = TimeSpan.FromMilliseconds(150) };
        var store = new SaveStore(_dir.DataDir, NullLog.Instance, disk);
        var prefs = new PreferenceStore(_dir.DataDir, NullLog.Instance, disk);
        store.WriteThrough(_writer);
        prefs.WriteThrough(_writer);
        store.SetInt("Player", "cash", 9);
        store.Write("Player");
        prefs.SetInt("NumSaveKeysPlayers", 1);
        prefs.Save();
        Assert.True(prefs.IsDirty);

        // Copying the backup reads storage: it waits until the write above is there.
        store.SetInt("Player", "cash", 10);
        store.Write("Player");
        // Three slow writes are queued by now: Player, the preferences, and Player again. The copy
        // needs the last one on disk, and the 10 read below shows that it was.
        Assert.True(store.CopyToBackup("Player"));
        Assert.Equal(10, new SaveStore(_dir.DataDir, NullLog.Instance).GetInt("Player", "cash"));

        store.SetInt("Player", "cash", 11);
        store.Write("Player");
        // Disposing the writer completes the queue instead of dropping it, so 11 is on disk
        // although FinishWrites was never called.
        _writer.Dispose();
        Assert.Equal(0, _writer.Unfinished);
        Assert.Equal(11, new SaveStore(_dir.DataDir, NullLog.Instance).GetInt("Player", "cash"));
        Assert.Equal(1, new PreferenceStore(_dir.DataDir, NullLog.Instance).GetInt("NumSaveKeysPlayers"));
        // The result can still be collected after the writer is gone, and collecting it is what
        // clears the dirty flag.
        prefs.CompleteWrites();
        Assert.False(prefs.IsDirty);
    }

    [Fact]
    public void A_failed_preference_write_is_raised_on_the_next_look_and_kept_for_the_next_save()
    {
        // Writes fail from the very first one, so preferences.json must not exist after the
        // attempt.
        var disk = new FaultyFileSystem { FailWrites = new IOException("No space left on device") };
        var prefs = new PreferenceStore(_dir.DataDir, NullLog.Instance, disk);
        prefs.WriteThrough(_writer);
        prefs.SetInt("LastSceneIndex", 2);
        prefs.Save();
        prefs.FinishWrites();
        Assert.Throws<SaveFailedException>(prefs.CompleteWrites);
        Assert.True(prefs.IsDirty);
        Assert.False(File.Exists(Path.Combine(_dir.DataDir, "preferences.json")));

        disk.FailWrites = null;
        // No value is set again: the change is still marked dirty after the failure, and that
        // alone makes this Save write it.
        prefs.Save();
        prefs.FinishWrites();
        prefs.CompleteWrites();
        Assert.Equal(2, new PreferenceStore(_dir.DataDir, NullLog.Instance).GetInt("LastSceneIndex"));
    }

    /// <summary>
    /// Finds cash by scanning the text rather than loading a store, so it can look at the bytes of
    /// a single write or of a backup. It returns the first run of digits after the name: for "cash"
    /// followed by an int of 104, digits stops at the 1 and end just past the 4. A minus sign would
    /// be skipped, so it suits only non-negative amounts.
    /// </summary>
    private static int CashIn(byte[] file)
    {
        var text = Encoding.UTF8.GetString(file);
        int at = text.IndexOf("\"cash\"", StringComparison.Ordinal);
        Assert.True(at >= 0, "the file has no cash");
        // Six characters cover the word cash and its two quotes.
        int digits = at + 6;
        while (!char.IsAsciiDigit(text[digits]))
        {
            digits++;
        }

        int end = digits;
        // Ends inside the text because closing braces follow the number in a complete file.
        while (char.IsAsciiDigit(text[end]))
        {
            end++;
        }

        return int.Parse(text.AsSpan(digits, end - digits), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The real disk, with file contents held back until the test opens the gate (or a set time has passed), and every write's bytes kept in order.</summary>
    private sealed class GatedFileSystem : IStorageFileSystem, IDisposable
    {
        /// <summary>
        /// A manual-reset event stays set once opened, so one Open lets the waiting write and the
        /// later ones through.
        /// </summary>
        private readonly ManualResetEventSlim _gate = new();
        private readonly List<byte[]> _contents = [];

        /// <summary>
        /// Null makes writes wait for the gate; a value makes each write sleep that long instead.
        /// </summary>
        public TimeSpan? OpenAfter { get; init; }

        public IReadOnlyList<byte[]> Contents
        {
            get
            {
                lock (_contents)
                {
                    // Returns a copy made under the lock, because the writer thread may be adding
                    // to the list while the test reads.
                    return [.. _contents];
                }
            }
        }

        public void Open() => _gate.Set();

        public void Dispose() => _gate.Dispose();

        /// <summary>
        /// Everything except WriteDurably goes straight to the disk, so checks and reads are not
        /// held up by the gate.
        /// </summary>
        public bool FileExists(string path) => PhysicalFileSystem.Instance.FileExists(path);

        public long FileLength(string path) => PhysicalFileSystem.Instance.FileLength(path);

        public byte[] ReadAllBytes(string path) => PhysicalFileSystem.Instance.ReadAllBytes(path);

        public void CreateDirectory(string path) => PhysicalFileSystem.Instance.CreateDirectory(path);

        public void WriteDurably(string path, ReadOnlySpan<byte> bytes)
        {
            if (OpenAfter is { } wait)
            {
                Thread.Sleep(wait);
            }
            else
            {
                _gate.Wait();
            }

            lock (_contents)
            {
                // Copies the bytes because a span cannot be kept and the caller may reuse its
                // buffer for the next write. The entry is added before the disk write below, so
                // its presence shows order, not that the file has landed.
                _contents.Add(bytes.ToArray());
            }

            PhysicalFileSystem.Instance.WriteDurably(path, bytes);
        }

        public void Move(string from, string to, bool overwrite) => PhysicalFileSystem.Instance.Move(from, to, overwrite);

        public void Delete(string path) => PhysicalFileSystem.Instance.Delete(path);

        public IReadOnlyList<string> ListFiles(string directory) => PhysicalFileSystem.Instance.ListFiles(directory);
    }
}
