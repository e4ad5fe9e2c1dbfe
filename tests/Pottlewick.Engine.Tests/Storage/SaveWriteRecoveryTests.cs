using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Storage;

namespace Pottlewick.Engine.Tests.Storage;

/// <summary>What is on the disk after a write that went half way: the files themselves are checked, not
/// only that a later load finds something.</summary>
public sealed class SaveWriteRecoveryTests : IDisposable
{
    private readonly TempDataDirectory _dir = new();
    private readonly FaultyFileSystem _fs = new();

    public void Dispose() => _dir.Dispose();

    private string Main => _dir.SaveFile("Store1");

    /// <summary>Two generations on disk: the main file holds cash 2, its backup cash 1. Returns their bytes.</summary>
    private (byte[] Main, byte[] Backup) TwoGenerations(SaveStore store)
    {
        store.SetInt("Store1", "cash", 1);
        store.Write("Store1");
        store.SetInt("Store1", "cash", 2);
        store.Write("Store1");
        return (File.ReadAllBytes(Main), File.ReadAllBytes(Main + ".bak"));
    }

    [Fact]
    public void When_the_last_rename_is_refused_the_previous_file_is_back_under_its_own_name()
    {
        var store = new SaveStore(_dir.DataDir, NullLog.Instance, _fs);
        var (mainBytes, _) = TwoGenerations(store);

        // The main file has already become the backup when the new file's rename is refused.
        _fs.RefuseMove = (from, _) => from.EndsWith(".tmp", StringComparison.Ordinal);
        store.SetInt("Store1", "cash", 3);
        Assert.Throws<SaveFailedException>(() => store.Write("Store1"));
        _fs.RefuseMove = null;

        Assert.True(File.Exists(Main), "the main file is gone after the failed write");
        Assert.Equal(mainBytes, File.ReadAllBytes(Main));
        Assert.False(File.Exists(Main + ".tmp"));
        var fresh = new SaveStore(_dir.DataDir, NullLog.Instance);
        Assert.Equal(2, fresh.GetInt("Store1", "cash"));
        Assert.Empty(fresh.LoadProblems);

        // Nothing was lost from the cache either: the next write lands.
        store.Write("Store1");
        Assert.Equal(3, new SaveStore(_dir.DataDir, NullLog.Instance).GetInt("Store1", "cash"));
    }

    [Fact]
    public void A_damaged_main_file_that_cannot_be_moved_aside_never_replaces_the_good_backup()
    {
        var (_, backupBytes) = TwoGenerations(new SaveStore(_dir.DataDir, NullLog.Instance));
        File.WriteAllText(Main, "{ \"format\": \"pottlewick-save\", \"vers");
        _fs.RefuseMove = (_, to) => to.Contains(".damaged-", StringComparison.Ordinal);

        var store = new SaveStore(_dir.DataDir, NullLog.Instance, _fs);
        Assert.Equal(1, store.GetInt("Store1", "cash"));
        var problem = Assert.Single(store.LoadProblems);
        Assert.Equal(LoadRecovery.UsedBackup, problem.Recovery);
        Assert.Null(problem.KeptAsPath);
        Assert.True(File.Exists(Main), "the damaged file stayed where it was");

        store.SetInt("Store1", "cash", 3);
        store.Write("Store1");

        Assert.Equal(backupBytes, File.ReadAllBytes(Main + ".bak"));
        var fresh = new SaveStore(_dir.DataDir, NullLog.Instance);
        Assert.Equal(3, fresh.GetInt("Store1", "cash"));
        Assert.Empty(fresh.LoadProblems);
    }
}
