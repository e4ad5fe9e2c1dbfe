using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Customers;
using Pottlewick.Game.Items;
using Pottlewick.Game.Mats;
using Pottlewick.Game.Production;

namespace Pottlewick.Game.Workers;

/// <summary>
/// The cleaner: whenever a diner stands up its seat's plate mat joins the cleaner's queue; the cleaner walks
/// to each queued seat in turn, takes its dirty plates (taking the last one frees the seat), and carries them
/// to the dishwasher once the queue is done or its stack is full, then rests at its card. It walks, rests,
/// levels, boosts, saves and is hired as a porter does (it is counted with the shelf workers), but its stack
/// follows the carrier's own rule and it carries nothing but dirty plates.
/// <para>
/// The dishwasher washes in batches and takes no plate while one runs (its rack's <see cref="MatController.CheckSlot"/>
/// says so): the cleaner waits beside it rather than piling plates past its rack. A store without a
/// dishwasher leaves the cleaner resting with its plates until one exists. Paused, it finishes taking what it
/// holds to the dishwasher and rests; the seats keep queueing and it clears them once resumed.
/// </para>
/// </summary>
public class PlayerWorkerCleanerController : PlayerWorkerAgentController, ITableCleaner
{
    /// <summary>Every table plate mat of the store.</summary>
    public List<MatOutputTable> matOutputTableList { get; } = [];

    /// <summary>Plate mats waiting to be cleared, in the order their diners stood up (a mat may be queued twice).</summary>
    public List<MatOutputTable> availableTableList { get; } = [];

    /// <summary>The plate mat being cleared.</summary>
    public MatOutputTable? matTableOutputInstance;

    /// <summary>The store's dishwasher, whose rack takes the plates.</summary>
    public FactoryController? dishwasher;

    /// <summary>Where the cleaner stands to load the dishwasher.</summary>
    public SceneObject? dishwasherWorkerSlot;

    public bool IsCleanerUnlocked => isUnlocked && !IsDestroyed;

    public int TablesWaiting => availableTableList.Count + (myCurrentState is WorkerState.PickingUp or WorkerState.DroppingOff ? 1 : 0);

    /// <summary>Capacity: the carrier's own rule, 3 + the stack level, 7 from level 4.</summary>
    public override void UpdateWorkerStack()
    {
        currentStackLevel = Math.Max(0, currentStackLevel);
        carryingLimit = currentStackLevel >= 4 ? 7 : currentStackLevel + 3;
    }

    /// <summary>Dirty plates, while hired.</summary>
    public override IReadOnlyList<MyObjectType> GetResponsibilityObjectTypes()
    {
        var kinds = ResponsibilityScratch;
        kinds.Clear();
        if (isUnlocked)
        {
            kinds.Add(MyObjectType.Plate_Dirty);
        }

        return kinds;
    }

    /// <summary>A diner stood up from the seat of <paramref name="plateMat"/>: queued, and the cleaner sets off at once unless busy.</summary>
    public void AddTableToClean(MatOutputTable plateMat) => AddTableSlotToTheList(plateMat);

    /// <summary>Queues <paramref name="matTableInstance"/>; a cleaner neither taking nor delivering plates chooses its next job at once.</summary>
    public void AddTableSlotToTheList(MatOutputTable matTableInstance)
    {
        ArgumentNullException.ThrowIfNull(matTableInstance);
        availableTableList.Add(matTableInstance);
        if (myCurrentState is not (WorkerState.PickingUp or WorkerState.DroppingOff or WorkerState.JustBorn) && !isWorkerPaused)
        {
            NewPickUpLogic();
        }
    }

    /// <summary>The cleaner rests where its card lies; without one where it stands, which then becomes its rest place.</summary>
    public void SetRestArea(SceneObject restAreaTransform) => SetWorkerRestArea(restAreaTransform);

    /// <summary>The store's plate mats and its dishwasher (the first producer that washes dirty plates).</summary>
    public override void CheckOnFactorySourceAndDropOffList()
    {
        if (Progress is not { } progress)
        {
            return;
        }

        matOutputTableList.Clear();
        progress.Object.GetComponentsInChildren(matOutputTableList, includeInactive: true);
        if (dishwasher is { IsDestroyed: false })
        {
            return;
        }

        dishwasher = null;
        foreach (var f in progress.Registry.factoryList)
        {
            if (!f.IsDestroyed && f.GetFactoryInputObjectType() == MyObjectType.Plate_Dirty)
            {
                dishwasher = f;
                break;
            }
        }

        dishwasherWorkerSlot = dishwasher?.GetInputWorkerSlot();
        if (isUnlocked)
        {
            QueueSeatsLeftWithPlates();
        }
    }

    // Seats whose diners left before the cleaner was hired (or before the store reopened) hold plates
    // nobody would ever ask it to clear; they are queued in store order.
    private void QueueSeatsLeftWithPlates()
    {
        foreach (var mat in matOutputTableList)
        {
            if (mat.GetOutputAmount() > 0 && mat.tableSlotInstance is TableSlotController { seatedCustomer: null } && !availableTableList.Contains(mat))
            {
                availableTableList.Add(mat);
            }
        }
    }

    /// <summary>The next queued seat, else the dishwasher with what it holds, else rest.</summary>
    public override void NewPickUpLogic()
    {
        if (isWorkerPaused)
        {
            if (carryingCount > 0 && dishwasher is not null)
            {
                NewDropOffLogic();
            }
            else
            {
                GoToRestAndWaitForAJob();
            }

            return;
        }

        var next = NextQueuedTable();
        if (next is null)
        {
            if (carryingCount > 0 && dishwasher is not null)
            {
                NewDropOffLogic();
            }
            else
            {
                GoToRestAndWaitForAJob();
            }

            return;
        }

        GoToTable(next);
    }

    /// <summary>To the dishwasher's loading place with the plates; with none carried, the next job. No dishwasher: rest, trying again later.</summary>
    public override void NewDropOffLogic()
    {
        LeaveSeat();
        if (carryingCount == 0)
        {
            NewPickUpLogic();
            return;
        }

        if (dishwasher is not { IsDestroyed: false } washer || washer.GetMatInput(MyObjectType.Plate_Dirty) is not { } rack)
        {
            GoToRestAndWaitForAJob();
            return;
        }

        matInputInstance = rack;
        SetDropTarget(rack);
        var place = GetDropOffPlace() ?? washer.Object;
        GoToDestination(WorkerState.DroppingOff, place.Position with { Y = 0 });
    }

    public override SceneObject? GetDropOffPlace() => dishwasher?.GetInputWorkerSlot();

    /// <summary>The stack is full.</summary>
    public override bool DonePickingUp() => carryingCount >= carryingLimit;

    /// <summary>Clears the current seat as it goes to rest.</summary>
    public override void GoToRestAndWaitForAJob()
    {
        if (myCurrentState != WorkerState.GoingToRest)
        {
            LeaveSeat();
        }

        base.GoToRestAndWaitForAJob();
    }

    /// <summary>At a seat: one plate each pick-up beat; an empty mat sends the cleaner on to the next seat, else to the dishwasher.</summary>
    protected override void AtProducer()
    {
        if (waitTimerBeforeCheckingForPickUpAgain > 0)
        {
            waitTimerBeforeCheckingForPickUpAgain -= Dt;
            return;
        }

        if (DonePickingUp())
        {
            NewDropOffLogic();
            return;
        }

        if (matTableOutputInstance is not { } mat)
        {
            NewPickUpLogic();
            return;
        }

        if (mat.GetObject() is { } plate)
        {
            currentPickUpRateForOutputMat += Dt;
            if (currentPickUpRateForOutputMat >= pickupRate && !isPickingUpAnimating)
            {
                currentPickUpRateForOutputMat = 0;

                // Removing the last plate frees the seat.
                mat.RemoveLastObject();
                PickUp(plate);
                stuckTimer = 0;
            }

            KeepStill();
            return;
        }

        matTableOutputInstance = null;
        if (!isWorkerPaused && NextQueuedTable() is { } next)
        {
            GoToTable(next);
        }
        else
        {
            NewDropOffLogic();
        }
    }

    /// <summary>At the dishwasher: one plate each drop-off beat while its rack takes plates; otherwise it waits for the batch to end.</summary>
    protected override void AtShelf()
    {
        direction = System.Numerics.Vector3.Zero;
        shouldStopMoving = true;
        if (carryingCount == 0)
        {
            NewPickUpLogic();
            return;
        }

        if (HandOverOne())
        {
            stuckTimer = 0;
        }

        KeepStill();
        if (stuckTimer >= maxStuckTimer)
        {
            stuckTimer = 0;
        }
    }

    // Plates left on the seat being left (a full stack, a pause) keep it taken: it is cleared first next time.
    private void LeaveSeat()
    {
        if (matTableOutputInstance is { IsDestroyed: false } left && left.GetOutputAmount() > 0 && !availableTableList.Contains(left))
        {
            availableTableList.Insert(0, left);
        }

        matTableOutputInstance = null;
    }

    // The first queued mat still in the store, taken off the queue.
    private MatOutputTable? NextQueuedTable()
    {
        while (availableTableList.Count > 0)
        {
            var mat = availableTableList[0];
            availableTableList.RemoveAt(0);
            if (!mat.IsDestroyed)
            {
                return mat;
            }
        }

        return null;
    }

    private void GoToTable(MatOutputTable mat)
    {
        if (isIdle)
        {
            navMeshAgent?.Resume();
        }

        matTableOutputInstance = mat;
        matOutputInstance = mat;
        var slot = mat.workerSlot ?? mat.Object;
        GoToDestination(WorkerState.PickingUp, slot.Position with { Y = 0 });
    }
}
