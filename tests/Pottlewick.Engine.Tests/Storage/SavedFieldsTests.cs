/*
 * Checks how SavedFields moves the members marked Saved between objects and records in a
 * SaveStore. Round-trip tests fill a fixture, store it with SetRecord, read it into a blank one
 * with TryGetRecord and compare the two through Describe. Other tests pin the exact JSON text, or
 * supply records that are older, incomplete or of the wrong type to see what is kept, reported or
 * recovered. The private classes at the end are those fixtures, with inheritance, a private field,
 * a privately set property, a list and arrays among them.
 */
using System.Text;
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Storage;

namespace Pottlewick.Engine.Tests.Storage;

public sealed class SavedFieldsTests : IDisposable
{
    private readonly TempDataDirectory _dir = new();
    private readonly MemoryLog _log = new();

    public void Dispose() => _dir.Dispose();

    private SaveStore NewStore() => new(_dir.DataDir, _log);

    /// <summary>
    /// Wraps a single owner; tests with several owners or a renamed field use the constructor
    /// directly.
    /// </summary>
    private static SavedFields Fields(object owner) => new(owner);

    [Fact]
    public void Every_kind_of_saved_member_survives_a_write_and_a_fresh_load()
    {
        var saved = new Derived();
        saved.Fill();
        var store = NewStore();
        store.SetRecord("Store1", "Fixture", Fields(saved));
        store.Write("Store1");

        var loaded = new Derived();
        Assert.True(NewStore().TryGetRecord("Store1", "Fixture", Fields(loaded)));
        Assert.Equal(saved.Describe(), loaded.Describe());
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void Fields_are_written_base_first_fields_before_properties_under_their_names_and_arrays_under_one_name_each()
    {
        var saved = new Derived();
        saved.Fill();
        var store = NewStore();
        store.SetRecord("Store1", "Fixture", Fields(saved));
        // Reads the record's text from the cache; nothing has been written to disk at this point.
        Assert.True(store.TryGetRecordText("Store1", "Fixture", out var utf8));

        // The private field hidden is present, while the unmarked notSaved is missing. The arrays'
        // own names, per and flags, do not appear, only the names given for their elements.
        Assert.Equal(
            """{"isUnlocked":true,"count":7,"Speed":2.5,"title":"Bread","sold":[1,2,3],"per1":10,"per2":20,"per3":30,"flagA":true,"flagB":false,"hidden":4}""",
            Encoding.UTF8.GetString(utf8.Span));
    }

    [Fact]
    public void A_record_in_an_older_shape_loads_what_it_has_and_ignores_what_the_type_no_longer_saves()
    {
        var store = NewStore();
        // Stands for an older record: it lacks title, per1 and per3, and has a field named retired
        // that Derived does not save.
        store.SetRecord("Store1", "Fixture", new { count = 3, per2 = 9, retired = "gone", isUnlocked = true });

        var loaded = new Derived { title = "kept" };
        Assert.True(store.TryGetRecord("Store1", "Fixture", Fields(loaded)));
        Assert.Equal(3, loaded.count);
        // Only per2 was stored, so only index 1 changes; the other two keep the 0 they had.
        Assert.Equal([0, 9, 0], loaded.per);
        Assert.True(loaded.isUnlocked);
        // A field missing from the record leaves the member alone rather than resetting it to a
        // default.
        Assert.Equal("kept", loaded.title);
    }

    [Theory]
    [InlineData("\"lots\"")]
    [InlineData("2.5")]
    [InlineData("1e400")]
    [InlineData("null")]
    [InlineData("[1]")]
    [InlineData("{\"a\":1}")]
    public void A_field_that_does_not_fit_keeps_its_value_is_reported_and_the_rest_still_loads(string badCount)
    {
        var store = NewStore();
        var owner = new Derived();
        var fields = Fields(owner);
        var problems = new List<string>();
        // In this raw string the doubled braces mark the inserted value and single braces are
        // plain JSON. Read returns true despite the bad count; the misfit is reported through the
        // problems list.
        Assert.True(fields.Read(Encoding.UTF8.GetBytes($$"""{"isUnlocked":true,"count":{{badCount}},"sold":[4,5],"hidden":8}"""), problems));

        // Base starts count at -1, so seeing -1 proves that it was not touched; a 0 would mean it
        // had been overwritten with a default.
        Assert.Equal(-1, owner.count);
        Assert.True(owner.isUnlocked);
        Assert.Equal([4, 5], owner.sold);
        // This field comes after the bad one, so a nested value such as [1] or {"a":1} has to be
        // skipped whole for the 8 to be found.
        Assert.Equal(8, owner.Hidden);
        Assert.Contains("\"count\"", Assert.Single(problems));
        _ = store;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_stored_record_with_a_field_that_does_not_fit_is_damage_the_file_is_kept_aside_and_the_backup_or_the_readable_fields_load(bool withBackup)
    {
        var first = NewStore();
        // When this first write is made, the second one turns it into the backup, so the good
        // record sits behind the bad one. Otherwise the bad record is all there is.
        if (withBackup)
        {
            first.SetRecord("Store1", "Fixture", new { isUnlocked = true, count = 5, title = "good" });
            first.Write("Store1");
        }

        first.SetRecord("Store1", "Fixture", new { isUnlocked = true, count = "lots", title = "newer" });
        first.Write("Store1");

        var store = NewStore();
        var owner = new Derived();
        // The file was written by the store itself and is valid JSON. The text in count only
        // proves wrong when the record is read against the members of Derived, so the recovery
        // happens in this call.
        Assert.True(store.TryGetRecord("Store1", "Fixture", Fields(owner)));

        // With a backup the whole older record is used, count and title together. Without one,
        // count keeps its initial -1 and the readable title still loads.
        Assert.Equal(withBackup ? (5, "good") : (-1, "newer"), (owner.count, owner.title));
        var problem = Assert.Single(store.LoadProblems);
        Assert.Equal(withBackup ? LoadRecovery.UsedBackup : LoadRecovery.KeptReadableFields, problem.Recovery);
        Assert.Contains("\"count\"", problem.Reason, StringComparison.Ordinal);
        Assert.Single(Directory.GetFiles(Path.Combine(_dir.DataDir, SaveStore.SavesFolder), "Store1.json.damaged-*"));
    }

    [Fact]
    public void A_record_split_across_several_owners_is_one_object_read_back_into_each()
    {
        var a = new Derived();
        a.Fill();
        var b = new Other { level = 5 };
        var store = NewStore();
        // The fields of both owners go into one JSON object under one key, and each owner later
        // takes back its own.
        store.SetRecord("Player", "Player", new SavedFields(a, b));

        var a2 = new Derived();
        var b2 = new Other();
        Assert.True(store.TryGetRecord("Player", "Player", new SavedFields(a2, b2)));
        Assert.Equal(a.Describe(), a2.Describe());
        Assert.Equal(5, b2.level);
    }

    [Fact]
    public void A_renamed_field_is_written_and_read_under_its_other_name()
    {
        var store = NewStore();
        var owner = new Other { level = 2 };
        store.SetRecord("Mat1", "Mat", new SavedFields(owner).Renaming("level", "lvl"));
        Assert.True(store.TryGetRecordText("Mat1", "Mat", out var utf8));
        Assert.Equal("""{"lvl":2}""", Encoding.UTF8.GetString(utf8.Span));
    }

    [Fact]
    public void Saving_an_unchanged_record_again_allocates_nothing()
    {
        var owner = new Derived();
        owner.Fill();
        var store = NewStore();
        var fields = Fields(owner);

        // The fewest bytes over a few rounds: the runtime may allocate now and then on this thread while it
        // recompiles a hot method; what is asked here is that saving itself allocates nothing.
        long fewest = long.MaxValue;
        // Early rounds may also pay for one-time work such as building the layout and growing
        // buffers. Taking the minimum means that one round of 100 saves without allocation is
        // enough to pass.
        for (int round = 0; round < 5; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 100; i++)
            {
                // The remainder keeps count to a single digit, so the record changes without
                // changing length.
                owner.count = i % 10;
                store.SetRecord("Store1", "Fixture", fields);
            }

            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, fewest);
    }

    [Fact]
    public void A_saved_member_of_a_type_records_cannot_hold_is_refused_when_the_layout_is_built()
    {
        // Asking for the layout is enough to fail; no instance and no store are involved.
        var e = Assert.Throws<InvalidOperationException>(() => RecordLayout.Of(typeof(Unsupported)));
        Assert.Contains("when", e.Message, StringComparison.Ordinal);
    }

    private class Base
    {
        [Saved]
        public bool isUnlocked;

        [Saved]
        public int count = -1;

        /// <summary>
        /// The setter is private, so loading has to reach it by other means than a normal
        /// assignment; SetSpeed exists for Fill.
        /// </summary>
        [Saved]
        public float Speed { get; private set; }

        public int notSaved = 99;

        public void SetSpeed(float speed) => Speed = speed;
    }

    private sealed class Derived : Base
    {
        [Saved]
        public string title = "";

        [Saved]
        public List<int> sold = [];

        /// <summary>
        /// One name per element, in index order: per1 is per[0]. The three names match the array's
        /// length.
        /// </summary>
        [Saved("per1", "per2", "per3")]
        public int[] per = new int[3];

        [Saved("flagA", "flagB")]
        public bool[] flags = new bool[2];

        [Saved]
        private int hidden;

        public int Hidden => hidden;

        public void Fill()
        {
            isUnlocked = true;
            count = 7;
            SetSpeed(2.5f);
            title = "Bread";
            sold.AddRange([1, 2, 3]);
            per = [10, 20, 30];
            flags = [true, false];
            hidden = 4;
            notSaved = 1;
        }

        /// <summary>
        /// Joins the elements of the lists and arrays so that two fixtures compare by content. It
        /// leaves out notSaved, which differs between a filled and a freshly loaded fixture.
        /// </summary>
        public string Describe() =>
            $"{isUnlocked} {count} {Speed} {title} [{string.Join(',', sold)}] [{string.Join(',', per)}] [{string.Join(',', flags)}] {hidden}";
    }

    private sealed class Other
    {
        [Saved]
        public int level;
    }

    private sealed class Unsupported
    {
        [Saved]
        public DateTime when = DateTime.UnixEpoch;
    }
}
