using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Time;
using Pottlewick.Engine.Ui;
using Pottlewick.Game.Content;
using Pottlewick.Game.Items;
using Pottlewick.Game.Monetisation;
using Pottlewick.Game.Screens;
using Pottlewick.Game.Stores;
using Pottlewick.Services.Fakes;

namespace Pottlewick.Game.Tests.Monetisation;

/// <summary>
/// Store 1 as shipped with its screens, the purchasing manager and the fake local store (it answers one
/// frame after being asked), the outside services updated every frame as the window does.
/// </summary>
public sealed class ShopStore : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "pottlewick-shop-tests", Guid.NewGuid().ToString("N"));

    public ShopStore(DateTimeOffset? now = null, Action<string>? seed = null)
    {
        Directory.CreateDirectory(_root);
        seed?.Invoke(_root);
        Clock = new ManualClock(now ?? new DateTimeOffset(2026, 12, 24, 12, 0, 0, TimeSpan.Zero));
        Fakes = new FakeServices(Clock, Log);
        Session = new StoreSession(_root, ContentLocator.Find()!, 1, Fakes.Set, Log, Clock, 1);
        Ui = new UiTree(1920, 1080);
        Ui.Resize(1280, 720);
        Screens = CanvasManager.Attach(Session.Scene!, Ui);
        Run(3);
    }

    public string Root => _root;

    public MemoryLog Log { get; } = new();

    public ManualClock Clock { get; }

    public FakeServices Fakes { get; }

    public StoreSession Session { get; }

    public UiTree Ui { get; }

    public CanvasManager Screens { get; }

    public PurchasingManager Purchases => PurchasingManager.instance!;

    public PlayerHumanController Player => Session.Player!;

    public void Run(int ticks)
    {
        for (int i = 0; i < ticks; i++)
        {
            Fakes.Set.Update();
            Session.Step();
            Clock.Advance(TimeSpan.FromSeconds(1.0 / 60));
        }
    }

    /// <summary>Clicks the button named <paramref name="name"/> as the pointer would, then lets the store answer.</summary>
    public void Click(string name)
    {
        var button = Ui.Find<Button>(name) ?? throw new InvalidOperationException($"no button {name}");
        Assert.True(button.Click(), $"{name} did not take the click");
        Run(3);
    }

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
