/*
 * Plays store 1 with seeds 1 and 2, first in turn and then on two threads at once, and requires
 * the same outcome for each seed. Every run gets its own folder, services and log from Play, and
 * Fingerprint turns a result into one string to compare. State shared between sessions would show
 * up as a difference between the two.
 */
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Game.Balance;
using Pottlewick.Game.Content;
using Pottlewick.Services.Fakes;

namespace Pottlewick.Game.Tests.Balance;

/// <summary>Balance runs of store 1, one after another and side by side.</summary>
public sealed class BalanceRunTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "pottlewick-balance-runs", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private StoreRunResult Play(ulong seed) =>
        BalanceRun.Play(ContentLocator.Find()!, Path.Combine(_root, Guid.NewGuid().ToString("N")), 1, seed, clock => new FakeServices(clock, new MemoryLog()).Set, new MemoryLog(), limitSeconds: 600);

    /// <summary>
    /// Joins live and paid seconds, every cash sample and the customers served, so a small drift in
    /// timing or money changes the string.
    /// </summary>
    private static string Fingerprint(StoreRunResult r) =>
        string.Join(";", r.Mats.Select(m => $"{m.Mat}@{m.LiveSecond}-{m.PaidSecond}")) + "|" + string.Join(",", r.Cash.Select(c => c.Cash)) + "|" + r.CustomersServed;

    [Fact]
    public void Runs_on_threads_of_their_own_play_exactly_as_they_do_one_after_another()
    {
        var alone = new[] { Play(1), Play(2) };
        var side = new StoreRunResult[2];
        // Each thread writes to its own slot, so no lock is needed, and the slots are read after
        // both joins.
        var threads = Enumerable.Range(0, 2).Select(i => new Thread(() => side[i] = Play((ulong)i + 1))).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());

        for (int i = 0; i < 2; i++)
        {
            Assert.Equal(Fingerprint(alone[i]), Fingerprint(side[i]));
            // The limit of 600 seconds gives one cash sample for each second from 0 to 600, both
            // included.
            Assert.Equal(601, alone[i].Cash.Count);
            Assert.True(alone[i].Mats.Count(m => m.PaidSecond is not null) >= 5, $"seed {i + 1}: {alone[i].Mats.Count} mats seen");
            Assert.All(alone[i].Mats, m => Assert.True(m.PaidSecond is null || m.PaidSecond >= m.LiveSecond, m.ToString()));
        }

        // Different seeds must play differently, or the comparisons above would also pass if the
        // seed were ignored.
        Assert.NotEqual(Fingerprint(alone[0]), Fingerprint(alone[1]));
        Assert.False(alone[0].Complete);
    }
}
