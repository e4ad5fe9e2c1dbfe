using System.Numerics;
using Pottlewick.Engine.Animation;
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Navigation;
using Pottlewick.Engine.Scenes;
using Pottlewick.Engine.Storage;
using Pottlewick.Game.Audio;
using Pottlewick.Game.Frame;
using Pottlewick.Game.Items;
using Pottlewick.Game.Persistence;
using Pottlewick.Game.Production;

namespace Pottlewick.Game.Workers;

/// <summary>
/// A kitchenhand: hired for one manual station (<see cref="station"/>, named in the layout), it walks to the
/// station's action mat, registers there and works the station's action whenever the station has something
/// to make, in place of the shopkeeper — never while the shopkeeper works it (the station decides who acts).
/// It carries nothing. Its speed level sets both its walk and its cooking pace; a worker boost plays its
/// actions 1.2× faster. A pause lets the running pass finish, hands the tool back and sends it to the card
/// that hired it; a resume sends it back. Saved: whether it is hired and its levels.
/// </summary>
public class WorkerKitchenhandController : PlayerController, IStationActor, IHiredWorker
{
    /// <summary>Seconds after a walk starts before arrival is looked for.</summary>
    public const float JustStartedWalkingDuration = 2f;

    /// <summary>Seconds the turn to the station takes.</summary>
    public const float TurnDuration = 0.25f;

    /// <summary>Metres from the destination at which the kitchenhand counts as arrived.</summary>
    public const float ArrivalDistance = 0.3f;

    /// <summary>Seconds after hiring before the hiring sound.</summary>
    public const float UnlockSoundDelay = 1.75f;

    /// <summary>How much faster every action plays during a worker boost.</summary>
    public const float BoostAnimationSpeed = 1.2f;

    /// <summary>Cooking pace by speed level 0–3 (held at 3).</summary>
    public static readonly float[] CookingSpeedByLevel = [1f, 1.15f, 1.3f, 1.45f];

    private SavedFields? _saved;
    private Vector3 _spawnPosition;
    private bool _boosted;
    private FactoryInputManual? _working;
    private Action? _clearJustStarted;
    private Action? _register;
    private Action? _resumeNormalSpeed;
    private Action? _playUnlockSound;
    private readonly List<string> _icons = [];
    private readonly List<MyObjectType> _kinds = [];

    /// <summary>The name of the station it serves (a manual station of the store).</summary>
    [Setting("station")]
    public string stationName { get; init; } = "";

    /// <summary>Name shown in the worker menu.</summary>
    [Setting("workerName")]
    public string WorkerNameSetting { get => workerName; init => workerName = value; }

    /// <summary>Icon in the worker menu.</summary>
    [Setting("workerStackSpriteIcon")]
    public string? WorkerIconSetting { get => workerStackSpriteIcon; init => workerStackSpriteIcon = value; }

    /// <summary>Walking speed by speed level 0–3, metres per second.</summary>
    [Setting]
    public float[] speedByLevel { get; init; } = [9f, 11f, 13f, 15f];

    /// <summary>The station this kitchenhand serves.</summary>
    public FactoryInputManual? factoryInputManual;

    public int workerIndex { get; set; }

    /// <summary>Where it appears when hired: the marker below it, else where it stands.</summary>
    [Child("SpawnPoint")]
    public WorkerSpawnPoint? workerSpawnPointTransform;

    [Sibling]
    public NavAgent? _navMeshAgent;

    public bool hasReachedDestination;

    public bool justStartedWalking;

    [Saved]
    public bool isUnlocked;

    public string saveFileName = "";

    /// <summary>Walking speed before the boost, metres per second.</summary>
    public float _speedBeforeBoost;

    /// <summary>The station's tool while held, else null.</summary>
    public SceneObject? cookingToolTransform;

    /// <summary>Where the tool is held (child "Hand"; the kitchenhand itself without one).</summary>
    [Child("Hand")]
    public SceneObject? handTransform;

    public KitchenhandState _kitchenhandState;

    /// <summary>The pace its actions play at: the level's factor times <see cref="boostMultiplier"/>.</summary>
    public float cookingSpeed = 1f;

    /// <summary>Factor in <see cref="cookingSpeed"/> (a boost speeds the animator instead, so it stays 1).</summary>
    public float boostMultiplier = 1f;

    /// <summary>The unlock mat that hired it.</summary>
    public SceneObject? restPosition;

    public bool isWorkerPaused;

    /// <summary>A boost is running.</summary>
    public bool IsBoosted => _boosted;

    /// <summary>Walking speed now: the level's.</summary>
    public override float speed => speedByLevel.Length == 0 ? baseSpeed : speedByLevel[Math.Clamp(currentSpeedLevel, 0, speedByLevel.Length - 1)];

    /// <summary>How fast its animator plays: the cooking pace, 1.2× during a boost.</summary>
    public float AnimatorSpeed => cookingSpeed * (_boosted ? BoostAnimationSpeed : 1f);

    public FactoryInputManual? WorkingStation => _working;

    public bool IsActionPaused => isWorkerPaused;

    public bool FeelsStationHaptics => false;

    public override bool GetMatIsUnlocked() => isUnlocked;

    public bool IsUnlocked() => isUnlocked;

    public override void SetWorkerType() => workerType = WorkerType.Kitchenhand;

    public override void UpdateSaveFileName() => saveFileName = GameManager.GetFileSaveName();

    public override void SaveData() => SavedRecords.Save(saveFileName, saveKeyName, _saved ??= new SavedFields(this));

    public override void LoadData()
    {
        SavedRecords.Load(saveFileName, saveKeyName, _saved ??= new SavedFields(this));
        masterIsUnlocked = isUnlocked;
    }

    public override void SetWorkerRestArea(SceneObject matTansform) => restPosition = matTansform;

    public override void UpdateUpgradePrice(int price) => workerPriceForUpgrade = price;

    /// <summary>What it makes for the worker menu: its station's product while hired.</summary>
    public IReadOnlyList<MyObjectType> GetResponsibilityObjectTypes()
    {
        _kinds.Clear();
        if (isUnlocked && factoryInputManual is { } s)
        {
            _kinds.Add(s.outputObjectTypeToProduce);
        }

        return _kinds;
    }

    /// <summary>The icon of what it makes, for the worker menu.</summary>
    public IReadOnlyList<string> GetResponsibilityIcons()
    {
        _icons.Clear();
        foreach (var kind in GetResponsibilityObjectTypes())
        {
            _icons.Add(MyObjectManager.IconSprite(kind));
        }

        return _icons;
    }

    public int GetCurrentLevel() => currentSpeedLevel;

    public void UpdateWorkerSpeed() => ApplySpeedLevel();

    /// <summary>A cook carries nothing: what it picks up changes no plan.</summary>
    public void AdviseAgentOnObjectPickUp(MyObjectController objectController)
    {
    }

    /// <summary>
    /// The unlock mat was paid: it appears, joins a running worker boost, is counted as a kitchen worker
    /// (the chef's counter, not the cashier's), walks to its station and is saved.
    /// </summary>
    public override void ActivateObject(SceneObject? theActivator, float anyDelay)
    {
        isUnlocked = true;
        masterIsUnlocked = true;
        Object.SetActive(true);
        FindStation();
        WarpToSpawn();
        Progress?.Workers.JoinRunningBoost(this);
        GameManager.instance?.PlayPooledParticle(Particletype.Big, Object.Position);

        Cancel(nameof(PlayUnlockSound));
        Schedule(nameof(PlayUnlockSound), _playUnlockSound ??= PlayUnlockSound, UnlockSoundDelay);
        ApplySpeedLevel();
        Progress?.IncreaseNumberOfWorkerChef();
        StartWalkingToStation();
        SaveData();
    }

    /// <summary>The speed level is held at 3; the agent walks at the level's speed, the actions play at its pace.</summary>
    public void ApplySpeedLevel()
    {
        currentSpeedLevel = Math.Clamp(currentSpeedLevel, 0, 3);
        cookingSpeed = boostMultiplier * CookingSpeedByLevel[currentSpeedLevel];
        if (_navMeshAgent is { } agent)
        {
            agent.Speed = speed;
        }

        if (animator is { } a)
        {
            a.Speed = AnimatorSpeed;
            if (a.Controller?.ParameterIndex("WorkerCookingSpeed") is >= 0)
            {
                a.SetFloat("WorkerCookingSpeed", cookingSpeed);
            }
        }

        SynchroniseSpeedAnimation();
    }

    public override void CheckPlayerUpgrade() => ApplySpeedLevel();

    public override void SynchroniseSpeedAnimation() =>
        Animation.SetFloat("PlayerSpeedMultiplier", speed / 23f / Math.Max(0.01f, animator?.Speed ?? 1f));

    /// <summary>One speed level more: a progress step, the effect, the new pace, and the worker and store saved.</summary>
    public void UpgradeSpeed()
    {
        PlayerHumanController.instance?.Progress.CountSteps(1);
        justUpgradeType = UpgradeType.SpeedUpgrade;
        PlayUpgradePS();
        currentSpeedLevel++;
        ApplySpeedLevel();
        SaveData();
        Progress?.SaveSceneGame();
    }

    /// <summary>For <paramref name="duration"/> seconds its actions play 1.2× faster; a boost during one only moves the end.</summary>
    public void BoostWorkingSpeed(float duration)
    {
        if (!_boosted && _navMeshAgent is { } agent)
        {
            _speedBeforeBoost = agent.Speed;
        }

        _boosted = true;
        boostMultiplier = 1f;
        ApplySpeedLevel();
        Cancel(nameof(ResumeNormalSpeed));
        Schedule(nameof(ResumeNormalSpeed), _resumeNormalSpeed ??= ResumeNormalSpeed, duration);
    }

    /// <summary>The boost ended: actions at the level's pace again.</summary>
    public void ResumeNormalSpeed()
    {
        _boosted = false;
        boostMultiplier = 1f;
        ApplySpeedLevel();
    }

    /// <summary>
    /// A break: with an action running, the pass finishes first and it leaves then (the station stops it);
    /// with none running it leaves at once.
    /// </summary>
    public void PauseWorker()
    {
        isWorkerPaused = true;
        if (_working is null && _kitchenhandState is KitchenhandState.AtStation or KitchenhandState.WalkingToStation)
        {
            LeaveStation();
        }
    }

    /// <summary>Back to work: still at the station (its pass not yet over) it just carries on; otherwise it walks back.</summary>
    public void ResumeWorker()
    {
        isWorkerPaused = false;
        if (_kitchenhandState == KitchenhandState.AtStation || !isUnlocked)
        {
            return;
        }

        StartWalkingToStation();
    }

    public bool IsWorkerPaused() => isWorkerPaused;

    public void AnimateWorking() => Animation.Trigger("Working_Cashier");

    public void AnimateIdle() => Animation.Trigger("Idle");

    /// <summary>The station's action starts: its tool to hand, then the action's trigger.</summary>
    public void StartAction(FactoryInputManual station, PlayerAction action, SceneObject? tool)
    {
        ArgumentNullException.ThrowIfNull(station);
        _working = station;
        if (tool is not null)
        {
            cookingToolTransform = tool;
            tool.SetParent(handTransform ?? Object, keepWorldPose: false);
            tool.LocalPosition = Vector3.Zero;
            tool.LocalRotation = Quaternion.Identity;
        }

        Animation.Trigger(PlayerActionAnimation.Trigger(action));
        Animation.SetBool(PlayerActionAnimation.Bool(action), true);
    }

    /// <summary>The action ends: the station takes back what it lent; on a break the kitchenhand leaves now.</summary>
    public void StopAction(FactoryInputManual station, PlayerAction action)
    {
        ArgumentNullException.ThrowIfNull(station);
        if (!ReferenceEquals(_working, station))
        {
            return;
        }

        _working = null;
        Animation.SetBool(PlayerActionAnimation.Bool(action), false);
        StationWork.ReturnBorrowed(station, action);
        cookingToolTransform = null;
        if (isWorkerPaused)
        {
            LeaveStation();
        }
        else
        {
            AnimateIdle();
        }
    }

    /// <summary>The animator was given (or replaced): bind to it and play at the level's pace.</summary>
    public void AnimatorChanged()
    {
        animator = Object.GetComponent<Animator>() ?? animator;
        Animation.Bind(animator);
        ApplySpeedLevel();
    }

    /// <summary>Walks to the station's action mat; arrival is not looked for in the first 2 s.</summary>
    public void StartWalkingToStation()
    {
        _kitchenhandState = KitchenhandState.WalkingToStation;
        WalkTo(StationPlace());
    }

    public override void OnExtraAwake()
    {
        _spawnPosition = workerSpawnPointTransform?.Object.Position ?? Object.Position;
        if (!isUnlocked)
        {
            Object.SetActive(false);
        }
    }

    public override void OnExtraStart()
    {
        FindStation();
        if (animator is null && PlayerHumanController.instance?.Object.GetComponent<CookingStateFSM>() is { } players)
        {
            WorkerCookingStateFSM.Equip(Object, players.Actions);
        }

        ApplySpeedLevel();
        if (isUnlocked && _kitchenhandState == KitchenhandState.Idle)
        {
            WarpToSpawn();
            StartWalkingToStation();
        }
    }

    /// <summary>It carries nothing: the carrier's mat rhythm does not run.</summary>
    protected override void TickStackRhythm(float deltaTime)
    {
    }

    /// <summary>Arrival: the path walked and within 0.3 m (a stop on the way is not arrival).</summary>
    protected override void OnTick()
    {
        base.OnTick();
        if (hasReachedDestination || justStartedWalking || _kitchenhandState is not (KitchenhandState.WalkingToStation or KitchenhandState.Resting))
        {
            return;
        }

        if (_navMeshAgent is { } agent && NavGrid.Of(Scene) is not null && (agent.HasPath || agent.RemainingDistance > ArrivalDistance))
        {
            return;
        }

        hasReachedDestination = true;
        if (_kitchenhandState == KitchenhandState.Resting)
        {
            _navMeshAgent?.Stop();
            AnimateIdle();
            return;
        }

        var face = factoryInputManual?.actionLookAtTransform?.Position ?? factoryInputManual?.Object.Position ?? Object.Position + Vector3.UnitZ;
        var to = face - Object.Position;
        float yaw = MathF.Atan2(to.X, to.Z) * (180f / MathF.PI);
        Tweens.Rotate(Object, new Vector3(0, yaw, 0), TurnDuration).OnComplete(_register ??= RegisterAtStation);
    }

    private ProgressManager? Progress => Scene.FindComponent<ProgressManager>(includeInactive: true);

    private void FindStation()
    {
        if (factoryInputManual is null && stationName.Length > 0)
        {
            factoryInputManual = Scene.Find(stationName)?.GetComponent<FactoryInputManual>();
            if (factoryInputManual is null)
            {
                Scene.Log.Error($"kitchenhand '{Name}': no manual station named '{stationName}'");
            }
        }

        factoryInputManual?.SetWorker(this);
    }

    private Vector3 StationPlace() => (factoryInputManual?.PlayerPosition ?? Object.Position) with { Y = 0 };

    private void RegisterAtStation()
    {
        if (_kitchenhandState != KitchenhandState.WalkingToStation)
        {
            return;
        }

        _kitchenhandState = KitchenhandState.AtStation;
        _navMeshAgent?.Stop();
        AnimateIdle();
        if (isWorkerPaused)
        {
            LeaveStation();
            return;
        }

        factoryInputManual?.KitchenhandIsHere(this);
    }

    // Off to the card that hired it (or where it stands); the station forgets it.
    private void LeaveStation()
    {
        _kitchenhandState = KitchenhandState.Resting;
        if (factoryInputManual is { } s && ReferenceEquals(s.workerKitchenhandInstance, this))
        {
            s.KitchenhandIsAway();
            s.SetWorker(this);
        }

        WalkTo((restPosition?.Position ?? Object.Position) with { Y = 0 });
    }

    private void WalkTo(Vector3 place)
    {
        hasReachedDestination = false;
        justStartedWalking = true;
        Cancel(nameof(ClearJustStarted));
        Schedule(nameof(ClearJustStarted), _clearJustStarted ??= ClearJustStarted, JustStartedWalkingDuration);
        Animation.Trigger("Walking");
        if (_navMeshAgent is { } agent && NavGrid.Of(Scene) is { } grid && grid.Contains(place) && grid.Contains(Object.Position))
        {
            agent.IsStopped = false;
            agent.SetDestination(place);
        }
        else
        {
            // No floor to walk on (a bare test kitchen): it steps straight there.
            Object.Position = place;
        }
    }

    private void WarpToSpawn() => WorkerPlacement.Warp(Object, _navMeshAgent, _spawnPosition);

    private void ClearJustStarted() => justStartedWalking = false;

    private void PlayUnlockSound() => SoundManager.PlayUnlockWorker(Object.Position);
}
