/*
 * Damages save files in place and checks how a newly opened SaveStore recovers.
 * WriteTwoGenerations leaves a main file and a backup with different states, Apply spoils one or
 * both, and the state read back tells which file was loaded. LoadProblems, the log and the copies
 * set aside show how the loss was reported. The three theories share the Damage table, whose names
 * Apply turns into bytes, so a new row needs a matching case there unless it is another
 * "truncated:" row.
 */
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Storage;

namespace Pottlewick.Engine.Tests.Storage;

/// <summary>What a store does with files that are cut short, changed or not ours: it never throws, reports
/// the path and why, falls back to the backup (or starts empty), and never lets damage replace a backup.</summary>
public sealed class SaveStoreDamageTests : IDisposable
{
    /// <summary>
    /// The two states differ from each other and from the -1 used as a default below, so a single
    /// read tells which generation was loaded.
    /// </summary>
    private const int BackupState = 111;
    private const int MainState = 222;

    /// <summary>
    /// xUnit builds the class anew for each test case, so every row of a theory starts with its own
    /// directory object and log.
    /// </summary>
    private readonly TempDataDirectory _dir = new();
    private readonly MemoryLog _log = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>Damage name, and a fragment the reported reason must contain.</summary>
    public static TheoryData<string, string> Damage => new()
    {
        { "empty", "empty" },
        { "truncated:1", "not valid JSON" },
        { "truncated:0.1", "not valid JSON" },
        { "truncated:0.5", "not valid JSON" },
        { "truncated:0.9", "not valid JSON" },
        { "truncated:-2", "not valid JSON" },
        { "changed digit", "checksum does not match" },
        { "changed key", "checksum does not match" },
        { "wrong version", "format version 2" },
        { "string where an int belongs", "\"int\" holds a string" },
        { "unknown value type", "unknown value type" },
        { "entries is a list", "no \"entries\" object" },
        { "top level is a list", "not an object" },
        { "huge", "more than the 16 MB" },
        { "binary junk", "not valid JSON" },
        { "preference file", "expected \"pottlewick-save\"" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_file_loads_its_backup_and_says_why(string damage, string reason)
    {
        // The backup's bytes are taken before the damage, as the reference for both later checks
        // that neither loading nor saving touched it.
        var (main, backup) = WriteTwoGenerations();
        var backupBytes = File.ReadAllBytes(backup);
        var damaged = Apply(damage, main);

        var store = new SaveStore(_dir.DataDir, _log);
        Assert.Equal(BackupState, store.GetInt("Store1", "state"));
        // Two keys, "state" and "list", show that the whole backup was loaded and not just the
        // value asked for.
        Assert.Equal(2, store.KeyCount("Store1"));

        var problem = Assert.Single(store.LoadProblems);
        Assert.Equal(main, problem.Path);
        Assert.Equal(LoadRecovery.UsedBackup, problem.Recovery);
        Assert.Contains(reason, problem.Reason, StringComparison.Ordinal);
        Assert.True(_log.Has(LogLevel.Warning, main), "the log names the damaged file");
        // The reported path must be the place where the damaged bytes really ended up, which the
        // next assertion checks byte for byte.
        Assert.Equal(main + ".damaged-1", problem.KeptAsPath);
        AssertSameFile(damaged, main + ".damaged-1");
        Assert.Equal(backupBytes, File.ReadAllBytes(backup));

        // The next save writes a good file and leaves the good backup alone: damage never becomes the backup.
        store.SetInt("Store1", "state", 333);
        store.Write("Store1");
        Assert.Equal(backupBytes, File.ReadAllBytes(backup));
        // A second store has no cached values, so 333 can only come from the file that was just
        // written.
        var fresh = new SaveStore(_dir.DataDir, _log);
        Assert.Equal(333, fresh.GetInt("Store1", "state"));
        Assert.Empty(fresh.LoadProblems);
    }

    [Theory]
    [MemberData(nameof(Damage))]
    public void When_the_backup_is_damaged_too_the_file_starts_empty_and_both_are_kept_aside(string damage, string reason)
    {
        var (main, backup) = WriteTwoGenerations();
        // Both files get the same kind of damage, so one expected reason fits both problems.
        var damagedMain = Apply(damage, main);
        var damagedBackup = Apply(damage, backup);

        var store = new SaveStore(_dir.DataDir, _log);
        Assert.Equal(0, store.KeyCount("Store1"));
        // The caller's default of -1 comes back only when the key is absent; 111 or 222 would mean
        // that a damaged file had been used.
        Assert.Equal(-1, store.GetInt("Store1", "state", -1));

        Assert.Equal(2, store.LoadProblems.Count);
        Assert.All(store.LoadProblems, p => Assert.Equal(LoadRecovery.StartedEmpty, p.Recovery));
        Assert.All(store.LoadProblems, p => Assert.Contains(reason, p.Reason, StringComparison.Ordinal));
        Assert.True(_log.Has(LogLevel.Error, "Store1 starts empty"));
        AssertSameFile(damagedMain, main + ".damaged-1");
        AssertSameFile(damagedBackup, backup + ".damaged-1");
        // Neither damaged file stays under its usual name, so the next start does not run into the
        // same damage again.
        Assert.False(File.Exists(main));
        Assert.False(File.Exists(backup));
    }

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_file_without_a_backup_starts_empty_and_is_kept_aside(string damage, string reason)
    {
        // A single write leaves no earlier generation, so there is no backup to fall back to.
        var store = new SaveStore(_dir.DataDir, _log);
        store.SetInt("Player", "level", 4);
        store.Write("Player");
        var main = _dir.SaveFile("Player");
        var damaged = Apply(damage, main);

        var fresh = new SaveStore(_dir.DataDir, _log);
        Assert.Equal(0, fresh.KeyCount("Player"));
        var problem = Assert.Single(fresh.LoadProblems);
        Assert.Equal(LoadRecovery.StartedEmpty, problem.Recovery);
        Assert.Contains(reason, problem.Reason, StringComparison.Ordinal);
        AssertSameFile(damaged, main + ".damaged-1");
    }

    /// <summary>
    /// Flips the lowest bit of one byte per round, so '2' (0x32) becomes '3' (0x33). The backup's
    /// 111 proves the change was noticed, while 222 would mean the altered main file had been
    /// accepted.
    /// </summary>
    [Fact]
    public void Any_single_changed_byte_is_caught()
    {
        var (main, _) = WriteTwoGenerations();
        var good = File.ReadAllBytes(main);

        // The trailing newline is outside the document; every other byte matters.
        for (int i = 0; i < good.Length - 1; i++)
        {
            var bad = (byte[])good.Clone();
            bad[i] ^= 0x01;
            File.WriteAllBytes(main, bad);

            var store = new SaveStore(_dir.DataDir, NullLog.Instance);
            Assert.True(BackupState == store.GetInt("Store1", "state"), $"a change at byte {i} went unnoticed");
            // Clearing the copy lets each round use the name ".damaged-1" again, instead of
            // leaving one numbered copy per byte.
            File.Delete(main + ".damaged-1");
        }
    }

    [Fact]
    public void A_file_missing_beside_its_backup_is_a_save_cut_short_and_the_backup_loads()
    {
        // Only the main file goes; its backup stays. That state counts as an interrupted save and
        // not as damage, so it is logged as information and adds no load problem.
        var (main, _) = WriteTwoGenerations();
        File.Delete(main);

        var store = new SaveStore(_dir.DataDir, _log);
        Assert.Equal(BackupState, store.GetInt("Store1", "state"));
        Assert.Empty(store.LoadProblems);
        Assert.True(store.IsDirty("Store1"), "the next save puts the file back");
        Assert.True(_log.Has(LogLevel.Info, "a save was interrupted"));
    }

    [Fact]
    public void A_leftover_temp_file_is_ignored()
    {
        var (main, _) = WriteTwoGenerations();
        // The temp file holds JSON that breaks off in the middle of a key. Reading 222 shows the
        // main file was used, and the write that follows must not leave the temp file behind.
        File.WriteAllText(main + ".tmp", "{ \"format\": \"pottlewick-save\", \"ver");

        var store = new SaveStore(_dir.DataDir, _log);
        Assert.Equal(MainState, store.GetInt("Store1", "state"));
        store.SetInt("Store1", "state", 1);
        store.Write("Store1");
        Assert.False(File.Exists(main + ".tmp"));
    }

    [Fact]
    public void Damaged_copies_are_numbered_so_an_older_one_is_never_overwritten()
    {
        var store = new SaveStore(_dir.DataDir, _log);
        store.SetInt("Mat1", "a", 1);
        store.Write("Mat1");
        var main = _dir.SaveFile("Mat1");
        File.WriteAllText(main, "first");
        // Asking for the key count makes the store load the file, find that "first" is not JSON
        // and move it aside. The next round then meets an existing ".damaged-1" and has to pick
        // number 2.
        _ = new SaveStore(_dir.DataDir, _log).KeyCount("Mat1");
        File.WriteAllText(main, "second");
        _ = new SaveStore(_dir.DataDir, _log).KeyCount("Mat1");

        Assert.Equal("first", File.ReadAllText(main + ".damaged-1"));
        Assert.Equal("second", File.ReadAllText(main + ".damaged-2"));
    }

    /// <summary>Store1 on storage: the main file holds state 222, its backup state 111.</summary>
    private (string Main, string Backup) WriteTwoGenerations()
    {
        var store = new SaveStore(_dir.DataDir, NullLog.Instance);
        store.SetInt("Store1", "state", BackupState);
        store.SetIntList("Store1", "list", [1, 2, 3]);
        store.Write("Store1");
        // The second write is what creates the backup: the file holding 111 becomes ".bak" and 222
        // takes its place.
        store.SetInt("Store1", "state", MainState);
        store.Write("Store1");
        var main = _dir.SaveFile("Store1");
        return (main, main + ".bak");
    }

    /// <summary>Damages the file in place; returns what it now holds (null for the huge file, compared by size).</summary>
    private static byte[]? Apply(string damage, string path)
    {
        var bytes = File.ReadAllBytes(path);
        var text = Encoding.UTF8.GetString(bytes);
        if (damage == "huge")
        {
            // Stretching the existing file avoids building a huge array in memory. The null result
            // tells AssertSameFile to compare the length only.
            using var s = new FileStream(path, FileMode.Open);
            s.SetLength(StorageSizes.Huge);
            return null;
        }

        byte[] result;
        if (damage.StartsWith("truncated:", StringComparison.Ordinal))
        {
            // The invariant culture keeps "0.1" readable on machines that use a decimal comma.
            var at = double.Parse(damage["truncated:".Length..], CultureInfo.InvariantCulture);
            // A number from 1 up is a byte count, a negative one counts back from the end, and a
            // fraction is a share of the file. For 200 bytes, 1 keeps 1, -2 keeps 198 and 0.1
            // keeps 20. The cut of two matters because losing just the trailing newline would
            // leave a complete document.
            int length = at >= 1 ? (int)at : at < 0 ? bytes.Length + (int)at : (int)(bytes.Length * at);
            result = bytes[..length];
        }
        else
        {
            // Edits that keep the structure, such as level 4 becoming 5 or "level" becoming
            // "levelx", can be found only by checksum. Edits to the structure make the checksum
            // stale too, yet the Damage table expects the more precise reason for them. An unknown
            // name throws, so a misspelt row cannot pass as undamaged.
            result = damage switch
            {
                "empty" => [],
                "changed digit" => ReplaceFirst(text, "\"int\": (\\d+)", m => $"\"int\": {int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) + 1}"),
                "changed key" => ReplaceFirst(text, "\"(\\w+)\"(?=: \\{\\s+\"int)", m => $"\"{m.Groups[1].Value}x\""),
                "wrong version" => Replace(text, "\"version\": 1", "\"version\": 2"),
                "string where an int belongs" => ReplaceFirst(text, "\"int\": (\\d+)", m => $"\"int\": \"{m.Groups[1].Value}\""),
                "unknown value type" => Replace(text, "\"int\":", "\"long\":"),
                "entries is a list" => Encoding.UTF8.GetBytes("{\"format\":\"pottlewick-save\",\"version\":1,\"checksum\":\"sha256:00\",\"entries\":[1,2]}"),
                "top level is a list" => Encoding.UTF8.GetBytes("[1, 2, 3]"),
                "binary junk" => [0xFF, 0xFE, 0x00, 0x7B, 0x01],
                "preference file" => Replace(text, "pottlewick-save", "pottlewick-preferences"),
                _ => throw new ArgumentException(damage),
            };
        }

        File.WriteAllBytes(path, result);
        return result;
    }

    private static byte[] Replace(string text, string from, string to)
    {
        // If the file layout changes and the text is no longer found, the test stops here instead
        // of running on an undamaged file.
        Assert.Contains(from, text, StringComparison.Ordinal);
        return Encoding.UTF8.GetBytes(text.Replace(from, to, StringComparison.Ordinal));
    }

    private static byte[] ReplaceFirst(string text, string pattern, Func<Match, string> to)
    {
        var regex = new Regex(pattern);
        Assert.Matches(regex, text);
        // The limit of 1 changes the first match only, and the lambda adapts the Func to the
        // delegate type Regex expects.
        return Encoding.UTF8.GetBytes(regex.Replace(text, m => to(m), 1));
    }

    /// <summary>
    /// Expects the result of Apply, where null stands for the huge file.
    /// </summary>
    private static void AssertSameFile(byte[]? expected, string path)
    {
        Assert.True(File.Exists(path), $"{path} was kept");
        if (expected is null)
        {
            Assert.Equal(StorageSizes.Huge, new FileInfo(path).Length);
        }
        else
        {
            Assert.Equal(expected, File.ReadAllBytes(path));
        }
    }
}
