/*
 * Exercises the preference store against real files in a temporary data directory: typed values,
 * defaults, deletion, and recovery from a damaged or foreign file. Setters change only memory
 * until Save writes preferences.json and turns the previous file into the .bak copy. Tests
 * therefore save through one store and open a second one on the same directory, so that what they
 * read came from disk.
 */
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Storage;

namespace Pottlewick.Engine.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly TempDataDirectory _dir = new();
    private readonly MemoryLog _log = new();

    public void Dispose() => _dir.Dispose();

    private string FilePath => Path.Combine(_dir.DataDir, "preferences.json");

    /// <summary>
    /// Each call opens another store on the same directory, with no memory of values an earlier
    /// store has not saved.
    /// </summary>
    private PreferenceStore NewStore() => new(_dir.DataDir, _log);

    [Fact]
    public void Ints_floats_and_strings_survive_a_save_and_a_fresh_load()
    {
        var prefs = NewStore();
        prefs.SetInt("LastSceneIndex", 3);
        prefs.SetFloat("MusicVolume", 0.35f);
        prefs.SetString("Mart1IdleIncomeNew", "03 02 2025 17:45:00");
        Assert.False(File.Exists(FilePath), "nothing is written before Save");
        prefs.Save();

        var fresh = NewStore();
        Assert.Equal(3, fresh.GetInt("LastSceneIndex", 1));
        // The comparison is exact, so the float must come back from the file without any rounding.
        Assert.Equal(0.35f, fresh.GetFloat("MusicVolume", 1f));
        Assert.Equal("03 02 2025 17:45:00", fresh.GetString("Mart1IdleIncomeNew"));
        Assert.Equal(3, fresh.KeyCount);
        Assert.Empty(fresh.LoadProblems);
    }

    [Fact]
    public void Bools_are_stored_as_the_ints_1_and_0_and_a_missing_bool_reads_as_its_default()
    {
        var prefs = NewStore();
        prefs.SetBool("MusicOnPref", true);
        prefs.SetBool("FixedJoystick", false);
        prefs.Save();

        var fresh = NewStore();
        Assert.Equal(1, fresh.GetInt("MusicOnPref"));
        Assert.Equal(0, fresh.GetInt("FixedJoystick"));
        Assert.True(fresh.GetBool("MusicOnPref"));
        // The default is the opposite of the stored value, so this passes only if the stored 0 is
        // read.
        Assert.False(fresh.GetBool("FixedJoystick", true));
        Assert.True(fresh.GetBool("SfxOnPref", true));
        Assert.False(fresh.GetBool("SfxOnPref"));

        fresh.SetInt("hasPurchasedNoAds", 1);
        Assert.True(fresh.GetBool("hasPurchasedNoAds"));
    }

    [Fact]
    public void Defaults_cover_missing_keys_and_keys_of_another_type()
    {
        var prefs = NewStore();
        prefs.SetString("PhoneSpawnScene", "three");

        Assert.Equal(1, prefs.GetInt("LastSceneIndex", 1));
        Assert.Equal(1f, prefs.GetFloat("SFXVolume", 1f));
        Assert.Equal("", prefs.GetString("StartPlayingFromVersion"));
        // A key that holds a string gives the caller's default when read as an int, and logs a
        // warning instead of throwing or converting.
        Assert.Equal(7, prefs.GetInt("PhoneSpawnScene", 7));
        Assert.True(_log.Has(LogLevel.Warning, "\"PhoneSpawnScene\" holds string"));
    }

    [Fact]
    public void Deleting_keys_and_everything_is_saved_and_the_old_file_stays_as_the_backup()
    {
        var prefs = NewStore();
        prefs.SetInt("PhoneSpawnScene", 2);
        prefs.SetString("PhoneExpiryDateTime", "x");
        prefs.SetInt("LastSceneIndex", 2);
        prefs.Save();

        Assert.True(prefs.DeleteKey("PhoneSpawnScene"));
        // A second delete finds nothing and returns false.
        Assert.False(prefs.DeleteKey("PhoneSpawnScene"));
        Assert.False(prefs.HasKey("PhoneSpawnScene"));
        prefs.Save();
        Assert.Equal(2, NewStore().KeyCount);

        prefs.DeleteAll();
        Assert.True(prefs.IsDirty);
        prefs.Save();
        Assert.Equal(0, NewStore().KeyCount);
        Assert.True(File.Exists(FilePath + ".bak"));

        File.Delete(FilePath);
        // The three saves wrote 3, 2 and then 0 keys, so the backup holds the middle generation.
        // With the main file deleted, the store loads that backup and counts 2.
        Assert.Equal(2, NewStore().KeyCount);
    }

    /// <summary>
    /// The first three rows carry the checksum "sha256:00", which no real SHA-256 digest can match,
    /// yet the reason must still name the bad value. The fourth row is cut off in the middle of a
    /// key, and the last is a file with no bytes.
    /// </summary>
    [Theory]
    [InlineData("{\"format\":\"pottlewick-preferences\",\"version\":1,\"checksum\":\"sha256:00\",\"entries\":{\"A\":{\"bool\":true}}}", "unknown value type \"bool\"")]
    [InlineData("{\"format\":\"pottlewick-preferences\",\"version\":1,\"checksum\":\"sha256:00\",\"entries\":{\"A\":{\"ints\":[1]}}}", "unknown value type \"ints\"")]
    [InlineData("{\"format\":\"pottlewick-preferences\",\"version\":1,\"checksum\":\"sha256:00\",\"entries\":{\"A\":{\"float\":\"fast\"}}}", "\"float\" holds a string")]
    [InlineData("{\"format\":\"pottlewick-preferences\",\"ver", "not valid JSON")]
    [InlineData("", "empty")]
    public void A_damaged_preference_file_falls_back_to_its_backup(string contents, string reason)
    {
        // Two saves are needed for a backup to exist: the first value, 4, moves to .bak when 5 is
        // written. Reading 4 later proves that the backup was used, since the damaged file held 5
        // and the default is 1.
        var prefs = NewStore();
        prefs.SetInt("LastSceneIndex", 4);
        prefs.Save();
        prefs.SetInt("LastSceneIndex", 5);
        prefs.Save();
        File.WriteAllText(FilePath, contents);

        var fresh = NewStore();
        Assert.Equal(4, fresh.GetInt("LastSceneIndex", 1));
        var problem = Assert.Single(fresh.LoadProblems);
        Assert.Equal("preferences", problem.FileName);
        Assert.Equal(FilePath, problem.Path);
        Assert.Contains(reason, problem.Reason, StringComparison.Ordinal);
        // The damaged file is kept under a numbered name, so recovery does not destroy it.
        Assert.True(File.Exists(FilePath + ".damaged-1"));
    }

    [Fact]
    public void A_save_file_put_where_the_preferences_belong_is_not_taken_for_them()
    {
        var saves = new SaveStore(_dir.DataDir, NullLog.Instance);
        // The key is the one the preferences use, so accepting the foreign file would give 6
        // instead of the default 1.
        saves.SetInt("Player", "LastSceneIndex", 6);
        saves.Write("Player");
        File.Copy(saves.PathOf("Player"), FilePath);

        var prefs = NewStore();
        Assert.Equal(1, prefs.GetInt("LastSceneIndex", 1));
        // The file is intact as a save file; it is refused for the format name it carries.
        Assert.Contains("expected \"pottlewick-preferences\"", Assert.Single(prefs.LoadProblems).Reason, StringComparison.Ordinal);
    }
}
