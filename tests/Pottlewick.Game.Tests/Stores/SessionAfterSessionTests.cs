using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Time;
using Pottlewick.Game.Content;
using Pottlewick.Game.Stores;
using Pottlewick.Services.Fakes;

namespace Pottlewick.Game.Tests.Stores;

/// <summary>Stores played one after another on the same thread, as a batch of seeds or a test run plays them.</summary>
public sealed class SessionAfterSessionTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "pottlewick-session-after-session", Guid.NewGuid().ToString("N"));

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

    private (int Wallet, int SavedCash) Play(string dir, int ticks)
    {
        var log = new MemoryLog();
        var clock = new ManualClock();
        using var session = new StoreSession(dir, ContentLocator.Find()!, 1, new FakeServices(clock, log).Set, log, clock, 1);
        session.InputSystem.Source = new StoreAutoplay(session.Scene!, session.Player!);
        session.Run(ticks);

        // What the store holds for the player now (written or not yet), as the game wrote it.
        Assert.True(session.Saves.TryGetRecord<Support.PlayerHumanRecord>("Player", session.Player!.saveKeyName, out var record));
        return (session.Player.Wallet.Amount, record.cashAmount);
    }

    [Fact]
    public void A_fresh_store_opened_after_another_keeps_nothing_of_the_first_ones_player()
    {
        var first = Play(Path.Combine(_root, "first"), 60 * 60);
        Assert.True(first.Wallet > 0, "the first session earned nothing");

        // One tick in, the second shopkeeper has picked up nothing: any cash in its record came from the first game.
        var second = Play(Path.Combine(_root, "second"), 1);

        Assert.Equal((0, 0), second);
    }
}
