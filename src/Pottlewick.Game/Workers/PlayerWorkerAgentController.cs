using System.Numerics;
using Pottlewick.Engine.Navigation;
using Pottlewick.Engine.Scenes;
using Pottlewick.Engine.Storage;
using Pottlewick.Game.Audio;
using Pottlewick.Game.Frame;
using Pottlewick.Game.Items;
using Pottlewick.Game.Mats;
using Pottlewick.Game.Persistence;
using Pottlewick.Game.Production;
using Pottlewick.Game.Shelves;

namespace Pottlewick.Game.Workers;

/// <summary>
/// A porter (or shelver): a hired carrier that keeps its shelves stocked. It picks the shelf of its kinds
/// that customers need most, walks to a producer of that kind, takes no more than the shelf has room for,
/// carries the stack to the shelf and hands it over, throws away what a full shelf will not take unless
/// customers stand there (then it waits), and rests at its unlock mat when nothing needs doing. It walks
/// with a navigation agent and hands goods over by direct reference: it has no trigger volume, so no mat
/// or till ever notices it standing there. Saved: whether it is hired and its two levels.
/// <para>
/// Lifecycle: created (record, kind; a worker not yet hired hides) → first frame after it is shown
/// (shelves and producers, the first job half a second later) → each frame the arrival logic of its state.
/// </para>
/// </summary>
public class PlayerWorkerAgentController : PlayerController, IHiredWorker, IShelfWorker, IAnimatedCarrier
{
    /// <summary>Metres of path left at which the worker counts as there.</summary>
    public const float ArrivalDistance = 1f;

    /// <summary>Seconds after a walk starts before arrival is looked for.</summary>
    public const float JustStartedWalkingDuration = 0.2f;

    /// <summary>Seconds after the first job choice before arrivals count.</summary>
    public const float DetectDistanceDelay = 1f;

    /// <summary>Seconds between being shown (or hired) and the first job choice.</summary>
    public const float FirstJobDelay = 0.5f;

    /// <summary>Seconds after hiring before the hiring sound.</summary>
    public const float UnlockSoundDelay = 1.75f;

    /// <summary>Extra speed, metres per second, of a worker hired while the worker booster runs.</summary>
    public const float HireBoostSpeed = 10f;

    private readonly List<MyObjectType> _kindsScratch = [];
    private readonly List<string> _iconsScratch = [];
    private SavedFields? _saved;
    private Vector3 _spawnPosition;
    private bool _started;
    private bool _restTurned;
    private Action? _jobCompleted;
    private Action? _readyToDetect;
    private Action? _clearJustStarted;
    private Action? _playUnlockSound;

    /// <summary>Name in the worker menu; "Porter" or "Shelver" in it also names its unlock card.</summary>
    [Setting("workerName")]
    public string WorkerNameSetting { get => workerName; init => workerName = value; }

    /// <summary>Capacity icon in the worker menu and on its unlock card.</summary>
    [Setting("workerStackSpriteIcon")]
    public string? WorkerIconSetting { get => workerStackSpriteIcon; init => workerStackSpriteIcon = value; }

    /// <summary>The kinds this worker carries.</summary>
    [Setting]
    public MyObjectType[] responsibleObjectTypeList { get; init; } = [];

    /// <summary>Walking speed by speed level 0–3, metres per second.</summary>
    [Setting]
    public float[] speedByLevel { get; init; } = [9f, 11f, 13f, 15f];

    /// <summary>Seconds at one spot without getting anywhere before the worker thinks again.</summary>
    [Setting]
    public float maxStuckTimer { get; init; } = 2.5f;

    /// <summary>Seconds of rest before the worker looks for a job again.</summary>
    [Setting]
    public float maxIdleTimer { get; init; } = 3.5f;

    /// <summary>Where the worker appears when hired: the marker below it, else where it stands.</summary>
    [Child("SpawnPoint")]
    public WorkerSpawnPoint? workerSpawnPointTransform;

    [Sibling]
    public NavAgent? navMeshAgent;

    [Saved]
    public bool isUnlocked;

    public WorkerState myCurrentState;

    public bool shouldStopMoving;

    /// <summary>Where the current walk goes, before the jitter.</summary>
    public Vector3 targetPos;

    /// <summary>Kind of the last item picked up.</summary>
    public MyObjectType agentCurrentObjectType = MyObjectType.NumberOfTypes;

    /// <summary>Kind being fetched; <see cref="MyObjectType.NumberOfTypes"/> while resting.</summary>
    public MyObjectType agentToAllowOnObjectType = MyObjectType.NumberOfTypes;

    public ShelfManager? shelfManagerInstance;

    public ProgressManager? progressManagerInstance;

    public float stuckTimer;

    /// <summary>Stopped on the spot.</summary>
    public bool isIdle;

    public float currentIdleTimer;

    public float waitTimerBeforeCheckingForPickUpAgain;

    /// <summary>Kinds whose shelves called for help (the chef and the farmer act on it).</summary>
    public List<MyObjectType> helpObjectTypeList = [];

    /// <summary>The shelves this worker stocks.</summary>
    public List<ShelfController> shelfList = [];

    /// <summary>The producers of its kinds, grouped by kind in list order.</summary>
    public List<FactoryController> factorySourceList = [];

    /// <summary>Unlocked producers of the kind now fetched.</summary>
    public List<FactoryController> availableFactoryList = [];

    public int pickupIndex;

    public FactoryController? factoryToPickUpFrom;

    public ShelfController? shelfToDropOff;

    public bool readyToStartDetectingDistance;

    public bool justStartedWalking;

    public string saveFileName = "";

    /// <summary>The unlock mat that hired the worker: where it rests.</summary>
    public SceneObject? restPosition;

    /// <summary>Where items are handed over: the shelf's mat or the trash mat.</summary>
    public MatController? matInputInstance;

    public TrashBinController? trashBin;

    /// <summary>The producer's output mat.</summary>
    public MatOutputController? matOutputInstance;

    public bool isWorkerPaused { get; private set; }

    public int workerIndex { get; set; }

    /// <summary>The worker's walking speed: its level's speed and a running boost.</summary>
    public override float speed => LevelSpeed + BoostExtraSpeed;

    private float LevelSpeed => speedByLevel.Length == 0 ? baseSpeed : speedByLevel[Math.Clamp(currentSpeedLevel, 0, speedByLevel.Length - 1)];

    private float Dt => Time.DeltaTime;

    // ---- Hiring, saving, levels ----

    public override bool GetMatIsUnlocked() => isUnlocked;

    public bool IsUnlocked() => isUnlocked;

    public override void SetWorkerType() => workerType = WorkerType.Shelf;

    public override void UpdateSaveFileName() => saveFileName = GameManager.GetFileSaveName();

    public override void SaveData() => SavedRecords.Save(saveFileName, saveKeyName, _saved ??= new SavedFields(this));

    public override void LoadData()
    {
        SavedRecords.Load(saveFileName, saveKeyName, _saved ??= new SavedFields(this));
        masterIsUnlocked = isUnlocked;
    }

    public override void SetWorkerRestArea(SceneObject matTansform) => restPosition = matTansform;

    public override void UpdateUpgradePrice(int price) => workerPriceForUpgrade = price;

    /// <summary>The unlock mat was paid: the worker appears at its spawn point, is counted and saved, and starts work.</summary>
    public override void ActivateObject(SceneObject? theActivator, float anyDelay)
    {
        isUnlocked = true;
        masterIsUnlocked = true;
        Object.SetActive(true);
        WarpToSpawn();
        if (GameManager.instance?.GetPooledParticleSystem(Particletype.Big) is { } puff)
        {
            puff.Object.Position = Object.Position;
            puff.Play();
        }

        Cancel(nameof(PlayUnlockSound));
        Schedule(nameof(PlayUnlockSound), _playUnlockSound ??= PlayUnlockSound, UnlockSoundDelay);
        Progress?.Workers.JoinRunningBoost(this);
        if (_started)
        {
            OnExtraStart();
        }

        Progress?.IncreaseNumberOfWorkerShelf();
        SaveData();
    }

    /// <summary>Capacity: 3 + the stack level up to level 2; from level 3 on, 6 (the level is held at 3).</summary>
    public override void UpdateWorkerStack()
    {
        currentStackLevel = Math.Clamp(currentStackLevel, 0, 3);
        carryingLimit = currentStackLevel >= 3 ? 6 : 3 + currentStackLevel;
    }

    /// <summary>The speed level is held at 3; the agent walks at the level's speed (and any boost).</summary>
    public void UpdateWorkerSpeed()
    {
        currentSpeedLevel = Math.Clamp(currentSpeedLevel, 0, 3);
        if (navMeshAgent is { } agent)
        {
            agent.Speed = speed;
        }
    }

    public int GetCurrentLevel() => currentStackLevel + currentSpeedLevel;

    /// <summary>One speed level more: a progress step, the effect, the new speed, and the worker and store saved.</summary>
    public void UpgradeSpeed()
    {
        PlayerHumanController.instance?.Progress.CountSteps(1);
        justUpgradeType = UpgradeType.SpeedUpgrade;
        PlayUpgradePS();
        currentSpeedLevel++;
        CheckPlayerUpgrade();
        SaveData();
        Progress?.SaveSceneGame();
    }

    /// <summary>One capacity level more (the carrier's upgrade), then the worker and store saved.</summary>
    public override void UpgradeCarryingLimit()
    {
        base.UpgradeCarryingLimit();
        SaveData();
        Progress?.SaveSceneGame();
    }

    public override void BoostSpeedBy(float extraSpeed, float duration)
    {
        base.BoostSpeedBy(extraSpeed, duration);
        UpdateWorkerSpeed();
    }

    public override void ResumeSpeed()
    {
        base.ResumeSpeed();
        UpdateWorkerSpeed();
    }

    /// <summary>The distinct kinds its unlocked producers make, in source order; nothing while not hired.</summary>
    public IReadOnlyList<MyObjectType> GetResponsibilityObjectTypes()
    {
        _kindsScratch.Clear();
        if (!isUnlocked)
        {
            return _kindsScratch;
        }

        foreach (var f in factorySourceList)
        {
            if (f.isUnlocked && !_kindsScratch.Contains(f.outputObjectTypeToProduce))
            {
                _kindsScratch.Add(f.outputObjectTypeToProduce);
            }
        }

        return _kindsScratch;
    }

    /// <summary>The icons of <see cref="GetResponsibilityObjectTypes"/>.</summary>
    public IReadOnlyList<string> GetResponsibilityIcons()
    {
        var kinds = GetResponsibilityObjectTypes();
        _iconsScratch.Clear();
        foreach (var k in kinds)
        {
            _iconsScratch.Add(MyObjectManager.IconSprite(k));
        }

        return _iconsScratch;
    }

    public void Help(MyObjectType inputObjectType)
    {
        if (!helpObjectTypeList.Contains(inputObjectType))
        {
            helpObjectTypeList.Add(inputObjectType);
        }
    }

    public void AdviseAgentOnObjectPickUp(MyObjectController objectController) => agentCurrentObjectType = objectController.myObjectType;

    // ---- Pause ----

    /// <summary>An empty-handed worker goes to rest at once; one carrying goods delivers them first.</summary>
    public void PauseWorker()
    {
        isWorkerPaused = true;
        if (carryingCount == 0)
        {
            GoToRestAndWaitForAJob();
        }
        else if (myCurrentState == WorkerState.PickingUp)
        {
            NewDropOffLogic();
        }
    }

    /// <summary>Back to work at once.</summary>
    public void ResumeWorker()
    {
        isWorkerPaused = false;
        NewPickUpLogic();
    }

    public bool IsWorkerPaused() => isWorkerPaused;

    // Workers make no haptic pulse and never stand on tills or mats.
    public override void VibrateLight()
    {
    }

    public override void StepOnCashier(Customers.CashierController cashierInstance)
    {
    }

    public override void StepOutOfCashier(Customers.CashierController cashierInstance)
    {
    }

    public override void SteppedOnMat()
    {
    }

    public override void SteppedAway(MatController matController)
    {
    }

    public override void DropOffInput(MyObjectController inputObject) => currentMatInputInstance?.ReceiveInput(inputObject, false);

    public void CheckAnimation(bool changeOfCarrying) => Animation.ShowWalking(!isIdle, carryingCount > 0);

    public override void SynchroniseSpeedAnimation() => Animation.SetFloat("PlayerSpeedMultiplier", speed / 23f);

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

    // ---- Walking ----

    /// <summary>Walks to <paramref name="position"/> (give or take a metre on each axis) in state <paramref name="nextWorkerState"/>.</summary>
    public void GoToDestination(WorkerState nextWorkerState, Vector3 position, bool jitter = true)
    {
        myCurrentState = nextWorkerState;
        targetPos = position;
        stuckTimer = 0;
        isIdle = false;
        shouldStopMoving = false;
        JustStartedWalking();
        if (navMeshAgent is { } agent)
        {
            var to = position;
            if (jitter)
            {
                to += new Vector3(Random.Range(-1f, 1f), 0, Random.Range(-1f, 1f));
            }

            var grid = NavGrid.Of(Scene);
            if (grid is not null && !grid.Contains(to))
            {
                to = position;
            }

            agent.IsStopped = false;
            if (grid is not null && grid.Contains(to) && grid.Contains(Object.Position))
            {
                agent.SetDestination(to);
            }
        }

        CheckAnimation(false);
    }

    public void StopOnTheSpot()
    {
        navMeshAgent?.Stop();
        isIdle = true;
        CheckAnimation(false);
    }

    public void ResumeWorking()
    {
        navMeshAgent?.Resume();
        GoToDestination(myCurrentState, targetPos);
    }

    // ---- Lifecycle ----

    public override void OnExtraAwake()
    {
        _spawnPosition = workerSpawnPointTransform?.Object.Position ?? Object.Position;
        if (!isUnlocked)
        {
            Object.SetActive(false);
        }
    }

    /// <summary>First frame (and on hiring): shelves and producers, the first job half a second later.</summary>
    public override void OnExtraStart()
    {
        _started = true;
        shelfManagerInstance ??= ShelfManager.instance;
        CheckOnFactorySourceAndDropOffList();
        foreach (var shelf in shelfList)
        {
            shelf.assignedWorkerAgent = this;
        }

        Cancel(nameof(JobCompleted));
        Schedule(nameof(JobCompleted), _jobCompleted ??= JobCompleted, FirstJobDelay);
        if (isUnlocked && myCurrentState == WorkerState.JustBorn)
        {
            WarpToSpawn();
        }
    }

    /// <summary>Chooses a job from the next frame on; arrivals count a second later.</summary>
    public void JobCompleted()
    {
        myCurrentState = WorkerState.JobCompleted;
        Cancel(nameof(ReadyToDetect));
        Schedule(nameof(ReadyToDetect), _readyToDetect ??= ReadyToDetect, DetectDistanceDelay);
    }

    /// <summary>Hand-overs are the worker's own: the carrier's mat rhythm does not run.</summary>
    protected override void TickStackRhythm(float deltaTime)
    {
    }

    /// <summary>Flights into a worker's stack have no pop.</summary>
    protected override void FlyIntoStack(MyObjectController item, Vector3 localPos) => item.MoveLocallyForWorker(localPos, this, true);

    protected override void OnTick()
    {
        base.OnTick();
        if (myCurrentState == WorkerState.JobCompleted)
        {
            NewPickUpLogic();
            return;
        }

        if (justStartedWalking || !readyToStartDetectingDistance || navMeshAgent is not { } agent || agent.RemainingDistance > ArrivalDistance)
        {
            return;
        }

        switch (myCurrentState)
        {
            case WorkerState.PickingUp:
                AtProducer();
                break;
            case WorkerState.DroppingOff:
                AtShelf();
                break;
            case WorkerState.GoToTrashBin:
                AtTrashBin();
                break;
            case WorkerState.GoingToRest:
                AtRest();
                break;
        }
    }

    private ProgressManager? Progress =>
        progressManagerInstance is { IsDestroyed: false } p ? p : progressManagerInstance = Scene.FindComponent<ProgressManager>(includeInactive: true);

    private void AtProducer()
    {
        if (waitTimerBeforeCheckingForPickUpAgain > 0)
        {
            waitTimerBeforeCheckingForPickUpAgain -= Dt;
            return;
        }

        if (DonePickingUp() || factoryToPickUpFrom is not { } factory)
        {
            NewDropOffLogic();
            return;
        }

        if (matOutputInstance is not { } mat)
        {
            return;
        }

        if (mat.GetObject() is { } item)
        {
            currentPickUpRateForOutputMat += Dt;
            if (currentPickUpRateForOutputMat >= pickupRate && carryingCount < carryingLimit && !isPickingUpAnimating)
            {
                currentPickUpRateForOutputMat = 0;

                // The item handed out is the one the mat lets go of: its newest.
                mat.RemoveLastObject();
                PickUp(item);
                stuckTimer = 0;
            }

            KeepStill();
            if (stuckTimer >= maxStuckTimer)
            {
                stuckTimer = 0;
                if (factory.pickUpWorkerShouldSkip)
                {
                    // The producer has stopped: what was taken is still wanted on the shelf.
                    NewDropOffLogic();
                }
            }

            return;
        }

        if (availableFactoryList.Count > 1)
        {
            for (int i = pickupIndex + 1; i < availableFactoryList.Count; i++)
            {
                var next = availableFactoryList[i];
                if (next.pickUpWorkerShouldSkip)
                {
                    continue;
                }

                var slot = next.GetOutputWorkerSlot();
                if (!slot.ActiveInHierarchy)
                {
                    continue;
                }

                pickupIndex = i;
                factoryToPickUpFrom = next;
                matOutputInstance = next.matOutputInstance;
                GoToDestination(WorkerState.PickingUp, slot.Position);
                return;
            }

            NewDropOffLogic();
            return;
        }

        if (!factory.pickUpWorkerShouldSkip)
        {
            waitTimerBeforeCheckingForPickUpAgain = factory.GetRemainingProductionTimer();
            KeepStill();
        }
        else
        {
            NewDropOffLogic();
        }
    }

    private void AtShelf()
    {
        direction = Vector3.Zero;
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
        if (stuckTimer < maxStuckTimer)
        {
            return;
        }

        stuckTimer = 0;
        if (AcceptsAnyCarried())
        {
            return;
        }

        // Nothing carried fits: a full shelf with customers at it soon has room; otherwise the goods are
        // thrown away (a shelf of another kind, or a full one nobody is buying from, never takes them).
        if (!(IsDropOffFull() && ShouldWorkerWait()))
        {
            GoToTrashBin();
        }
    }

    private void AtTrashBin()
    {
        if (carryingCount == 0)
        {
            NewPickUpLogic();
            return;
        }

        KeepStill();
        if (HandOverOne())
        {
            stuckTimer = 0;
        }

        if (stuckTimer >= maxStuckTimer)
        {
            stuckTimer = 0;
            NewPickUpLogic();
        }
    }

    private void AtRest()
    {
        if (!_restTurned)
        {
            _restTurned = true;
            StopOnTheSpot();
            Tweens.Rotate(Object, Vector3.Zero, 0.5f);
        }

        currentIdleTimer += Dt;
        if (currentIdleTimer >= maxIdleTimer && !isWorkerPaused)
        {
            currentIdleTimer = 0;

            // Still resting when nothing qualifies: going to rest does nothing for a worker already there.
            NewPickUpLogic();
        }
    }

    /// <summary>Every <see cref="PlayerController.dropOffRate"/> seconds one carried item goes to the drop mat; true when one did.</summary>
    private bool HandOverOne()
    {
        currentDropOffRateForInputMat += Dt;
        if (currentDropOffRateForInputMat < dropOffRate)
        {
            return false;
        }

        currentDropOffRateForInputMat = 0;
        int before = carryingCount;
        DropOff();
        if (carryingCount < before && carryingCount == 0)
        {
            CheckAnimation(true);
        }

        return carryingCount < before;
    }

    private bool AcceptsAnyCarried()
    {
        if (matInputInstance is not { } mat)
        {
            return false;
        }

        foreach (var item in carryingObjectList)
        {
            if (mat.CheckSlot(item.myObjectType))
            {
                return true;
            }
        }

        return false;
    }

    private void SetDropTarget(MatController mat)
    {
        matInputControllerList.Clear();
        matInputControllerList.Add(mat);
        currentMatInputInstance = mat;
        currentDropOffRateForInputMat = 0;
    }

    // The stuck timer runs while the worker stands at its goal; it stops walking the first time.
    private void KeepStill()
    {
        stuckTimer += Dt;
        if (!isIdle)
        {
            StopOnTheSpot();
        }
    }

    private void WarpToSpawn()
    {
        if (navMeshAgent is { } agent && NavGrid.Of(Scene) is { } grid && grid.Contains(_spawnPosition))
        {
            agent.Warp(_spawnPosition);
        }
        else
        {
            Object.Position = _spawnPosition;
        }
    }

    private void JustStartedWalking()
    {
        justStartedWalking = true;
        Cancel(nameof(ClearJustStarted));
        Schedule(nameof(ClearJustStarted), _clearJustStarted ??= ClearJustStarted, JustStartedWalkingDuration);
    }

    private void ClearJustStarted() => justStartedWalking = false;

    private void ReadyToDetect() => readyToStartDetectingDistance = true;

    private void PlayUnlockSound() => SoundManager.PlayUnlockWorker(Object.Position);
}
