/*
 * Checks SaveStore against real files in a temporary data directory. A typical test sets values in
 * one store, calls Write or WriteAll, and reads them back through a second store from NewStore,
 * which has the same directory but none of the first store's cache, so its answers come from disk.
 * Assertions on the first store after a set, by contrast, show the cache. The log is shared by the
 * stores of one test and collects their warnings. xUnit creates a new instance for each test case,
 * so directory and log start out empty each time.
 */
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Storage;

namespace Pottlewick.Engine.Tests.Storage;

public sealed class SaveStoreTests : IDisposable
{
    private readonly TempDataDirectory _dir = new();
    private readonly MemoryLog _log = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// A second call after Write acts like a restart: the new store knows only what the directory
    /// holds.
    /// </summary>
    private SaveStore NewStore() => new(_dir.DataDir, _log);

    [Theory]
    [InlineData(0)]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    [InlineData(-42)]
    public void An_int_survives_a_write_and_a_fresh_load(int value)
    {
        var store = NewStore();
        store.SetInt("Store1", "Counter1", value);
        store.Write("Store1");

        // The fallback 7 is none of the theory's values, so a lost key fails in each case; a
        // fallback of 0 would let the first case pass by accident.
        Assert.Equal(value, NewStore().GetInt("Store1", "Counter1", 7));
    }

    [Theory]
    [InlineData(0)] // 0
    [InlineData(int.MinValue)] // -0
    [InlineData(0x3F8CCCCD)] // 1.1
    [InlineData(0x7F7FFFFF)] // float.MaxValue
    [InlineData(1)] // float.Epsilon
    [InlineData(unchecked((int)0xFFC00000))] // float.NaN (other NaN payloads read back as this one)
    [InlineData(0x7F800000)] // +infinity
    [InlineData(unchecked((int)0xFF800000))] // -infinity
    public void A_float_survives_bit_for_bit(int bits)
    {
        // Working from raw bits keeps cases apart that float equality blurs: -0 equals 0, and NaN
        // does not equal itself. int.MinValue, for example, has only the sign bit set, which is
        // -0.
        float value = BitConverter.Int32BitsToSingle(bits);
        var store = NewStore();
        store.SetFloat("Player", "speed", value);
        store.Write("Player");

        var read = NewStore().GetFloat("Player", "speed", 99f);
        Assert.Equal(bits, BitConverter.SingleToInt32Bits(read));
    }

    [Theory]
    [InlineData("")]
    [InlineData("plain")]
    [InlineData("quotes \" and \\ backslash\nnewline\ttab")]
    [InlineData("Grüße, 日本語, emoji 🍅")]
    [InlineData("{\"json\": [1, 2]}")]
    public void A_string_survives_unchanged(string value)
    {
        var store = NewStore();
        store.SetString("Hat", "name", value);
        store.Write("Hat");

        Assert.Equal(value, NewStore().GetString("Hat", "name", "default"));
    }

    [Fact]
    public void Bools_and_int_lists_survive_and_lists_are_copied_in_and_out()
    {
        var store = NewStore();
        var list = new List<int> { 3, -1, int.MaxValue };
        store.SetBool("Mat1", "unlocked", true);
        store.SetBool("Mat1", "paid", false);
        store.SetIntList("Mat1", "amounts", list);
        store.SetIntList("Mat1", "empty", []);
        // Changes the caller's list after it was set. If the store had kept the reference, the
        // first element would come back as 100 instead of 3.
        list[0] = 100;
        // The same check on the way out: writing into the returned list must not reach the cache,
        // so the second element is still -1 after the load.
        store.GetIntList("Mat1", "amounts")[1] = 100;
        store.Write("Mat1");

        var fresh = NewStore();
        Assert.True(fresh.GetBool("Mat1", "unlocked"));
        Assert.False(fresh.GetBool("Mat1", "paid", true));
        Assert.Equal([3, -1, int.MaxValue], fresh.GetIntList("Mat1", "amounts"));
        Assert.Empty(fresh.GetIntList("Mat1", "empty"));
        // An empty list and a missing key both read as empty, so only HasKey shows that the empty
        // list was really stored.
        Assert.True(fresh.HasKey("Mat1", "empty"));

        // The leftover 9 shows that this overload replaces the list's contents rather than
        // appending, and that a missing key returns false but still empties the list.
        var into = new List<int> { 9 };
        Assert.True(fresh.GetIntList("Mat1", "amounts", into));
        Assert.Equal([3, -1, int.MaxValue], into);
        Assert.False(fresh.GetIntList("Mat1", "missing", into));
        Assert.Empty(into);
    }

    [Fact]
    public void A_missing_key_or_a_key_of_another_type_reads_as_the_default_with_a_warning_for_the_mismatch()
    {
        var store = NewStore();
        store.SetString("Store1", "name", "x");

        Assert.Equal(5, store.GetInt("Store1", "absent", 5));
        // Must come before the mismatched reads below, since they add warnings to the same log: an
        // absent key is silent.
        Assert.Empty(_log.Lines);
        Assert.Equal(5, store.GetInt("Store1", "name", 5));
        Assert.True(_log.Has(LogLevel.Warning, "\"name\" holds string, read as int"));
        Assert.Equal(2.5f, store.GetFloat("Store1", "name", 2.5f));
        Assert.True(store.GetBool("Store1", "name", true));
        Assert.Empty(store.GetIntList("Store1", "name"));
    }

    [Fact]
    public void A_missing_file_is_an_empty_file_and_nothing_is_created_until_the_first_write()
    {
        var store = NewStore();
        Assert.Equal(0, store.KeyCount("Store1"));
        Assert.False(store.HasKey("Store1", "Counter1"));
        // The reads above leave the file unchanged in the cache, so Write has nothing to do and
        // does not even create the data directory.
        store.Write("Store1");
        Assert.False(Directory.Exists(_dir.DataDir));
        Assert.Empty(store.LoadProblems);

        store.SetInt("Store1", "Counter1", 1);
        store.Write("Store1");
        Assert.True(File.Exists(_dir.SaveFile("Store1")));
    }

    [Fact]
    public void Key_count_and_deleting_keys_are_reflected_after_a_write()
    {
        var store = NewStore();
        for (int i = 0; i < 5; i++)
        {
            store.SetInt("Store1", $"k{i}", i);
        }

        // Setting an existing key replaces its value, so the count stays at 5; deleting k1 then
        // leaves the 4 that the fresh store finds.
        store.SetInt("Store1", "k0", 10);
        Assert.Equal(5, store.KeyCount("Store1"));
        Assert.True(store.DeleteKey("Store1", "k1"));
        // The first delete takes effect in the cache at once, so the second finds nothing and
        // returns false before any write.
        Assert.False(store.DeleteKey("Store1", "k1"));
        store.Write("Store1");

        var fresh = NewStore();
        Assert.Equal(4, fresh.KeyCount("Store1"));
        Assert.False(fresh.HasKey("Store1", "k1"));
        Assert.Equal(10, fresh.GetInt("Store1", "k0"));
    }

    [Fact]
    public void Each_write_keeps_the_previous_file_as_the_backup()
    {
        var store = NewStore();
        store.SetInt("Player", "level", 1);
        store.Write("Player");
        // The first write has no earlier file to keep, so no backup appears until the second.
        Assert.False(File.Exists(_dir.SaveFile("Player") + ".bak"));

        store.SetInt("Player", "level", 2);
        store.Write("Player");
        var first = File.ReadAllBytes(_dir.SaveFile("Player") + ".bak");
        store.Write("Player"); // nothing changed: no write, the backup keeps its generation
        Assert.Equal(first, File.ReadAllBytes(_dir.SaveFile("Player") + ".bak"));

        // The backup holds level 1 and the main file level 2. Restoring changes both the cache and
        // the disk to level 1, and one file with a "replaced" name stays beside them.
        Assert.True(store.RestoreBackup("Player"));
        Assert.Equal(1, store.GetInt("Player", "level"));
        Assert.Equal(1, NewStore().GetInt("Player", "level"));
        Assert.Single(Directory.GetFiles(_dir.Saves, "Player.json.replaced-*"));
        Assert.Empty(Directory.GetFiles(_dir.Saves, "*.tmp"));
    }

    [Fact]
    public void Restoring_without_a_usable_backup_says_so_and_keeps_the_cache()
    {
        var store = NewStore();
        store.SetInt("Player", "level", 3);
        store.Write("Player");

        // After a single write there is no backup yet, so the restore returns false and level 3
        // stays readable.
        Assert.False(store.RestoreBackup("Player"));
        Assert.True(_log.Has(LogLevel.Warning, "no backup"));
        Assert.Equal(3, store.GetInt("Player", "level"));
    }

    [Fact]
    public void Copy_to_backup_makes_the_backup_equal_the_file_on_storage()
    {
        var store = NewStore();
        // With no file on disk there is nothing to copy, which is reported as false rather than
        // thrown.
        Assert.False(store.CopyToBackup("Store2"));
        store.SetInt("Store2", "a", 1);
        store.Write("Store2");
        store.SetInt("Store2", "a", 2); // unsaved: the backup copies storage, not the cache

        Assert.True(store.CopyToBackup("Store2"));
        // With the main file gone, the fresh store has to load the backup. It reads 1, which shows
        // that the unsaved 2 was not copied.
        File.Delete(_dir.SaveFile("Store2"));
        Assert.Equal(1, NewStore().GetInt("Store2", "a"));
    }

    [Fact]
    public void Deleting_a_file_removes_it_and_its_backup_but_not_other_files()
    {
        var store = NewStore();
        store.SetInt("Mat1", "a", 1);
        store.SetInt("Store1", "a", 1);
        store.WriteAll();
        // The second change gives Mat1 a backup, so the deletion below has two files to remove.
        store.SetInt("Mat1", "a", 2);
        store.WriteAll();

        store.DeleteFile("Mat1");
        Assert.Equal(0, store.KeyCount("Mat1"));
        Assert.False(File.Exists(_dir.SaveFile("Mat1")));
        Assert.False(File.Exists(_dir.SaveFile("Mat1") + ".bak"));
        Assert.Equal(1, NewStore().GetInt("Store1", "a"));
        // A backup left behind would be loaded in place of the missing main file and bring the
        // deleted values back.
        Assert.Equal(0, NewStore().KeyCount("Mat1"));
    }

    [Fact]
    public void Reload_drops_unsaved_changes()
    {
        var store = NewStore();
        store.SetInt("Store1", "a", 1);
        store.Write("Store1");
        store.SetInt("Store1", "a", 2);
        Assert.True(store.IsDirty("Store1"));

        store.Reload("Store1");
        Assert.Equal(1, store.GetInt("Store1", "a"));
        Assert.False(store.IsDirty("Store1"));
    }

    [Fact]
    public void The_file_is_readable_json_with_a_format_version_and_a_checksum()
    {
        var store = NewStore();
        store.SetInt("Store1", "Counter1", 12);
        store.Write("Store1");

        var text = File.ReadAllText(_dir.SaveFile("Store1"));
        Assert.Contains("\"version\": 1", text, StringComparison.Ordinal);
        Assert.Contains("\"checksum\": \"sha256:", text, StringComparison.Ordinal);
        Assert.Contains("\"Counter1\": {", text, StringComparison.Ordinal);
        // The number sits in an object under the name of its type, so the file itself records that
        // Counter1 is an int.
        Assert.Contains("\"int\": 12", text, StringComparison.Ordinal);
    }

    [Fact]
    public void An_unpaired_surrogate_is_stored_as_a_replacement_character_instead_of_failing_the_save()
    {
        var store = NewStore();
        store.SetString("Store1", "name", "a\uD800b");
        store.Write("Store1");

        Assert.Equal("a\uFFFDb", NewStore().GetString("Store1", "name"));
        Assert.True(_log.Has(LogLevel.Warning, "unpaired surrogate"));
    }

    [Fact]
    public void Write_all_writes_every_changed_file()
    {
        var store = NewStore();
        store.SetInt("Store1", "a", 1);
        store.SetInt("Mat1", "a", 2);
        // The name is taken whole, although it already looks like a file name; the store adds its
        // own extension after it.
        store.SetInt("PMStore1.json", "a", 3);
        store.WriteAll();

        Assert.False(store.IsDirty("Mat1"));
        var fresh = NewStore();
        Assert.Equal(1, fresh.GetInt("Store1", "a"));
        Assert.Equal(2, fresh.GetInt("Mat1", "a"));
        Assert.Equal(3, fresh.GetInt("PMStore1.json", "a"));
    }
}
