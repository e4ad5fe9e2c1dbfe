using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Storage;

namespace Pottlewick.Engine.Tests.Storage;

public sealed class SaveMaintenanceTests : IDisposable
{
    private readonly TempDataDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    private SaveMaintenance Maintenance => new(_dir.DataDir);

    /// <summary>Store1 with two generations, Mat1 with one, and preferences with two.</summary>
    private void WriteSaves()
    {
        var store = new SaveStore(_dir.DataDir, NullLog.Instance);
        store.SetInt("Store1", "a", 1);
        store.SetInt("Mat1", "a", 1);
        store.WriteAll();
        store.SetInt("Store1", "b", 2);
        store.Write("Store1");

        var prefs = new PreferenceStore(_dir.DataDir, NullLog.Instance);
        prefs.SetInt("LastSceneIndex", 2);
        prefs.Save();
        prefs.SetInt("LastSceneIndex", 3);
        prefs.Save();
    }

    [Fact]
    public void List_names_every_file_with_its_keys_and_backup()
    {
        WriteSaves();
        var output = new StringWriter();

        Assert.Equal(0, Maintenance.List(output));
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Contains(lines, l => l.StartsWith("preferences", StringComparison.Ordinal) && l.Contains("1 keys", StringComparison.Ordinal) && l.Contains(", backup", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("Store1 ", StringComparison.Ordinal) && l.Contains("2 keys", StringComparison.Ordinal) && l.Contains(", backup", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("Mat1 ", StringComparison.Ordinal) && l.Contains("no backup", StringComparison.Ordinal));
    }

    [Fact]
    public void Check_passes_when_everything_loads_directly_or_from_a_backup_and_changes_nothing()
    {
        WriteSaves();
        File.WriteAllText(_dir.SaveFile("Store1"), "garbage");
        var before = Directory.GetFiles(_dir.Saves);
        var output = new StringWriter();

        Assert.Equal(0, Maintenance.Check(output));
        Assert.Contains("recoverable     Store1: file damaged", output.ToString(), StringComparison.Ordinal);
        Assert.Contains("ok              Mat1", output.ToString(), StringComparison.Ordinal);
        Assert.Equal(before, Directory.GetFiles(_dir.Saves));
    }

    [Fact]
    public void Check_fails_for_a_file_that_cannot_be_recovered()
    {
        WriteSaves();
        File.WriteAllText(_dir.SaveFile("Mat1"), "garbage");
        var output = new StringWriter();

        Assert.Equal(1, Maintenance.Check(output));
        Assert.Contains("UNRECOVERABLE   Mat1: file damaged", output.ToString(), StringComparison.Ordinal);
        Assert.Contains("no backup", output.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void An_empty_data_directory_checks_clean()
    {
        var output = new StringWriter();
        Assert.Equal(0, Maintenance.Check(output));
        Assert.Equal(0, Maintenance.List(output));
        Assert.Contains("no save files", output.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void Restore_puts_the_backup_back_and_keeps_the_replaced_file()
    {
        WriteSaves();
        var replaced = File.ReadAllBytes(_dir.SaveFile("Store1"));
        var output = new StringWriter();

        Assert.Equal(0, Maintenance.Restore("Store1", output));
        var store = new SaveStore(_dir.DataDir, NullLog.Instance);
        Assert.False(store.HasKey("Store1", "b"));
        Assert.Equal(replaced, File.ReadAllBytes(_dir.SaveFile("Store1") + ".replaced-1"));

        Assert.Equal(0, Maintenance.Restore("preferences", output));
        Assert.Equal(2, new PreferenceStore(_dir.DataDir, NullLog.Instance).GetInt("LastSceneIndex"));
    }

    [Theory]
    [InlineData("Mat1", 1, "there is no backup")]
    [InlineData("Store9", 1, "there is no backup")]
    [InlineData("../Store1", 2, "path separator")]
    [InlineData("", 2, "must not be empty")]
    public void Restore_refuses_what_it_cannot_do(string name, int exitCode, string message)
    {
        WriteSaves();
        var output = new StringWriter();

        Assert.Equal(exitCode, Maintenance.Restore(name, output));
        Assert.Contains(message, output.ToString(), StringComparison.Ordinal);
    }
}
