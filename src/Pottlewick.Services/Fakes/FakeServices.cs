using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Time;
using System.Security.Cryptography;
using Pottlewick.Services.DeepLinks;
using Pottlewick.Services.Purchases;
using Pottlewick.Services.Settings;
using Pottlewick.Services.Urls;

namespace Pottlewick.Services.Fakes;

/// <summary>
/// A full set of fakes with typed access for assertions, and <see cref="Set"/> to hand the game.
/// Nothing here touches the disk, the network or other processes.
/// </summary>
public sealed class FakeServices
{
    // One key pair for every fake store of the process: making an RSA key takes a noticeable moment.
    private static readonly Lazy<RSAParameters> s_storeKey = new(() =>
    {
        using var rsa = RSA.Create(2048);
        return rsa.ExportParameters(includePrivateParameters: true);
    });

    /// <param name="listing">What the fake store sells; null: <see cref="TestListing"/>.</param>
    public FakeServices(IClock? clock = null, ILog? log = null, GameSettings? settings = null, StoreListing? listing = null)
    {
        Clock = clock ?? new ManualClock();
        Log = log ?? new MemoryLog();
        var key = RSA.Create();
        key.ImportParameters(s_storeKey.Value);
        Store = new LocalStore(key, listing ?? TestListing(), Clock, Log) { DeliveryFrames = 1 };

        // The store's key is the build's unless a test gives another.
        settings ??= new GameSettings();
        if (settings.ReceiptPublicKey.Length == 0)
        {
            settings = settings with { ReceiptPublicKey = Store.PublicKey };
        }

        Analytics = new RecordingAnalytics(Clock);
        Notifications = new FakeNotifications(Clock, Log);
        Set = new ServiceSet(
            settings ?? new GameSettings(),
            Haptics,
            Analytics,
            Notifications,
            PublisherSdk,
            Leaderboard,
            Review,
            new UrlOpener(Launcher, Log),
            Keyboard,
            Offline,
            new DeepLinkInbox(Log),
            Device) { Store = Store, Listing = Store.Listing };
    }

    /// <summary>The store, answering after one frame; its ledger is kept in memory.</summary>
    public LocalStore Store { get; }

    public IClock Clock { get; }

    public ILog Log { get; }

    public FakeHaptics Haptics { get; } = new();

    public RecordingAnalytics Analytics { get; }

    public FakeNotifications Notifications { get; }

    public FakePublisherSdk PublisherSdk { get; } = new() { CompleteOnFirstUpdate = true };

    public FakeLeaderboard Leaderboard { get; } = new();

    public FakeReviewService Review { get; } = new();

    /// <summary>What URL opening would have launched.</summary>
    public RecordingProcessLauncher Launcher { get; } = new();

    public ScriptedKeyboard Keyboard { get; } = new();

    public FakeOfflineProbe Offline { get; } = new();

    public FakeDeviceInfo Device { get; } = new();

    public ServiceSet Set { get; }

    /// <summary>Every product of the game at small test prices, under the prefix "test.pottlewick.product.".</summary>
    public static StoreListing TestListing() => new(
        "test.pottlewick.product.",
        "USD",
        [
            ("noads2", 2.99m, "No Ads"), ("oneoffcash2", 4.99m, "Cash Pack"), ("superpackfto2", 9.99m, "Best Deal"),
            ("superstack", 1.99m, "Super Stack"), ("superstack_2", 3.99m, "Super Stack II"), ("superstack_3", 5.99m, "Super Stack III"),
            ("cash_tier_1", 0.29m, "Pile of Cash"), ("cash_tier_2", 1.99m, "Bag of Cash"), ("cash_tier_3", 4.99m, "Sack of Cash"),
            ("cash_tier_4", 6.99m, "Chest of Cash"), ("superpack", 4.99m, "Super Pack"), ("speedboost", 2.99m, "Speed Boost"),
        ]);
}
