using System.Numerics;
using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Frame;
using Pottlewick.Game.Guidance;
using Pottlewick.Game.Items;
using Pottlewick.Game.Shelves;
using Pottlewick.Game.Stores;
using Pottlewick.Game.Tests.Support;

namespace Pottlewick.Game.Tests.Shelves;

/// <summary>
/// Store 1 with the shipped shelf and fridge templates: event bus, catalogue, hub
/// (its first-frame work off), and a "Store" object holding the shelf manager, a test save coordinator
/// (unless left out) and whatever <c>layout</c> places below it. Saves live in a temp folder that a
/// second store over the same <see cref="Root"/> reads again, as after a restart.
/// </summary>
internal sealed class ShelfTestStore : TestStore
{
    private readonly Action<ShelfTestStore>? _layout;
    private readonly bool _withProgress;

    public ShelfTestStore(Action<ShelfTestStore>? layout = null, bool withProgress = true, string? root = null, Action<ShelfTestStore>? beforeLoad = null)
        : base(root)
    {
        _layout = layout;
        _withProgress = withProgress;
        Open(Build, [ContentTemplates("shelves.yaml"), FixtureTemplates("shelf-store.yaml")]);
        beforeLoad?.Invoke(this);
        LoadScene();
        Manager = ShelfManager.instance!;
    }

    public const string SaveFile = "Store1";

    public ShelfManager Manager { get; }

    public SceneObject StoreRoot { get; private set; } = null!;

    /// <summary>The test save coordinator (null when left out).</summary>
    public TestShelfProgress? Progress { get; private set; }

    /// <summary>Amounts an older save carried in the coordinator's record, by shelf index (set in beforeLoad).</summary>
    public List<int> RestoredAmounts { get; } = [];

    /// <summary>Writes a shelf's record as an earlier session would have left it.</summary>
    public void SaveShelf(string name, bool unlocked = true, int amount = 0, bool showArrowOnce = false, string file = SaveFile) =>
        Saves.SetRecord(file, name, new ShelfControllerRecord { isUnlocked = unlocked, shelfAmount = amount, showArrowOnce = showArrowOnce });

    /// <summary>Places a shelf template below the store; only while laying out (before the scene starts).</summary>
    public T AddShelf<T>(string name, MyObjectType kind, string template = "Shelf", Vector3 at = default)
        where T : ShelfController
    {
        var shelf = Place(template, name, at, StoreRoot).GetComponent<T>()!;
        SettingApplier.Apply(shelf, "shelfObjectType", kind);
        return shelf;
    }

    public ShelfController AddShelf(string name, MyObjectType kind = MyObjectType.Tomato, Vector3 at = default) =>
        AddShelf<ShelfController>(name, kind, "Shelf", at);

    public T Add<T>(string name, Vector3 at = default, bool active = true)
        where T : SceneComponent, new()
    {
        var o = Scene.CreateObject(name, StoreRoot, active);
        o.Position = at;
        return o.AddComponent<T>();
    }

    public ShelfController Shelf(string name) => Scene.Find("Store")!.Find(name)!.GetComponent<ShelfController>()!;

    public MyObjectController NewItem(MyObjectType kind) => Hub.GetPooledObject(kind)!;

    /// <summary>A customer takes the top item as customers do: picked up, into its hands, then the mat lowers its count.</summary>
    public MyObjectController? TakeTop(ShelfController shelf, SceneObject hands)
    {
        var mat = shelf.matShelfInstance!;
        var item = mat.GetObject();
        if (item is null)
        {
            return null;
        }

        item.GetPickedUpByPlayer();
        item.Object.SetParent(hands, keepWorldPose: true);
        mat.ReduceInputObject();
        return item;
    }

    private void Build(Scene scene)
    {
        var particles = new string[(int)Particletype.Confetti + 1];
        Array.Fill(particles, "");
        particles[(int)Particletype.Big] = "Puff";
        StoreBuilder.Hub(scene, new GameManager { testing = true, particleList = particles }, ItemsTestStore.ShippedCatalogue());
        StoreRoot = scene.CreateObject("Store");
        StoreRoot.AddComponent<ShelfManager>();
        if (_withProgress)
        {
            Progress = StoreRoot.AddComponent(new TestShelfProgress { amounts = RestoredAmounts });
        }

        _layout?.Invoke(this);
    }
}
