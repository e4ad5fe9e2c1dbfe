using System.Numerics;
using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Customers;
using Pottlewick.Game.Items;
using Pottlewick.Game.Mats;

namespace Pottlewick.Game.Shelves;

/// <summary>
/// The store's directory of shelves, counters and trash bins, all of which are its children. Customers
/// find the shelf of a kind and the counter to pay at here; shelvers find their shelves and the nearest
/// bin. It sits beside the save coordinator (<see cref="progress"/>), which restores and keeps the shelf
/// amounts. Reached through <see cref="instance"/>, set on creation.
/// </summary>
public class ShelfManager : SceneComponent
{
    /// <summary>A counter at or above this fill is passed over when one below it exists.</summary>
    public const float CashierFullFill = 0.75f;

    [ThreadStatic]
    private static ShelfManager? s_instance;

    /// <summary>Recording a video: customers pick any shelf of their kind at random, not the first.</summary>
    public bool isForCPIVideo;

    /// <summary>Every shelf below the manager, inactive ones included, in hierarchy order.</summary>
    public List<ShelfController> shelfList = [];

    /// <summary>The counters below the manager that were active on creation.</summary>
    public List<CashierController> cashierList = [];

    /// <summary>The trash bins below the manager that were active on creation.</summary>
    public List<TrashBinController> trashBinList = [];

    // Scratch lists, reused so lookups make no garbage.
    private readonly List<ShelfController> _matchingShelves = [];
    private readonly List<CashierController> _scratchCashiers = [];
    private readonly List<TrashBinController> _scratchBins = [];

    private IShelfProgress? _progress;

    /// <summary>The manager of the store created last.</summary>
    public static ShelfManager? instance => s_instance is { IsDestroyed: false } ? s_instance : null;

    /// <summary>The save coordinator on the same object, or null while the store has none.</summary>
    public IShelfProgress? progress
    {
        get
        {
            if (_progress is SceneComponent { IsDestroyed: true })
            {
                _progress = null;
            }

            return _progress ??= Object.GetComponent<IShelfProgress>();
        }
        set => _progress = value;
    }

    /// <summary>The first shelf of the kind (a random one of them when recording a video), or null when the store has none.</summary>
    public ShelfController? GetShelfControllerForObjectType(MyObjectType objectType)
    {
        if (!isForCPIVideo)
        {
            foreach (var shelf in shelfList)
            {
                if (!shelf.IsDestroyed && shelf.shelfObjectType == objectType)
                {
                    return shelf;
                }
            }

            return null;
        }

        _matchingShelves.Clear();
        foreach (var shelf in shelfList)
        {
            if (!shelf.IsDestroyed && shelf.shelfObjectType == objectType)
            {
                _matchingShelves.Add(shelf);
            }
        }

        return _matchingShelves.Count == 0 ? null : _matchingShelves[Random.Range(0, _matchingShelves.Count)];
    }

    /// <summary>A shelf of the kind exists and is unlocked (the first one; see <see cref="GetShelfControllerForObjectType"/>).</summary>
    public bool IsShelfUnlocked(MyObjectType objectType) => GetShelfControllerForObjectType(objectType) is { isUnlocked: true };

    /// <summary>Gathers every shelf below the manager again (inactive included) and returns them.</summary>
    public List<ShelfController> GetShelfList()
    {
        shelfList.Clear();
        Object.GetComponentsInChildren(shelfList, includeInactive: true);
        return shelfList;
    }

    /// <summary>
    /// The counter a customer at <paramref name="customerPosition"/> should pay at: the nearest unlocked
    /// counter less than three-quarters full (the first of equals). When every unlocked counter is that
    /// full, the first unlocked counter of the list — never a locked one, whose queue would hold customers
    /// for good. Null when the store has no unlocked counter.
    /// </summary>
    public CashierController? GetCashier(Vector3 customerPosition)
    {
        CashierController? nearest = null;
        CashierController? firstUnlocked = null;
        float best = float.MaxValue;
        foreach (var c in cashierList)
        {
            if (c.IsDestroyed || !c.masterIsUnlocked)
            {
                continue;
            }

            firstUnlocked ??= c;
            if (c.GetCashierCapacity() >= CashierFullFill)
            {
                continue;
            }

            float d = Vector3.DistanceSquared(c.Object.Position, customerPosition);
            if (d < best)
            {
                best = d;
                nearest = c;
            }
        }

        return nearest ?? firstUnlocked;
    }

    /// <summary>The nearest bin that is active in the scene; the first of the list when none is; null without bins.</summary>
    public TrashBinController? GetClosestTrashBin(Vector3 workerPosition)
    {
        TrashBinController? nearest = null;
        float best = float.MaxValue;
        foreach (var bin in trashBinList)
        {
            if (bin.IsDestroyed || !bin.Object.ActiveInHierarchy)
            {
                continue;
            }

            float d = Vector3.DistanceSquared(bin.Object.Position, workerPosition);
            if (d < best)
            {
                best = d;
                nearest = bin;
            }
        }

        return nearest ?? (trashBinList.Count > 0 ? trashBinList[0] : null);
    }

    protected override void OnCreated()
    {
        s_instance = this;
        GetShelfList();
        for (int i = 0; i < shelfList.Count; i++)
        {
            // The save coordinator numbers them the same way; numbering here too lets a store without
            // one keep its shelves apart.
            shelfList[i].shelfIndex = i;
        }

        _scratchCashiers.Clear();
        Object.GetComponentsInChildren(_scratchCashiers, includeInactive: false);
        cashierList.Clear();
        cashierList.AddRange(_scratchCashiers);
        _scratchBins.Clear();
        Object.GetComponentsInChildren(_scratchBins, includeInactive: false);
        trashBinList.Clear();
        trashBinList.AddRange(_scratchBins);
    }

    protected override void OnDestroyed()
    {
        if (s_instance == this)
        {
            s_instance = null;
        }
    }
}
