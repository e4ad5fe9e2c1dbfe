using System.Numerics;
using Pottlewick.Engine.Animation;
using Pottlewick.Engine.Navigation;
using Pottlewick.Engine.Scenes;
using Pottlewick.Engine.Storage;
using Pottlewick.Game.Audio;
using Pottlewick.Game.Customers;
using Pottlewick.Game.Frame;
using Pottlewick.Game.Persistence;

namespace Pottlewick.Game.Workers;

/// <summary>
/// A cashier worker, hired for the counter it stands under in the layout: once hired it walks to the
/// counter's cashier place, turns to the till and registers there, and from then on customers pay without
/// the player. It carries nothing. During a worker boost it walks twice as fast and its counter works
/// faster. Saved: only whether it is hired.
/// <para>
/// Lifecycle: created (record; a worker not yet hired hides) → first frame after it is shown (to its spawn
/// point, then walks to the counter) → each frame: arrival, while walking.
/// </para>
/// </summary>
public class WorkerCashierController : MasterController, ICashierWorker
{
    /// <summary>Seconds after a walk starts before arrival is looked for.</summary>
    public const float JustStartedWalkingDuration = 2f;

    /// <summary>Seconds the turn to the till takes.</summary>
    public const float TurnDuration = 0.25f;

    /// <summary>Metres from the cashier place at which the worker counts as arrived.</summary>
    public const float ArrivalDistance = 0.3f;

    /// <summary>Seconds after hiring before the hiring sound.</summary>
    public const float UnlockSoundDelay = 1.75f;

    private SavedFields? _saved;
    private Vector3 _spawnPosition;
    private bool _boosted;
    private Action? _clearJustStarted;
    private Action? _register;
    private Action? _resumeNormalSpeed;
    private Action? _playUnlockSound;

    /// <summary>Name shown in the worker menu.</summary>
    [Setting]
    public string workerName { get; init; } = "Cashier";

    /// <summary>Icon in the worker menu.</summary>
    [Setting]
    public string workerStackSpriteIcon { get; init; } = "";

    /// <summary>Where the worker appears when hired: the marker below it, else where it stands.</summary>
    [Child("SpawnPoint")]
    public WorkerSpawnPoint? workerSpawnPointTransform;

    /// <summary>Its counter: the one it stands under in the layout.</summary>
    public CashierController? cashierInstance;

    public int workerIndex { get; set; }

    /// <summary>The character's animator; found on the worker or below it when not set.</summary>
    public Animator? animator;

    [Sibling]
    public NavAgent? _navMeshAgent;

    public bool hasReachedDestination;

    public bool justStartedWalking;

    [Saved]
    public bool isUnlocked;

    public string _saveKeyName = "";

    public string saveFileName = "";

    /// <summary>Shown during a boost (child "BoostedPS").</summary>
    [Child("BoostedPS")]
    public ParticleEffect? boostedPS;

    /// <summary>Walking speed before the boost, metres per second.</summary>
    public float _speedBeforeBoost;

    public CashierState _cashierState;

    /// <summary>The price of the unlock mat that hired it.</summary>
    public int workerPriceForUpgrade;

    /// <summary>The unlock mat that hired it.</summary>
    public SceneObject? restPosition;

    public bool isWorkerPaused;

    /// <summary>A boost is running.</summary>
    public bool IsBoosted => _boosted;

    public override bool GetMatIsUnlocked() => isUnlocked;

    public bool IsUnlocked() => isUnlocked;

    public override void SetWorkerRestArea(SceneObject matTansform) => restPosition = matTansform;

    public override void UpdateUpgradePrice(int price) => workerPriceForUpgrade = price;

    /// <summary>The unlock mat was paid: the worker appears, joins a running worker boost, is counted, walks to its counter and is saved.</summary>
    public override void ActivateObject(SceneObject? theActivator, float anyDelay)
    {
        isUnlocked = true;
        masterIsUnlocked = true;
        Object.SetActive(true);
        WarpToSpawn();
        Progress?.Workers.JoinRunningBoost(this);
        GameManager.instance?.PlayPooledParticle(Particletype.Big, Object.Position);

        Cancel(nameof(PlayUnlockSound));
        Schedule(nameof(PlayUnlockSound), _playUnlockSound ??= PlayUnlockSound, UnlockSoundDelay);
        SynchroniseSpeedAnimation();
        Progress?.IncreaseNumberOfWorkerCashier();
        StartWalkingToCashier();
        SaveData();
    }

    public void SaveData() => SavedRecords.Save(saveFileName, _saveKeyName, _saved ??= new SavedFields(this));

    public void LoadData()
    {
        SavedRecords.Load(saveFileName, _saveKeyName, _saved ??= new SavedFields(this));
        masterIsUnlocked = isUnlocked;
    }

    /// <summary>The counter took a payment.</summary>
    public void AnimateWorker() => AnimateWorking();

    public void AnimateWorking() => Trigger("Working_Cashier");

    public void AnimateIdle() => Trigger("Idle");

    /// <summary>
    /// For <paramref name="duration"/> seconds the worker walks at twice its speed and its counter works
    /// faster. A boost during a running one only moves the end: the speed to come back to is the one
    /// before the first boost, so boosts never compound.
    /// </summary>
    public void BoostWorkingSpeed(float duration)
    {
        if (!_boosted && _navMeshAgent is { } agent)
        {
            _speedBeforeBoost = agent.Speed;
            agent.Speed = _speedBeforeBoost * 2f;
        }

        _boosted = true;
        if (animator is { } a)
        {
            a.Speed = 2f;
        }

        cashierInstance?.BoostProcessFor(duration);
        boostedPS?.Object.SetActive(true);
        boostedPS?.Play();
        Cancel(nameof(ResumeNormalSpeed));
        Schedule(nameof(ResumeNormalSpeed), _resumeNormalSpeed ??= ResumeNormalSpeed, duration);
    }

    /// <summary>The boost ended: the walking speed before it, normal animation and counter pace.</summary>
    public void ResumeNormalSpeed()
    {
        boostedPS?.Stop();
        if (animator is { } a)
        {
            a.Speed = 1f;
        }

        if (_boosted && _navMeshAgent is { } agent)
        {
            agent.Speed = _speedBeforeBoost;
        }

        _boosted = false;
        cashierInstance?.ResumeToNormal();
    }

    /// <summary>Walks to the counter's cashier place; arrival is not looked for in the first 2 s.</summary>
    public void StartWalkingToCashier()
    {
        hasReachedDestination = false;
        justStartedWalking = true;
        Cancel(nameof(ClearJustStarted));
        Schedule(nameof(ClearJustStarted), _clearJustStarted ??= ClearJustStarted, JustStartedWalkingDuration);
        _cashierState = CashierState.WalkingToCashier;
        Trigger("Walking");
        if (_navMeshAgent is { } agent && CashierPlace() is { } place && NavGrid.Of(Scene) is { } grid && grid.Contains(place) && grid.Contains(Object.Position))
        {
            agent.IsStopped = false;
            agent.SetDestination(place);
        }
    }

    protected override void OnCreated()
    {
        _saveKeyName = GameManager.GetSaveKeyName(Name);
        saveFileName = GameManager.GetFileSaveName();
        animator ??= Object.GetComponentInChildren<Animator>(includeInactive: true);
        cashierInstance ??= Object.Parent?.GetComponent<CashierController>();
        _spawnPosition = workerSpawnPointTransform?.Object.Position ?? Object.Position;
        LoadData();
        if (!isUnlocked)
        {
            Object.SetActive(false);
        }
    }

    protected override void OnFirstFrame()
    {
        SynchroniseSpeedAnimation();
        if (isUnlocked && _cashierState == CashierState.Idle)
        {
            WarpToSpawn();
            StartWalkingToCashier();
        }
    }

    /// <summary>
    /// Arrival: near the cashier place with the path walked. A stop on the way (the game paused, the path
    /// blocked) is not arrival: the worker would man a till it is not standing at.
    /// </summary>
    protected override void OnTick()
    {
        if (hasReachedDestination || justStartedWalking || _cashierState != CashierState.WalkingToCashier || _navMeshAgent is not { } agent)
        {
            return;
        }

        if (agent.HasPath || agent.RemainingDistance > ArrivalDistance)
        {
            return;
        }

        hasReachedDestination = true;
        var face = cashierInstance?.Object.Position ?? Object.Position + Vector3.UnitZ;
        var to = face - Object.Position;
        float yaw = MathF.Atan2(to.X, to.Z) * (180f / MathF.PI);
        Tweens.Rotate(Object, new Vector3(0, yaw, 0), TurnDuration).OnComplete(_register ??= RegisterAtCounter);
    }

    private ProgressManager? Progress => Scene.FindComponent<ProgressManager>(includeInactive: true);

    private Vector3? CashierPlace() => cashierInstance?.cashierSlot is { } slot ? slot.Position with { Y = 0 } : null;

    private void RegisterAtCounter()
    {
        cashierInstance?.CashierWorkerIsHere(this);
        _cashierState = CashierState.AtCashier;
        AnimateIdle();
        _navMeshAgent?.Stop();
    }

    private void SynchroniseSpeedAnimation()
    {
        if (animator is { } a && _navMeshAgent is { } agent && a.Controller?.ParameterIndex("PlayerSpeedMultiplier") is >= 0)
        {
            a.SetFloat("PlayerSpeedMultiplier", agent.Speed / 23f / Math.Max(0.01f, a.Speed));
        }
    }

    private void Trigger(string name)
    {
        if (animator is { IsDestroyed: false } a && a.Controller?.ParameterIndex(name) is >= 0)
        {
            a.SetTrigger(name);
        }
    }

    private void WarpToSpawn() => WorkerPlacement.Warp(Object, _navMeshAgent, _spawnPosition);

    private void ClearJustStarted() => justStartedWalking = false;

    private void PlayUnlockSound() => SoundManager.PlayUnlockWorker(Object.Position);
}
