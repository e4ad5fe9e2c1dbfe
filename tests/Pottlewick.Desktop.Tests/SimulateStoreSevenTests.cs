/*
 * Runs the simulate command inside the test process with captured writers, then checks the JSON
 * summary it prints against fixed totals for the store.
 */
using System.Text.Json;
using Pottlewick.Desktop.Commands;

namespace Pottlewick.Desktop.Tests;

/// <summary>`pottlewick simulate --store 7`: the dessert parlour completed by the bot from an empty data directory.</summary>
public sealed class SimulateStoreSevenTests : IDisposable
{
    /// <summary>
    /// A fresh GUID per test instance keeps runs from resuming each other's saves.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pottlewick-sim7-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            // DirectoryNotFoundException is an IOException, so a run that created nothing also
            // passes through here quietly.
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void Store_seven_is_completed_by_autoplay_in_one_to_one_and_a_half_hours_with_every_step_done_and_no_item_lost()
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = CommandLine.Run(["simulate", "--store", "7", "--autoplay", "--until", "complete", "--seed", "1", "--json", "--data-dir", _dir], output, error);

        Assert.True(code == ExitCodes.Ok, error.ToString());
        // TrimEnd drops the final newline; otherwise the last split element would be empty and
        // Parse would throw.
        var json = JsonDocument.Parse(output.ToString().TrimEnd().Split('\n')[^1]).RootElement;
        Assert.Equal(7, json.GetProperty("store").GetInt32());
        Assert.True(json.GetProperty("complete").GetBoolean());
        Assert.Equal(0, json.GetProperty("itemsLost").GetInt32());
        Assert.Equal(50, json.GetProperty("matsUnlocked").GetInt32());
        Assert.Equal(92, json.GetProperty("stepsTotal").GetInt32());
        Assert.Equal(92, json.GetProperty("stepsDone").GetInt32());
        // Simulated time, not wall time: 3600 to 6000 seconds pass, both ends included.
        Assert.InRange(json.GetProperty("simulatedSeconds").GetDouble() / 60, 60, 100);
    }
}
