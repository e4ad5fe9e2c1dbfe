/*
 * Checks how SaveStore keeps whole objects as records beside its simple values. Most tests set a
 * record through one store and read it back, either from the same store's cache or through a
 * second store on the same directory, which sees only what was written. Others edit the saved text
 * between the two steps to see how a spoiled record is reported. ShelfRecord is the expected
 * shape, and WrongShelfRecord has the same field name with another type.
 */
using System.Text;
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Storage;

namespace Pottlewick.Engine.Tests.Storage;

/// <summary>
/// Each test runs on a new instance, so files and log entries from one test are not seen by
/// another.
/// </summary>
public sealed class SaveStoreRecordTests : IDisposable
{
    private readonly TempDataDirectory _dir = new();
    private readonly MemoryLog _log = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void A_record_of_public_fields_survives_a_write_and_a_fresh_load()
    {
        var store = NewStore();
        // Every field differs from its default, so a field lost on the way would show. The label
        // adds quotes and non-ASCII letters to test escaping.
        var saved = new ShelfRecord { isUnlocked = true, shelfLevel = 3, speed = 1.25f, label = "Grüße \"Tomato\"", amounts = [4, 0, 7] };
        store.SetRecord("Store1", "ShelfA", saved);
        store.SetInt("Store1", "Other", 5);
        store.Write("Store1");

        var fresh = NewStore();
        Assert.True(fresh.TryGetRecord<ShelfRecord>("Store1", "ShelfA", out var read));
        Assert.True(read.isUnlocked);
        Assert.Equal(3, read.shelfLevel);
        Assert.Equal(1.25f, read.speed);
        Assert.Equal("Grüße \"Tomato\"", read.label);
        Assert.Equal([4, 0, 7], read.amounts);
        Assert.Equal(5, fresh.GetInt("Store1", "Other"));
        Assert.Empty(fresh.LoadProblems);
    }

    [Fact]
    public void A_record_set_again_and_again_reads_back_as_last_set_in_the_cache_and_after_a_fresh_load()
    {
        // Same length (3 → 4), unchanged, longer (4 → 12), shorter again, and a second key beside it:
        // the store reuses its copy of each record, which must never leak one value into another.
        var store = NewStore();
        // ShelfB gets the level plus one, so the pairs run 3 and 4, 4 and 5, 4 and 5, 12 and 13, 7
        // and 8. A mix-up between the two keys would therefore show in each round.
        int[] levels = [3, 4, 4, 12, 7];
        foreach (int level in levels)
        {
            store.SetRecord("Store1", "ShelfA", new ShelfRecord { shelfLevel = level, amounts = [level] });
            store.SetRecord("Store1", "ShelfB", new ShelfRecord { shelfLevel = level + 1 });
            // This read comes before the write, so it checks the cached record; the fresh store
            // below checks the stored one.
            Assert.True(store.TryGetRecord<ShelfRecord>("Store1", "ShelfA", out var cached));
            Assert.Equal(level, cached.shelfLevel);
            Assert.Equal([level], cached.amounts);
            store.Write("Store1");

            var fresh = NewStore();
            Assert.True(fresh.TryGetRecord<ShelfRecord>("Store1", "ShelfA", out var a));
            Assert.True(fresh.TryGetRecord<ShelfRecord>("Store1", "ShelfB", out var b));
            Assert.Equal(level, a.shelfLevel);
            Assert.Equal(level + 1, b.shelfLevel);
            Assert.Empty(fresh.LoadProblems);
        }
    }

    [Fact]
    public void The_record_is_written_readably_with_its_field_names()
    {
        var store = NewStore();
        store.SetRecord("Player", "MyObjectManager", new ShelfRecord { shelfLevel = 9 });
        store.Write("Player");

        var text = File.ReadAllText(_dir.SaveFile("Player"));
        // The expected text includes the space after each colon, so the test also depends on the
        // writer's layout.
        Assert.Contains("\"record\": {", text, StringComparison.Ordinal);
        Assert.Contains("\"shelfLevel\": 9", text, StringComparison.Ordinal);
    }

    [Fact]
    public void A_changed_value_inside_a_record_is_caught_by_the_checksum()
    {
        var store = NewStore();
        store.SetRecord("Store1", "ShelfA", new ShelfRecord { shelfLevel = 3 });
        store.Write("Store1");
        var path = _dir.SaveFile("Store1");
        // The edited text is still valid JSON with a valid int, so only the checksum can reveal
        // the change. The file was written once and has no backup, which is why the record is then
        // missing altogether.
        File.WriteAllText(path, File.ReadAllText(path).Replace("\"shelfLevel\": 3", "\"shelfLevel\": 4", StringComparison.Ordinal));

        var fresh = NewStore();

        Assert.False(fresh.TryGetRecord<ShelfRecord>("Store1", "ShelfA", out _));
        Assert.Contains(fresh.LoadProblems, p => p.Reason.Contains("checksum", StringComparison.Ordinal));
    }

    [Fact]
    public void A_record_whose_fields_do_not_fit_is_logged_and_read_as_missing()
    {
        var store = NewStore();
        // Storing succeeds because any object may be a record. The mismatch appears on reading,
        // when "three" has to become an int, and it gives false and null instead of an exception.
        store.SetRecord("Store1", "ShelfA", new WrongShelfRecord { shelfLevel = "three" });

        Assert.False(store.TryGetRecord<ShelfRecord>("Store1", "ShelfA", out var read));
        Assert.Null(read);
        Assert.True(_log.Has(LogLevel.Warning, "record \"ShelfA\" does not fit ShelfRecord"));
    }

    [Fact]
    public void Missing_fields_keep_their_defaults_and_unknown_ones_are_ignored()
    {
        var store = NewStore();
        // The anonymous object leaves out speed and adds a field ShelfRecord does not have. Speed
        // must come back as 1, the value of its initializer, and not as 0.
        store.SetRecord("Store1", "ShelfA", new { shelfLevel = 2, fieldFromANewerBuild = true });

        Assert.True(store.TryGetRecord<ShelfRecord>("Store1", "ShelfA", out var read));
        Assert.Equal(2, read.shelfLevel);
        Assert.Equal(1f, read.speed);
    }

    [Fact]
    public void A_key_holding_another_type_is_not_a_record_and_a_record_is_not_an_int()
    {
        var store = NewStore();
        store.SetInt("Store1", "Count", 4);
        store.SetRecord("Store1", "ShelfA", new ShelfRecord());

        // A key of another type and a missing key look the same to the caller: TryGetRecord
        // returns false, and GetInt returns its default when the key holds a record.
        Assert.False(store.TryGetRecord<ShelfRecord>("Store1", "Count", out _));
        Assert.Equal(-1, store.GetInt("Store1", "ShelfA", -1));
        Assert.False(store.TryGetRecord<ShelfRecord>("Store1", "Missing", out _));
    }

    [Fact]
    public void A_value_that_is_not_an_object_cannot_be_stored_as_a_record()
    {
        var store = NewStore();

        // A number and an array are refused by SetRecord itself, before anything could reach a
        // file.
        Assert.Throws<ArgumentException>(() => store.SetRecord("Store1", "Count", 4));
        Assert.Throws<ArgumentException>(() => store.SetRecord("Store1", "List", new[] { 1, 2 }));
    }

    [Fact]
    public void A_record_entry_that_is_not_an_object_makes_the_file_damaged_and_the_backup_loads()
    {
        var store = NewStore();
        store.SetRecord("Store1", "ShelfA", new ShelfRecord { shelfLevel = 1 });
        store.Write("Store1");
        // The second write turns the file with level 1 into the backup, so reading 1 later proves
        // that the backup was used.
        store.SetRecord("Store1", "ShelfA", new ShelfRecord { shelfLevel = 2 });
        store.Write("Store1");
        var path = _dir.SaveFile("Store1");
        var text = File.ReadAllText(path);
        int at = text.IndexOf("\"record\": {", StringComparison.Ordinal);
        // The first closing brace after the start ends the record, because ShelfRecord has no
        // nested objects and its label is empty here. A field that writes a brace would make this
        // cut too early.
        int end = text.IndexOf('}', at);
        // The + 1 takes the closing brace along, leaving valid JSON with a list where the record
        // was. The expected reason names that list and not the checksum, which no longer fits
        // either.
        File.WriteAllText(path, new StringBuilder(text).Remove(at, end - at + 1).Insert(at, "\"record\": [1]").ToString());

        var fresh = NewStore();

        Assert.True(fresh.TryGetRecord<ShelfRecord>("Store1", "ShelfA", out var read));
        Assert.Equal(1, read.shelfLevel);
        Assert.Contains(fresh.LoadProblems, p => p.Reason.Contains("\"record\" holds a list", StringComparison.Ordinal));
    }

    [Fact]
    public void The_preference_file_does_not_take_records()
    {
        var store = NewStore();
        store.SetRecord("Store1", "ShelfA", new ShelfRecord());
        store.Write("Store1");
        // Copying a real save file and renaming its format gets past the format check, so the
        // value type is what PreferenceStore has to reject.
        File.Copy(_dir.SaveFile("Store1"), Path.Combine(_dir.DataDir, PreferenceStore.FileName));
        var prefsText = File.ReadAllText(Path.Combine(_dir.DataDir, PreferenceStore.FileName))
            .Replace("pottlewick-save", "pottlewick-preferences", StringComparison.Ordinal);
        File.WriteAllText(Path.Combine(_dir.DataDir, PreferenceStore.FileName), prefsText);

        var prefs = new PreferenceStore(_dir.DataDir, _log);

        Assert.Contains(prefs.LoadProblems, p => p.Reason.Contains("unknown value type \"record\"", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each store shares the directory and log but has its own cache, so a second one shows what
    /// really reached storage.
    /// </summary>
    private SaveStore NewStore() => new(_dir.DataDir, _log);

    /// <summary>
    /// The field names are written to the file and matched on reading, and the tests search for
    /// "shelfLevel" as text, so renaming a field breaks them. The initializers supply the values of
    /// fields missing from a stored record.
    /// </summary>
    public sealed class ShelfRecord
    {
        public bool isUnlocked;
        public int shelfLevel;
        public float speed = 1f;
        public string label = "";
        public List<int> amounts = [];
    }

    /// <summary>
    /// The field must keep the same name as in ShelfRecord; otherwise it would be ignored as
    /// unknown and the type mismatch would not occur.
    /// </summary>
    public sealed class WrongShelfRecord
    {
        public string shelfLevel = "";
    }
}
