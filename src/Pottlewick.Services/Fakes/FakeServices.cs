using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Time;
using Pottlewick.Services.DeepLinks;
using Pottlewick.Services.Settings;
using Pottlewick.Services.Urls;

namespace Pottlewick.Services.Fakes;

/// <summary>
/// A full set of fakes with typed access for assertions, and <see cref="Set"/> to hand the game.
/// Nothing here touches the disk, the network or other processes.
/// </summary>
public sealed class FakeServices
{
    public FakeServices(IClock? clock = null, ILog? log = null, GameSettings? settings = null)
    {
        Clock = clock ?? new ManualClock();
        Log = log ?? new MemoryLog();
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
            Device);
    }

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
}
