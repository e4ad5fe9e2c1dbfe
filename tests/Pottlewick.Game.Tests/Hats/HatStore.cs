/*
 * Builds a playable store for the hat tests: a session on a temporary folder, with a hand-driven
 * clock, fake services and the screens attached to a UI tree. The constructor loads the session
 * and steps it a few ticks, so a test starts with the scene and screens in place. Tests then open
 * the shop, press hats by name and read the results, with time moving only through Run. Dispose
 * ends the session and resets the variants before it removes a folder the store made itself.
 */
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Time;
using Pottlewick.Engine.Ui;
using Pottlewick.Game.Content;
using Pottlewick.Game.Hats;
using Pottlewick.Game.Items;
using Pottlewick.Game.Monetisation;
using Pottlewick.Game.Screens;
using Pottlewick.Game.Stores;
using Pottlewick.Services.Fakes;

namespace Pottlewick.Game.Tests.Hats;

/// <summary>
/// Store 1 as shipped with its screens and a scripted ad network, saving into <see cref="Root"/>; a second store over
/// the same root is the same installation after a restart.
/// </summary>
public sealed class HatStore : IDisposable
{
    private readonly bool _ownsRoot;

    public HatStore(string? root = null, Engine.Storage.IStorageFileSystem? fileSystem = null)
    {
        // Dispose deletes the folder only if it was made here, so a root passed in survives for
        // the next store over it.
        _ownsRoot = root is null;
        Root = root ?? NewRoot();
        Directory.CreateDirectory(Root);
        Clock = new ManualClock(new DateTimeOffset(2026, 12, 24, 12, 0, 0, TimeSpan.Zero));
        Fakes = new FakeServices(Clock, Log);
        // Has to happen before the session is built, because the setup is handed this same service
        // set.
        Fakes.Set.Ads = Fake;
        Session = new StoreSession(new StoreSetup(Root, Fakes.Set, Log) { ContentFolder = ContentLocator.Find()!, Store = 1, Clock = Clock, Seed = 1, FileSystem = fileSystem });
        Session.Load();
        Ui = new UiTree(1920, 1080);
        Ui.Resize(1280, 720);
        Screens = CanvasManager.Attach(Session.Scene!, Ui);
        Run(3);
    }

    public string Root { get; }

    /// <summary>A data directory of its own, for stores that restart over it (the caller deletes it).</summary>
    public static string NewRoot() => Path.Combine(Path.GetTempPath(), "pottlewick-hat-tests", Guid.NewGuid().ToString("N"));

    public MemoryLog Log { get; } = new();

    public ManualClock Clock { get; }

    public FakeServices Fakes { get; }

    public FakeAdNetwork Fake { get; } = new();

    public StoreSession Session { get; }

    public UiTree Ui { get; }

    public CanvasManager Screens { get; }

    /// <summary>
    /// Read through a static, so it is not tied to this object's Session.
    /// </summary>
    public HatManager Hats => HatManager.instance!;

    public PlayerHumanController Player => Session.Player!;

    public CustomiseScreenController Shop => Screens.hatShopObj!;

    public int IndexOf(HatName name)
    {
        for (int i = 0; i < Hats.hatList.Count; i++)
        {
            if (Hats.hatList[i].hatNameForPreference == name)
            {
                return i;
            }
        }

        throw new InvalidOperationException($"no hat {name}");
    }

    public HatController Hat(HatName name) => Hats.hatList[IndexOf(name)];

    /// <summary>
    /// Relies on the shop's holders being in the same order as hatList.
    /// </summary>
    public HatHolderController Holder(HatName name) => Shop.hatHolderControllers[IndexOf(name)];

    public void OpenShop()
    {
        Assert.True(Screens.OnPressHatButton());
        Run(2);
    }

    /// <summary>Presses a hat's button as the pointer would; false when it did not take the press.</summary>
    public bool Press(HatName name)
    {
        bool took = Ui.Find<Button>("HatHolder" + IndexOf(name).ToString(System.Globalization.CultureInfo.InvariantCulture))!.Click();
        Run(3);
        return took;
    }

    public void Run(int ticks)
    {
        for (int i = 0; i < ticks; i++)
        {
            // Services update before the session steps, and the clock moves last, so the first
            // tick runs at the start time and 60 ticks add about one second.
            Fakes.Set.Update();
            Session.Step();
            Clock.Advance(TimeSpan.FromSeconds(1.0 / 60));
        }
    }

    public void Dispose()
    {
        Session.Dispose();
        MyZephyr.ResetVariants();
        if (_ownsRoot)
        {
            try
            {
                Directory.Delete(Root, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
