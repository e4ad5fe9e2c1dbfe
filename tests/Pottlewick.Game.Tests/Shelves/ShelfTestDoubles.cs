using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Customers;
using Pottlewick.Game.Items;
using Pottlewick.Game.Shelves;

namespace Pottlewick.Game.Tests.Shelves;

/// <summary>The save coordinator's shelf side: amounts an older save carried, by index, and the shelves registered as unlocked.</summary>
public sealed class TestShelfProgress : SceneComponent, IShelfProgress
{
    public List<int> amounts = [];

    public List<ShelfController> Registered { get; } = [];

    public bool TryGetCarriedShelfAmount(int i, out int amount)
    {
        bool known = i >= 0 && i < amounts.Count;
        amount = known ? amounts[i] : 0;
        return known;
    }

    public void RegisterShelfUnlock(ShelfController inputShelf) => Registered.Add(inputShelf);
}

/// <summary>A counter whose queue fill and unlocked flag are set by the test (no save record is read).</summary>
public sealed class TestCounter : CashierController
{
    public float fill;

    public override void LoadData()
    {
    }

    public override float GetCashierCapacity() => fill;
}

/// <summary>A customer as plain as a shelf needs one: something standing in a queue place.</summary>
public sealed class TestCustomer : SceneComponent
{
}

/// <summary>A shelver that records the kinds it was asked to bring.</summary>
public sealed class TestShelver : SceneComponent, IShelfWorker
{
    public List<MyObjectType> Asked { get; } = [];

    public void Help(MyObjectType inputObjectType) => Asked.Add(inputObjectType);
}
