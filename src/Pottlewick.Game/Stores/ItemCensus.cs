using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Customers;
using Pottlewick.Game.Frame;
using Pottlewick.Game.Items;
using Pottlewick.Game.Mats;
using Pottlewick.Game.Production;

namespace Pottlewick.Game.Stores;

/// <summary>
/// Counts the store's pooled items that are neither back in the pool (switched off) nor held anywhere in
/// the world: on a mat (output, input, shelf, plate and cash mats) or in a harvester truck's bed, in a
/// carrier's stack or a customer's basket, inside a producer, or on its way to one of those (moving: a coin flying onto a pile or to the
/// wallet, which switches it off when it lands). A census taken twice, a second apart, that finds the same
/// item unheld and still both times, in the same use (not handed out again by the pool in between), has
/// found an item the game lost. Destroyed items count as lost.
/// </summary>
public sealed class ItemCensus
{
    private readonly HashSet<MyObjectController> _held = [];
    private readonly Dictionary<MyObjectController, int> _unheldBefore = [];
    private readonly List<MatController> _inputs = [];
    private readonly List<MatOutputController> _outputs = [];
    private readonly List<MatTruckOuput> _truckBeds = [];
    private readonly List<PlayerController> _carriers = [];
    private readonly List<MatCustomer> _baskets = [];
    private readonly List<FactoryController> _producers = [];
    private readonly List<BoxController> _boxes = [];
    private readonly List<ThiefCashAgentController> _thieves = [];

    /// <summary>Items the pool has made.</summary>
    public int Made { get; private set; }

    /// <summary>Items switched off, free in the pool.</summary>
    public int InPool { get; private set; }

    /// <summary>Items held in the world.</summary>
    public int Held { get; private set; }

    /// <summary>Takes a census; returns the items found unheld now that were also unheld at the previous census.</summary>
    public int Take(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        CollectHolders(scene);
        var pool = scene.FindComponent<MyObjectPool>(includeInactive: true);
        var tweens = scene.Host.Tweens;
        Made = InPool = Held = 0;
        int lost = 0;
        var unheldNow = new Dictionary<MyObjectController, int>();
        if (pool is null)
        {
            return 0;
        }

        foreach (var item in pool.managed_list)
        {
            Made++;
            if (item.IsDestroyed || item.Object.IsDestroyed)
            {
                lost++;
                continue;
            }

            if (!item.Object.ActiveInHierarchy)
            {
                InPool++;
            }
            else if (_held.Contains(item) || tweens.IsTweening(item.Object))
            {
                Held++;
            }
            else
            {
                unheldNow[item] = item.HandOuts;
                if (_unheldBefore.TryGetValue(item, out int use) && use == item.HandOuts)
                {
                    lost++;
                }
            }
        }

        _unheldBefore.Clear();
        foreach (var (item, use) in unheldNow)
        {
            _unheldBefore[item] = use;
        }
        return lost;
    }

    private void CollectHolders(Scene scene)
    {
        _held.Clear();
        scene.FindComponents(_inputs, includeInactive: true);
        foreach (var m in _inputs)
        {
            AddAll(m.ObjectInputList);
        }

        scene.FindComponents(_outputs, includeInactive: true);
        foreach (var m in _outputs)
        {
            AddAll(m.myObjectList);
            Add(m.cashTempObj);
        }

        // A harvester's crops ride in its truck's bed until they are unloaded onto the output mat.
        scene.FindComponents(_truckBeds, includeInactive: true);
        foreach (var bed in _truckBeds)
        {
            AddAll(bed.myObjectList);
        }

        scene.FindComponents(_carriers, includeInactive: true);
        foreach (var c in _carriers)
        {
            AddAll(c.carryingObjectList);
            Add(c.pickUpObjectController);
        }

        scene.FindComponents(_baskets, includeInactive: true);
        foreach (var b in _baskets)
        {
            AddAll(b.objectInputList);
        }

        scene.FindComponents(_boxes, includeInactive: true);
        foreach (var b in _boxes)
        {
            AddAll(b.objectInputList);
        }

        // Coins a thief has taken are his until he drops them or leaves.
        scene.FindComponents(_thieves, includeInactive: true);
        foreach (var t in _thieves)
        {
            AddAll(t.carryingObjectList);
        }

        scene.FindComponents(_producers, includeInactive: true);
        foreach (var p in _producers)
        {
            Add(p.outputObject);
            if (p is FactoryInputProduceController converter)
            {
                Add(converter.inputObject);
            }

            // Machines and stations of several ingredients hold one of each while they work.
            switch (p)
            {
                case FactoryInputManual station:
                    for (int i = 0; i < 3; i++)
                    {
                        Add(station.HeldInput(i));
                    }

                    break;
                case FactoryQuadInputController quad:
                    Add(quad.inputObject_2);
                    Add(quad.inputObject_3);
                    Add(quad.inputObject_4);
                    break;
                case FactoryTripleInputController triple:
                    Add(triple.inputObject_2);
                    Add(triple.inputObject_3);
                    break;
                case FactoryDualInputController dual:
                    Add(dual.inputObject_2);
                    break;
                default:
                    break;
            }

            if (p is FactoryDishwasher washer)
            {
                AddAll(washer.slidingPlates);
            }
        }
    }

    private void AddAll(List<MyObjectController>? items)
    {
        if (items is null)
        {
            return;
        }

        foreach (var i in items)
        {
            Add(i);
        }
    }

    private void Add(MyObjectController? item)
    {
        if (item is not null)
        {
            _held.Add(item);
        }
    }
}
