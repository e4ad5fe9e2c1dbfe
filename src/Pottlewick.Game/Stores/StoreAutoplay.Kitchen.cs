using Pottlewick.Game.Items;
using Pottlewick.Game.Mats;
using Pottlewick.Game.Production;

namespace Pottlewick.Game.Stores;

/// <summary>
/// The bot in the kitchen. When a kitchen product is running low on its shelf (or in the station it feeds),
/// the bot works the station that makes it if the station has a set of ingredients, else fetches the
/// ingredient its emptiest mat lacks and carries it to that very mat — not to whichever shelf happens to
/// want the same goods more.
/// </summary>
public sealed partial class StoreAutoplay
{
    /// <summary>Fill of a shelf or an ingredient mat below which the kitchen makes more of what goes there.</summary>
    private const float WantedBelow = 0.75f;

    /// <summary>Fill of an ingredient mat below which the bot fetches more for it.</summary>
    private const float SupplyBelow = 0.5f;

    // The ingredient mat the goods being fetched are for.
    private MatInputController? _kitchenDestination;

    /// <summary>Works a kitchen station or fetches an ingredient for one; true when it set a goal.</summary>
    private bool KitchenWork(bool handsFree)
    {
        if (StationToWork() is { matAction: { } action })
        {
            Set(Goal.Station, action, action.playerPositionTransform?.Position ?? action.Object.Position);
            return true;
        }

        if (handsFree && KitchenSupply(out var destination, out int room) is { } source)
        {
            _kitchenDestination = destination;
            _want = Math.Min(_player.carryingLimit, _player.carryingCount + room);
            Set(Goal.Fetch, source, source.Object.Position);
            return true;
        }

        return false;
    }

    /// <summary>The ingredient mat the carried goods were fetched for, while it still takes one of them.</summary>
    private MatInputController? KitchenDelivery()
    {
        if (_kitchenDestination is not { } mat)
        {
            return null;
        }

        var list = _player.carryingObjectList;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is { } item && mat.Object.ActiveInHierarchy && mat.CheckSlot(item.myObjectType))
            {
                return mat;
            }
        }

        _kitchenDestination = null;
        return null;
    }

    /// <summary>A kitchen station worth working now: a set of ingredients (or a frozen cycle), room for the product, and the product wanted.</summary>
    private FactoryInputManual? StationToWork()
    {
        for (int i = 0; i < _producers.Count; i++)
        {
            if (_producers[i] is FactoryInputManual { isUnlocked: true, matAction: { } mat } station && mat.Object.ActiveInHierarchy
                && !station.isWorkerPresent && !HasWorkingCook(station) && (station.isInProduction || station.EveryInputHolds())
                && HasRoom(station) && Wanted(station.outputObjectTypeToProduce))
            {
                return station;
            }
        }

        return null;
    }

    // A station with a hired cook on duty is the cook's, even while it is still walking there.
    private static bool HasWorkingCook(FactoryInputManual station) =>
        station.workerKitchenhandInstance is Workers.WorkerKitchenhandController { isUnlocked: true, isWorkerPaused: false } cook && cook.Object.ActiveInHierarchy;

    /// <summary>Working a station is done when no cycle runs and none can start.</summary>
    private static bool StationWorked(FactoryInputManual station, bool arrived) =>
        arrived && !station.isInProduction && (!station.EveryInputHolds() || !HasRoom(station));

    // The output to fetch a kitchen ingredient from: for the emptiest ingredient mat of a kitchen machine or
    // station whose product is wanted and which has room to make it.
    private MatOutputController? KitchenSupply(out MatInputController? destination, out int room)
    {
        destination = null;
        room = 0;
        MatOutputController? best = null;
        float bestFill = SupplyBelow;
        for (int i = 0; i < _producers.Count; i++)
        {
            var p = _producers[i];
            if (!p.isUnlocked || InputsOf(p) == 0 || !HasRoom(p) || !Wanted(p.outputObjectTypeToProduce) || HasWorkingFeeder(p))
            {
                continue;
            }

            for (int n = 0; n < InputsOf(p); n++)
            {
                if (InputOf(p, n, out var kind) is not { objectTypeReq: > 0 } input || !input.Object.ActiveInHierarchy)
                {
                    continue;
                }

                float fill = (float)input.GetCurrentProgress() / input.objectTypeReq;
                if (fill < bestFill && FullestOutputOf(kind) is { } from)
                {
                    bestFill = fill;
                    best = from;
                    destination = input;
                    room = input.objectTypeReq - input.GetCurrentProgress();
                }
            }
        }

        return best;
    }

    // Is the kitchen product running low on a shelf, or on a station's ingredient mat?
    private bool Wanted(MyObjectType kind)
    {
        for (int i = 0; i < _shelves.Count; i++)
        {
            var s = _shelves[i];
            if (s.isUnlocked && s.shelfObjectType == kind && s.shelfMaxAmount > 0 && s.GetShelfCurrentCapacity() < WantedBelow)
            {
                return true;
            }
        }

        for (int i = 0; i < _producers.Count; i++)
        {
            for (int n = 0; _producers[i].isUnlocked && n < InputsOf(_producers[i]); n++)
            {
                if (InputOf(_producers[i], n, out var k) is { objectTypeReq: > 0 } input && k == kind
                    && (float)input.GetCurrentProgress() / input.objectTypeReq < WantedBelow)
                {
                    return true;
                }
            }
        }

        return false;
    }

    private static bool HasRoom(FactoryController p) => p.matOutputInstance?.GetNextOutputSlotController() is not null;

    // The kitchen's machines and stations: those of several ingredients, and the manual ones.
    private static int InputsOf(FactoryController p) => p switch
    {
        FactoryDualInputController m => m.InputCount,
        FactoryInputManual s => s.InputCount,
        _ => 0,
    };

    private static MatInputController? InputOf(FactoryController p, int index, out MyObjectType kind)
    {
        switch (p)
        {
            case FactoryDualInputController m:
                kind = m.InputKind(index);
                return m.InputMat(index);
            case FactoryInputManual s:
                kind = s.InputKind(index);
                return s.InputMat(index);
            default:
                kind = MyObjectType.NumberOfTypes;
                return null;
        }
    }
}
