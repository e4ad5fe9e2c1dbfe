using System.Numerics;
using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Customers;
using Pottlewick.Game.Frame;
using Pottlewick.Game.Guidance;
using Pottlewick.Game.Items;
using Pottlewick.Game.Mats;
using Pottlewick.Game.Shelves;
using Pottlewick.Game.Stores;

namespace Pottlewick.Game.Tests.Support;

/// <summary>
/// Store 1 with the shipped counter and table templates: event bus, hub with an item
/// pool of the fixture coin, a "Store" object holding the shelf manager (counters go below it), a
/// "Tables" object holding the table manager, and the player (Fixtures/player-store.yaml) standing at
/// <see cref="Away"/>. <c>layout</c> places fixtures while the scene is built; <c>beforeLoad</c> may
/// seed saves.
/// </summary>
internal sealed class CountersTestStore : TestStore
{
    public static readonly Vector3 Away = new(-20, 0, -20);

    private readonly Action<CountersTestStore>? _layout;

    public CountersTestStore(Action<CountersTestStore>? layout = null, Action<CountersTestStore>? beforeLoad = null)
    {
        _layout = layout;
        Open(Build, [ContentTemplates("counters.yaml"), ContentTemplates("tables.yaml"), FixtureTemplates("player-store.yaml")]);
        beforeLoad?.Invoke(this);
        LoadScene();
        var player = Scene.Instantiate("Player")!;
        player.Position = Away;
        Player = player.GetComponent<PlayerHumanController>()!;
        Step();
    }

    public const string SaveFile = "Store1";

    public PlayerHumanController Player { get; }

    public SceneObject StoreRoot { get; private set; } = null!;

    public SceneObject TablesRoot { get; private set; } = null!;

    public TableManager Tables { get; private set; } = null!;

    /// <summary>Places a counter below the shelf manager (while laying out).</summary>
    public CashierController AddCounter(string name, Vector3 at, bool unlocked = true)
    {
        var counter = Place("Counter", name, at, StoreRoot).GetComponent<CashierController>()!;
        counter.isUnlocked = unlocked;
        counter.masterIsUnlocked = unlocked;
        return counter;
    }

    /// <summary>Places a two-seat table below the table manager (while laying out).</summary>
    public TableSeatController AddTable(string name, Vector3 at, bool unlocked = true)
    {
        var table = Place("Table2", name, at, TablesRoot).GetComponent<TableSeatController>()!;
        table.isUnlocked = unlocked;
        table.masterIsUnlocked = unlocked;
        return table;
    }

    /// <summary>Writes a counter's record as an earlier session would have left it.</summary>
    public void SaveCounter(string name, bool unlocked, int desk, bool showArrowOnce = false) =>
        Saves.SetRecord(SaveFile, name, new CashierControllerRecord { isUnlocked = unlocked, cashAmountOnDesk = desk, showArrowOnce = showArrowOnce });

    /// <summary>A one-off customer pays <paramref name="amount"/> at <paramref name="counter"/>, the till manned for the moment by a worker flag.</summary>
    public void Pay(CashierController counter, int amount, Vector3 from)
    {
        var customer = Scene.CreateObject("Payer").AddComponent<TestQueueCustomer>();
        customer.Join(counter);
        bool manned = counter.isCashierWorkerExisted;
        counter.CashierWorkerIsHere(null);
        Assert.True(counter.ReceivePayment(customer, amount, from));
        if (!manned)
        {
            counter.CashierWorkerIsAway();
        }
    }

    public void MovePlayerTo(Vector3 at) => Player.Object.Position = at;

    private void Build(Scene scene)
    {
        StoreBuilder.Hub(scene, new GameManager { testing = true }, pool: new MyObjectPool { prefab = "Coin" });
        StoreRoot = scene.CreateObject("Store");
        StoreRoot.AddComponent<ShelfManager>();
        TablesRoot = scene.CreateObject("Tables");
        Tables = TablesRoot.AddComponent<TableManager>();
        _layout?.Invoke(this);
    }
}
