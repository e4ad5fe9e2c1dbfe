using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Content;
using Pottlewick.Game.Frame;
using Pottlewick.Game.Items;
using Pottlewick.Game.Stores;

namespace Pottlewick.Game.Tests.Support;

/// <summary>
/// A store scene for item, pool and hub tests: the event bus, the item catalogue (read from the shipped
/// content) and the hub. <c>beforeLoad</c> runs once the saves are open, before the scene is built.
/// </summary>
internal sealed class ItemsTestStore : TestStore
{
    private static ItemDefinition[]? s_catalogue;

    public ItemsTestStore(int sceneIndex = 1, string sceneName = "Store_1", Action<ItemsTestStore>? beforeLoad = null)
    {
        Open(Build, [], sceneIndex, sceneName);
        beforeLoad?.Invoke(this);
        LoadScene();
        Catalogue = MyObjectManager.instance!;
    }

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

    public MyObjectManager NewCatalogue()
    {
        var o = Scene.CreateObject("Catalogue2", active: false);
        o.AddComponent(new MyObjectManager()).SetDefinitions(ShippedCatalogue());
        o.SetActive(true);
        return o.GetComponent<MyObjectManager>()!;
    }

    private void Build(Scene scene) => StoreBuilder.Hub(scene, new GameManager { testing = HubTesting }, ShippedCatalogue());
}
