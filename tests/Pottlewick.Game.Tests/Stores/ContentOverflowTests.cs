/*
 * Runs store 1 from a temporary copy of the shipped content in which one price or reward has been
 * made huge. Each case copies the content, edits one file, lets the autoplayer run the store, then
 * checks the mat price, the wallet and the log. The session is disposed when the test method ends,
 * before Dispose removes the folder it worked in.
 */
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Time;
using Pottlewick.Game.Content;
using Pottlewick.Game.Mats;
using Pottlewick.Game.Stores;
using Pottlewick.Services.Fakes;

namespace Pottlewick.Game.Tests.Stores;

/// <summary>Prices and rewards no store would ask: the store still opens and plays, and nothing throws.</summary>
public sealed class ContentOverflowTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "pottlewick-overflow-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // DirectoryNotFoundException is an IOException too, so a case that failed before creating
        // the folder still ends with its own error.
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>The file changed, the text found and its replacement.</summary>
    [Theory]
    [InlineData("stores/store1.csv", "\"PlantTomato\",3,", "\"PlantTomato\",1073741824,")]
    [InlineData("stores/store1.csv", "\"PlantTomato\",3,", "\"PlantTomato\",2147483647,")]
    [InlineData("stores/store1.csv", "\"PlantTomato\",3,", "\"PlantTomato\",99999999999,")]
    [InlineData("items.yaml", "kind: Tomato, rewardPrize: 2,", "kind: Tomato, rewardPrize: 2000000000,")]
    [InlineData("items.yaml", "kind: Tomato, rewardPrize: 2,", "kind: Tomato, rewardPrize: 1e38,")]
    public void A_runaway_price_or_reward_is_bounded_and_the_store_plays_on(string file, string find, string replace)
    {
        var shipped = ContentLocator.Find()!;
        var content = Path.Combine(_root, "content");
        foreach (var f in Directory.GetFiles(shipped, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(content, Path.GetRelativePath(shipped, f));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(f, target);
        }

        string path = Path.Combine(content, file);
        // Replace changes nothing when the text is absent, so the find strings must match the
        // shipped files character for character.
        File.WriteAllText(path, File.ReadAllText(path).Replace(find, replace, StringComparison.Ordinal));

        var log = new MemoryLog();
        var clock = new ManualClock();
        using var session = new StoreSession(Path.Combine(_root, "data"), content, 1, new FakeServices(clock, log).Set, log, clock, 1);
        session.InputSystem.Source = new StoreAutoplay(session.Scene!, session.Player!);
        session.Run(2);
        var first = session.UnlockMats.First(m => m.Object.Name == "PlantTomato_MatActivate");
        if (file.EndsWith(".yaml", StringComparison.Ordinal))
        {
            // Let the cheap tomato bed and its shelf open so customers buy the dear tomatoes.
            session.Run(60 * 60 * 6);
        }
        else
        {
            session.Run(60 * 60);
            // Wrapped arithmetic would show here as zero or a negative price: 1073741824 doubled
            // in an int gives -2147483648.
            Assert.InRange(first.objectTypeReq, 1, int.MaxValue);
            Assert.False(first.isCompletedAndShouldBeTurnedOff, "a price past any wallet was paid");
        }

        // Two rewards of 2000000000 added in a wrapping int would give -294967296.
        Assert.True(session.Player!.Wallet.Amount >= 0, $"cash {session.Player.Wallet.Amount}");
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("more than", StringComparison.Ordinal));
        // Doubling int.MaxValue must stop at int.MaxValue instead of wrapping.
        Assert.Equal(int.MaxValue, MatActivateController.MultipliedPrice(int.MaxValue, 2f));
    }
}
