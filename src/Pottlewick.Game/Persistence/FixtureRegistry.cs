using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Customers;
using Pottlewick.Game.Items;
using Pottlewick.Game.Mats;
using Pottlewick.Game.Production;
using Pottlewick.Game.Shelves;

namespace Pottlewick.Game.Persistence;

/// <summary>
/// Who is in the store: every producer, shelf, counter and unlock mat below the store's root, numbered in
/// hierarchy order, which producers and shelves are unlocked, and the kinds customers may ask for because
/// both a producer and a shelf of the kind are unlocked. It sits beside the save coordinator, which fills
/// it and tells it of unlocks; workers and customers ask it. It counts nothing and saves nothing.
/// </summary>
public sealed class FixtureRegistry : SceneComponent, ICustomerDemandSource
{
    public readonly List<FactoryController> factoryList = [];
    public readonly List<ShelfController> shelfList = [];
    public readonly List<CashierController> cashierDeskList = [];
    public readonly List<MatActivateController> matActivateList = [];

    /// <summary>Producers and shelves unlocked, in order of unlocking (kind order after a rebuild).</summary>
    public readonly List<FactoryController> factoryUnlockedList = [];
    public readonly List<ShelfController> shelfUnlockedList = [];

    /// <summary>Kinds with both an unlocked producer and an unlocked shelf: what customers may ask for.</summary>
    public readonly List<MyObjectType> workerShelfObjectDemandAvailableList = [];

    /// <summary>The demand list as customers read it.</summary>
    public IReadOnlyList<MyObjectType> DemandableKinds => GetObjectDemandAvailableList();

    public bool IsProducerUnlockedFor(MyObjectType kind) => IsFactoryUnlocked(kind);

    /// <summary>
    /// Takes the producers and counters below <paramref name="root"/> and the shelves of the shelf manager
    /// (those below the root without one), active or not, and numbers each kind 0, 1, 2… in that order.
    /// </summary>
    public void GatherFixtures(SceneObject root, ShelfManager? shelfManager)
    {
        ArgumentNullException.ThrowIfNull(root);
        factoryList.Clear();
        root.GetComponentsInChildren(factoryList, includeInactive: true);
        shelfList.Clear();
        if (shelfManager is not null)
        {
            shelfList.AddRange(shelfManager.GetShelfList());
        }
        else
        {
            root.GetComponentsInChildren(shelfList, includeInactive: true);
        }

        cashierDeskList.Clear();
        root.GetComponentsInChildren(cashierDeskList, includeInactive: true);
        for (int i = 0; i < factoryList.Count; i++)
        {
            factoryList[i].factoryIndex = i;
        }

        for (int i = 0; i < shelfList.Count; i++)
        {
            shelfList[i].shelfIndex = i;
        }

        for (int i = 0; i < cashierDeskList.Count; i++)
        {
            cashierDeskList[i].cashierIndex = i;
        }
    }

    /// <summary>The unlock mats below <paramref name="root"/> (the progression table makes them late), numbered in hierarchy order.</summary>
    public void GatherMats(SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        matActivateList.Clear();
        root.GetComponentsInChildren(matActivateList, includeInactive: true);
        for (int i = 0; i < matActivateList.Count; i++)
        {
            matActivateList[i].matActivateIndex = i;
        }
    }

    /// <summary>The unlocked lists from the producers' and shelves' own flags, and the demand list from them.</summary>
    public void RebuildUnlockedLists()
    {
        factoryUnlockedList.Clear();
        foreach (var f in factoryList)
        {
            if (f.isUnlocked)
            {
                factoryUnlockedList.Add(f);
            }
        }

        shelfUnlockedList.Clear();
        foreach (var s in shelfList)
        {
            if (s.isUnlocked)
            {
                shelfUnlockedList.Add(s);
            }
        }

        UpdateObjectDemandList();
    }

    /// <summary>Lists a freshly unlocked producer (once) and lets its kind become demandable when a shelf of it is unlocked.</summary>
    public void ListUnlocked(FactoryController factory)
    {
        ArgumentNullException.ThrowIfNull(factory);
        if (!factoryUnlockedList.Contains(factory))
        {
            factoryUnlockedList.Add(factory);
        }

        var kind = factory.outputObjectTypeToProduce;
        if (!workerShelfObjectDemandAvailableList.Contains(kind) && IsShelfUnlocked(kind))
        {
            workerShelfObjectDemandAvailableList.Add(kind);
        }
    }

    /// <summary>Lists a freshly unlocked shelf (once) and lets its kind become demandable when a producer makes it.</summary>
    public void ListUnlocked(ShelfController shelf)
    {
        ArgumentNullException.ThrowIfNull(shelf);
        if (!shelfUnlockedList.Contains(shelf))
        {
            shelfUnlockedList.Add(shelf);
        }

        var kind = shelf.shelfObjectType;
        if (!workerShelfObjectDemandAvailableList.Contains(kind) && IsFactoryUnlocked(kind))
        {
            workerShelfObjectDemandAvailableList.Add(kind);
        }
    }

    public bool IsFactoryUnlocked(MyObjectType objectType)
    {
        foreach (var f in factoryUnlockedList)
        {
            if (f.outputObjectTypeToProduce == objectType)
            {
                return true;
            }
        }

        return false;
    }

    public bool IsShelfUnlocked(MyObjectType objectType)
    {
        foreach (var s in shelfUnlockedList)
        {
            if (s.shelfObjectType == objectType)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The demand list, rebuilt from the unlocked lists when it is empty.</summary>
    public List<MyObjectType> GetObjectDemandAvailableList()
    {
        if (workerShelfObjectDemandAvailableList.Count == 0)
        {
            UpdateObjectDemandList();
        }

        return workerShelfObjectDemandAvailableList;
    }

    /// <summary>Every kind, in kind order, that has both an unlocked producer and an unlocked shelf.</summary>
    public void UpdateObjectDemandList()
    {
        workerShelfObjectDemandAvailableList.Clear();
        for (int k = 0; k < (int)MyObjectType.NumberOfTypes; k++)
        {
            var kind = (MyObjectType)k;
            if (IsFactoryUnlocked(kind) && IsShelfUnlocked(kind))
            {
                workerShelfObjectDemandAvailableList.Add(kind);
            }
        }
    }

    /// <summary>The first shelf of the kind, or none.</summary>
    public ShelfController? GetShelfFor(MyObjectType myObjectType)
    {
        foreach (var s in shelfList)
        {
            if (s.shelfObjectType == myObjectType)
            {
                return s;
            }
        }

        return null;
    }

    /// <summary>Appends every producer making one of the kinds: kinds in list order, producers in index order.</summary>
    public void AssignFactorySourceListFor(List<FactoryController> list, IReadOnlyList<MyObjectType> objectTypeList)
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentNullException.ThrowIfNull(objectTypeList);
        foreach (var kind in objectTypeList)
        {
            foreach (var f in factoryList)
            {
                if (f.outputObjectTypeToProduce == kind)
                {
                    list.Add(f);
                }
            }
        }
    }

    /// <summary>As <see cref="AssignFactorySourceListFor"/>, only producers of either type.</summary>
    public void AssignFactoryDropOffListFor(List<FactoryController> list, IReadOnlyList<MyObjectType> objectTypeList, FactoryType factoryType, FactoryType secondFactoryType)
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentNullException.ThrowIfNull(objectTypeList);
        foreach (var kind in objectTypeList)
        {
            foreach (var f in factoryList)
            {
                if (f.outputObjectTypeToProduce == kind && (f.factoryType == factoryType || f.factoryType == secondFactoryType))
                {
                    list.Add(f);
                }
            }
        }
    }

    /// <summary>
    /// The store's completion: manual producers weigh 2 (their capacity level, which stops at 2), machines 6
    /// (speed and capacity levels), each unlock mat 1 (paid). A manual station once weighed 3 for a level it
    /// can never reach, so a store with a kitchen could never be finished.
    /// </summary>
    public (int Total, int Progress) Completion()
    {
        int total = 0;
        int progress = 0;
        foreach (var f in factoryList)
        {
            if (f.factoryType == FactoryType.Manual)
            {
                total += 2;
                progress += f.currentFactoryLevel;
            }
            else if (f.factoryType == FactoryType.Machine)
            {
                total += 6;
                progress += f.currentFactorySpeedLevel + f.currentFactoryLevel;
            }
        }

        foreach (var m in matActivateList)
        {
            total++;
            if (m.isCompletedAndShouldBeTurnedOff)
            {
                progress++;
            }
        }

        return (total, progress);
    }

    /// <summary>The smallest price among the live unpaid unlock mats; 0 when there is none.</summary>
    public int CheapestLiveMatPrice()
    {
        int v = 0;
        foreach (var m in matActivateList)
        {
            if (m.isUnlocked && !m.isCompletedAndShouldBeTurnedOff && m.progressType != ProgressType.Completed && (v <= 0 || m.GetPrice() < v))
            {
                v = m.GetPrice();
            }
        }

        return v;
    }
}
