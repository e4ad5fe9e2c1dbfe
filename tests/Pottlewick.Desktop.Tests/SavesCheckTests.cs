using System.Text.Json.Nodes;
using Pottlewick.Desktop.Commands;
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Storage;

namespace Pottlewick.Desktop.Tests;

/// <summary>`saves check` on a store played for a while whose player record was then damaged with a good checksum.</summary>
public sealed class SavesCheckTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pottlewick-check-tests-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>The damaged field of the "Player" record, its JSON, and whether the backup is removed too.</summary>
    [Theory]
    [InlineData("cashAmount", "\"lots\"", false)]
    [InlineData("cashAmount", "2.5", false)]
    [InlineData("playerXP", "1e400", false)]
    [InlineData("playerXP", "null", false)]
    [InlineData("cashAmount", "2.5", true)]
    [InlineData("playerLevelXP", "\"lots\"", true)]
    public void A_wrong_typed_field_makes_saves_check_exit_1_naming_the_file_and_field(string field, string bad, bool noBackup)
    {
        Assert.Equal(0, CommandLine.Run(["simulate", "--store", "1", "--autoplay", "--seconds", "150", "--data-dir", _dir], TextWriter.Null, TextWriter.Null));
        var saves = new SaveStore(_dir, NullLog.Instance);
        Assert.True(saves.TryGetRecord<JsonObject>("Player", "Player", out var record));
        record[field] = JsonNode.Parse(bad);
        saves.SetRecord("Player", "Player", record);
        saves.Write("Player");
        string main = saves.PathOf("Player");
        if (noBackup)
        {
            File.Delete(main + ".bak");
        }

        var before = File.ReadAllBytes(main);
        var output = new StringWriter();
        int code = CommandLine.Run(["saves", "check", "--data-dir", _dir], output, TextWriter.Null);

        Assert.True(code == ExitCodes.Problem, output.ToString());
        Assert.Contains($"DAMAGED         Player: {main}", output.ToString(), StringComparison.Ordinal);
        Assert.Contains(field, output.ToString(), StringComparison.Ordinal);
        Assert.Equal(before, File.ReadAllBytes(main));
        Assert.False(File.Exists(main + ".damaged-1"), "check changed the data directory");

        // The game then plays on with the progress kept: the damaged file aside, and experience and
        // completions those of the backup's record, or with no backup those of the damaged one.
        var source = noBackup ? record : (JsonNode.Parse(File.ReadAllText(main + ".bak"))!["entries"]!["Player"]!["record"]!).AsObject();
        Assert.Equal(0, CommandLine.Run(["simulate", "--store", "1", "--seconds", "5", "--data-dir", _dir], TextWriter.Null, TextWriter.Null));
        Assert.True(File.Exists(main + ".damaged-1"), "the damaged file was not kept aside");
        var after = new SaveStore(_dir, NullLog.Instance);
        Assert.True(after.TryGetRecord<JsonObject>("Player", "Player", out var played));
        foreach (var kept in new[] { "playerXP", "numberOfProgressedLevel", "mart1Completion" })
        {
            if (kept != field)
            {
                Assert.True(source[kept]!.GetValue<int>() == played[kept]!.GetValue<int>(), $"{kept}: {played[kept]} after, {source[kept]} kept");
            }
        }

        Assert.Equal(ExitCodes.Ok, CommandLine.Run(["saves", "check", "--data-dir", _dir], TextWriter.Null, TextWriter.Null));
    }
}
