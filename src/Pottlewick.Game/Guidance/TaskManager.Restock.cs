using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Items;
using Pottlewick.Game.Mats;
using Pottlewick.Game.Production;
using Pottlewick.Game.Shelves;

namespace Pottlewick.Game.Guidance;

/// <summary>
/// A wallet short of the next mat, no coins waiting on a counter, and a shelf sold out: the money comes from
/// stocking it again, so the arrow leads there — to the shelf while the shopkeeper carries its goods, to where
/// the rest goes while his hands are full of something else (the dishwasher, the bin), else to a producer of
/// them that has some ready. (Customers buy nothing from an empty shelf, and a newcomer who only follows
/// the arrow would otherwise wait on the mat for ever.)
/// </summary>
public sealed partial class TaskManager
{
    private readonly List<ShelfController> _shelves = [];
    private readonly List<FactoryController> _producers = [];
    private readonly List<MatController> _takers = [];
    private readonly List<Pottlewick.Game.Customers.CashierController> _tills = [];

    private SceneObject? RestockTarget(PlayerHumanController player)
    {
        _shelves.Clear();
        Scene.FindComponents(_shelves, includeInactive: false);
        ShelfController? empty = null;
        foreach (var s in _shelves)
        {
            if (s.isUnlocked && s.Object.ActiveInHierarchy && s.shelfAmount == 0 && s.matShelfInstance is not null
                && (empty is null || s.numberOfCustomersInShelf > empty.numberOfCustomersInShelf))
            {
                empty = s;
            }
        }

        if (empty is null)
        {
            return null;
        }

        var other = MyObjectType.NumberOfTypes;
        foreach (var item in player.carryingObjectList)
        {
            if (item.IsDestroyed)
            {
                continue;
            }

            if (item.myObjectType == empty.shelfObjectType)
            {
                return empty.matShelfInstance!.Object;
            }

            other = item.myObjectType;
        }

        // Hands full of something else (the dirty plates of the table lesson): where that goes first — the
        // dishwasher for plates, the bin for goods with nowhere else to go.
        if (other != MyObjectType.NumberOfTypes)
        {
            return TakerOf(other);
        }

        _producers.Clear();
        Scene.FindComponents(_producers, includeInactive: false);
        foreach (var f in _producers)
        {
            if (f.Object.ActiveInHierarchy && f.outputObjectTypeToProduce == empty.shelfObjectType && f.matOutputInstance is { } output && output.Object.ActiveInHierarchy && output.GetOutputAmount() > 0)
            {
                return output.Object;
            }
        }

        return null;
    }

    // A customer waiting at a counter nobody mans: the till, where the money is.
    private SceneObject? WaitingTill()
    {
        _tills.Clear();
        Scene.FindComponents(_tills, includeInactive: false);
        foreach (var c in _tills)
        {
            if (c.Object.ActiveInHierarchy && c.customerAgentList.Count > 0 && c.cashierMat is { } till)
            {
                return till;
            }
        }

        return null;
    }

    private SceneObject? TakerOf(MyObjectType kind)
    {
        _takers.Clear();
        Scene.FindComponents(_takers, includeInactive: false);
        SceneObject? bin = null;
        foreach (var m in _takers)
        {
            if (!m.Object.ActiveInHierarchy || m is MatShelfController || !m.CheckSlot(kind))
            {
                continue;
            }

            if (m is not MatTrashController)
            {
                return m.Object;
            }

            bin ??= m.Object;
        }

        return bin;
    }
}
