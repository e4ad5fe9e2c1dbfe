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
public partial class PlayerWorkerAgentController : PlayerController, IHiredWorker, IShelfWorker, IAnimatedCarrier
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

    protected float Dt => Time.DeltaTime;

    /// <summary>The list the responsibility queries answer with, refilled on each call (no allocation).</summary>
    protected List<MyObjectType> ResponsibilityScratch => _kindsScratch;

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
        GameManager.instance?.PlayPooledParticle(Particletype.Big, Object.Position);

        Cancel(nameof(PlayUnlockSound));
        Schedule(nameof(PlayUnlockSound), _playUnlockSound ??= PlayUnlockSound, UnlockSoundDelay);
        Progress?.Workers.JoinRunningBoost(this);
        if (_started)
        {
            OnExtraStart();
        }

        CountHire();
        SaveData();
    }

    /// <summary>The store counts one more worker of this kind (porters and shelvers here).</summary>
    protected virtual void CountHire() => Progress?.IncreaseNumberOfWorkerShelf();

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
    public virtual IReadOnlyList<MyObjectType> GetResponsibilityObjectTypes()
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

    protected ProgressManager? Progress =>
        progressManagerInstance is { IsDestroyed: false } p ? p : progressManagerInstance = Scene.FindComponent<ProgressManager>(includeInactive: true);

    private void WarpToSpawn() => WorkerPlacement.Warp(Object, navMeshAgent, _spawnPosition);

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
