using System.Text.Json.Nodes;
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Storage;

namespace Pottlewick.Engine.Tests.Storage;

/// <summary>
/// A save file whose checksum is fine but whose record has a field of the wrong type: the file is damaged,
/// so it is kept aside, the backup's record is used (or, with no backup, the readable fields), the next
/// write never touches the backup, and `saves check` names it.
/// </summary>
public sealed class RecordDamageTests : IDisposable
{
    private readonly TempDataDirectory _dir = new();
    private readonly MemoryLog _log = new();

    public void Dispose() => _dir.Dispose();

    public sealed class WalletRecord
    {
        public int cashAmount;
        public int playerXP;
        public int playerLevel;
        public int[] completions = [];
    }

    /// <summary>The JSON the damaged "cashAmount" holds, whether there is a backup, and whether `saves check` can tell without the record type.</summary>
    public static TheoryData<string, bool, bool> Cases() => new()
    {
        { "\"lots\"", true, true },
        { "2.5", true, false },
        { "1e400", true, true },
        { "null", true, true },
        { "\"lots\"", false, false },
        { "2.5", false, false },
        { "1e400", false, true },
        { "null", false, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_wrong_typed_field_is_damage_kept_aside_and_recovered_without_losing_the_other_fields(string bad, bool withBackup, bool checkSees)
    {
        var main = _dir.SaveFile("Player");
        var store = new SaveStore(_dir.DataDir, _log);
        store.SetRecord("Player", "Player", new WalletRecord { cashAmount = 10, playerXP = 40, playerLevel = 2, completions = [1] });
        store.Write("Player");
        store.SetRecord("Player", "Player", new WalletRecord { cashAmount = 11, playerXP = 41, playerLevel = 2, completions = [1] });
        store.Write("Player");
        if (!withBackup)
        {
            File.Delete(main + ".bak");
        }

        // The damaged generation: written with a good checksum by a store of its own, then put in place.
        var other = new TempDataDirectory();
        var writer = new SaveStore(other.DataDir, NullLog.Instance);
        writer.SetRecord("Player", "Player", JsonNode.Parse($"{{\"cashAmount\":{bad},\"playerXP\":90,\"playerLevel\":4,\"completions\":[1,1]}}")!.AsObject());
        writer.Write("Player");
        File.Copy(other.SaveFile("Player"), main, overwrite: true);
        other.Dispose();
        var damagedBytes = File.ReadAllBytes(main);
        byte[]? backupBytes = withBackup ? File.ReadAllBytes(main + ".bak") : null;

        // What `saves check` says before the game has touched it.
        var checkOutput = new StringWriter();
        int exit = new SaveMaintenance(_dir.DataDir).Check(checkOutput);
        if (checkSees)
        {
            Assert.Equal(1, exit);
            Assert.Contains("Player", checkOutput.ToString(), StringComparison.Ordinal);
            Assert.Contains("cashAmount", checkOutput.ToString(), StringComparison.Ordinal);
        }

        var fresh = new SaveStore(_dir.DataDir, _log);
        Assert.True(fresh.TryGetRecord<WalletRecord>("Player", "Player", out var read));
        var problem = Assert.Single(fresh.LoadProblems);
        Assert.Equal(main, problem.Path);
        Assert.Contains("cashAmount", problem.Reason, StringComparison.Ordinal);
        Assert.Equal(main + ".damaged-1", problem.KeptAsPath);
        Assert.Equal(damagedBytes, File.ReadAllBytes(main + ".damaged-1"));
        if (withBackup)
        {
            Assert.Equal(LoadRecovery.UsedBackup, problem.Recovery);
            Assert.Equal((10, 40, 2), (read.cashAmount, read.playerXP, read.playerLevel));
        }
        else
        {
            Assert.Equal(LoadRecovery.KeptReadableFields, problem.Recovery);
            Assert.Equal((0, 90, 4), (read.cashAmount, read.playerXP, read.playerLevel));
            Assert.Equal([1, 1], read.completions);
        }

        // The next two saves put a good file back and only then rotate it: the old backup is never
        // overwritten by the damaged generation.
        fresh.Write("Player");
        if (backupBytes is not null)
        {
            Assert.Equal(backupBytes, File.ReadAllBytes(main + ".bak"));
        }

        var reread = new SaveStore(_dir.DataDir, NullLog.Instance);
        Assert.True(reread.TryGetRecord<WalletRecord>("Player", "Player", out var again));
        Assert.Equal(read.playerXP, again.playerXP);
        Assert.Empty(reread.LoadProblems);
        Assert.Equal(0, new SaveMaintenance(_dir.DataDir).Check(TextWriter.Null));
    }

    [Theory]
    [InlineData(false, "both gone")]
    [InlineData(true, "is a folder, not a save file")]
    public void Saves_check_names_a_file_the_game_wrote_before_that_is_gone_with_its_backup(bool folderInItsPlace, string said)
    {
        var store = new SaveStore(_dir.DataDir, _log);
        store.SetInt("Mat1", "PlantTomato", 1);
        store.SetInt("Store1", "Cash", 1);
        store.WriteAll();
        store.SetInt("Mat1", "PlantTomato", 2);
        store.Write("Mat1");
        File.Delete(_dir.SaveFile("Mat1"));
        File.Delete(_dir.SaveFile("Mat1") + ".bak");
        if (folderInItsPlace)
        {
            Directory.CreateDirectory(_dir.SaveFile("Mat1"));
        }

        var output = new StringWriter();
        int exit = new SaveMaintenance(_dir.DataDir).Check(output, ["Store1", "Mat1"]);

        Assert.Equal(1, exit);
        Assert.Contains("LOST            Mat1", output.ToString(), StringComparison.Ordinal);
        Assert.Contains(said, output.ToString(), StringComparison.Ordinal);
        Assert.DoesNotContain("LOST            Store1", output.ToString(), StringComparison.Ordinal);
    }
}
