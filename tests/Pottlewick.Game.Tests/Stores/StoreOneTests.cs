using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Time;
using Pottlewick.Game.Content;
using Pottlewick.Game.Stores;
using Pottlewick.Services.Fakes;
using Xunit.Abstractions;

namespace Pottlewick.Game.Tests.Stores;

public sealed class StoreOneTests(ITestOutputHelper output)
{
    [Fact]
    public void Store_one_opens_from_a_fresh_save_with_no_problem_logged()
    {
        var root = Path.Combine(Path.GetTempPath(), "pottlewick-store-tests", Guid.NewGuid().ToString("N"));
        var log = new MemoryLog();
        var clock = new ManualClock();
        var services = new FakeServices(clock, log);
        using var session = new StoreSession(root, ContentLocator.Find()!, 1, services.Set, log, clock);
        session.Run(120);
        foreach (var (level, message) in log.Lines)
        {
            output.WriteLine($"{level}: {message}");
        }

        Assert.NotNull(session.Player);
        Assert.Equal(33, session.UnlockMats.Count);
        Assert.DoesNotContain(log.Lines, l => l.Level != LogLevel.Info);
    }
}
