using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Time;
using Pottlewick.Services.Analytics;
using Pottlewick.Services.DeepLinks;
using Pottlewick.Services.Device;
using Pottlewick.Services.Haptics;
using Pottlewick.Services.Keyboard;
using Pottlewick.Services.Leaderboard;
using Pottlewick.Services.Notifications;
using Pottlewick.Services.Offline;
using Pottlewick.Services.Purchases;
using Pottlewick.Services.RemoteConfig;
using Pottlewick.Services.Review;
using Pottlewick.Services.Settings;
using Pottlewick.Services.Urls;

namespace Pottlewick.Services;

/// <summary>
/// Every outside service the game calls, handed to it as one bundle. <see cref="Update"/> is the
/// single per-frame entry point that lets asynchronous answers (SDK ready, offline probe, deep links)
/// reach the game on the main loop.
/// </summary>
public sealed partial class ServiceSet(
    GameSettings settings,
    IHaptics haptics,
    IAnalytics analytics,
    ILocalNotifications notifications,
    IPublisherSdk publisherSdk,
    ILeaderboard leaderboard,
    IReviewService review,
    IUrlOpener urls,
    IOnScreenKeyboard keyboard,
    IOfflineProbe offline,
    IDeepLinks deepLinks,
    IDeviceInfo device) : IDisposable
{
    public GameSettings Settings { get; } = settings;

    public IHaptics Haptics { get; } = haptics;

    public IAnalytics Analytics { get; } = analytics;

    public ILocalNotifications Notifications { get; } = notifications;

    public IPublisherSdk PublisherSdk { get; } = publisherSdk;

    public ILeaderboard Leaderboard { get; } = leaderboard;

    public IReviewService Review { get; } = review;

    public IUrlOpener Urls { get; } = urls;

    public IOnScreenKeyboard Keyboard { get; } = keyboard;

    public IOfflineProbe Offline { get; } = offline;

    public IDeepLinks DeepLinks { get; } = deepLinks;

    public IDeviceInfo Device { get; } = device;

    /// <summary>The store purchasing service (on the desktop, the local store); null: nothing can be bought.</summary>
    public IStorePurchasing? Store { get; init; }

    /// <summary>The shop's catalogue: this build's product-id prefix and what the store lists.</summary>
    public StoreListing Listing { get; init; } = new("", "USD", []);

    /// <summary>
    /// The desktop set: files under <paramref name="dataDirectory"/> (already resolved by the caller),
    /// settings from <paramref name="contentDirectory"/>/settings.yaml overridden by the data directory's.
    /// </summary>
    public static ServiceSet CreateDesktop(string dataDirectory, string contentDirectory, IClock clock, ILog log, IRumbleSink? rumble = null)
    {
        // The store first: on a new machine it publishes its key to the data directory's settings.
        var listing = StoreListing.Load(contentDirectory, log);
        var store = LocalStore.Open(dataDirectory, listing, clock, log);
        var settings = SettingsLoader.Load(contentDirectory, dataDirectory, log);
        log.Info($"settings: {settings}");
        var analytics = new JsonlAnalytics(dataDirectory, clock, log);
        Uri? probe = settings.OfflineProbeUrl.Length > 0 ? new Uri(settings.OfflineProbeUrl) : null;
        var notifications = new FileNotifications(dataDirectory, clock, log);
        notifications.DeliverDue();
        return new ServiceSet(
            settings,
            new DesktopHaptics(rumble),
            analytics,
            notifications,
            new LocalPublisherSdk(dataDirectory, analytics, log),
            new LocalLeaderboard(dataDirectory, clock, log),
            new LocalReviewPrompt(dataDirectory, log),
            new UrlOpener(new ProcessLauncher(log), log),
            new TextEntryKeyboard(),
            new HttpOfflineProbe(probe, log),
            new DeepLinkInbox(log),
            new DesktopDeviceInfo()) { Store = store, Listing = listing };
    }

    /// <summary>Once per frame, on the main loop.</summary>
    public void Update()
    {
        PublisherSdk.Update();
        Offline.Update();
        DeepLinks.Update();
        Store?.Update();
    }

    public void Dispose()
    {
        (Offline as IDisposable)?.Dispose();
        (Analytics as IDisposable)?.Dispose();
        (Store as IDisposable)?.Dispose();
    }
}
