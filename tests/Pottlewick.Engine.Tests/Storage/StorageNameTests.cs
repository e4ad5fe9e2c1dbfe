/*
 * Checks which file names and keys the stores accept. File names become paths in the saves folder,
 * so the tests try separators, parent folders, control characters, padding and excess length, and
 * expect InvalidStorageNameException before anything reaches the disk. Keys stay inside the JSON,
 * so path-like ones are allowed and only empty or unencodable ones are among those refused.
 * Accepted names are written and then looked for on disk.
 */
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Storage;

namespace Pottlewick.Engine.Tests.Storage;

public sealed class StorageNameTests : IDisposable
{
    private readonly TempDataDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("..")]
    [InlineData("../Player")]
    [InlineData("../../etc/passwd")]
    [InlineData("saves/../../x")]
    [InlineData("a/b")]
    [InlineData("/tmp/evil")]
    [InlineData("a\\b")]
    [InlineData("..\\x")]
    [InlineData(".hidden")]
    [InlineData("C:evil")]
    [InlineData("nul\0byte")]
    [InlineData("tab\there")]
    [InlineData("what?")]
    [InlineData(" padded ")]
    [InlineData(" Store1")]
    [InlineData("Store1 ")]
    [InlineData("?Store1")]
    [InlineData("*")]
    [InlineData("Store1..bak")]
    public void A_file_name_that_could_leave_the_saves_folder_is_refused_and_nothing_is_written(string name)
    {
        var store = new SaveStore(_dir.DataDir, NullLog.Instance);

        Assert.Throws<InvalidStorageNameException>(() => store.SetInt(name, "k", 1));
        // Reading, writing, deleting and asking for the path check the name too, not just setting
        // a value.
        Assert.Throws<InvalidStorageNameException>(() => store.GetInt(name, "k"));
        Assert.Throws<InvalidStorageNameException>(() => store.Write(name));
        Assert.Throws<InvalidStorageNameException>(() => store.DeleteFile(name));
        Assert.Throws<InvalidStorageNameException>(() => store.PathOf(name));
        // Writes whatever is in the cache, so a refused SetInt that had still left an entry behind
        // would produce a file here.
        store.WriteAll();

        // Searches the root and all below it, not just the saves folder, and counts directories
        // too: a refused name must not even create the data directory.
        Assert.Empty(Directory.GetFileSystemEntries(_dir.Root, "*", SearchOption.AllDirectories));
    }

    [Fact]
    public void A_name_longer_than_a_file_system_allows_is_refused()
    {
        var store = new SaveStore(_dir.DataDir, NullLog.Instance);
        Assert.Throws<InvalidStorageNameException>(() => store.SetInt(new string('a', 200), "k", 1));
    }

    [Theory]
    [InlineData(120, true)]
    [InlineData(121, false)]
    public void A_name_of_exactly_120_characters_is_the_longest_that_is_saved(int length, bool accepted)
    {
        var name = new string('a', length);
        var store = new SaveStore(_dir.DataDir, NullLog.Instance);
        if (!accepted)
        {
            Assert.Throws<InvalidStorageNameException>(() => store.SetInt(name, "k", 1));
            return;
        }

        store.SetInt(name, "k", 1);
        store.Write(name);
        // The second write is needed to create the backup, whose name is longer than the main
        // file's: 120 characters plus 9 for ".json.bak" makes 129.
        store.SetInt(name, "k", 2);
        store.Write(name);
        Assert.True(File.Exists(Path.Combine(_dir.Saves, name + ".json.bak")));
        Assert.Equal(2, new SaveStore(_dir.DataDir, NullLog.Instance).GetInt(name, "k"));
    }

    [Theory]
    [InlineData("Store1")]
    [InlineData("Mat3")]
    [InlineData("Car Store 2")]
    [InlineData("PMStore1.json")]
    [InlineData("Car{0}")]
    [InlineData("ShopMenu")]
    public void The_game_s_own_file_names_are_accepted_and_land_in_the_saves_folder(string name)
    {
        var store = new SaveStore(_dir.DataDir, NullLog.Instance);
        store.SetInt(name, "k", 1);
        store.Write(name);

        // The extension is added even when the name already has it, so PMStore1.json is stored as
        // PMStore1.json.json.
        Assert.Equal(Path.Combine(_dir.Saves, name + ".json"), store.PathOf(name));
        Assert.True(File.Exists(store.PathOf(name)));
    }

    [Theory]
    [InlineData("")]
    [InlineData("nul\0")]
    [InlineData("lone {surrogate}")]
    public void An_unusable_key_is_refused(string key)
    {
        // Test runners mangle unpaired surrogates in theory data, so the character is put in here.
        key = key.Replace("{surrogate}", "\uD800", StringComparison.Ordinal);
        var store = new SaveStore(_dir.DataDir, NullLog.Instance);
        var prefs = new PreferenceStore(_dir.DataDir, NullLog.Instance);

        // An unpaired surrogate in a key is refused, whereas in a string value it is replaced and
        // saved with a warning.
        Assert.Throws<InvalidStorageNameException>(() => store.SetInt("Store1", key, 1));
        Assert.Throws<InvalidStorageNameException>(() => store.HasKey("Store1", key));
        Assert.Throws<InvalidStorageNameException>(() => prefs.SetInt(key, 1));
    }

    [Theory]
    [InlineData("../../outside")]
    [InlineData("numberOfCustomerServed Store1")]
    [InlineData("HasBeenToMart{0}")]
    [InlineData("a/b\\c")]
    public void Keys_are_only_names_inside_a_file_and_never_become_paths(string key)
    {
        var store = new SaveStore(_dir.DataDir, NullLog.Instance);
        store.SetInt("Store1", key, 5);
        store.Write("Store1");

        Assert.Equal(5, new SaveStore(_dir.DataDir, NullLog.Instance).GetInt("Store1", key));
        // After a single write there is no backup yet, so exactly one file is expected; a key
        // treated as a path would add another or fail to save.
        Assert.Equal([Path.Combine(_dir.Saves, "Store1.json")], Directory.GetFiles(_dir.Saves));
    }
}
