/*
 * Opens a real store session with its screens in a temporary folder, for tests that click offers
 * and watch ads. The constructor goes from services to session to screens, and each stage uses the
 * one before it. Run then moves the session and the manual clock on together, and Dispose closes
 * the session before it removes the folder.
 */
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Time;
using Pottlewick.Engine.Ui;
using Pottlewick.Game.Content;
using Pottlewick.Game.Items;
using Pottlewick.Game.Monetisation;
using Pottlewick.Game.Screens;
using Pottlewick.Game.Stores;
using Pottlewick.Services.Ads;
using Pottlewick.Services.Fakes;
using Pottlewick.Services.Settings;

namespace Pottlewick.Game.Tests.Monetisation;

/// <summary>Store 1 as shipped with its screens and an ad network (a scripted fake unless one is given), on the fixed clock.</summary>
public sealed class AdsStore : IDisposable
{
    /// <summary>
    /// A fresh folder per instance keeps the saves and preferences of one test out of another.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "pottlewick-ads-tests", Guid.NewGuid().ToString("N"));

    /// <param name="returning">The installation has had its first three minutes of offers already ("RVFirstTimeUser").</param>
    public AdsStore(IAdNetwork? network = null, bool returning = true)
    {
        Directory.CreateDirectory(_root);
        Clock = new ManualClock(new DateTimeOffset(2026, 12, 24, 12, 0, 0, TimeSpan.Zero));
        Fakes = new FakeServices(Clock, Log, new GameSettings { TestMenuAccessCode = "PaleOrchids-2718" });
        Network = network ?? Fake;
        Fakes.Set.Ads = Network;
        Session = new StoreSession(_root, ContentLocator.Find()!, 1, Fakes.Set, Log, Clock, 1);
        if (returning)
        {
            // Has to be written before the screens are attached, because the offer spawner comes
            // with them.
            Session.Preferences.SetInt(MatRVSpawnerController.FirstTimeUserKey, 1);
        }

        Ui = new UiTree(1920, 1080);
        Ui.Resize(1280, 720);
        Screens = CanvasManager.Attach(Session.Scene!, Ui);
        Run(2);
    }

    public MemoryLog Log { get; } = new();

    public ManualClock Clock { get; }

    public FakeServices Fakes { get; }

    public FakeAdNetwork Fake { get; } = new();

    public IAdNetwork Network { get; }

    public StoreSession Session { get; }

    public UiTree Ui { get; }

    public CanvasManager Screens { get; }

    public BoosterAdsController Boosters => Screens.boosterAdsIntance;

    public MatRVSpawnerController Spawner => Screens.matRVSpawnerInstance!;

    public MyAdsManager Ads => MyAdsManager.instance!;

    public PlayerHumanController Player => Session.Player!;

    public float TimeScale => Session.Host.Time.TimeScale;

    public void Run(int ticks)
    {
        for (int i = 0; i < ticks; i++)
        {
            Session.Step();
            // One tick is 1/60 s for the clock as well, so times read from either agree.
            Clock.Advance(TimeSpan.FromSeconds(1.0 / 60));
        }
    }

    /// <summary>
    /// Rounds to whole ticks: 1.01 s is 60.6 ticks and runs 61.
    /// </summary>
    public void RunSeconds(double seconds) => Run((int)Math.Round(seconds * 60));

    public void Dispose()
    {
        Session.Dispose();
        MyZephyr.ResetVariants();
        try
        {
            // A file still held open may block the delete; leftovers in the temp folder must not
            // fail a test that passed.
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
