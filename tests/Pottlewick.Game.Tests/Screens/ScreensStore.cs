/*
 * Builds a complete store session in its own temporary folder, with fake services and a manual
 * clock, and attaches the screen coordinator to a UI tree. Tests drive it through Run and
 * RunSeconds, which step the session and move the clock together, and then inspect Screens, Ui,
 * Player or Fakes. Dispose ends the session before it removes the folder.
 */
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Time;
using Pottlewick.Engine.Ui;
using Pottlewick.Game.Content;
using Pottlewick.Game.Items;
using Pottlewick.Game.Screens;
using Pottlewick.Game.Stores;
using Pottlewick.Services.Fakes;
using Pottlewick.Services.Settings;

namespace Pottlewick.Game.Tests.Screens;

/// <summary>Store 1 as shipped with its screen coordinator drawing into a headless UI of the window's layout size.</summary>
public sealed class ScreensStore : IDisposable
{
    /// <summary>
    /// The random last part keeps tests that run at the same time, or folders left behind, from
    /// sharing saves.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "pottlewick-screens-tests", Guid.NewGuid().ToString("N"));

    public ScreensStore(Action<string>? seed = null)
    {
        Directory.CreateDirectory(_root);
        // Seeding comes before the session is created, so files it writes are there when the
        // session starts on the folder.
        seed?.Invoke(_root);
        Clock = new ManualClock(new DateTimeOffset(2026, 12, 24, 12, 0, 0, TimeSpan.Zero));
        Fakes = new FakeServices(Clock, Log, new GameSettings
        {
            TestMenuAccessCode = "PaleOrchids-2718",
            SupportEmail = "support@example.com",
            PrivacyPolicyUrl = "https://www.example.com/pottlewick/privacy",
        });
        Session = new StoreSession(_root, ContentLocator.Find()!, 1, Fakes.Set, Log, Clock, 1);
        Ui = new UiTree(1920, 1080);
        Ui.Resize(1280, 720);
        Screens = CanvasManager.Attach(Session.Scene!, Ui);
        // These ticks put the clock 1/30 second past noon before a test begins.
        Run(2);
    }

    public MemoryLog Log { get; } = new();

    public ManualClock Clock { get; }

    public FakeServices Fakes { get; }

    public StoreSession Session { get; }

    public UiTree Ui { get; }

    public CanvasManager Screens { get; }

    public PlayerHumanController Player => Session.Player!;

    /// <summary>Runs whole ticks of the fixed clock, the game's clock following.</summary>
    public void Run(int ticks)
    {
        for (int i = 0; i < ticks; i++)
        {
            Session.Step();
            Clock.Advance(TimeSpan.FromSeconds(1.0 / 60));
        }
    }

    /// <summary>
    /// Rounding turns a product such as 1.1 × 60, which floating point may leave slightly off, into
    /// 66 whole ticks.
    /// </summary>
    public void RunSeconds(double seconds) => Run((int)Math.Round(seconds * 60));

    /// <summary>Cash in the wallet, shown at once.</summary>
    public void GiveCash(int amount) => Player.Wallet.Credit(amount, CashReason.CashMat);

    public void Dispose()
    {
        Session.Dispose();
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
