using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Scenes;
using Pottlewick.Engine.Storage;
using Pottlewick.Engine.Time;
using Pottlewick.Game.Content;
using Pottlewick.Game.Frame;
using Pottlewick.Game.Guidance;
using Pottlewick.Game.Items;
using Pottlewick.Services.Fakes;

namespace Pottlewick.Game.Tests.Support;

/// <summary>
/// A store scene for item, pool and hub tests: a headless host on a manual clock, a save store and a
/// preference store in a fresh temp folder, fake services, and a scene holding the event bus, the item
/// catalogue (read from the shipped content) and the hub. Everything installed is removed on dispose.
/// </summary>
internal sealed class ItemsTestStore : IDisposable
{
    private static ItemDefinition[]? s_catalogue;

    public ItemsTestStore(int sceneIndex = 1, string sceneName = "Store_1", Action<ItemsTestStore>? beforeLoad = null)
    {
        Root = Path.Combine(Path.GetTempPath(), "pottlewick-items-tests", Guid.NewGuid().ToString("N"));
        DataDir = Path.Combine(Root, "data");
        Directory.CreateDirectory(DataDir);
        Host = new GameHost(Log, Clock);
        Services = new FakeServices(Clock, Log);
        InstallStores();
        beforeLoad?.Invoke(this);
        Host.Catalog.Register(sceneIndex, sceneName, Build);
        Scene = Host.LoadScene(sceneIndex)!;
        Hub = GameManager.instance!;
        Catalogue = MyObjectManager.instance!;
    }

    public string Root { get; }

    public string DataDir { get; }

    public MemoryLog Log { get; } = new();

    public ManualClock Clock { get; } = new(new DateTimeOffset(2026, 3, 14, 15, 0, 0, TimeSpan.Zero));

    public GameHost Host { get; }

    public FakeServices Services { get; }

    public SaveStore Saves { get; private set; } = null!;

    public PreferenceStore Preferences { get; private set; } = null!;

    public Scene Scene { get; }

    public GameManager Hub { get; }

    public MyObjectManager Catalogue { get; }

    /// <summary>The hub runs its first-frame work (welcome-back check, catalogue listening) unless false.</summary>
    public bool HubTesting { get; set; } = true;

    /// <summary>The shipped item catalogue, read once per test run.</summary>
    public static ItemDefinition[] ShippedCatalogue()
    {
        if (s_catalogue is null)
        {
            var folder = ContentLocator.Find() ?? throw new InvalidOperationException("content folder not found");
            s_catalogue = ItemCatalogueReader.ReadFile(Path.Combine(folder, "items.yaml"), new ContentReport());
        }

        return s_catalogue;
    }

    /// <summary>New save and preference stores over the same folder, as after a restart.</summary>
    public void InstallStores()
    {
        Saves = new SaveStore(DataDir, Log);
        Preferences = new PreferenceStore(DataDir, Log);
        GamePlatform.Install(Services.Set, Saves, Preferences);
    }

    public MyObjectManager NewCatalogue()
    {
        var o = Scene.CreateObject("Catalogue2", active: false);
        o.AddComponent(new MyObjectManager()).SetDefinitions(ShippedCatalogue());
        o.SetActive(true);
        return o.GetComponent<MyObjectManager>()!;
    }

    public void Step(int frames = 1) => Host.Run(frames);

    public void Dispose()
    {
        GamePlatform.Install(null, null, null);
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    private void Build(Scene scene)
    {
        scene.CreateObject("EventManager").AddComponent<EventManager>();
        var catalogue = scene.CreateObject("MyObjectManager");
        catalogue.AddComponent(new MyObjectManager()).SetDefinitions(ShippedCatalogue());
        scene.CreateObject("GameManager").AddComponent(new GameManager { testing = HubTesting });
    }
}
