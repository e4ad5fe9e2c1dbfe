using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Pottlewick.Desktop.Commands;
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Time;
using Pottlewick.Game.Content;
using Pottlewick.Game.Stores;
using Pottlewick.Services.Fakes;

namespace Pottlewick.Desktop.Tests;

/// <summary>`pottlewick simulate` on store 1 from an empty data directory, in this process and as a separate one that is killed and resumed.</summary>
public sealed class SimulateTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pottlewick-sim-" + Guid.NewGuid().ToString("N"));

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

    private static JsonElement LastJson(string output)
    {
        var last = output.TrimEnd().Split('\n')[^1];
        return JsonDocument.Parse(last).RootElement;
    }

    [Fact]
    public void Store_one_is_completed_by_autoplay_at_a_sane_pace_with_no_item_lost()
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = CommandLine.Run(["simulate", "--store", "1", "--autoplay", "--until", "complete", "--seed", "1", "--json", "--data-dir", _dir], output, error);

        Assert.True(code == ExitCodes.Ok, error.ToString());
        var json = LastJson(output.ToString());
        Assert.True(json.GetProperty("complete").GetBoolean());
        Assert.Equal(0, json.GetProperty("itemsLost").GetInt32());
        Assert.Equal(json.GetProperty("matsTotal").GetInt32(), json.GetProperty("matsUnlocked").GetInt32());
        double minutes = json.GetProperty("matsPaidSeconds").GetDouble() / 60;
        Assert.InRange(minutes, 20, 60);

        // Complete is every step of the store: the mats, then the producer levels the bot buys with what
        // the store earns after them — within the two hours a store is meant to take at most.
        Assert.Equal(json.GetProperty("stepsTotal").GetInt32(), json.GetProperty("stepsDone").GetInt32());
        double allSteps = json.GetProperty("simulatedSeconds").GetDouble() / 60;
        Assert.InRange(allSteps, minutes, 120);
        Assert.True(json.GetProperty("customersServed").GetInt32() > 50);
        foreach (var key in new[] { "store", "wallSeconds", "ticks", "cash", "allocatedBytesPerTick" })
        {
            Assert.True(json.TryGetProperty(key, out _), key);
        }
    }

    [Fact]
    public void A_chained_run_plays_store_after_store_and_ends_back_at_the_finished_store_1_listing_every_store()
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = CommandLine.Run(["simulate", "--until", "all", "--seed", "1", "--json", "--data-dir", _dir], output, error);

        // The shipped game: store 1, then its van to store 3, 4, 5 and 6, whose van leads back to store 1 — finished,
        // and as the player left it — where the run ends.
        Assert.True(code == ExitCodes.Ok, error.ToString());
        var json = LastJson(output.ToString());
        Assert.True(json.GetProperty("complete").GetBoolean());
        Assert.Equal(0, json.GetProperty("itemsLost").GetInt32());
        var stores = json.GetProperty("stores").EnumerateArray().ToList();
        Assert.Equal([1, 3, 4, 5, 6, 1], stores.Select(s => s.GetProperty("store").GetInt32()));
        foreach (var store in stores)
        {
            Assert.True(store.GetProperty("complete").GetBoolean());
            Assert.Equal(store.GetProperty("stepsTotal").GetInt32(), store.GetProperty("stepsDone").GetInt32());
        }

        for (int i = 0; i < stores.Count - 1; i++)
        {
            Assert.InRange(stores[i].GetProperty("simulatedSeconds").GetDouble() / 60, 30, 120);
        }

        Assert.Equal(stores[0].GetProperty("matsUnlocked").GetInt32(), stores[^1].GetProperty("matsUnlocked").GetInt32());
        Assert.Equal(json.GetProperty("cash").GetInt32(), stores[^1].GetProperty("cash").GetInt32());
        foreach (int store in new[] { 1, 3, 4, 5, 6 })
        {
            Assert.Contains($"store {store}:", output.ToString(), StringComparison.Ordinal);
        }
    }

    // Each store from a fresh save as `simulate --store N --autoplay --until complete` plays it: every mat and every
    // step, nothing lost, within the simulated minutes the store is balanced for (later stores take longer).
    [Theory]
    [InlineData(3, 45, 75, 30, 120)]
    [InlineData(4, 48, 90, 45, 75)]
    [InlineData(5, 65, 107, 50, 85)]
    [InlineData(6, 65, 95, 55, 95)]
    [InlineData(7, 50, 92, 60, 100)]
    [InlineData(8, 57, 93, 65, 110)]
    public void Each_store_is_completed_by_autoplay_within_its_minutes_with_every_step_done_and_no_item_lost(int store, int mats, int steps, int fromMinutes, int toMinutes)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = CommandLine.Run(["simulate", "--store", store.ToString(CultureInfo.InvariantCulture), "--autoplay", "--until", "complete", "--seed", "1", "--json", "--data-dir", _dir], output, error);

        Assert.True(code == ExitCodes.Ok, error.ToString());
        var json = LastJson(output.ToString());
        Assert.Equal(store, json.GetProperty("store").GetInt32());
        Assert.True(json.GetProperty("complete").GetBoolean());
        Assert.Equal(0, json.GetProperty("itemsLost").GetInt32());
        Assert.Equal(mats, json.GetProperty("matsUnlocked").GetInt32());
        Assert.Equal(steps, json.GetProperty("stepsTotal").GetInt32());
        Assert.Equal(steps, json.GetProperty("stepsDone").GetInt32());
        Assert.InRange(json.GetProperty("simulatedSeconds").GetDouble() / 60, fromMinutes, toMinutes);
    }

    [Fact]
    public void A_run_killed_at_a_random_moment_resumes_from_its_saves_and_completes_without_paying_a_mat_twice()
    {
        var random = new Random(Environment.TickCount);
        var first = Start("--until", "complete");
        var killAfter = TimeSpan.FromSeconds(2 + (random.NextDouble() * 3));
        Thread.Sleep(killAfter);
        first.Kill(entireProcessTree: true);
        first.WaitForExit();

        // What the saves hold at the moment of the kill: the paid mats and the wallet as last saved.
        var atKill = Read();
        using (var resumed = Start("--until", "complete"))
        {
            string output = resumed.StandardOutput.ReadToEnd();
            string error = resumed.StandardError.ReadToEnd();
            resumed.WaitForExit();
            // The moment of the kill is random; say it, so a failure can be tried again at the same moment.
            string killed = $"killed after {killAfter.TotalSeconds:0.00} s of wall time";
            Assert.True(resumed.ExitCode == 0, $"{killed}: {error}");
            var json = LastJson(output);
            Assert.True(json.GetProperty("complete").GetBoolean(), killed);
            Assert.True(json.GetProperty("itemsLost").GetInt32() == 0, killed);
        }

        var atEnd = Read();
        Assert.Superset(atKill.Paid, atEnd.Paid);
        Assert.All(atEnd.Overpaid, name => Assert.Fail($"{name} took more than its price"));
    }

    private Process Start(params string[] extra)
    {
        var dll = typeof(CommandLine).Assembly.Location;
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(dll);
        foreach (var a in new[] { "simulate", "--store", "1", "--autoplay", "--seed", "1", "--json", "--data-dir", _dir })
        {
            info.ArgumentList.Add(a);
        }

        foreach (var a in extra)
        {
            info.ArgumentList.Add(a);
        }

        return Process.Start(info)!;
    }

    private (HashSet<string> Paid, List<string> Overpaid) Read()
    {
        var log = new MemoryLog();
        var clock = new ManualClock();
        using var session = new StoreSession(_dir, ContentLocator.Find()!, 1, new FakeServices(clock, log).Set, log, clock);
        session.Run(2);
        var paid = session.UnlockMats.Where(m => m.isCompletedAndShouldBeTurnedOff).Select(m => m.Object.Name).ToHashSet();
        var over = session.UnlockMats.Where(m => m.currentProgress > m.objectTypeReq).Select(m => m.Object.Name).ToList();
        return (paid, over);
    }
}
