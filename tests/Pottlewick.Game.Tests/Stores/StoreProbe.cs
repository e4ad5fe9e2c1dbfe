/*
 * Lets the bot play store 1 for four minutes and writes its progress to the test output, followed
 * by the mats active at the end and the log lines above or below Info. It asserts nothing, so it
 * fails only when something throws.
 */
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Time;
using Pottlewick.Game.Content;
using Pottlewick.Game.Stores;
using Pottlewick.Services.Fakes;
using Xunit.Abstractions;

namespace Pottlewick.Game.Tests.Stores;

public sealed class StoreProbe(ITestOutputHelper output)
{
    [Fact]
    public void Probe()
    {
        var root = Path.Combine(Path.GetTempPath(), "pottlewick-store-tests", Guid.NewGuid().ToString("N"));
        var log = new MemoryLog();
        var clock = new ManualClock();
        var services = new FakeServices(clock, log);
        using var session = new StoreSession(root, ContentLocator.Find()!, 1, services.Set, log, clock);
        var bot = new StoreAutoplay(session.Scene!, session.Player!);
        session.InputSystem.Source = bot;
        // s counts seconds while Run takes ticks: 300 ticks are the five seconds that s advances,
        // which gives 48 progress lines.
        for (int s = 0; s < 240; s += 5)
        {
            session.Run(300);
            var p = session.Player!;
            output.WriteLine($"t={s + 5}s doing {bot.Doing} at {p.Object.Position} cash {p.cashAmount} carry {p.carryingCount} paid {session.MatsPaid}");
        }

        foreach (var m in session.UnlockMats)
        {
            // Mats that are hidden at the end are left out, whether paid or not yet on offer.
            if (m.Object.ActiveInHierarchy)
            {
                output.WriteLine($"mat {m.Object.Name} at {m.Object.Position} unlocked {m.isUnlocked} req {m.objectTypeReq} progress {m.currentProgress} done {m.isCompletedAndShouldBeTurnedOff}");
            }
        }

        foreach (var (level, message) in log.Lines)
        {
            if (level != LogLevel.Info) output.WriteLine($"{level}: {message}");
        }
    }
}
