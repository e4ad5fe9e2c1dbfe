using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Items;
using Pottlewick.Game.Mats;
using Pottlewick.Game.Production;

namespace Pottlewick.Game.Workers;

/// <summary>
/// The farmer: a porter whose drop places are producers instead of shelves. Its responsible kinds name the
/// animals it keeps (the pens making those kinds); it carries their feed from the producers that make it.
/// Of the animals it keeps, the one whose feed is lowest (below full) is fed first, the earlier one on ties;
/// it fetches the kind of feed that made that animal win, never more than the animal has room for, and
/// rests when every animal is full or no feed can be had. A pen short of feed may call it
/// (<see cref="HelpFactoryWith"/>): that pen is served next if it still has room.
/// <para>
/// At the animal it hands the feed over; if the pen will not take more it waits while the pen works, and
/// otherwise throws the rest away (as a chef does).
/// </para>
/// </summary>
public class PlayerWorkerFarmController : PlayerWorkerAgentController, IFactoryWorker
{
    // Pens that asked for feed, with the kind they asked for, oldest first.
    private readonly List<(FactoryController Station, MyObjectType Kind)> _helpRequests = [];

    /// <summary>The producers it feeds.</summary>
    public List<FactoryController> factoryDropOffList { get; } = [];

    /// <summary>The producer being fed now.</summary>
    public FactoryController? factoryToDropOff;

    /// <summary>The feed kind being fetched for <see cref="factoryToDropOff"/>.</summary>
    public MyObjectType dropOffObjectType = MyObjectType.NumberOfTypes;

    public bool IsWorkerActive => isUnlocked && !IsDestroyed && Object.ActiveInHierarchy;

    /// <summary>The kinds of producer it feeds: animals.</summary>
    protected virtual (FactoryType First, FactoryType Second) StationTypes => (FactoryType.Animal, FactoryType.Animal);

    public override void SetWorkerType() => workerType = WorkerType.Farmer;

    protected override void CountHire() => Progress?.IncreaseNumberOfWorkerFarmer();

    /// <summary>Its producers (those of its kinds and types) and, for each in order, the producers of what it consumes.</summary>
    public override void CheckOnFactorySourceAndDropOffList()
    {
        if (Progress is not { } progress)
        {
            return;
        }

        if (factoryDropOffList.Count == 0 && responsibleObjectTypeList.Length > 0)
        {
            var (first, second) = StationTypes;
            progress.Registry.AssignFactoryDropOffListFor(factoryDropOffList, responsibleObjectTypeList, first, second);
        }

        if (factorySourceList.Count == 0)
        {
            foreach (var station in factoryDropOffList)
            {
                // Every kind the producer takes, full or not: the sources are looked up once, so an
                // ingredient whose mat happened to be full at hiring would otherwise never be fetched again.
                if (station is FactoryInputProduceController machine)
                {
                    for (int i = 0; i < machine.InputCount; i++)
                    {
                        AddSourcesOf(machine.InputKind(i), progress.Registry.factoryList);
                    }
                }
                else
                {
                    foreach (var kind in station.GetAllFactoryInputObjectType())
                    {
                        AddSourcesOf(kind, progress.Registry.factoryList);
                    }
                }
            }
        }

        AssignResponsibilitiesToDropOffPlaces();
    }

    private void AddSourcesOf(MyObjectType kind, List<FactoryController> factories)
    {
        foreach (var f in factories)
        {
            if (f.outputObjectTypeToProduce == kind && !factorySourceList.Contains(f))
            {
                factorySourceList.Add(f);
            }
        }
    }

    /// <summary>It is the worker every producer it feeds calls on.</summary>
    public virtual void AssignResponsibilitiesToDropOffPlaces()
    {
        foreach (var station in factoryDropOffList)
        {
            station.assignedWorker = this;
        }
    }

    /// <summary>A producer short of <paramref name="kind"/> asks for it; it is served first at the next job choice.</summary>
    public void HelpFactoryWith(FactoryController factory, MyObjectType kind)
    {
        ArgumentNullException.ThrowIfNull(factory);
        foreach (var r in _helpRequests)
        {
            if (r.Station == factory && r.Kind == kind)
            {
                return;
            }
        }

        _helpRequests.Add((factory, kind));
    }

    /// <summary>
    /// The producer to feed and the kind to fetch. A queued request whose producer is open, not full and has
    /// a source of the kind comes first. Otherwise, over its open producers and each of their inputs with a
    /// source that can give now: the lowest fill below full wins, strictly lower replacing (the earlier wins
    /// ties), and the kind that won it is the one fetched.
    /// </summary>
    public FactoryController? PrioritiseBasedOnDropOffFactory(out MyObjectType kind)
    {
        while (_helpRequests.Count > 0)
        {
            var (station, asked) = _helpRequests[0];
            _helpRequests.RemoveAt(0);
            if (CanFeed(station) && station.GetInputCapacityForObjectType(asked) < 1f && FindTheProduceFactoryFor(asked) is not null)
            {
                kind = asked;
                return station;
            }
        }

        FactoryController? best = null;
        kind = MyObjectType.NumberOfTypes;
        float bestRatio = 1f;
        foreach (var station in factoryDropOffList)
        {
            if (!CanFeed(station))
            {
                continue;
            }

            foreach (var input in station.GetAllFactoryInputObjectType())
            {
                if (input == MyObjectType.NumberOfTypes || FindTheProduceFactoryFor(input) is null)
                {
                    continue;
                }

                float ratio = station.GetInputCapacityForObjectType(input);
                if (ratio < bestRatio)
                {
                    bestRatio = ratio;
                    best = station;
                    kind = input;
                }
            }
        }

        return best;
    }

    /// <summary>
    /// Chooses the producer and its feed, and walks to the feed's producer. With nothing to feed, no feed to
    /// be had or the feed's pick-up place not there yet, it rests and looks again after its idle time.
    /// </summary>
    public override void NewPickUpLogic()
    {
        if (!isWorkerPaused && carryingCount > 0)
        {
            NewDropOffLogic();
            return;
        }

        factoryToPickUpFrom = null;
        shelfToDropOff = null;
        var station = isWorkerPaused ? null : PrioritiseBasedOnDropOffFactory(out dropOffObjectType);
        factoryToDropOff = station;
        var source = station is null ? null : FindTheProduceFactoryFor(dropOffObjectType);
        var slot = source?.GetOutputWorkerSlot();
        if (station is null || source is null || source.pickUpWorkerShouldSkip || slot is null || !slot.ActiveInHierarchy)
        {
            GoToRestAndWaitForAJob();
            return;
        }

        if (isIdle)
        {
            navMeshAgent?.Resume();
        }

        factoryToPickUpFrom = source;
        matOutputInstance = source.matOutputInstance;
        matInputInstance = station.GetMatInput(dropOffObjectType);
        agentToAllowOnObjectType = dropOffObjectType;
        currentMatOutputInstance = null;
        GoToDestination(WorkerState.PickingUp, slot.Position, jitter: false);
    }

    /// <summary>The target producer's drop place; without one, that of the first producer taking the carried kind (it becomes the target).</summary>
    public override SceneObject? GetDropOffPlace()
    {
        var station = factoryToDropOff;
        if (station is null && carryingObjectList.Count > 0)
        {
            var carried = carryingObjectList[0].myObjectType;
            foreach (var f in factoryDropOffList)
            {
                if (!f.IsDestroyed && f.AcceptObject(carried))
                {
                    station = f;
                    dropOffObjectType = carried;
                    break;
                }
            }
        }

        factoryToDropOff = station;
        matInputInstance = station?.GetMatInput(dropOffObjectType);
        return station?.GetInputWorkerSlot();
    }

    /// <summary>The stack is full, or holds what the producer has room for.</summary>
    public override bool DonePickingUp() =>
        carryingCount >= carryingLimit || (factoryToDropOff is { } f && carryingCount >= f.GetRemainingInputSpot(dropOffObjectType));

    /// <summary>A producer that takes nothing more counts as full.</summary>
    public override bool IsDropOffFull() => true;

    /// <summary>Worth waiting at while it works and is not to be skipped: it will soon take more.</summary>
    public override bool ShouldWorkerWait() => factoryToDropOff is { dropOffWorkerShouldSkip: false } f && f.IsCurrentlyInProduction();

    /// <summary>The distinct kinds its unlocked producers make; nothing while not hired.</summary>
    public override IReadOnlyList<MyObjectType> GetResponsibilityObjectTypes()
    {
        var kinds = ResponsibilityScratch;
        kinds.Clear();
        if (!isUnlocked)
        {
            return kinds;
        }

        foreach (var f in factoryDropOffList)
        {
            if (f.isUnlocked && !kinds.Contains(f.outputObjectTypeToProduce))
            {
                kinds.Add(f.outputObjectTypeToProduce);
            }
        }

        return kinds;
    }

    public override void GoToRestAndWaitForAJob()
    {
        if (myCurrentState != WorkerState.GoingToRest)
        {
            factoryToDropOff = null;
        }

        base.GoToRestAndWaitForAJob();
    }

    private static bool CanFeed(FactoryController station) =>
        !station.IsDestroyed && station.isUnlocked && !station.dropOffWorkerShouldSkip && station.GetMatInput(station.GetFirstInput()) is MatController;
}
