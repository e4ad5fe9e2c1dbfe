using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Items;
using Pottlewick.Game.Production;
using Pottlewick.Game.Shelves;

namespace Pottlewick.Game.Workers;

/// <summary>A porter's job choice: which shelf, which producer, where to drop, when to bin and when to rest.</summary>
public partial class PlayerWorkerAgentController
{
    // ---- Job choice ----

    /// <summary>Fills the shelf and producer lists from the store when the scene gave none.</summary>
    public virtual void CheckOnFactorySourceAndDropOffList()
    {
        if (responsibleObjectTypeList.Length == 0 || Progress is not { } progress)
        {
            return;
        }

        if (shelfList.Count == 0)
        {
            foreach (var kind in responsibleObjectTypeList)
            {
                if (progress.Registry.GetShelfFor(kind) is { } shelf && !shelfList.Contains(shelf))
                {
                    shelfList.Add(shelf);
                }
            }
        }

        if (factorySourceList.Count == 0)
        {
            progress.Registry.AssignFactorySourceListFor(factorySourceList, responsibleObjectTypeList);
        }
    }

    /// <summary>
    /// The shelf customers need most: among its unlocked shelves that need stocking and whose kind an
    /// unlocked producer can give now, the highest demand ratio, the later shelf on ties. Nothing when no
    /// shelf qualifies or the winner has no room.
    /// </summary>
    public virtual ShelfController? DecideDemandToFill()
    {
        ShelfController? best = null;
        float bestRatio = 0f;
        foreach (var shelf in shelfList)
        {
            if (shelf.IsDestroyed || !shelf.isUnlocked || shelf.workerShouldSkip || FindTheProduceFactoryFor(shelf.shelfObjectType) is null)
            {
                continue;
            }

            float ratio = shelf.GetDemandRatio();
            if (ratio >= bestRatio)
            {
                bestRatio = ratio;
                best = shelf;
            }
        }

        return best is null || best.GetShelfRemainingSpot() <= 0 ? null : best;
    }

    /// <summary>
    /// The unlocked producers of <paramref name="objectType"/> in source order; the answer is the one not
    /// to be skipped with the most goods waiting (the first of equals), or nothing.
    /// </summary>
    public FactoryController? FindTheProduceFactoryFor(MyObjectType objectType)
    {
        availableFactoryList.Clear();
        pickupIndex = -1;
        int most = -1;
        foreach (var f in factorySourceList)
        {
            if (f.IsDestroyed || !f.isUnlocked || f.outputObjectTypeToProduce != objectType)
            {
                continue;
            }

            availableFactoryList.Add(f);
            int waiting = f.matOutputInstance?.GetOutputAmount() ?? 0;
            if (!f.pickUpWorkerShouldSkip && waiting > most)
            {
                most = waiting;
                pickupIndex = availableFactoryList.Count - 1;
            }
        }

        if (pickupIndex < 0)
        {
            pickupIndex = 0;
            return null;
        }

        return availableFactoryList[pickupIndex];
    }

    /// <summary>Chooses the next job: the shelf and its producer, and walks there; otherwise rests.</summary>
    public virtual void NewPickUpLogic()
    {
        if (!isWorkerPaused && carryingCount > 0)
        {
            // Goods left over (no bin took them): they are delivered before anything new is fetched.
            NewDropOffLogic();
            return;
        }

        var shelf = isWorkerPaused ? null : DecideDemandToFill();
        var factory = shelf is null ? null : FindTheProduceFactoryFor(shelf.shelfObjectType);
        shelfToDropOff = shelf;
        factoryToPickUpFrom = factory;
        matInputInstance = shelf?.matShelfInstance;
        if (shelf is null || factory is null || factory.pickUpWorkerShouldSkip)
        {
            GoToRestAndWaitForAJob();
            return;
        }

        agentToAllowOnObjectType = shelf.shelfObjectType;
        var slot = factory.GetOutputWorkerSlot();
        if (!slot.ActiveInHierarchy)
        {
            return;
        }

        matOutputInstance = factory.matOutputInstance;
        GoToDestination(WorkerState.PickingUp, slot.Position);
    }

    /// <summary>Walks to the drop place with what it carries; with nothing carried, chooses the next job.</summary>
    public virtual void NewDropOffLogic()
    {
        if (carryingCount == 0)
        {
            NewPickUpLogic();
            return;
        }

        var place = GetDropOffPlace();
        if (place is null || !place.ActiveInHierarchy || matInputInstance is null)
        {
            // Nowhere to take the goods (no shelf of the kind, or a locked one): they go in the bin.
            GoToTrashBin();
            return;
        }

        SetDropTarget(matInputInstance);
        GoToDestination(WorkerState.DroppingOff, place.Position with { Y = 0 });
    }

    /// <summary>The chosen shelf's worker place; else that of the first shelf of the carried kind. It also sets the drop mat.</summary>
    public virtual SceneObject? GetDropOffPlace()
    {
        var shelf = shelfToDropOff;
        if (shelf is null && carryingObjectList.Count > 0)
        {
            var kind = carryingObjectList[0].myObjectType;
            foreach (var s in shelfList)
            {
                if (!s.IsDestroyed && s.shelfObjectType == kind)
                {
                    shelf = s;
                    break;
                }
            }
        }

        shelfToDropOff = shelf;
        matInputInstance = shelf?.matShelfInstance;
        return shelf?.workerSlot;
    }

    /// <summary>To the nearest active trash bin. Without one the worker keeps its goods and rests, trying again later.</summary>
    public virtual void GoToTrashBin()
    {
        var bin = shelfManagerInstance?.GetClosestTrashBin(Object.Position);
        if (bin is null || !bin.Object.ActiveInHierarchy || bin.matTrash is not { } mat || !mat.Object.ActiveInHierarchy)
        {
            GoToRestAndWaitForAJob();
            return;
        }

        trashBin = bin;
        matInputInstance = mat;
        SetDropTarget(mat);
        GoToDestination(WorkerState.GoToTrashBin, (bin.workerSlot ?? bin.Object).Position with { Y = 0 });
    }

    /// <summary>Clears the job and walks to the rest place; without one it stops where it is. Nothing when already resting.</summary>
    public virtual void GoToRestAndWaitForAJob()
    {
        if (myCurrentState == WorkerState.GoingToRest)
        {
            return;
        }

        shelfToDropOff = null;
        factoryToPickUpFrom = null;
        matOutputInstance = null;
        agentToAllowOnObjectType = MyObjectType.NumberOfTypes;
        currentIdleTimer = 0;
        _restTurned = false;
        var rest = restPosition is { IsDestroyed: false } r ? r.Position with { Y = 0 } : Object.Position;
        GoToDestination(WorkerState.GoingToRest, rest, jitter: false);
    }

    /// <summary>The stack holds as much as the shelf has room for, or is full.</summary>
    public virtual bool DonePickingUp() =>
        carryingCount >= carryingLimit || (shelfToDropOff is { } s && carryingCount >= s.GetShelfRemainingSpot());

    public virtual bool IsDropOffFull() => shelfToDropOff is { } s && s.shelfMaxAmount > 0 && s.shelfAmount >= s.shelfMaxAmount;

    public virtual bool ShouldWorkerWait() => shelfToDropOff is { numberOfCustomersInShelf: > 0 };
}
